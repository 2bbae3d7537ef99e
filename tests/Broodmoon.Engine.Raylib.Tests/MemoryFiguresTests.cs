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
}
