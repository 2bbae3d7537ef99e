namespace Broodmoon.Engine.RaylibHost.Tests;

/// <summary>
/// The window's frame figures: a player's evening adds a frame sixty times a second, so they
/// keep the last frames in room made once, and the allocation they report is the later half's.
/// </summary>
public class DrawStatsTests
{
    private static void AddFrames(DrawStats stats, int from, int count, Func<int, long> hostBytes)
    {
        for (var f = from; f < from + count; f++)
        {
            stats.Add(0.5, 1.0, 200, 30);
            stats.AddWholeFrame(16.0);
            stats.AddAllocation(hostBytes(f), 7);
        }
    }

    [Fact]
    public void An_evening_of_frames_adds_nothing_to_the_heap_and_the_figures_stay_those_of_the_last_frames()
    {
        var stats = new DrawStats();
        // A first round, so the runtime's first compile of the paths is behind us.
        AddFrames(stats, 0, 100, _ => 0);
        // An hour at 60 frames a second, the first half loading (1000 bytes a frame), the rest steady.
        Func<int, long> loadingThenSteady = f => f < 108_000 ? 1000 : 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        AddFrames(stats, 100, 216_000, loadingThenSteady);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(216_100, stats.Frames);
        var (host, game, counted) = stats.AllocationPerFrame();
        Assert.Equal(DrawStats.Kept / 2, counted);
        Assert.Equal(0.0, host);
        Assert.Equal(7.0, game);
        Assert.Contains("whole frame median 16.000 ms", stats.Summary());
        Assert.Contains($"allocated per frame over the last {DrawStats.Kept / 2}: window 0.0 B, game 7.0 B", stats.Summary());
    }

    [Fact]
    public void A_short_run_counts_its_later_half_only()
    {
        var stats = new DrawStats();
        // Ten frames of loading, ten steady frames of 30 bytes each.
        AddFrames(stats, 0, 20, f => f < 10 ? 5000 : 30);
        var (host, _, counted) = stats.AllocationPerFrame();
        Assert.Equal(10, counted);
        Assert.Equal(30.0, host);
        Assert.Equal((0.0, 0.0, 0), new DrawStats().AllocationPerFrame());
    }
}
