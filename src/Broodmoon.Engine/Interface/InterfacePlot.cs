using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// A line through points inside its rectangle, for charts: each point is a fraction of the
/// rectangle's width and height (0, 0 its lower-left corner, 1, 1 its upper-right), so the
/// chart keeps its shape at any screen size. Joints are round, so a steep bend shows no gap;
/// the area under the line down to the rectangle's bottom may be filled in a colour of its
/// own. It never takes the pointer. Points and vertices live in lists kept from frame to frame.
/// </summary>
public sealed class InterfacePlot : Graphic
{
    /// <summary>The points, as fractions of the rectangle, in the order the line visits them.</summary>
    public readonly List<Vector2> points = new();

    /// <summary>Width of the line in reference pixels (0 draws no line, only the fill).</summary>
    public float width = 4f;

    /// <summary>The area under the line, or none.</summary>
    public Color? fill;

    private readonly List<DrawVertex> _verts = new();

    public InterfacePlot() => raycastTarget = false;

    internal override void Emit(RenderFrame frame, in ElementGeometry g)
    {
        if (points.Count == 0) return;
        var r = g.ScreenRect;
        var alpha = g.Alpha;
        _verts.Clear();
        if (fill is { } f && points.Count > 1)
        {
            var fc = f * stateTint;
            fc = fc with { a = fc.a * alpha };
            if (fc.a > 0f)
            {
                for (var i = 1; i < points.Count; i++)
                {
                    var a = At(r, points[i - 1]);
                    var b = At(r, points[i]);
                    var a0 = new Vector2(a.X, r.yMin);
                    var b0 = new Vector2(b.X, r.yMin);
                    Tri(a0, a, b, fc);
                    Tri(a0, b, b0, fc);
                }
            }
        }
        var col = DrawColor(alpha);
        var half = width * g.PixelScale / 2f;
        if (col.a > 0f && half > 0f)
        {
            var prev = At(r, points[0]);
            Dot(prev, half, col);
            for (var i = 1; i < points.Count; i++)
            {
                var p = At(r, points[i]);
                var d = p - prev;
                var length = d.Length();
                if (length > 1e-4f)
                {
                    var n = new Vector2(-d.Y, d.X) / length * half;
                    Tri(prev + n, prev - n, p - n, col);
                    Tri(prev + n, p - n, p + n, col);
                }
                Dot(p, half, col);
                prev = p;
            }
        }
        frame.AddInterfaceTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_verts), materialName);
    }

    private static Vector2 At(Rect r, Vector2 p) => new(r.x + p.X * r.width, r.y + p.Y * r.height);

    private const int JointSteps = 8;

    private void Dot(Vector2 c, float radius, Color col)
    {
        for (var i = 0; i < JointSteps; i++)
        {
            var a0 = i * MathF.Tau / JointSteps;
            var a1 = (i + 1) * MathF.Tau / JointSteps;
            Tri(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, col);
        }
    }

    private void Tri(Vector2 p0, Vector2 p1, Vector2 p2, Color col)
    {
        _verts.Add(new DrawVertex(p0, Vector2.Zero, col));
        _verts.Add(new DrawVertex(p1, Vector2.Zero, col));
        _verts.Add(new DrawVertex(p2, Vector2.Zero, col));
    }
}
