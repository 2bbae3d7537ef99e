using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Feedback;

/// <summary>
/// Draws every health bar of its manager in one list of flat triangles over the battle: a dark
/// frame, a dark track, the pale chip of health just lost, and the fill, lit along its top.
/// Bars off screen are skipped. Sizes are interface pixels of a 1080-line screen turned into
/// world units through the main camera, so bars read the same at any zoom.
/// </summary>
public sealed class HealthBarLayer : Renderer
{
    public HealthBarManager? manager;

    private static readonly Color Frame = new(0.02f, 0.02f, 0.03f, 0.9f);
    private static readonly Color Track = new(0.16f, 0.10f, 0.12f, 0.85f);
    private static readonly Color Chip = new(1f, 0.93f, 0.72f, 0.95f);

    private DrawVertex[] _vertices = Array.Empty<DrawVertex>();
    private int _count;

    public HealthBarLayer()
    {
        sortingLayerName = GameLayers.Front;
        sortingOrder = 0;
    }

    /// <summary>World units of one interface pixel on a 1080-line screen, through the main camera.</summary>
    public static float WorldPerPixel(Camera? camera) => camera is null ? 0.02f : camera.orthographicSize * 2f / 1080f;

    protected override void Emit(RenderFrame frame)
    {
        var m = manager;
        if (m is null) return;
        var px = WorldPerPixel(gameLoop.Rendering.MainCamera);
        var needed = (m.unitHealthBars.Count + m.queenHealthBars.Count) * 6 * 5;
        if (_vertices.Length < needed) _vertices = new DrawVertex[Math.Max(needed, _vertices.Length * 2)];
        _count = 0;
        var min = frame.ViewMin;
        var max = frame.ViewMax;
        foreach (var bar in m.unitHealthBars) Bar(bar, HealthBarManager.UnitBarSize * px, px, min, max);
        foreach (var bar in m.queenHealthBars) Bar(bar, HealthBarManager.QueenBarSize * px, px, min, max);
        if (_count > 0) frame.AddTriangles(null, _vertices.AsSpan(0, _count), null, -5f);
    }

    private void Bar(HealthBarManager.HealthBar bar, Vector2 size, float px, Vector2 viewMin, Vector2 viewMax)
    {
        var c = new Vector2(bar.position.X, bar.position.Y);
        var half = size * 0.5f;
        var edge = px * (bar.IsQueen ? 2f : 1.5f);
        if (c.X + half.X + edge < viewMin.X || c.X - half.X - edge > viewMax.X || c.Y + half.Y + edge < viewMin.Y || c.Y - half.Y - edge > viewMax.Y) return;

        var lo = c - half;
        var hi = c + half;
        Quad(lo - new Vector2(edge), hi + new Vector2(edge), Frame, Frame);
        Quad(lo, hi, Track, Track);
        var width = hi.X - lo.X;
        if (bar.chipAmount > bar.fillAmount)
            Quad(new Vector2(lo.X + width * bar.fillAmount, lo.Y), new Vector2(lo.X + width * bar.chipAmount, hi.Y), Chip, Chip);
        if (bar.fillAmount > 0f)
        {
            var right = lo.X + width * bar.fillAmount;
            var col = bar.color;
            var top = Color.Lerp(col, Color.White, 0.3f);
            var bottom = new Color(col.r * 0.62f, col.g * 0.62f, col.b * 0.62f, col.a);
            Quad(lo, new Vector2(right, hi.Y), bottom, top);
            // A thin line of light along the top edge, so the bar reads as a tube, not a flat strip.
            var shine = Math.Max(px, size.Y * 0.22f);
            Quad(new Vector2(lo.X, hi.Y - shine), new Vector2(right, hi.Y), top with { a = 0.55f }, Color.White with { a = 0.55f });
        }
    }

    /// <summary>A rectangle with one colour along its bottom and another along its top.</summary>
    private void Quad(Vector2 lo, Vector2 hi, Color bottom, Color top)
    {
        var a = new DrawVertex(lo, Vector2.Zero, bottom);
        var b = new DrawVertex(new Vector2(hi.X, lo.Y), Vector2.Zero, bottom);
        var c = new DrawVertex(hi, Vector2.Zero, top);
        var d = new DrawVertex(new Vector2(lo.X, hi.Y), Vector2.Zero, top);
        var v = _vertices;
        var i = _count;
        v[i] = a; v[i + 1] = b; v[i + 2] = c;
        v[i + 3] = a; v[i + 4] = c; v[i + 5] = d;
        _count = i + 6;
    }
}
