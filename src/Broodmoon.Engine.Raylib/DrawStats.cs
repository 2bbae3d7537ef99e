using System.Globalization;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>Per-frame timings of the window's draw path, for the screenshot mode's report.</summary>
public sealed class DrawStats
{
    private readonly List<double> _build = new();
    private readonly List<double> _draw = new();
    private readonly List<double> _whole = new();

    public int Frames => _draw.Count;
    public int LastCommands { get; private set; }
    public int LastRuns { get; private set; }

    public void Add(double buildMs, double drawMs, int commands, int runs)
    {
        _build.Add(buildMs);
        _draw.Add(drawMs);
        LastCommands = commands;
        LastRuns = runs;
    }

    /// <summary>
    /// A whole frame of the window: input, the game's update, building and drawing, the buffer
    /// swap and the sound, which is what a player feels (the draw figures are only part of it).
    /// </summary>
    public void AddWholeFrame(double ms) => _whole.Add(ms);

    /// <summary>The nearest-rank percentile of a list of timings (0 for none).</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The median of a list of timings (0 for none).</summary>
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>One line: frames, median whole frame, build and draw milliseconds, commands and texture binds of the last frame.</summary>
    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "{0} frames drawn: whole frame median {5:0.000} ms (p95 {6:0.000} ms), median build {1:0.000} ms, median draw {2:0.000} ms; last frame {3} commands in {4} texture runs",
        Frames, Median(_build), Median(_draw), LastCommands, LastRuns, Median(_whole), Percentile(_whole, 0.95));
}
