using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The battle screen over the field, drawn back to front: the scroll arrows, the egg panel
/// (which the camera's entry slides up from below the screen) with its dimming overlay and the
/// templates of its eggs, the nectar counter and store, the harvester counter, the queue
/// column, the warning banner and the egg tooltip.
/// </summary>
public static class LevelHud
{
    /// <summary>Where the egg panel rests, and where it waits below the screen before it slides in.</summary>
    public static readonly Vector2 PanelRest = new(0f, 100f);
    public static readonly Vector2 PanelHidden = new(0f, -240f);

    public static readonly Vector2 PanelSize = new(1140f, 180f);
    public static readonly Vector2 EggSize = new(150f, 180f);
    /// <summary>The glow pictures are painted a little larger than the eggs they sit on, at the same scale.</summary>
    public static readonly Vector2 GlowOverEgg = new(1.9f / 1.5f, 2.5f / 1.8f);
    public static readonly Vector2 HoverSize = EggSize * GlowOverEgg;
    public const float EggSpacing = 200f;
    public const int SlotCount = 5;

    private static readonly Color Cream = new(1f, 0.95f, 0.84f);
    private static readonly Color Gold = new(1f, 0.84f, 0.36f);

    /// <summary>
    /// The row's configuration: every kind and organ an egg can become, the option tag it goes by,
    /// and how long mutating into it takes. First steps are quick (five to eight seconds: the
    /// opening is about getting a line going), second steps take ten to twelve, the tops of the
    /// lines sixteen to twenty-five, and an organ half a minute, since its effect lasts the whole
    /// battle. The queen's first harvester is ready after three seconds.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string BugTag, int Seconds)> Configuration = new[]
    {
        ("Harvester", "BUG-1", 3), ("HeavyHarvester", "BUGHV", 15), ("SpikeHarvester", "BUGHV2", 20),
        ("BladeMaggot", "BUG0", 5), ("Spitter", "BUG1", 5), ("Zapper", "BUG2", 6), ("GoopSlug", "BUG3", 8), ("WaddleRocket", "BUG4", 7), ("PO", "BUG5", 4),
        ("Tank", "BUGBM0", 12), ("Skitterbug", "BUGBM1", 10),
        ("Spewer", "BUGST0", 10), ("SmartbugLauncher", "BUGST1", 12),
        ("StromSquid", "BUGZP0", 12), ("MiniBomber", "BUGZP1", 12),
        ("SkyQueen", "BUGSS0", 25), ("MagneticWasp", "BUGSS1", 22),
        ("SpikeTank", "BUGTK0", 18), ("Stinger", "BUGSB0", 16), ("MegaBomber", "BUGMB0", 22), ("Belcher", "BUGSP0", 18), ("SiegeCaterpillar", "BUGSL0", 20),
        ("EH", "BUG|1", 30), ("EB", "BUG|2", 30), ("EO", "BUG|3", 30), ("EN", "BUG|4", 30), ("ESG", "BUG|5", 30),
    };

    private const string UiSprites = "Sprites/UI/";

    private static Sprite? Art(string name) => UnitControl.LoadSprite(UiSprites + name);

    /// <summary>What the scene builder hands on: the panel (the queens make it inert when one falls) and the managers.</summary>
    public sealed record Built(SceneObject Panel, CopyEgg Row, CameraMove? Camera);

    public static Built Build(GameLoop loop, Transform hud, CameraMove? cameraMove, Transform templates)
    {
        BuildArrows(hud, cameraMove);

        var panel = Ui.Panel("EggMenu", hud, new Vector2(0.5f, 0f), PanelHidden, PanelSize, Color.White);
        panel.sprite = Art("EggBar");
        // The tray takes its presses: a press on it never drags the field behind.
        panel.raycastTarget = true;
        var lines = new SceneObject("Lines", loop, panel.transform) { layer = HudSpace.UiLayer };
        lines.AddComponent<RectTransform>().sizeDelta = Vector2.Zero;

        var overlay = Ui.Panel("GrayOverlay", panel.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12000f, 12000f), new Color(0f, 0f, 0f, 0f));
        var overlayButton = overlay.sceneObject.AddComponent<Button>();
        overlayButton.targetGraphic = overlay;
        overlayButton.highlightedColor = Color.White;
        overlayButton.pressedColor = Color.White;
        overlay.sceneObject.SetActive(false);

        var (nectarStore, drop) = BuildNectar(loop, hud);
        var harvesterCounter = BuildHarvesterCounter(hud);
        var queue = Ui.Rect("Queue", hud, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        queue.anchorMin = Vector2.Zero;
        queue.anchorMax = Vector2.Zero;
        queue.pivot = Vector2.Zero;
        BuildWarning(loop, hud);
        var tooltip = BuildTooltip(hud);

        // The configuration is read when the row wakes; it is set before that, as a scene would.
        var rowObject = new SceneObject(nameof(CopyEgg), loop);
        rowObject.SetActive(false);
        var row = rowObject.AddComponent<CopyEgg>();
        foreach (var (name, bugTag, seconds) in Configuration)
            row.unitConfigs.Add(new UnitConfig { unitName = name, bugTag = bugTag, hatchTime = seconds, sprite = Art("Eggs/" + name) });
        row.eggCount = SlotCount;
        row.distanceBetweenEggs = EggSpacing;
        row.startPosition = new Vector3(-2f * EggSpacing, 8f, 0f);
        row.nPos = new Vector3(0f, 150f, 0f);
        row.parentObject = panel.sceneObject;
        row.canvas = queue.transform;
        row.camera1 = loop.Rendering.MainCamera?.sceneObject;
        row.HarvesterNum = harvesterCounter.icon;
        row.text = harvesterCounter.text;
        row.Harvester1 = Art("Harvesters/1");
        row.Harvester2 = Art("Harvesters/2");
        row.Harvester3 = Art("Harvesters/3");
        row.Harvester4 = Art("Harvesters/4");
        row.tooltip = tooltip;
        row.eggProgressTemplate = BuildRing(loop, queue.transform);
        var rowSound = row.sceneObject.AddComponent<AudioSource>();
        rowSound.clip = UnitControl.LoadAudioClip("EggRow_Appear");
        row.audioSource = rowSound;
        row.eggTemplate = BuildEggTemplate(loop, templates, panel.sceneObject, overlay, drop);
        row.uiTemplate = BuildHoverTemplate(loop, templates);
        rowObject.SetActive(true);
        overlayButton.onClick.AddListener(row.CloseOpenMenu);

        _ = nectarStore;
        return new Built(panel.sceneObject, row, cameraMove);
    }

    // ------------------------------------------------------------------ pieces

    private static void BuildArrows(Transform hud, CameraMove? cameraMove)
    {
        var left = Ui.Panel("ArrowLeft", hud, new Vector2(0f, 0.5f), new Vector2(50f, 60f), new Vector2(88f, 124f), Color.White);
        var right = Ui.Panel("ArrowRight", hud, new Vector2(1f, 0.5f), new Vector2(-50f, 60f), new Vector2(88f, 124f), Color.White);
        foreach (var a in new[] { left, right })
        {
            a.raycastTarget = false;
            a.preserveAspect = true;
        }
        left.sprite = Art("Arrows/Left");
        right.sprite = Art("Arrows/Right");
        if (cameraMove is null) return;
        cameraMove.left = Art("Arrows/Left");
        cameraMove.leftdrag = Art("Arrows/LeftActive");
        cameraMove.right = Art("Arrows/Right");
        cameraMove.rightdrag = Art("Arrows/RightActive");
        cameraMove.image1 = right;
        cameraMove.image2 = left;
    }

    private static (nectar store, Sprite? drop) BuildNectar(GameLoop loop, Transform hud)
    {
        var plate = Ui.Panel("NectarPlate", hud, new Vector2(0f, 1f), new Vector2(197f, -66f), new Vector2(330f, 90f), Color.White);
        plate.sprite = Art("NectarPlate");
        plate.raycastTarget = false;
        var drop = Art("NectarDrop");
        var icon = Ui.Panel("NectarIcon", plate.transform, new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(44f, 58f), Color.White);
        icon.sprite = drop;
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        var digits = Ui.Rect("NectarDigits", plate.transform, new Vector2(0f, 0.5f), new Vector2(98f, 0f), new Vector2(120f, 40f));
        digits.pivot = new Vector2(0f, 0.5f);
        digits.transform.localScale = new Vector3(1.45f, 1.45f, 1f);
        var show = digits.sceneObject.AddComponent<ShowNum>();
        for (var d = 0; d <= 9; d++) show.numberSprites.Add(Art("Digits/" + d));

        // The store sits up and to the right of the drop icon, so its drops lift off the icon itself
        // and have faded before they reach the top of the screen.
        var storeRt = Ui.Rect(nameof(nectar), plate.transform, new Vector2(0f, 0.5f), new Vector2(52f + 2f * HudSpace.Unit, 2f * HudSpace.Unit), Vector2.Zero);
        var store = storeRt.sceneObject.AddComponent<nectar>();
        store.nectarSprite = drop;
        store.dropSize = new Vector2(22f, 30f);
        // A drop fades out just as the next second's comes: two are in the air at the turn.
        store.initialPoolSize = 2;
        _ = loop;
        return (store, drop);
    }

    private static (Image icon, Text text) BuildHarvesterCounter(Transform hud)
    {
        var plate = Ui.Panel("HarvesterPlate", hud, new Vector2(0f, 1f), new Vector2(480f, -66f), new Vector2(200f, 68f), Color.White);
        plate.sprite = Art("HarvesterPlate");
        plate.raycastTarget = false;
        var icon = Ui.Panel("HarvesterNum", plate.transform, new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(58f, 58f), Color.White);
        icon.sprite = Art("Harvesters/1");
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var text = Ui.Label("HarvesterText", plate.transform, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(110f, 56f), "0", 38, Color.White);
        text.fontStyle = FontStyle.Bold;
        return (icon, text);
    }

    private static void BuildWarning(GameLoop loop, Transform hud)
    {
        var banner = Ui.Panel(nameof(Warning_Show), hud, new Vector2(0.5f, 1f), new Vector2(0f, -196f), new Vector2(980f, 160f), Color.White);
        banner.raycastTarget = false;
        banner.preserveAspect = true;
        var sound = banner.sceneObject.AddComponent<AudioSource>();
        sound.clip = UnitControl.LoadAudioClip("UI_Warning");
        // The mappings are scene data, read when the banner wakes: it is switched off while they are set.
        banner.sceneObject.SetActive(false);
        var warning = banner.sceneObject.AddComponent<Warning_Show>();
        foreach (var key in new[] { "NoNecter", "CannotBuild", "QueueIsFull", "HarvesterIsFull", "ExtraEgg", "CannotMutation", "CannotMutationExtra", "Nuke" })
            warning.warningMappings.Add(new Warning_Show.WarningSpriteMapping { warningMessage = key, warningSprite = Art("Warnings/" + key) });
        banner.sceneObject.SetActive(true);
        _ = loop;
    }

    private static EggTooltip BuildTooltip(Transform hud)
    {
        var card = Ui.Panel("EggTooltip", hud, new Vector2(0f, 0f), new Vector2(300f, 300f), new Vector2(460f, 176f), Color.White);
        card.sprite = Art("TooltipPlate");
        card.raycastTarget = false;
        var tip = card.sceneObject.AddComponent<EggTooltip>();
        tip.title = Ui.Label("Title", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(420f, 48f), "", 36, Gold);
        tip.title.fontStyle = FontStyle.Bold;
        tip.price = Ui.Label("Price", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -82f), new Vector2(420f, 36f), "", 27, Cream);
        tip.use = Ui.Label("Use", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(430f, 56f), "", 24, new Color(0.85f, 0.92f, 0.7f));
        return tip;
    }

    private static SceneObject BuildRing(GameLoop loop, Transform queue)
    {
        var ring = Ui.Panel("HatchProgressTemplate", queue, Vector2.Zero, Vector2.Zero, new Vector2(112f, 112f), Color.White);
        ring.sprite = Art("Ring");
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillClockwise = true;
        ring.raycastTarget = false;
        ring.sceneObject.SetActive(false);
        _ = loop;
        return ring.sceneObject;
    }

    /// <summary>One egg slot as the row copies it: the shell, the picture of what it holds, the price, the key.</summary>
    private static SceneObject BuildEggTemplate(GameLoop loop, Transform templates, SceneObject panel, Image overlay, Sprite? drop)
    {
        var egg = Ui.Panel("EggTemplate", templates, new Vector2(0.5f, 0.5f), Vector2.Zero, EggSize, Color.White);
        egg.sprite = Art("EggShell");
        egg.preserveAspect = true;
        var button = egg.sceneObject.AddComponent<Button>();
        button.targetGraphic = egg;
        button.highlightedColor = new Color(1.08f, 1.08f, 1.02f);
        button.pressedColor = new Color(0.85f, 0.85f, 0.8f);

        var picture = Ui.Cover("EggImage", egg.transform, Color.White);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        picture.enabled = false;

        var cost = Ui.Panel("Cost", egg.transform, new Vector2(0.5f, 0f), new Vector2(8f, 24f), new Vector2(96f, 36f), new Color(0.09f, 0.06f, 0.03f, 0.8f));
        cost.raycastTarget = false;
        var costText = cost.sceneObject.AddComponent<Text>();
        costText.fontSize = 28;
        costText.fontStyle = FontStyle.Bold;
        costText.color = new Color(1f, 0.9f, 0.55f);
        costText.alignment = TextAnchor.MiddleCenter;
        costText.raycastTarget = false;

        var necter = Ui.Panel("Necter", egg.transform, new Vector2(0.5f, 0f), new Vector2(-36f, 24f), new Vector2(20f, 27f), Color.White);
        necter.sprite = drop;
        necter.preserveAspect = true;
        necter.raycastTarget = false;

        var badge = Ui.Panel("KeyBadge", egg.transform, new Vector2(0f, 1f), new Vector2(18f, -18f), new Vector2(42f, 42f), Color.White);
        badge.sprite = Art("KeyBadge");
        badge.raycastTarget = false;
        var key = Ui.Label("Key", badge.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), new Vector2(42f, 42f), "", 24, Gold);
        key.fontStyle = FontStyle.Bold;

        var slot = egg.sceneObject.AddComponent<EggClick>();
        slot.myButton = button;
        slot.EggImage = picture;
        slot.timerText = costText;
        slot.necter = necter.sceneObject;
        slot.keyLabel = key;
        slot.menu = panel;
        slot.grayOverlay = overlay;
        slot.pressImage = Art("EggPress");
        slot.UPHide = Art("EggHoverUp");
        slot.degradeEggSprite = Art("DegradeEgg");
        slot.cancelMutateSprite = Art("CancelMutateEgg");
        slot.sprite = Art("OptionGlow");
        slot.TuiHua = Art("OptionGlowRed");
        slot.audiosource = egg.sceneObject.AddComponent<AudioSource>();
        slot.audiosource.clip = UnitControl.LoadAudioClip("UnitSpawner0");
        foreach (var (name, bugTag, _) in Configuration)
        {
            var look = new NameAndSprite { Name = bugTag, sprite1 = Art("Eggs/" + name), sprite2 = Art("Cocoons/" + name) };
            slot.nameAndSprites.Add(look);
            slot.nameAndSprites.Add(new NameAndSprite { Name = name, sprite1 = look.sprite1, sprite2 = look.sprite2 });
        }
        _ = loop;
        return egg.sceneObject;
    }

    private static SceneObject BuildHoverTemplate(GameLoop loop, Transform templates)
    {
        var layer = Ui.Panel("HoverTemplate", templates, new Vector2(0.5f, 0.5f), Vector2.Zero, HoverSize, Color.White);
        layer.sprite = Art("EggHover");
        layer.preserveAspect = true;
        layer.raycastTarget = false;
        var button = layer.sceneObject.AddComponent<Button>();
        button.targetGraphic = layer;
        _ = loop;
        return layer.sceneObject;
    }
}
