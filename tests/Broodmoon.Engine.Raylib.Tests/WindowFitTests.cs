/*
 * Checks how the window's size and mode are chosen from what the game asks for and what the
 * monitor offers. The sizing rules are tested one by one first: fitting, shrinking, full screen
 * and the list of modes. ModeFor is then tested on whole requests, whose expected sizes agree with
 * those rules, so a change to the nine-tenths share or to the rounding shows up in several tables.
 */
using Broodmoon.Engine;
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

public class WindowFitTests
{
    [Theory]
    [InlineData(1920, 1080, 1728, 972)]
    [InlineData(1366, 768, 1228, 691)]
    [InlineData(1280, 1024, 1152, 648)]  // a square-ish monitor: width limits
    [InlineData(2560, 1080, 1728, 972)]  // an ultra-wide one: height limits
    [InlineData(0, 0, 1280, 720)]        // no monitor known
    public void AFittedWindowIs16By9InsideNinetyPercentOfTheMonitor(int mw, int mh, int w, int h)
    {
        // On 1366x768 the height limits: nine tenths of it is 691.2, and 16:9 of that is 1228.8
        // wide, which comes out as 1228x691.
        var (fw, fh) = WindowFit.FitToMonitor(mw, mh);
        Assert.Equal((w, h), (fw, fh));
        if (mw > 0)
        {
            // The half pixel leaves room for rounding. The unknown monitor is left out, as its
            // 1280x720 is a fixed answer that no monitor size bounds.
            Assert.True(fw <= mw * 0.9f + 0.5f && fh <= mh * 0.9f + 0.5f);
            Assert.Equal(16f / 9f, (float)fw / fh, 2);
        }
    }

    [Theory]
    [InlineData(711, 400, 1920, 1080, 711, 400)]    // a small window stays as asked
    [InlineData(1920, 1080, 1920, 1080, 1728, 972)] // a window as big as the monitor leaves room for its frame
    [InlineData(1920, 1080, 1366, 768, 1228, 691)]  // too big: shrunk, aspect kept
    [InlineData(3000, 1000, 1920, 1080, 1728, 576)]
    public void AskedWindowsAreShrunkOnlyWhenTheyWouldNotFit(int w, int h, int mw, int mh, int ew, int eh)
    {
        // One factor serves both sides: 3000 has to come down to 1728, a factor of 0.576, so the
        // height of 1000 becomes 576.
        Assert.Equal((ew, eh), WindowFit.Clamp(w, h, mw, mh));
    }

    [Theory]
    [InlineData(1920, 1080, 1920, 1080, true)]
    [InlineData(1920, 1080, 2560, 1440, true)]
    [InlineData(1920, 1080, 1366, 768, false)]
    [InlineData(1920, 1080, 1920, 1050, false)]
    public void FullScreenOnlyWhereTheMonitorHoldsTheMode(int w, int h, int mw, int mh, bool fits)
    {
        // Both sides must fit, and an equal size counts as fitting; a monitor 1050 high turns down
        // 1080 although the width matches.
        Assert.Equal(fits, WindowFit.FullScreenFits(w, h, mw, mh));
    }

    [Fact]
    public void ModesEndWithTheMonitorsOwnAndNeverExceedIt()
    {
        // The sort below is stable, so an earlier mode of the same height, such as 1600x1200,
        // would come out first and fail that check.
        var modes = WindowFit.Modes(1920, 1200, 75);
        Assert.Equal(new Resolution(1920, 1200, 75), modes[^1]);
        Assert.All(modes, m => Assert.True(m.width <= 1920 && m.height <= 1200));
        Assert.Contains(new Resolution(1920, 1080, 75), modes);
        // The greatest height, first of equals, is the monitor's own mode.
        Assert.Equal(modes[^1], modes.OrderByDescending(m => m.height).First());

        var exact = WindowFit.Modes(1920, 1080, 0);
        // The monitor's own mode must appear once even where its size is also a common one. A
        // refresh rate of 0 is taken as 60.
        Assert.Single(exact, m => m.width == 1920 && m.height == 1080);
        Assert.All(exact, m => Assert.Equal(60, m.refreshRate));
    }

    /// <summary>The game's request, whether the window is held windowed, the monitor, and what the window does.</summary>
    public static TheoryData<string, (int w, int h, bool full), bool, (int w, int h), (int w, int h, bool full)> Modes => new()
    {
        { "full screen on a monitor of that size", (1920, 1080, true), false, (1920, 1080), (1920, 1080, true) },
        { "a bigger monitor is covered at its own mode", (1920, 1080, true), false, (2560, 1440), (2560, 1440, true) },
        { "a smaller monitor gets a fitted window", (1920, 1080, true), false, (1366, 768), (1228, 691, false) },
        { "--windowed keeps a fitted window", (1920, 1080, true), true, (1920, 1080), (1728, 972, false) },
        { "a window that fits keeps its size", (1280, 720, false), false, (1920, 1080), (1280, 720, false) },
        { "a window too big is shrunk", (1920, 1080, false), false, (1600, 900), (1440, 810, false) },
        { "a tiny window is held to the smallest readable one", (100, 50, false), false, (1920, 1080), (320, 180, false) },
        { "no monitor known: a plain window", (1920, 1080, true), false, (0, 0), (1280, 720, false) },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void TheWindowGrantsWhatTheMonitorAllows(string why, (int w, int h, bool full) ask, bool hold, (int w, int h) monitor, (int w, int h, bool full) expected)
    {
        // The smallest size is applied to each side by itself: 100x50 becomes 320x180 and loses
        // its 2:1 shape. Full screen on a bigger monitor takes the monitor's size, not the one
        // asked for.
        var got = WindowFit.ModeFor(ask.w, ask.h, ask.full, hold, monitor.w, monitor.h);
        Assert.True(expected == got, $"{why}: {got}");
    }
}
