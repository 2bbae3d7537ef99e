using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// A picture cut from a texture. <see cref="rect"/> is in texture pixels with y from the top of
/// the texture; <see cref="pivot"/> is in pixels from the rect's bottom-left corner, and the
/// sprite's origin sits on it. World size is the rect divided by pixels per unit.
/// </summary>
public sealed class Sprite
{
    public string name { get; set; }
    public Texture texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        this.name = name;
    }

    /// <summary>A sprite of the whole texture with its pivot at the centre.</summary>
    public static Sprite Whole(Texture t, float pixelsPerUnit = 100f, string name = "") =>
        new(t, new Rect(0, 0, t.width, t.height), new Vector2(t.width / 2f, t.height / 2f), pixelsPerUnit, name);

    /// <summary>Size in world units (at scale 1).</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Local box around the pivot in world units (at scale 1): min and max corners.</summary>
    public Vector2 localMin => new(-pivot.X / pixelsPerUnit, -pivot.Y / pixelsPerUnit);
    public Vector2 localMax => localMin + size;

    public Vector2 normalizedPivot => new(rect.width == 0 ? 0.5f : pivot.X / rect.width, rect.height == 0 ? 0.5f : pivot.Y / rect.height);

    public override string ToString() => name;
}
