using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

/// <summary>The window's side of a replay: the recorded screen scaled into the window, and the replay's clock.</summary>
public class ReplayViewingTests
{
    public static TheoryData<int, int, int, int, float, float, float, float> Fits => new()
    {
        // window, recorded screen: where it lands and how large
        { 1920, 1080, 1920, 1080, 0f, 0f, 1920f, 1080f },
        { 1280, 720, 1920, 1080, 0f, 0f, 1280f, 720f },
        { 1280, 1024, 1920, 1080, 0f, 152f, 1280f, 720f },  // bars above and below
        { 2560, 1080, 1920, 1080, 320f, 0f, 1920f, 1080f }, // bars at the sides
        { 800, 600, 1024, 768, 0f, 0f, 800f, 600f },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void ARecordedScreenIsScaledIntoTheWindowAndCentred(int ww, int wh, int sw, int sh, float x, float y, float w, float h)
    {
        var fit = FrameDrawer.Fit(ww, wh, sw, sh);
        Assert.Equal(x, fit.X, 2);
        Assert.Equal(y, fit.Y, 2);
        Assert.Equal(w, fit.Width, 2);
        Assert.Equal(h, fit.Height, 2);
        Assert.Equal(w / sw, fit.Scale, 4);
    }

    /// <summary>Pictures in windows: a 16:9 window, a small one, bars above and below (roomy and thin), bars at the sides.</summary>
    public static TheoryData<float, float, float, float> Pictures => new()
    {
        { 0f, 0f, 1920f, 1080f },
        { 0f, 0f, 1280f, 720f },
        { 0f, 152f, 1280f, 720f },
        { 0f, 20f, 1728f, 972f },
        { 320f, 0f, 1920f, 1080f },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void TheNoticeThatTheReplayIsOverKeepsToTheStripTheGameLeavesClearAtTheTop(float x, float y, float w, float h)
    {
        // A replay saved from the battle report ends with the report open: its card's border lies
        // just below that strip, and the notice once sat on it.
        var (box, size) = ReplayViewer.NoticePlace((x, y, w, h));
        Assert.True(box.Y >= 0f, $"the notice starts above the window at {box.Y}");
        Assert.True(box.Y + box.Height <= y + h * ReplayViewer.ClearTopShare, $"the notice reaches {box.Y + box.Height}, the report's card from {y + h * ReplayViewer.ClearTopShare}");
        // Its letters fit its box and stay readable: no smaller than the game's own small print on that picture.
        Assert.InRange(size, 22f * h / 1080f - 4f, box.Height);
    }

    private static InputPlayer Player(int frames, float seconds)
    {
        var log = new InputLog();
        for (var i = 0; i < frames; i++) log.AddFrame(seconds, ReadOnlySpan<InputEvent>.Empty);
        return new InputPlayer(log);
    }

    [Fact]
    public void TheReplaysClockPlaysRecordedFramesAtTheirOwnLengthAtAnySpeed()
    {
        // Frames recorded at 50 a second, watched in a window at 60: five frames every six at normal speed.
        var viewer = new ReplayViewer(new ReplayTexts());
        var player = Player(1000, 0.02f);
        var played = 0;
        for (var i = 0; i < 60; i++) played += viewer.FramesDue(1f / 60f, player);
        Assert.InRange(played, 49, 50);

        // Four times as fast: four times as many; paused: none.
        viewer.Press(Raylib_cs.KeyboardKey.Right, player);
        viewer.Press(Raylib_cs.KeyboardKey.Right, player);
        Assert.Equal(4f, viewer.Speed);
        played = 0;
        for (var i = 0; i < 60; i++) played += viewer.FramesDue(1f / 60f, player);
        Assert.InRange(played, 199, 201);
        viewer.Press(Raylib_cs.KeyboardKey.Space, player);
        Assert.Equal(0, viewer.FramesDue(1f, player));

        // A window that stalls a whole second at eight times does not run four hundred frames at once.
        viewer.Press(Raylib_cs.KeyboardKey.Space, player);
        viewer.Press(Raylib_cs.KeyboardKey.Right, player);
        Assert.Equal(ReplayViewer.MostFramesAtOnce, viewer.FramesDue(1f, player));
        Assert.Equal(0, viewer.FramesDue(0f, player));
    }
}
