using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Report;

/// <summary>
/// A pane with the damage each side dealt, by what dealt it: a row per source (the kinds and
/// the rest that dealt the most, both sides together), the player's bar over the enemy's, each
/// with its number at its end. The rows are made once; showing figures fills them.
/// </summary>
internal sealed class DamageChart
{
    public const int Rows = 7;

    private const float NameWidth = 170f, Top = 64f, RowHeight = 36f, BarHeight = 13f, ValueWidth = 96f;

    /// <summary>
    /// The numbers' letters: a line of them as tall as fits between the middle of its own bar and
    /// the other side's bar, so a number beside a short bar (or a 0 with none) never lies on the
    /// other side's longer bar.
    /// </summary>
    private const int ValueSize = 17;

    private readonly (Text name, Image player, Text playerValue, Image enemy, Text enemyValue)[] _rows = new (Text, Image, Text, Image, Text)[Rows];
    private readonly float _barWidth;
    private readonly Text _empty;

    public DamageChart(Transform parent, string name, float x, float y, float w, float h)
    {
        var pane = ReportKit.Fill(name, parent, x, y, w, h, ReportKit.Pane).transform;
        ReportKit.Label("Title", pane, 22f, 10f, w - 44f, 44f, "各兵种造成的伤害", 30, ReportKit.Gold).fontStyle = FontStyle.Bold;
        var lx = w - 24f - 2 * 120f;
        ReportKit.Fill("SwatchPlayer", pane, lx, 29f, 26f, 7f, ReportKit.Player);
        ReportKit.Label("LegendPlayer", pane, lx + 34f, 14f, 80f, 36f, "我方", 24, ReportKit.Cream);
        ReportKit.Fill("SwatchEnemy", pane, lx + 120f, 29f, 26f, 7f, ReportKit.Enemy);
        ReportKit.Label("LegendEnemy", pane, lx + 154f, 14f, 80f, 36f, "敌方", 24, ReportKit.Cream);

        _barWidth = w - 24f - NameWidth - 12f - ValueWidth - 20f;
        var pitch = (h - Top - 14f) / Rows;
        for (var i = 0; i < Rows; i++)
        {
            var ry = Top + i * pitch + (pitch - RowHeight) / 2f;
            var nameText = ReportKit.Label("Name" + i, pane, 24f, ry, NameWidth, RowHeight, "", 26, ReportKit.Cream, TextAnchor.MiddleRight);
            var bx = 24f + NameWidth + 12f;
            var pBar = ReportKit.Fill("Player" + i, pane, bx, ry + RowHeight / 2f - BarHeight - 1f, 1f, BarHeight, ReportKit.Player);
            // Each number's box is centred on its own bar.
            var pValue = ReportKit.Label("PlayerValue" + i, pane, bx, ry + RowHeight / 2f - 1f - BarHeight / 2f - ValueSize / 2f, ValueWidth, ValueSize, "", ValueSize, ReportKit.Player);
            var eBar = ReportKit.Fill("Enemy" + i, pane, bx, ry + RowHeight / 2f + 1f, 1f, BarHeight, ReportKit.Enemy);
            var eValue = ReportKit.Label("EnemyValue" + i, pane, bx, ry + RowHeight / 2f + 1f + BarHeight / 2f - ValueSize / 2f, ValueWidth, ValueSize, "", ValueSize, ReportKit.Enemy);
            _rows[i] = (nameText, pBar, pValue, eBar, eValue);
        }
        _empty = ReportKit.Label("Empty", pane, 0f, Top, w, h - Top, "还没有造成任何伤害", 28, ReportKit.Muted, TextAnchor.MiddleCenter);
    }

    /// <summary>What a source is called on the report.</summary>
    public static string SourceName(int source) => source switch
    {
        BattleStats.Poison => "毒素",
        BattleStats.Neurotoxin => "神经毒素",
        BattleStats.Nuke => "生物核弹",
        BattleStats.Other => "其他",
        _ => KindInfo.Of(((CustomUnit)source).ToString()).Name,
    };

    /// <summary>The sources in the order the rows show them: most damage first, none of those that dealt none.</summary>
    public static int[] Order(ReadOnlySpan<float> player, ReadOnlySpan<float> enemy)
    {
        var sources = new List<(int source, float total)>();
        for (var s = 0; s < BattleStats.SourceCount; s++)
        {
            var total = player[s] + enemy[s];
            if (total >= 0.5f) sources.Add((s, total));
        }
        return sources.OrderByDescending(x => x.total).ThenBy(x => x.source).Take(Rows).Select(x => x.source).ToArray();
    }

    public void Show(ReadOnlySpan<float> player, ReadOnlySpan<float> enemy)
    {
        var order = Order(player, enemy);
        var top = 1f;
        foreach (var s in order) top = MathF.Max(top, MathF.Max(player[s], enemy[s]));
        _empty.enabled = order.Length == 0;
        for (var i = 0; i < Rows; i++)
        {
            var (name, pBar, pValue, eBar, eValue) = _rows[i];
            var shown = i < order.Length;
            foreach (var g in new Graphic[] { name, pBar, pValue, eBar, eValue }) g.enabled = shown;
            if (!shown) continue;
            var s = order[i];
            name.text = SourceName(s);
            Bar(pBar, pValue, player[s], top);
            Bar(eBar, eValue, enemy[s], top);
        }
    }

    private void Bar(Image bar, Text value, float amount, float top)
    {
        var length = MathF.Max(amount > 0f ? 3f : 0f, _barWidth * amount / top);
        bar.rectTransform.sizeDelta = new System.Numerics.Vector2(length, bar.rectTransform.sizeDelta.Y);
        // A side that dealt nothing has no bar: its 0 stands where the bar would start.
        var p = value.rectTransform.anchoredPosition;
        value.rectTransform.anchoredPosition = new System.Numerics.Vector2(bar.rectTransform.anchoredPosition.X + (amount > 0f ? length + 8f : 0f), p.Y);
        value.text = amount > 0f ? ReportKit.Number(amount) : "0";
        value.color = amount > 0f ? bar.color : ReportKit.Muted;
    }

    /// <summary>The rows as shown: name, the player's and the enemy's number (for the tests).</summary>
    public IEnumerable<(string name, string player, string enemy)> Shown() =>
        _rows.Where(r => r.name.enabled).Select(r => (r.name.text, r.playerValue.text, r.enemyValue.text));
}
