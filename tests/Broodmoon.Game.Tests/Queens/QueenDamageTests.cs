/*
 * Runs a real battle scene, strikes a queen through `TakeDamage`, and checks what the hit leaves
 * behind: her health, the death event, her animators, collider and head, the egg queue, the enemy
 * AI and the damage numbers. Each test builds its own scene and disposes it at the end. How many
 * frames run before a hit matters, because a queen's first frame fills her health to the cap. The
 * death and damage-number events are static, so handlers added here are removed in a `finally`
 * block.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Queens;

public sealed class QueenDamageTests
{
    /// <summary>
    /// Hits are applied in order with a frame after each. ExpectedDeaths also stands for her final
    /// state: 0 means she must still be alive with her collider on.
    /// </summary>
    public sealed record Case(string Name, float StartHealth, float[] Hits, float ExpectedHealth, int ExpectedDeaths)
    {
        /// <summary>
        /// The test runner shows this text for the case, so a failure names the rule that broke.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Traced for the small hits: 25 - 10 - 10 leaves 5, the third hit of 5 reaches 0 and kills,
    /// and the fourth changes nothing. Healing from 900 by 500 would give 1400 and is held at 1000.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("a hit exactly to zero kills", 1000f, new[] { 1000f }, 0f, 1),
        new Case("an overkill stops at zero and kills once", 40f, new[] { 999f }, 0f, 1),
        new Case("hits after death change nothing", 30f, new[] { 30f, 50f, -500f, 1000f }, 0f, 1),
        new Case("small hits add up to a death", 25f, new[] { 10f, 10f, 5f, 10f }, 0f, 1),
        new Case("a negative hit heals", 600f, new[] { -100f }, 700f, 0),
        new Case("healing stops at the cap", 900f, new[] { -500f }, 1000f, 0),
        new Case("a broken number is ignored", 500f, new[] { float.NaN, float.PositiveInfinity, 100f }, 400f, 0),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Health_and_death_follow_the_hits(Case c)
    {
        using var game = BattleFixture.Scene();
        // Her first frame must be over before StartHealth is set, or its refill to 1000 would
        // overwrite the case's value.
        game.RunFrames(2);
        var queen = game.Queen(friendly: false);
        Assert.Equal(1000f, queen.currentHealth);
        queen.currentHealth = c.StartHealth;

        var deaths = 0;
        // The event is raised for either queen, so only this one's deaths are counted.
        void Count(QueenUnit q) { if (q == queen) deaths++; }
        QueenUnit.Died += Count;
        try
        {
            foreach (var hit in c.Hits)
            {
                queen.TakeDamage(hit, null);
                // A frame between hits gives per-frame code the chance to raise a second death or
                // revive her, which the counts below would catch.
                game.RunFrames(1);
            }
        }
        finally { QueenUnit.Died -= Count; }

        Assert.Equal(c.ExpectedHealth, queen.currentHealth);
        Assert.Equal(c.ExpectedDeaths, deaths);
        Assert.Equal(c.ExpectedDeaths == 0, queen.isAlive);
        // She stays a target whatever happened to her.
        Assert.True(queen.IsAlive());
        Assert.Equal(c.ExpectedDeaths == 0, queen.unitCollider!.enabled);
    }

    [Fact]
    public void A_queen_hit_before_her_first_frame_is_not_killed_by_it()
    {
        using var game = BattleFixture.Scene();
        var queen = game.Queen(friendly: true);
        // No frame has run yet, so this meets a queen who has not been filled up; she must already
        // hold 1000 for 990 to remain.
        queen.TakeDamage(10f, null);
        Assert.True(queen.isAlive);
        Assert.Equal(990f, queen.currentHealth);
        game.RunFrames(1);
        // Her first frame fills her up to the cap.
        Assert.Equal(1000f, queen.currentHealth);
    }

    [Fact]
    public void A_dead_queen_shows_nothing_more_for_a_hit()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        var queen = game.Queen(friendly: true);
        queen.TakeDamage(1000f, null);
        game.RunFrames(1);
        Assert.False(queen.Headanim!.enabled);
        // Both states are read one frame after the death, as the baseline the later hit must not
        // disturb.
        var headState = queen.Headanim.CurrentStateName;
        var bodyState = queen.animator!.CurrentStateName;

        queen.TakeDamage(10f, null);
        game.RunFrames(1);

        // The hit reaction switches the head's animator on; after death it must stay off.
        Assert.False(queen.Headanim.enabled);
        Assert.Equal(headState, queen.Headanim.CurrentStateName);
        Assert.Equal(bodyState, queen.animator.CurrentStateName);
        Assert.Equal(0f, queen.currentHealth);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_head_stays_where_it_fell(bool friendly)
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        var queen = game.Queen(friendly);
        queen.TakeDamage(2000f, null);
        // Pushes the fallen head 5 units away; within three frames it must be back exactly on its
        // side's spot.
        queen.Head!.transform.position += new System.Numerics.Vector3(3f, 4f, 0f);
        game.RunFrames(3);
        Assert.Equal(friendly ? QueenUnit.PlayerHeadSpot : QueenUnit.EnemyHeadSpot, queen.Head.transform.position);
        Assert.True(queen.follow);
    }

    [Fact]
    public void A_fallen_queen_stays_down_while_the_eggs_left_in_her_queue_come_out()
    {
        using var game = BattleFixture.Scene();
        game.RunSeconds(2f);
        var row = CopyEgg.Instance!;
        nectar.NectarNum = 500;
        // Both eggs are queued before the killing blow, so their hatching happens while she is
        // already down.
        row.AddNewUnitInQueue(CustomUnit.BladeMaggot, null);
        row.AddNewUnitInQueue(CustomUnit.BladeMaggot, null);
        var queen = game.Queen(friendly: true);
        queen.TakeDamage(2000f, null);
        game.RunFrames(2);
        var dying = queen.animator!.CurrentStateName;
        Assert.Equal(queen.dieAnim, dying);

        // An empty list is not enough: the last egg may have left it and still be hatching, so
        // `inHatch` must be false too.
        Assert.True(game.RunUntil(() => row.ListUnitReady.Count == 0 && !row.inHatch, 15f), "the queue never emptied");
        game.RunSeconds(2f);
        Assert.Equal(dying, queen.animator.CurrentStateName);
        Assert.False(queen.Headanim!.enabled, "the fallen head came back to life");
        Assert.Same(queen.DieHead, queen.Head!.sprite);
    }

    [Fact]
    public void The_enemy_mind_stops_with_its_queen()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        var queen = game.Queen(friendly: false);
        var ai = queen.GetComponent<Queen_E_AI>()!;
        Assert.True(ai.enabled);
        queen.TakeDamage(1000f, null);
        // No frame runs after the blow, so the AI has to be switched off within `TakeDamage`
        // itself.
        Assert.False(ai.enabled);
    }
}

/// <summary>
/// Checks what `DamageShown` reports for a hit on the enemy queen: who was struck, by whom, how
/// much and with which weapon word.
/// </summary>
public sealed class QueenDamageNumberTests
{
    /// <summary>
    /// A null Attacker is a hit with no unit behind it. Weapon is the word the event must carry for
    /// that kind.
    /// </summary>
    public sealed record Hit(string Name, CustomUnit? Attacker, string Weapon)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Hit> Hits => new()
    {
        new Hit("no attacker", null, "Magic"),
        new Hit("a ground fighter in melee", CustomUnit.BladeMaggot, "Blade"),
        new Hit("a ground shooter", CustomUnit.Spitter, "Magic"),
        new Hit("a flyer", CustomUnit.Zapper, "Magic"),
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Every_hit_shows_its_number_until_she_falls(Hit hit)
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        var queen = game.Queen(friendly: false);
        var attacker = hit.Attacker is { } kind ? game.Spawn(kind, friendly: true, 0f, 0f, BattleFixture.Still) : null;
        var shown = new List<(SceneObject? defender, SceneObject? attacker, int number, string weapon)>();
        void Record(SceneObject? d, SceneObject? a, int n, string w) => shown.Add((d, a, n, w));
        UnitController.DamageShown += Record;
        try
        {
            // 12 leaves her at 988, 2000 kills her, and the 5 lands on a dead queen and must
            // report nothing, hence two records. They are read without running a frame, so the
            // event must be raised during the call.
            queen.TakeDamage(12f, attacker);
            queen.TakeDamage(2000f, attacker);
            queen.TakeDamage(5f, attacker);
        }
        finally { UnitController.DamageShown -= Record; }

        Assert.Equal(2, shown.Count);
        Assert.All(shown, s =>
        {
            Assert.Same(queen.sceneObject, s.defender);
            // With no attacker, the queen's own object is reported as the attacker instead of
            // null.
            Assert.Same(attacker?.unitObject ?? queen.sceneObject, s.attacker);
            Assert.Equal(hit.Weapon, s.weapon);
        });
        // The number is the hit's full size: 2000 is shown though only 988 health was left.
        Assert.Equal(new[] { 12, 2000 }, shown.Select(s => s.number));
    }
}
