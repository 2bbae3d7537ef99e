/*
 * Tests the host that runs the game loop without a window: input scripted by frame number, runs
 * measured in frames, seconds or conditions, the kept log, the draw list and the phase times. A
 * test queues input or adds a small behaviour, lets the host run, then compares what was noted
 * with exact frame numbers. Those numbers rest on the default frame of 1/60 second and on frames
 * counted from 0.
 */
using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class HeadlessHostTests
{
    /// <summary>Writes down, per frame, what the input looked like from a behaviour's seat.</summary>
    private sealed class InputProbe : Behaviour
    {
        public readonly List<string> Seen = new();
        public override void Update()
        {
            // frameCount is already 1 in the first Update, so one is taken off to match the host's
            // atFrame numbers.
            var f = gameLoop.Time.frameCount - 1;
            // The checks run in a fixed order, so two entries for one frame don't tell which came
            // first: in frame 7 of the next but one test the key goes up before it goes down, yet
            // down is listed first.
            if (Input.GetKeyDown(Key.A)) Seen.Add($"{f}:A down");
            if (Input.GetKeyUp(Key.A)) Seen.Add($"{f}:A up");
            if (Input.GetMouseButtonDown()) Seen.Add($"{f}:button down at {Input.mousePosition.X},{Input.mousePosition.Y}");
            if (Input.GetMouseButtonUp()) Seen.Add($"{f}:button up");
        }
    }

    private static (HeadlessHost host, InputProbe probe) Make()
    {
        var host = new HeadlessHost(seed: 7);
        var probe = new SceneObject("probe", host.Loop).AddComponent<InputProbe>();
        return (host, probe);
    }

    /// <summary>
    /// A tap or click lets go one frame after it presses: 3 and 4 for the key, 5 and 6 for the
    /// button. FrameIndex is 12 after frames 0 to 11, the number of the frame to run next.
    /// </summary>
    [Fact]
    public void ScriptedInputArrivesInTheFrameItIsKeyedTo()
    {
        var (host, probe) = Make();
        host.TapKey(Key.A, atFrame: 3)
            .Click(new Vector2(100, 50), atFrame: 5)
            .PressKey(Key.A, atFrame: 8)
            .ReleaseKey(Key.A, atFrame: 10);
        host.RunFrames(12);
        Assert.Equal(new[]
        {
            "3:A down", "4:A up", "5:button down at 100,50", "6:button up", "8:A down", "10:A up",
        }, probe.Seen);
        Assert.Equal(12, host.FrameIndex);
    }

    [Fact]
    public void APressAndReleaseBeforeOneFrameAreBothSeenInIt()
    {
        var (host, probe) = Make();
        var held = new List<string>();
        host.InstantTapKey(Key.A, atFrame: 2)
            .InstantClick(new Vector2(30, 40), atFrame: 4)
            // Held, then let go and struck again before frame 7: up and down in that frame, still held.
            .PressKey(Key.A, atFrame: 6)
            .At(7, i => { i.SetKey(Key.A, false); i.SetKey(Key.A, true); })
            .ReleaseKey(Key.A, atFrame: 9)
            // The window lost the focus with the key and the button held.
            .PressKey(Key.A, atFrame: 10)
            .PointerDown(new Vector2(5, 5), atFrame: 10)
            .At(11, i => i.ReleaseAll());
        // Read after each Step, this shows what is still held once the frame is over. An instant
        // tap is no longer held but still counts for anyKeyDown, as does a click, hence "2:any"
        // and "4:any".
        for (var f = 0; f < 12; f++)
        {
            host.Step();
            var input = host.Loop.Input;
            if (input.GetKey(Key.A) || input.GetMouseButton()) held.Add($"{f}:{(input.GetKey(Key.A) ? "A" : "")}{(input.GetMouseButton() ? "button" : "")}");
            if (input.anyKeyDown) held.Add($"{f}:any");
        }
        Assert.Equal(new[]
        {
            "2:A down", "2:A up", "4:button down at 30,40", "4:button up", "6:A down", "7:A down", "7:A up", "9:A up",
            "10:A down", "10:button down at 5,5", "11:A up", "11:button up",
        }, probe.Seen);
        Assert.Equal(new[] { "2:any", "4:any", "6:A", "6:any", "7:A", "7:any", "8:A", "10:Abutton", "10:any" }, held);
    }

    /// <summary>
    /// Frames 0 to 3 have run, so the press meant for frame 1 arrives in frame 4. The release must
    /// still follow a frame later, not fall into the same one.
    /// </summary>
    [Fact]
    public void ActionsForAFrameAlreadyRunGoToTheNextOne()
    {
        var (host, probe) = Make();
        host.RunFrames(4);
        host.TapKey(Key.A, atFrame: 1);
        host.RunFrames(2);
        Assert.Equal(new[] { "4:A down", "5:A up" }, probe.Seen);
    }

    /// <summary>
    /// Four frames split the way into steps of (10, 20). The button goes down at the start in frame
    /// 0 and is let go in frame 4, on reaching (40, 80), where the pointer then stays.
    /// </summary>
    [Fact]
    public void DragMovesInStepsAndReleasesAtTheEnd()
    {
        var host = new HeadlessHost();
        var positions = new List<(Vector2 p, bool held)>();
        host.Drag(new Vector2(0, 0), new Vector2(40, 80), frames: 4, atFrame: 0);
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            positions.Add((host.Loop.Input.mousePosition, host.Loop.Input.GetMouseButton()));
        }
        Assert.Equal(new (Vector2, bool)[]
        {
            (new(0, 0), true), (new(10, 20), true), (new(20, 40), true), (new(30, 60), true), (new(40, 80), false), (new(40, 80), false),
        }, positions);
    }

    /// <summary>
    /// Frames run are seconds * 60 / scale: 1 second at scale 3 takes 20 frames of 0.05 game
    /// seconds. Scale 0 would never get there, so real time is counted instead.
    /// </summary>
    public static TheoryData<float, float, int, float> SecondsCases => new()
    {
        // time scale, seconds asked, frames run, game seconds passed
        { 1f, 1f, 60, 1f },
        { 3f, 1f, 20, 1f },
        { 0.5f, 1f, 120, 1f },
        // A paused game still ends the run, after the same real time, and game time stands.
        { 0f, 1f, 60, 0f },
        { 1f, 0f, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(SecondsCases))]
    public void RunSecondsCountsGameTimeAndRealTimeWhilePaused(float scale, float seconds, int frames, float gameSeconds)
    {
        var host = new HeadlessHost();
        host.Loop.Time.timeScale = scale;
        Assert.Equal(frames, host.RunSeconds(seconds));
        // Compared to three decimals, because game time is a sum of many float steps.
        Assert.Equal(gameSeconds, host.Loop.Time.time, 3);
    }

    [Theory]
    [MemberData(nameof(SecondsCases))]
    public void TheLoopsOwnRunSecondsCountsTheSameWay(float scale, float seconds, int frames, float gameSeconds)
    {
        var loop = new GameLoop();
        loop.Time.timeScale = scale;
        loop.RunSeconds(seconds);
        Assert.Equal(frames, loop.Time.frameCount);
        Assert.Equal(gameSeconds, loop.Time.time, 3);
    }

    /// <summary>
    /// Half a second is 30 frames, which gives the first stop. The last call spends its budget of
    /// 0.5 seconds in real time because the game is paused, adding 30 more frames to reach 60.
    /// </summary>
    [Fact]
    public void RunUntilStopsWhenTheConditionHoldsOrTheBudgetIsSpent()
    {
        var host = new HeadlessHost();
        Assert.True(host.RunUntil(() => host.Loop.Time.time >= 0.5f, maxSeconds: 2f));
        Assert.Equal(30, host.FrameIndex);

        // Already true: no frame runs.
        Assert.True(host.RunUntil(() => true, 1f));
        Assert.Equal(30, host.FrameIndex);

        // Never true: it gives up after the budget instead of spinning forever, even when paused.
        host.Loop.Time.timeScale = 0f;
        Assert.False(host.RunUntil(() => false, 0.5f));
        Assert.Equal(60, host.FrameIndex);
    }

    /// <summary>
    /// The tenth Update asks to quit and the run ends with that frame, far short of the 300 frames
    /// that 5 seconds would allow.
    /// </summary>
    [Fact]
    public void RunUntilQuitSeesTheQuitRequest()
    {
        var host = new HeadlessHost();
        new SceneObject("quitter", host.Loop).AddComponent<QuitAfter>().Frames = 10;
        Assert.True(host.RunUntilQuit(5f));
        Assert.Equal(10, host.FrameIndex);
    }

    private sealed class QuitAfter : Behaviour
    {
        public int Frames;
        private int _seen;
        public override void Update()
        {
            if (++_seen >= Frames) gameLoop.Quit();
        }
    }

    /// <summary>
    /// The warning comes before the throw, so the log must hold both it and the error line the loop
    /// makes from the exception.
    /// </summary>
    private sealed class Noisy : Behaviour
    {
        public override void Start()
        {
            Log.Warning("警告一");
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void KeepsEveryLogLineIncludingFailuresTheLoopSurvived()
    {
        var host = new HeadlessHost();
        new SceneObject("noisy", host.Loop).AddComponent<Noisy>();
        host.RunFrames(2);
        Assert.Contains("警告一", host.Warnings);
        Assert.True(host.Logged(LogLevel.Error, "Noisy.Start failed on 'noisy': boom"));
        host.ClearLog();
        Assert.Empty(host.LogLines);

        // Echo gets the warning but not the info line.
        var echo = new StringWriter();
        host.Echo = echo;
        host.Loop.Log.Info("quiet");
        host.Loop.Log.Warning("loud");
        Assert.Equal("[Warning] loud" + Environment.NewLine, echo.ToString());
    }

    /// <summary>
    /// NaN needs its own case: a comparison such as seconds &lt;= 0 is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void RefusesAFrameThatLastsNoTime(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(frameSeconds: seconds));
    }

    /// <summary>
    /// The 4 pixel texture at 4 pixels per unit makes a sprite one unit wide at the origin, in view
    /// of a camera that was not moved. The origin therefore falls on the middle of a 1920 by 1080
    /// screen.
    /// </summary>
    [Fact]
    public void BuildsTheDrawListWhenAsked()
    {
        var host = new HeadlessHost { BuildFrames = true };
        var cam = new SceneObject("cam", host.Loop);
        cam.AddComponent<Camera>().orthographicSize = 5f;
        cam.tag = "MainCamera";
        var o = new SceneObject("sprite", host.Loop);
        o.AddComponent<SpriteRenderer>().sprite = Sprite.Whole(new Texture(4, 4), pixelsPerUnit: 4);
        host.Step();
        Assert.NotNull(host.LastFrame);
        Assert.Single(host.LastFrame!.World);
        Assert.Equal(new Vector2(960, 540), host.WorldToScreen(Vector3.Zero));
    }

    /// <summary>
    /// Gives Update enough work to show up in a timing. Testing the sum uses the result; a sum of
    /// square roots is not negative, so nothing is logged.
    /// </summary>
    private sealed class Busy : Behaviour
    {
        public override void Update()
        {
            var x = 0.0;
            for (var i = 0; i < 20000; i++) x += Math.Sqrt(i);
            if (x < 0) Log.Info("never");
        }
    }

    /// <summary>
    /// Total stays 0 until MeasurePhases is set; after that a single Step must fill in the times,
    /// with the Updates phase counted in Total.
    /// </summary>
    [Fact]
    public void PhaseTimesAreMeasuredOnlyWhenAsked()
    {
        var host = new HeadlessHost();
        new SceneObject("busy", host.Loop).AddComponent<Busy>();
        host.RunFrames(2);
        Assert.Equal(0, host.Loop.Timings.Total);
        host.Loop.MeasurePhases = true;
        host.Step();
        Assert.True(host.Loop.Timings.Updates > 0);
        Assert.True(host.Loop.Timings.Total >= host.Loop.Timings.Updates);
    }
}
