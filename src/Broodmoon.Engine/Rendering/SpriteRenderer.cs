using System.Numerics;

namespace Broodmoon.Engine;

public enum SpriteDrawMode { Simple, Tiled }

/// <summary>Draws a sprite at its transform: tinted, flipped by negative scale or the flip switches, or tiled over a size.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>World size covered in tiled mode (at scale 1).</summary>
    public Vector2 size = Vector2.One;

    /// <summary>
    /// Tiled mode: how far (in texture pixels) the window cut from the picture is moved, for a
    /// picture of a repeating texture that scrolls within itself without a new sprite every frame.
    /// </summary>
    public Vector2 tileOffset;

    /// <summary>A named look the host may know (for example a flash or a dissolve); none draws plainly.</summary>
    public string? materialName;

    /// <summary>Values for the named look, by property name.</summary>
    public Dictionary<string, float> materialValues = new();

    /// <summary>World bounds of what this renderer covers.</summary>
    public Rect bounds
    {
        get
        {
            if (sprite is null) return new Rect(transform.position.X, transform.position.Y, 0, 0);
            var (min, max) = LocalBox();
            var a = transform.TransformPoint(new Vector3(min, 0));
            var b = transform.TransformPoint(new Vector3(max, 0));
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    private (Vector2 min, Vector2 max) LocalBox()
    {
        if (drawMode == SpriteDrawMode.Tiled)
        {
            var np = sprite!.normalizedPivot;
            var min = new Vector2(-np.X * size.X, -np.Y * size.Y);
            return (min, min + size);
        }
        return (sprite!.localMin, sprite.localMax);
    }

    protected internal override void Emit(RenderFrame frame)
    {
        if (sprite is null || color.a <= 0f) return;
        var fx = flipX;
        var fy = flipY;
        if (drawMode == SpriteDrawMode.Tiled)
        {
            EmitTiled(frame);
            return;
        }
        var (min, max) = LocalBox();
        if (fx) (min.X, max.X) = (-max.X, -min.X);
        if (fy) (min.Y, max.Y) = (-max.Y, -min.Y);
        var p0 = transform.TransformPoint(new Vector3(min.X, min.Y, 0));
        var p1 = transform.TransformPoint(new Vector3(max.X, min.Y, 0));
        var p2 = transform.TransformPoint(new Vector3(max.X, max.Y, 0));
        var p3 = transform.TransformPoint(new Vector3(min.X, max.Y, 0));
        frame.AddQuad(this, sprite.texture, sprite.rect, p0, p1, p2, p3, color, fx, fy, p0.Z);
    }

    private void EmitTiled(RenderFrame frame)
    {
        var s = sprite!;
        var tile = s.size;
        if (tile.X <= 0 || tile.Y <= 0) return;
        var (min, max) = LocalBox();
        for (var y = min.Y; y < max.Y - 1e-4f; y += tile.Y)
        {
            for (var x = min.X; x < max.X - 1e-4f; x += tile.X)
            {
                var x1 = MathF.Min(x + tile.X, max.X);
                var y1 = MathF.Min(y + tile.Y, max.Y);
                var fracX = (x1 - x) / tile.X;
                var fracY = (y1 - y) / tile.Y;
                var src = new Rect(s.rect.x + tileOffset.X, s.rect.y + tileOffset.Y + s.rect.height * (1 - fracY), s.rect.width * fracX, s.rect.height * fracY);
                var p0 = transform.TransformPoint(new Vector3(x, y, 0));
                var p1 = transform.TransformPoint(new Vector3(x1, y, 0));
                var p2 = transform.TransformPoint(new Vector3(x1, y1, 0));
                var p3 = transform.TransformPoint(new Vector3(x, y1, 0));
                frame.AddQuad(this, s.texture, src, p0, p1, p2, p3, color, flipX, flipY, p0.Z);
            }
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        materialValues = new Dictionary<string, float>(materialValues);
    }

    /// <summary>Takes every setting of <paramref name="other"/> (an object put away and taken out again looks as a new copy of its template).</summary>
    public void CopySettingsFrom(SpriteRenderer other)
    {
        sprite = other.sprite;
        color = other.color;
        flipX = other.flipX;
        flipY = other.flipY;
        drawMode = other.drawMode;
        size = other.size;
        tileOffset = other.tileOffset;
        materialName = other.materialName;
        sortingLayerName = other.sortingLayerName;
        sortingOrder = other.sortingOrder;
        if (ReferenceEquals(materialValues, other.materialValues)) return;
        materialValues.Clear();
        foreach (var (k, v) in other.materialValues) materialValues[k] = v;
    }
}
