using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.World;
using Broodmoon.Game.Tests.Support;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Air;

/// <summary>The bombers' runs: across the field, fruit dropped on the enemy, off beyond the far edge, back behind their own with a fresh load.</summary>
public class BomberTests
{
    public static TheoryData<CustomUnit, bool, float[]> Runs => new()
    {
        // kind, side, where its fruit hangs under it (local x)
        { CustomUnit.MiniBomber, true, new[] { 0.54f } },
        { CustomUnit.MiniBomber, false, new[] { 0.54f } },
        { CustomUnit.MegaBomber, true, new[] { 0.9f, 0.19f, -0.9f } },
        { CustomUnit.MegaBomber, false, new[] { 0.9f, 0.19f, -0.9f } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_bomber_crosses_bombs_flies_off_past_the_far_edge_and_comes_back_behind_its_own_with_fresh_fruit(CustomUnit kind, bool friendly, float[] hang)
    {
        using var a = new AirFixture();
        var side = friendly ? 1f : -1f;
        var bomber = a.Spawn(kind, friendly, -10f * side, 0f);
        var record = a.Record(bomber);
        var target = a.Dummy(CustomUnit.Tank, !friendly, 10f * side, 0f, health: 10000f);

        // Loaded from the start, the fruit hanging where it belongs.
        Assert.Equal(hang.Length, record.FruitNum);
        Assert.Equal(hang, record.bombFruit.Select(f => f!.transform.localPosition.X));
        Assert.All(record.bombFruit, f => Assert.Equal(-1f, f!.transform.localPosition.Y));
        Assert.All(record.bombFruit, f => Assert.Same(bomber.unitObject.transform, f!.transform.parent));
        var load = record.bombFruit.ToArray();

        // Over the target it lets go, and the fruit bursts on it: 25, whatever the bomber.
        Assert.True(a.RunUntil(() => target.state.currentHealth < 10000f, 15f), "nothing fell on the target");
        Assert.Equal(10000f - 25f, target.state.currentHealth);
        Assert.Equal(1, a.Air.TallyOf(friendly).bombsDropped);
        Assert.Contains(a.F.Numbers, n => n.Number == 25 && n.Weapon == "Blade");

        // Off it goes over the enemy's side to beyond the far edge, at twice its speed.
        var far = friendly ? UnitAir.FarEdgeX : UnitAir.NearEdgeX;
        var own = friendly ? UnitAir.NearEdgeX : UnitAir.FarEdgeX;
        var farthest = 0f;
        var lane = 0f;
        var fastest = 0f;
        Assert.True(a.RunUntil(() =>
        {
            if (record.isEscaping)
            {
                fastest = MathF.Max(fastest, record.ShadowMoveSpeed);
                Assert.Equal(far, bomber.moveDestination!.Value.X);
            }
            var x = AirFixture.Shadow(record).X;
            farthest = side * x > side * farthest ? x : farthest;
            lane = AirFixture.Shadow(record).Y;
            return MathF.Abs(x - own) < 1f;
        }, 40f), "it never came back");
        Assert.InRange(MathF.Abs(farthest - far), 0f, 1f);
        Assert.Equal(2f * bomber.baseStats.moveSpeed, fastest, 3);

        // Back behind its own edge in the same lane: a fresh load, nothing bombed yet on this run.
        Assert.Equal(new Vector3(own, lane, 0f), AirFixture.Shadow(record));
        Assert.False(record.isEscaping);
        Assert.Equal(hang.Length, record.FruitNum);
        Assert.Equal(hang, record.bombFruit.Select(f => f!.transform.localPosition.X));
        Assert.All(record.bombFruit, f => Assert.DoesNotContain(f, load));
        Assert.Empty(record.BeDrop);
        Assert.All(load, f => Assert.False(f.Exists(), "an old fruit was left behind"));

        // And it comes for the target again.
        Assert.True(a.RunUntil(() => target.state.currentHealth < 10000f - 25f, 40f), "no second run");
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_mega_bomber_drops_one_fruit_a_target_and_leaves_with_the_rest_when_nothing_else_is_left_to_bomb()
    {
        using var a = new AirFixture();
        var bomber = a.Spawn(CustomUnit.MegaBomber, true, -10f, 0f);
        var record = a.Record(bomber);
        var target = a.Dummy(CustomUnit.Tank, false, 10f, 0f, health: 10000f);
        Assert.True(a.RunUntil(() => record.FruitNum < 3, 15f));
        Assert.True(a.RunUntil(() => record.isEscaping, 1f), "it lingered over a target it had bombed");
        Assert.Equal(2, record.FruitNum);
        Assert.Contains(target.unitObject, record.BeDrop);
        a.Run(3f);
        Assert.Equal(10000f - 25f, target.state.currentHealth);
        Assert.Equal(2, record.bombFruit.Count(f => f.Exists()));
    }

    [Fact]
    public void A_shot_down_bomber_lets_its_fruit_fall_onto_its_lane_where_it_bursts_on_what_it_was_meant_for()
    {
        using var a = new AirFixture();
        var bomber = a.Spawn(CustomUnit.MegaBomber, true, 0f, -2f, s => s.moveSpeed = 0f);
        var record = a.Record(bomber);
        // An enemy right under it, and another out of reach of every fruit; both stand still, marching on a queen far off.
        a.Queen(true, -80f, -2f);
        var under = a.Dummy(CustomUnit.Tank, false, 0.5f, -2f, health: 1000f);
        var beside = a.Dummy(CustomUnit.Tank, false, 7f, -4.5f, health: 1000f);
        // Shot halfway up, before it could drop anything; its fruit was hung meaning the enemy under it.
        a.Run(2f);
        Assert.True(record.isAscending);
        foreach (var fruit in record.bombFruit) fruit!.Target = under.unitObject;
        var load = record.bombFruit.ToArray();
        Assert.Equal(3, load.Length);
        var x = load.Select(f => f!.transform.position.X).ToArray();
        bomber.state.currentHealth = 0f;
        a.Frames(1);

        Assert.Equal(0, record.FruitNum);
        Assert.Empty(record.bombFruit);
        Assert.All(load, f => Assert.Equal(BombFruitState.Falling, f!.state));
        Assert.All(load, f => Assert.Equal(-2f, f!.targetPosition.Y));
        Assert.True(a.RunUntil(() => load.All(f => f!.isExploded), 3f));
        // Each fell straight down.
        for (var i = 0; i < load.Length; i++) Assert.Equal(x[i], load[i]!.transform.position.X, 3);
        // Three bursts on the one under it, none on the one beside.
        Assert.Equal(1000f - 3 * 25f, under.state.currentHealth);
        Assert.Equal(1000f, beside.state.currentHealth);
        Assert.Equal(0, a.Air.TallyOf(true).bombsDropped);
    }

    [Fact]
    public void A_bomber_shot_down_with_nothing_in_its_sights_drops_harmless_fruit()
    {
        using var a = new AirFixture();
        var bomber = a.Spawn(CustomUnit.MiniBomber, true, 0f, -2f, s => s.moveSpeed = 0f);
        var record = a.Record(bomber);
        var under = a.Dummy(CustomUnit.Tank, false, 0.5f, -2f, health: 1000f);
        a.Run(0.5f);
        var fruit = record.bombFruit.Single()!;
        Assert.Null(fruit.Target); // nothing was in sight when it was hung
        bomber.state.currentHealth = 0f;
        Assert.True(a.RunUntil(() => fruit.isExploded, 3f));
        a.Run(1f);
        Assert.Equal(1000f, under.state.currentHealth);
        Assert.False(fruit.Exists(), "the burst fruit stayed");
    }
}
