using System.Numerics;
using Broodmoon.Engine;
using static Broodmoon.Game.UnitController;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>During physics steps the side-step overlap test is answered from a grid of boxes: it must agree with testing every ally.</summary>
public class SideStepIndexTests
{
    /// <summary>Asks the overlap test from inside a physics step, as the contact handler does.</summary>
    private sealed class AskInStep : Behaviour
    {
        public UnitController? registry;
        public Func<bool[]>? ask;
        public bool[]? grid;
        public bool[]? linear;

        public override void FixedUpdate()
        {
            if (ask is null || registry is null || grid is not null) return;
            grid = ask();
            registry.UseBoxIndex = false;
            linear = ask();
            registry.UseBoxIndex = true;
        }
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 200)]
    [InlineData(3, 400)]
    public void The_grid_answers_exactly_as_testing_every_ally(int seed, int crowd)
    {
        using var f = new BattleFixture(seed);
        var rand = new Rand(seed);
        var kinds = new[] { CustomUnit.BladeMaggot, CustomUnit.Tank, CustomUnit.Spitter, CustomUnit.Stinger, CustomUnit.SmartbugLauncher };
        var units = new List<UnitData>();
        for (var i = 0; i < crowd; i++)
            units.Add(f.Dummy(kinds[i % kinds.Length], i % 3 != 0, rand.Range(-20f, 40f), rand.Range(-5f, 6f)));
        units[5].state.isAlive = false; // the dead never block
        var probes = Enumerable.Range(0, 500)
            .Select(_ => (unit: units[rand.Range(0, units.Count)], at: new Vector3(rand.Range(-25f, 45f), rand.Range(-6f, 7f), 0f)))
            .ToArray();

        var asker = new SceneObject("Asker", f.Loop).AddComponent<AskInStep>();
        asker.registry = f.Registry;
        asker.ask = () => probes.Select(p => f.Registry.IsPosTriggerAvoid(p.unit, p.at)).ToArray();
        f.Frames(3);
        Assert.NotNull(asker.grid);
        Assert.Equal(asker.linear, asker.grid);
        Assert.Contains(true, asker.grid!);
        Assert.Contains(false, asker.grid!);

        // In the frame walk the grid is made once, and units that walk afterwards are looked at where they are.
        var walk = f.Registry.AsInAvoidance(() =>
        {
            // These first tests make the walk's grid; the unit below then walks far off after it was made.
            var first = probes.Take(50).Select(p => f.Registry.IsPosTriggerAvoid(p.unit, p.at)).ToArray();
            var walker = units.First(u => u.state.isAlive && u.unitCollider is not null);
            walker.moveDestination = BattleFixture.Pos(walker) + new Vector3(30f, 0f, 0f);
            walker.baseStats.moveSpeed = 1000f;
            walker.currentSpeed = 1000f;
            f.Registry.MoveUnit(walker, 1, true);
            return first.Concat(probes.Select(p => f.Registry.IsPosTriggerAvoid(p.unit, p.at))).ToArray();
        });
        f.Registry.UseBoxIndex = false;
        var afterWalk = probes.Select(p => f.Registry.IsPosTriggerAvoid(p.unit, p.at)).ToArray();
        f.Registry.UseBoxIndex = true;
        Assert.Equal(afterWalk, walk.Skip(50));
    }
}
