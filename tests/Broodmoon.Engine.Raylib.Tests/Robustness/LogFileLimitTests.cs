/*
 * Checks the byte limit that LogFile.Open puts on one run. One test floods the log far past a
 * given limit, the other stays well under the default. Both read the file after the using block
 * has closed it.
 */
using Broodmoon.Engine;

namespace Broodmoon.Engine.RaylibHost.Tests.Robustness;

/// <summary>A warning repeated every frame of a long session must not fill the player's disk.</summary>
public sealed class LogFileLimitTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broodmoon-loglimit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A line takes about 70 bytes, so 5000 of them come to some 350,000 against a limit of 4096.
    /// </summary>
    [Theory]
    [InlineData(4096, 5000)]
    [InlineData(64 * 1024, 20000)]
    public void A_run_writes_no_more_than_its_share_and_says_when_the_file_is_full(long maxBytes, int lines)
    {
        var loop = new GameLoop(1);
        using (var file = LogFile.Open(_dir, maxBytes))
        {
            file.Attach(loop.Log);
            for (var i = 0; i < lines; i++) loop.Log.Warning($"the same warning again, frame {i}");
            // The game goes on logging; the console still has every line.
            Assert.True(loop.Log.Contains(LogLevel.Warning, $"frame {lines - 1}"));
        }

        var path = Path.Combine(_dir, LogFile.FileName);
        var size = new FileInfo(path).Length;
        // For 4096 the size must lie between 2048 and 4296: the lower bound catches a log that
        // gives up early, the extra 200 leaves room for the closing notice.
        Assert.InRange(size, maxBytes / 2, maxBytes + 200);
        var last = File.ReadAllLines(path)[^1];
        Assert.EndsWith("[Warning] 日志文件已满，之后的日志只输出到控制台。", last, StringComparison.Ordinal);
    }

    [Fact]
    public void A_short_run_keeps_every_line()
    {
        var loop = new GameLoop(1);
        using (var file = LogFile.Open(_dir))
        {
            file.Attach(loop.Log);
            for (var i = 0; i < 50; i++) loop.Log.Error($"line {i}");
        }
        Assert.Equal(50, File.ReadAllLines(Path.Combine(_dir, LogFile.FileName)).Length);
    }
}
