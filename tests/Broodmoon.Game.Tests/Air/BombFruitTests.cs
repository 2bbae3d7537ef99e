/*
 * Throws single fruits by hand on the bare field and checks the burst: who loses health, how much,
 * and where it lands. Fruit copies the hatchery's template and ties the copy to a bomber, so the
 * AirFixture must exist first; Throw then starts the fall and the test runs frames until
 * isExploded. Two further tests leave the bare field and run the sandbox battle by seed, one
 * reading the counts in its JSON report and the other the armies it sets up.
 */
using System.Numerics;
using System.Text.Json;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Simulation;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Air;

/// <summary>What a thrown fruit does where it lands, and what the test field's report counts of it.</summary>
public class BombFruitTests
{
    /// <summary>A fruit from the hatchery's template, as a bomber of the side would carry it.</summary>
    private static BombFruit Fruit(AirFixture a, UnitData bomber, Vector3 at)
    {
        // The template is reached through HatchedEgg.Instance, so the fixture's hatchery has to be
        // installed before this call.
        var o = a.Loop.Instantiate(HatchedEgg.Instance!.BomberFruit!, at, 0f);
        o.SetActive(true);
        var fruit = o.GetComponent<BombFruit>()!;
        fruit.enabled = true;
        // Owner and side are set before the caller throws the fruit, because the burst uses them
        // to tell enemies from its own side and to find the blow for a queen.
        fruit.parent = bomber.unitObject;
        fruit.bomber = bomber;
        fruit.freind = bomber.friendly;
        return fruit;
    }

    [Fact]
    public void A_burst_takes_exactly_25_from_each_enemy_within_three_and_only_a_queen_aimed_at_takes_the_bombers_blow()
    {
        using var a = new AirFixture();
        // The blow of 70 differs from the burst's 25, so the queen's loss shows which of the two
        // she took. With no speed the bomber stays 30 units away from the burst.
        var bomber = a.Spawn(CustomUnit.MegaBomber, true, -20f, 0f, s => s.moveSpeed = 0f, at => at.baseDamage = 70f);
        var queen = a.Queen(false, 10f, 0f);
        a.Frames(1);
        // Distances from (10, 0) are 2.9, about 2.97 and about 2.84 for the units hit, and 3.2 for
        // the one spared. The last row is well inside the radius and is spared only by its side.
        var around = new (float X, float Y, bool Enemy, bool Hit)[]
        {
            // The fruit bursts just above the point it flew to, (10, 0).
            (10f, 2.9f, true, true),
            (12.1f, 2.1f, true, true),
            (7.2f, 0.5f, true, true),
            (13.2f, 0f, true, false),
            (10.5f, 0.5f, false, false), // the bomber's own side
        };
        var units = around.Select(c => a.Dummy(CustomUnit.Tank, !c.Enemy, c.X, c.Y, health: 300f)).ToArray();
        var fruit = Fruit(a, bomber, new Vector3(10f, 11f, 0f));
        fruit.Throw(queen.transform);
        Assert.Equal(BombFruitState.Falling, fruit.state);
        Assert.True(a.RunUntil(() => fruit.isExploded, 2f));

        // Exactly 70 is gone, so the burst's 25 is not added on top for the queen it was aimed at.
        Assert.Equal(queen.maxHealth - 70f, queen.currentHealth);
        for (var i = 0; i < around.Length; i++)
            Assert.True((around[i].Hit ? 275f : 300f) == units[i].state.currentHealth, $"unit {i} has {units[i].state.currentHealth}");
        Assert.Equal(3, a.F.Numbers.Count(n => n.Number == 25 && n.Weapon == "Blade" && n.Defender == fruit.sceneObject));
        // The fruit outlives its burst for a while, which lets the checks above still read it;
        // here it must be gone within 2 s.
        Assert.True(a.RunUntil(() => !fruit.Exists(), 2f), "the burst never ended");
    }

    [Fact]
    public void A_fruit_flies_to_where_its_target_stood_when_thrown_and_one_aimed_at_the_worm_wins_it_for_the_bomber()
    {
        using var a = new AirFixture();
        var bomber = a.Spawn(CustomUnit.MiniBomber, false, 30f, 0f, s => s.moveSpeed = 0f);
        var worm = AirScenery.PlaceWorm(a.Loop, new Vector3(10f, 0f, 0f));
        a.Frames(1);
        // The worm is given to the other side first, so that its friendly flag turning false can
        // only come from the enemy bomber's fruit.
        worm.ChangeFriend(true);
        var fruit = Fruit(a, bomber, new Vector3(12f, 11f, 0f));
        fruit.Throw(worm.transform);
        // Kept before the worm is moved 10 units away. The fruit must come down within 0.5 of this
        // old place, and still win the worm over from there.
        var aimed = worm.transform.position;
        worm.transform.position = new Vector3(20f, 0f, 0f); // it is not there any more
        Assert.True(a.RunUntil(() => fruit.isExploded, 2f));
        Assert.True(Vector3.Distance(aimed, fruit.transform.position) < 0.5f);
        Assert.False(worm.friendly);
        Assert.Equal(1, a.Air.TallyOf(false).bombsDropped);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(60)]
    public void The_test_fields_report_counts_each_sides_bombs_and_bees(int seed)
    {
        var output = new StringWriter();
        Assert.Equal(0, SandboxRun.Run(seed, output));
        // The report is the last line of the output; TrimEnd keeps a closing line break from
        // leaving an empty string there to parse.
        using var json = JsonDocument.Parse(output.ToString().TrimEnd().Split('\n').Last());
        var root = json.RootElement;
        var total = 0;
        foreach (var field in new[] { "bombsDropped", "beesLaunched" })
        {
            var sides = root.GetProperty(field);
            foreach (var side in new[] { "friendly", "enemy" }) total += sides.GetProperty(side).GetInt32();
            // Only the sum of both sides must be above zero, as one side may drop or launch
            // nothing with a given seed.
            Assert.True(sides.GetProperty("friendly").GetInt32() + sides.GetProperty("enemy").GetInt32() > 0, $"no {field}");
        }
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void The_test_fields_armies_bring_flyers_bombers_and_hives_on_both_sides()
    {
        // The armies depend on the seed, so several are tried, and both sides must field each of
        // the four groups with each one.
        foreach (var seed in new[] { 1, 2, 7, 40 })
        {
            using var game = new TestGame(seed);
            game.Loop.Scenes.Register(SandboxScene.Name, new SandboxScene(seed).Build);
            game.LoadScene(SandboxScene.Name);
            foreach (var friendly in new[] { true, false })
            {
                var kinds = game.Units!.allUnits.Where(u => u.friendly == friendly).Select(u => u.unitType).ToHashSet();
                Assert.Contains(kinds, k => SandboxScene.Flyers.Contains(k));
                Assert.Contains(kinds, k => k is CustomUnit.MiniBomber or CustomUnit.MegaBomber);
                Assert.Contains(kinds, k => k is CustomUnit.SmartbugLauncher or CustomUnit.SiegeCaterpillar);
                Assert.Contains(kinds, k => SandboxScene.Fighters.Contains(k));
            }
            Assert.NotNull(UnitAir.Instance);
            // Units whose stats are not ground ones must already have an air record once the scene
            // is loaded, before any frame is run here.
            Assert.All(game.Units!.allUnits.Where(u => !u.baseStats.ground), u => Assert.NotNull(UnitAir.Instance!.FindAirUnit(u.unitObject)));
        }
    }
}
