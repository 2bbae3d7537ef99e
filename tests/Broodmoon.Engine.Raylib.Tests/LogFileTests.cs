/*
 * Tests the log file in a real temporary folder, and beside it the filter for raylib's own
 * messages. LogFile.Open makes the file and Attach hooks it to a GameLoop's log; from then on
 * warnings and errors reach the disk, while Info does not. When the disk fails, the game's log
 * must carry on without an exception. xUnit builds a new instance for each test, so each has its
 * own folder, deleted in Dispose.
 */
using Broodmoon.Engine;
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Only a name: nothing creates the folder here, so Open has to.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broodmoon-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder already gone raises DirectoryNotFoundException, which is an IOException, so it
        // is ignored too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private void RunOnce(string message)
    {
        var loop = new GameLoop(1);
        // One call is one run: the file closes on return, before the caller reads it or the next
        // run opens its own.
        using var file = LogFile.Open(_dir);
        Assert.Null(file.Failure);
        file.Attach(loop.Log);
        loop.Log.Info("chatter that is not kept");
        loop.Log.Warning(message);
        loop.Log.Error(message + " went wrong");
    }

    [Fact]
    public void WarningsAndErrorsAreWrittenWithTheirTimeAndLevel()
    {
        RunOnce("first");
        var lines = File.ReadAllLines(Path.Combine(_dir, LogFile.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z \[Warning\] first$", lines[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z \[Error\] first went wrong$", lines[1]);
    }

    [Fact]
    public void TheLastThreeRunsAreKept()
    {
        foreach (var run in new[] { "run1", "run2", "run3", "run4" }) RunOnce(run);
        // The number counts runs back from the newest. After four runs, 0, 1 and 2 hold run4, run3
        // and run2; run1 is gone, hence three files.
        string Read(int ago) => File.ReadAllText(Path.Combine(_dir, LogFile.NameOf(ago)));
        Assert.Contains("run4", Read(0), StringComparison.Ordinal);
        Assert.Contains("run3", Read(1), StringComparison.Ordinal);
        Assert.Contains("run2", Read(2), StringComparison.Ordinal);
        Assert.Equal(3, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void ALogThatCannotBeWrittenNeverStopsTheGame()
    {
        // A plain file where the folder should be: nothing can be created inside it.
        Directory.CreateDirectory(_dir);
        var blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "x");
        var loop = new GameLoop(1);
        using var file = LogFile.Open(blocked);
        // Open reports the trouble in Failure instead of throwing, and Attach must still be
        // harmless on such a file.
        Assert.NotNull(file.Failure);
        file.Attach(loop.Log);
        loop.Log.Error("still running");
        Assert.True(loop.Log.Contains(LogLevel.Error, "still running"));
    }

    [Fact]
    public void AFolderThatVanishesMidRunIsSurvived()
    {
        var loop = new GameLoop(1);
        using var file = LogFile.Open(_dir);
        file.Attach(loop.Log);
        loop.Log.Warning("before");
        Directory.Delete(_dir, recursive: true);
        loop.Log.Warning("after");
        loop.Log.Error("and later");
        // Both warnings, from before and after the deletion, are still in memory.
        Assert.Equal(2, loop.Log.Recent.Count(e => e.Level == LogLevel.Warning));
    }
}

public class RaylibLogTests
{
    [Fact]
    public void ALineRaylibRepeatsIsLoggedAFewTimesThenNoMore()
    {
        var seen = new Dictionary<string, int>();
        var logged = new List<(string line, bool last)>();
        // Lines are counted separately in seen. The third "a" is logged with last set, the fourth
        // and fifth are dropped, and "b", seen twice, is still below the limit.
        foreach (var line in new[] { "a", "b", "a", "a", "a", "a", "b" })
            if (RaylibLog.ShouldLog(seen, line, out var last)) logged.Add((line, last));
        Assert.Equal(new[] { ("a", false), ("b", false), ("a", false), ("a", true), ("b", false) }, logged);
    }

    [Theory]
    [InlineData(Raylib_cs.TraceLogLevel.Info, null)]
    [InlineData(Raylib_cs.TraceLogLevel.Debug, null)]
    [InlineData(Raylib_cs.TraceLogLevel.Warning, "raylib: TEXTURE: too big")]
    [InlineData(Raylib_cs.TraceLogLevel.Error, "raylib: TEXTURE: too big")]
    public void OnlyWarningsAndErrorsAreKept(Raylib_cs.TraceLogLevel level, string? expected) =>
        Assert.Equal(expected, RaylibLog.Describe(level, "TEXTURE: too big \n"));
}
