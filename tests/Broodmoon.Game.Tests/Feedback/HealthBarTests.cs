/*
 * Checks the bars over units and queens, from the health they read to the triangles they draw.
 * Unit tests place dummies in a FeedbackField, change health, life or position, let the bars
 * update, and look the bar up with BarOf; the queen test loads the level scene instead. A bar
 * exists as soon as its unit is placed, but fill, colour of loss and position follow on later
 * updates. Tests of drawing go through Drawn, which measures the outer frame of the first bar in a
 * freshly built frame.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.Feedback;

/// <summary>Health bars: what they show, where they hang, when they go, and how they are drawn.</summary>
public class HealthBarTests
{
    /// <summary>
    /// The share is held between 0 and 1: 180 of 100 gives 1 and -25 gives 0. NaN must give 0 as
    /// well, which a plain clamp would not ensure, since NaN fails every ordering comparison.
    /// </summary>
    public static TheoryData<float, float> Fills => new()
    {
        // health left (of 100), share shown
        { 100f, 1f },
        { 37f, 0.37f },
        { 180f, 1f },    // over-healed by goop: full, never past the end
        { 0f, 0f },
        { -25f, 0f },    // past dead, shown empty until the body goes
        { float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_bar_is_filled_by_the_share_of_health_left(float health, float fill)
    {
        using var f = new FeedbackField();
        var unit = f.Dummy(CustomUnit.Tank, true, 0f, 0f, health: 100f);
        unit.state.currentHealth = health;
        // Updating the bars directly, without running a frame, keeps the rest of the loop from
        // reacting to zero or negative health before the bar is read.
        f.Bars.LateUpdate();
        Assert.Equal(fill, f.Bars.BarOf(unit)!.fillAmount, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bar_hangs_two_units_over_its_unit_in_its_sides_colour_and_follows_it(bool friendly)
    {
        using var f = new FeedbackField();
        var unit = f.Dummy(CustomUnit.Spitter, friendly, 3f, -1f);
        f.Frames(1);
        var bar = f.Bars.BarOf(unit)!;
        Assert.Equal(friendly ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f), bar.color);
        // The unit stands at Y -1, so two units higher is 1; after the move below, 2.5 gives 4.5.
        Assert.Equal(new Vector3(3f, 1f, 0f), bar.position);

        unit.unitObject.transform.position = new Vector3(-4f, 2.5f, 0f);
        f.Frames(1);
        Assert.Equal(new Vector3(-4f, 4.5f, 0f), bar.position);

        // Drawn where it hangs: the bar's frame is centred on that point, and moves on screen with the camera.
        var camera = f.Loop.Rendering.MainCamera!;
        var before = camera.WorldToScreenPoint(new Vector3(Drawn(f).Centre, 0f));
        Assert.Equal(bar.position.X, Drawn(f).Centre.X, 3);
        Assert.Equal(bar.position.Y, Drawn(f).Centre.Y, 3);
        camera.transform.position += new Vector3(2f, 0f, 0f);
        // The bar's world position has not changed, so moving the camera right must carry it left
        // on screen.
        var after = camera.WorldToScreenPoint(new Vector3(Drawn(f).Centre, 0f));
        Assert.True(after.X < before.X, "the bar stayed put on screen when the camera moved");
    }

    [Fact]
    public void A_bar_keeps_its_size_on_screen_whatever_the_camera_shows()
    {
        using var f = new FeedbackField();
        f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        f.Frames(1);
        var camera = f.Loop.Rendering.MainCamera!;
        // The orthographic size is half the view's height, so this is the bar's width as a share
        // of the screen's height. Doubling the size doubles the divisor, and the ratio holds only
        // if the bar's world width doubles too.
        var near = Drawn(f).Size.X / (camera.orthographicSize * 2f);
        camera.orthographicSize *= 2f;
        var far = Drawn(f).Size.X / (camera.orthographicSize * 2f);
        Assert.Equal(near, far, 4);
        // 56 pixels and a frame of 1.5 on each side, of a 1080-line screen.
        Assert.Equal((56f + 3f) / 1080f, far, 4);
    }

    [Fact]
    public void A_bar_goes_once_its_unit_is_no_longer_alive_and_is_used_again()
    {
        using var f = new FeedbackField();
        var dying = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 0f);
        var other = f.Dummy(CustomUnit.BladeMaggot, false, 5f, 0f);
        f.Frames(1);
        // Kept so that the reuse check below can compare the object itself after BarOf has stopped
        // returning it.
        var bar = f.Bars.BarOf(dying);
        Assert.NotNull(bar);
        Assert.Equal(2, f.Bars.unitHealthBars.Count);

        // Marked dead (a flyer starting its fall is marked so) and the bar is gone that frame,
        // though the body still lies there.
        dying.state.isAlive = false;
        f.Frames(1);
        Assert.Null(f.Bars.BarOf(dying));
        Assert.True(dying.unitObject.Exists());
        Assert.NotNull(f.Bars.BarOf(other));

        var next = f.Dummy(CustomUnit.Tank, false, 8f, 0f);
        // No frame runs between placing the tank and this check, so the freed bar is handed over
        // at once. It last hung over a friendly unit, so its green must have been replaced by red.
        Assert.Same(bar, f.Bars.BarOf(next));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), bar!.color);
    }

    [Fact]
    public void Health_just_lost_lingers_pale_then_drains_to_the_fill()
    {
        using var f = new FeedbackField();
        var unit = f.Dummy(CustomUnit.Tank, true, 0f, 0f, health: 100f);
        f.Frames(1);
        var bar = f.Bars.BarOf(unit)!;
        unit.state.currentHealth = 40f;
        f.Frames(1);
        // The fill drops on the first frame after the loss, while the chip stays at the old share
        // of 1.
        Assert.Equal(0.4f, bar.fillAmount, 4);
        Assert.Equal(1f, bar.chipAmount, 4);
        // Four fifths of the hold, plus the frame already run, must still fall within it. The
        // fixed 0.2 s that follows has to outlast the remainder, so a hold of about a second or
        // more would break the next check.
        f.Run(HealthBarManager.ChipHold * 0.8f);
        Assert.Equal(1f, bar.chipAmount, 4);
        f.Run(0.2f);
        // The chip must have begun to drain by now, and may never fall below the fill of 0.4.
        Assert.InRange(bar.chipAmount, 0.4f, 0.99f);
        f.Run(1f);
        Assert.Equal(0.4f, bar.chipAmount, 4);

        // Healing fills at once, and the chip with it.
        unit.state.currentHealth = 90f;
        f.Frames(1);
        Assert.Equal(0.9f, bar.chipAmount, 4);
    }

    [Fact]
    public void Bars_off_screen_are_not_drawn_and_all_others_are_one_draw()
    {
        using var f = new FeedbackField();
        // The forty bars span X from -6 to 5.7 and Y from -2 to 2, all in view; the one at X 400
        // is far outside it.
        for (var i = 0; i < 40; i++) f.Dummy(CustomUnit.BladeMaggot, i % 2 == 0, -6f + i * 0.3f, (i % 5) - 2f);
        f.Dummy(CustomUnit.BladeMaggot, true, 400f, 0f);
        f.Frames(1);
        var frame = f.Loop.Rendering.BuildFrame();
        var layer = f.Bars.GetComponent<HealthBarLayer>()!;
        // Flat triangles have no texture. The floor of 40 * 12 = 480 vertices asks for at least
        // two quads for each visible bar, so if the bars were split over several draws, none would
        // reach it and Single would fail.
        var draws = frame.World.Where(c => c.Kind == DrawKind.Triangles && c.Texture is null && c.VertexCount % 6 == 0 && c.VertexCount >= 40 * 12).ToArray();
        var draw = Assert.Single(draws);
        // A vertex of the far bar would lie near X 400, so the limit of 100 shows that it was left
        // out.
        Assert.All(frame.WorldVertices.Skip(draw.VertexStart).Take(draw.VertexCount), v => Assert.True(v.Position.X < 100f));
        Assert.Equal(GameLayers.Front, layer.sortingLayerName);
    }

    [Fact]
    public void Each_queen_has_one_long_bar_over_her_back_until_she_falls()
    {
        using var f = BattleFixture.Scene(LevelScene.Name);
        f.RunFrames(2);
        var bars = HealthBarManager.Instance!;
        var queen = f.Queen(false);
        var bar = bars.BarOf(queen)!;
        Assert.Equal(2, bars.queenHealthBars.Count);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), bar.color);
        // The height comes from the top of her collider and not from a fixed offset over her
        // position, unlike the bars of units.
        var top = queen.unitCollider!.bounds.yMax;
        Assert.Equal(top + HealthBarManager.QueenClearance, bar.position.Y, 3);

        // Starting again does not hang a second bar.
        bars.InitializeQueen(queen);
        Assert.Equal(2, bars.queenHealthBars.Count);

        queen.currentHealth = 250f;
        // The fill is refreshed by the frame; 250 giving 0.25 means her full health is 1000.
        f.RunFrames(1);
        Assert.Equal(0.25f, bar.fillAmount, 4);

        bars.DestroyQueenHealth(queen);
        Assert.Null(bars.BarOf(queen));
        // Only the bar of the queen passed in goes; the other queen keeps hers.
        Assert.Single(bars.queenHealthBars);
    }

    private readonly record struct Box(Vector2 Centre, Vector2 Size);

    /// <summary>The outer frame of the first bar the layer draws (its first quad).</summary>
    private static Box Drawn(FeedbackField f)
    {
        // The frame is built anew on each call, so a change to the camera shows here without
        // advancing the game.
        var frame = f.Loop.Rendering.BuildFrame();
        // Nothing else on a quiet field draws flat triangles.
        var draw = frame.World.Single(c => c.Kind == DrawKind.Triangles && c.Texture is null);
        var quad = frame.WorldVertices.Skip(draw.VertexStart).Take(6).ToArray();
        // Taking the extremes of all six vertices makes the result independent of the order in
        // which the corners are written.
        var min = new Vector2(quad.Min(v => v.Position.X), quad.Min(v => v.Position.Y));
        var max = new Vector2(quad.Max(v => v.Position.X), quad.Max(v => v.Position.Y));
        return new Box((min + max) / 2f, max - min);
    }
}
