using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;
using Broodmoon.Game.Tests.Support;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Air;

/// <summary>The homing bees of the hives: up, along the cruising line, down onto the target, two stings, and gone.</summary>
public class SmartBugTests
{
    /// <summary>Every bee in flight (the hatchery's template aside).</summary>
    private static SmartBug[] Bees(AirFixture a) =>
        a.Loop.Scenes.FindObjectsOfType<SmartBug>().Where(b => b.sceneObject != HatchedEgg.Instance!.SmartBug).ToArray();

    private sealed record Flight(List<SmartBugState> States, List<Vector3> Path);

    /// <summary>Follows one bee frame by frame until it is gone.</summary>
    private static Flight Follow(AirFixture a, SmartBug bee, float seconds, Action? eachFrame = null)
    {
        var flight = new Flight(new List<SmartBugState>(), new List<Vector3>());
        Assert.True(a.RunUntil(() =>
        {
            eachFrame?.Invoke();
            if (!bee.Exists()) return true;
            if (flight.States.Count == 0 || flight.States[^1] != bee.currentState) flight.States.Add(bee.currentState);
            flight.Path.Add(bee.transform.position);
            return false;
        }, seconds), "the bee outlived its flight");
        return flight;
    }

    [Fact]
    public void A_hives_bee_rises_straight_up_cruises_on_its_line_swoops_onto_the_target_stings_twice_and_dies()
    {
        using var a = new AirFixture();
        // One shot only, so this bee is the only one.
        var hive = a.Spawn(CustomUnit.SmartbugLauncher, true, 0f, -2f, s => s.moveSpeed = 0f, at => at.cooldown = 100f);
        var target = a.Dummy(CustomUnit.BladeMaggot, false, 9f, -2f, health: 1000f);
        Assert.True(a.RunUntil(() => Bees(a).Length == 1, 3f), "the hive launched nothing");
        var bee = Bees(a).Single();
        Assert.Same(hive, bee.ownerUnit);
        Assert.Same(target.unitObject.transform, bee.target);
        Assert.Equal(1, a.Air.TallyOf(true).beesLaunched);
        var shadow = bee.shadowObj!;
        Assert.True(shadow.Exists());
        var launchX = bee.transform.position.X;

        var flight = Follow(a, bee, 12f);

        Assert.Equal(new[]
        {
            SmartBugState.Launching, SmartBugState.Ascending, SmartBugState.Descending, SmartBugState.Moving,
            SmartBugState.AirAssault, SmartBugState.AerialDescend, SmartBugState.Attacking, SmartBugState.Destory, SmartBugState.Dying,
        }, flight.States);
        // Straight up out of the hive, past its cruising line (6.5) before the climb runs out.
        var rise = flight.Path.TakeWhile(p => p.Y < 6.5f).ToArray();
        Assert.All(rise, p => Assert.Equal(launchX, p.X, 4));
        Assert.True(flight.Path.Max(p => p.Y) >= 6.5f);
        // Two stings of the hive's 20, then the next one kills the bee.
        var stings = a.F.From(hive).Where(n => n.Defender == target.unitObject).ToArray();
        Assert.Equal(2, stings.Length);
        Assert.All(stings, n => Assert.Equal(20 - 2, n.Number));
        Assert.Equal(1000f - 2 * 18f, target.state.currentHealth);
        Assert.False(shadow.Exists(), "its shadow outlived it");
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_bee_cruising_within_reach_of_its_target_latches_on_at_once_without_swooping()
    {
        using var a = new AirFixture();
        var hive = a.Spawn(CustomUnit.SmartbugLauncher, true, 0f, -3f, s => s.moveSpeed = 0f, at => at.cooldown = 100f);
        var target = a.Dummy(CustomUnit.BladeMaggot, false, 4f, 5f, health: 1000f);
        Assert.True(a.RunUntil(() => Bees(a).Length == 1, 4f));
        var bee = Bees(a).Single();
        // It stands (held there) in a back lane right by where the bee reaches its cruising line.
        var spot = new Vector3(bee.transform.position.X + 0.5f, 5f, 0f);
        var flight = Follow(a, bee, 12f, () => target.unitObject.transform.position = spot);
        Assert.Contains(SmartBugState.Moving, flight.States);
        Assert.Contains(SmartBugState.Destory, flight.States);
        Assert.DoesNotContain(SmartBugState.AirAssault, flight.States);
        Assert.Equal(1000f - 2 * 18f, target.state.currentHealth);
    }

    [Fact]
    public void A_bee_swoops_onto_a_target_in_the_front_lane_far_below_its_cruising_line()
    {
        using var a = new AirFixture();
        var hive = a.Spawn(CustomUnit.SmartbugLauncher, true, 0f, -4.5f, s => s.moveSpeed = 0f, at => at.cooldown = 100f);
        var target = a.Dummy(CustomUnit.BladeMaggot, false, 6f, -5f, health: 1000f);
        var spot = target.unitObject.transform.position;
        Assert.True(a.RunUntil(() => Bees(a).Length == 1, 4f));
        // Held in the front lane, 10.5 below the cruising line: out of the swoop's reach of 8.
        var flight = Follow(a, Bees(a).Single(), 12f, () => target.unitObject.transform.position = spot);
        Assert.Contains(SmartBugState.AerialDescend, flight.States);
        Assert.Equal(1000f - 2 * 18f, target.state.currentHealth);
    }

    [Fact]
    public void A_bee_whose_target_dies_before_it_arrives_goes_for_another_enemy_of_its_hive()
    {
        using var a = new AirFixture();
        var hive = a.Spawn(CustomUnit.SmartbugLauncher, true, 0f, -2f, s => s.moveSpeed = 0f, at => at.cooldown = 100f);
        var first = a.Dummy(CustomUnit.BladeMaggot, false, 9f, -2f, health: 1000f);
        var second = a.Dummy(CustomUnit.BladeMaggot, false, 12f, -2f, health: 1000f);
        Assert.True(a.RunUntil(() => Bees(a).Length == 1, 3f));
        var bee = Bees(a).Single();
        a.Run(0.5f);
        first.state.currentHealth = 0f; // killed by someone else while the bee was still on its way
        Follow(a, bee, 12f);
        Assert.Equal(1000f - 2 * 18f, second.state.currentHealth);
    }

    [Fact]
    public void A_bee_with_nothing_to_reach_dies_of_age_and_clears_away()
    {
        using var a = new AirFixture();
        var hive = a.Spawn(CustomUnit.SmartbugLauncher, true, 0f, -2f, s => s.moveSpeed = 0f, at => at.cooldown = 100f);
        var target = a.Dummy(CustomUnit.BladeMaggot, false, 9f, -2f, health: 1000f);
        Assert.True(a.RunUntil(() => Bees(a).Length == 1, 3f));
        var bee = Bees(a).Single();
        a.Frames(1);
        // Its target vanishes and the hive has no other enemy.
        a.Loop.DestroyImmediate(target.unitObject);
        a.Registry.RemoveUnit(target);
        var born = a.Now;
        var flight = Follow(a, bee, 14f);
        Assert.Equal(SmartBugState.Dying, flight.States[^1]);
        Assert.InRange(a.Now - born, 8f, 12.5f);
    }
}
