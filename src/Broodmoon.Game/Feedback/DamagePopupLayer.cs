using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Feedback;

/// <summary>
/// Draws the digits of every floating number of its manager as one list of textured triangles
/// over the battle, each number centred on its popup and faded by its age. The critical bursts
/// draw themselves (they are animated sprites).
/// </summary>
public sealed class DamagePopupLayer : Renderer
{
    public DamagePopupManager? manager;

    /// <summary>Size of the numbers on the field (1: a digit is 0.82 units tall).</summary>
    public float numberScale = 1f;

    /// <summary>Distance between digit centres, as a share of a digit's height.</summary>
    public const float Advance = 0.52f;

    private DrawVertex[] _vertices = Array.Empty<DrawVertex>();
    private int _count;

    public DamagePopupLayer()
    {
        sortingLayerName = GameLayers.Front;
        sortingOrder = 10;
    }

    protected override void Emit(RenderFrame frame)
    {
        var m = manager;
        if (m is null || m.Active.Count == 0) return;
        var needed = 0;
        foreach (var p in m.Active) needed += p.digitCount * 6;
        if (needed == 0) return;
        if (_vertices.Length < needed) _vertices = new DrawVertex[Math.Max(needed, _vertices.Length * 2)];
        _count = 0;
        Texture? texture = null;
        foreach (var p in m.Active)
        {
            if (p.digitCount == 0 || p.alpha <= 0f || !p.Exists() || !p.sceneObject.activeInHierarchy) continue;
            var set = m.Digits(p.digitSet);
            var centre = p.transform.position;
            var scale = numberScale * p.digitScale;
            var colour = new Color(1f, 1f, 1f, Math.Clamp(p.alpha, 0f, 1f));
            // The digits of one number sit side by side about its centre.
            var first = set[p.digits[0]];
            if (first is null) continue;
            var step = first.size.Y * Advance * scale;
            var x0 = centre.X - step * (p.digitCount - 1) * 0.5f;
            for (var i = 0; i < p.digitCount; i++)
            {
                var sprite = set[p.digits[i]];
                if (sprite is null) continue;
                if (texture is not null && !ReferenceEquals(texture, sprite.texture))
                {
                    // Every digit comes from one picture; one from elsewhere starts a draw of its own.
                    Flush(frame, texture);
                }
                texture = sprite.texture;
                Digit(sprite, new Vector2(x0 + step * i, centre.Y), scale, colour);
            }
        }
        if (texture is not null) Flush(frame, texture);
    }

    private void Flush(RenderFrame frame, Texture texture)
    {
        if (_count > 0) frame.AddTriangles(texture, _vertices.AsSpan(0, _count), null, -6f);
        _count = 0;
    }

    private void Digit(Sprite s, Vector2 centre, float scale, Color colour)
    {
        var half = s.size * (0.5f * scale);
        var t = s.texture;
        var r = s.rect;
        // uv runs from the texture's top row; the bottom corners take the larger v.
        var u0 = r.x / t.width;
        var u1 = (r.x + r.width) / t.width;
        var v0 = r.y / t.height;
        var v1 = (r.y + r.height) / t.height;
        var bl = new DrawVertex(centre - half, new Vector2(u0, v1), colour);
        var br = new DrawVertex(new Vector2(centre.X + half.X, centre.Y - half.Y), new Vector2(u1, v1), colour);
        var tr = new DrawVertex(centre + half, new Vector2(u1, v0), colour);
        var tl = new DrawVertex(new Vector2(centre.X - half.X, centre.Y + half.Y), new Vector2(u0, v0), colour);
        var v = _vertices;
        var i = _count;
        v[i] = bl; v[i + 1] = br; v[i + 2] = tr;
        v[i + 3] = bl; v[i + 4] = tr; v[i + 5] = tl;
        _count = i + 6;
    }
}
