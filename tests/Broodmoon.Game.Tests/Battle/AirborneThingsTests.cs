/*
 * Checks how the battle registry treats bees, fruit and shots, calling its attack methods directly
 * instead of waiting for units to attack by themselves. Each test builds a BattleFixture, places
 * units and flying objects by hand, and sets the attacker's currentTarget before the call, since
 * the registry takes its aim from there. The cases cover a tank's shock bursting what flies near
 * it, a hive cloning a bee from the hatchery's template, and a bomber spending the fruit listed in
 * its UnitAir record.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>What the battle does with the things that fly besides units: bees it launches, fruit it drops, shots its shocks burst.</summary>
public class AirborneThingsTests
{
    /// <summary>
    /// The tank is friendly in all the rows, so the expected burst is the opposite of the friendly
    /// flag, whichever kind is flying.
    /// </summary>
    public static TheoryData<string, bool, bool> TaggedShots => new()
    {
        // what flies near a friendly tank's shock, whose it is, and whether the shock bursts it
        { "bee", false, true },
        { "bee", true, false },
        { "fruit", false, true },
        { "fruit", true, false },
        { "shot", false, true },
        { "shot", true, false },
    };

    [Theory]
    [MemberData(nameof(TaggedShots))]
    public void A_shock_bursts_the_enemys_bees_fruit_and_shots_and_lets_its_own_fly_on(string kind, bool friendly, bool burst)
    {
        using var f = new BattleFixture();
        var tank = f.Dummy(CustomUnit.Tank, true, 0f, 0f);
        tank.attacks = UnitConfigManager.GetConfig(CustomUnit.Tank)!.GetAttacks();
        var victim = f.Dummy(CustomUnit.BladeMaggot, false, 1f, 0f, health: 1000f);
        tank.currentTarget = victim.unitObject;

        SceneObject thing;
        if (kind == "shot")
        {
            thing = f.Loop.Instantiate(f.Field.ProjectileTemplate, new Vector3(2f, 1f, 0f), 0f);
            thing.GetComponent<Projectile>()!.friend = friendly;
        }
        else
        {
            // Bees and fruit are built by hand and so need the Projectile tag set here, while a
            // shot is cloned from the field's template. Each kind keeps its side in a field of its
            // own: friend, isFriendly or freind.
            thing = new SceneObject(kind, f.Loop) { tag = "Projectile" };
            thing.transform.position = new Vector3(2f, 1f, 0f);
            if (kind == "bee") thing.AddComponent<SmartBug>().isFriendly = friendly;
            else thing.AddComponent<BombFruit>().freind = friendly;
        }

        f.Registry.ProcessMeleeAttack(tank, tank.attacks!);
        // The outcome is read a frame after the shock, when a burst object has left the field.
        f.Frames(1);
        // A burst shot is put away for the next volley; bees and fruit are destroyed.
        Assert.Equal(!burst, thing.IsOnField);
        // The unit in the shock is struck whatever flies beside it.
        Assert.True(victim.state.currentHealth < 1000f);
    }

    /// <summary>
    /// The template is parked, inactive and its SmartBug disabled, so a launched clone has to be
    /// activated and enabled as well as given its owner, target and parent.
    /// </summary>
    [Fact]
    public void A_hive_sends_one_bee_from_the_hatcherys_template_and_tells_it_whom_it_serves_and_whom_to_sting()
    {
        using var f = new BattleFixture();
        var hatchery = new SceneObject("Hatchery", f.Loop).AddComponent<HatchedEgg>();
        hatchery.parent1 = new SceneObject("Units", f.Loop);
        var template = new SceneObject("SmartBug", f.Loop);
        template.transform.position = BattleField.TemplatePark;
        template.AddComponent<SmartBug>().enabled = false;
        template.SetActive(false);
        hatchery.SmartBug = template;

        var hive = f.Dummy(CustomUnit.SmartbugLauncher, false, 0f, 0f);
        hive.attacks = UnitConfigManager.GetConfig(CustomUnit.SmartbugLauncher)!.GetAttacks();
        var target = f.Dummy(CustomUnit.Tank, true, -8f, 0f);
        hive.currentTarget = target.unitObject;
        f.Registry.FireProjectile(hive, hive.attacks!);

        // The template carries a SmartBug too and is left out, so that Single counts launched bees
        // alone.
        var bees = f.Loop.Scenes.FindObjectsOfType<SmartBug>().Where(b => b.sceneObject != template).ToArray();
        var bee = Assert.Single(bees);
        Assert.True(bee.enabled);
        Assert.True(bee.sceneObject.activeSelf);
        Assert.Same(hive, bee.ownerUnit);
        Assert.Same(target.unitObject.transform, bee.target);
        Assert.False(bee.isFriendly);
        Assert.Same(hatchery.parent1.transform, bee.transform.parent);
        Assert.Equal(new Vector3(1.4f, 1.4f, 0f), bee.transform.localScale);
    }

    /// <summary>
    /// Fruit is taken from the end of the list, one for each call: three carried, then two after
    /// the throw, one after a carried fruit bursts, and none after the second throw.
    /// </summary>
    [Fact]
    public void A_mega_bomber_drops_its_last_fruit_on_a_target_and_remembers_it_a_burst_fruit_is_struck_off()
    {
        using var f = new BattleFixture();
        var bomber = f.Spawn(CustomUnit.MegaBomber, true, 0f, 8f);
        var target = f.Dummy(CustomUnit.Tank, false, 1f, 0f);
        var air = new SceneObject("UnitAir", f.Loop).AddComponent<UnitAir>();
        var fruit = Enumerable.Range(0, 3).Select(i => new SceneObject("Fruit" + i, f.Loop).AddComponent<BombFruit>()).ToArray();
        // The registry is handed only the bomber, so its fruit must be reachable through this
        // record in airUnits. FruitNum starts equal to the number of fruit in the list, and the
        // two have to stay in step.
        var record = new AirUnitData { unitObject = bomber.unitObject, unitStats = bomber, FruitNum = 3 };
        record.bombFruit.AddRange(fruit);
        air.airUnits.Add(record);

        bomber.currentTarget = target.unitObject;
        bomber.moveDestination = new Vector3(1f, 8f, 0f);
        f.Registry.AttackWithFly(bomber);
        Assert.Same(target.unitObject, fruit[2].Target);
        Assert.Null(fruit[1].Target);
        Assert.Equal(2, record.FruitNum);
        // The thrown fruit is no longer carried: when it goes off, the count stays.
        Assert.Equal(new[] { fruit[0], fruit[1] }, record.bombFruit);
        Assert.Contains(target.unitObject, record.BeDrop);
        // The bombed target is not chosen again on this run.
        Assert.NotEqual(target.unitObject, bomber.currentTarget);
        // This fruit has already left the list, so destroying it must not lower the count a second
        // time.
        f.Loop.DestroyImmediate(fruit[2].sceneObject);
        Assert.Equal(2, record.FruitNum);

        // The next fruit bursts while still carried: the count follows what is left.
        f.Loop.DestroyImmediate(fruit[1].sceneObject);
        Assert.Equal(1, record.FruitNum);
        // Placed only now, so that the first drop had just one enemy put there by the test. The
        // target and destination are set again because the first call moved the bomber's aim off
        // its old target.
        var second = f.Dummy(CustomUnit.Tank, false, 2f, 0f);
        bomber.currentTarget = second.unitObject;
        bomber.moveDestination = new Vector3(1f, 8f, 0f);
        f.Registry.AttackWithFly(bomber);
        // Fruit 2 was thrown and fruit 1 burst, which leaves fruit 0 as the last one carried.
        Assert.Same(second.unitObject, fruit[0].Target);
        Assert.Equal(0, record.FruitNum);
        Assert.Empty(record.bombFruit);
        Assert.Contains(second.unitObject, record.BeDrop);
    }
}
