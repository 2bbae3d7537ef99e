using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Report;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Tests.Weapons;

namespace Broodmoon.Game.Tests.Report;

/// <summary>The battle's figures as the report shows them, gathered from the real battle as it runs.</summary>
public sealed class BattleStatsTests
{
    private static BattleStats Stats => BattleStats.Instance!;

    [Fact]
    public void Damage_counts_what_each_kind_really_took_and_the_figures_stop_when_a_queen_falls()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        var maggot = game.Spawn(CustomUnit.BladeMaggot, true, 20f, 1f);
        var spitter = game.Spawn(CustomUnit.Spitter, false, 22f, 1f);
        var enemyHealth = spitter.state.currentHealth;
        var ownHealth = maggot.state.currentHealth;
        Assert.True(game.RunUntil(() => !spitter.state.isAlive || !maggot.state.isAlive, 30f), "the two never settled it");
        game.RunSeconds(0.5f);

        // What the maggot's side dealt is what the spitter lost, no more (a last blow past zero counts what was left).
        var dealt = Stats.Damage(true)[(int)CustomUnit.BladeMaggot];
        Assert.Equal(enemyHealth - MathF.Max(0f, spitter.state.currentHealth), dealt, 2);
        Assert.Equal(ownHealth - MathF.Max(0f, maggot.state.currentHealth), Stats.Damage(false)[(int)CustomUnit.Spitter], 2);
        Assert.Equal(1, Stats.Made(true)[(int)CustomUnit.BladeMaggot]);
        Assert.Equal(1, Stats.Made(false)[(int)CustomUnit.Spitter]);

        var samples = Stats.SampleCount;
        Assert.True(samples > 10);
        var times = Stats.Times.ToArray();
        Assert.Equal(0f, times[0]);
        Assert.True(times.Zip(times.Skip(1)).All(p => p.Second > p.First), "the samples go forward in time");

        // The enemy queen falls: the battle's figures end right there.
        game.Queen(false).TakeDamage(5000f, null);
        Assert.True(Stats.Ended);
        Assert.True(Stats.PlayerWon);
        var end = Stats.EndSeconds;
        Assert.Equal(end, Stats.Times[^1], 3);
        // A blow with no unit behind it, from the player's side: all the health she had.
        Assert.Equal(1000f, Stats.Damage(true)[BattleStats.Other], 1);
        var endSamples = Stats.SampleCount;

        game.Spawn(CustomUnit.Tank, false, 20.5f, 1f);
        var before = Stats.Damage(true).ToArray();
        game.RunSeconds(4f);
        Assert.Equal(before, Stats.Damage(true).ToArray());
        Assert.Equal(endSamples, Stats.SampleCount);
        Assert.Equal(end, Stats.BattleSeconds);
        Assert.Equal(1, Stats.Made(false)[(int)CustomUnit.Spitter]);
        Assert.Equal(0, Stats.Made(false)[(int)CustomUnit.Tank]);
    }

    [Fact]
    public void The_units_alive_on_each_side_and_both_sides_nectar_are_sampled_as_the_battle_goes()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        for (var i = 0; i < 3; i++) game.Dummy(CustomUnit.Tank, true, -5f + i, 1f);
        for (var i = 0; i < 2; i++) game.Dummy(CustomUnit.Tank, false, 70f + i, 1f);
        game.RunSeconds(12f);
        // Right after a sample, it shows what the registry holds: the three tanks, and the enemy's two with the harvesters her mind has made.
        var count = Stats.SampleCount;
        Assert.True(game.RunUntil(() => Stats.SampleCount > count, 1f));
        Assert.Equal(3, Stats.Alive(true)[^1]);
        var enemies = game.Registry.allUnits.Count(u => !u.friendly && u.state.isAlive);
        Assert.True(enemies > 2, "the enemy made no harvesters");
        Assert.Equal(enemies, Stats.Alive(false)[^1]);
        // The player's store absorbs one a second; its running sum is what the report draws.
        Assert.Equal(nectar.Instance!.gathered, Stats.Gathered(true)[^1], 0);
        Assert.InRange(Stats.Gathered(true)[^1], 10f, 13f);
        // The enemy's mind absorbs as much and spends it on harvesters.
        Assert.InRange(Stats.Gathered(false)[^1], 10f, 13f);
        Assert.True(Stats.Spent(false)[^1] > 0f, "the enemy spent nothing");
        var gathered = Stats.Gathered(false).ToArray();
        Assert.True(gathered.Zip(gathered.Skip(1)).All(p => p.Second >= p.First), "a running sum never falls");
    }

    [Fact]
    public void A_long_battle_keeps_every_other_sample_and_doubles_the_step()
    {
        using var game = BattleFixture.Scene();
        Stats.sampleSeconds = 0.02f;
        game.RunSeconds(20f);
        Assert.InRange(Stats.SampleCount, BattleStats.Capacity / 2, BattleStats.Capacity);
        Assert.True(Stats.Step >= 0.04f, $"the step stayed {Stats.Step}");
        var times = Stats.Times.ToArray();
        Assert.Equal(0f, times[0]);
        Assert.InRange(times[^1], 19f, 20.1f);
        Assert.True(times.Zip(times.Skip(1)).All(p => p.Second > p.First));
    }

    [Fact]
    public void The_queens_weapons_are_counted_when_thrown_and_their_damage_under_their_own_names()
    {
        using var game = NeurotoxinTests.Battle(100);
        var struck = game.Dummy(CustomUnit.Tank, false, 30f, 0f);
        var health = struck.state.currentHealth;
        NeurotoxinShow.Instance!.SpawnAndMoveDirectly(NeurotoxinShow.LaunchPoint, new Vector3(30f, 0f, 0f), true, NeurotoxinShow.ArcHeight, NeurotoxinShow.FlightSeconds);
        game.RunSeconds(1.2f);
        Assert.Equal(new[] { (QueenWeapon.Neurotoxin, true) }, Stats.Weapons.Select(w => (w.Weapon, w.Friendly)));
        // The battle opens with the gland's flag set: the glob takes its heavier wound.
        var wound = game.Registry.ESG ? NeurotoxinShow.GlandDamage : NeurotoxinShow.Damage;
        Assert.Equal(wound, Stats.Damage(true)[BattleStats.Neurotoxin], 2);
        // Its poison follows under poison.
        game.RunSeconds(6f);
        Assert.Equal(NeurotoxinShow.PoisonTotal, Stats.Damage(true)[BattleStats.Poison], 1);
        Assert.Equal(health - struck.state.currentHealth, Stats.TotalDamage(true), 1);

        var near = game.Dummy(CustomUnit.Tank, false, 31f, 0f);
        var nearHealth = near.state.currentHealth;
        NukeShow.Instance!.SpawnAndMoveDirectly(NeurotoxinShow.LaunchPoint, new Vector3(30f, NeurotoxinTests.NukeMarkerY, 0f), NukeShow.ArcHeight, NukeShow.FlightSeconds);
        Assert.True(game.RunUntil(() => !near.state.isAlive || near.state.currentHealth <= 0f, 10f), "the nuke never went off");
        Assert.Equal(QueenWeapon.Nuke, Stats.Weapons[^1].Weapon);
        // The blast takes 999, but what it took is what the two tanks had left.
        Assert.Equal(nearHealth + (health - wound - NeurotoxinShow.PoisonTotal), Stats.Damage(true)[BattleStats.Nuke], 1);
    }

    [Fact]
    public void Gathering_the_figures_makes_no_garbage_however_long_the_battle()
    {
        using var game = BattleFixture.Scene();
        for (var i = 0; i < 30; i++) game.Dummy(CustomUnit.Tank, i % 2 == 0, 10f + i, 1f);
        game.RunFrames(5);
        var stats = Stats;
        // Once round first, so everything the calls touch exists.
        stats.Sample(1000f);
        BattleStats.Dealt(true, CustomUnit.Tank, 50f, 10f);
        BattleStats.EnemyGathered(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t = 1000f;
        // Far past the kept samples, so every other one goes and the step doubles on the way.
        for (var i = 0; i < 3 * BattleStats.Capacity; i++)
        {
            stats.Sample(t += 0.5f);
            BattleStats.Dealt(i % 2 == 0, (CustomUnit)(i % BattleStats.KindCount), 50f, 3f);
            BattleStats.Dealt(false, BattleStats.Poison, 20f, 0.1f);
            BattleStats.EnemyGathered(0.02f);
            BattleStats.EnemySpent(0.01f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(stats.SampleCount <= BattleStats.Capacity);
    }
}
