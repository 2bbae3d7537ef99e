using System.Diagnostics.Tracing;

namespace Broodmoon.Bench;

/// <summary>
/// What the garbage of a steady fight is made of: the runtime names the type of the object that
/// crosses every ~100 KB of allocation, so over enough frames the types that make the garbage
/// show in proportion to their bytes. This is where to look when the alloc line is not 0.
/// </summary>
public sealed class AllocTypesScenario : IBenchScenario
{
    public string Name => "alloc-types";

    public string Description => "the types a steady fight of N units allocates, sampled every ~100 KB";

    public void Run(BenchOptions options, TextWriter output)
    {
        foreach (var n in options.Units)
        {
            var bench = BattleScenario.Open(n, options);
            bench.WarmUp(Math.Max(options.WarmupFrames, AllocScenario.SteadyAfterFrames));
            using var listener = new AllocationTicks();
            var before = GC.GetAllocatedBytesForCurrentThread();
            bench.WarmUp(options.Frames);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            listener.Stop();
            output.WriteLine(FormattableString.Invariant($"{{\"bench\":\"alloc-types\",\"units\":{n},\"bytesPerFrame\":{Math.Round((double)bytes / options.Frames, 1)},\"samples\":{listener.Total}}}"));
            foreach (var (type, count) in listener.ByType.OrderByDescending(p => p.Value).Take(40))
                output.WriteLine(FormattableString.Invariant($"  {count,6}  {type}"));
            output.Flush();
        }
    }

    /// <summary>Counts the runtime's allocation ticks by type name (the ticks arrive on the runtime's own thread).</summary>
    private sealed class AllocationTicks : EventListener
    {
        private readonly object _gate = new();
        private volatile bool _on = true;
        public Dictionary<string, int> ByType { get; } = new();
        public int Total { get; private set; }

        protected override void OnEventSourceCreated(EventSource source)
        {
            // GC keyword, verbose level: that is where the allocation ticks are.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            var i = e.PayloadNames.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            lock (_gate)
            {
                ByType[name] = ByType.GetValueOrDefault(name) + 1;
                Total++;
            }
        }

        public void Stop()
        {
            // The ticks of the measured frames arrive a little later, on the runtime's thread.
            Thread.Sleep(500);
            _on = false;
        }
    }
}
