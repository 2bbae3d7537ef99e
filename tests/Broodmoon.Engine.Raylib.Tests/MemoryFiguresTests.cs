using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

public class MemoryFiguresTests
{
    [Fact]
    public void ResidentAndPeakAreReadFromTheStatusLines()
    {
        var lines = new[] { "Name:\tBroodmoon", "VmPeak:\t 53792064 kB", "VmHWM:\t  481784 kB", "VmRSS:\t  474576 kB", "VmSwap:\t       0 kB" };
        var (resident, peak) = MemoryFigures.Parse(lines);
        Assert.Equal(474576L * 1024, resident);
        Assert.Equal(481784L * 1024, peak);
        // VmPeak is the address space, not what is resident: it must not be taken for the peak.
        Assert.Equal((0L, 0L), MemoryFigures.Parse(new[] { "VmPeak:\t 53792064 kB", "VmRSS: garbage kB" }));
    }

    [Fact]
    public void TheLineScriptsReadSaysResidentPeakAndManaged()
    {
        var line = new MemoryFigures(300L << 20, 350L << 20, 80L << 20, 95L << 20).ToString();
        Assert.Equal("resident 300 MB (peak 350 MB), managed 80 MB (committed 95 MB)", line);
        if (OperatingSystem.IsLinux())
        {
            var now = MemoryFigures.Now();
            Assert.True(now.ResidentBytes > 0 && now.PeakResidentBytes >= now.ResidentBytes, now.ToString());
        }
    }

    [Fact]
    public void TheReportSaysEachSceneOnceAndEveryWholeMinuteInIt()
    {
        var said = new StringWriter();
        var report = new MemoryReport(said, startedMs: 500);
        // The title for 90 s of game time, then a battle from 90 s to 250 s, frames a second apart.
        for (var t = 0; t <= 250; t++) report.AfterFrame(t < 90 ? "Title" : "Level", t, nowMs: t * 1000.0, frameMs: t == 90 ? 420 : 16);
        report.AtEnd();
        var lines = said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(new[] { "Scene 'Title' first", "Memory after 1 min of 'Title'", "Scene 'Level' first", "Memory after 1 min of 'Level'", "Memory after 2 min of 'Level'", "Memory at the end" },
            lines.Select(l => l[..l.IndexOf(l.StartsWith("Scene", StringComparison.Ordinal) ? " drawn" : ":", StringComparison.Ordinal)]).ToArray());
        Assert.StartsWith("Scene 'Level' first drawn 90500 ms after the start (that frame 420 ms); memory: resident", lines[2]);
        Assert.Equal("; first frame of 'Level' 420 ms, 90500 ms after the start", report.FirstFrameNote());

        // What the textures hold ends every line, when the window says it.
        var told = new StringWriter();
        var withTextures = new MemoryReport(told, 0) { Textures = () => "; GPU textures 12 MB" };
        for (var t = 0; t <= 61; t++) withTextures.AfterFrame("Level", t, t * 1000.0, 16);
        withTextures.AtEnd();
        Assert.All(told.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => Assert.EndsWith("; GPU textures 12 MB", l));
        Assert.Equal(3, told.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        // Without a writer it only keeps the first frame for the screenshot line.
        var quiet = new MemoryReport(null, 0);
        quiet.AfterFrame("Level", 0, 10, 30);
        quiet.AtEnd();
        Assert.Equal("; first frame of 'Level' 30 ms, 10 ms after the start", quiet.FirstFrameNote());
    }
}
