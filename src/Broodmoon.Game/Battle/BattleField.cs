using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;

namespace Broodmoon.Game.Battle;

/// <summary>
/// A bare field to fight on: the unit registry, a camera, the "Projectile" template every shot
/// is copied from, and one template per unit kind. The sandbox, the tests and the benchmarks
/// set up their fights through it.
/// </summary>
public sealed class BattleField
{
    public GameLoop Loop { get; }
    public UnitController Registry { get; }
    public Camera Camera { get; }
    public SceneObject ProjectileTemplate { get; }
    private readonly SceneObject _templateHolder;
    private readonly Dictionary<CustomUnit, SceneObject> _templates = new();

    /// <summary>Where templates wait, far from every fight (a shock must never reach them).</summary>
    public static readonly Vector3 TemplatePark = new(-5000f, -5000f, 0f);

    public BattleField(GameLoop loop, float cameraX = 0f, float cameraY = 0f, float cameraSize = 9f)
    {
        Loop = loop;
        loop.MakeCurrent();

        var registryObject = new SceneObject("UnitController", loop);
        Registry = registryObject.AddComponent<UnitController>();
        // Claim the registry now, so units can be placed before the first frame runs.
        UnitController.Instance = Registry;

        var cameraObject = new SceneObject("Main Camera", loop) { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(cameraX, cameraY, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.orthographicSize = cameraSize;
        Camera.backgroundColor = new Color(0.06f, 0.07f, 0.13f, 1f);

        ProjectileTemplate = BuildProjectileTemplate(loop);
        _templateHolder = new SceneObject("UnitTemplates", loop);
        _templateHolder.SetActive(false);
    }

    /// <summary>The shot template: sprite, animator with the hold and impact clips, and a switched-off <see cref="Projectile"/>.</summary>
    public static SceneObject BuildProjectileTemplate(GameLoop loop)
    {
        var obj = new SceneObject("Projectile", loop) { tag = "Projectile" };
        obj.transform.position = TemplatePark;
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Effect";
        sr.sortingOrder = 10;
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = StandInAnimations.ProjectileController();
        animator.targetRenderer = sr;
        animator.enabled = false;
        var shot = obj.AddComponent<Projectile>();
        shot.spriteRenderer = sr;
        shot.animator = animator;
        shot.risingSprite = UnitControl.LoadSprite(ProjectileArt.Rising) ?? BattleSprites.Dot;
        shot.risingSprite_E = UnitControl.LoadSprite(ProjectileArt.RisingEnemy) ?? shot.risingSprite;
        shot.fallingSprite = UnitControl.LoadSprite(ProjectileArt.Falling) ?? shot.risingSprite;
        shot.fallingSprite_E = UnitControl.LoadSprite(ProjectileArt.FallingEnemy) ?? shot.risingSprite_E;
        var shadow = UnitControl.LoadSprite(ProjectileArt.Shadow);
        shot.shadowSprite = shadow ?? BattleSprites.Shadow;
        shot.shadowScale = shadow is null ? new Vector3(0.6f, 0.6f, 1f) : Vector3.One;
        sr.sprite = shot.risingSprite;
        shot.enabled = false;
        return obj;
    }

    /// <summary>The template of a kind: sprite renderer, animator with both sides' states, and the animation hooks.</summary>
    public SceneObject Template(CustomUnit kind)
    {
        if (_templates.TryGetValue(kind, out var t)) return t;
        var obj = new SceneObject(kind.ToString(), Loop, _templateHolder.transform);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Unit";
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = StandInAnimations.UnitController(kind);
        animator.targetRenderer = sr;
        obj.AddComponent<AnimStop>();
        _templates[kind] = obj;
        return obj;
    }

    /// <summary>Places a unit of a kind for a side, exactly as a hatching egg would.</summary>
    public UnitController.UnitData Spawn(CustomUnit kind, bool friendly, float x, float y,
        Action<UnitStats>? stats = null, Action<AttackConfig>? attacks = null)
    {
        var config = UnitConfigManager.GetConfig(kind) ?? throw new ArgumentOutOfRangeException(nameof(kind));
        var baseStats = config.GetBaseStats();
        var attack = config.GetAttacks();
        stats?.Invoke(baseStats);
        if (attack is not null) attacks?.Invoke(attack);
        Loop.MakeCurrent();
        var unit = Registry.CreateUnit(kind, Template(kind), new Vector3(x, y, 0f), baseStats, attack, friendly);
        // A fresh copy sorts by its lane: lower on the field is nearer the viewer.
        unit.unitObject.transform.position = new Vector3(x, y, 0f);
        return unit;
    }

    /// <summary>Living units of a side in the registry (harvesters included).</summary>
    public int Alive(bool friendly) => Registry.allUnits.Count(u => u is not null && u.friendly == friendly && u.state.isAlive);
}

/// <summary>Sprite paths of the shots' flight phases (the content paints them).</summary>
public static class ProjectileArt
{
    public const string Rising = "Sprites/Projectile_Rising";
    public const string RisingEnemy = "Sprites/Projectile_Rising_E";
    public const string Falling = "Sprites/Projectile_Falling";
    public const string FallingEnemy = "Sprites/Projectile_Falling_E";
    public const string Shadow = "Sprites/Projectile_Shadow";
}
