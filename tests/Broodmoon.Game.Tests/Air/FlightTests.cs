using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.World;
using Broodmoon.Game.Tests.Support;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Air;

/// <summary>A flyer's life in the air: the climb, the hover over its shadow, the carrier's hatching, the fall when it is shot down.</summary>
public class FlightTests
{
    [Theory]
    [InlineData(0f, false, 0.5f)]
    [InlineData(0f, true, 0.8f)]
    [InlineData(7.853982f, false, 2f)] // the crest of the swell: 0.2 x = π/2
    [InlineData(-7.853982f, true, -0.7f)] // the trough, climbing
    public void The_ground_line_rolls_along_the_field_and_lies_higher_under_a_climber(float x, bool upward, float y)
    {
        Assert.Equal(y, UnitAir.GetGroundHeightAt(x, upward), 4);
    }

    [Theory]
    [InlineData(CustomUnit.Zapper)]
    [InlineData(CustomUnit.StromSquid)]
    [InlineData(CustomUnit.MegaBomber)]
    public void A_hatched_flyer_climbs_off_the_ground_then_hovers_at_cruise_height_over_its_shadow(CustomUnit kind)
    {
        using var a = new AirFixture();
        var flyer = a.Spawn(kind, true, 0f, 1f, s => s.moveSpeed = 0f);
        var record = a.Record(flyer);
        var air = UnitConfigManager.GetAirUnitConfig(kind)!.GetAirStats();
        var box = flyer.unitObject.GetComponent<BoxCollider2D>()!;
        Assert.True(record.shadow.Exists());
        Assert.False(box.enabled);

        // The climb: it rises the whole time and cannot be touched until it is up.
        var last = 0f;
        a.Frames(1);
        while (record.isAscending)
        {
            Assert.True(record.currentHeight >= last, "it sank while climbing");
            Assert.False(box.enabled);
            last = record.currentHeight;
            a.Frames(1);
            Assert.True(a.Now < air.ascentDuration + 0.1f, "the climb overran");
        }
        Assert.True(box.enabled, "a flyer up in the air can be hit");
        Assert.InRange(a.Now, air.ascentDuration - 0.05f, air.ascentDuration + 0.05f);

        // The hover: its own height around cruise height, never near the ground, always above its shadow.
        var band = a.Air.targetHeight + record.randomYOffset;
        for (var i = 0; i < 600; i++)
        {
            a.Frames(1);
            var body = flyer.unitObject.transform.position;
            var shadow = AirFixture.Shadow(record);
            Assert.Equal(shadow.X, body.X, 3);
            Assert.InRange(body.Y - shadow.Y, band - air.heightOscillation - 0.05f, band + air.heightOscillation + 0.05f);
        }
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_sky_queen_hatches_a_zapper_after_five_seconds_and_one_every_eight_after_each_at_her_height()
    {
        using var a = new AirFixture();
        var queen = a.Spawn(CustomUnit.SkyQueen, true, 0f, 0f, s => s.moveSpeed = 0f);
        var queenRecord = a.Record(queen);
        UnitData[] Children() => a.Registry.allUnits.Where(u => u.unitType == CustomUnit.Zapper).ToArray();

        Assert.True(a.RunUntil(() => Children().Length == 1, 6f), "no zapper in six seconds");
        var first = a.Now;
        Assert.InRange(first, 5f - 0.02f, 5f + 0.02f);
        var child = Children()[0];
        var born = a.Record(child);
        // Born in the air: no climb, at full height, right under its mother, and hittable at once.
        Assert.False(born.isAscending);
        Assert.Equal(a.Air.targetHeight, born.currentHeight);
        Assert.Equal(AirFixture.Shadow(queenRecord), AirFixture.Shadow(born));
        Assert.True(child.unitObject.GetComponent<BoxCollider2D>()!.enabled);
        Assert.True(child.friendly);
        Assert.Equal("SQLabor", queen.unitObject.GetComponent<Animator>()!.CurrentStateName);
        a.Frames(1);
        Assert.InRange(child.unitObject.transform.position.Y - AirFixture.Shadow(born).Y, a.Air.targetHeight - 1f, a.Air.targetHeight + 1f);

        Assert.True(a.RunUntil(() => Children().Length == 2, 9f), "no second zapper");
        Assert.InRange(a.Now - first, 8f - 0.02f, 8f + 0.02f);
    }

    public static TheoryData<string> FallCases => new() { "on the field", "off the back edge", "off the front edge" };

    [Theory]
    [MemberData(nameof(FallCases))]
    public void A_shot_down_flyer_slides_on_the_way_it_flew_falls_and_lies_there_dead(string where)
    {
        using var a = new AirFixture(battle: true);
        a.Frames(1);
        var stains = a.Blood!.stampsDrawn;
        var lane = where switch { "off the back edge" => 6.1f, "off the front edge" => -4.8f, _ => 0f };
        var zapper = a.Spawn(CustomUnit.Zapper, true, 0f, lane);
        var record = a.Record(zapper);
        a.Airborne(zapper);
        // Flying at full speed toward a goal far off, along the field or across the lanes.
        var goal = where switch
        {
            "off the back edge" => new Vector3(0.5f, 40f, 0f),
            "off the front edge" => new Vector3(0.5f, -40f, 0f),
            _ => new Vector3(60f, lane, 0f),
        };
        zapper.moveDestination = goal;
        record.shadowMoveTarget = goal;
        record.ShadowMoveSpeed = zapper.baseStats.moveSpeed;
        var diedAt = AirFixture.Shadow(record);
        zapper.state.currentHealth = 0f;
        a.Frames(1);

        Assert.Equal(AirDeathState.Falling, record.deathState);
        Assert.False(zapper.state.isAlive);
        Assert.True(record.isDeathMoving);
        Assert.Contains(zapper, a.Registry.allUnits);
        Assert.Equal("ZPDOWN", zapper.unitObject.GetComponent<Animator>()!.CurrentStateName);
        var shadow = record.shadow!;
        var body = zapper.unitObject;

        var slid = 0f;
        var lastHeight = record.currentHeight;
        var wasOff = false;
        Assert.True(a.RunUntil(() =>
        {
            // Its height over its shadow only falls (the frame it leaves the field it is measured from a new shadow).
            Assert.True(record.currentHeight <= lastHeight + 1e-4f || record.CannotSorting != wasOff, "a falling flyer rose");
            lastHeight = record.currentHeight;
            wasOff = record.CannotSorting;
            if (shadow.Exists()) slid = MathF.Max(slid, Vector3.Distance(shadow.transform.position, diedAt));
            return !a.Registry.allUnits.Contains(zapper);
        }, 6f), "it never landed");

        // Landed: the flyer is gone from both lists, its shadow with it; the body lies as a corpse.
        Assert.Null(a.Air.FindAirUnit(body));
        Assert.False(shadow.Exists());
        Assert.True(body.Exists());
        Assert.Equal("ZPDie", body.GetComponent<Animator>()!.CurrentStateName);
        if (where == "on the field")
        {
            // 4 a second slowing by 2 a second: it slides almost 4 before it stops.
            Assert.InRange(slid, 3.5f, 4.1f);
            Assert.Equal(body.transform.position.Y, diedAt.Y, 3);
            Assert.False(record.CannotSorting);
            Assert.Equal(stains + 1, a.Blood.stampsDrawn);
            // Its stain lies under it as a ground unit's would: below its picture's lowest edge, not its middle.
            var picture = body.GetComponent<SpriteRenderer>()!.bounds;
            Assert.Equal(body.transform.position.X, a.Blood.lastStainAt.X, 3);
            Assert.Equal(picture.yMin, a.Blood.lastStainAt.Y, 2);
        }
        else
        {
            // Past an edge it falls out of the battle's depth order and stains nothing.
            Assert.True(record.CannotSorting);
            var group = body.GetComponent<SortingGroup>()!;
            Assert.Equal(-100, group.sortingOrder);
            Assert.Null(body.transform.parent);
            Assert.Equal(stains, a.Blood.stampsDrawn);
            Assert.Equal(where == "off the back edge" ? a.Registry.MinY : -16f, body.transform.position.Y, 3);
        }
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_flyer_chasing_a_flyer_keeps_to_its_own_lane_instead_of_climbing_to_the_back_of_the_field()
    {
        using var a = new AirFixture();
        var hunter = a.Spawn(CustomUnit.Zapper, true, 0f, -3f);
        var prey = a.Spawn(CustomUnit.StromSquid, false, 60f, -3f, s => s.moveSpeed = 0f, at => at.baseDamage = 0f);
        for (var i = 0; i < 60 * 8; i++)
        {
            a.Frames(1);
            if (hunter.currentTarget != prey.unitObject) continue;
            // Its goal lies in its own lane, not up where its body flies.
            var lane = AirFixture.Shadow(a.Record(hunter)).Y;
            Assert.Equal(lane, hunter.moveDestination!.Value.Y, 3);
            Assert.InRange(lane, -3.01f, -2.99f);
        }
        Assert.Same(prey.unitObject, hunter.currentTarget);
    }

    [Fact]
    public void A_flyer_that_reaches_its_goal_drifts_about_near_it_inside_the_field()
    {
        using var a = new AirFixture();
        var zapper = a.Spawn(CustomUnit.Zapper, true, 0f, 0f);
        var record = a.Record(zapper);
        // What it flies to: an enemy standing in a back lane, which it zaps from above.
        var tank = a.Dummy(CustomUnit.Tank, false, 3f, 3f, health: 100000f);
        a.Airborne(zapper);
        var seen = new HashSet<(int, int)>();
        for (var i = 0; i < 60 * 20; i++)
        {
            a.Frames(1);
            var goal = tank.unitObject.transform.position;
            Assert.Equal(goal, zapper.moveDestination);
            var s = AirFixture.Shadow(record);
            Assert.InRange(s.Y, a.Air.groundMinY, a.Air.groundMaxY);
            if (record.isWandering)
            {
                var d = Vector2.Distance(new Vector2(s.X, s.Y), new Vector2(goal.X, goal.Y));
                Assert.True(d <= zapper.attacks!.range + 0.1f, $"it wandered off to {d}");
                seen.Add(((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y)));
            }
        }
        Assert.True(record.isWandering);
        Assert.True(seen.Count >= 4, "it hung still instead of drifting");
    }

    [Fact]
    public void Flying_a_crowd_of_flyers_and_bees_takes_no_memory_frame_after_frame()
    {
        using var a = new AirFixture();
        var kinds = new[] { CustomUnit.Zapper, CustomUnit.StromSquid, CustomUnit.SkyQueen, CustomUnit.MagneticWasp, CustomUnit.MiniBomber, CustomUnit.MegaBomber };
        for (var i = 0; i < 60; i++) a.Spawn(kinds[i % kinds.Length], true, -20f + i * 0.7f, -4f + i % 9);
        // The enemy's bombers hover (they flap as they climb, under the enemy's names of their states).
        for (var i = 0; i < 6; i++)
            a.Spawn(i % 2 == 0 ? CustomUnit.MiniBomber : CustomUnit.MegaBomber, false, 60f, -4f + i, s => { s.moveSpeed = 0f; s.maxHealth = 1e6f; });
        // Siege hives reach twenty away: their bees have a long cruise ahead of them.
        for (var i = 0; i < 8; i++) a.Spawn(CustomUnit.SiegeCaterpillar, true, 10f, -4f + i, s => s.moveSpeed = 0f);
        a.Dummy(CustomUnit.Tank, false, 30f, 0f, health: 1e6f);
        // Bees on their cruise, far from a swoop and from old age for the next second
        // (changes of state start sounds and animations; cruising must cost nothing).
        SmartBug[] Cruising() => a.Loop.Scenes.FindObjectsOfType<SmartBug>()
            .Where(b => b.enabled && b.currentState == SmartBugState.Moving && b.stateTimer < 7f && b.target.Exists() && MathF.Abs(b.target.position.X - b.transform.position.X) > 12f)
            .ToArray();
        a.Run(6f); // up in the air, bombers on their runs
        Assert.True(a.RunUntil(() => Cruising().Length > 0, 12f), "no bees on their way");
        var bees = Cruising();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) a.Air.Update();
        var flying = GC.GetAllocatedBytesForCurrentThread() - before;

        foreach (var bee in bees) bee.buzzSoundClips.Clear();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
            foreach (var bee in bees) bee.Update();
        Assert.Equal((0L, 0L), (flying, GC.GetAllocatedBytesForCurrentThread() - before));
    }
}
