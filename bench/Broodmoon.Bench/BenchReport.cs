using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Broodmoon.Bench;

/// <summary>Frame times of one run and the JSON line every scenario prints for it.</summary>
public sealed class BenchReport
{
    private readonly List<double> _ms = new();

    public int Count => _ms.Count;

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    /// <summary>Takes in every sample of another report.</summary>
    public void Append(BenchReport other) => _ms.AddRange(other._ms);

    /// <summary>Adds the time since a <see cref="Stopwatch.GetTimestamp"/> reading.</summary>
    public void AddSince(long startTimestamp) => Add(Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds);

    public double Median => Percentile(0.5);
    public double P95 => Percentile(0.95);

    /// <summary>Nearest-rank percentile of the samples (0 when there are none).</summary>
    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.Order().ToArray();
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>{"bench":…,"units":…,"medianMs":…,"p95Ms":…,"frames":…} plus any extra numbers, in that order.</summary>
    public string Line(string bench, int units, params (string key, double value)[] extra)
    {
        var sb = new StringBuilder();
        sb.Append("{\"bench\":\"").Append(bench).Append("\",\"units\":").Append(units.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"medianMs\":").Append(Number(Median));
        sb.Append(",\"p95Ms\":").Append(Number(P95));
        sb.Append(",\"frames\":").Append(Count.ToString(CultureInfo.InvariantCulture));
        foreach (var (key, value) in extra) sb.Append(",\"").Append(key).Append("\":").Append(Number(value));
        sb.Append('}');
        return sb.ToString();
    }

    private static string Number(double v) => Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);
}
