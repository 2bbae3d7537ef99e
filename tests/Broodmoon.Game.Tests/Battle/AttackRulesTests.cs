/*
 * Checks the registry's attack rules by calling its methods on units placed at chosen distances.
 * An attacker's currentTarget decides who is struck: queens and the worm are not units, so
 * ApplyDamage gets null as the defender and finds them through that field. Most units are dummies
 * whose attacks are copied from UnitConfigManager, which ties the expected damage, healing and
 * shot counts to the configured values. Changing a unit's configuration can therefore break these
 * tests without any change to the rules.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Air;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>The rules of the attack tries and of the one entry of damage: reach, volleys, healing, the worm and the queens.</summary>
public class AttackRulesTests
{
    /// <summary>
    /// The straight distance is the root of 81 + 25, about 10.3, which is beyond a range of 10.
    /// Along the field alone it is 9, so the flyer is in reach while the tank and the queen are
    /// not.
    /// </summary>
    public static TheoryData<string, bool> ReachCases => new()
    {
        // target 9 along the field and 5 up from a range-10 shooter: only a flyer is in reach
        { "flyer", true },
        { "ground", false },
        { "queen", false },
    };

    [Theory]
    [MemberData(nameof(ReachCases))]
    public void A_shooter_reaches_a_flyer_by_the_distance_along_the_field_alone(string target, bool opensFire)
    {
        using var f = new BattleFixture();
        var spitter = f.Spawn(CustomUnit.Spitter, true, 0f, 0f);
        SceneObject aimed;
        if (target == "queen")
        {
            aimed = new SceneObject("Queen_E", f.Loop);
            var queen = aimed.AddComponent<QueenUnit>();
            queen.isFriendly = false;
            aimed.transform.position = new Vector3(9f, 5f, 0f);
        }
        else
        {
            aimed = f.Dummy(target == "flyer" ? CustomUnit.Zapper : CustomUnit.Tank, false, 9f, 5f).unitObject;
        }
        spitter.currentTarget = aimed;
        f.Registry.AttackWithRange(spitter);
        Assert.Equal(opensFire, spitter.isAttacking);
        // A shooter in reach stops and fires. One out of reach is sent to the target's own
        // position and does not start an attack.
        if (opensFire) Assert.Null(spitter.moveDestination);
        else Assert.Equal(aimed.transform.position, spitter.moveDestination);
    }

    [Theory]
    [InlineData(CustomUnit.Spewer, 4, 0)]
    [InlineData(CustomUnit.Spitter, 1, 0)]
    [InlineData(CustomUnit.SmartbugLauncher, 0, 1)] // a hive sends a bee, never shots
    public void A_volley_holds_as_many_shots_as_the_attack_says(CustomUnit kind, int shots, int bees)
    {
        using var f = new BattleFixture();
        // Only the hive draws on the hatchery, as the source of its bee; the other shooters run
        // with it present and must launch none.
        var hatchery = new SceneObject("Hatchery", f.Loop).AddComponent<HatchedEgg>();
        var bee = new SceneObject("SmartBug", f.Loop);
        bee.AddComponent<SmartBug>().enabled = false;
        bee.SetActive(false);
        hatchery.SmartBug = bee;
        var shooter = f.Dummy(kind, true, 0f, 0f);
        shooter.attacks = UnitConfigManager.GetConfig(kind)!.GetAttacks();
        var target = f.Dummy(CustomUnit.Tank, false, 8f, 0f);
        shooter.currentTarget = target.unitObject;
        var before = f.Loop.Scenes.AllObjects().Count(o => o.name == "Projectile(Clone)");
        f.Registry.FireProjectile(shooter, shooter.attacks!);
        // Matching on the attacker counts this shooter's own volley and leaves out the projectile
        // template.
        var fired = f.Loop.Scenes.FindObjectsOfType<Projectile>().Where(p => p.attacker == shooter).ToArray();
        Assert.Equal(shots, fired.Length);
        Assert.Equal(bees, f.Loop.Scenes.FindObjectsOfType<SmartBug>().Count(b => b.ownerUnit == shooter));
        Assert.Equal(0, before);
        // All from one muzzle: FirePos mirrored with the facing.
        if (fired.Length > 1) Assert.All(fired, p => Assert.Equal(fired[0].startPos, p.startPos));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Healing passes through ApplyDamage as negative damage: 40 becomes 49 and the number shown is
    /// -9. The second row goes from 50 to 59 because nothing caps the result at full health.
    /// </summary>
    [Theory]
    [InlineData(40f, 49f, -9)]
    [InlineData(50f, 59f, -9)]
    public void The_goop_slug_mends_allies_even_past_their_full_health(float health, float after, int shown)
    {
        using var f = new BattleFixture();
        var slug = f.Dummy(CustomUnit.GoopSlug, true, 0f, 0f);
        var ally = f.Dummy(CustomUnit.Spitter, true, 5f, 0f);
        ally.state.currentHealth = health;
        slug.currentTarget = ally.unitObject;
        f.Registry.ApplyDamage(slug, ally, UnitConfigManager.GetConfig(CustomUnit.GoopSlug)!.GetAttacks());
        Assert.Equal(after, ally.state.currentHealth);
        Assert.Contains(f.Numbers, h => h.Defender == ally.unitObject && h.Number == shown && h.Weapon == "Magic");
    }

    /// <summary>
    /// Both rows end friendly because the hitter is friendly. The second row, which starts on that
    /// side, rules out a plain toggle.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Hitting_the_worm_turns_it_to_the_hitters_side_and_never_hurts_it(bool wormFriendly, bool after)
    {
        using var f = new BattleFixture();
        var maggot = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        var worm = new SceneObject("Worm", f.Loop).AddComponent<WormController>();
        worm.friendly = wormFriendly;
        maggot.currentTarget = worm.sceneObject;
        f.Registry.ApplyDamage(maggot, null, UnitConfigManager.GetConfig(CustomUnit.BladeMaggot)!.GetAttacks());
        Assert.Equal(after, worm.friendly);
        Assert.Empty(f.Numbers);
    }

    /// <summary>
    /// Adds up two kinds of damage on one queen. The direct hit takes 10, and the shock then takes
    /// 7 three times, so she ends 31 below full.
    /// </summary>
    [Fact]
    public void A_hit_while_aiming_at_a_queen_goes_to_her_whole_and_a_shock_strikes_her_once_per_member()
    {
        using var f = new BattleFixture();
        var queenObject = new SceneObject("Queen_E", f.Loop);
        var queen = queenObject.AddComponent<QueenUnit>();
        queen.isFriendly = false;
        queenObject.transform.position = new Vector3(3f, 0f, 0f);
        f.Frames(1); // her first frame fills her health
        var full = queen.currentHealth;
        Assert.True(full > 100f);
        var maggot = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        maggot.currentTarget = queenObject;
        f.Registry.ApplyDamage(maggot, null, UnitConfigManager.GetConfig(CustomUnit.BladeMaggot)!.GetAttacks());
        Assert.Equal(full - 10f, queen.currentHealth);

        var tank = f.Dummy(CustomUnit.Tank, true, 0f, 2f);
        tank.attacks = UnitConfigManager.GetConfig(CustomUnit.Tank)!.GetAttacks();
        f.Dummy(CustomUnit.BladeMaggot, false, 2f, 2f);
        f.Dummy(CustomUnit.BladeMaggot, false, 4f, 2f);
        // The shock is aimed at the queen while the two enemy maggots stand near the tank, so she
        // is struck repeatedly by a single attack.
        tank.currentTarget = queenObject;
        f.Registry.ProcessMeleeAttack(tank, tank.attacks!);
        Assert.Equal(full - 10f - 3 * 7f, queen.currentHealth);
    }

    /// <summary>
    /// The target stands 6 away throughout. The first swing is out of reach and costs it nothing.
    /// </summary>
    [Fact]
    public void A_swing_at_a_target_that_stepped_away_misses()
    {
        using var f = new BattleFixture();
        var maggot = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        maggot.attacks = UnitConfigManager.GetConfig(CustomUnit.BladeMaggot)!.GetAttacks();
        var target = f.Dummy(CustomUnit.Spitter, false, 6f, 0f);
        maggot.currentTarget = target.unitObject;
        f.Registry.StartAttackSequence(maggot, maggot.attacks!);
        Assert.Equal(target.baseStats.maxHealth, target.state.currentHealth);
        // Contact counts as being in reach whatever the distance, so the same swing now lands
        // although neither unit has moved.
        maggot.isCollision = true;
        f.Registry.StartAttackSequence(maggot, maggot.attacks!);
        Assert.True(target.state.currentHealth < target.baseStats.maxHealth);
    }
}
