using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// A straight stroke in the interface between two points given in reference pixels of its
/// canvas (from the screen's lower-left corner), with round ends. It draws where it stands in
/// the hierarchy like any other element, so a line placed before some pictures lies under them.
/// It never takes the pointer.
/// </summary>
public sealed class InterfaceLine : Graphic
{
    public Vector2 from;
    public Vector2 to;

    /// <summary>Width in reference pixels.</summary>
    public float width = 6f;

    public InterfaceLine() => raycastTarget = false;

    internal override void Emit(RenderFrame frame, in ElementGeometry g)
    {
        var col = DrawColor(g.Alpha);
        if (col.a <= 0f || width <= 0f) return;
        var scale = canvas?.scaleFactor ?? 1f;
        var a = from * scale;
        var b = to * scale;
        var half = width * scale / 2f;
        var d = b - a;
        var length = d.Length();
        var verts = new List<DrawVertex>(6 + 2 * 3 * CapSteps);
        if (length > 1e-4f)
        {
            var n = new Vector2(-d.Y, d.X) / length * half;
            Add(verts, a + n, a - n, b - n, col);
            Add(verts, a + n, b - n, b + n, col);
        }
        Cap(verts, a, half, col);
        Cap(verts, b, half, col);
        frame.AddInterfaceTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verts), materialName);
    }

    private const int CapSteps = 10;

    private static void Cap(List<DrawVertex> verts, Vector2 c, float r, Color col)
    {
        for (var i = 0; i < CapSteps; i++)
        {
            var a0 = i * MathF.Tau / CapSteps;
            var a1 = (i + 1) * MathF.Tau / CapSteps;
            Add(verts, c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r, col);
        }
    }

    private static void Add(List<DrawVertex> verts, Vector2 p0, Vector2 p1, Vector2 p2, Color col)
    {
        verts.Add(new DrawVertex(p0, Vector2.Zero, col));
        verts.Add(new DrawVertex(p1, Vector2.Zero, col));
        verts.Add(new DrawVertex(p2, Vector2.Zero, col));
    }
}
