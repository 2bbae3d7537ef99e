/*
 * Checks how units walk, keep to lanes and bounds, step around allies, charge and react to
 * touching an enemy. Many tests use dummies, which have no speed and no attacks, and set a speed,
 * a goal or side-step fields by hand to isolate one rule; the others spawn full units and let the
 * frame loop drive them. Movement, facing and the choice of a side-step spot are also called
 * directly on the registry. Conditions that may hold for just a few frames, such as isAvoiding,
 * are gathered inside the RunUntil callback, because reading them after the run could miss them.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>Walking, lanes, bounds, stepping around allies, charging, and touching enemies.</summary>
public class MovementTests
{
    [Fact]
    public void A_walker_keeps_its_lane_until_close_then_climbs_and_stops_at_its_goal()
    {
        using var f = new BattleFixture();
        var unit = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        // Dummy sets the speed to 0, so a test that wants it to walk has to give it one
        // afterwards.
        unit.baseStats.moveSpeed = 3f;
        unit.moveDestination = new Vector3(10f, 3f, 0f);
        var ys = new List<float>();
        // Reaching the goal clears moveDestination, which ends the loop; the 8 s limit keeps a
        // unit that never arrives from hanging the test.
        while (unit.moveDestination is not null && f.Loop.Time.time < 8f)
        {
            f.Registry.UpdateUnitMovement(unit);
            f.Frames(1);
            ys.Add(BattleFixture.Pos(unit).Y);
            // With the goal at x 10, the unit may not leave its lane at all up to x 5.8, hence the
            // exact comparison with 0.
            if (MathF.Abs(10f - BattleFixture.Pos(unit).X) >= 4.2f) Assert.Equal(0f, BattleFixture.Pos(unit).Y);
        }
        var p = BattleFixture.Pos(unit);
        Assert.Null(unit.moveDestination);
        Assert.InRange(p.X, 9.5f, 10.5f);
        Assert.InRange(p.Y, 2.7f, 3.3f);
        Assert.Equal(0f, unit.currentSpeed);
    }

    /// <summary>
    /// NaN marks the axis that a case does not check. The first two cases push against the right
    /// and left bounds, the last two against the upper and lower ones, with goals beyond what the
    /// field allows.
    /// </summary>
    [Theory]
    [InlineData(80f, 0f, 100f, 0f, 93f, float.NaN)]
    [InlineData(-15f, 0f, -100f, 0f, -23.5f, float.NaN)]
    [InlineData(0f, 5f, 0f, 10f, float.NaN, 6.33f)]
    [InlineData(0f, -3f, 0f, -10f, float.NaN, -5f)]
    public void Ground_units_stay_inside_the_field(float fromX, float fromY, float toX, float toY, float stopX, float stopY)
    {
        using var f = new BattleFixture();
        var unit = f.Dummy(CustomUnit.BladeMaggot, true, fromX, fromY);
        unit.baseStats.moveSpeed = 6f;
        for (var i = 0; i < 600; i++)
        {
            // Keep the goal just ahead in x, so a lane change (which needs the goal near) can happen.
            unit.moveDestination = new Vector3(float.IsNaN(stopY) ? toX : BattleFixture.Pos(unit).X + 1f, toY, 0f);
            f.Registry.UpdateUnitMovement(unit);
            f.Frames(1);
        }
        // The goal stays out of bounds to the end, so the unit must rest on the limit itself and
        // not merely somewhere inside it.
        if (!float.IsNaN(stopX)) Assert.Equal(stopX, BattleFixture.Pos(unit).X, 3);
        if (!float.IsNaN(stopY)) Assert.Equal(stopY, BattleFixture.Pos(unit).Y, 3);
    }

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(-5f, -1f)]
    [InlineData(0.05f, 1f)] // within 0.1: no flip
    public void A_unit_faces_where_it_goes(float aimOffset, float facing)
    {
        using var f = new BattleFixture();
        var unit = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        unit.moveDestination = new Vector3(aimOffset, 0f, 0f);
        f.Registry.UpdateUnitFacingDirection(unit);
        // Facing is kept in the sign of the x scale. Of the three cases, the one aiming at -5 is
        // the one that has to turn the unit round.
        Assert.Equal(facing, MathF.Sign(unit.unitObject.transform.localScale.X));
    }

    /// <summary>
    /// The diagonal steps follow the direction (1, 2), or (1, -2) when going down, at a length of
    /// about 1.697: 1.697 / √5 ≈ 0.759 in x and twice that in y. The straight step is 2 long.
    /// </summary>
    public static TheoryData<string, (float x, float y)[], float, float> AvoidSpots => new()
    {
        // case, allies (x, y) relative to a unit at (0, 0) walking right, expected step (x, y)
        { "nothing in the way: straight on", Array.Empty<(float, float)>(), 2f, 0f },
        { "ally ahead: up and forward", new[] { (3f, 0f) }, 0.7589466f, 1.5178932f },
        { "allies ahead and above: down and forward", new[] { (3f, 0f), (1f, 1.5f) }, 0.7589466f, -1.5178932f },
    };

    [Theory]
    [MemberData(nameof(AvoidSpots))]
    public void A_side_step_takes_the_free_spot_that_points_most_toward_the_goal(string name, (float x, float y)[] allies, float sx, float sy)
    {
        _ = name;
        using var f = new BattleFixture();
        var unit = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        foreach (var (x, y) in allies) f.Dummy(CustomUnit.BladeMaggot, true, x, y);
        // Calling the search directly skips the start of a real side step, so the point it begins
        // from and the goal it should lead to are filled in here.
        unit.avoidStartPosition = Vector3.Zero;
        unit.targetDestination = new Vector3(40f, 0f, 0f);
        unit.isHorizontalAvoid = false;
        // The unit's own box sits at its collider offset: compare spots, not boxes.
        var spot = f.Registry.FindSafeAvoidPoint(unit, new Vector3(0f, 2f, 0f), false);
        Assert.Equal(sx, spot.X, 3);
        Assert.Equal(sy, spot.Y, 3);
    }

    [Fact]
    public void With_every_spot_taken_the_unit_steps_a_little_along_its_first_direction()
    {
        using var f = new BattleFixture();
        var unit = f.Dummy(CustomUnit.Tank, true, 0f, 0f);
        // Tanks fill five columns and seven rows around the unit, leaving out its own place at (0,
        // 0), so that none of the candidate spots is free.
        for (var x = -4; x <= 4; x += 2)
            for (var y = -3; y <= 3; y++)
                if (x != 0 || y != 0) f.Dummy(CustomUnit.Tank, true, x, y);
        unit.avoidStartPosition = Vector3.Zero;
        unit.targetDestination = new Vector3(40f, 0f, 0f);
        var spot = f.Registry.FindSafeAvoidPoint(unit, new Vector3(0f, 2f, 0f), false);
        // The fallback keeps the direction passed in, straight up, but shortens it from 2 to 0.8.
        Assert.Equal(new Vector3(0f, 0.8f, 0f), spot);
    }

    [Fact]
    public void An_ally_standing_ahead_in_the_lane_is_walked_around_not_into()
    {
        using var f = new BattleFixture();
        var walker = f.Spawn(CustomUnit.BladeMaggot, true, 0f, 0f);
        var blocker = f.Dummy(CustomUnit.BladeMaggot, true, 3f, 0f);
        // The distant enemy gives the walker a reason to go right, past the blocker; its high
        // health keeps it standing throughout.
        f.Dummy(CustomUnit.Tank, false, 40f, 0f, health: 100000f);

        var avoided = false;
        var maxLaneChange = 0f;
        Assert.True(f.RunUntil(() =>
        {
            avoided |= walker.isAvoiding;
            maxLaneChange = MathF.Max(maxLaneChange, MathF.Abs(BattleFixture.Pos(walker).Y));
            return BattleFixture.Pos(walker).X > BattleFixture.Pos(blocker).X + 2f;
        }, 12f), "the walker never got past");
        Assert.True(avoided);
        // Getting past is not enough, since the walker could have pushed straight through; it must
        // also have left its lane by more than 0.5 on the way.
        Assert.True(maxLaneChange > 0.5f, $"it only moved {maxLaneChange} off its lane");
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Touching_allies_keep_replanning_their_side_step()
    {
        using var f = new BattleFixture();
        var a = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        var b = f.Dummy(CustomUnit.BladeMaggot, true, 1f, 0.2f);
        // Although a alone is given a goal, the contact must set both units stepping aside.
        a.moveDestination = new Vector3(30f, 0f, 0f);
        f.Frames(2);
        Assert.True(a.isAvoiding);
        Assert.True(b.isAvoiding);
        var firstStart = a.avoidStartTime;
        f.Frames(3);
        Assert.True(a.avoidStartTime > firstStart, "each physics step of the contact starts a fresh side step");
    }

    public static TheoryData<float, bool, float> ChargeCases => new()
    {
        // how far the runner starts behind the ally ahead, charging, expected speed
        { 25f, true, 4f * 1.7f },
        { 15f, false, 4f },
    };

    [Theory]
    [MemberData(nameof(ChargeCases))]
    public void A_runner_left_far_behind_charges_to_catch_up(float behind, bool charges, float speed)
    {
        using var f = new BattleFixture();
        var ahead = f.Dummy(CustomUnit.Tank, true, 0f, 3f);
        var runner = f.Spawn(CustomUnit.Skitterbug, true, -behind, -3f);
        f.Dummy(CustomUnit.Tank, false, 80f, -3f, health: 100000f);
        // Both cases need a unit that is able to charge, so that in the second it is the shorter
        // gap, 15 instead of 25, that keeps it from doing so.
        Assert.True(runner.CanCharge);

        // These frames let the runner get up to speed before its position is first taken;
        // measuring from the spawn would mix the start into the average.
        f.Frames(10);
        var x0 = BattleFixture.Pos(runner).X;
        f.Frames(30);
        // Thirty frames at 60 a second last 0.5 s, so a charging runner at 6.8 covers about 3.4 in
        // that time.
        var measured = (BattleFixture.Pos(runner).X - x0) / 0.5f;
        Assert.Equal(charges, runner.Charge);
        Assert.InRange(measured, speed * 0.95f, speed * 1.05f);
        _ = ahead;
    }

    [Theory]
    [InlineData(CustomUnit.BladeMaggot, CustomUnit.BladeMaggot)]
    [InlineData(CustomUnit.Tank, CustomUnit.Stinger)]
    public void Touching_enemies_start_melee_at_once_even_beyond_reach(CustomUnit mine, CustomUnit theirs)
    {
        using var f = new BattleFixture();
        // Out of reach of each other (reach cut to 0.5), but the boxes overlap once the enemy faces left.
        var a = f.Spawn(mine, true, 0f, 0f, attacks: at => at.range = 0.5f);
        var b = f.Spawn(theirs, false, 1.8f, mine == CustomUnit.Tank ? 0.6f : 0f, attacks: at => at.range = 0.5f);
        f.Frames(2);
        Assert.True(a.isCollision);
        Assert.True(b.isCollision);
        // The first strike may already have landed within the two frames, so a recorded hit counts
        // as well as a swing in progress.
        Assert.True(a.isAttacking || f.From(a).Any());
        Assert.Equal(b.unitObject, a.currentTarget);
        Assert.Equal(a.unitObject, b.currentTarget);
        // The strikes must land although the units stand 1.8 or more apart with a range of 0.5:
        // the touch decides here, not the reach.
        Assert.True(f.RunUntil(() => f.From(a).Any() && f.From(b).Any(), 3f), "the touching strikes did not land");
    }
}

/// <summary>Side steps over time: enemies never make one, a stuck one is given up.</summary>
public class AvoidanceTimingTests
{
    [Fact]
    public void An_enemy_standing_ahead_is_fought_not_stepped_around()
    {
        using var f = new BattleFixture();
        var walker = f.Spawn(CustomUnit.Spitter, true, 0f, 0f);
        f.Dummy(CustomUnit.Tank, false, 3f, 0f, health: 100000f);
        var avoided = false;
        // The callback returns false on purpose, so the run lasts the full 2 s while isAvoiding is
        // sampled.
        f.RunUntil(() => { avoided |= walker.isAvoiding; return false; }, 2f);
        Assert.False(avoided);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_side_step_older_than_two_seconds_is_given_up(bool goalTaken)
    {
        using var f = new BattleFixture();
        var unit = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        var goal = new Vector3(40f, 0f, 0f);
        // An ally standing on the goal makes it unavailable, which forces the unit to look for
        // another spot when it gives up the step.
        if (goalTaken) f.Dummy(CustomUnit.BladeMaggot, true, 40f, 0f);
        f.Frames(1);
        unit.isAvoiding = true;
        unit.avoidStartPosition = new Vector3(-1.17f, -1.26f, 0f);
        // Dating the start 2.1 s back puts the step just past its two-second limit, so a single
        // frame is enough to see it given up.
        unit.avoidStartTime = f.Loop.Time.time - 2.1f;
        unit.targetDestination = goal;
        unit.moveDestination = new Vector3(0f, 3f, 0f);
        f.Frames(1);
        // The flag is cleared in both cases, even where a new spot and start time are set because
        // the goal is taken.
        Assert.False(unit.isAvoiding);
        if (!goalTaken)
        {
            Assert.Equal(goal, unit.moveDestination);
        }
        else
        {
            // A fresh spot next to where the step began, and a fresh start time.
            Assert.NotEqual(goal, unit.moveDestination);
            Assert.True(Vector3.Distance(unit.avoidStartPosition, unit.moveDestination!.Value) <= 2.6f);
            Assert.True(f.Loop.Time.time - unit.avoidStartTime < 0.05f);
        }
    }

    [Fact]
    public void A_walker_closing_in_climbs_at_the_lane_speed_and_slows_along_the_field()
    {
        using var f = new BattleFixture();
        var unit = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        unit.baseStats.moveSpeed = 3f;
        // Starting at full speed leaves no acceleration along x to distort the step measured
        // below.
        unit.currentSpeed = 3f;
        // The goal is 3 away in x, close enough for the unit to begin climbing at once instead of
        // keeping its lane.
        unit.moveDestination = new Vector3(3f, 3f, 0f);
        // The frame walk moves it: the lane force ramps to its top within two frames (1.8 / 75 s).
        f.Frames(2);
        Assert.Equal(1.8f, unit.currentVerticalForce);
        var before = BattleFixture.Pos(unit);
        f.Frames(1);
        // One frame is measured after the lane speed has reached its top: 1.8 / 60 = 0.03 up, and
        // 3 × 0.82 / 60 = 0.041 along the field, where the climb slows the walk to 82 %.
        var step = BattleFixture.Pos(unit) - before;
        var dt = 1f / 60f;
        Assert.Equal(1.8f * dt, step.Y, 4);
        Assert.Equal(3f * 0.82f * dt, step.X, 4);
    }
}
