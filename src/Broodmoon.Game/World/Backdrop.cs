using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.World;

/// <summary>
/// The moon under the sky: the crust the battle is fought on, the crater's near rim where the
/// field ends (it hides the crust's straight far edge), the far crater walls beyond it with a haze
/// of the sky's light at their feet, and the hour's tint over all of it, the clouds and the hot
/// springs included. The hour is read at the first frame unless the scene painted it already.
/// </summary>
public class Backdrop : Behaviour
{
    // The field as the camera sees it: x from the left edge to the right edge of the battle,
    // y from under the lowest lane to the crust's far edge.
    public float fieldMinX = -23.5f;
    public float fieldMaxX = 93f;
    public float bottomY = -19f;
    public float horizonY = SkyArt.HorizonY;

    /// <summary>How far the far walls follow the camera sideways (they are far, but not as far as the sky).</summary>
    public const float FarHillsDrift = 0.3f;

    /// <summary>The clouds to tint (scene data).</summary>
    public CloudScroller? clouds;

    /// <summary>Other pictures lying on the crust that take its tint (the hot springs).</summary>
    public List<SpriteRenderer> onCrust = new();

    private SpriteRenderer? _ground, _groundLeft, _groundRight, _rim, _hills, _haze;
    private TimeOfDay? _painted;

    /// <summary>The hour the backdrop was last painted for; none before its first frame.</summary>
    public TimeOfDay? PaintedFor => _painted;

    public SpriteRenderer? Ground => _ground;

    /// <summary>The display of the moon's ground under the lanes (the blood painter shows its stained copy there).</summary>
    public SpriteRenderer GroundRenderer
    {
        get
        {
            if (_ground is null) Build();
            return _ground!;
        }
    }
    /// <summary>The mirrored copies of the ground beyond its left and right ends.</summary>
    public SpriteRenderer? GroundLeft => _groundLeft;
    public SpriteRenderer? GroundRight => _groundRight;
    public SpriteRenderer? Rim => _rim;
    public SpriteRenderer? FarHills => _hills;

    public override void Start()
    {
        if (_painted is null) Paint(TimeSystem.CurrentTime);
    }

    /// <summary>Builds the landscape's objects under this one (once) and tints everything for an hour.</summary>
    public void Paint(TimeOfDay time)
    {
        if (_ground is null) Build();
        _painted = time;
        var look = Look.For(time);
        _ground!.color = look.Crust;
        _groundLeft!.color = look.Crust;
        _groundRight!.color = look.Crust;
        _rim!.color = look.Crust;
        _hills!.color = look.Hills;
        _haze!.color = look.Haze;
        foreach (var r in onCrust)
            if (r.Exists()) r.color = look.Crust;
        if (clouds.Exists())
            foreach (var cloud in clouds!.transform.children)
                if (cloud.sceneObject.GetComponent<SpriteRenderer>() is { } r) r.color = look.Clouds;
    }

    private void Build()
    {
        // Beyond the field's ends, so a wide window scrolled to either end still stands on crust.
        var left = fieldMinX - 16f;
        var right = fieldMaxX + 16f;
        // A window far wider than 16:9 (up to 4:1 and more) sees past those ends, the menus'
        // camera most, standing near the field's left end: the ground goes on in a mirrored copy
        // on either side (its edges meet without a seam), and the rim and the far walls repeat
        // as far, in whole pictures laid from where they always started, so a 16:9 view shows
        // exactly what it did.
        var span = right - left;

        _ground = Layer("Ground", GameLayers.Ground, 0);
        _ground.sprite = UnitControl.LoadSprite(ArtNames.Ground);
        Stretch(_ground, left, right, bottomY, horizonY);
        _groundLeft = Layer("GroundLeft", GameLayers.Ground, 0);
        _groundLeft.sprite = _ground.sprite;
        Mirror(_groundLeft, left - span, left, bottomY, horizonY);
        _groundRight = Layer("GroundRight", GameLayers.Ground, 0);
        _groundRight.sprite = _ground.sprite;
        Mirror(_groundRight, right, right + span, bottomY, horizonY);

        // The rim stands on the crust's far edge and melts into it below its pivot.
        _rim = Layer("CraterRim", GameLayers.Ground, 1);
        _rim.sprite = UnitControl.LoadSprite(SkyArt.CraterRim);
        Band(_rim, left, right, horizonY, span);

        // The far walls repeat sideways over more than the field, since they drift with the camera.
        _hills = Layer("FarHills", GameLayers.Sky, -1120);
        _hills.sprite = UnitControl.LoadSprite(SkyArt.FarHills);
        Band(_hills, left - 40f, right + 40f, horizonY - 0.3f, span);
        var drift = _hills.AddComponent<Sun>();
        drift.parallaxFactorX = FarHillsDrift;
        drift.parallaxFactorY = 0f;

        // The haze is the same in every column, so it is simply stretched as far as the walls go.
        _haze = Layer("Haze", GameLayers.Sky, -1115);
        _haze.sprite = Sprite.Whole(HazeTexture(), 1f, "Haze");
        Stretch(_haze, left - 40f - span, right + 40f + span, horizonY - 0.5f, horizonY + 3.2f);
        _haze.transform.SetParent(_hills.transform, worldPositionStays: true);
    }

    private SpriteRenderer Layer(string objectName, string layer, int order)
    {
        var r = new SceneObject(objectName, gameLoop, transform).AddComponent<SpriteRenderer>();
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Repeats a picture sideways from x0 to x1, its pivot on the given height, and on past both
    /// ends by at least <paramref name="beyond"/>: whole pictures before x0, so the repeat keeps
    /// the place it had from x0.
    /// </summary>
    private static void Band(SpriteRenderer r, float x0, float x1, float y, float beyond)
    {
        if (r.sprite is null) return;
        var tile = r.sprite.size.X;
        if (tile > 0f) x0 -= MathF.Ceiling(beyond / tile) * tile;
        x1 += beyond;
        r.drawMode = SpriteDrawMode.Tiled;
        r.size = new Vector2(x1 - x0, r.sprite.size.Y);
        r.transform.position = new Vector3(x0 + (x1 - x0) * r.sprite.normalizedPivot.X, y, 0f);
    }

    /// <summary>Scales a sprite so it covers exactly the given box, whatever its pivot.</summary>
    private static void Stretch(SpriteRenderer r, float x0, float x1, float y0, float y1)
    {
        if (r.sprite is null) return;
        var s = r.sprite.size;
        r.transform.localScale = new Vector3((x1 - x0) / s.X, (y1 - y0) / s.Y, 1f);
        var np = r.sprite.normalizedPivot;
        r.transform.position = new Vector3(x0 + (x1 - x0) * np.X, y0 + (y1 - y0) * np.Y, 0f);
    }

    /// <summary>Like <see cref="Stretch"/>, mirrored left to right (a picture flipped by its scale turns about its pivot).</summary>
    private static void Mirror(SpriteRenderer r, float x0, float x1, float y0, float y1)
    {
        Stretch(r, x0, x1, y0, y1);
        if (r.sprite is null) return;
        var s = r.transform.localScale;
        r.transform.localScale = s with { X = -s.X };
        r.transform.position = r.transform.position with { X = x0 + (x1 - x0) * (1f - r.sprite.normalizedPivot.X) };
    }

    /// <summary>The hour's colours of the crust, the far walls, the haze at their feet and the clouds.</summary>
    public readonly record struct Look(Color Crust, Color Hills, Color Haze, Color Clouds)
    {
        public static Look For(TimeOfDay t) => t switch
        {
            TimeOfDay.Dusk => new Look(new Color(0.98f, 0.82f, 0.76f), new Color(0.50f, 0.30f, 0.40f),
                new Color(1f, 0.70f, 0.52f, 0.55f), new Color(1f, 0.76f, 0.68f, 0.92f)),
            TimeOfDay.Evening => new Look(new Color(0.50f, 0.56f, 0.74f), new Color(0.12f, 0.14f, 0.24f),
                new Color(0.20f, 0.34f, 0.56f, 0.5f), new Color(0.24f, 0.28f, 0.42f, 0.6f)),
            _ => new Look(Color.White, new Color(0.60f, 0.68f, 0.80f),
                new Color(0.93f, 0.95f, 0.97f, 0.55f), new Color(1f, 1f, 1f, 0.94f)),
        };
    }

    /// <summary>A band that is strongest at its foot and gone at its top.</summary>
    private static Texture HazeTexture()
    {
        const int w = 2, h = 64;
        return new Texture(w, h, () =>
        {
            var px = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            {
                // Row 0 is the top.
                var a = MathF.Pow(y / (h - 1f), 2.4f);
                for (var x = 0; x < w; x++)
                {
                    var o = (y * w + x) * 4;
                    px[o] = px[o + 1] = px[o + 2] = 255;
                    px[o + 3] = (byte)(a * 255f);
                }
            }
            return px;
        }, "Haze");
    }
}
