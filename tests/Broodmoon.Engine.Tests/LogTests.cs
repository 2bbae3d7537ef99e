/*
 * Checks that a Log outlives sinks that throw and keeps its list of recent lines bounded.
 */
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class LogTests
{
    public static TheoryData<Exception> SinkFailures => new()
    {
        new IOException("disk full"),
        new ObjectDisposedException("console"),
        new InvalidOperationException("closed"),
    };

    [Theory]
    [MemberData(nameof(SinkFailures))]
    public void AFailingSinkNeitherThrowsNorSilencesTheOthers(Exception failure)
    {
        var log = new Log();
        var seen = new List<string>();
        // The failing sink is added first, so the second sees both lines only if Log catches the
        // exception and goes on to the remaining sinks.
        log.AddSink(_ => throw failure);
        log.AddSink(e => seen.Add(e.Message));
        log.Error("一");
        log.Warning("二");
        Assert.Equal(new[] { "一", "二" }, seen);
        Assert.True(log.Contains(LogLevel.Error, "一"));
    }

    [Fact]
    public void TheLogKeepsItsRecentLinesWithinBounds()
    {
        var log = new Log { KeepRecent = 100 };
        for (var i = 0; i < 1000; i++) log.Info($"line {i}");
        // A range rather than an exact count leaves the log free to drop old lines in batches.
        Assert.InRange(log.Recent.Count, 75, 100);
        Assert.Equal("line 999", log.Recent[^1].Message);
    }
}
