/*
 * Checks how ResSetter and ResolutionManager change the engine's Screen and what listeners of
 * ResolutionChanged are told. The constructor subscribes Heard, which records each announcement in
 * _heard, and Dispose unsubscribes it before the fixture is released. HostSetSize gives a test its
 * starting size without raising the event, so _heard holds only what the call under test
 * announced.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Settings;

public sealed class DisplaySettingsTests : IDisposable
{
    private readonly SettingsFixture _f = new();
    private readonly List<(float aspect, int width, int height, bool fullscreen)> _heard = new();

    public DisplaySettingsTests() => ResolutionManager.ResolutionChanged += Heard;

    public void Dispose()
    {
        // The event is static and outlives the test, so a listener left on it would go on
        // recording the changes of later tests.
        ResolutionManager.ResolutionChanged -= Heard;
        _f.Dispose();
    }

    private void Heard(float aspect, int width, int height, bool fullscreen) => _heard.Add((aspect, width, height, fullscreen));

    private Screen Screen => _f.Loop.Screen;

    [Fact]
    public void ResSetterAsksForNativeFullScreenOnItsFirstFrame()
    {
        var asked = new List<(int, int, bool)>();
        Screen.HostSetSize(800, 600, false);
        Screen.ModeChanger = (w, h, full) => asked.Add((w, h, full)); // the desktop host carries it out
        new SceneObject("ResSetter", _f.Loop).AddComponent<ResSetter>();
        Assert.Empty(asked);

        // Three frames and not one, to show that the request is not repeated after the first.
        _f.Loop.RunFrames(3);

        Assert.Equal(new[] { (1920, 1080, true) }, asked);
    }

    [Fact]
    public void ResSetterOnAHeadlessScreenRecordsTheMode()
    {
        Screen.HostSetSize(800, 600, false);
        var setter = new SceneObject("ResSetter", _f.Loop).AddComponent<ResSetter>();
        Assert.Equal((1920, 1080), (setter.Width, setter.Height));

        // No ModeChanger is set here, so the Screen takes on the requested mode itself and the
        // values can be read straight back.
        _f.Loop.RunFrames(1);

        Assert.Equal((1920, 1080, true), (Screen.width, Screen.height, Screen.fullScreen));
    }

    [Fact]
    public void ToggleFromFullScreenGivesTheSmallWindow()
    {
        Screen.HostSetSize(2560, 1440, true);

        ResolutionManager.ToggleFullscreen();

        // The same 711 by 400 comes back from each mode in the theory below, so the window's size
        // does not follow the full-screen size.
        Assert.Equal((711, 400, false), (Screen.width, Screen.height, Screen.fullScreen));
        Assert.Equal(new[] { (711f / 400f, 711, 400, false) }, _heard);
    }

    /// <summary>
    /// Height decides and the order in the list breaks ties. In the first row 2560x1440 and
    /// 3440x1440 are equally tall and the earlier one wins although it is narrower; the second row
    /// swaps them, and 3440x1440 wins.
    /// </summary>
    public static TheoryData<Resolution[], int, int> Modes => new()
    {
        { new[] { new Resolution(1280, 720), new Resolution(2560, 1440), new Resolution(3440, 1440, 144), new Resolution(1920, 1080) }, 2560, 1440 },
        { new[] { new Resolution(3440, 1440), new Resolution(2560, 1440), new Resolution(800, 600) }, 3440, 1440 },
        { new[] { new Resolution(1024, 768) }, 1024, 768 },
        { new[] { new Resolution(1366, 768), new Resolution(1080, 1920) }, 1080, 1920 }, // a portrait monitor: height decides
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void ToggleFromAWindowTakesTheTallestModeTheFirstOfEquals(Resolution[] modes, int width, int height)
    {
        Screen.HostSetSize(711, 400, false);
        Screen.resolutions = modes;

        ResolutionManager.ToggleFullscreen();

        Assert.Equal((width, height, true), (Screen.width, Screen.height, Screen.fullScreen));
        Assert.Equal(new[] { ((float)width / height, width, height, true) }, _heard);

        ResolutionManager.ToggleFullscreen();
        Assert.Equal((711, 400, false), (Screen.width, Screen.height, Screen.fullScreen));
    }

    [Fact]
    public void ToggleWithNoReportedModesGoesFullScreenAtTheCurrentSize()
    {
        Screen.HostSetSize(1000, 700, false);
        Screen.resolutions = Array.Empty<Resolution>();

        ResolutionManager.ToggleFullscreen();

        Assert.Equal((1000, 700, true), (Screen.width, Screen.height, Screen.fullScreen));
    }

    [Fact]
    public void SetResolutionTellsEveryListener_EvenWhenOneFails()
    {
        static void Broken(float a, int w, int h, bool f) => throw new InvalidOperationException("layout broke");
        ResolutionManager.ResolutionChanged += Broken;
        try
        {
            ResolutionManager.SetResolution(1600, 900, false);
        }
        finally
        {
            // Removed even if the call throws, because the static event would otherwise carry the
            // failing listener into other tests.
            ResolutionManager.ResolutionChanged -= Broken;
        }

        Assert.Equal((1600, 900, false), (Screen.width, Screen.height, Screen.fullScreen));
        Assert.Equal(new[] { (1600f / 900f, 1600, 900, false) }, _heard);
        // The listener's exception ends up in the loop's log and does not reach the caller of
        // SetResolution.
        Assert.Contains(_f.Loop.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("layout broke", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 900)]
    [InlineData(1600, 0)]
    [InlineData(-5, -5)]
    public void AnImpossibleSizeChangesNothingAndTellsNoOne(int width, int height)
    {
        // The start is full screen while the call asks for a window, so a refused size must leave
        // the mode alone too.
        Screen.HostSetSize(1280, 720, true);

        ResolutionManager.SetResolution(width, height, false);

        Assert.Equal((1280, 720, true), (Screen.width, Screen.height, Screen.fullScreen));
        Assert.Empty(_heard);
    }
}
