using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The battle's flowers: the decorative rows along the back of the field, and the nectar
/// flowers the harvesters work. Each side has a cluster of flowers a short walk from its queen,
/// enough for ten harvesters; the last harvesters of a full swarm go out to the three flowers
/// in the middle of the field, which both sides share, a long way from home.
/// </summary>
public static class LevelFlowers
{
    /// <summary>Where the field is halved: the two hatching spots lie this far either side of it.</summary>
    public const float MirrorX = (-6f + 76.31f) / 2f;

    /// <summary>The player's own flowers (the enemy's stand mirrored about <see cref="MirrorX"/>).</summary>
    public static readonly Vector2[] PlayerSide =
    {
        new(-7f, 4.5f), new(-6f, -2.5f), new(-2f, 3.0f), new(-1f, -4.0f), new(3f, 1.0f),
    };

    /// <summary>The shared flowers in the middle of the field.</summary>
    public static readonly Vector2[] Middle =
    {
        new(29.5f, 3.2f), new(MirrorX, -1.8f), new(40.8f, 4.6f),
    };

    /// <summary>The decorative rows: the near row along the back of the lanes, the far row on the rim.</summary>
    public const float NearSpawnY = -0.4f;

    /// <summary>The scale of the far row's plants: taller than the near row's, standing against the sky.</summary>
    public static readonly Vector3 FarScale = new(0.3f, 0.3f, 1f);

    /// <summary>A nectar flower's size: its bloom droops to a harvester's head when drained.</summary>
    public const float FlowerScale = 0.8f;

    /// <summary>Every nectar flower of the battle, player side first, then the middle, then the enemy side.</summary>
    public static IEnumerable<Vector2> HarvestFlowers()
    {
        foreach (var p in PlayerSide) yield return p;
        foreach (var p in Middle) yield return p;
        foreach (var p in PlayerSide) yield return new Vector2(2f * MirrorX - p.X, p.Y);
    }

    /// <summary>Builds the flower field into the battle scene.</summary>
    public static void Build(GameLoop loop)
    {
        var control = new SceneObject(nameof(FlowerControl), loop);
        var field = control.AddComponent<FlowerControl>();
        field.nearSpawnY = NearSpawnY;
        field.defaultNearScale = FarScale;
        field.Father = new SceneObject("Plants", loop, control.transform);
        field.nearFlowerSprites = new List<Sprite>();
        for (var i = 0; ; i++)
        {
            if (UnitControl.LoadSprite("Sprites/Flowers/" + i) is not { } plant) break;
            field.nearFlowerSprites.Add(plant);
        }

        var holder = new SceneObject("HarvestFlowers", loop);
        var n = 0;
        foreach (var p in HarvestFlowers()) Flower(loop, holder.transform, "Flower" + n++, p);
    }

    /// <summary>One nectar flower: the tag harvesters look for, its animations, and its glitter while drained.</summary>
    public static FlowerNum Flower(GameLoop loop, Transform parent, string name, Vector2 at)
    {
        var obj = new SceneObject(name, loop, parent) { tag = FlowerNum.FlowerTag };
        obj.transform.position = new Vector3(at, 0f);
        obj.transform.localScale = new Vector3(FlowerScale, FlowerScale, 1f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = UnitControl.LoadSprite("Sprites/Flower");
        var animator = obj.AddComponent<Animator>();
        animator.targetRenderer = renderer;
        animator.runtimeAnimatorController = UnitControl.LoadAnimatorController("Animators/Flower");
        var flower = obj.AddComponent<FlowerNum>();
        flower.harvestEffect = Glitter(loop, obj.transform);
        return flower;
    }

    /// <summary>Motes of nectar that rise from the bulb while a harvester drinks.</summary>
    private static ParticleSystem Glitter(GameLoop loop, Transform flower)
    {
        var obj = new SceneObject("HarvestEffect", loop, flower);
        obj.transform.localPosition = new Vector3(0.35f, 1.9f, 0f);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.texture = BattleSprites.Dot.texture;
        ps.materialName = "Sprites/Default";
        ps.sortingLayerName = GameLayers.Effect;
        var main = ps.main;
        main.playOnAwake = false;
        main.loop = true;
        main.startLifetime = new MinMaxCurve(0.6f, 1.1f);
        main.startSpeed = new MinMaxCurve(0.3f, 0.8f);
        main.startSize = new MinMaxCurve(0.08f, 0.18f);
        main.startColor = new MinMaxGradient(new Color(1f, 0.86f, 0.3f, 0.95f));
        main.simulationSpace = SimulationSpace.World;
        main.gravityModifier = -0.05f;
        main.maxParticles = 60;
        var shape = ps.shape;
        shape.enabled = true;
        shape.shapeType = ParticleShapeType.Circle;
        shape.radius = 0.3f;
        ps.emission.rateOverTime = 14f;
        var fade = ps.colorOverLifetime;
        fade.enabled = true;
        fade.color = Gradient.Fade(Color.White, new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 1f));
        return ps;
    }
}
