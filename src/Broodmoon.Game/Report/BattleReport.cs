using System.Globalization;
using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Report;

/// <summary>
/// The battle report: the units each side had alive over the battle, the nectar each side
/// gathered and spent, the damage each kind dealt and the queens' weapons, up to now or to the
/// moment the battle ended. Tab opens and closes it in the battle, the end menu's "战报" button
/// opens it once a queen has fallen, and "保存录像" writes the battle's replay into the data
/// folder. While it is open the battle stands still (it is read, not watched).
/// </summary>
public sealed class BattleReport : Behaviour
{
    private static readonly LoopLocal<BattleReport?> InstanceSlot = new();
    public static BattleReport? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public const Key ToggleKey = Key.Tab;

    /// <summary>The report's screen (cover, card, charts, buttons).</summary>
    public SceneObject? panel;

    public Text? result;
    public Text? summary;
    public Text? saveStatus;
    public Button? saveButton;
    public Button? closeButton;

    internal LineChart? alive;
    internal LineChart? nectarChart;
    internal DamageChart? damage;
    internal WeaponsChart? weapons;

    private float _scaleBefore = 1f;
    private bool _canMoveBefore = true;

    public bool IsOpen => panel is { activeSelf: true };

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this, removeObject: false)) return;
    }

    public override void Start()
    {
        panel?.SetActive(false);
        saveButton?.onClick.AddListener(SaveReplay);
        closeButton?.onClick.AddListener(Close);
    }

    public override void OnDestroy()
    {
        // Leaving the battle with the report open must not leave the next scene standing still.
        if (IsOpen) Time.timeScale = _scaleBefore;
        SceneSingleton.Release(InstanceSlot, this);
    }

    public override void Update()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            if (IsOpen) Close();
            else Open();
        }
        else if (IsOpen && Input.GetKeyDown(Key.Escape))
        {
            Close();
        }
    }

    /// <summary>Shows the report with the figures as they stand; false when something else holds the game (the pause, an egg's menu).</summary>
    public bool Open()
    {
        if (IsOpen) return true;
        if (panel is null || PauseMenu.IsPaused || Button_Quick.OPEN || Time.timeScale == 0f) return false;
        Scenes.FindObjectOfType<Button_Quick>()?.ForceRelease();
        _scaleBefore = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
        _canMoveBefore = CameraMove.CanMove;
        CameraMove.CanMove = false;
        Refresh();
        if (saveStatus is not null) saveStatus.text = "";
        panel.SetActive(true);
        return true;
    }

    public void Close()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        Time.timeScale = _scaleBefore;
        CameraMove.CanMove = _canMoveBefore;
    }

    /// <summary>Fills the charts and texts from the battle's figures.</summary>
    public void Refresh()
    {
        if (BattleStats.Instance is not { } stats) return;
        var end = stats.BattleSeconds;
        var times = stats.Times;
        alive?.Show(times, end, stats.Ended, ToFloats(stats.Alive(true)), ToFloats(stats.Alive(false)));
        nectarChart?.Show(times, end, stats.Ended, stats.Gathered(true).ToArray(), stats.Spent(true).ToArray(), stats.Gathered(false).ToArray(), stats.Spent(false).ToArray());
        damage?.Show(stats.Damage(true), stats.Damage(false));
        weapons?.Show(stats.Weapons, stats.Damage(true), stats.Damage(false), end, stats.Ended);

        if (result is not null)
        {
            if (stats.PlayerWon is { } won)
            {
                result.text = (won ? "胜利" : "失败") + " · 战斗用时 " + ReportKit.Clock(end);
                result.color = won ? ReportKit.Gold : new Color(1f, 0.45f, 0.4f);
            }
            else
            {
                result.text = "战斗进行中 · 已进行 " + ReportKit.Clock(end);
                result.color = ReportKit.Cream;
            }
        }
        if (summary is not null)
        {
            var r = BattleReplay.ResultOf(gameLoop, 0);
            // Once the battle is decided the births stop counting; the living are then read at the
            // same moment (the chart's last sample), not among what the winner goes on hatching.
            (int made, int lost, int alive) Figures(bool friendly, ReplaySide now)
            {
                if (!stats.Ended || stats.SampleCount == 0) return (now.made, now.lost, now.alive);
                var alive = stats.Alive(friendly)[^1];
                var made = stats.TotalMade(friendly);
                return (made, Math.Max(0, made - alive), alive);
            }
            var (pm, pl, pa) = Figures(true, r.player);
            var (em, el, ea) = Figures(false, r.enemy);
            summary.text = string.Format(CultureInfo.InvariantCulture,
                "我方  出生 {0} · 阵亡 {1} · 存活 {2}        敌方  出生 {3} · 阵亡 {4} · 存活 {5}", pm, pl, pa, em, el, ea);
        }
    }

    private static float[] ToFloats(ReadOnlySpan<int> values)
    {
        var a = new float[values.Length];
        for (var i = 0; i < values.Length; i++) a[i] = values[i];
        return a;
    }

    /// <summary>"保存录像": writes this battle's replay into the data folder and says where, or why not.</summary>
    public void SaveReplay()
    {
        if (BattleReplay.Current is not { } replay)
        {
            Say("这场战斗没有录像。", false);
            return;
        }
        // A press the replay plays back was a save when it was recorded: the file it wrote exists
        // already, and a replay writes nothing into the player's folder.
        if (replay.Player is { Finished: false })
        {
            Say("回放中：这场战斗录制时在此处保存了录像。", true);
            return;
        }
        var path = replay.SaveToDataFolder(out var error);
        if (path is null)
        {
            Log.Warning($"无法保存录像：{error}");
            Say($"无法保存录像：{error}", false);
            return;
        }
        Log.Info($"录像已保存：{path}");
        Say($"录像已保存：{path}", true);
    }

    private void Say(string text, bool good)
    {
        if (saveStatus is null) return;
        saveStatus.text = text;
        saveStatus.color = good ? ReportKit.Player : new Color(1f, 0.5f, 0.45f);
    }

    // ------------------------------------------------------------------ the screen

    /// <summary>Canvas order: over the battle's menus, under the load image.</summary>
    public const int CanvasOrder = 700;

    public const float CardWidth = 1800f;
    public const float CardHeight = 1000f;

    /// <summary>Builds the report's screen, hidden, and its behaviour.</summary>
    public static BattleReport Build(GameLoop loop)
    {
        var canvasObj = Ui.Canvas(loop, "ReportCanvas", CanvasOrder);
        // The card nearly fills a wide screen: it keeps its size whatever the interface size, and
        // is drawn smaller on a narrower screen, so its charts are never cut at the edges.
        var scaler = canvasObj.GetComponent<UiScaler>()!;
        scaler.maxScale = 1f;
        scaler.fitWidth = CardWidth + 60f;
        var canvas = canvasObj.transform;
        var cover = Ui.Cover("ReportPanel", canvas, new Color(0.02f, 0.01f, 0.04f, 0.72f));
        // The cover takes every press: nothing of the battle under it can be clicked.
        cover.raycastTarget = true;
        var frame = Ui.Panel("Card", cover.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight), ReportKit.Frame);
        frame.raycastTarget = true;
        var card = Ui.Panel("Inner", frame.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth - 24f, CardHeight - 24f), ReportKit.Ink).transform;

        const float W = CardWidth - 24f;
        const float Pad = 40f;
        const float Gap = 28f;
        var heading = ReportKit.Label("Heading", card, Pad, 22f, 400f, 80f, "战报", 64, ReportKit.Gold);
        heading.fontStyle = FontStyle.Bold;
        var result = ReportKit.Label("Result", card, 230f, 30f, 900f, 64f, "", 40, ReportKit.Cream);
        result.fontStyle = FontStyle.Bold;
        var summary = ReportKit.Label("Summary", card, Pad, 104f, W - 2 * Pad, 44f, "", 28, ReportKit.Muted);

        var paneW = (W - 2 * Pad - Gap) / 2f;
        const float PaneH = 340f;
        const float Row1 = 160f;
        const float Row2 = Row1 + PaneH + Gap;
        var report = new SceneObject(nameof(BattleReport), loop).AddComponent<BattleReport>();
        report.alive = new LineChart(card, "AliveChart", "双方存活单位", Pad, Row1, paneW, PaneH, new[]
        {
            ("我方", ReportKit.Player, true, 5f),
            ("敌方", ReportKit.Enemy, true, 5f),
        });
        report.nectarChart = new LineChart(card, "NectarChart", "花蜜收支", Pad + paneW + Gap, Row1, paneW, PaneH, new[]
        {
            ("我方采集", ReportKit.Player, false, 5f),
            ("我方花费", ReportKit.Muffled(ReportKit.Player, 0.55f), false, 3f),
            ("敌方采集", ReportKit.Enemy, false, 5f),
            ("敌方花费", ReportKit.Muffled(ReportKit.Enemy, 0.55f), false, 3f),
        });
        report.damage = new DamageChart(card, "DamageChart", Pad, Row2, paneW, PaneH);
        report.weapons = new WeaponsChart(card, "WeaponsChart", Pad + paneW + Gap, Row2, paneW, PaneH);

        var buttonsY = Row2 + PaneH + 22f;
        var save = MenuKit.Button("SaveReplay", card, new Vector2(0f, 1f), new Vector2(Pad + 170f, -(buttonsY + 46f)), new Vector2(340f, 92f), "保存录像", 40, MenuArt.ButtonRed);
        var close = MenuKit.Button("CloseReport", card, new Vector2(1f, 1f), new Vector2(-(Pad + 150f), -(buttonsY + 46f)), new Vector2(300f, 92f), "关闭", 40);
        var status = ReportKit.Label("SaveStatus", card, Pad + 370f, buttonsY + 16f, W - 2 * Pad - 370f - 330f, 60f, "", 26, ReportKit.Player);
        ReportKit.Label("Hint", card, W - Pad - 560f, 40f, 560f, 40f, "Tab 打开或关闭战报", 26, ReportKit.Muted, TextAnchor.MiddleRight);

        report.panel = cover.sceneObject;
        report.result = result;
        report.summary = summary;
        report.saveStatus = status;
        report.saveButton = save;
        report.closeButton = close;
        cover.sceneObject.SetActive(false);
        return report;
    }
}
