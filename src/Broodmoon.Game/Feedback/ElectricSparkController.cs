using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Feedback;

/// <summary>
/// The battle's short-lived particle effects: electric sparks where a bolt strikes, insect blood
/// sprayed from a death that settles on the ground, and a splash of goop. Each effect is one
/// object with one emitter that puts itself away when its time is up; the objects are kept and
/// used again, so a long battle does not make a new emitter for every death. It also lends its
/// soft round particle picture to the shots' and the neurotoxin's trails.
/// </summary>
public class ElectricSparkController : Behaviour
{
    private static readonly LoopLocal<ElectricSparkController?> InstanceSlot = new();
    public static ElectricSparkController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The soft dot every spark and trail particle is drawn with.</summary>
    public Texture? circleTexture;

    /// <summary>The look particles are drawn with.</summary>
    public string particleMaterial = "Sprites/Default";

    public int sparkCount = 30;
    public float sparkSize = 0.3f;
    public float sparkLifetime = 1.5f;
    public float sparkSpeed = 1.2f;
    public Color sparkColor = new(1f, 0.8f, 0f, 1f);

    /// <summary>± share of the spark size.</summary>
    public float sizeVariation = 0.3f;

    /// <summary>± drift speed around the spray's direction.</summary>
    public float velocityVariation = 0.7f;

    /// <summary>Share of a spark's life spent fading out.</summary>
    public float fadeOutDuration = 0.5f;

    /// <summary>Green insect blood.</summary>
    public Color bloodColor = new(0.2f, 0.8f, 0.1f, 1f);

    public Sprite? BloodSprite;

    public int goopCount = 25;
    public float goopSize = 0.5f;
    public float goopLifetime = 3f;
    public float goopSpeed = 1f;
    public float goopGravityScale = 0.6f;

    /// <summary>How far goop drifts sideways as it falls.</summary>
    public float goopStickiness = 0.8f;

    public Sprite? GoopSprite;

    /// <summary>Where the latest goop splash lands, one point a particle.</summary>
    public List<Vector3> goopTargetPositions = new();

    /// <summary>The goop splashes in flight.</summary>
    public readonly List<BloodParticleTracker> goopTrackers = new();

    /// <summary>The colour goop has when the caller names none.</summary>
    public static readonly Color DefaultGoopColor = new(0.12f, 0.3f, 0.08f, 0.95f);

    private enum Kind { Spark, Blood, Goop }

    private sealed class Effect
    {
        public required SceneObject Object;
        public required ParticleSystem System;
        public BloodParticleTracker? Tracker;
        public Kind Kind;
        public float EndsAt;
        public bool InUse;
    }

    private readonly List<Effect> _effects = new();

    // The looks over a particle's life are the same from one effect to the next: made once each.
    private readonly Curve SparkShrink = new(new CurveKey(0f, 1f), new CurveKey(0.25f, 0.75f), new CurveKey(0.7f, 0.25f), new CurveKey(1f, 0f));

    /// <summary>
    /// Share of <see cref="sparkLifetime"/> a spark burns: it flares and is spent well before the
    /// effect is put away, and a spent spark is not simulated for the rest of the time (a tank's
    /// shock makes eight showers at once).
    /// </summary>
    public const float SparkBurn = 0.4f;
    private readonly Dictionary<(string, Color, float), Gradient> _gradients = new();

    private Gradient? Cached((string, Color, float) key) => _gradients.GetValueOrDefault(key);

    private Gradient Keep((string, Color, float) key, Gradient g)
    {
        _gradients[key] = g;
        return g;
    }
    private readonly List<Effect>[] _free = { new(), new(), new() };
    private readonly List<Vector3> _targets = new();

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
        circleTexture ??= UnitControl.LoadSprite(ArtNames.ParticleCircle)?.texture;
        BloodSprite ??= UnitControl.LoadSprite(ArtNames.ParticleBlood);
        GoopSprite ??= UnitControl.LoadSprite(ArtNames.ParticleGoop);
        goopTargetPositions = new List<Vector3>();
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    /// <summary>Effects out on the field now (for checks and counters).</summary>
    public int ActiveEffects
    {
        get
        {
            var n = 0;
            foreach (var e in _effects) if (e.InUse) n++;
            return n;
        }
    }

    // ------------------------------------------------------------------ sparks

    /// <summary>
    /// A spray of sparks where a bolt struck, drifting along <paramref name="velocity"/> (to the
    /// right when none is given), gone 0.2 s after its sparks die.
    /// </summary>
    public SceneObject? CreateSpark(Vector3 position, Vector2? velocity = null, int? count = null)
    {
        var v = velocity ?? new Vector2(1f, 0f);
        var n = Math.Max(0, count ?? sparkCount);
        var e = Take(Kind.Spark, "ElectricSpark", position, sparkLifetime + 0.2f);
        var ps = e.System;
        var m = ps.main;
        m.startColor = sparkColor;
        m.startSize = new MinMaxCurve(sparkSize * (1f - sizeVariation), sparkSize * (1f + sizeVariation));
        m.startLifetime = sparkLifetime * SparkBurn;
        m.maxParticles = Math.Max(1, n);
        m.gravityModifier = 1f;
        ps.texture = circleTexture;
        ps.textureSheetAnimation.enabled = false;

        var vol = ps.velocityOverLifetime;
        vol.enabled = true;
        vol.space = SimulationSpace.World;
        vol.x = new MinMaxCurve(v.X * sparkSpeed - velocityVariation, v.X * sparkSpeed + velocityVariation);
        vol.y = new MinMaxCurve(v.Y * sparkSpeed - velocityVariation, v.Y * sparkSpeed + velocityVariation);
        vol.z = 0f;

        var fadeFrom = Math.Clamp(1f - fadeOutDuration, 0f, 1f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Cached(("spark", Color.White, fadeFrom)) ?? Keep(("spark", Color.White, fadeFrom), new Gradient(
            new[] { new GradientColorKey(new Color(1f, 1f, 0.85f), 0f), new GradientColorKey(Color.White, 0.25f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, fadeFrom), new GradientAlphaKey(0f, 1f) }));
        // A spark burns out fast: it shrinks to nothing in the first part of its life, so the
        // shower reads as a flash at the point of impact rather than a stream of falling dots.
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, SparkShrink);

        // A burst out of the point of impact: each spark flies off at its own speed, then falls.
        var rand = Rand;
        for (var i = 0; i < n; i++)
        {
            var a = rand.Range(0f, MathF.Tau);
            var speed = rand.Range(1.5f, 5f);
            ps.Emit(new EmitParams
            {
                position = position + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * rand.Range(0f, 0.12f),
                velocity = new Vector3(MathF.Cos(a) * speed, MathF.Sin(a) * speed + 1.5f, 0f),
                ignoreShape = true,
            }, 1);
        }
        return e.Object;
    }

    // ------------------------------------------------------------------ blood

    /// <summary>
    /// Blood sprayed up out of a death at <paramref name="position"/> (the body's middle, half a
    /// unit over its feet), leaning with the blow, falling back onto the ground around the body
    /// where it soaks away. A critical death (multiplier 3.5 against the usual 2) throws more, higher
    /// and longer. Gone after 2 × multiplier seconds.
    /// </summary>
    public SceneObject? CreateBlood(Vector3 position, Vector3 impactDirection, int particleCount, float critMultiplier)
    {
        var m = critMultiplier > 0f && float.IsFinite(critMultiplier) ? critMultiplier : 1f;
        var n = Math.Max(0, particleCount);
        var e = Take(Kind.Blood, "BloodParticles", position, 2f * m);
        var ps = e.System;
        var main = ps.main;
        main.startColor = bloodColor;
        main.startSize = 0.5f;
        main.gravityModifier = 1.5f;
        main.maxParticles = Math.Max(1, n);
        main.startLifetime = new MinMaxCurve(1.2f * m, 1.8f * m);
        ps.texture = BloodSprite?.texture ?? circleTexture;
        SetSheet(ps, BloodSprite);
        ps.velocityOverLifetime.enabled = false;
        ps.sizeOverLifetime.enabled = false;

        // Bright where it spurts, darkening as it falls; the alpha runs out over the drop's life.
        var c0 = Clamp01(bloodColor * new Color(m, m, m, 1f));
        var c1 = Clamp01(bloodColor * new Color(0.8f * m, 0.8f * m, 0.8f * m, 1f));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Cached(("blood", bloodColor, m)) ?? Keep(("blood", bloodColor, m), new Gradient(
            new[] { new GradientColorKey(c0, 0f), new GradientColorKey(c1, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) }));

        // The ground under the body: its feet are half a unit under the given point.
        var floor = position.Y - 0.5f;
        GenerateValidTargetPositions(position, n, 3f * m, floor, _targets);
        var rand = Rand;
        for (var i = 0; i < n; i++)
        {
            var vx = rand.Range(m * (2f * impactDirection.X - 1f), m * (2f * impactDirection.X + 1f));
            var vy = rand.Range(3f * m, 5f * m);
            ps.Emit(new EmitParams { position = position, velocity = new Vector3(vx, vy, 0f), ignoreShape = true, rotation = rand.Range(-25f, 25f) }, 1);
        }
        e.Tracker!.Initialize(ps, _targets, landingDistance: 0.2f, lingerSeconds: 0.3f, floor: floor);
        return e.Object;
    }

    /// <summary>
    /// Where each drop of a spray comes down: across a band of ±<paramref name="spread"/> about the
    /// origin, on the ground under the body give or take a little depth, so the drops land in
    /// front of and behind the feet rather than on one line.
    /// </summary>
    public void GenerateValidTargetPositions(Vector3 origin, int count, float spread, float floor, List<Vector3> into)
    {
        into.Clear();
        var rand = Rand;
        for (var i = 0; i < count; i++)
        {
            var x = origin.X + rand.Range(-spread, spread);
            into.Add(new Vector3(x, floor + rand.Range(-0.25f, 0.3f), origin.Z));
        }
    }

    // ------------------------------------------------------------------ goop

    /// <summary>A goop splash at a point, thrown at 45° (dark green unless a colour is given).</summary>
    public SceneObject SpawnRemoteGoopParticles(UnitController.UnitData? attackerUnit, Vector2 pos, Color? customGoopColor = null) =>
        CreateGoop(new Vector3(pos, 0f), customGoopColor ?? DefaultGoopColor, attackerUnit, 45f);

    /// <summary>
    /// A splash of goop thrown from a unit's body at an angle (degrees, 0 along +x, positive
    /// downward), coming down on the ground about that body, where it lies a moment and goes.
    /// </summary>
    public SceneObject CreateGoop(Vector3 position, Color goopColor, UnitController.UnitData? attackerUnit, float trajectoryAngle)
    {
        if (attackerUnit?.unitCollider is not { } box || !box.Exists())
        {
            Log.Error("[黏液] 攻击单位或碰撞箱无效！");
            return new SceneObject("GoopParticles", gameLoop);
        }
        var e = Take(Kind.Goop, "GoopParticles", position, goopLifetime + 1f);
        var ps = e.System;
        var main = ps.main;
        main.startColor = goopColor;
        main.startSize = new MinMaxCurve(0.8f * goopSize, 1.2f * goopSize);
        main.startLifetime = goopLifetime;
        main.maxParticles = 1000;
        main.gravityModifier = goopGravityScale;
        ps.sortingOrder = 2;
        ps.texture = GoopSprite?.texture ?? circleTexture;
        SetSheet(ps, GoopSprite);
        ps.sizeOverLifetime.enabled = false;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Cached(("goop", goopColor, 0.7f)) ?? Keep(("goop", goopColor, 0.7f), Gradient.Fade(goopColor, new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.7f), new GradientAlphaKey(0f, 1f)));
        var vol = ps.velocityOverLifetime;
        vol.enabled = true;
        vol.space = SimulationSpace.World;
        vol.x = new MinMaxCurve(-0.5f * goopStickiness, 0.5f * goopStickiness);
        vol.y = new MinMaxCurve(-1.2f * goopGravityScale, -0.8f * goopGravityScale);
        vol.z = 0f;

        // It lands about the body it came from: on the ground under a walker, on the ground line under a flyer.
        var b = box.bounds;
        goopTargetPositions.Clear();
        var rand = Rand;
        var flies = !attackerUnit.baseStats.ground;
        for (var i = 0; i < goopCount; i++)
        {
            var x = rand.Range(b.xMin - 0.5f, b.xMax + 0.5f);
            var y = flies ? UnitAir.GetGroundHeightAt(x, false) + 0.1f : b.yMin + 0.1f;
            goopTargetPositions.Add(new Vector3(x, y, position.Z));
        }

        var a = trajectoryAngle * Mathf.Deg2Rad;
        var baseDir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        for (var i = 0; i < goopCount; i++)
        {
            var j = rand.Range(-10f, 10f) * Mathf.Deg2Rad;
            var dir = baseDir + 0.15f * new Vector2(MathF.Cos(j), -MathF.Sin(j));
            dir = dir.LengthSquared() > 1e-8f ? Vector2.Normalize(dir) : baseDir;
            var ca = rand.Range(0f, MathF.Tau);
            var cr = 0.08f * MathF.Sqrt(rand.value);
            var k = rand.Range(0.9f, 1.1f);
            ps.Emit(new EmitParams
            {
                position = position + new Vector3(MathF.Cos(ca) * cr, MathF.Sin(ca) * cr, 0f),
                velocity = new Vector3(3f * goopSpeed * dir.X + 0.5f * rand.Range(-0.15f, 0.15f), MathF.Min(3f * goopSpeed * dir.Y, -0.5f), 0f),
                startSize = rand.Range(0.8f, 1.2f) * goopSize,
                startLifetime = rand.Range(0.9f, 1.1f) * goopLifetime,
                startColor = new Color(k, 0.92156863f * k, 0.015686275f * k, k),
                ignoreShape = true,
            }, 1);
        }
        var ground = flies ? UnitAir.GetGroundHeightAt(position.X, false) : b.yMin;
        e.Tracker!.Initialize(ps, goopTargetPositions, landingDistance: 0.25f, lingerSeconds: 0.3f, floor: ground, sinkLinger: 0.1f);
        if (!goopTrackers.Contains(e.Tracker)) goopTrackers.Add(e.Tracker);
        return e.Object;
    }

    // ------------------------------------------------------------------ the pool

    public override void Update()
    {
        var now = Time.time;
        for (var i = 0; i < _effects.Count; i++)
        {
            var e = _effects[i];
            if (!e.InUse) continue;
            if (!e.Object.Exists())
            {
                // Its holder went away with it (the unit container of a scene being left).
                _effects.RemoveAt(i--);
                continue;
            }
            if (now >= e.EndsAt) Release(e);
        }
        for (var i = goopTrackers.Count - 1; i >= 0; i--)
            if (!goopTrackers[i].Exists() || !goopTrackers[i].isActiveAndEnabled) goopTrackers.RemoveAt(i);
    }

    private Effect Take(Kind kind, string name, Vector3 position, float seconds)
    {
        var free = _free[(int)kind];
        Effect? e = null;
        while (free.Count > 0 && e is null)
        {
            var f = free[^1];
            free.RemoveAt(free.Count - 1);
            if (f.Object.Exists()) e = f;
            else _effects.Remove(f); // its holder went away with it
        }
        if (e is null)
        {
            var parent = HatchedEgg.Instance is { } hatchery && hatchery.parent1.Exists() ? hatchery.parent1.transform : null;
            var obj = new SceneObject(name, gameLoop, parent);
            var ps = obj.AddComponent<ParticleSystem>();
            ps.sortingLayerName = GameLayers.Effect;
            ps.materialName = particleMaterial;
            var m = ps.main;
            m.loop = false;
            m.playOnAwake = true;
            m.simulationSpace = SimulationSpace.World;
            m.duration = 0.1f;
            ps.emission.enabled = false;
            ps.emission.rateOverTime = 0f;
            ps.shape.enabled = false;
            e = new Effect { Object = obj, System = ps, Kind = kind };
            if (kind != Kind.Spark) e.Tracker = obj.AddComponent<BloodParticleTracker>();
            _effects.Add(e);
        }
        e.InUse = true;
        e.EndsAt = Time.time + seconds;
        e.Object.name = name;
        e.Object.transform.position = position;
        e.Object.SetActive(true);
        // Every particle is thrown by hand, so the emitter need not play; emptied without the
        // garbage of its own Clear, which gathers the emitters of the whole branch first.
        e.System.SetParticles(ReadOnlySpan<Particle>.Empty);
        return e;
    }

    private void Release(Effect e)
    {
        e.InUse = false;
        e.System.SetParticles(ReadOnlySpan<Particle>.Empty);
        e.Tracker?.Clear();
        e.Object.SetActive(false);
        _free[(int)e.Kind].Add(e);
    }

    private static void SetSheet(ParticleSystem ps, Sprite? sprite)
    {
        var sheet = ps.textureSheetAnimation;
        sheet.enabled = sprite is not null;
        sheet.mode = TextureSheetMode.Sprites;
        while (sheet.spriteCount > 0) sheet.RemoveSprite(sheet.spriteCount - 1);
        if (sprite is not null) sheet.AddSprite(sprite);
    }

    private static Color Clamp01(Color c) => new(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), Mathf.Clamp01(c.a));
}
