using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Units;

/// <summary>The parade as a player sees it: no unit's picture reaches into the one standing above or below it.</summary>
public class UnitGalleryLayoutTests
{
    /// <summary>The rows of a sprite that hold paint, as shares of its height from the bottom.</summary>
    private static (float bottom, float top) Painted(Sprite s, Dictionary<Sprite, (float, float)> known)
    {
        if (known.TryGetValue(s, out var k)) return k;
        var t = s.texture;
        var px = t.pixels;
        int x0 = (int)s.rect.x, y0 = (int)s.rect.y, w = (int)s.rect.width, h = (int)s.rect.height;
        int first = h, last = -1;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if (px[((y0 + y) * t.width + x0 + x) * 4 + 3] > 40)
                {
                    first = Math.Min(first, y);
                    last = Math.Max(last, y);
                    break;
                }
        // Rows count from the top of the picture.
        return known[s] = last < 0 ? (0f, 0f) : (1f - (last + 1f) / h, 1f - first / (float)h);
    }

    [Fact]
    public void Over_a_whole_walk_cycle_every_unit_keeps_clear_of_its_twin_and_of_the_band_above()
    {
        ArtCatalog.Shared.PaintAll();
        using var game = TestGame.WithScene(UnitGalleryScene.Name);
        game.RunFrames(5);
        var view = game.FindObjectOfType<UnitGalleryView>()!;
        var known = new Dictionary<Sprite, (float, float)>();
        (float bottom, float top) Span(SceneObject o)
        {
            var r = o.GetComponent<SpriteRenderer>()!;
            var (b, t) = Painted(r.sprite!, known);
            var box = r.bounds;
            return (box.yMin + b * box.height, box.yMin + t * box.height);
        }

        // Walkers keep a clear hand's breadth; flyers, which bob out of step, a little less.
        var worst = float.MaxValue;
        var where = "";
        void Note(float gap, float needed, string what)
        {
            if (gap - needed < worst) (worst, where) = (gap - needed, $"{what}: {gap:F2} apart, {needed:F2} wanted");
        }
        for (var frame = 0; frame < 150; frame++)
        {
            game.RunFrames(1);
            for (var i = 0; i < view.entries.Count; i++)
            {
                var e = view.entries[i];
                var flies = !UnitConfigManager.GetConfig(e.Kind)!.GetBaseStats().ground;
                Note(Span(e.Friendly).bottom - Span(e.Enemy).top, flies ? 0.2f : 0.6f, e.Kind + " over its twin");
                // The band below starts under this band's labels.
                if (i + UnitGalleryScene.Columns < view.entries.Count)
                {
                    var below = view.entries[i + UnitGalleryScene.Columns];
                    Note(Span(e.Enemy).bottom - Span(below.Friendly).top, 0.6f, e.Kind + " over " + below.Kind);
                }
            }
        }
        Assert.True(worst >= 0f, where);
    }

    public static TheoryData<int, int> WindowShapes => new()
    {
        { 1920, 1080 },
        { 1200, 900 },
        { 2560, 1080 },
        { 800, 1200 },
    };

    /// <summary>
    /// The dark band at the top holds the title and the legend; the parade stands on the crust
    /// below it. A picture that reaches over the horizon is cut in two by the band's edge (the
    /// storm squid, lifted clear of its twin, hung half in it), and one under the title is
    /// covered by its letters.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void Every_unit_stands_below_the_band_of_the_title_whatever_the_window_shape(int width, int height)
    {
        ArtCatalog.Shared.PaintAll();
        using var game = new TestGame();
        game.Loop.Screen.HostSetSize(width, height, false);
        game.Loop.Screen.ModeChanger = (_, _, _) => { };
        game.LoadScene(UnitGalleryScene.Name);
        game.RunFrames(5);
        var view = game.FindObjectOfType<UnitGalleryView>()!;
        var camera = game.Loop.Rendering.MainCamera!;
        var known = new Dictionary<Sprite, (float, float)>();
        float Top(SceneObject o)
        {
            var r = o.GetComponent<SpriteRenderer>()!;
            var box = r.bounds;
            return box.yMin + Painted(r.sprite!, known).top * box.height;
        }

        var horizon = camera.WorldToScreenPoint(new System.Numerics.Vector3(0f, UnitGalleryScene.Horizon, 0f)).Y;
        // Bobbing flyers and every frame of the walks: three seconds take each through its cycle.
        var highest = float.MinValue;
        var who = "";
        for (var frame = 0; frame < 180; frame++)
        {
            game.RunFrames(1);
            foreach (var e in view.entries)
                foreach (var o in new[] { e.Friendly, e.Enemy })
                    if (Top(o) > highest) (highest, who) = (Top(o), o.name);
        }
        Assert.True(highest <= UnitGalleryScene.Horizon, $"{who} reaches {highest:F2}, over the horizon at {UnitGalleryScene.Horizon}");

        foreach (var header in new[] { view.title!, view.legend! })
        {
            var r = header.rectTransform.GetScreenRect();
            Assert.True(r.yMin >= horizon && r.yMax <= height, $"{header.sceneObject.name} at {r.yMin:F0}..{r.yMax:F0}, the band is {horizon:F0}..{height}");
        }
    }
}
