using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Report;

/// <summary>
/// A pane with a chart of values over the battle's time: a title, a legend, four grid lines
/// with their values, the time along the bottom (the last mark is the battle's end), and up to
/// four lines, each optionally filled beneath. Everything is made once; showing figures only
/// moves points and changes texts.
/// </summary>
internal sealed class LineChart
{
    public const int GridLines = 4;
    public const int TimeMarks = 5;

    private const float Left = 78f, Right = 24f, Top = 64f, Bottom = 46f;

    private readonly RectTransform _plot;
    private readonly Text[] _values = new Text[GridLines + 1];
    private readonly Text[] _times = new Text[TimeMarks];
    private readonly List<InterfacePlot> _lines = new();
    private readonly float _plotWidth;
    private readonly Text _empty;

    public LineChart(Transform parent, string name, string title, float x, float y, float w, float h, (string label, Color color, bool filled, float width)[] series)
    {
        var pane = ReportKit.Fill(name, parent, x, y, w, h, ReportKit.Pane).transform;
        ReportKit.Label("Title", pane, 22f, 10f, w - 44f, 44f, title, 30, ReportKit.Gold).fontStyle = FontStyle.Bold;

        // The legend, from the right edge inwards.
        var lx = w - Right;
        for (var i = series.Length - 1; i >= 0; i--)
        {
            var (label, color, _, _) = series[i];
            // The font's characters are about as wide as they are tall.
            var textWidth = 26f * label.Length + 6f;
            lx -= textWidth;
            ReportKit.Label("Legend" + i, pane, lx, 14f, textWidth, 36f, label, 26, ReportKit.Cream);
            lx -= 34f;
            ReportKit.Fill("Swatch" + i, pane, lx, 29f, 26f, 7f, color);
            lx -= 22f;
        }

        _plotWidth = w - Left - Right;
        var plotHeight = h - Top - Bottom;
        _plot = ReportKit.Box("Plot", pane, Left, Top, _plotWidth, plotHeight);
        for (var i = 0; i <= GridLines; i++)
        {
            var gy = plotHeight * (1f - (float)i / GridLines);
            ReportKit.Fill("Grid" + i, _plot.transform, 0f, gy - 1f, _plotWidth, 2f, i == 0 ? ReportKit.Axis : ReportKit.Grid);
            _values[i] = ReportKit.Label("Value" + i, pane, 4f, Top + gy - 16f, Left - 14f, 32f, "", 26, ReportKit.Muted, TextAnchor.MiddleRight);
        }
        for (var i = 0; i < TimeMarks; i++)
        {
            // The first mark starts at the axis and the last one ends at it, so neither leaves the pane.
            var tx = _plotWidth * i / (TimeMarks - 1);
            var (bx, align) = i == 0 ? (Left - 8f, TextAnchor.UpperLeft) : i == TimeMarks - 1 ? (Left + tx - 152f, TextAnchor.UpperRight) : (Left + tx - 80f, TextAnchor.UpperCenter);
            _times[i] = ReportKit.Label("Time" + i, pane, bx, h - Bottom + 6f, 160f, 34f, "", 26, ReportKit.Muted, align);
        }
        foreach (var (_, color, filled, width) in series)
        {
            var plot = ReportKit.Box("Line", _plot.transform, 0f, 0f, _plotWidth, plotHeight).sceneObject.AddComponent<InterfacePlot>();
            plot.color = color;
            plot.width = width;
            plot.fill = filled ? ReportKit.Dim(color, 0.16f) : null;
            _lines.Add(plot);
        }
        _empty = ReportKit.Label("Empty", _plot.transform, 0f, 0f, _plotWidth, plotHeight, "战斗尚未开始", 28, ReportKit.Muted, TextAnchor.MiddleCenter);
    }

    /// <summary>Shows the series over the times; the axis runs from 0 to <paramref name="end"/> seconds.</summary>
    public void Show(ReadOnlySpan<float> times, float end, bool ended, params float[][] series)
    {
        var top = 0f;
        foreach (var s in series)
            foreach (var v in s)
                top = MathF.Max(top, v);
        top = ReportKit.NiceTop(top, GridLines);
        for (var i = 0; i <= GridLines; i++) _values[i].text = ReportKit.Number(top * i / GridLines);
        var span = MathF.Max(end, 1f);
        for (var i = 0; i < TimeMarks; i++) _times[i].text = ReportKit.Clock(span * i / (TimeMarks - 1));
        if (ended) _times[^1].text = "结束 " + ReportKit.Clock(end);

        _empty.enabled = times.Length == 0;
        for (var k = 0; k < _lines.Count; k++)
        {
            var pts = _lines[k].points;
            pts.Clear();
            if (k >= series.Length) continue;
            var values = series[k];
            var n = Math.Min(times.Length, values.Length);
            for (var i = 0; i < n; i++) pts.Add(new Vector2(Math.Clamp(times[i] / span, 0f, 1f), Math.Clamp(values[i] / top, 0f, 1f)));
        }
    }

    /// <summary>The points a line shows (for the tests).</summary>
    public IReadOnlyList<Vector2> Points(int line) => _lines[line].points;

    public string TimeLabel(int i) => _times[i].text;

    public string ValueLabel(int i) => _values[i].text;
}
