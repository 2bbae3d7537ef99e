using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The battle: the moon's field from x −23.5 to 93 with its lanes from y −5 to 6.33, the two
/// queens (the player's on the left at the egg spawn point, the enemy's on the right), the
/// battle's managers, the unit container and templates, the camera at battle height, the
/// interface with the egg menu and the end menu waiting above the sky, and the load image.
/// </summary>
public sealed class LevelScene : ISceneBuilder
{
    public const string Name = "Level";

    /// <summary>The camera shows half a field width of 31.5 to each side in 16:9, so x 8 and 62 frame the two ends.</summary>
    public const float CameraSize = 31.5f / (16f / 9f);

    public const float CameraStartX = 8f;
    public const float BattleHeight = 1f;

    /// <summary>Where the camera starts its entry glide: high in the sky, with all of it still in view.</summary>
    public const float CameraStartHeight = 14f;

    public static readonly Vector3 PlayerQueenPosition = new(-13f, 1.41f, 0f);
    public static readonly Vector3 EnemyQueenPosition = new(84f, 1.46f, 0f);

    /// <summary>Where the head sits on the body of a living queen (in the body's own units, facing right).</summary>
    public static readonly Vector2 HeadAnchor = new(2.7f, 4.1f);

    /// <summary>
    /// Where the end menu waits, far above the view, until a queen dies. High enough that its
    /// fall outlasts the camera's wait and swing: it comes down in the middle of the view once
    /// the camera has settled on the fallen queen, not where the camera was when she died.
    /// </summary>
    public static readonly Vector3 EndMenuRestPosition = new(CameraStartX, 400f, 0f);

    public string SceneName => Name;

    public void Build(Scene scene)
    {
        var loop = GameLoop.Current!;
        // Before anything draws a random number: the battle plays from a seed of its own.
        var replay = Report.BattleReplay.Begin(loop);
        GameLayers.Define();

        // Run-wide holders first: a second copy of either lets itself go at once.
        new SceneObject(nameof(UnitControl), loop).AddComponent<UnitControl>();
        Ui.TransitionManager(loop);
        Audio.AudioManager.Create(loop);

        var camObj = new SceneObject("Main Camera", loop) { tag = "MainCamera" };
        camObj.transform.position = new Vector3(CameraStartX, CameraStartHeight, -10f);
        var camera = camObj.AddComponent<Camera>();
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = Color.Black;
        var cameraMove = camObj.AddComponent<CameraMove>();

        var sky = SkyBuilder.Battle(loop, camera, BattleHeight);
        LevelFlowers.Build(loop);

        // The registry starts before the queens, so their registration finds it ready.
        var registry = new SceneObject(nameof(UnitController), loop);
        registry.AddComponent<UnitController>();
        UnitController.Instance = registry.GetComponent<UnitController>();
        BattleFeedback.Install(loop, registry, sky.Landscape);

        new SceneObject(nameof(UnitAir), loop).AddComponent<UnitAir>();
        BuildHatchery(loop);

        var hud = Ui.Canvas(loop, "Canvas", 0);
        // The egg row and the queen's weapons stay whole on a narrow screen or at a large interface size.
        hud.GetComponent<UiScaler>()!.fitWidth = LevelWeapons.RowWidth;
        var templates = new SceneObject("InterfaceTemplates", loop);
        templates.SetActive(false);
        var built = LevelHud.Build(loop, hud.transform, cameraMove, templates.transform);
        var endMenu = BuildEndMenu(loop, hud.transform);

        var player = BuildQueen(loop, true, built.Panel, endMenu);
        BuildQueen(loop, false, built.Panel, endMenu);
        built.Row.animator = player.animator;
        built.Row.animator1 = player.Headanim;
        LevelWeapons.Build(loop, built.Panel, registry, player.Headanim);

        // The camera's entry opens the battle: it glides down, then slides the egg panel in.
        var entry = new SceneObject(nameof(CameraEntryMovement), loop).AddComponent<CameraEntryMovement>();
        entry.targetY = BattleHeight;
        entry.Menu = built.Panel;
        entry.menuTargetPos = new Vector3(LevelHud.PanelRest, 0f);
        BattleMenus.Build(loop);
        new SceneObject(nameof(Report.BattleStats), loop).AddComponent<Report.BattleStats>();
        AirScenery.PlaceWorm(loop);
        Report.BattleReport.Build(loop);
        Watch.WatchControl.Join(loop, built.Panel);

        Ui.LoadImage(loop);
        replay.Built();
    }

    // ------------------------------------------------------------------ hatchery

    private static void BuildHatchery(GameLoop loop)
    {
        var units = new SceneObject("Units", loop);
        var templates = new SceneObject("Templates", loop);
        templates.SetActive(false);

        var unit = new SceneObject("YUZHITI", loop, templates.transform);
        var renderer = unit.AddComponent<SpriteRenderer>();
        renderer.sortingLayerName = GameLayers.Unit;
        var animator = unit.AddComponent<Animator>();
        animator.targetRenderer = renderer;
        animator.runtimeAnimatorController = AllUnitStates();
        unit.AddComponent<AnimStop>();

        var hatchery = new SceneObject(nameof(HatchedEgg), loop).AddComponent<HatchedEgg>();
        hatchery.parent1 = units;
        hatchery.YUZHITI = unit;
        hatchery.animationClip = UnitControl.LoadAnimatorController("Animators/Egg") ?? StandInEgg();

        // Every shot is copied from the scene's "Projectile" object.
        BattleField.BuildProjectileTemplate(loop).transform.SetParent(units.transform);
        hatchery.BomberFruit = AirScenery.BombFruitTemplate(loop, templates.transform);
        hatchery.SmartBug = AirScenery.SmartBugTemplate(loop, templates.transform);
    }

    /// <summary>An egg that crawls and hatches on time where the content has no egg pictures.</summary>
    private static AnimatorController StandInEgg()
    {
        var c = new AnimatorController("StandIn/Egg");
        foreach (var side in new[] { "", "_E" })
        {
            c.Add(new AnimationClip("EGG" + side, new Sprite?[] { null }, new[] { 0.5f }, loop: true));
            c.Add(new AnimationClip("EggHatch" + side, new Sprite?[] { null }, new[] { 0.4f }, loop: false).AddEvent(0.4f, "RemoveSelf"));
        }
        return c;
    }

    /// <summary>
    /// One controller holding the states of every kind: the hatchery hands a single template to
    /// unit creation, and each unit then plays its own kind's states by name.
    /// </summary>
    public static AnimatorController AllUnitStates()
    {
        var all = new AnimatorController("Units");
        foreach (var kind in Enum.GetValues<CustomUnit>())
        {
            // The content's states where it has them; timing-only stand-ins keep a fight going where not.
            var c = StandInAnimations.UnitController(kind);
            foreach (var (state, clip) in c.states)
                if (!all.HasState(state)) all.Add(clip, state);
        }
        return all;
    }

    // ------------------------------------------------------------------ queens

    private static QueenUnit BuildQueen(GameLoop loop, bool friendly, SceneObject eggMenu, SceneObject endMenu)
    {
        var suffix = friendly ? "" : "_E";
        var obj = new SceneObject(friendly ? "Queen" : "Queen_E", loop);
        obj.transform.position = friendly ? PlayerQueenPosition : EnemyQueenPosition;
        // The queens are drawn facing right; the enemy's looks left across the field.
        if (!friendly) obj.transform.localScale = new Vector3(-1f, 1f, 1f);

        var body = obj.AddComponent<SpriteRenderer>();
        body.sortingLayerName = GameLayers.Queen;
        var anim = obj.AddComponent<Animator>();
        anim.targetRenderer = body;
        anim.runtimeAnimatorController = UnitControl.LoadAnimatorController("Animators/Queen" + suffix);
        anim.Rebind();

        // Her body: from her tail behind to her head in front, from her feet up to her back.
        var box = obj.AddComponent<BoxCollider2D>();
        box.size = new Vector2(8.5f, 5.2f);
        box.offset = new Vector2(-1.2f, 2.8f);

        var headObj = new SceneObject(friendly ? "QueenHead" : "QueenHead_E", loop, obj.transform);
        // Alive, the head sits on her neck; when she dies it drops to its spot on the ground.
        headObj.transform.localPosition = new Vector3(HeadAnchor, 0f);
        var head = headObj.AddComponent<SpriteRenderer>();
        head.sortingLayerName = GameLayers.Queen;
        head.sortingOrder = 1;
        var headAnim = headObj.AddComponent<Animator>();
        headAnim.targetRenderer = head;
        headAnim.runtimeAnimatorController = UnitControl.LoadAnimatorController("Animators/QueenHead" + suffix);
        headAnim.Rebind();

        if (!friendly) obj.AddComponent<Queen_E_AI>().produceAnimName = "Labour";
        var queen = obj.AddComponent<QueenUnit>();
        queen.isFriendly = friendly;
        queen.animator = anim;
        queen.unitCollider = box;
        if (anim.HasState("Queen_Die" + suffix)) queen.dieAnim = "Queen_Die" + suffix;
        queen.Headanim = headAnim;
        queen.BeDamage = headAnim.runtimeAnimatorController?.Get("QueenHeadHit" + suffix) ?? headAnim.runtimeAnimatorController?.Get("QueenHeadHit");
        queen.Head = head;
        queen.DieHead = UnitControl.LoadSprite("Sprites/QueenDieHead" + suffix);
        // Whichever queen falls, the battle is over and the eggs are out of reach.
        queen.eggMenu = eggMenu;
        queen.deathFallMenu = endMenu;
        return queen;
    }

    // ------------------------------------------------------------------ interface

    /// <summary>The end menu: a body waiting above the sky, with its panel drawn by the interface over it.</summary>
    private static SceneObject BuildEndMenu(GameLoop loop, Transform hud)
    {
        var body = new SceneObject(nameof(GameEndMenu), loop);
        body.transform.position = EndMenuRestPosition;
        var rb = body.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.gravityScale = 0f;

        var frame = Ui.Panel("EndMenuPanel", hud, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660f, 440f), new Color(0.92f, 0.78f, 0.36f, 0.95f));
        frame.sceneObject.AddComponent<FollowWorldPoint>().target = body.transform;
        var inner = Ui.Panel("Inner", frame.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(636f, 416f), new Color(0.10f, 0.07f, 0.12f, 0.96f));
        var result = Ui.Label("Result", inner.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(600f, 260f), "", 104, Color.White);
        result.fontStyle = FontStyle.Bold;
        var button = Ui.Button("Return", inner.transform, new Vector2(0.5f, 0f), new Vector2(-150f, 78f), new Vector2(270f, 92f), "返回", 44,
            new Color(0.55f, 0.40f, 0.16f, 1f), new Color(1f, 0.95f, 0.82f));
        var report = Ui.Button("Report", inner.transform, new Vector2(0.5f, 0f), new Vector2(150f, 78f), new Vector2(270f, 92f), "战报", 44,
            new Color(0.36f, 0.22f, 0.46f, 1f), new Color(1f, 0.95f, 0.82f));

        var menu = body.AddComponent<GameEndMenu>();
        menu.text = result;
        menu.button = button;
        menu.reportButton = report;
        return body;
    }
}
