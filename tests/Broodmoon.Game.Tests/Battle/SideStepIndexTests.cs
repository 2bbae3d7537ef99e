using System.Numerics;
using Broodmoon.Engine;
using static Broodmoon.Game.Battle.UnitController;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Units;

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

/// <summary>The side-step candidates are ordered by angle without working out every angle: the order must be the plain one.</summary>
public class SideStepOrderTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Candidates_come_in_the_order_of_their_angles_with_ties_in_list_order(int seed)
    {
        var rand = new Rand(seed);
        for (var round = 0; round < 3000; round++)
        {
            // Mostly the real candidate sets (diagonals, axes, their mirrors), with near-ties and zero vectors mixed in.
            var iy = rand.Range(-3f, 3f);
            var pick = new[] { new Vector3(1f, iy, 0f), new Vector3(-1f, iy, 0f), new Vector3(1f, -iy, 0f), new Vector3(-1f, -iy, 0f),
                new Vector3(0f, iy, 0f), new Vector3(0f, -iy, 0f), new Vector3(2f, 0f, 0f), new Vector3(-2f, 0f, 0f) };
            if (round % 7 == 0) pick[rand.Range(0, 8)] = Vector3.Zero;
            if (round % 5 == 0) pick[rand.Range(0, 8)] = pick[rand.Range(0, 8)] * 1.0000001f;
            var preferred = round % 11 == 0 ? Vector3.Zero
                : round % 3 == 0 ? new Vector3(1f, 0f, 0f)
                : Vector3.Normalize(new Vector3(rand.Range(-1f, 1f), rand.Range(-1f, 1f), 0f) + new Vector3(1e-3f, 0f, 0f));
            var expected = pick.Select((v, i) => (v, i)).OrderBy(p => SideStepPlanner.Angle(p.v, preferred)).ThenBy(p => p.i).Select(p => p.v).ToArray();
            var sorted = (Vector3[])pick.Clone();
            SideStepPlanner.SortByAngle(sorted, preferred, new float[8], new float[8]);
            Assert.Equal(expected, sorted);

            // A plan takes the steps one at a time, each the narrowest left: the same order.
            var cos = new float[8];
            var deg = new float[8];
            SideStepPlanner.CosinesFor(pick, preferred, cos, deg);
            var taken = new Vector3[8];
            for (int k = 0, left = 0xFF; k < 8; k++)
            {
                var next = SideStepPlanner.Narrowest(cos, deg, left);
                Assert.True((left & (1 << next)) != 0);
                left &= ~(1 << next);
                taken[k] = pick[next];
            }
            Assert.Equal(expected, taken);
        }
    }
}
