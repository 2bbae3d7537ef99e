using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Bot;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Watch;

/// <summary>
/// The level menu's watch card: the "观战" button opens it over the mode card, the player picks
/// how strong the bot on the player's side and the enemy queen's mind play, and "开始观战"
/// starts a battle between them in the mode chosen last, which the card's title names (the
/// mode's ring stays on its button meanwhile). Choosing a mode closes the card again.
/// </summary>
public sealed class WatchMenu : Behaviour
{
    public SceneObject? card;
    public SceneObject? modeCard;
    public SceneObject? startButton;
    public Text? title;
    public Button? openButton;
    public Button? watchButton;
    public List<Button> modeButtons = new();
    public List<(Button button, BotStrength strength)> botChoices = new();
    public List<(Button button, EnemyStrength strength)> enemyChoices = new();

    public BotStrength bot = BotStrength.Normal;
    public EnemyStrength enemy = EnemyStrength.Normal;

    private bool _startWasShown;
    private bool _leaving;

    public bool IsOpen => card is { activeSelf: true };

    public override void Start()
    {
        card?.SetActive(false);
        openButton?.onClick.AddListener(Open);
        watchButton?.onClick.AddListener(StartWatching);
        // The mode buttons' own listeners were set by the mode menu's Start, which ran before this one.
        foreach (var b in modeButtons) b.onClick.AddListener(Close);
        foreach (var (button, strength) in botChoices) button.onClick.AddListener(() => { bot = strength; Tint(); });
        foreach (var (button, strength) in enemyChoices) button.onClick.AddListener(() => { enemy = strength; Tint(); });
        Tint();
    }

    public void Open()
    {
        if (IsOpen || card is null) return;
        _startWasShown = startButton is { activeSelf: true };
        startButton?.SetActive(false);
        modeCard?.SetActive(false);
        if (title is not null) title.text = TitleFor(Global.level);
        card.SetActive(true);
    }

    /// <summary>The card's title: what it is, and the mode the watched battle will be fought in.</summary>
    public static string TitleFor(int level) => level == Global.EggMode ? "观战（蛋蛋模式）" : "观战（对战模式）";

    public void Close()
    {
        if (!IsOpen) return;
        card!.SetActive(false);
        modeCard?.SetActive(true);
        // A mode button pressed just now shows the start button itself; one chosen before keeps it.
        if (_startWasShown) startButton?.SetActive(true);
    }

    public void StartWatching()
    {
        if (_leaving) return;
        WatchSettings.WatchNext(gameLoop, bot, enemy);
        _leaving = SceneTransitionManager.Leave(Scenes, LevelScene.Name);
        if (!_leaving)
        {
            WatchSettings.Take(gameLoop);
            Log.Warning("观战：无法进入战斗场景。");
        }
    }

    private static readonly Color Chosen = new(0.78f, 0.58f, 0.18f);
    private static readonly Color Idle = new(0.24f, 0.17f, 0.30f);

    private void Tint()
    {
        foreach (var (button, strength) in botChoices) ((Image)button.targetGraphic!).color = strength == bot ? Chosen : Idle;
        foreach (var (button, strength) in enemyChoices) ((Image)button.targetGraphic!).color = strength == enemy ? Chosen : Idle;
    }

    /// <summary>Builds the "观战" button and its card on the level menu's canvas.</summary>
    public static WatchMenu Build(GameLoop loop, Transform canvas, SceneObject modeCard, SceneObject startButton, IEnumerable<Button> modeButtons)
    {
        var open = MenuKit.Button("Watch", canvas, new Vector2(0.5f, 0.5f), new Vector2(-470f, -280f), new Vector2(380f, 120f), "观战", 56);
        var card = MenuKit.Picture("WatchCard", canvas, new Vector2(0.5f, 0.5f), new Vector2(240f, -60f), new Vector2(820f, 520f), MenuArt.Panel);
        card.raycastTarget = true;
        var t = card.transform;
        var cream = new Color(1f, 0.95f, 0.84f);
        var title = Ui.Label("WatchTitle", t, new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(760f, 84f), TitleFor(Global.level), 64, MenuKit.Gold);
        title.fontStyle = FontStyle.Bold;
        Ui.Label("WatchShow", t, new Vector2(0.5f, 1f), new Vector2(0f, -138f), new Vector2(700f, 60f), "我方机器人对敌方虫后的思维，你只需观看。", 32, cream);

        var menu = new SceneObject(nameof(WatchMenu), loop).AddComponent<WatchMenu>();
        Ui.Label("BotLabel", t, new Vector2(0.5f, 1f), new Vector2(-250f, -220f), new Vector2(220f, 60f), "我方机器人", 34, cream, TextAnchor.MiddleRight);
        var bx = -50f;
        foreach (var s in new[] { BotStrength.Easy, BotStrength.Normal })
        {
            var b = Ui.Button("Bot" + s, t, new Vector2(0.5f, 1f), new Vector2(bx, -220f), new Vector2(150f, 62f), WatchSettings.Shown(s), 32, Idle, cream);
            MenuKit.Click(b);
            menu.botChoices.Add((b, s));
            bx += 165f;
        }
        Ui.Label("EnemyLabel", t, new Vector2(0.5f, 1f), new Vector2(-250f, -300f), new Vector2(220f, 60f), "敌方虫后", 34, cream, TextAnchor.MiddleRight);
        var ex = -50f;
        foreach (var s in new[] { EnemyStrength.Easy, EnemyStrength.Normal, EnemyStrength.Hard })
        {
            var b = Ui.Button("Enemy" + s, t, new Vector2(0.5f, 1f), new Vector2(ex, -300f), new Vector2(150f, 62f), WatchSettings.Shown(s), 32, Idle, cream);
            MenuKit.Click(b);
            menu.enemyChoices.Add((b, s));
            ex += 165f;
        }
        var go = MenuKit.Button("StartWatch", t, new Vector2(0.5f, 0f), new Vector2(0f, 86f), new Vector2(380f, 104f), "开始观战", 48, MenuArt.ButtonRed);

        menu.card = card.sceneObject;
        menu.title = title;
        menu.modeCard = modeCard;
        menu.startButton = startButton;
        menu.openButton = open;
        menu.watchButton = go;
        menu.modeButtons = modeButtons.ToList();
        card.sceneObject.SetActive(false);
        return menu;
    }
}
