using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Feedback;

/// <summary>
/// Keeps the battlefield's ground as a writable copy and paints a stain into it wherever a unit
/// dies or a queen weapon lands, so the field carries the marks of the battle to its end. A
/// stamp is shrunk by <see cref="bloodScale"/> as it goes down, each ground pixel taking the
/// average of the stamp pixels it covers (so shrunk stains keep soft edges), and blended over
/// the ground; pixels that would fall outside the ground are left out. Nothing is painted while
/// the player has switched blood off.
/// </summary>
public class BloodDrawer : Behaviour
{
    /// <summary>The ground picture the copy starts from.</summary>
    public Texture? groundBaseTexture;

    /// <summary>Stain pictures by index: 0–1 deaths, 2 spare, 3 neurotoxin, 4 bio-nuke, 5 critical kill, 6 zapper.</summary>
    public Sprite?[] bloodStamps = new Sprite?[ArtNames.BloodStampCount];

    // The ground's world rectangle, for whoever lays the scene out; painting maps through the display below.
    public float worldMinX = -23.5f;
    public float worldMaxX = 93f;
    public float worldMinY = -5f;
    public float worldMaxY = 6.33f;

    /// <summary>Stamps shrink to this share of their picture's pixels.</summary>
    public float bloodScale = 0.3f;

    /// <summary>Shrink a stamp's height as much as its width.</summary>
    public bool keepAspectRatio = true;

    /// <summary>The writable copy of the ground, shown in place of the ground picture.</summary>
    public Texture? combinedTexture;

    /// <summary>The display that shows the ground (it is given the copy to show).</summary>
    public SpriteRenderer? groundRenderer;

    /// <summary>The look the copy is drawn with.</summary>
    public string? customMaterial;

    public float bloodBrightness = 1.2f;
    public float bloodOpacity = 0.9f;

    /// <summary>The display whose place and size map a world point onto the copy (the ground's own, unless set).</summary>
    public SpriteRenderer? renderer;

    /// <summary>Stamps painted so far.</summary>
    public int stampsDrawn;

    /// <summary>The world point the last stamp was centred on.</summary>
    public Vector2 lastStainAt;

    private bool _ready;
    private bool _notReadyLogged;

    public override void Start() => Prepare();

    /// <summary>Makes the writable copy and puts it on the ground display; false (with the reason logged) when it cannot.</summary>
    public bool Prepare()
    {
        if (_ready) return true;
        for (var i = 0; i < bloodStamps.Length; i++) bloodStamps[i] ??= UnitControl.LoadSprite(ArtNames.BloodStamp(i));
        renderer ??= groundRenderer;
        groundRenderer ??= renderer;
        groundBaseTexture ??= groundRenderer?.sprite?.texture;
        if (groundBaseTexture is null)
        {
            Log.Error("未指定地面基础纹理");
            return false;
        }
        if (!groundBaseTexture.isReadable)
        {
            Log.Error("地面纹理未开启Read/Write Enabled！");
            return false;
        }
        var source = groundBaseTexture;
        // The copy takes the ground's pixels the first time it is drawn or painted, not now:
        // a headless battle without deaths never pays for painting the ground.
        combinedTexture = new Texture(source.width, source.height, () => (byte[])source.pixels.Clone(), source.name + "+Blood")
        {
            filterMode = source.filterMode,
            Repeat = source.Repeat,
        };
        customMaterial = "Sprites/Default";
        if (groundRenderer is not null)
        {
            var old = groundRenderer.sprite;
            groundRenderer.sprite = old is null
                ? Sprite.Whole(combinedTexture, 100f, combinedTexture.name)
                : new Sprite(combinedTexture, old.rect, old.pivot, old.pixelsPerUnit, combinedTexture.name);
            groundRenderer.materialName = customMaterial;
            if (old is not null && (old.rect.width != source.width || old.rect.height != source.height))
                Log.Warning("精灵与纹理尺寸不匹配，可能导致偏移");
        }
        _ready = true;
        return true;
    }

    /// <summary>
    /// Paints stain <paramref name="stampIndex"/> with its lower left corner at the ground point
    /// under <paramref name="worldPosition"/> less (<paramref name="baseX"/>, <paramref name="baseYOffset"/>):
    /// callers pass half the stain's size, so it lies centred on the point.
    /// </summary>
    public void DrawBlood(Vector2 worldPosition, float baseYOffset, float baseX, int stampIndex)
    {
        if (!UnitControl.CanDrawBlood) return;
        if (!_ready || combinedTexture is null || renderer?.sprite is null)
        {
            if (!_notReadyLogged) Log.Error("初始化未完成，无法绘制");
            _notReadyLogged = true;
            return;
        }
        if (stampIndex < 0 || stampIndex >= bloodStamps.Length || bloodStamps[stampIndex] is not { } stamp)
        {
            Log.Error(string.Format("无效的图章索引：{0}", stampIndex));
            return;
        }
        if (!float.IsFinite(worldPosition.X) || !float.IsFinite(worldPosition.Y)) return;

        var (px, py) = PixelAt(worldPosition - new Vector2(baseX, baseYOffset));
        Stamp(combinedTexture, stamp, px, py, bloodScale, keepAspectRatio, bloodBrightness, bloodOpacity);
        combinedTexture.Apply();
        stampsDrawn++;
        lastStainAt = worldPosition;
    }

    /// <summary>The copy's pixel under a world point, counted from its left and its bottom (halves to the even pixel).</summary>
    public (int x, int y) PixelAt(Vector2 world)
    {
        var r = renderer!;
        var sprite = r.sprite!;
        var local = r.transform.InverseTransformPoint(new Vector3(world, 0f));
        var size = sprite.size;
        var min = sprite.localMin;
        var u = (local.X - min.X) / size.X;
        var v = (local.Y - min.Y) / size.Y;
        var t = combinedTexture!;
        return ((int)MathF.Round(u * t.width, MidpointRounding.ToEven), (int)MathF.Round(v * t.height, MidpointRounding.ToEven));
    }

    /// <summary>
    /// Blends a stamp into a texture with its lower left corner at pixel (x0, y0) counted from the
    /// bottom, shrunk to round(width × scale) columns (and as many rows by the same share, or the
    /// stamp's full height without <paramref name="keepAspect"/>). Each target pixel takes the
    /// average of the stamp pixels it covers; nearly clear ones (alpha under 0.1) leave the
    /// target as it is, the rest blend at their alpha × <paramref name="opacity"/>, their colour
    /// brightened by <paramref name="brightness"/>, and cover the target as paint does (its alpha
    /// only grows). Target pixels outside the texture are skipped.
    /// </summary>
    public static void Stamp(Texture target, Sprite stamp, int x0, int y0, float scale, bool keepAspect, float brightness, float opacity)
    {
        var src = stamp.texture.pixels;
        var sw = stamp.texture.width;
        var rect = stamp.rect;
        var w = (int)rect.width;
        var h = (int)rect.height;
        if (w <= 0 || h <= 0) return;
        var rx = (int)rect.x;
        var ryTop = (int)rect.y;
        var cols = Math.Max(1, (int)MathF.Round(w * scale, MidpointRounding.ToEven));
        var rows = Math.Max(1, (int)MathF.Round(keepAspect ? h * scale : h, MidpointRounding.ToEven));

        // Only the part of the stamp over the texture is worked on.
        var tw = target.width;
        var th = target.height;
        var jFrom = Math.Max(0, -x0);
        var jTo = Math.Min(cols, tw - x0);
        var iFrom = Math.Max(0, -y0);
        var iTo = Math.Min(rows, th - y0);
        if (jFrom >= jTo || iFrom >= iTo) return;
        var dst = target.pixels;

        for (var i = iFrom; i < iTo; i++)
        {
            // Stamp rows counted from its bottom, like the target's.
            var sy0 = i * h / rows;
            var sy1 = Math.Max(sy0 + 1, (i + 1) * h / rows);
            var ty = th - 1 - (y0 + i);
            for (var j = jFrom; j < jTo; j++)
            {
                var sx0 = j * w / cols;
                var sx1 = Math.Max(sx0 + 1, (j + 1) * w / cols);
                float ar = 0f, ag = 0f, ab = 0f, aa = 0f;
                var count = 0;
                for (var sy = sy0; sy < sy1; sy++)
                {
                    var row = (ryTop + h - 1 - sy) * sw;
                    for (var sx = sx0; sx < sx1; sx++)
                    {
                        var o = (row + rx + sx) * 4;
                        var a = src[o + 3] / 255f;
                        ar += src[o] * a;
                        ag += src[o + 1] * a;
                        ab += src[o + 2] * a;
                        aa += a;
                        count++;
                    }
                }
                var alpha = aa / count;
                if (alpha < 0.1f) continue;
                // Back to straight colour, 0..1.
                var inv = 1f / (aa * 255f);
                var cr = Math.Clamp(ar * inv * brightness, 0f, 1f);
                var cg = Math.Clamp(ag * inv * brightness, 0f, 1f);
                var cb = Math.Clamp(ab * inv * brightness, 0f, 1f);
                var k = Math.Clamp(alpha * opacity, 0f, 1f);
                var d = (ty * tw + x0 + j) * 4;
                dst[d] = Blend(dst[d], cr, k);
                dst[d + 1] = Blend(dst[d + 1], cg, k);
                dst[d + 2] = Blend(dst[d + 2], cb, k);
                // Laid over what is there: a stain never makes the ground see-through.
                dst[d + 3] = Blend(dst[d + 3], 1f, k);
            }
        }
    }

    private static byte Blend(byte target, float value, float k)
    {
        var t = target / 255f;
        return (byte)Math.Clamp((int)MathF.Round((t + k * (value - t)) * 255f), 0, 255);
    }
}
