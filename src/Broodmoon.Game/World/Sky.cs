using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>
/// The sky picture of the battle's hour, laid just in front of the star layer over the same
/// area. The picture was painted for one frame, whose lower-left corner is this object's place;
/// the star layer reaches past that frame on both sides for windows far wider than 16:9. The
/// morning and dusk pictures repeat sideways over the star layer's whole area, in whole pictures
/// laid from the corner; the night sky is one picture with its own Milky Way, drawn once at its
/// own size on the frame, with mirrored copies beside it where the area reaches further (their
/// edges meet the picture's without a seam).
/// </summary>
public class Sky : Behaviour
{
    /// <summary>The star layer whose area the sky covers (may be absent).</summary>
    public SkyStars? skyStars;

    public SpriteRenderer? spriteRenderer;

    /// <summary>The area covered without a star layer, in this object's own units; also the frame the pictures were painted for.</summary>
    public static readonly Vector2 DefaultSize = new(18.8f, 16f);

    public const int SortingOrder = -1144;

    /// <summary>Sorting layer of the renderer (scene data).</summary>
    public string sortingLayerName = GameLayers.Sky;

    /// <summary>The night picture's mirrored copies beside the frame (none by day).</summary>
    public IReadOnlyList<SpriteRenderer> Mirrors => _mirrors;

    private readonly List<SpriteRenderer> _mirrors = new();

    /// <summary>World area the sky covers, its copies included (none before it is drawn).</summary>
    public Rect? Covered
    {
        get
        {
            if (spriteRenderer is null) return null;
            var b = spriteRenderer.bounds;
            foreach (var m in _mirrors)
            {
                var o = m.bounds;
                var xMin = MathF.Min(b.xMin, o.xMin);
                var yMin = MathF.Min(b.yMin, o.yMin);
                b = new Rect(xMin, yMin, MathF.Max(b.xMax, o.xMax) - xMin, MathF.Max(b.yMax, o.yMax) - yMin);
            }
            return b;
        }
    }

    public override void Start()
    {
        var texture = TimeSystem.GetSkyTexture(TimeSystem.CurrentTime);
        if (texture is null)
        {
            Log.Error("获取当前时间段天空纹理失败！");
            return;
        }
        var (from, to, height) = Area();
        var sprite = new Sprite(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero, 100f, texture.name);
        spriteRenderer = AddComponent<SpriteRenderer>();
        spriteRenderer.sprite = sprite;
        spriteRenderer.sortingLayerName = sortingLayerName;
        spriteRenderer.sortingOrder = SortingOrder;
        // The frame's neighbours are made at every hour, so a scene holds the same objects
        // whatever hour it drew; by day the repeated picture covers them and they stay off.
        var night = TimeSystem.CurrentTime == TimeOfDay.Evening;
        var frame = DefaultSize.X;
        for (var k = -1; (k + 1) * frame > from + 1e-3f; k--) Mirror(sprite, k, night);
        for (var k = 1; k * frame < to - 1e-3f; k++) Mirror(sprite, k, night);
        var width = sprite.size.X;
        if (night || !(width > 0f))
        {
            spriteRenderer.drawMode = SpriteDrawMode.Simple;
        }
        else
        {
            spriteRenderer.drawMode = SpriteDrawMode.Tiled;
            var before = from < 0f ? MathF.Ceiling(-from / width - 1e-4f) * width : 0f;
            transform.localPosition -= new Vector3(before * transform.localScale.X, 0f, 0f);
            spriteRenderer.size = new Vector2(MathF.Max(DefaultSize.X, to) + before, height);
        }
    }

    /// <summary>The star layer's reach across, from the frame's corner in this object's units, and its height.</summary>
    private (float from, float to, float height) Area()
    {
        if (skyStars?.spriteRenderer is not { } stars) return (0f, DefaultSize.X, DefaultSize.Y);
        var b = stars.bounds;
        var from = transform.InverseTransformPoint(new Vector3(b.xMin, b.yMin, 0f)).X;
        var to = transform.InverseTransformPoint(new Vector3(b.xMax, b.yMin, 0f)).X;
        return (MathF.Min(0f, from), to, stars.size.Y);
    }

    /// <summary>The picture once more, k frames along: mirrored where k is odd, so every edge meets its own mirror image.</summary>
    private void Mirror(Sprite sprite, int k, bool shown)
    {
        var copy = new SceneObject("SkyMirror" + k, gameLoop, transform);
        var flip = k % 2 != 0;
        // A flipped picture turns about its pivot (its lower-left corner), so it reaches left of its place.
        copy.transform.localPosition = new Vector3((flip ? k + 1 : k) * DefaultSize.X, 0f, 0f);
        copy.transform.localScale = new Vector3(flip ? -1f : 1f, 1f, 1f);
        var r = copy.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayerName = sortingLayerName;
        r.sortingOrder = SortingOrder;
        if (!shown)
        {
            copy.SetActive(false);
            return;
        }
        _mirrors.Add(r);
    }
}
