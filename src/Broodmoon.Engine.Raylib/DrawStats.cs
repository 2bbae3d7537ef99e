using System.Globalization;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Per-frame timings of the window's draw path and the bytes the window's own part of a frame
/// allocates, for the screenshot mode's report. It keeps only the last frames, in room made at
/// the start: a player's evening in the window adds a frame sixty times a second, and lists
/// grown without end were a heap that grew with the hours and copied itself as it did.
/// </summary>
public sealed class DrawStats
{
    /// <summary>Frames kept: two minutes at 60 frames a second.</summary>
    public const int Kept = 7200;

    private readonly FrameSeries _build = new(Kept);
    private readonly FrameSeries _draw = new(Kept);
    private readonly FrameSeries _whole = new(Kept);
    private readonly FrameSeries _hostBytes = new(Kept);
    private readonly FrameSeries _gameBytes = new(Kept);

    /// <summary>Frames drawn in all (not only those kept).</summary>
    public int Frames { get; private set; }
    public int LastCommands { get; private set; }
    public int LastRuns { get; private set; }

    public void Add(double buildMs, double drawMs, int commands, int runs)
    {
        _build.Add(buildMs);
        _draw.Add(drawMs);
        Frames++;
        LastCommands = commands;
        LastRuns = runs;
    }

    /// <summary>
    /// A whole frame of the window: input, the game's update, building and drawing, the buffer
    /// swap and the sound, which is what a player feels (the draw figures are only part of it).
    /// </summary>
    public void AddWholeFrame(double ms) => _whole.Add(ms);

    /// <summary>
    /// Bytes one frame allocated on the main thread: the window's own part (input, drawing, the
    /// sound device, its bookkeeping) and the game loop's part (its update, without the drawing).
    /// </summary>
    public void AddAllocation(long hostBytes, long gameBytes)
    {
        _hostBytes.Add(hostBytes);
        _gameBytes.Add(gameBytes);
    }

    /// <summary>
    /// Bytes per frame the window's own part allocated, and the game loop's, over the later half
    /// of the kept frames (the first frames load and paint; a steady frame should make none).
    /// </summary>
    public (double host, double game, int frames) AllocationPerFrame()
    {
        var n = _hostBytes.Count / 2;
        return (_hostBytes.MeanOfLast(n), _gameBytes.MeanOfLast(n), n);
    }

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

    /// <summary>One line: frames, median whole frame, build and draw milliseconds, commands and texture binds of the last frame, bytes allocated per frame.</summary>
    public string Summary()
    {
        var whole = _whole.ToArray();
        var (host, game, counted) = AllocationPerFrame();
        return string.Format(CultureInfo.InvariantCulture,
            "{0} frames drawn: whole frame median {5:0.000} ms (p95 {6:0.000} ms), median build {1:0.000} ms, median draw {2:0.000} ms; last frame {3} commands in {4} texture runs; allocated per frame over the last {9}: window {7:0.0} B, game {8:0.0} B",
            Frames, Median(_build.ToArray()), Median(_draw.ToArray()), LastCommands, LastRuns, Median(whole), Percentile(whole, 0.95), host, game, counted);
    }

    /// <summary>The last values of one figure, in a ring made once.</summary>
    private sealed class FrameSeries(int capacity)
    {
        private readonly double[] _values = new double[capacity];
        private int _next;

        public int Count { get; private set; }

        public void Add(double v)
        {
            _values[_next] = v;
            _next = (_next + 1) % _values.Length;
            if (Count < _values.Length) Count++;
        }

        /// <summary>The kept values, oldest first.</summary>
        public double[] ToArray()
        {
            var a = new double[Count];
            var start = (_next - Count + _values.Length) % _values.Length;
            for (var i = 0; i < Count; i++) a[i] = _values[(start + i) % _values.Length];
            return a;
        }

        public double MeanOfLast(int n)
        {
            if (n <= 0) return 0;
            n = Math.Min(n, Count);
            var sum = 0.0;
            for (var i = 1; i <= n; i++) sum += _values[(_next - i + _values.Length) % _values.Length];
            return sum / n;
        }
    }
}
