using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.World;

/// <summary>What a scene asks of its sky.</summary>
public sealed record SkyOptions
{
    /// <summary>The hour; none draws it at random (the battle).</summary>
    public TimeOfDay? Time { get; init; }

    /// <summary>
    /// The height the camera settles at after its opening glide, when it opens higher (the battle).
    /// The sun, the gas giant and the clouds are laid out for the settled view and hung higher by
    /// as much as they will sink with the camera on the way down. None: the camera stays put.
    /// </summary>
    public float? SettleY { get; init; }

    /// <summary>Where hot springs steam on the crust (world points); none by default.</summary>
    public IReadOnlyList<Vector2> HotSprings { get; init; } = Array.Empty<Vector2>();

    /// <summary>The battle field's ends, which the crust, the rim and the far walls cover.</summary>
    public float FieldMinX { get; init; } = -23.5f;
    public float FieldMaxX { get; init; } = 93f;
}

/// <summary>The sky a scene got, piece by piece.</summary>
public sealed record SkyObjects(
    TimeSystem TimeSystem,
    SceneObject Root,
    SkyStars Stars,
    Sky Sky,
    Sun Sun,
    Jupiter Jupiter,
    CloudScroller Clouds,
    Backdrop Landscape,
    IReadOnlyList<HotSpringFog> Fogs);

/// <summary>
/// Builds the sky of a scene around its camera: the hour (drawn or given), the star layer and
/// the sky picture over the whole field, the sun, the gas giant rising behind the far crater
/// walls, a band of drifting clouds, the crust with its rim, and steaming hot springs.
/// Every scene that shows the moon calls it once, after making its main camera.
/// </summary>
public static class SkyBuilder
{
    /// <summary>How far the star layer and the sky follow the camera sideways: nearly all the way, they are the farthest of all.</summary>
    public const float SkyDrift = 0.95f;

    /// <summary>How the cloud band follows the camera: half as far as the gas giant, and a little down the opening glide.</summary>
    public const float CloudDriftX = 0.6f;
    public const float CloudDriftY = 0.2f;

    /// <summary>The cloud band's scale: its ends at ±20 of its own units lie beyond the view at any camera place.</summary>
    public const float CloudBandScale = 3.6f;

    // How the opening glide moves the sun and the giant: for its first five units neither drifts
    // but by the sun's own factor; after that they follow the camera down by these fractions.
    private const float GlideStill = 5f;
    private const float SunOwnDriftY = 0.5f;
    private const float SunGlideDriftY = 0.35f;
    private const float GiantGlideDriftY = 0.3f;

    /// <summary>
    /// How far the star layer and the sky reach past the frame the sky was painted for, on each
    /// side, in the sky box's units (eight world units each). The frame alone leaves a window wider
    /// than about 2.7:1 (the menus' camera, standing left of the frame's middle: about 2.4:1)
    /// looking past its left edge into black; this much more covers a window of 4.5:1.
    /// </summary>
    public const float SkyReach = 5f;

    /// <summary>The view is laid out for the game's 16:9 picture.</summary>
    private const float Aspect = 16f / 9f;

    /// <summary>The battle's springs: below the lanes and above the egg panel, one on each half of the field.</summary>
    public static readonly Vector2[] BattleSprings = { new(18f, -8.9f), new(58f, -9.3f) };

    /// <summary>The battle's sky: the hour drawn, the camera opening where it stands and settling at the battle's height.</summary>
    public static SkyObjects Battle(GameLoop loop, Camera camera, float settleY) =>
        Build(loop, camera, new SkyOptions { SettleY = settleY, HotSprings = BattleSprings });

    public static SkyObjects Build(GameLoop loop, Camera camera, SkyOptions options)
    {
        var time = BuildTimeSystem(loop, options.Time);
        var root = new SceneObject("Backdrop", loop);
        // Everything wakes at once when it is all in place (the star layer reads its picture on waking).
        root.SetActive(false);

        var open = camera.transform.position;
        var settled = options.SettleY ?? open.Y;
        var glide = MathF.Max(0f, open.Y - settled);
        var half = camera.orthographicSize;
        var viewLeft = open.X - half * Aspect;
        var viewWidth = 2f * half * Aspect;
        var top = settled + half;
        // The strip of sky the settled camera sees above the crust's far edge.
        var band = MathF.Max(2f, top - SkyArt.HorizonY);

        var (stars, sky) = BuildSkyBox(loop, root.transform);

        // The morning sun high on the right and the gas giant left of the middle, both clear of the
        // counters in the top corners of the battle screen.
        var sun = new SceneObject(Sun.SunObjectName, loop, root.transform);
        var sunDrop = SunOwnDriftY * MathF.Min(glide, GlideStill) + SunGlideDriftY * MathF.Max(0f, glide - GlideStill);
        sun.transform.position = new Vector3(viewLeft + viewWidth * 0.72f, SkyArt.HorizonY + band * 0.58f + sunDrop, 0f);
        var sunLight = sun.AddComponent<SpriteRenderer>();
        sunLight.sprite = UnitControl.LoadSprite(SkyArt.SunPicture);
        sunLight.materialName = "Additive";
        sunLight.sortingLayerName = GameLayers.Sky;
        sunLight.sortingOrder = -1143;
        var sunDrift = sun.AddComponent<Sun>();

        var giant = new SceneObject(Jupiter.ObjectName, loop, root.transform);
        // It rises behind the far walls: a little of its foot is hidden, its top clear of the view's edge.
        var radius = MathF.Min(SkyArt.GiantDiameter / 2f, band * 0.45f);
        var giantDrop = GiantGlideDriftY * MathF.Max(0f, glide - GlideStill);
        giant.transform.position = new Vector3(viewLeft + viewWidth * 0.37f, SkyArt.HorizonY + band * 0.44f + giantDrop, 0f);
        var scale = radius * 2f / SkyArt.GiantDiameter;
        giant.transform.localScale = new Vector3(scale, scale, 1f);
        var face = giant.AddComponent<SpriteRenderer>();
        face.sortingLayerName = GameLayers.Sky;
        face.sortingOrder = -1142;
        var jupiter = giant.AddComponent<Jupiter>();

        var clouds = BuildClouds(loop, root.transform, open.X, band, glide);

        var land = new SceneObject("Landscape", loop, root.transform).AddComponent<Backdrop>();
        land.fieldMinX = options.FieldMinX;
        land.fieldMaxX = options.FieldMaxX;
        land.clouds = clouds;
        var fogs = new List<HotSpringFog>();
        foreach (var at in options.HotSprings)
        {
            var (pool, fog) = BuildHotSpring(loop, root.transform, at);
            land.onCrust.Add(pool);
            fogs.Add(fog);
        }

        root.SetActive(true);
        return new SkyObjects(time, root, stars, sky, sunDrift, jupiter, clouds, land, fogs);
    }

    /// <summary>The scene's time system with the content's three skies and faces; the hour drawn, or the one given.</summary>
    public static TimeSystem BuildTimeSystem(GameLoop loop, TimeOfDay? fixedTime = null)
    {
        var o = new SceneObject(nameof(TimeSystem), loop);
        o.SetActive(false);
        var system = o.AddComponent<TimeSystem>();
        system.fixedTime = fixedTime;
        system.morningSkyTexture = UnitControl.LoadSprite(SkyArt.MorningSky)?.texture;
        system.duskSkyTexture = UnitControl.LoadSprite(SkyArt.DuskSky)?.texture;
        system.eveningSkyTexture = UnitControl.LoadSprite(SkyArt.EveningSky)?.texture;
        system.morningJupiterMaskSprite = UnitControl.LoadSprite(SkyArt.JupiterMorning);
        system.duskJupiterMaskSprite = UnitControl.LoadSprite(SkyArt.JupiterDusk);
        system.eveningJupiterMaskSprite = UnitControl.LoadSprite(SkyArt.JupiterEvening);
        o.SetActive(true);
        return system;
    }

    /// <summary>
    /// The star layer and the sky picture, both in a box laid on the world eight times larger, so
    /// one picture covers the whole field from under the crust to high above the opening view.
    /// </summary>
    private static (SkyStars, Sky) BuildSkyBox(GameLoop loop, Transform root)
    {
        var box = new SceneObject("SkyBox", loop, root);
        box.transform.localScale = new Vector3(SkyArt.FrameScale, SkyArt.FrameScale, 1f);
        var drift = box.AddComponent<Sun>();
        drift.parallaxFactorX = SkyDrift;
        drift.parallaxFactorY = 0f;

        var starsObject = new SceneObject(nameof(SkyStars), loop, box.transform);
        var stars = starsObject.AddComponent<SkyStars>();
        stars.starsTexture = UnitControl.LoadSprite(SkyArt.Stars)?.texture;
        // Past the painted frame on both sides by whole star pictures, so the frame's own stars
        // stay where they were while a window far wider than 16:9 still sees stars at its edges.
        var starTile = (stars.starsTexture?.width ?? SkyArt.StarsWidth) / (float)stars.pixelsPerUnit;
        var reach = MathF.Ceiling(SkyReach / starTile) * starTile;
        stars.totalSize = new Vector2(Sky.DefaultSize.X + 2f * reach, Sky.DefaultSize.Y);

        var skyObject = new SceneObject(nameof(Sky), loop, box.transform);
        // The sky's corner (its pivot) on the painted frame's lower-left; it covers the star layer's area from there.
        var corner = new Vector3(SkyStars.Place.X - Sky.DefaultSize.X / 2f * SkyArt.FrameScale, SkyStars.Place.Y - Sky.DefaultSize.Y / 2f * SkyArt.FrameScale, 0f);
        skyObject.transform.position = corner;
        var sky = skyObject.AddComponent<Sky>();
        sky.skyStars = stars;
        return (stars, sky);
    }

    /// <summary>
    /// A band of clouds across the upper sky, its ends beyond the view whatever the camera does; it
    /// drifts along with the camera a little, as clouds between the field and the gas giant would.
    /// </summary>
    private static CloudScroller BuildClouds(GameLoop loop, Transform root, float cameraX, float band, float glide)
    {
        var holder = new SceneObject("Clouds", loop, root);
        holder.transform.position = new Vector3(cameraX, CloudDriftY * glide, 0f);
        holder.transform.localScale = new Vector3(CloudBandScale, CloudBandScale, 1f);
        var scroller = holder.AddComponent<CloudScroller>();
        var drift = holder.AddComponent<Sun>();
        drift.parallaxFactorX = CloudDriftX;
        drift.parallaxFactorY = CloudDriftY;

        // Heights as shares of the sky strip the settled camera sees, sizes fitted to the strip.
        var clouds = new (float x, float h, float size, int kind)[]
        {
            (-18f, 0.84f, 0.95f, 0), (-12.5f, 0.56f, 0.7f, 1), (-6f, 0.9f, 0.75f, 3), (-1.5f, 0.44f, 0.45f, 2),
            (4f, 0.76f, 1f, 1), (9.5f, 0.6f, 0.6f, 0), (14f, 0.92f, 0.7f, 3), (18f, 0.5f, 0.5f, 2),
        };
        var fit = MathF.Min(1f, band / 11f) * 0.85f;
        for (var i = 0; i < clouds.Length; i++)
        {
            var (x, h, size, kind) = clouds[i];
            var cloud = new SceneObject("Cloud" + i, loop, holder.transform);
            var worldY = SkyArt.HorizonY + band * h;
            cloud.transform.localPosition = new Vector3(x, worldY / CloudBandScale, 0f);
            var s = size * fit;
            cloud.transform.localScale = new Vector3(i % 3 == 1 ? -s : s, s, 1f);
            var r = cloud.AddComponent<SpriteRenderer>();
            r.sprite = UnitControl.LoadSprite(SkyArt.Cloud(kind));
            r.sortingLayerName = GameLayers.Sky;
            r.sortingOrder = -1130;
        }
        return scroller;
    }

    private static (SpriteRenderer pool, HotSpringFog fog) BuildHotSpring(GameLoop loop, Transform root, Vector2 at)
    {
        var spring = new SceneObject("HotSpring", loop, root);
        spring.transform.position = new Vector3(at, 0f);
        var pool = spring.AddComponent<SpriteRenderer>();
        pool.sprite = UnitControl.LoadSprite(SkyArt.HotSpring);
        pool.sortingLayerName = GameLayers.Ground;
        pool.sortingOrder = 2;

        // The steam rises from the middle of the water.
        var vent = new SceneObject("HotSpringFog", loop, spring.transform);
        vent.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var emitter = vent.AddComponent<ParticleSystem>();
        emitter.main.playOnAwake = false;
        var fog = vent.AddComponent<HotSpringFog>();
        fog.fogSprite = UnitControl.LoadSprite(SkyArt.FogPuff);
        return (pool, fog);
    }
}
