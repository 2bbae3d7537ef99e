namespace Broodmoon.Bench;

/// <summary>
/// Garbage made by a steady fight: the battle's N units fight for a minute (every path has run
/// and been compiled by then, and every kept thing been needed), then the bytes allocated on the
/// game's thread over the measured frames are counted. A steady battle should make none: every byte here is a future
/// collection pause.
/// </summary>
public sealed class AllocScenario : IBenchScenario
{
    /// <summary>
    /// A minute of fight first: shots, trails, bolts and sound players are kept and used again,
    /// and the kept ones have to have been needed as often at once as the counted frames need
    /// them (a fight of hundreds still grows louder for a while after it meets).
    /// </summary>
    public const int SteadyAfterFrames = 3600;

    public string Name => "alloc";

    public string Description => "bytes allocated per frame by a steady fight of N units";

    public void Run(BenchOptions options, TextWriter output)
    {
        foreach (var n in options.Units)
        {
            var bench = BattleScenario.Open(n, options);
            bench.WarmUp(Math.Max(options.WarmupFrames, SteadyAfterFrames));
            var before = GC.GetAllocatedBytesForCurrentThread();
            bench.WarmUp(options.Frames);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var perFrame = Math.Round((double)bytes / options.Frames, 1);
            output.WriteLine(FormattableString.Invariant($"{{\"bench\":\"alloc\",\"units\":{n},\"bytesPerFrame\":{perFrame}}}"));
            output.Flush();
        }
    }
}
