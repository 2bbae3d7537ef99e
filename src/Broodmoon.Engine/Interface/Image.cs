using System.Numerics;

namespace Broodmoon.Engine;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture in the interface: a sprite (or a flat rectangle without one) tinted by its colour.
/// Filled images show only the part <see cref="fillAmount"/> asks for, cut across, up or around.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    private float _fillAmount = 1f;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Sets the size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }

    internal override void Emit(RenderFrame frame, in ElementGeometry g)
    {
        var col = DrawColor(g.Alpha);
        if (col.a <= 0f) return;
        var r = g.ScreenRect;
        if (preserveAspect && sprite is { } sp && sp.rect.width > 0 && sp.rect.height > 0)
            r = FitAspect(r, sp.rect.width / sp.rect.height);
        if (r.width <= 0 || r.height <= 0) return;

        if (type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (fillMethod == FillMethod.Radial360)
            {
                if (_fillAmount < 1f) { EmitRadial(frame, r, col, g); return; }
            }
            else if (_fillAmount < 1f)
            {
                EmitCut(frame, r, col, g);
                return;
            }
        }
        EmitRect(frame, r, Uv01, col, g);
    }

    private static readonly Rect Uv01 = new(0, 0, 1, 1);

    internal static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    /// <summary>Draws a screen rectangle showing a part of the sprite; part is in fractions, y up from its bottom.</summary>
    private void EmitRect(RenderFrame frame, Rect r, Rect part, Color col, in ElementGeometry g)
    {
        var min = new Vector2(r.xMin, r.yMin);
        var max = new Vector2(r.xMax, r.yMax);
        if (sprite is null)
        {
            Span<DrawVertex> v = stackalloc DrawVertex[6];
            Quad(v, min, max, col);
            frame.AddInterfaceTriangles(null, v, materialName);
            return;
        }
        var sr = sprite.rect;
        // The sprite rect counts y from the texture's top; the part counts from the sprite's bottom.
        var src = new Rect(sr.x + sr.width * part.x, sr.y + sr.height * (1 - part.yMax), sr.width * part.width, sr.height * part.height);
        if (g.FlipX) src = src with { x = src.x + src.width, width = -src.width };
        if (g.FlipY) src = src with { y = src.y + src.height, height = -src.height };
        frame.AddInterfaceQuad(sprite.texture, src, min, max, col, materialName);
    }

    private static void Quad(Span<DrawVertex> v, Vector2 min, Vector2 max, Color col)
    {
        var a = new DrawVertex(min, Vector2.Zero, col);
        var b = new DrawVertex(new Vector2(max.X, min.Y), Vector2.Zero, col);
        var c = new DrawVertex(max, Vector2.Zero, col);
        var d = new DrawVertex(new Vector2(min.X, max.Y), Vector2.Zero, col);
        v[0] = a; v[1] = b; v[2] = c;
        v[3] = a; v[4] = c; v[5] = d;
    }

    private void EmitCut(RenderFrame frame, Rect r, Color col, in ElementGeometry g)
    {
        var f = _fillAmount;
        Rect part;
        Rect dst;
        if (fillMethod == FillMethod.Horizontal)
        {
            var fromRight = fillOrigin == 1;
            part = fromRight ? new Rect(1 - f, 0, f, 1) : new Rect(0, 0, f, 1);
            dst = fromRight ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : new Rect(r.x, r.y, r.width * f, r.height);
        }
        else
        {
            var fromTop = fillOrigin == 1;
            part = fromTop ? new Rect(0, 1 - f, 1, f) : new Rect(0, 0, 1, f);
            dst = fromTop ? new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f) : new Rect(r.x, r.y, r.width, r.height * f);
        }
        EmitRect(frame, dst, part, col, g);
    }

    /// <summary>A pie cut: a fan of triangles from the centre, sweeping from the origin side.</summary>
    private void EmitRadial(RenderFrame frame, Rect r, Color col, in ElementGeometry g)
    {
        var startDeg = fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        var dir = fillClockwise ? -1f : 1f;
        var sweep = 360f * _fillAmount;

        // Sample the sweep finely, and add the rectangle's corners it passes so edges stay straight.
        var angles = new List<float>();
        const int Steps = 48;
        for (var i = 0; i <= Steps; i++) angles.Add(sweep * i / Steps);
        // The corners sit at 45° only on a square; a wide or tall picture has them elsewhere.
        var c = MathF.Atan2(r.height, r.width) * Mathf.Rad2Deg;
        foreach (var corner in new[] { c, 180f - c, 180f + c, 360f - c })
        {
            var rel = ((corner - startDeg) * dir % 360f + 360f) % 360f;
            if (rel > 0 && rel < sweep) angles.Add(rel);
        }
        angles.Sort();

        var center = r.center;
        var half = r.size / 2;
        var verts = new DrawVertex[(angles.Count - 1) * 3];
        var n = 0;
        var prev = EdgePoint(startDeg, center, half);
        for (var i = 1; i < angles.Count; i++)
        {
            var p = EdgePoint(startDeg + dir * angles[i], center, half);
            verts[n++] = Vertex(center, r, col, g);
            verts[n++] = Vertex(prev, r, col, g);
            verts[n++] = Vertex(p, r, col, g);
            prev = p;
        }
        frame.AddInterfaceTriangles(sprite?.texture, verts.AsSpan(0, n), materialName);
    }

    /// <summary>Where a ray from the centre at an angle leaves the rectangle.</summary>
    private static Vector2 EdgePoint(float degrees, Vector2 center, Vector2 half)
    {
        var a = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(d.Y);
        return center + d * MathF.Min(tx, ty);
    }

    private DrawVertex Vertex(Vector2 p, Rect r, Color col, in ElementGeometry g)
    {
        if (sprite is null) return new DrawVertex(p, Vector2.Zero, col);
        var fx = (p.X - r.x) / r.width;
        var fy = (p.Y - r.y) / r.height;
        if (g.FlipX) fx = 1 - fx;
        if (g.FlipY) fy = 1 - fy;
        var t = sprite.texture;
        var sr = sprite.rect;
        var u = (sr.x + sr.width * fx) / t.width;
        var v = (sr.y + sr.height * (1 - fy)) / t.height;
        return new DrawVertex(p, new Vector2(u, v), col);
    }
}
