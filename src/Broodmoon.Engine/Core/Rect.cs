using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>An axis-aligned rectangle: world bounds of colliders and sprites, or pixels of a sheet.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);

    public static Rect FromCenter(Vector2 c, Vector2 size)
    {
        var w = MathF.Abs(size.X);
        var h = MathF.Abs(size.Y);
        return new Rect(c.X - w / 2, c.Y - h / 2, w, h);
    }

    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    /// <summary>True when the two rectangles share area or touch edges.</summary>
    public bool Overlaps(Rect o) => o.x <= xMax && o.xMax >= x && o.y <= yMax && o.yMax >= y;

    public Rect Expand(float amount) => new(x - amount / 2, y - amount / 2, width + amount, height + amount);
}
