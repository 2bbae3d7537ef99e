using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// The battle's backdrop: a sky that fills the view above the horizon, stars at night, the sun,
/// the gas giant hanging over the moon's rim, a far ridge, and the moon's ground under the lanes.
/// Pictures are painted on the CPU the first time they are drawn (never in a headless run).
/// </summary>
public class Backdrop : Behaviour
{
    // The field as the camera sees it: x from the left edge to the right edge of the battle,
    // y from under the lowest lane to the top of the sky at battle height.
    public float fieldMinX = -23.5f;
    public float fieldMaxX = 93f;
    public float bottomY = -19f;
    public float horizonY = 7.6f;
    public float topY = 32f;

    private SpriteRenderer? _sky, _stars, _sun, _giant, _ridge, _ground, _haze;
    private TimeOfDay _painted = (TimeOfDay)(-1);

    /// <summary>The display of the moon's ground under the lanes (the blood painter shows its stained copy there).</summary>
    public SpriteRenderer GroundRenderer
    {
        get
        {
            if (_ground is null) Build();
            return _ground!;
        }
    }

    /// <summary>Builds the pictures' objects under this one (once) and tints them for a time of day.</summary>
    public void Paint(TimeOfDay time)
    {
        if (_sky is null) Build();
        if (_painted == time) return;
        _painted = time;
        var look = Look.For(time);
        _sky!.sprite = Sprite.Whole(SkyTexture(look), 1f, "Sky");
        Stretch(_sky, fieldMinX - 10f, fieldMaxX + 10f, horizonY - 2f, topY);
        _stars!.enabled = look.stars > 0f;
        _stars.color = Color.White.WithAlpha(look.stars);
        _sun!.color = look.sun;
        _giant!.color = look.giantTint;
        _ridge!.color = look.ridge;
        _ground!.color = look.groundTint;
        _haze!.color = look.horizon.WithAlpha(0.45f);
    }

    private void Build()
    {
        _sky = Layer("Sky", 0);

        _stars = Layer("Stars", 1);
        _stars.sprite = Sprite.Whole(StarTexture(), 1f, "Stars");
        Stretch(_stars, fieldMinX - 10f, fieldMaxX + 10f, horizonY, topY);

        _sun = Layer("Sun", 2);
        _sun.sprite = Sprite.Whole(GlowTexture(), 64f, "SunGlow");
        _sun.transform.position = new Vector3(58f, 15.5f, 0f);
        _sun.transform.localScale = new Vector3(5f, 5f, 1f);

        _giant = Layer("jupiter", 3);
        _giant.sprite = Sprite.Whole(GiantTexture(), 256f / 12.5f, "GasGiant");
        _giant.transform.position = new Vector3(22f, 11.9f, 0f);

        _ridge = Layer("Ridge", 4);
        _ridge.sprite = Sprite.Whole(RidgeTexture(), 1f, "Ridge");
        Stretch(_ridge, fieldMinX - 10f, fieldMaxX + 10f, horizonY - 1.5f, horizonY + 2.2f);

        _ground = new SceneObject("Ground", gameLoop, transform).AddComponent<SpriteRenderer>();
        _ground.sortingLayerName = GameLayers.Ground;
        var art = UnitControl.LoadSprite("Sprites/Ground");
        _ground.sprite = art ?? Sprite.Whole(GroundTexture(), 1f, "GroundFallback");
        Stretch(_ground, fieldMinX - 10f, fieldMaxX + 10f, bottomY, horizonY);

        // A band of the sky's light lying on the far ground, so the rim does not end in a hard line.
        _haze = new SceneObject("Haze", gameLoop, transform).AddComponent<SpriteRenderer>();
        _haze.sortingLayerName = GameLayers.Ground;
        _haze.sortingOrder = 1;
        _haze.sprite = Sprite.Whole(HazeTexture(), 1f, "Haze");
        Stretch(_haze, fieldMinX - 10f, fieldMaxX + 10f, horizonY - 3.2f, horizonY + 0.15f);
    }

    private SpriteRenderer Layer(string objectName, int order)
    {
        var r = new SceneObject(objectName, gameLoop, transform).AddComponent<SpriteRenderer>();
        r.sortingLayerName = GameLayers.Sky;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>Scales a sprite so it covers exactly the given box, whatever its pivot.</summary>
    private static void Stretch(SpriteRenderer r, float x0, float x1, float y0, float y1)
    {
        if (r.sprite is null) return;
        var s = r.sprite.size;
        var scale = new Vector3((x1 - x0) / s.X, (y1 - y0) / s.Y, 1f);
        r.transform.localScale = scale;
        var np = r.sprite.normalizedPivot;
        r.transform.position = new Vector3(x0 + (x1 - x0) * np.X, y0 + (y1 - y0) * np.Y, 0f);
    }

    // ------------------------------------------------------------------ looks

    private readonly record struct Look(Color zenith, Color horizon, float stars, Color sun, Color giantTint, Color ridge, Color groundTint)
    {
        public static Look For(TimeOfDay t) => t switch
        {
            TimeOfDay.Dusk => new Look(new Color(0.20f, 0.16f, 0.36f), new Color(0.98f, 0.56f, 0.34f), 0.25f,
                new Color(1f, 0.62f, 0.35f, 0.95f), new Color(1f, 0.86f, 0.78f), new Color(0.27f, 0.17f, 0.24f), new Color(0.95f, 0.82f, 0.78f)),
            TimeOfDay.Evening => new Look(new Color(0.02f, 0.03f, 0.10f), new Color(0.13f, 0.18f, 0.36f), 1f,
                new Color(0.75f, 0.85f, 1f, 0.35f), new Color(0.72f, 0.78f, 0.95f), new Color(0.07f, 0.08f, 0.15f), new Color(0.62f, 0.66f, 0.82f)),
            _ => new Look(new Color(0.24f, 0.48f, 0.82f), new Color(0.74f, 0.86f, 0.95f), 0f,
                new Color(1f, 0.97f, 0.85f, 0.9f), Color.White, new Color(0.42f, 0.50f, 0.62f), Color.White),
        };
    }

    // ------------------------------------------------------------------ pictures

    private static Texture SkyTexture(Look look)
    {
        const int w = 4, h = 256;
        return new Texture(w, h, () =>
        {
            var px = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            {
                // Row 0 is the top of the picture.
                var t = MathF.Pow(y / (h - 1f), 1.6f);
                var c = Color.Lerp(look.zenith, look.horizon, t);
                for (var x = 0; x < w; x++) Put(px, w, x, y, c);
            }
            return px;
        }, "Sky");
    }

    private static Texture StarTexture()
    {
        const int w = 1024, h = 128;
        return new Texture(w, h, () =>
        {
            var px = new byte[w * h * 4];
            var rng = new Rand(7);
            for (var i = 0; i < 420; i++)
            {
                var x = rng.Range(0, w);
                var y = rng.Range(0, h);
                var b = rng.Range(0.35f, 1f);
                Put(px, w, x, y, new Color(b, b, b * 1.05f, b));
                if (rng.value < 0.12f && x + 1 < w) Put(px, w, x + 1, y, new Color(b, b, b, b * 0.6f));
            }
            return px;
        }, "Stars")
        { filterMode = FilterMode.Point };
    }

    private static Texture GlowTexture()
    {
        const int n = 128;
        return new Texture(n, n, () =>
        {
            var px = new byte[n * n * 4];
            for (var y = 0; y < n; y++)
                for (var x = 0; x < n; x++)
                {
                    var dx = (x + 0.5f) / n * 2f - 1f;
                    var dy = (y + 0.5f) / n * 2f - 1f;
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    var core = Mathf.Clamp01((0.28f - d) / 0.04f);
                    var halo = MathF.Pow(Mathf.Clamp01(1f - d), 3f) * 0.55f;
                    var a = MathF.Min(1f, core + halo);
                    Put(px, n, x, y, new Color(1f, 1f, 1f, a));
                }
            return px;
        }, "SunGlow");
    }

    private static Texture GiantTexture()
    {
        const int n = 256;
        return new Texture(n, n, () =>
        {
            var px = new byte[n * n * 4];
            var bands = new[]
            {
                new Color(0.93f, 0.80f, 0.62f), new Color(0.80f, 0.56f, 0.38f), new Color(0.96f, 0.88f, 0.72f),
                new Color(0.70f, 0.46f, 0.33f), new Color(0.90f, 0.74f, 0.56f), new Color(0.62f, 0.40f, 0.30f),
            };
            for (var y = 0; y < n; y++)
                for (var x = 0; x < n; x++)
                {
                    var dx = (x + 0.5f) / n * 2f - 1f;
                    var dy = (y + 0.5f) / n * 2f - 1f;
                    var r2 = dx * dx + dy * dy;
                    if (r2 > 1f) { Put(px, n, x, y, Color.Clear); continue; }
                    var z = MathF.Sqrt(1f - r2);
                    // Latitude bands, bent a little by turbulence, tilted by the planet's axis.
                    var lat = dy * 0.96f + dx * 0.18f;
                    var wobble = 0.035f * MathF.Sin(dx * 9f + lat * 14f) + 0.02f * MathF.Sin(dx * 23f - lat * 5f);
                    var f = (lat + wobble + 1f) * 3.2f;
                    var i = (int)MathF.Floor(f);
                    var frac = f - i;
                    var a = bands[((i % bands.Length) + bands.Length) % bands.Length];
                    var b = bands[(((i + 1) % bands.Length) + bands.Length) % bands.Length];
                    var c = Color.Lerp(a, b, Smooth(frac));
                    // A storm eye in the southern belt.
                    var sx = (dx - 0.28f) / 0.17f;
                    var sy = (dy - 0.32f) / 0.09f;
                    var storm = sx * sx + sy * sy;
                    if (storm < 1f) c = Color.Lerp(c, new Color(0.78f, 0.36f, 0.26f), (1f - storm) * 0.85f);
                    // Lit from the upper right; the limb darkens.
                    var light = Mathf.Clamp01(0.35f + 0.75f * (dx * 0.45f - dy * 0.35f + z * 0.8f));
                    var limb = MathF.Pow(z, 0.45f);
                    var k = light * limb;
                    var edge = Mathf.Clamp01((1f - MathF.Sqrt(r2)) * n / 3f);
                    Put(px, n, x, y, new Color(c.r * k, c.g * k, c.b * k, edge));
                }
            return px;
        }, "GasGiant");
    }

    private static Texture HazeTexture()
    {
        const int w = 2, h = 64;
        return new Texture(w, h, () =>
        {
            var px = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            {
                // Row 0 is the top: strongest at the rim, gone a few units nearer.
                var a = MathF.Pow(1f - y / (h - 1f), 2.2f);
                for (var x = 0; x < w; x++) Put(px, w, x, y, new Color(1f, 1f, 1f, a));
            }
            return px;
        }, "Haze");
    }

    private static Texture RidgeTexture()
    {
        const int w = 1024, h = 64;
        return new Texture(w, h, () =>
        {
            var px = new byte[w * h * 4];
            for (var x = 0; x < w; x++)
            {
                var u = x / (float)w;
                var top = 0.45f + 0.18f * MathF.Sin(u * 23f) + 0.1f * MathF.Sin(u * 61f + 1.3f) + 0.06f * MathF.Sin(u * 137f);
                for (var y = 0; y < h; y++)
                {
                    var v = 1f - y / (h - 1f); // 0 at the bottom
                    var a = Mathf.Clamp01((top - v) * h / 2f);
                    var shade = 0.8f + 0.2f * v;
                    Put(px, w, x, y, new Color(shade, shade, shade, a));
                }
            }
            return px;
        }, "Ridge");
    }

    private static Texture GroundTexture()
    {
        const int w = 1024, h = 256;
        return new Texture(w, h, () =>
        {
            var px = new byte[w * h * 4];
            var rng = new Rand(11);
            var top = new Color(0.55f, 0.50f, 0.52f);
            var deep = new Color(0.25f, 0.22f, 0.27f);
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var v = y / (h - 1f);
                    var c = Color.Lerp(top, deep, MathF.Pow(v, 0.8f));
                    var n = 0.04f * MathF.Sin(x * 0.11f + y * 0.07f) + 0.03f * MathF.Sin(x * 0.031f - y * 0.19f);
                    c = new Color(c.r + n, c.g + n, c.b + n);
                    Put(px, w, x, y, c);
                }
            // Craters: darker bowls with a lit upper rim.
            for (var i = 0; i < 60; i++)
            {
                var cx = rng.Range(0, w);
                var cy = rng.Range(8, h);
                var r = rng.Range(3f, 14f);
                for (var y = (int)(cy - r); y <= cy + r; y++)
                    for (var x = (int)(cx - r * 2); x <= cx + r * 2; x++)
                    {
                        if (x < 0 || y < 0 || x >= w || y >= h) continue;
                        var dx = (x - cx) / (r * 2f);
                        var dy = (y - cy) / r;
                        var d = dx * dx + dy * dy;
                        if (d > 1f) continue;
                        var o = (y * w + x) * 4;
                        var k = dy < -0.55f ? 1.12f : 0.82f;
                        for (var ch = 0; ch < 3; ch++) px[o + ch] = (byte)Math.Clamp(px[o + ch] * k, 0, 255);
                    }
            }
            return px;
        }, "GroundFallback");
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static void Put(byte[] px, int w, int x, int y, Color c)
    {
        var o = (y * w + x) * 4;
        px[o] = (byte)(Mathf.Clamp01(c.r) * 255f);
        px[o + 1] = (byte)(Mathf.Clamp01(c.g) * 255f);
        px[o + 2] = (byte)(Mathf.Clamp01(c.b) * 255f);
        px[o + 3] = (byte)(Mathf.Clamp01(c.a) * 255f);
    }
}
