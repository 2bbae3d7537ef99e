/*
 * Checks the arithmetic that takes world points, screen pixels and sheet cells to window positions
 * and texture coordinates. World and screen heights count upwards while the window's count
 * downwards, so most cases here pin down a flip as well as a scale. The last test holds WindowMap,
 * which the draw path uses, to the same answers as ViewMapping, so a change to one has to be
 * matched in the other.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

public class ViewMappingTests
{
    // A view from (-16,-9) to (16,9) shown in a 1920×1080 window.
    [Theory]
    [InlineData(-16f, -9f, 0f, 1080f)]    // bottom-left of the world is the window's bottom-left
    [InlineData(16f, 9f, 1920f, 0f)]      // top-right of the world is the window's top-right
    [InlineData(0f, 0f, 960f, 540f)]
    [InlineData(8f, 4.5f, 1440f, 270f)]
    [InlineData(-32f, 0f, -960f, 540f)]   // off to the left stays off to the left
    public void WorldPointsLandInTheWindowYDown(float wx, float wy, float px, float py)
    {
        // The view is 32 by 18 units, so a unit is 60 pixels both ways. The point (8, 4.5) lies 24
        // units from the left and 4.5 below the top, which gives (1440, 270).
        var m = new ViewMapping(new Vector2(-16, -9), new Vector2(16, 9), 1920, 1080);
        var p = m.WorldToWindow(new Vector2(wx, wy));
        Assert.Equal(px, p.X, 3);
        Assert.Equal(py, p.Y, 3);
    }

    [Fact]
    public void AMovedCameraShiftsTheWorldAndScalesWithTheWindow()
    {
        // Ten units across 800 pixels and five up 400 both give 80 pixels per unit. The view's
        // lower left corner is (10, 0), so that point lands at the window's bottom-left, (0, 400).
        var m = new ViewMapping(new Vector2(10, 0), new Vector2(20, 5), 800, 400);
        Assert.Equal(new Vector2(0, 400), m.WorldToWindow(new Vector2(10, 0)));
        Assert.Equal(new Vector2(400, 200), m.WorldToWindow(new Vector2(15, 2.5f)));
        Assert.Equal(80f, m.PixelsPerUnitY, 3);
    }

    [Fact]
    public void AnEmptyViewDoesNotDivideByZero()
    {
        // A view without size has no scale: each point lands in the middle of the window and the
        // pixels per unit are 0, not infinity or NaN.
        var m = new ViewMapping(Vector2.Zero, Vector2.Zero, 800, 600);
        var p = m.WorldToWindow(new Vector2(3, 3));
        Assert.Equal(new Vector2(400, 300), p);
        Assert.Equal(0f, m.PixelsPerUnitY);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 720f)]
    [InlineData(100f, 720f, 100f, 0f)]
    [InlineData(640f, 360f, 640f, 360f)]
    [InlineData(10f, 700f, 10f, 20f)]
    public void ScreenPixelsFlipToTheWindowAndBack(float sx, float sy, float wx, float wy)
    {
        // The flip is height minus y with x untouched, so 700 in a window 720 high becomes 20, and
        // doing it again restores the 700.
        var w = ViewMapping.ScreenToWindow(new Vector2(sx, sy), 720);
        Assert.Equal(new Vector2(wx, wy), w);
        Assert.Equal(new Vector2(sx, sy), ViewMapping.WindowToScreen(w, 720));
    }

    [Theory]
    // a 32×16 cell at (32,0) of a 128×64 sheet; v counts from the top row
    [InlineData(false, false, 0.25f, 0.5f, 0.25f, 0f)]
    [InlineData(true, false, 0.5f, 0.25f, 0.25f, 0f)]
    [InlineData(false, true, 0.25f, 0.5f, 0f, 0.25f)]
    [InlineData(true, true, 0.5f, 0.25f, 0f, 0.25f)]
    public void QuadCornersTakeTheirTexelsFlippedAsAsked(bool flipX, bool flipY, float uLeft, float uRight, float vBottom, float vTop)
    {
        // The cell spans u from 32/128 to 64/128 and v from 0 to 16/64. Unflipped, the bottom
        // corners take the larger v, 0.25; a flip swaps the two ends of a span and stays within
        // the same cell.
        var (bl, br, tr, tl) = ViewMapping.QuadUvs(new Rect(32, 0, 32, 16), 128, 64, flipX, flipY);
        Assert.Equal(new Vector2(uLeft, vBottom), bl);
        Assert.Equal(new Vector2(uRight, vBottom), br);
        Assert.Equal(new Vector2(uRight, vTop), tr);
        Assert.Equal(new Vector2(uLeft, vTop), tl);
    }

    /// <summary>Views, windows and points: the draw path's factored map must land where the mapping says.</summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2> Views => new()
    {
        { new Vector2(-16, -9), new Vector2(16, 9), new Vector2(1920, 1080), new Vector2(3.3f, -7.1f) },
        { new Vector2(10, 0), new Vector2(20, 5), new Vector2(800, 400), new Vector2(25, 6) },
        { new Vector2(-23.5f, -5f), new Vector2(93f, 60.5f), new Vector2(1728, 972), new Vector2(84, 1.46f) },
        { new Vector2(2, 2), new Vector2(2, 2), new Vector2(640, 360), new Vector2(5, -5) },   // empty view: the centre
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void TheDrawPathMapsAsTheViewDoes(Vector2 min, Vector2 max, Vector2 window, Vector2 point)
    {
        var view = new ViewMapping(min, max, window.X, window.Y);
        var expected = view.WorldToWindow(point);
        // The two ways of computing may round differently in floats, so the world points are
        // compared to two decimals only.
        var got = WindowMap.World(view).Apply(point);
        Assert.Equal(expected.X, got.X, 2);
        Assert.Equal(expected.Y, got.Y, 2);
        // Interface pixels depend on the window's height alone, so the view plays no part here,
        // and the results must be exactly equal.
        var screen = new Vector2(point.X * 10, point.Y * 10);
        Assert.Equal(ViewMapping.ScreenToWindow(screen, window.Y), WindowMap.Interface(window.Y).Apply(screen));
    }
}
