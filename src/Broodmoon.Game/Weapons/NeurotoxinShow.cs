using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Weapons;

/// <summary>
/// The queen's neurotoxin. Q or its button arms it; a marker showing its reach follows the
/// pointer along the field, and a click throws it: the queen spits a glob of poison in a high
/// arc onto the marked point, where it bursts into a cloud. Every enemy within reach (never a
/// harvester, never one of the thrower's own) takes 25, is poisoned, drops what it was doing and
/// flees back toward its own side. A throw costs 15 nectar and the weapon then rests 15 seconds.
/// The same behaviour owns the toxic fog, which the bio-nuke raises too.
/// </summary>
public partial class NeurotoxinShow : Behaviour
{
    private static readonly LoopLocal<NeurotoxinShow?> InstanceSlot = new();
    public static NeurotoxinShow? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>Nectar a throw costs.</summary>
    public const int Price = 15;

    /// <summary>Seconds the weapon rests after a throw.</summary>
    public const float CooldownSeconds = 15f;

    /// <summary>How far from the burst the cloud reaches (a unit exactly this far is still hit).</summary>
    public const float Reach = 10f;

    /// <summary>What the cloud takes at once; the extra salivary gland makes it bite harder (the number shown stays).</summary>
    public const float Damage = 25f;
    public const float GlandDamage = 30f;

    /// <summary>The poison that follows: this much over this many seconds.</summary>
    public const float PoisonTotal = 5f;
    public const float PoisonSeconds = 5f;

    /// <summary>The player queen's mouth, where both of her weapons leave from.</summary>
    public static readonly Vector3 LaunchPoint = new(-10f, 4.8f, 0f);

    public const float ArcHeight = 12f;
    public const float FlightSeconds = 1f;

    /// <summary>The aim marker: it follows the pointer along the field at its own height.</summary>
    public SceneObject? Neurotoxin;

    /// <summary>The marker's picture on touch screens and with a pointer (the desktop shows the second).</summary>
    public Sprite? Asprite;
    public Sprite? PCsprite;

    public Button? NeurotoxinButton;

    /// <summary>Armed: the marker shows and a click throws.</summary>
    public bool InHold;

    /// <summary>Template of the flying glob (plays "Toxin" when it bursts).</summary>
    public SceneObject? Neurotoxinobj;

    /// <summary>The player queen's head, which spits the glob.</summary>
    public Animator? QueenHead;

    /// <summary>Seconds left before the next throw.</summary>
    public float Cooldown;

    /// <summary>The seconds left, over the button.</summary>
    public Text? text;

    /// <summary>The glob in flight.</summary>
    public SceneObject? instance;

    /// <summary>The battlefield's control object: it carries the blood painter and holds the fog.</summary>
    public SceneObject? Control;

    public int trailParticleCount = 15;
    public float trailParticleSize = 0.2f;
    public float trailParticleLifetime = 0.8f;
    public Color trailParticleColor = new(1f, 0.6f, 0f, 0.8f);
    public float trailParticleSpeed = 0.5f;
    public ParticleSystem? trailParticleSystem;
    public float trailSpread = 0.5f;

    public Sprite? toxicFogSprite;
    public int fogParticleCount = 25;
    public float fogParticleSize = 1f;
    public float fogParticleSizeGrowth = 0.5f;
    public float fogLifetime = 3f;
    public float fogRiseSpeed = 0.8f;
    public float fogRandomDrift = 0.3f;
    public float fadeInTime = 0.3f;
    public float fadeOutTime = 0.3f;
    public float spawnRadius = 1.5f;
    public float spawnBoxSize = 15f;

    /// <summary>The button's picture, dimmed while the weapon rests.</summary>
    public Image? buttonImage;

    /// <summary>A dark disc over the button that sweeps away as the rest runs out.</summary>
    public Image? cooldownSweep;

    /// <summary>Globs the player has thrown this battle, and globs thrown at her.</summary>
    public int thrown;
    public int thrownByEnemy;

    /// <summary>The trail is yellow whatever the settings say.</summary>
    public static readonly Color TrailColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    public override void Start()
    {
        NeurotoxinButton?.onClick.AddListener(ShowNeurotoxin);
        buttonImage ??= NeurotoxinButton?.targetGraphic as Image;
        NeurotoxinShow.ShowMarkerSprite(Neurotoxin, PCsprite);
        Cooldown = 0f;
        ShowMarker(false);
    }

    public override void Update()
    {
        FollowPointer(gameLoop, Neurotoxin);

        if (Cooldown > 0f)
        {
            Cooldown -= Time.deltaTime;
            ShowRest(text, buttonImage, cooldownSweep, true, (int)Cooldown, Cooldown / CooldownSeconds);
        }
        else
        {
            ShowRest(text, buttonImage, cooldownSweep, false, null, 0f);
        }

        // A weapon taken up before a queen fell is put away with the rest of the battle's controls:
        // its marker would follow the pointer over the end menu and a click there would throw it.
        if (InHold && !BattleOpen()) InHold = false;
        if (Input.GetKeyDown(Key.Q) && Cooldown <= 0f) ShowNeurotoxin();
        if (Input.GetMouseButtonDown() && InHold && Cooldown <= 0f && !gameLoop.Interface.IsPointerOverInterface) DropNeurotoxin();

        if (instance.Exists() && trailParticleSystem.Exists()) trailParticleSystem!.transform.position = instance!.transform.position;
        ShowMarker(InHold);
    }

    // ------------------------------------------------------------------ arming and throwing

    /// <summary>Arms the weapon, or disarms it; refused while it rests or the queen lacks the nectar.</summary>
    public void ShowNeurotoxin()
    {
        if (Cooldown > 0f)
        {
            Warning_Show.Show("CannotBuild");
            return;
        }
        // Putting the weapon away is always allowed; taking it up needs the price in the store.
        if (!InHold && nectar.NectarNum < Price)
        {
            Warning_Show.Show("NoNecter");
            return;
        }
        if (!InHold && !BattleOpen()) return;
        InHold = !InHold;
        if (NukeShow.Instance is { } nuke) nuke.InHold = false;
        ShowMarker(InHold);
    }

    /// <summary>Throws at the marker, when armed and rested.</summary>
    public void DropNeurotoxin()
    {
        if (!InHold || Cooldown > 0f) return;
        // The nectar may have gone on eggs since the weapon was armed: no throw on credit.
        if (nectar.NectarNum < Price)
        {
            Warning_Show.Show("NoNecter");
            InHold = false;
            ShowMarker(false);
            return;
        }
        if (QueenHead.Exists())
        {
            QueenHead!.Rebind();
            QueenHead.Play(WeaponArt.QueenToxin);
        }
        Cooldown = CooldownSeconds;
        var target = Neurotoxin.Exists() ? Neurotoxin!.transform.position : LaunchPoint;
        SpawnAndMoveDirectly(LaunchPoint, target, true, ArcHeight, FlightSeconds);
    }

    /// <summary>
    /// Throws at a point of the field as a click would (the player's side bot aims this way):
    /// arms, puts the marker there and throws. False when the weapon is resting or cannot be paid.
    /// </summary>
    public bool ThrowAt(float x)
    {
        if (Cooldown > 0f || nectar.NectarNum < Price || !BattleOpen()) return false;
        if (!InHold) ShowNeurotoxin();
        if (!InHold) return false;
        if (Neurotoxin.Exists()) Neurotoxin!.transform.position = Neurotoxin.transform.position with { X = x };
        DropNeurotoxin();
        return !InHold && Cooldown > 0f;
    }

    /// <summary>
    /// Sends a glob from <paramref name="startPos"/> to <paramref name="targetPos"/> along an arc of
    /// the given height in the given seconds; on landing it strikes the side opposite to
    /// <paramref name="friend"/>. The player pays for her own throws here.
    /// </summary>
    public SceneObject? SpawnAndMoveDirectly(Vector3 startPos, Vector3 targetPos, bool friend, float height, float duration)
    {
        ShowMarker(false);
        InHold = false;
        if (friend)
        {
            if (nectar.NectarNum < Price)
            {
                Warning_Show.Show("NoNecter");
                return null;
            }
            nectar.Spend(Price);
            thrown++;
        }
        else
        {
            // The enemy's queen pays her own throws from her own store.
            thrownByEnemy++;
        }
        Report.BattleStats.WeaponUsed(Report.QueenWeapon.Neurotoxin, friend);
        PlaySound(UnitControl.LoadAudioClip("Toxin_Launch"), LaunchPoint.X, true);

        var glob = Neurotoxinobj.Exists()
            ? gameLoop.Instantiate(Neurotoxinobj!, new Vector3(startPos.X, startPos.Y, 0f), 0f)
            : new SceneObject("Neurotoxin", gameLoop);
        glob.transform.position = new Vector3(startPos.X, startPos.Y, 0f);
        glob.SetActive(true);
        if (HatchedEgg.Instance is { } hatchery && hatchery.parent1.Exists()) glob.transform.SetParent(hatchery.parent1!.transform);
        instance = glob;

        var trail = MakeTrail();
        trailParticleSystem = trail;
        var end = new Vector3(targetPos.X, targetPos.Y, 0f);
        StartRoutine(Lob.Fly(this, glob, startPos, end, height, duration, () => Burst(glob, trail, friend)));
        return glob;
    }

    private ParticleSystem MakeTrail() =>
        ShotTrail.Make(gameLoop, transform, trailParticleSize, trailParticleLifetime, TrailColor, trailParticleCount, trailSpread);

    // ------------------------------------------------------------------ the burst

    private void Burst(SceneObject glob, ParticleSystem trail, bool friend)
    {
        var here = glob.transform.position;
        SpawnToxicFog(here, toxicFogSprite);

        var registry = UnitController.Instance;
        if (registry is not null)
        {
            // A copy: a unit the cloud kills may leave the list while it is walked.
            foreach (var unit in registry.allUnits.ToArray())
            {
                if (!IsStruck(unit, here, friend)) continue;
                Strike(registry, unit);
            }
        }

        PlaySound(UnitControl.LoadAudioClip("Toxin_Hit"), here.X, true);
        Control?.GetComponent<BloodDrawer>()?.DrawBlood(new Vector2(here.X, here.Y), 7f, 7f, 3);

        if (trail.Exists())
        {
            ShotTrail.Release(trail, trailParticleLifetime, detach: false);
        }
        if (trailParticleSystem == trail) trailParticleSystem = null;

        if (glob.GetComponent<Animator>() is { } animator)
        {
            animator.enabled = true;
            animator.speed = 1f;
            if (animator.HasState(WeaponArt.ToxinImpact)) animator.Play(WeaponArt.ToxinImpact, 0f);
            else Destroy(glob);
        }
        else
        {
            Destroy(glob);
        }

        if (gameLoop.Rendering.MainCamera is { } cam) ShakeSth.CameraShakeVertical(this, cam.transform, 0.5f, 0.5f, 10f);
        if (instance == glob) instance = null;
    }

    /// <summary>
    /// Whether the cloud at <paramref name="centre"/>, thrown by side <paramref name="friend"/>,
    /// strikes a unit: a living enemy of the thrower, no harvester, at most <see cref="Reach"/> away.
    /// </summary>
    public static bool IsStruck(UnitData? unit, Vector3 centre, bool friend)
    {
        if (unit is null || !unit.state.isAlive || !unit.unitObject.Exists()) return false;
        if (unit.friendly == friend || unit.state.isHarvester) return false;
        var p = unit.unitObject.transform.position;
        var dx = p.X - centre.X;
        var dy = p.Y - centre.Y;
        return MathF.Sqrt(dx * dx + dy * dy) <= Reach;
    }

    private void Strike(UnitController registry, UnitData unit)
    {
        // It forgets its fight and runs for it: no target, no swing, no side step, no target search until it arrives.
        unit.DropTarget();
        unit.Inpoisoned = true;
        unit.isAvoiding = false;
        // The goal a side step comes back to is the flight too, or stepping round an ally would end it.
        var flee = GenerateBehindDestination(unit) with { Z = 0f };
        unit.moveDestination = flee;
        unit.targetDestination = flee;

        // The number drifts the way the unit faces: it is its own blow's direction here.
        ShowDamage(unit.unitObject, unit.modelTransform?.sceneObject ?? unit.unitObject, "Magic", Damage, unit.friendly);

        if (unit.unitObject.GetComponent<Animator>() is { } animator)
        {
            animator.enabled = true;
            animator.speed = 1f;
            animator.Play(unit.SideState(unit.baseStats.MoveAnim));
        }
        Report.BattleStats.Dealt(!unit.friendly, Report.BattleStats.Neurotoxin, unit.state.currentHealth, registry.ESG ? GlandDamage : Damage);
        Combat.Wound(unit, registry.ESG ? GlandDamage : Damage);
        registry.ApplyPoison(unit, PoisonTotal, PoisonSeconds);
    }

    /// <summary>
    /// Where a struck unit flees: back toward its own side, at least 5 beyond where it stands (10
    /// with the extra salivary gland), anywhere across the field's depth.
    /// </summary>
    public Vector3 GenerateBehindDestination(UnitData unit)
    {
        var registry = UnitController.Instance;
        var minX = registry?.MinX ?? -23.5f;
        var maxX = registry?.MaxX ?? 93f;
        var minY = registry?.MinY ?? -5f;
        var maxY = registry?.MaxY ?? 6.33f;
        var push = registry is { ESG: true } ? 10f : 5f;
        var x = unit.unitObject.Exists() ? unit.unitObject.transform.position.X : unit.state.position.X;
        float from, to;
        if (unit.friendly)
        {
            // The player's units come from the left: their way back is toward smaller x.
            from = minX;
            to = Math.Max(minX, Math.Min(maxX, x - push));
        }
        else
        {
            from = Math.Min(maxX, Math.Max(minX, x + push));
            to = maxX;
        }
        return new Vector3(Rand.Range(from, to), Rand.Range(minY, maxY), 0f);
    }

    // ------------------------------------------------------------------ the fog

    /// <summary>A cloud of fog particles that rise and thin out over <see cref="fogLifetime"/> seconds, then go.</summary>
    public SceneObject SpawnToxicFog(Vector3 centerPosition, Sprite? sprite)
    {
        var fog = new SceneObject("ToxicFog", gameLoop, Control.Exists() ? Control!.transform : null);
        fog.transform.position = centerPosition;
        var ps = fog.AddComponent<ParticleSystem>();
        ps.materialName = "Sprites/Default";
        ps.sortingLayerName = GameLayers.Effect;
        ps.sortingOrder = 2;
        if (sprite is not null)
        {
            ps.texture = sprite.texture;
            var sheet = ps.textureSheetAnimation;
            sheet.enabled = true;
            sheet.mode = TextureSheetMode.Sprites;
            sheet.AddSprite(sprite);
        }
        var main = ps.main;
        main.startSize = fogParticleSize;
        main.startLifetime = fogLifetime;
        main.simulationSpace = SimulationSpace.World;
        main.loop = false;
        main.duration = fogLifetime;
        main.gravityModifier = -0.2f;
        main.maxParticles = fogParticleCount;
        main.startRotation = new MinMaxCurve(0f, 360f);
        main.startSpeed = 0f;
        var shape = ps.shape;
        shape.enabled = true;
        shape.shapeType = ParticleShapeType.Box;
        shape.scale = new Vector3(spawnBoxSize, spawnBoxSize, 0f);
        shape.position = Vector3.Zero;
        var drift = ps.velocityOverLifetime;
        drift.enabled = true;
        drift.space = SimulationSpace.World;
        drift.x = new MinMaxCurve(-0.8f * fogRandomDrift, 0.8f * fogRandomDrift);
        drift.y = new MinMaxCurve(0.8f * fogRiseSpeed, 1.2f * fogRiseSpeed);
        drift.z = 0f;
        var grow = ps.sizeOverLifetime;
        grow.enabled = true;
        grow.size = new MinMaxCurve(1f, 1f + fogParticleSizeGrowth);
        var fade = ps.colorOverLifetime;
        fade.enabled = true;
        fade.color = Gradient.Fade(Color.White,
            new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, fadeInTime), new GradientAlphaKey(1f, 1f - fadeOutTime), new GradientAlphaKey(0f, 1f));
        ps.emission.enabled = true;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new Burst(0f, fogParticleCount));
        ps.Play();
        Destroy(fog, fogLifetime);
        return fog;
    }

    // ------------------------------------------------------------------ shared by both weapons

    /// <summary>The weapons wait for the battle: not during the camera's entry, not once a queen has fallen.</summary>
    internal static bool BattleOpen()
    {
        if (CameraEntryMovement.isMoving) return false;
        if (UnitController.Instance is { } registry)
            foreach (var q in registry.allQueens)
                if (q.Exists() && !q.isAlive) return false;
        return true;
    }

    /// <summary>Moves a marker to the pointer's x on the field; its height stays.</summary>
    internal static void FollowPointer(GameLoop loop, SceneObject? marker)
    {
        if (!marker.Exists() || loop.Rendering.MainCamera is not { } cam) return;
        var world = cam.ScreenToWorldPoint(new Vector3(loop.Input.mousePosition, 0f));
        var p = marker!.transform.position;
        marker.transform.position = new Vector3(world.X, p.Y, p.Z);
    }

    /// <summary>
    /// A weapon's button: while it rests, dimmed with a dark sweep running out over it and, when
    /// given, the whole seconds left; ready, lit and bare.
    /// </summary>
    internal static void ShowRest(Text? text, Image? button, Image? sweep, bool resting, int? seconds, float sweepLeft)
    {
        if (text.Exists())
        {
            text!.enabled = resting;
            if (resting && seconds is { } s) text.text = Math.Max(0, s).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (button.Exists()) button!.color = resting ? new Color(0.5f, 0.5f, 0.5f, 1f) : new Color(1f, 1f, 1f, 1f);
        if (sweep.Exists())
        {
            var fill = resting ? Math.Clamp(sweepLeft, 0f, 1f) : 0f;
            sweep!.enabled = fill > 0f;
            sweep.fillAmount = fill;
        }
    }

    /// <summary>Puts the marker's picture on its reticle (the marker itself, or its "Sign").</summary>
    internal static void ShowMarkerSprite(SceneObject? marker, Sprite? sprite)
    {
        if (!marker.Exists() || sprite is null) return;
        foreach (var r in marker!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            if (r.sceneObject == marker || r.sceneObject.name == "Sign") r.sprite = sprite;
    }

    private void ShowMarker(bool shown)
    {
        if (Neurotoxin.Exists() && Neurotoxin!.activeSelf != shown) Neurotoxin.SetActive(shown);
    }
}
