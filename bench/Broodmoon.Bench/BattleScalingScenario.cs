namespace Broodmoon.Bench;

/// <summary>
/// How the battle's cost grows with its size, measured so the machine's own ups and downs cancel:
/// the fields of every unit count stand open side by side and take turns, a short run of frames
/// each, so a slow second of the host falls on all of them alike. Each line gives its count's
/// median frame and its cost against the count before it (the first line against itself).
/// </summary>
public sealed class BattleScalingScenario : IBenchScenario
{
    public string Name => "battle-scaling";

    public string Description => "the battle's fields of every unit count measured in turns; each count's median and its cost against the count before";

    // Frames a field runs before the next takes its turn, short enough that many turns fit; the
    // first frames of a turn run untimed, as the field's data comes back into the caches after
    // the other fields had them (a cost of the turns, not of the game).
    private const int Turn = 40;
    private const int Rewarm = 8;

    public void Run(BenchOptions options, TextWriter output)
    {
        BattleScenario.Measure(100, options with { WarmupFrames = 60, Frames = 240 }, BattleLayout.Front);
        var counts = options.Units;
        var fields = counts.Select(n => BattleScenario.Open(n, options)).ToArray();
        foreach (var f in fields) f.WarmUp(options.WarmupFrames);
        var reports = counts.Select(_ => new BenchReport()).ToArray();
        for (var done = 0; done < options.Frames; done += Turn)
        {
            var frames = Math.Min(Turn, options.Frames - done);
            for (var k = 0; k < fields.Length; k++)
            {
                fields[k].WarmUp(Rewarm);
                var (frame, _) = fields[k].Measure(frames);
                reports[k].Append(frame);
            }
        }
        for (var k = 0; k < counts.Count; k++)
        {
            fields[k].ReportErrors(Name, counts[k]);
            var ratio = k == 0 ? 1.0 : reports[k].Median / reports[k - 1].Median;
            output.WriteLine(reports[k].Line(Name, counts[k], ("costRatio", ratio)));
        }
        output.Flush();
    }
}
