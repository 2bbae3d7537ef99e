using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;
using Broodmoon.Game.Weapons;

namespace Broodmoon.Game.Air;

/// <summary>
/// What a battle scene holds for the things that fly: the bee and bomb-fruit templates the
/// hatchery hands out, the worm in the middle of the field with its countdown, and, for the
/// bare fields of the sandbox and the checks, the air manager and a hatchery to go with them.
/// </summary>
public static class AirScenery
{
    /// <summary>The middle of the battle field (x from −23.5 to 93), a little behind the lane the swarms march in.</summary>
    public static readonly Vector3 WormPosition = new(34.75f, 2.2f, 0f);

    /// <summary>Where the worm's bees leave it, from its position (the worm facing right): at its mouth.</summary>
    public static readonly Vector2 WormFirePosOffset = new(-0.8f, -3.9f);

    /// <summary>Where the countdown hangs over the sleeping worm, and how large.</summary>
    private static readonly Vector3 CountdownAt = new(0f, 3.1f, 0f);

    /// <summary>Centre to centre: a figure is about 0.9 wide at its scale, so the two stand a little apart.</summary>
    private const float DigitSpacing = 1.1f;
    private const float DigitScale = 1.7f;

    /// <summary>The homing bee every hive and the worm copy: its picture, its animations and its (switched-off) flight.</summary>
    public static SceneObject SmartBugTemplate(GameLoop loop, Transform? holder)
    {
        // Tagged like a shot, so a tank's shock can burst the enemy's bees.
        var o = new SceneObject("SmartBug", loop, holder) { tag = "Projectile" };
        o.transform.position = BattleField.TemplatePark;
        o.transform.localScale = new Vector3(1.4f, 1.4f, 0f);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = GameLayers.Effect;
        sr.sortingOrder = 2;
        sr.sprite = UnitControl.LoadSprite("Sprites/Bee");
        var animator = o.AddComponent<Animator>();
        animator.targetRenderer = sr;
        animator.runtimeAnimatorController = UnitControl.LoadAnimatorController("Animators/Bee");
        var body = o.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0f;
        var bee = o.AddComponent<SmartBug>();
        bee.animator = animator;
        bee.rb = body;
        bee.shadowSprite = UnitControl.LoadSprite("Sprites/Bee_Shadow");
        bee.shadowScale = new Vector3(1.4f, 1.4f, 1f);
        bee.buzzSoundClips.AddRange(new[] { "SmartBug_Buzz1", "SmartBug_Buzz2", "SmartBug_Buzz3" });
        bee.diveSoundClips.AddRange(new[] { "SmartBug_Dive1", "SmartBug_Dive2" });
        bee.enabled = false;
        return o;
    }

    /// <summary>The fruit the bombers carry: a spiky pod that swings under its bomber and bursts where it lands.</summary>
    public static SceneObject BombFruitTemplate(GameLoop loop, Transform? holder)
    {
        var o = new SceneObject("BomberFruit", loop, holder) { tag = "Projectile" };
        o.transform.position = BattleField.TemplatePark;
        o.transform.localScale = new Vector3(1.4f, 1.4f, 1f);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = GameLayers.Unit;
        // Hung in front of the bomber's belly.
        sr.sortingOrder = 1;
        sr.sprite = UnitControl.LoadSprite("Sprites/BombFruit");
        var animator = o.AddComponent<Animator>();
        animator.targetRenderer = sr;
        animator.runtimeAnimatorController = UnitControl.LoadAnimatorController("Animators/BombFruit");
        var fruit = o.AddComponent<BombFruit>();
        fruit.animator = animator;
        fruit.enabled = false;
        return o;
    }

    /// <summary>
    /// The worm in the middle of the field, asleep under its countdown. The queens it shoots at
    /// are the scene's; left out, it asks the registry for them when it first shoots.
    /// </summary>
    public static WormController PlaceWorm(GameLoop loop, Vector3? position = null, SceneObject? friendQueen = null, SceneObject? enemyQueen = null)
    {
        var o = new SceneObject("Worm", loop);
        o.transform.position = position ?? WormPosition;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = GameLayers.Unit;
        sr.sprite = UnitControl.LoadSprite("Sprites/Worm");
        var animator = o.AddComponent<Animator>();
        animator.targetRenderer = sr;
        animator.runtimeAnimatorController = UnitControl.LoadAnimatorController("Animators/Worm");
        // Its burrow mound: what units bump into and shots aim at.
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2.6f, 1.6f);
        box.offset = new Vector2(0f, 0.8f);

        var digits = new Sprite?[10];
        for (var d = 0; d < 10; d++) digits[d] = UnitControl.LoadSprite("Sprites/Digits/" + d);

        var worm = o.AddComponent<WormController>();
        worm.wormAnimator = animator;
        worm.firePosOffset = WormFirePosOffset;
        worm.numberSprites = digits;
        worm.tensPlaceImage = Digit(loop, o.transform, "Tens", -DigitSpacing / 2f);
        worm.onesPlaceImage = Digit(loop, o.transform, "Ones", DigitSpacing / 2f);
        worm.friendQueen = friendQueen;
        worm.enemyQueen = enemyQueen;
        return worm;
    }

    private static SpriteRenderer Digit(GameLoop loop, Transform worm, string name, float x)
    {
        var o = new SceneObject(name, loop, worm);
        o.transform.localPosition = CountdownAt + new Vector3(x, 0f, 0f);
        o.transform.localScale = new Vector3(DigitScale, DigitScale, 1f);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = GameLayers.Effect;
        sr.sortingOrder = 5;
        return sr;
    }

    /// <summary>
    /// Gives a bare field what flying needs: the air manager, and a hatchery with a unit
    /// container and the bee and fruit templates (what is there already is kept).
    /// </summary>
    public static UnitAir InstallOnField(GameLoop loop)
    {
        var air = UnitAir.Instance.Exists() ? UnitAir.Instance! : new SceneObject(nameof(UnitAir), loop).AddComponent<UnitAir>();
        var hatchery = HatchedEgg.Instance.Exists() ? HatchedEgg.Instance! : new SceneObject(nameof(HatchedEgg), loop).AddComponent<HatchedEgg>();
        if (!hatchery.parent1.Exists()) hatchery.parent1 = new SceneObject("Units", loop);
        if (!hatchery.SmartBug.Exists() || !hatchery.BomberFruit.Exists())
        {
            var holder = new SceneObject("AirTemplates", loop);
            holder.SetActive(false);
            if (!hatchery.SmartBug.Exists()) hatchery.SmartBug = SmartBugTemplate(loop, holder.transform);
            if (!hatchery.BomberFruit.Exists()) hatchery.BomberFruit = BombFruitTemplate(loop, holder.transform);
        }
        return air;
    }
}
