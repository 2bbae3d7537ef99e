using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Air;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>Whom a unit picks: behind before in front, nearest first, ties to the earlier unit, the worm when close.</summary>
public class TargetingTests
{
    public static TheoryData<string, float, float, string> BackAndFront => new()
    {
        // case, x of the enemy behind (unit stands at 0), x of the enemy in front, expected pick
        { "close behind beats nearer in front", -15f, 5f, "behind" },
        { "too far behind", -21f, 5f, "front" },
        { "exactly 20 behind still counts", -20f, 25f, "behind" },
        { "only behind, far", -40f, float.NaN, "none" },
    };

    [Theory]
    [MemberData(nameof(BackAndFront))]
    public void A_close_enemy_behind_comes_before_the_nearest_in_front(string name, float behindX, float frontX, string expected)
    {
        _ = name;
        using var f = new BattleFixture();
        var spitter = f.Dummy(CustomUnit.Spitter, true, 0f, 0f);
        spitter.attacks = UnitConfigManager.GetConfig(CustomUnit.Spitter)!.GetAttacks();
        var behind = f.Dummy(CustomUnit.BladeMaggot, false, behindX, 0f);
        var front = float.IsNaN(frontX) ? null : f.Dummy(CustomUnit.BladeMaggot, false, frontX, 0f);

        var pick = spitter.FindTarget();
        var want = expected switch { "behind" => behind.unitObject, "front" => front!.unitObject, _ => null };
        Assert.Equal(want, pick);
    }

    [Fact]
    public void Of_two_enemies_at_the_same_distance_the_earlier_one_in_the_registry_is_chosen()
    {
        using var f = new BattleFixture();
        var unit = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        unit.attacks = UnitConfigManager.GetConfig(CustomUnit.BladeMaggot)!.GetAttacks();
        var first = f.Dummy(CustomUnit.Spitter, false, 6f, 2f);
        var second = f.Dummy(CustomUnit.Spitter, false, 6f, -2f);
        Assert.Equal(first.unitObject, unit.FindTarget());
        // Strictly nearer replaces: nudging the later one closer wins it the pick.
        second.unitObject.transform.position = new Vector3(6f, -1.99f, 0f);
        Assert.Equal(second.unitObject, unit.FindTarget());
        // Behind as well: same distance, first registered wins.
        first.unitObject.transform.position = new Vector3(-5f, 1f, 0f);
        second.unitObject.transform.position = new Vector3(-5f, -1f, 0f);
        Assert.Equal(first.unitObject, unit.FindTarget());
    }

    public static TheoryData<float, float, bool> WormCases => new()
    {
        // distance of the enemy unit in front (NaN: none), distance of the enemy-side worm, worm chosen
        { 10f, 6f, true },
        { 10f, 9f, false },
        { 5f, 6f, false },
        { float.NaN, 40f, true },
    };

    [Theory]
    [MemberData(nameof(WormCases))]
    public void The_worm_is_chosen_when_it_is_nearer_and_close_or_alone(float unitDistance, float wormDistance, bool wormChosen)
    {
        using var f = new BattleFixture();
        var unit = f.Spawn(CustomUnit.BladeMaggot, true, 0f, 0f);
        if (!float.IsNaN(unitDistance)) f.Dummy(CustomUnit.Spitter, false, unitDistance, 0f);
        var worm = new SceneObject("Worm", f.Loop).AddComponent<WormController>();
        worm.friendly = false;
        worm.transform.position = new Vector3(wormDistance, 0f, 0f);

        var pick = unit.FindTarget();
        Assert.Equal(wormChosen, pick == worm.sceneObject);
        Assert.NotNull(pick);

        // The hives never go for the worm.
        var hive = f.Spawn(CustomUnit.SmartbugLauncher, true, 0f, 1f);
        Assert.NotEqual(worm.sceneObject, hive.FindTarget());

        // A worm that joined this side is no longer a target.
        worm.friendly = true;
        Assert.False(unit.IsTargetAlive(worm.sceneObject));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_worm_placed_or_switched_on_mid_fight_counts_from_that_frame_and_one_switched_off_no_more(bool placed)
    {
        using var f = new BattleFixture();
        var unit = f.Spawn(CustomUnit.BladeMaggot, true, 0f, 0f);
        var enemy = f.Dummy(CustomUnit.Tank, false, 30f, 0f, health: 100000f);
        SceneObject wormObject = new("Worm", f.Loop);
        wormObject.transform.position = new Vector3(5f, 0f, 0f);
        if (!placed) wormObject.SetActive(false);
        WormController? worm = placed ? null : wormObject.AddComponent<WormController>();
        if (worm is not null) wormObject.AddComponent<BoxCollider2D>().size = new Vector2(2f, 1f);
        f.Frames(3); // the fight runs: the searches have looked around already
        Assert.Equal(enemy.unitObject, unit.FindTarget());

        if (placed)
        {
            worm = wormObject.AddComponent<WormController>();
            wormObject.AddComponent<BoxCollider2D>().size = new Vector2(2f, 1f);
        }
        else
        {
            wormObject.SetActive(true);
        }
        worm!.friendly = false;
        Assert.Equal(wormObject, unit.FindTarget());
        // Turned to the unit's side it is an ally to step around, at once as well: a spot that
        // puts the unit's box over the worm's is taken.
        worm.friendly = true;
        var offset = unit.unitCollider!.offset;
        var overWorm = wormObject.transform.position - new Vector3(offset.X, offset.Y, 0f);
        Assert.True(f.Registry.IsPosTriggerAvoid(unit, overWorm));

        wormObject.SetActive(false);
        Assert.False(f.Registry.IsPosTriggerAvoid(unit, overWorm));
        worm.friendly = false;
        Assert.Equal(enemy.unitObject, unit.FindTarget());
    }

    [Theory]
    [InlineData(CustomUnit.Tank, false)]
    [InlineData(CustomUnit.BladeMaggot, false)]
    [InlineData(CustomUnit.Spitter, true)]
    public void Only_attacks_that_reach_the_air_pick_a_flyer(CustomUnit kind, bool picksFlyer)
    {
        using var f = new BattleFixture();
        var unit = f.Dummy(kind, true, 0f, 0f);
        unit.attacks = UnitConfigManager.GetConfig(kind)!.GetAttacks();
        var flyerAhead = f.Dummy(CustomUnit.Zapper, false, 5f, 8f);
        var flyerBehind = f.Dummy(CustomUnit.Zapper, false, -5f, 8f);
        var pick = unit.FindTarget();
        if (picksFlyer) Assert.Equal(flyerBehind.unitObject, pick);
        else Assert.Null(pick);
        _ = flyerAhead;
    }

    [Fact]
    public void Harvesters_and_queens_are_skipped_and_the_queen_is_the_last_resort()
    {
        using var f = new BattleFixture();
        var unit = f.Spawn(CustomUnit.BladeMaggot, true, 0f, 0f);
        f.Dummy(CustomUnit.Harvester, false, 4f, 0f);
        f.Dummy(CustomUnit.Harvester, false, -4f, 0f);
        var queenObject = new SceneObject("Queen_E", f.Loop);
        var queen = queenObject.AddComponent<QueenUnit>();
        queen.isFriendly = false;
        queenObject.transform.position = new Vector3(60f, 0f, 0f);
        f.Registry.RegisterQueen(queen);

        Assert.Equal(queenObject, unit.FindTarget());
        var enemy = f.Dummy(CustomUnit.Spitter, false, 50f, 0f);
        Assert.Equal(enemy.unitObject, unit.FindTarget());
        // A fallen queen stays a target (she ignores the hits), so with no other enemy left she is still chosen.
        queen.TakeDamage(queen.maxHealth, null);
        enemy.state.isAlive = false;
        Assert.Equal(queenObject, unit.FindTarget());
    }

    [Fact]
    public void A_unit_walks_to_a_target_out_of_range_stops_at_range_and_drops_a_dead_one()
    {
        using var f = new BattleFixture();
        var maggot = f.Spawn(CustomUnit.BladeMaggot, true, 0f, 0f);
        var far = f.Dummy(CustomUnit.Tank, false, 12f, 0f, health: 10000f);

        f.Frames(2);
        Assert.Equal(far.unitObject, maggot.currentTarget);
        Assert.NotNull(maggot.moveDestination);
        Assert.True(f.RunUntil(() => maggot.isAttacking, 6f), "never reached the target");
        var reach = MathF.Abs(BattleFixture.Pos(far).X - BattleFixture.Pos(maggot).X);
        // It stops within reach, or earlier where its box already touches the target's.
        Assert.True(reach <= 2f + 0.1f || maggot.isCollision, $"stopped at {reach}");
        Assert.Null(maggot.moveDestination);

        far.state.currentHealth = 0f;
        f.Frames(3);
        Assert.Null(maggot.currentTarget);
    }

    [Fact]
    public void On_a_field_without_queens_a_unit_with_nothing_in_sight_walks_toward_the_enemy_until_it_sees_it()
    {
        using var f = new BattleFixture();
        // Its only enemy is 40 behind it: out of sight (farther than 20), and nothing in front.
        var maggot = f.Spawn(CustomUnit.BladeMaggot, true, 10f, 0f);
        var enemy = f.Dummy(CustomUnit.Spitter, false, -30f, 0f, health: 100000f);
        f.Frames(2);
        Assert.Null(maggot.FindTarget());

        f.Run(4f);
        var walked = 10f - BattleFixture.Pos(maggot).X;
        Assert.True(walked > 5f, $"walked {walked}");
        // Near enough to see it, it takes the enemy on and fights.
        Assert.True(f.RunUntil(() => f.From(maggot).Any(h => h.Defender == enemy.unitObject), 15f), "never fought the enemy");
    }
}
