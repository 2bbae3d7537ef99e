using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>
/// The frame walk's searches are answered from a grid of where the units stand. Every answer must
/// be the one of looking at every unit: the fights below have the grid's answers checked against
/// the plain searches, one by one, and are then played with and without the grid, unit by unit.
/// </summary>
public class UnitGridTests
{
    private static readonly CustomUnit[] Fighters =
    {
        CustomUnit.BladeMaggot, CustomUnit.Spitter, CustomUnit.Tank, CustomUnit.Stinger, CustomUnit.Skitterbug,
        CustomUnit.Belcher, CustomUnit.Spewer, CustomUnit.SpikeTank, CustomUnit.SmartbugLauncher,
    };

    private static readonly CustomUnit[] Flyers = { CustomUnit.Zapper, CustomUnit.MiniBomber, CustomUnit.MagneticWasp, CustomUnit.StromSquid };

    /// <summary>A fight of one of the kinds below, made from the seed.</summary>
    public enum Field
    {
        /// <summary>Both sides packed on whole numbers: equal distances everywhere, the sides mingled.</summary>
        TiesMingled,
        /// <summary>Each side in its own half, walking at each other, some dying fast; a worm and an enemy queen.</summary>
        WormAndQueen,
        /// <summary>
        /// No queen, and each side starts behind the other, out of sight: units with nothing in
        /// sight walk to the nearest enemy anywhere, then turn on those behind; flyers and rockets over them.
        /// </summary>
        NoQueenWithFlyers,
        /// <summary>Every ground unit can charge (the organ), shot at from afar so projectile hits keep charges.</summary>
        Chargers,
    }

    private static UnitController.UnitData[] Lay(BattleFixture f, Field field, int seed, int units)
    {
        var rand = new Rand(seed);
        var laid = new List<UnitData>();
        if (field == Field.Chargers) f.Registry.EH = true;
        for (var i = 0; i < units; i++)
        {
            var friendly = field == Field.TiesMingled ? rand.value < 0.5f : i % 2 == 0;
            var kind = Fighters[(i / 2) % Fighters.Length];
            // Flyers: searched for by those that reach the air, and allies far up ahead of a runner.
            if (field is Field.NoQueenWithFlyers or Field.Chargers && i % 7 == 3) kind = Flyers[(i / 7) % Flyers.Length];
            // Harvesters are never targets, but count as allies near a unit stepping aside.
            if (field == Field.WormAndQueen && i % 13 == 6) kind = CustomUnit.Harvester;
            if (field == Field.NoQueenWithFlyers && i % 23 == 5) kind = CustomUnit.WaddleRocket;
            if (i % 31 == 9) kind = CustomUnit.GoopSlug;
            float x, y;
            switch (field)
            {
                case Field.TiesMingled:
                    x = rand.Range(-6, 7);
                    y = rand.Range(-3, 4);
                    break;
                case Field.NoQueenWithFlyers:
                    x = friendly ? rand.Range(25, 39) : rand.Range(-14, 0);
                    y = rand.Range(-4, 5);
                    break;
                case Field.Chargers:
                    // Runners spread far behind the front, so some are 20 or more behind an ally.
                    x = friendly ? rand.Range(-40, 0) : rand.Range(2, 14);
                    y = rand.Range(-4, 5);
                    break;
                default:
                    x = friendly ? rand.Range(-14, 0) : rand.Range(1, 15);
                    y = rand.Range(-4, 5);
                    break;
            }
            // Some are frail, so deaths change the registry under the walk.
            var frail = i % 5 == 0;
            laid.Add(f.Spawn(kind, friendly, x, y, s =>
            {
                if (frail) s.maxHealth = 30f;
            }));
        }
        // A dead record left on the list, and one unit ignoring another.
        laid[4].state.isAlive = false;
        laid[10].ignoredUnits.Add(laid[11].unitObject);

        if (field == Field.WormAndQueen)
        {
            AirScenery.PlaceWorm(f.Loop, new Vector3(6f, 0f, 0f));
            var queen = new SceneObject("Queen_E", f.Loop).AddComponent<QueenUnit>();
            queen.isFriendly = false;
            queen.transform.position = new Vector3(40f, 0f, 0f);
            f.Registry.RegisterQueen(queen);
        }
        return laid.ToArray();
    }

    public static TheoryData<Field, int, int> Fights => new()
    {
        { Field.TiesMingled, 1, 120 },
        { Field.TiesMingled, 2, 240 },
        { Field.WormAndQueen, 3, 160 },
        { Field.NoQueenWithFlyers, 4, 160 },
        { Field.NoQueenWithFlyers, 5, 60 },
        { Field.Chargers, 6, 200 },
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void Every_search_of_the_walk_answers_from_the_grid_as_the_plain_search_does(Field field, int seed, int units)
    {
        using var f = new BattleFixture(seed);
        var laid = Lay(f, field, seed, units);
        if (field == Field.WormAndQueen) Assert.Contains(laid, u => u.state.isHarvester);
        if (field is Field.NoQueenWithFlyers or Field.Chargers) Assert.Contains(laid, u => !u.baseStats.ground);
        var check = new GridCheck();
        f.Registry.GridCheck = check;
        var start = f.Registry.allUnits.Count;
        f.Frames(480);

        Assert.True(check.DisagreementCount == 0, string.Join("\n", check.Disagreements));
        // A step that failed would be logged and its unit put right, hiding a search that threw.
        Assert.Empty(f.Errors);
        // Every search was asked, and often.
        Assert.True(check.Count("look") > 500, $"{check.Count("look")} looks");
        Assert.True(check.Count("place") > 10_000, $"{check.Count("place")} places");
        Assert.True(check.Count("ally near") + check.Count("blocker") > 200, $"{check.Count("ally near")} / {check.Count("blocker")}");
        Assert.True(check.Count("ally overlap") > 100, $"{check.Count("ally overlap")} overlap tests");
        if (field == Field.NoQueenWithFlyers)
        {
            Assert.True(check.Count("nearest enemy") > 20, $"{check.Count("nearest enemy")} nearest");
            Assert.True(check.Count("nearest flyer") > 20, $"{check.Count("nearest flyer")} rocket searches");
        }
        if (field == Field.Chargers) Assert.True(check.Count("charge") > 500, $"{check.Count("charge")} charges");
        Assert.True(f.Registry.allUnits.Count < start, "nobody died");
    }

    [Theory]
    [MemberData(nameof(Fights))]
    public void A_fight_goes_the_same_with_and_without_the_grid(Field field, int seed, int units)
    {
        var grid = Play(field, seed, units, useGrid: true, out var charges);
        // Without it, the side steps use the grids of boxes; without those either, every search looks at every unit.
        var boxes = Play(field, seed, units, useGrid: false, out _);
        var plain = Play(field, seed, units, useGrid: false, out _, boxes: false);
        for (var s = 0; s < grid.Count; s++)
        {
            Assert.True(plain[s] == grid[s], $"second {s + 1}: {plain[s]} / {grid[s]}");
            Assert.True(plain[s] == boxes[s], $"second {s + 1} (boxes): {plain[s]} / {boxes[s]}");
        }
        if (field == Field.Chargers) Assert.True(charges > 0, "nobody charged");
    }

    /// <summary>One line per game second: every unit's kind, place, health, target and whether it steps aside or charges.</summary>
    private static List<string> Play(Field field, int seed, int units, bool useGrid, out int charges, bool boxes = true)
    {
        using var f = new BattleFixture(seed);
        f.Registry.UseUnitGrid = useGrid;
        f.Registry.UseBoxIndex = boxes;
        Lay(f, field, seed, units);
        var seconds = new List<string>();
        charges = 0;
        for (var s = 0; s < 8; s++)
        {
            f.Frames(60);
            var line = new System.Text.StringBuilder();
            foreach (var u in f.Registry.allUnits)
            {
                var p = u.unitObject.Exists() ? u.unitObject.transform.position : u.state.position;
                if (u.Charge) charges++;
                line.Append(u.unitType).Append(' ').Append(Bits(p.X)).Append(',').Append(Bits(p.Y))
                    .Append(' ').Append(Bits(u.state.currentHealth)).Append(' ').Append(u.currentTarget?.name ?? "-")
                    .Append(u.isAvoiding ? " a" : " -").Append(u.Charge ? "c" : "-").Append(';');
            }
            seconds.Add($"{f.Registry.allUnits.Count} alive: {line}");
        }
        return seconds;
    }

    private static int Bits(float v) => BitConverter.SingleToInt32Bits(v);

    /// <summary>Lets a test move units from inside the walk, as only a walking step or a rocket's flight would.</summary>
    private sealed class Teleporter
    {
        public UnitData? trigger;
        public UnitData? who;
        public Vector3 to;

        public void Step(UnitData stepping)
        {
            if (who is null || stepping != trigger) return;
            who.unitObject.transform.position = to;
            who.state.position = to;
            stepping.registry!.NoteMoved(who);
            who = null;
        }
    }

    [Fact]
    public void A_unit_moved_in_the_walk_is_found_where_it_went_and_no_longer_where_it_was()
    {
        using var f = new BattleFixture(9);
        // One enemy right in front of a friendly seeker, one far off in front. The enemies come
        // first in the registry: their own searches make the walk's grid before the seeker looks.
        var near = f.Dummy(CustomUnit.Tank, false, 3f, 0f);
        var far = f.Dummy(CustomUnit.Tank, false, 60f, 0f);
        var seeker = f.Dummy(CustomUnit.Spitter, true, 0f, 0f);
        seeker.attacks = UnitConfigManager.GetConfig(CustomUnit.Spitter)!.GetAttacks();
        var check = new GridCheck();
        f.Registry.GridCheck = check;
        var mover = new Teleporter { trigger = seeker };
        UnitController.StepProbe = mover.Step;
        try
        {
            f.Frames(2);
            Assert.Equal(near.unitObject, seeker.currentTarget);
            // The near one is carried far behind the far one before the seeker looks again: the
            // grid must not find it at its old cell, and must find the far one instead.
            mover.who = near;
            mover.to = new Vector3(-80f, 0f, 0f);
            seeker.currentTarget = null;
            f.Frames(1);
            Assert.Equal(far.unitObject, seeker.currentTarget);
        }
        finally
        {
            UnitController.StepProbe = null;
        }
        Assert.True(check.DisagreementCount == 0, string.Join("\n", check.Disagreements));
        Assert.True(check.Count("look") > 0);
    }

    [Fact]
    public void A_unit_at_no_place_leaves_the_searches_to_the_plain_walk()
    {
        // A place that is not a number cannot be filed; the plain searches then answer, as before.
        string[] Fight(bool useGrid, out GridCheck check)
        {
            using var f = new BattleFixture(12);
            f.Registry.UseUnitGrid = useGrid;
            var rand = new Rand(12);
            for (var i = 0; i < 40; i++) f.Spawn(Fighters[i % Fighters.Length], i % 2 == 0, rand.Range(-10, 10), rand.Range(-4, 5));
            var lost = f.Dummy(CustomUnit.Tank, false, 0f, 0f);
            lost.unitObject.transform.position = new Vector3(float.NaN, 0f, 0f);
            check = new GridCheck();
            f.Registry.GridCheck = check;
            f.Frames(120);
            return f.Registry.allUnits.Select(u => $"{u.unitID} {u.currentTarget?.name} {u.unitObject.transform.position}").ToArray();
        }

        var grid = Fight(true, out var asked);
        var plain = Fight(false, out _);
        Assert.Equal(plain, grid);
        Assert.Equal(0, asked.Count("look"));
    }
}
