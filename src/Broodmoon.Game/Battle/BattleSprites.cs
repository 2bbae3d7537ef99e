using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Battle;

/// <summary>
/// The plain shapes the battle's own effects draw with: the content's white pixel and soft
/// shadow when it has them, small stand-ins made here when it does not.
/// </summary>
internal static class BattleSprites
{
    // Stand-ins are painted once and shared: they are never changed after they are made.
    private static readonly Lazy<Sprite> StandInWhite = new(MakeWhite);
    private static readonly Lazy<Sprite> StandInShadow = new(() => MakeEllipse("BattleShadow", 32, 12, 0f, 0.55f, 24f));
    private static readonly Lazy<Sprite> StandInDot = new(() => MakeEllipse("BattleDot", 16, 16, 1f, 1f, 16f));

    /// <summary>A one-unit white square (a stretched line or a spark is drawn with it).</summary>
    public static Sprite White => UnitControl.LoadSprite("Sprites/White") is { } s ? s : StandInWhite.Value;

    /// <summary>A soft dark ellipse for things that hover over the ground.</summary>
    public static Sprite Shadow => UnitControl.LoadSprite("Sprites/Shadow") is { } s ? s : StandInShadow.Value;

    /// <summary>A small round light for trails and sparks.</summary>
    public static Sprite Dot => StandInDot.Value;

    private static Sprite MakeWhite()
    {
        var t = new Texture(1, 1, new byte[] { 255, 255, 255, 255 }, "BattleWhite") { filterMode = FilterMode.Point };
        return Sprite.Whole(t, 1f, "BattleWhite");
    }

    private static Sprite MakeEllipse(string name, int w, int h, float shade, float alpha, float pixelsPerUnit)
    {
        var t = new Texture(w, h, () =>
        {
            var px = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var dx = (x + 0.5f) / w * 2f - 1f;
                    var dy = (y + 0.5f) / h * 2f - 1f;
                    var r = MathF.Sqrt(dx * dx + dy * dy);
                    var a = Math.Clamp(1f - r, 0f, 1f);
                    a = a * a * (3f - 2f * a) * alpha;
                    var i = (y * w + x) * 4;
                    var c = (byte)(shade * 255f);
                    px[i] = c;
                    px[i + 1] = c;
                    px[i + 2] = c;
                    px[i + 3] = (byte)(a * 255f);
                }
            }
            return px;
        }, name);
        return Sprite.Whole(t, pixelsPerUnit, name);
    }
}
