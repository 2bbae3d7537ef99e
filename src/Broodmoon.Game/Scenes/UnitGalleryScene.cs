using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The parade ground: every unit kind of both sides in its walk cycle, standing on the moon's
/// crust under a dark sky, each labelled with its name from the encyclopedia. Three bands of
/// seven kinds; in each band the player's swarm stands in the upper row facing right and the
/// enemy's in the lower row facing left, at the sizes the battle gives them. The units are
/// scenery: no registry, no targets, no attacks.
/// </summary>
public sealed class UnitGalleryScene : ISceneBuilder
{
    public const string Name = "UnitGallery";

    public const int Columns = 7;
    public const float ColumnWidth = 6.2f;
    public const float BandHeight = 6.8f;

    /// <summary>
    /// Where the crust meets the sky: above the tallest of the top band (the player's storm
    /// squid, hovering clear of its twin), so the dark band above holds only the title and the
    /// legend and no unit is cut by its edge.
    /// </summary>
    public const float Horizon = 11f;

    /// <summary>Feet line of the player's row of the first band; the enemy row stands <see cref="EnemyRowDrop"/> lower.</summary>
    public const float FirstRowY = 5f;

    /// <summary>
    /// Room between a band's two rows: enough that the enemy's tallest pieces (the siege hive's
    /// barrel raised as it walks) stay clear of the feet of the player's row above.
    /// </summary>
    public const float EnemyRowDrop = 3f;

    /// <summary>How high flyers hover above their row.</summary>
    public const float HoverHeight = 0.4f;

    /// <summary>The world box the camera keeps in view, whatever the window's shape.</summary>
    public static readonly Vector2 ViewMin = new(-1.6f, -13.2f);
    public static readonly Vector2 ViewMax = new(Columns * ColumnWidth - 1.6f, 14.3f);

    /// <summary>
    /// The gallery's order: the flyers first, so they hover in the top band against the sky and
    /// their wings and tentacles never cover a label; then the ground fighters; then the
    /// specialists and the harvesters.
    /// </summary>
    public static readonly CustomUnit[] Order =
    {
        CustomUnit.Zapper, CustomUnit.StromSquid, CustomUnit.SkyQueen, CustomUnit.MagneticWasp, CustomUnit.MiniBomber, CustomUnit.MegaBomber, CustomUnit.WaddleRocket,
        CustomUnit.BladeMaggot, CustomUnit.Spitter, CustomUnit.Skitterbug, CustomUnit.Stinger, CustomUnit.Tank, CustomUnit.SpikeTank, CustomUnit.Spewer,
        CustomUnit.Belcher, CustomUnit.SmartbugLauncher, CustomUnit.SiegeCaterpillar, CustomUnit.GoopSlug, CustomUnit.Harvester, CustomUnit.HeavyHarvester, CustomUnit.SpikeHarvester,
    };

    /// <summary>The names the encyclopedia gives the kinds.</summary>
    public static readonly IReadOnlyDictionary<CustomUnit, string> ChineseNames = new Dictionary<CustomUnit, string>
    {
        [CustomUnit.BladeMaggot] = "刃蛆",
        [CustomUnit.Spitter] = "口水怪",
        [CustomUnit.Zapper] = "霹雳虫",
        [CustomUnit.Skitterbug] = "疾行虫",
        [CustomUnit.Stinger] = "蝎尾虫",
        [CustomUnit.Tank] = "坦克",
        [CustomUnit.SpikeTank] = "尖刺坦克",
        [CustomUnit.Spewer] = "毒液怪",
        [CustomUnit.Belcher] = "毒气炮",
        [CustomUnit.SmartbugLauncher] = "智虫蜂巢",
        [CustomUnit.SiegeCaterpillar] = "攻城蜂巢",
        [CustomUnit.StromSquid] = "雷暴鱿鱼",
        [CustomUnit.SkyQueen] = "航空母虫",
        [CustomUnit.MagneticWasp] = "磁暴飞虫",
        [CustomUnit.MiniBomber] = "迷你轰炸虫",
        [CustomUnit.MegaBomber] = "巨型轰炸虫",
        [CustomUnit.WaddleRocket] = "摇摆火箭",
        [CustomUnit.GoopSlug] = "黏液虫",
        [CustomUnit.Harvester] = "采蜜虫",
        [CustomUnit.HeavyHarvester] = "甲壳采蜜虫",
        [CustomUnit.SpikeHarvester] = "尖刺采蜜虫",
    };

    public const string Title = "单位图鉴";
    public const string OnwardLabel = "进入战斗";
    public const string Legend = "上排：我方    下排：敌方";

    public static readonly Color Sky = new(0.035f, 0.04f, 0.085f, 1f);
    public static readonly Color Crust = new(0.46f, 0.43f, 0.42f, 1f);

    public string SceneName => Name;

    public void Build(Scene scene)
    {
        var loop = GameLoop.Current ?? throw new InvalidOperationException("A scene is built inside a running loop.");

        // The settings holder lives from the first scene on (a later copy removes itself).
        new SceneObject("UnitControl", loop).AddComponent<UnitControl>();
        // The game's first window asks for its native full screen; the host fits a window where it cannot.
        new SceneObject("ResSetter", loop).AddComponent<ResSetter>();

        var cameraObject = new SceneObject("Main Camera", loop) { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Sky;

        BuildGround(loop);

        var canvasObject = new SceneObject("GalleryCanvas", loop);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1920f, 1080f);
        canvas.matchWidthOrHeight = 1f;

        var view = new SceneObject("UnitGallery", loop).AddComponent<UnitGalleryView>();
        view.viewCamera = camera;
        view.canvas = canvas;
        view.title = MakeText(canvasObject.transform, "Title", Title, 46, new Color(0.93f, 0.9f, 0.78f, 1f), new Vector2(900f, 64f), plate: false);
        view.legend = MakeText(canvasObject.transform, "Legend", Legend, 26, new Color(0.7f, 0.72f, 0.8f, 1f), new Vector2(900f, 40f), plate: false);

        // The way on from the parade to the menus, through the run's usual fade.
        Ui.TransitionManager(loop);
        Audio.AudioManager.Create(loop);
        Ui.LoadImage(loop);
        var onward = Ui.Button("ToLevelMenu", canvasObject.transform, new Vector2(1f, 1f), new Vector2(-180f, -62f), new Vector2(300f, 80f),
            OnwardLabel, 34, new Color(0.42f, 0.30f, 0.14f, 1f), new Color(1f, 0.95f, 0.84f, 1f));
        onward.AddComponent<AtlasButton>().Name = LevelMenuScene.Name;

        var units = new SceneObject("Units", loop);
        var missing = new List<string>();
        for (var i = 0; i < Order.Length; i++)
        {
            var kind = Order[i];
            var column = i % Columns;
            var band = i / Columns;
            var x = column * ColumnWidth + ColumnWidth * 0.5f - 1.6f;
            var row = FirstRowY - band * BandHeight;
            var friendly = Place(loop, units.transform, kind, true, new Vector2(x, row), band, missing);
            var enemy = Place(loop, units.transform, kind, false, new Vector2(x, row - EnemyRowDrop), band, missing);
            var label = MakeText(canvasObject.transform, "Label_" + kind, ChineseNames[kind], 30, new Color(0.97f, 0.95f, 0.88f, 1f), new Vector2(250f, 44f), plate: true);
            view.entries.Add(new UnitGalleryView.Entry(kind, friendly, enemy, label, new Vector2(x, row - EnemyRowDrop)));
        }

        if (missing.Count > 0)
            loop.Log.Warning("单位图鉴缺少 " + missing.Count + " 个动画状态：" + string.Join("，", missing.Take(6)) + (missing.Count > 6 ? "……" : ""));
    }

    private static void BuildGround(GameLoop loop)
    {
        var width = ViewMax.X - ViewMin.X + 80f;
        var centreX = (ViewMin.X + ViewMax.X) * 0.5f;
        var depth = Horizon - ViewMin.Y + 20f;

        var ground = new SceneObject("Ground", loop);
        var sr = ground.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Background";
        sr.sortingOrder = -100;
        if (UnitControl.LoadSprite("Sprites/Ground") is { } art && art.size.Y > 0f)
        {
            // The crust repeats along the field and is stretched down to the bottom of the view:
            // repeating it downwards too would show the strip's top edge again halfway down.
            sr.sprite = art;
            sr.drawMode = SpriteDrawMode.Tiled;
            sr.size = new Vector2(width, art.size.Y);
            ground.transform.localScale = new Vector3(1f, depth / art.size.Y, 1f);
        }
        else
        {
            sr.sprite = BattleSprites.White;
            sr.color = Crust;
            ground.transform.localScale = new Vector3(width, depth, 1f);
        }
        ground.transform.position = new Vector3(centreX, Horizon - depth * 0.5f, 5f);

        // A thin darker rim where the crust meets the sky, so the horizon reads.
        var rim = new SceneObject("Horizon", loop);
        var rimRenderer = rim.AddComponent<SpriteRenderer>();
        rimRenderer.sprite = BattleSprites.White;
        rimRenderer.color = new Color(0.28f, 0.26f, 0.27f, 1f);
        rimRenderer.sortingLayerName = "Background";
        rimRenderer.sortingOrder = -99;
        rim.transform.position = new Vector3(centreX, Horizon - 0.08f, 4f);
        rim.transform.localScale = new Vector3(width, 0.16f, 1f);
    }

    private static SceneObject Place(GameLoop loop, Transform parent, CustomUnit kind, bool friendly, Vector2 feet, int band, List<string> missing)
    {
        var stats = UnitConfigManager.GetConfig(kind)!.GetBaseStats();
        var obj = UnitTemplates.Build(kind, parent);
        obj.name = kind + (friendly ? "" : "_E");

        // The sizes the battle gives them: the catalogue's scale for the player's side and the
        // harvesters, the enemy side's common scale for the rest. The enemy faces left.
        var scale = friendly || stats.localScale == Vector3.Zero || UnitConfigManager.IsHarvester(kind) ? stats.localScale : new Vector3(1.5f, 1.5f, 1f);
        if (scale == Vector3.Zero) scale = Vector3.One;
        obj.transform.localScale = new Vector3(friendly ? scale.X : -scale.X, scale.Y, 1f);
        obj.transform.position = new Vector3(feet.X + (friendly ? -0.4f : 0.4f), feet.Y + (stats.ground ? 0f : HoverHeight), 0f);

        var sr = obj.GetComponent<SpriteRenderer>()!;
        // Lower rows are nearer the viewer and draw over the rows behind them.
        sr.sortingOrder = band * 10 + (friendly ? 0 : 5);

        var animator = obj.GetComponent<Animator>()!;
        var state = friendly ? stats.MoveAnim : stats.MoveAnim + "_E";
        if (animator.HasState(state))
        {
            animator.enabled = true;
            // Each starts somewhere else in its cycle, so the parade does not march in step.
            animator.Play(state, loop.Rand.Range(0f, 1f));
        }
        else
        {
            missing.Add(state);
        }

        if (!stats.ground)
        {
            var shadow = new SceneObject(obj.name + "_Shadow", loop, parent);
            var shadowRenderer = shadow.AddComponent<SpriteRenderer>();
            var air = UnitConfigManager.GetAirUnitConfig(kind)?.GetAirStats();
            shadowRenderer.sprite = (air?.shadowSpritePath is { } path ? UnitControl.LoadSprite(path) : null) ?? BattleSprites.Shadow;
            shadowRenderer.sortingOrder = band * 10 - 1;
            var s = air?.ShadowScale is { } ss && ss != Vector3.Zero ? ss : Vector3.One;
            shadow.transform.position = new Vector3(obj.transform.position.X, feet.Y, 1f);
            shadow.transform.localScale = new Vector3(s.X, s.Y, 1f);
        }
        return obj;
    }

    private static Text MakeText(Transform canvas, string name, string content, int size, Color color, Vector2 box, bool plate)
    {
        var holder = new SceneObject(name, canvas.sceneObject.loop, canvas);
        var rect = holder.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = box;
        if (plate)
        {
            // A dark plate keeps light letters readable on the pale crust.
            var back = holder.AddComponent<Image>();
            back.color = new Color(0.05f, 0.05f, 0.09f, 0.72f);
            back.raycastTarget = false;
            var textObject = new SceneObject(name + "_Text", canvas.sceneObject.loop, holder.transform);
            var textRect = textObject.AddComponent<RectTransform>();
            textRect.StretchToParent();
            holder = textObject;
        }
        var text = holder.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = color;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
        return text;
    }
}

/// <summary>
/// Keeps the parade in view: fits the camera to the gallery's box for the window's shape,
/// sets each unit on its feet line once its first frame shows, lets the flyers hover, and
/// pins every label under its pair of units on the screen.
/// </summary>
public sealed class UnitGalleryView : Behaviour
{
    public sealed record Entry(CustomUnit Kind, SceneObject Friendly, SceneObject Enemy, Text Label, Vector2 LabelAnchor);

    public Camera? viewCamera;
    public Canvas? canvas;
    public Text? title;
    public Text? legend;
    public readonly List<Entry> entries = new();

    private readonly Dictionary<SceneObject, float> _baseY = new();
    private readonly HashSet<SceneObject> _grounded = new();
    private readonly HashSet<Entry> _cleared = new();

    /// <summary>Room a flyer of the player's row keeps above the flyer of the enemy's row under it.</summary>
    public const float FlyerClearance = 0.4f;

    public override void Start() => Fit();

    public override void LateUpdate()
    {
        Fit();
        var t = Time.time;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            SettleAndHover(e.Friendly, e.Kind, t, i);
            SettleAndHover(e.Enemy, e.Kind, t, i + 0.5f);
            ClearFlyers(e);
        }
        PlaceLabels();
    }

    /// <summary>Camera centred on the box, tall enough that the whole box fits the window's shape.</summary>
    private void Fit()
    {
        if (viewCamera is null) return;
        var min = UnitGalleryScene.ViewMin;
        var max = UnitGalleryScene.ViewMax;
        var aspect = gameLoop.Screen.aspect > 0f ? gameLoop.Screen.aspect : 16f / 9f;
        var halfHeight = (max.Y - min.Y) * 0.5f;
        var halfWidth = (max.X - min.X) * 0.5f;
        viewCamera.orthographicSize = MathF.Max(halfHeight, halfWidth / aspect);
        viewCamera.transform.position = new Vector3((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, -10f);
    }

    /// <summary>
    /// A tall flyer of the player's row (the storm squid's hanging tentacles) would cover the head
    /// of its enemy twin below: once both stand on their lines, the player's one hovers higher,
    /// until its picture's box is clear of the enemy's.
    /// </summary>
    private void ClearFlyers(Entry e)
    {
        if (_cleared.Contains(e) || !_grounded.Contains(e.Friendly) || !_grounded.Contains(e.Enemy)) return;
        _cleared.Add(e);
        if (Walks(e.Kind)) return;
        if (e.Friendly.GetComponent<SpriteRenderer>() is not { sprite: not null } f || e.Enemy.GetComponent<SpriteRenderer>() is not { sprite: not null } en) return;
        // Measured without the bob, which both rows share.
        var friendlyBottom = f.bounds.yMin - (e.Friendly.transform.position.Y - _baseY[e.Friendly]);
        var enemyTop = en.bounds.yMax - (e.Enemy.transform.position.Y - _baseY[e.Enemy]);
        var lift = enemyTop + FlyerClearance - friendlyBottom;
        if (lift > 0f) _baseY[e.Friendly] += lift;
    }

    private readonly Dictionary<CustomUnit, bool> _walks = new();

    // Asked once per kind: a kind's configuration hands out a fresh copy of all its stats at
    // every ask, and the parade asks for each of its 42 units every frame.
    private bool Walks(CustomUnit kind)
    {
        if (!_walks.TryGetValue(kind, out var walks)) _walks[kind] = walks = UnitConfigManager.GetConfig(kind)!.GetBaseStats().ground;
        return walks;
    }

    private void SettleAndHover(SceneObject unit, CustomUnit kind, float t, float phase)
    {
        if (!unit.Exists()) return;
        if (!_baseY.TryGetValue(unit, out var baseY))
            _baseY[unit] = baseY = unit.transform.position.Y;

        // Whatever the art's pivot, the bottom of the first frame goes on the feet line.
        if (!_grounded.Contains(unit) && unit.GetComponent<SpriteRenderer>() is { sprite: not null } sr)
        {
            var bottom = sr.bounds.yMin;
            var offset = baseY - bottom;
            if (float.IsFinite(offset)) _baseY[unit] = baseY = baseY + offset;
            _grounded.Add(unit);
        }

        var bob = Walks(kind) ? 0f : 0.18f * MathF.Sin(t * 2.1f + phase * 1.7f);
        var p = unit.transform.position;
        unit.transform.position = new Vector3(p.X, baseY + bob, p.Z);
    }

    private void PlaceLabels()
    {
        if (viewCamera is null || canvas is null) return;
        var scale = canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;

        // A label never grows wider than its column: in a narrow window the plates and their
        // letters shrink together instead of running into the neighbours.
        var pixelsPerUnit = gameLoop.Screen.height / (viewCamera.orthographicSize * 2f);
        var columnWidth = UnitGalleryScene.ColumnWidth * pixelsPerUnit / scale;
        var fit = MathF.Min(1f, columnWidth * 0.9f / LabelWidth);
        foreach (var e in entries)
        {
            var screen = viewCamera.WorldToScreenPoint(new Vector3(e.LabelAnchor.X, e.LabelAnchor.Y - 0.35f, 0f));
            var rect = e.Label.rectTransform.sceneObject.transform.parent?.sceneObject.GetComponent<Image>() is { } plate
                ? plate.rectTransform
                : e.Label.rectTransform;
            rect.anchoredPosition = new Vector2(screen.X, screen.Y) / scale;
            rect.sizeDelta = new Vector2(LabelWidth * fit, LabelHeight * MathF.Max(fit, 0.6f));
            e.Label.fontSize = Math.Max(10, (int)MathF.Round(LabelFontSize * fit));
        }

        // The title and the legend stand just over the horizon, built upwards from it: in a
        // window taller than the parade the sky above the box grows, and headers hung from the
        // box's top came down over the flyers.
        var horizon = viewCamera.WorldToScreenPoint(new Vector3((UnitGalleryScene.ViewMin.X + UnitGalleryScene.ViewMax.X) * 0.5f, UnitGalleryScene.Horizon, 0f));
        var screenWidth = gameLoop.Screen.width / scale;
        var headFit = MathF.Min(1f, screenWidth * 0.9f / 900f);
        var legendTop = horizon.Y / scale + HeaderGap + 40f;
        if (legend is not null)
        {
            legend.rectTransform.anchoredPosition = new Vector2(horizon.X / scale, legendTop);
            legend.rectTransform.sizeDelta = new Vector2(900f * headFit, 40f);
        }
        if (title is not null)
        {
            title.rectTransform.anchoredPosition = new Vector2(horizon.X / scale, legendTop + 2f + 64f);
            title.rectTransform.sizeDelta = new Vector2(900f * headFit, 64f);
        }
    }

    /// <summary>Room between the horizon and the legend, in the canvas's pixels.</summary>
    public const float HeaderGap = 14f;

    public const float LabelWidth = 230f;
    public const float LabelHeight = 44f;
    public const int LabelFontSize = 30;
}
