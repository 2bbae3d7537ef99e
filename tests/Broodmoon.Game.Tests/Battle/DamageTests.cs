/*
 * Lets units fight inside a headless BattleFixture and checks the damage numbers that come out,
 * along with health, poison and death. Most tests place an attacker and a passive dummy, run
 * frames until the first hit or poison shows, and then read the hits that the fixture recorded
 * from the DamageShown event. The crit and registry poison tests skip the fight and call
 * CalculateDamage, ApplyDamage or ApplyPoison on the registry directly, which leaves timing and
 * aim out of the result. The fixture is disposed at the end of a test, which unhooks its handler
 * from the static event.
 */
using System.Numerics;
using Broodmoon.Engine;
using static Broodmoon.Game.Battle.UnitController;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>Hits as they land in real fights: armour, weapon names, shocks, thorns, poison and crits.</summary>
public class DamageTests
{
    /// <summary>
    /// The number is the attack's damage less the defender's armour: a BladeMaggot's 10 against a
    /// Tank's armour of 4 shows 6, and a Tank's 7 against a BladeMaggot's 2 shows 5. The distance
    /// has to suit the attacker, so that the first hit comes within the five seconds the test
    /// allows.
    /// </summary>
    public static TheoryData<CustomUnit, CustomUnit, float, int, string> FirstHits => new()
    {
        // attacker, defender, distance, number shown, weapon
        { CustomUnit.BladeMaggot, CustomUnit.Tank, 1.5f, 6, "Blade" },
        { CustomUnit.Spitter, CustomUnit.Tank, 9f, 5, "Magic" },
        { CustomUnit.Stinger, CustomUnit.Tank, 1.5f, 6, "Blade" },
        { CustomUnit.Tank, CustomUnit.BladeMaggot, 5f, 5, "Blade" },
        { CustomUnit.Spewer, CustomUnit.SpikeTank, 9f, 3, "Magic" },
    };

    [Theory]
    [MemberData(nameof(FirstHits))]
    public void The_first_hit_of_a_fight_shows_base_damage_less_armour_with_the_weapon_kind(CustomUnit attackerKind, CustomUnit defenderKind, float distance, int number, string weapon)
    {
        using var f = new BattleFixture();
        var attacker = f.Spawn(attackerKind, true, 0f, 0f);
        // A dummy neither walks nor strikes, so the distance holds from its side and nothing but
        // the attacker's hits should lower its health.
        var defender = f.Dummy(defenderKind, false, distance, 0f);
        var before = defender.state.currentHealth;

        Assert.True(f.RunUntil(() => f.From(attacker).Any(), 5f), "no hit landed");
        var hit = f.From(attacker).First();
        Assert.Equal(defender.unitObject, hit.Defender);
        Assert.Equal(number, hit.Number);
        Assert.Equal(weapon, hit.Weapon);
        // More than one hit may have landed by the frame in which the wait ends, so the health
        // lost is compared with the count of hits rather than with a single one.
        var landed = f.From(attacker).Count(h => h.Defender == defender.unitObject);
        Assert.Equal(before - landed * number, defender.state.currentHealth, 3);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(6, 6)]
    [InlineData(10, 8)]
    public void A_tank_shock_strikes_every_enemy_around_it_up_to_eight(int maggots, int struck)
    {
        using var f = new BattleFixture();
        var tank = f.Spawn(CustomUnit.Tank, true, 0f, 0f);
        // The maggots stand in rows of five, 0.6 apart, from x 3 to 5.4. Six of them make a full
        // row at y -2 and one more at (3, 0); ten make two full rows, two more than a shock may
        // strike.
        for (var i = 0; i < maggots; i++)
            f.Dummy(CustomUnit.BladeMaggot, false, 3f + (i % 5) * 0.6f, -2f + (i / 5) * 2f);

        Assert.True(f.RunUntil(() => f.From(tank).Any(), 5f), "the tank never struck");
        var firstShock = f.From(tank).First().Time;
        // Hits of one shock are recorded in the same frame and carry the identical time, so exact
        // float equality picks them out and leaves later shocks aside.
        var hits = f.From(tank).Where(h => h.Time == firstShock).ToArray();
        Assert.Equal(struck, hits.Length);
        // Counting distinct defenders as well shows that no enemy was struck twice to make up the
        // number.
        Assert.Equal(struck, hits.Select(h => h.Defender).Distinct().Count());
        Assert.All(hits, h => Assert.Equal(7 - 2, h.Number));
        // Each struck enemy gets a bolt from the shock's nearest emitter point.
        Assert.True(f.Loop.Scenes.AllObjects().Count(o => o.name == "Lightning") >= struck);
    }

    /// <summary>
    /// The cases sit just inside and just outside both limits. Behind, 2.5 + 8 gives 10.5, so
    /// -10.49 is struck and -10.51 is not. Ahead, the point is 1 up, which leaves √(64 - 1) ≈ 7.937
    /// along the ground and a limit near 9.937, between 9.92 and 9.96.
    /// </summary>
    [Theory]
    // An enemy is struck when it stands within the shock's range (8) of any of the shock's
    // points around the tank: the farthest back is 2.5 behind it, the farthest ahead 2 ahead
    // and 1 up (so level with the tank it reaches 2 + √63 ahead).
    [InlineData(-10.49f, true)]
    [InlineData(-10.51f, false)]
    [InlineData(9.92f, true)]
    [InlineData(9.96f, false)]
    [InlineData(-20f, false)]
    public void A_tank_shock_reaches_exactly_its_range_from_its_farthest_points(float x, bool struck)
    {
        using var f = new BattleFixture();
        var tank = f.Spawn(CustomUnit.Tank, true, 0f, 0f, BattleFixture.Still);
        // The tank's target stands more than a step (5) from the probe, so neither steps around the other.
        var target = f.Dummy(CustomUnit.BladeMaggot, false, -5f, 0f);
        var probe = f.Dummy(CustomUnit.BladeMaggot, false, x, 0f);

        Assert.True(f.RunUntil(() => f.From(tank).Any(), 5f), "the tank never struck");
        var firstShock = f.From(tank).First().Time;
        var hits = f.From(tank).Where(h => h.Time == firstShock).Select(h => h.Defender).ToArray();
        Assert.Contains(target.unitObject, hits);
        // Both units must still be exactly where they were placed: the probes stand about 0.01 to
        // 0.02 from the limit, so even a slight drift would change which side they are on.
        Assert.Equal(new Vector3(0f, 0f, 0f), BattleFixture.Pos(tank));
        Assert.Equal(new Vector3(x, 0f, 0f), BattleFixture.Pos(probe));
        Assert.Equal(struck, hits.Contains(probe.unitObject));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Six_blade_maggots_against_three_tanks_fight_it_out_through_armour_and_shocks()
    {
        using var f = new BattleFixture(seed: 2);
        // The maggots form two rows of three, at y -3 and 0, and x runs from -8 back to -11.
        // Standing this close together is what lets one shock catch several of them.
        var maggots = Enumerable.Range(0, 6).Select(i => f.Spawn(CustomUnit.BladeMaggot, true, -8f - (i % 3) * 1.5f, -3f + (i / 3) * 3f)).ToArray();
        var tanks = Enumerable.Range(0, 3).Select(i => f.Spawn(CustomUnit.Tank, false, 8f, -3f + i * 2.5f)).ToArray();

        Assert.True(f.RunUntil(() => maggots.All(m => !m.state.isAlive) || tanks.All(t => !t.state.isAlive), 90f), "the fight did not end");
        var maggotHits = Numbers(f, maggots);
        var tankHits = Numbers(f, tanks);
        // Assert.All passes on an empty array, so without this check the two maggot assertions
        // below would hold even if no maggot ever struck.
        Assert.NotEmpty(maggotHits);
        // Armour 4 takes 10 down to 6 (a crit, 999, only comes once a tank is worn down).
        Assert.All(maggotHits, h => Assert.True(h.Number == 6 || h.Number == 999, $"maggot hit {h.Number}"));
        Assert.All(maggotHits, h => Assert.Equal("Blade", h.Weapon));
        // Armour 2 takes the shock's 7 down to 5, and a shock strikes several maggots at once.
        Assert.All(tankHits, h => Assert.Equal(5, h.Number));
        // Grouping by attacker as well as time keeps two tanks that shock in the same frame from
        // being counted as one wide shock. Max throws when there are no groups, so a fight without
        // tank hits fails here.
        var widest = tankHits.GroupBy(h => (h.Attacker, h.Time)).Max(g => g.Count());
        Assert.True(widest >= 2, $"no shock struck more than {widest}");
        Assert.True(widest <= 8);
        Assert.Empty(f.Errors);

        static BattleFixture.Hit[] Numbers(BattleFixture f, UnitData[] by) =>
            f.Numbers.Where(h => by.Any(u => u.unitObject == h.Attacker)).ToArray();
    }

    [Theory]
    [InlineData(CustomUnit.BladeMaggot, 6f)]
    [InlineData(CustomUnit.Stinger, 6f)]
    [InlineData(CustomUnit.Spitter, 0f)]
    public void Spikes_prick_only_melee_attackers(CustomUnit attackerKind, float lossPerHit)
    {
        using var f = new BattleFixture();
        var attacker = f.Spawn(attackerKind, true, 0f, 0f);
        // The Spitter is tested from 9 away and the melee kinds from 1.5, so that each attacks in
        // its own manner. The spiked dummy has no attacks, so any health the attacker loses comes
        // from the spikes.
        var spikes = f.Dummy(CustomUnit.SpikeTank, false, attackerKind == CustomUnit.Spitter ? 9f : 1.5f, 0f);

        // Waiting for two hits shows that the loss is taken per hit: a BladeMaggot that has struck
        // twice must be down 12, not 6.
        Assert.True(f.RunUntil(() => f.From(attacker).Count() >= 2, 6f));
        var hits = f.From(attacker).Count(h => h.Defender == spikes.unitObject);
        Assert.Equal(attacker.baseStats.maxHealth - hits * lossPerHit, attacker.state.currentHealth, 3);
    }

    [Fact]
    public void A_stinger_poisons_once_and_a_second_sting_does_not_renew_the_poison()
    {
        using var f = new BattleFixture();
        var stinger = f.Spawn(CustomUnit.Stinger, true, 0f, 0f);
        var tank = f.Dummy(CustomUnit.Tank, false, 1.5f, 0f);

        Assert.True(f.RunUntil(() => f.From(stinger).Any(), 5f));
        Assert.True(tank.state.isPoisoned);
        Assert.Equal(6f, tank.state.poisonDamagePerSecond);
        var firstSting = f.Loop.Time.time;

        Assert.True(f.RunUntil(() => f.From(stinger).Count() >= 2, 5f));
        var elapsed = f.Loop.Time.time - firstSting;
        // Enough time must pass between the stings for a renewal to be visible. If the second
        // sting comes 1.5 s later, about 4.5 s must remain, while a renewed poison would be back
        // at 6 and outside the 0.05 margin.
        Assert.True(elapsed > 1f);
        // Still the first poison, running down since the first sting.
        Assert.True(tank.state.isPoisoned);
        Assert.InRange(tank.state.poisonDuration, 6f - elapsed - 0.05f, 6f - elapsed + 0.05f);
    }

    [Fact]
    public void A_belcher_burst_poisons_the_group_around_the_impact_but_not_a_straggler()
    {
        using var f = new BattleFixture();
        var belcher = f.Spawn(CustomUnit.Belcher, true, 0f, 0f);
        var group = new[]
        {
            f.Dummy(CustomUnit.BladeMaggot, false, 8f, 0f),
            f.Dummy(CustomUnit.BladeMaggot, false, 9f, 1.5f),
            f.Dummy(CustomUnit.BladeMaggot, false, 10f, -1.5f),
            f.Dummy(CustomUnit.Tank, false, 11f, 0f),
        };
        var straggler = f.Dummy(CustomUnit.BladeMaggot, false, 30f, 0f);

        // The wait ends in the frame in which the first member is poisoned, and the whole group is
        // checked without running on, so one burst has to reach them all at once.
        Assert.True(f.RunUntil(() => group.Any(u => u.state.isPoisoned), 5f), "the burst never came");
        Assert.All(group, u =>
        {
            Assert.True(u.state.isPoisoned);
            // The rate is the same for the maggots and the Tank although their armour differs, so
            // armour does not reduce the poison.
            Assert.Equal(3f, u.state.poisonDamagePerSecond);
        });
        Assert.False(straggler.state.isPoisoned);
        Assert.False(belcher.state.isPoisoned);
    }

    /// <summary>
    /// The comparison is strict. At 50 health a tenth is exactly 5 and a hit of 5 does not qualify;
    /// at 49 it is 4.9 and the same hit does.
    /// </summary>
    public static TheoryData<float, float, bool> CritCases => new()
    {
        // defender health, armour-reduced damage 5 (BladeMaggot on SpikeTank), crits possible
        { 300f, 5f, false },
        { 50f, 5f, false },
        { 49f, 5f, true },
        { 10f, 5f, true },
    };

    [Theory]
    [MemberData(nameof(CritCases))]
    public void Critical_hits_come_only_when_the_hit_is_more_than_a_tenth_of_current_health(float health, float plain, bool canCrit)
    {
        using var f = new BattleFixture(seed: 3);
        var maggot = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        var spikes = f.Dummy(CustomUnit.SpikeTank, false, 1f, 0f);
        spikes.state.currentHealth = health;
        var attack = UnitConfigManager.GetConfig(CustomUnit.BladeMaggot)!.GetAttacks()!;

        // CalculateDamage must leave the defender's health alone: starting from 50, losing a
        // single 5 would open the way to crits that the case forbids.
        var results = Enumerable.Range(0, 2000).Select(_ => f.Registry.CalculateDamage(maggot, spikes, attack)).ToArray();
        Assert.All(results, d => Assert.Equal(d.Crit ? 999f : plain, d.Amount));
        // A chance of 2 in 25 gives about 160 crits in 2000 draws; the range accepted below runs
        // from 100 to 220.
        var crits = results.Count(d => d.Crit);
        if (!canCrit) Assert.Equal(0, crits);
        else Assert.InRange(crits / 2000f, 0.05f, 0.11f); // crit 2 of 25: about 8 %
    }

    [Fact]
    public void A_critical_hit_marks_the_defender_and_kills_it_in_the_next_step()
    {
        using var f = new BattleFixture(seed: 5);
        var maggot = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        var victim = f.Dummy(CustomUnit.Spitter, false, 1f, 0f);
        victim.state.currentHealth = 20f;
        maggot.currentTarget = victim.unitObject;
        var attack = UnitConfigManager.GetConfig(CustomUnit.BladeMaggot)!.GetAttacks()!;
        attack.crit = 25f; // every draw is a crit candidate

        f.Registry.ApplyDamage(maggot, victim, attack);
        Assert.True(victim.BeCrit);
        Assert.Equal(20f - 999f, victim.state.currentHealth);
        Assert.Contains(f.Numbers, h => h.Defender == victim.unitObject && h.Number == 999);
        // Health is not held at zero: 20 - 999 leaves -979, and it is the next frame that marks
        // the unit dead and takes it out of allUnits.
        f.Frames(1);
        Assert.False(victim.state.isAlive);
        Assert.DoesNotContain(victim, f.Registry.allUnits);

        // A plain hit that happens to take 999 is no critical hit: the heavy death is for crits.
        var giant = f.Dummy(CustomUnit.Tank, false, 1f, 1f, health: 5000f);
        var heavy = UnitConfigManager.GetConfig(CustomUnit.BladeMaggot)!.GetAttacks()!;
        // The crit has to be ruled out by its chance, because 999 is more than a tenth of the
        // giant's 5000 health and would qualify.
        heavy.crit = 0f;
        // Adding the armour back makes the reduced hit exactly 999: with the Tank's 4, 1003 goes
        // in and 999 comes off.
        heavy.baseDamage = 999f + giant.baseStats.armor;
        maggot.currentTarget = giant.unitObject;
        f.Registry.ApplyDamage(maggot, giant, heavy);
        Assert.Equal(5000f - 999f, giant.state.currentHealth);
        Assert.False(giant.BeCrit);
    }

    [Fact]
    public void Poison_through_the_registry_runs_its_course_and_never_stacks()
    {
        using var f = new BattleFixture();
        var victim = f.Dummy(CustomUnit.BladeMaggot, false, 0f, 0f);
        // The arguments are total damage and duration, so 9 over 3 s is 3 a second. The second
        // call would mean 90 a second, but it is ignored while the first poison runs.
        f.Registry.ApplyPoison(victim, 9f, 3f);
        f.Registry.ApplyPoison(victim, 90f, 1f);
        Assert.Equal(3f, victim.state.poisonDamagePerSecond);
        f.Run(3.1f);
        Assert.False(victim.state.isPoisoned);
        // The margin is uneven: the poison may take up to 0.1 more than its 9 but hardly any less,
        // so the health must lie between 90.9 and 91.01.
        Assert.InRange(victim.state.currentHealth, 100f - 9f - 0.1f, 100f - 9f + 0.01f);
        // A poison over no time would deal infinite damage per second: it is refused.
        f.Registry.ApplyPoison(victim, 5f, 0f);
        Assert.False(victim.state.isPoisoned);
    }
}
