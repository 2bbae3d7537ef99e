/*
 * Checks three small visual effects by stepping a test game and reading what is shown: the alpha
 * of a full flash, the colour of a flickering object and the end points of a line. The flash tests
 * follow one timeline of 0.5 s in, 1 s held and 0.5 s out, including a restart and a stop by a
 * menu. The flicker and line tests build their own objects and look at them after single frames or
 * short runs.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Interface;
using Broodmoon.Game.World;
using Broodmoon.Game.Scenes;

namespace Broodmoon.Game.Tests.Feedback;

/// <summary>The white flash, the colour flicker and the fixed line.</summary>
public class SmallEffectsTests
{
    /// <summary>
    /// The tests read targetImage without setting it: the effect gets it for itself, from the Image
    /// placed on the same object beforehand.
    /// </summary>
    private static ImageFlashEffect Flash(TestGame game)
    {
        var canvas = Ui.Canvas(game.Loop, "FlashCanvas", 50);
        var image = new SceneObject("Flash", game.Loop, canvas.transform).AddComponent<Image>();
        return image.sceneObject.AddComponent<ImageFlashEffect>();
    }

    [Fact]
    public void A_flash_comes_up_in_half_a_second_holds_a_second_and_goes_in_half_a_second()
    {
        using var game = TestGame.Field();
        var flash = Flash(game);
        Assert.Equal(0f, flash.Alpha);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), flash.targetImage!.color);
        flash.StartFlash();
        game.RunSeconds(0.25f);
        // A quarter second is half of the fade-in, so alpha should be near 0.5; the range absorbs
        // the rounding of time to whole frames.
        Assert.InRange(flash.Alpha, 0.45f, 0.55f);
        game.RunSeconds(0.3f);
        Assert.Equal(1f, flash.Alpha);
        game.RunSeconds(0.9f);
        // 1.45 s have passed, just before the hold ends at 1.5 s.
        Assert.Equal(1f, flash.Alpha);
        game.RunSeconds(0.35f);
        // At 1.8 s the fade-out is 0.3 s old, which puts alpha near 0.4.
        Assert.InRange(flash.Alpha, 0.35f, 0.8f);
        game.RunSeconds(0.3f);
        Assert.Equal(0f, flash.Alpha);
        // A cleared routine shows that the flash has really ended and is not merely transparent.
        Assert.Null(flash.flashRoutine);
    }

    [Fact]
    public void A_flash_asked_for_again_starts_over_from_the_fade_in()
    {
        using var game = TestGame.Field();
        var flash = Flash(game);
        flash.StartFlash();
        game.RunSeconds(1.8f);
        Assert.True(flash.Alpha < 0.7f, "not fading out yet");
        flash.StartFlash();
        game.RunFrames(1);
        // Alpha was about 0.4 when the second flash was asked for. It has to drop to nearly zero,
        // not climb on from where it was.
        Assert.InRange(flash.Alpha, 0f, 0.1f);
        game.RunSeconds(0.6f);
        Assert.Equal(1f, flash.Alpha);
        // The new flash is now about 1.4 s old and still in its hold. The first one would have
        // ended 0.2 s after the restart.
        game.RunSeconds(0.8f);
        Assert.Equal(1f, flash.Alpha); // the old flash's end does not cut the new one short
    }

    [Theory]
    [InlineData(Key.Escape)] // the pause menu
    [InlineData(Key.Tab)] // the battle report
    public void A_flash_under_way_when_a_menu_stops_the_battle_hides_under_it_and_ends_once_the_battle_goes_on(Key menu)
    {
        using var game = TestGame.WithScene(LevelScene.Name);
        game.RunFrames(2);
        var flash = game.FindObjectOfType<ImageFlashEffect>()!;
        flash.StartFlash();
        // 0.7 s is inside the hold, so the flash is at full strength when the menu opens and any
        // leak over the menu would be plain.
        game.RunSeconds(0.7f);
        Assert.True(flash.Showing);
        Assert.Equal(1f, flash.Alpha);

        game.TapKey(menu).RunFrames(3);
        Assert.Equal(0f, game.Time.timeScale);
        // Five real seconds in the menu: long past the flash's end, yet the menu is never whited out.
        for (var i = 0; i < 300; i++)
        {
            game.RunFrames(1);
            Assert.False(flash.Showing, $"the flash shows over the menu after {i} frames");
        }

        game.TapKey(menu).RunFrames(3);
        Assert.True(game.Time.timeScale > 0f);
        Assert.True(flash.Showing, "the battle's flash goes on where it stopped");
        // The flash was stopped at about 0.7 s of its 2 s, so some 1.3 s remain and 1.6 s are
        // enough to finish it.
        game.RunSeconds(1.6f);
        Assert.Equal(0f, flash.Alpha);
        Assert.False(flash.Showing);
    }

    [Fact]
    public void A_flicker_shows_its_colour_three_times_in_a_second_of_fifths_and_ends_on_its_own_colour()
    {
        using var game = TestGame.Field();
        var caller = new SceneObject("Caller", game.Loop).AddComponent<ShakeSth>();
        var target = new SceneObject("Blinker", game.Loop).AddComponent<SpriteRenderer>();
        var own = new Color(0.2f, 0.4f, 0.6f, 1f);
        target.color = own;
        var flicker = new Color(1f, 1f, 0f, 1f);
        // One second in steps of 0.2 s makes five intervals: flicker, own, flicker, own, flicker.
        // That gives three showings.
        Assert.NotNull(ColorFlicker.FlickerColorIndependent(caller, target.sceneObject, flicker, 1f, 0.2f));
        var shown = new List<bool>();
        // Eighty frames run past the sixty that the second takes, so the return to the object's
        // own colour is recorded too.
        for (var i = 0; i < 80; i++)
        {
            game.RunFrames(1);
            shown.Add(target.color == flicker);
        }
        // Counts the changes from not shown to shown between neighbouring frames. A flicker
        // already visible in the first frame has no frame before it and is added by hand.
        var runs = shown.Zip(shown.Skip(1)).Count(p => !p.First && p.Second) + (shown[0] ? 1 : 0);
        Assert.Equal(3, runs);
        Assert.Equal(own, target.color);
        // Each showing lasts about one interval.
        Assert.InRange(shown.Count(s => s), 3 * 12 - 3, 3 * 12 + 3);
    }

    [Fact]
    public void A_flicker_needs_a_target_and_blinks_red_when_given_no_colour_even_while_paused()
    {
        using var game = TestGame.Field();
        var caller = new SceneObject("Caller", game.Loop).AddComponent<ShakeSth>();
        // With no target nothing is started and the result is null, where a started flicker gives
        // a value.
        Assert.Null(ColorFlicker.FlickerColorIndependent(caller, null, Color.White, 1f, 0.2f));
        var label = Ui.Label("Label", Ui.Canvas(game.Loop, "C", 0).transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 40f), "x", 20, Color.White);
        // Stopped game time shows that the flicker runs on real time; otherwise it would never
        // reach its end below.
        game.Time.timeScale = 0f;
        // A colour with all four parts at zero counts as none given, and opaque red is used in its
        // place. The target is a label this time, so the flicker is not tied to sprites.
        ColorFlicker.FlickerColorIndependent(caller, label.sceneObject, new Color(0f, 0f, 0f, 0f), 0.5f, 0.2f);
        game.RunFrames(3);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), label.color);
        game.RunSeconds(0.6f);
        Assert.Equal(Color.White, label.color);
    }

    [Fact]
    public void A_fixed_line_keeps_its_ends_on_its_two_objects()
    {
        using var game = TestGame.Field();
        var a = new SceneObject("A", game.Loop);
        var b = new SceneObject("B", game.Loop);
        b.transform.position = new Vector3(3f, 1f, 0f);
        var line = new SceneObject("Line", game.Loop).AddComponent<DrawLineBetweenObjects>();
        line.startPoint = a.transform;
        line.endPoint = b.transform;
        game.RunFrames(1);
        Assert.Equal(2, line.lineRenderer!.positionCount);
        Assert.Equal(0.1f, line.lineRenderer.startWidth);
        Assert.Equal(new Vector3(3f, 1f, 0f), line.lineRenderer.GetPosition(1));
        // Moving an object after the first frame shows that the ends are read again on later
        // frames, not once at the start.
        a.transform.position = new Vector3(-2f, 0f, 0f);
        game.RunFrames(1);
        Assert.Equal(new Vector3(-2f, 0f, 0f), line.lineRenderer.GetPosition(0));
    }
}
