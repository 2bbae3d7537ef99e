using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Bot;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Weapons;

namespace Broodmoon.Game.Watch;

/// <summary>
/// A watched battle: the bot plays the player's side through the egg row while the enemy
/// queen's mind plays hers, and the player only looks on. The egg row lies under a pane of glass
/// (no press reaches it, its number keys are off) and the queen's weapons stay unarmed; the
/// camera still scrolls, the game still pauses, the report still opens. A small panel at the
/// top says who plays whom and sets the pace, half to four times, with its buttons or the Up and
/// Down keys.
/// </summary>
public sealed class WatchControl : Behaviour
{
    private static readonly LoopLocal<WatchControl?> InstanceSlot = new();
    public static WatchControl? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The paces the watch offers. Four times is as fast as the battle keeps its steps small.</summary>
    public static readonly IReadOnlyList<float> Speeds = new[] { 0.5f, 1f, 2f, 3f, 4f };

    public BotStrength bot = BotStrength.Normal;
    public EnemyStrength enemy = EnemyStrength.Normal;
    public int speedIndex = 1;

    public Text? speedText;
    public Button? slowerButton;
    public Button? fasterButton;

    /// <summary>The egg row, for its number keys.</summary>
    public CopyEgg? row;

    /// <summary>The pane over the egg row; the eggs are laid out under the panel later, so it moves back over them.</summary>
    public Transform? glass;

    /// <summary>The pace panel at the top, put away once the end menu has come down under it.</summary>
    public SceneObject? panel;

    public float Speed => Speeds[speedIndex];

    /// <summary>
    /// Makes the battle being built a watched one, if the next battle is to be watched: the bot
    /// joins, the enemy's mind takes her strength, the egg row goes under glass and the panel
    /// comes up. Nothing happens otherwise.
    /// </summary>
    public static WatchControl? Join(GameLoop loop, SceneObject eggPanel)
    {
        if (WatchSettings.Take(loop) is not { } watch) return null;
        var bot = new SceneObject(nameof(PlayerBot), loop).AddComponent<PlayerBot>();
        bot.strength = watch.bot;
        foreach (var ai in loop.Scenes.FindObjectsOfType<Queen_E_AI>()) WatchSettings.Apply(ai, watch.enemy);

        var control = new SceneObject(nameof(WatchControl), loop).AddComponent<WatchControl>();
        control.bot = watch.bot;
        control.enemy = watch.enemy;
        control.glass = Glaze(eggPanel);
        // The queen's weapons are the player's, and the player only watches: their buttons go under glass too.
        foreach (var weapon in new[] { "NeurotoxinButton", "NukeButton" })
        {
            if (loop.Scenes.Find(weapon) is not { } button) continue;
            Ui.Cover("WatchGlass", button.transform, new Color(0.05f, 0.03f, 0.09f, 0.45f)).raycastTarget = true;
            button.transform.Find("KeyBadge")?.sceneObject.SetActive(false);
        }
        control.BuildPanel(loop);
        // Fast-forward is the pace panel's now: its badge and its golden tint go out of sight, and
        // holding Space runs at the pace chosen (the button keeps its part in pausing and leaving).
        if (loop.Scenes.Find("FastForward") is { } fast)
        {
            foreach (var g in fast.GetComponentsInChildren<Graphic>(includeInactive: true)) g.enabled = false;
            if (fast.GetComponent<Button_Quick>() is { } quick)
            {
                if (quick.madeInHeavenImage is { } tint) tint.enabled = false;
                quick.madeInHeavenImage = null;
            }
        }
        return control;
    }

    /// <summary>A pane over the egg row that takes every press, with a word on what is under it.</summary>
    private static Transform Glaze(SceneObject eggPanel)
    {
        var glass = Ui.Cover("WatchGlass", eggPanel.transform, new Color(0.05f, 0.03f, 0.09f, 0.32f));
        glass.raycastTarget = true;
        var label = Ui.Label("WatchGlassLabel", glass.transform, new Vector2(0.5f, 1f), new Vector2(0f, 26f), new Vector2(600f, 44f), "虫卵由机器人操作", 30, new Color(1f, 0.95f, 0.84f, 0.9f));
        label.fontStyle = FontStyle.Bold;
        return glass.transform;
    }

    private void BuildPanel(GameLoop loop)
    {
        var canvas = Ui.Canvas(loop, "WatchCanvas", 520).transform;
        panel = canvas.sceneObject;
        var frame = Ui.Panel("WatchPanel", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(700f, 124f), new Color(0.92f, 0.78f, 0.36f, 0.9f));
        var inner = Ui.Panel("Inner", frame.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(688f, 112f), new Color(0.08f, 0.055f, 0.10f, 0.94f));
        Ui.Label("Who", inner.transform, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(680f, 40f),
            $"观战 · 我方机器人（{WatchSettings.Shown(bot)}）对 敌方虫后（{WatchSettings.Shown(enemy)}）", 28, new Color(1f, 0.86f, 0.42f)).fontStyle = FontStyle.Bold;
        slowerButton = Ui.Button("Slower", inner.transform, new Vector2(0.5f, 0f), new Vector2(-200f, 32f), new Vector2(140f, 46f), "减速", 28, new Color(0.36f, 0.22f, 0.46f), new Color(1f, 0.95f, 0.84f));
        fasterButton = Ui.Button("Faster", inner.transform, new Vector2(0.5f, 0f), new Vector2(200f, 32f), new Vector2(140f, 46f), "加速", 28, new Color(0.55f, 0.40f, 0.16f), new Color(1f, 0.95f, 0.84f));
        speedText = Ui.Label("Speed", inner.transform, new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(240f, 46f), "", 30, new Color(1f, 0.95f, 0.84f));
    }

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this, removeObject: false)) return;
    }

    public override void OnDestroy()
    {
        QueenUnit.MenuLanded -= PutPanelAway;
        SceneSingleton.Release(InstanceSlot, this);
    }

    // The battle is decided and the end menu stands where the panel hangs over it: its choices are what is left to read.
    private void PutPanelAway(QueenUnit fallen, int crushed) => panel?.SetActive(false);

    public override void Start()
    {
        QueenUnit.MenuLanded += PutPanelAway;
        slowerButton?.onClick.AddListener(() => SetSpeed(speedIndex - 1));
        fasterButton?.onClick.AddListener(() => SetSpeed(speedIndex + 1));
        row ??= CopyEgg.Instance;
        SetSpeed(speedIndex);
    }

    public override void Update()
    {
        // A battle held still (paused, the report open) keeps the pace it will go on at.
        if (Time.timeScale > 0f)
        {
            if (Input.GetKeyDown(Key.Up)) SetSpeed(speedIndex + 1);
            if (Input.GetKeyDown(Key.Down)) SetSpeed(speedIndex - 1);
        }
        KeepHandsOff();
    }

    // Before the egg slots read their keys this frame (this behaviour was made before them).
    public override void LateUpdate() => KeepHandsOff();

    /// <summary>The egg row's number keys off, the queen's weapons unarmed: the bot's side is the bot's.</summary>
    private void KeepHandsOff()
    {
        if (glass is not null && glass.parent is { } panel && glass.GetSiblingIndex() != panel.childCount - 1) glass.SetAsLastSibling();
        row ??= CopyEgg.Instance;
        if (row is not null)
        {
            var eggs = row.eggList;
            for (var i = 0; i < eggs.Count; i++)
                if (eggs[i].Exists() && eggs[i].GetComponent<EggClick>() is { shortcutKey: not Key.None } slot) slot.shortcutKey = Key.None;
        }
        if (NeurotoxinShow.Instance is { InHold: true } toxin)
        {
            toxin.InHold = false;
            toxin.Neurotoxin?.SetActive(false);
        }
        if (NukeShow.Instance is { InHold: true } nuke)
        {
            nuke.InHold = false;
            nuke.Neurotoxin?.SetActive(false);
        }
    }

    /// <summary>Sets the pace (kept within the offered ones); a battle held still (paused, a menu, the report) takes it when it goes on.</summary>
    public void SetSpeed(int index)
    {
        speedIndex = Math.Clamp(index, 0, Speeds.Count - 1);
        var s = Speed;
        if (speedText is not null) speedText.text = "速度 ×" + s.ToString(s < 1f ? "0.0" : "0", System.Globalization.CultureInfo.InvariantCulture);
        if (Scenes.FindObjectOfType<Button_Quick>(includeInactive: true) is { } quick)
        {
            quick.normalTimeScale = s;
            quick.fastTimeScale = s;
        }
        if (Time.timeScale > 0f && !PauseMenu.IsPaused) Time.timeScale = s;
    }
}
