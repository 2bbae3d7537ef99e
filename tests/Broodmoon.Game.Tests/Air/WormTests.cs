/*
 * Puts a worm on a test field and follows it through sleep, waking, changes of side and shooting,
 * judging each by the worm's own fields, the animator's state name, the digit sprites and the bees
 * in the scene. Each test builds and disposes its own fixture: a bare air field in all but the
 * last, which loads the battle scene with its opening glide. The tests move time with Frames, Run
 * and RunUntil; RunUntil tells whether its condition came true within the seconds allowed, so most
 * waits are asserted. Steps that set a field are followed by a frame, because the worm's display
 * only catches up when the loop runs.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using Broodmoon.Game.Tests.Support;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Air;

/// <summary>The worm in the middle of the field: its sleep and countdown, its waking, its change of sides and its bees at the other queen.</summary>
public class WormTests
{
    private static string State(WormController worm) => worm.wormAnimator!.CurrentStateName ?? "";

    /// <summary>
    /// The object HatchedEgg holds as its own SmartBug carries the same component, so the type
    /// search finds it too. Without the filter, a wait for the first bee could end before the worm
    /// had shot.
    /// </summary>
    private static SmartBug[] Bees(AirFixture a) =>
        a.Loop.Scenes.FindObjectsOfType<SmartBug>().Where(b => b.sceneObject != HatchedEgg.Instance!.SmartBug).ToArray();

    /// <summary>Where the inked part of a shown digit lies along the field (its faint glow left out).</summary>
    private static (float left, float right) Inked(SpriteRenderer digit)
    {
        var sprite = digit.sprite!;
        var tex = sprite.texture;
        // First and last are columns of the texture, not of the sprite, since the sprite may be a
        // cut-out of a larger sheet.
        int? first = null, last = null;
        for (var x = (int)sprite.rect.x; x < (int)sprite.rect.xMax; x++)
            for (var y = (int)sprite.rect.y; y < (int)sprite.rect.yMax; y++)
            {
                // A pixel under 0.6 alpha counts as glow. One strong pixel is enough to mark a
                // column as inked, and the break then skips the rest of it.
                if (tex.GetPixel(x, y).a < 0.6f) continue;
                first ??= x;
                last = x;
                break;
            }
        // Turns a texture column into a field position: take off the sprite's corner and its
        // pivot, divide by pixels per unit, then scale. With a corner at 100, a pivot of 16, 32
        // pixels per unit and scale 1, column 132 lies (132 - 100 - 16) / 32 = 0.5 to the right of
        // the digit.
        float World(int x) => digit.transform.position.X + (x - sprite.rect.x - sprite.pivot.X) / sprite.pixelsPerUnit * digit.transform.lossyScale.X;
        // The added 1 gives the right edge of the last inked column instead of its left. A digit
        // with no ink leaves first null and throws here.
        var (a, b) = (World(first!.Value), World(last!.Value + 1));
        // A negative scale mirrors the digit and swaps its edges, so they are put back in order.
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    [Fact]
    public void The_countdowns_two_digits_stand_apart_and_read_as_two()
    {
        using var a = new AirFixture();
        var worm = AirScenery.PlaceWorm(a.Loop, new Vector3(10f, 0f, 0f));
        a.Frames(1);
        // 58: the two widest figures side by side.
        worm.remainingSleepTime = 58.5f;
        // The half second in 58.5 keeps the display at 58 although this frame takes a little off
        // it.
        a.Frames(1);
        Assert.Same(worm.numberSprites[5], worm.tensPlaceImage!.sprite);
        Assert.Same(worm.numberSprites[8], worm.onesPlaceImage!.sprite);
        var tens = Inked(worm.tensPlaceImage);
        var ones = Inked(worm.onesPlaceImage);
        Assert.True(tens.right + 0.1f < ones.left, $"the tens figure reaches {tens.right}, the ones figure starts at {ones.left}");
        // Still together over the worm: the gap is no wider than a figure.
        Assert.True(ones.left - tens.right < tens.right - tens.left);
    }

    [Fact]
    public void The_worm_woken_by_a_hit_joins_the_hitter_and_its_bees_sting_the_other_queen_until_the_other_side_wins_it_back()
    {
        using var a = new AirFixture();
        var ours = a.Queen(true, -30f);
        var theirs = a.Queen(false, 40f);
        var worm = AirScenery.PlaceWorm(a.Loop, new Vector3(10f, 0f, 0f));
        a.Frames(1);
        Assert.Equal(WormState.Sleeping, worm.currentState);
        Assert.Equal("WormSleep", State(worm));
        Assert.True(worm.tensPlaceImage!.sceneObject.activeInHierarchy);
        Assert.False(worm.friendly);
        // Read before any bee flies, so that the stings can be measured against it further down.
        var full = theirs.currentHealth;

        // A player's fighter walks up to the sleeping worm and strikes it.
        var maggot = a.Spawn(CustomUnit.BladeMaggot, true, 4f, 0f);
        // The maggot starts six units short of the worm and has to walk up and strike on its own;
        // five seconds cover both.
        Assert.True(a.RunUntil(() => worm.currentState != WormState.Sleeping, 5f), "the hit did not wake it");
        Assert.Equal(WormState.Change, worm.currentState);
        Assert.True(worm.friendly);
        Assert.Equal("WormEChange", State(worm));
        // The hit cuts the sleep short: the rest of the minute is dropped at once and both digits
        // are hidden.
        Assert.Equal(0f, worm.remainingSleepTime);
        Assert.False(worm.tensPlaceImage.sceneObject.activeInHierarchy);
        Assert.False(worm.onesPlaceImage!.sceneObject.activeInHierarchy);
        // It has no health to lose, and nobody of its side goes for it any more.
        Assert.DoesNotContain(a.F.Numbers, n => n.Defender == worm.sceneObject);
        a.Frames(1);
        Assert.NotEqual(worm.sceneObject, maggot.currentTarget);
        // Its work done, the fighter leaves the queens to the worm.
        maggot.state.currentHealth = 0f;

        // The change ends; the first bee comes a whole interval later.
        Assert.True(a.RunUntil(() => worm.currentState == WormState.Idle, 3f));
        // The E in the state names changes meaning: turning to the player plays WormEChange and
        // then rests in Worm, while an enemy worm rests in WormE and is reached through
        // WormChange.
        Assert.Equal("Worm", State(worm));
        var readyAt = a.Now;
        Assert.True(a.RunUntil(() => Bees(a).Length > 0, 7f), "no bee");
        // Counted from the first idle frame: five seconds of interval, with 0.6 s on top for the
        // bee to appear.
        Assert.InRange(a.Now - readyAt, 5f, 5.6f);
        var bee = Bees(a)[0];
        Assert.Null(bee.ownerUnit);
        Assert.True(bee.useParabolaLaunch);
        Assert.True(bee.isFriendly);
        Assert.Same(theirs.transform, bee.target);
        // The worm lies at 10 and the enemy queen at 40, so a bee spat towards her starts at a
        // larger X.
        Assert.True(bee.transform.position.X > worm.transform.position.X, "it spat away from the queen it aims at");

        // Ten a sting, twice, on the queen it was aimed at.
        Assert.True(a.RunUntil(() => !bee.Exists(), 14f), "the bee never finished");
        Assert.Equal(full - 20f, theirs.currentHealth);
        Assert.Equal(2, a.F.Numbers.Count(n => n.Defender == theirs.sceneObject && n.Number == 10));

        // An enemy blow wins it back: it turns, and shoots at the player's queen instead.
        var spitter = a.Dummy(CustomUnit.Spitter, false, 13f, 0f);
        spitter.attacks = UnitConfigManager.GetConfig(CustomUnit.Spitter)!.GetAttacks();
        spitter.currentTarget = worm.sceneObject;
        // The blow is dealt directly through the registry with the spitter's configured attacks,
        // so the test need not wait for the dummy to strike.
        a.Registry.ApplyDamage(spitter, null, spitter.attacks);
        Assert.False(worm.friendly);
        Assert.Equal("WormChange", State(worm));
        // Bees are picked by their target, so one aimed at the enemy queen cannot satisfy the
        // wait.
        Assert.True(a.RunUntil(() => Bees(a).Any(b => b.target == ours.transform), 8f), "it did not turn on the player's queen");
        Assert.False(Bees(a).First(b => b.target == ours.transform).isFriendly);
        Assert.Empty(a.Errors);
    }

    /// <summary>
    /// Seconds are cut off, not rounded: 59.9 less one frame shows 59, not 60. Under ten the tens
    /// place shows a 0 figure instead of going blank.
    /// </summary>
    [Theory]
    [InlineData(60.5f, 6, 0)]
    [InlineData(59.9f, 5, 9)]
    [InlineData(9.5f, 0, 9)]
    public void The_countdown_shows_the_whole_seconds_left_in_two_digits(float sleep, int tens, int ones)
    {
        using var a = new AirFixture();
        var worm = AirScenery.PlaceWorm(a.Loop, new Vector3(10f, 0f, 0f));
        // The total is set before the first frame, as the countdown takes its start from it; the
        // digits after that frame prove it was used.
        worm.totalSleepTime = sleep;
        a.Frames(1);
        Assert.Same(worm.numberSprites[tens], worm.tensPlaceImage!.sprite);
        Assert.Same(worm.numberSprites[ones], worm.onesPlaceImage!.sprite);
        Assert.All(worm.numberSprites, s => Assert.NotNull(s));
    }

    [Fact]
    public void Left_alone_the_worm_sleeps_its_minute_wakes_and_shoots_for_the_enemy_every_five_seconds_or_eight_with_the_eb_organ()
    {
        using var a = new AirFixture();
        a.Queen(true, -30f);
        a.Queen(false, 40f);
        var worm = AirScenery.PlaceWorm(a.Loop, new Vector3(10f, 0f, 0f));
        a.Run(59.5f);
        Assert.Equal(WormState.Sleeping, worm.currentState);
        Assert.True(a.RunUntil(() => worm.currentState == WormState.WakingUp, 1f));
        // Still asleep at 59.5 s and awake at 60 s, with 0.05 s allowed for the frames around the
        // mark.
        Assert.InRange(a.Now, 60f, 60.05f);
        Assert.Equal("WormAwake", State(worm));
        Assert.False(worm.tensPlaceImage!.sceneObject.activeInHierarchy);
        Assert.True(a.RunUntil(() => worm.currentState == WormState.Idle, 3f));
        Assert.Equal("WormE", State(worm));

        var shots = new List<float>();
        // A shot is counted on the frame its animation begins, since the state lasts for many
        // frames. The flag is kept between the two counts, so the shot still playing when the
        // first count ends is not taken as the first of the second.
        var wasShooting = false;
        a.RunUntil(() =>
        {
            var shooting = State(worm) == "WormEShoot";
            if (shooting && !wasShooting) shots.Add(a.Now);
            wasShooting = shooting;
            return shots.Count == 3;
        }, 20f);
        Assert.Equal(3, shots.Count);
        // The gap between the later two shots is measured, so time that ran before counting began
        // plays no part. The same holds below, where an interval may already be under way when the
        // organ is switched on.
        Assert.Equal(5f, shots[2] - shots[1], 1);

        a.Registry.EB = true;
        shots.Clear();
        a.RunUntil(() =>
        {
            var shooting = State(worm) == "WormEShoot";
            if (shooting && !wasShooting) shots.Add(a.Now);
            wasShooting = shooting;
            return shots.Count == 3;
        }, 30f);
        Assert.Equal(8f, shots[2] - shots[1], 1);
    }

    [Fact]
    public void The_bio_nuke_turns_the_worm_to_the_player_even_when_it_is_already_and_replays_the_change()
    {
        using var a = new AirFixture();
        var worm = AirScenery.PlaceWorm(a.Loop, new Vector3(10f, 0f, 0f));
        a.Frames(1);
        worm.ChangeFriend(true);
        Assert.True(a.RunUntil(() => worm.currentState == WormState.Idle, 3f));
        a.Run(2f);
        // Proves the launch timer had run on, so that the zero after the second call shows a real
        // reset.
        Assert.True(worm.launchTimer > 1.5f);
        worm.ChangeFriend(true);
        Assert.Equal(WormState.Change, worm.currentState);
        Assert.Equal("WormEChange", State(worm));
        // The worm is already friendly, yet the animation starts from its beginning and the wait
        // for the next bee starts over.
        Assert.Equal(0f, worm.wormAnimator!.StateTime);
        Assert.Equal(0f, worm.launchTimer);
        Assert.True(worm.friendly);
    }

    [Fact]
    public void In_the_battle_the_worm_sleeps_in_the_middle_of_the_field_and_its_minute_waits_for_the_opening_glide()
    {
        using var f = BattleFixture.Scene(playOpening: true);
        var worm = f.Loop.Scenes.FindObjectOfType<WormController>()!;
        Assert.NotNull(worm);
        var registry = f.Registry;
        Assert.Equal((registry.MinX + registry.MaxX) / 2f, worm.transform.position.X, 1);
        Assert.True(f.RunUntil(() => CameraEntryMovement.isMoving, 3f), "the battle opens without its glide");
        // Taken once the glide is moving, so the comparison below covers only the glide itself.
        var left = worm.remainingSleepTime;
        var glide = f.Loop.Time.time;
        Assert.True(f.RunUntil(() => !CameraEntryMovement.isMoving, 20f));
        // A glide of a few frames would let the next check pass even if the countdown ran, so it
        // must last over a second.
        Assert.True(f.Loop.Time.time - glide > 1f);
        Assert.Equal(left, worm.remainingSleepTime, 1);
        f.Run(2f);
        // After the glide the countdown runs at normal speed: two seconds of play take two seconds
        // off it.
        Assert.Equal(left - 2f, worm.remainingSleepTime, 1);
    }
}
