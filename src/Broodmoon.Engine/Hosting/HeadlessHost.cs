using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// Runs a <see cref="GameLoop"/> without a window or a sound device: every frame is the same
/// fixed length, input comes from a script of actions keyed by frame number, and every log
/// line is kept. Tests, the benchmark and the headless battle all drive the game through it,
/// so what they see is what the window would show frame for frame.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<LogEntry> _lines = new();
    private readonly SortedDictionary<long, List<Action<Input>>> _script = new();
    private float _frameSeconds;

    /// <summary>Wraps an existing loop (for example one a test helper already set up).</summary>
    public HeadlessHost(GameLoop loop, float frameSeconds = 1f / 60f)
    {
        Loop = loop;
        FrameSeconds = frameSeconds;
        loop.Log.AddSink(Keep);
    }

    /// <summary>Most lines kept; past it the oldest quarter goes, so a long headless battle that logs every frame stays small.</summary>
    public int MaxKeptLines { get; set; } = 200_000;

    private void Keep(LogEntry e)
    {
        if (_lines.Count >= MaxKeptLines && MaxKeptLines > 0) _lines.RemoveRange(0, Math.Max(1, MaxKeptLines / 4));
        _lines.Add(e);
        if (Echo is { } w && e.Level >= EchoLevel) w.WriteLine($"[{e.Level}] {e.Message}");
    }

    /// <summary>Where log lines of at least <see cref="EchoLevel"/> are also written as they come (none by default).</summary>
    public TextWriter? Echo { get; set; }

    public LogLevel EchoLevel { get; set; } = LogLevel.Warning;

    /// <summary>A new loop with the given seed and screen size.</summary>
    public HeadlessHost(int seed = 1, float frameSeconds = 1f / 60f, int screenWidth = 1920, int screenHeight = 1080)
        : this(new GameLoop(seed), frameSeconds)
    {
        Loop.Screen.HostSetSize(screenWidth, screenHeight, false);
    }

    public GameLoop Loop { get; }

    /// <summary>Real seconds every frame lasts; must be positive (a zero frame would never end a wait).</summary>
    public float FrameSeconds
    {
        get => _frameSeconds;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A frame must last some time.");
            _frameSeconds = value;
        }
    }

    /// <summary>Frames this host has run; scripted actions are keyed by this number.</summary>
    public long FrameIndex { get; private set; }

    /// <summary>When set, each frame's draw list is built as the window would build it (slower; for drawing tests).</summary>
    public bool BuildFrames { get; set; }

    /// <summary>The draw list of the last frame, when <see cref="BuildFrames"/> is on.</summary>
    public RenderFrame? LastFrame { get; private set; }

    /// <summary>Every line the log wrote since the host was made (up to <see cref="MaxKeptLines"/>).</summary>
    public IReadOnlyList<LogEntry> LogLines => _lines;

    public IEnumerable<string> Warnings => _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);
    public IEnumerable<string> Errors => _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>True when some line of the level contains the text.</summary>
    public bool Logged(LogLevel level, string text) => _lines.Any(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    public void ClearLog() => _lines.Clear();

    // ------------------------------------------------------------------ scripted input

    /// <summary>
    /// Runs an action on the input just before frame <paramref name="frame"/> (counted by
    /// <see cref="FrameIndex"/>), so that frame sees it. A frame already run is taken as the next one.
    /// </summary>
    public HeadlessHost At(long frame, Action<Input> action)
    {
        if (frame < FrameIndex) frame = FrameIndex;
        if (!_script.TryGetValue(frame, out var list)) _script[frame] = list = new List<Action<Input>>();
        list.Add(action);
        return this;
    }

    private long FrameFor(long? atFrame) => Math.Max(atFrame ?? FrameIndex, FrameIndex);

    public HeadlessHost PressKey(Key key, long? atFrame = null) => At(atFrame ?? FrameIndex, i => i.SetKey(key, true));
    public HeadlessHost ReleaseKey(Key key, long? atFrame = null) => At(atFrame ?? FrameIndex, i => i.SetKey(key, false));

    /// <summary>Held for exactly one frame: down in that frame, up in the next.</summary>
    public HeadlessHost TapKey(Key key, long? atFrame = null)
    {
        var f = FrameFor(atFrame);
        return PressKey(key, f).ReleaseKey(key, f + 1);
    }

    /// <summary>Down and up again before the same frame, as a key struck faster than a frame.</summary>
    public HeadlessHost InstantTapKey(Key key, long? atFrame = null) =>
        At(atFrame ?? FrameIndex, i => { i.SetKey(key, true); i.SetKey(key, false); });

    /// <summary>Moves the pointer (screen pixels, origin bottom-left).</summary>
    public HeadlessHost MovePointer(Vector2 screen, long? atFrame = null) => At(atFrame ?? FrameIndex, i => i.SetPointer(screen));

    public HeadlessHost PointerDown(Vector2 screen, long? atFrame = null) =>
        At(atFrame ?? FrameIndex, i => { i.SetPointer(screen); i.SetPrimaryButton(true); });

    public HeadlessHost PointerUp(Vector2 screen, long? atFrame = null) =>
        At(atFrame ?? FrameIndex, i => { i.SetPointer(screen); i.SetPrimaryButton(false); });

    /// <summary>Button down at a point in one frame and up in the next.</summary>
    public HeadlessHost Click(Vector2 screen, long? atFrame = null)
    {
        var f = FrameFor(atFrame);
        return PointerDown(screen, f).PointerUp(screen, f + 1);
    }

    /// <summary>Button down and up at a point before the same frame, as an instant click or a touchpad tap.</summary>
    public HeadlessHost InstantClick(Vector2 screen, long? atFrame = null) =>
        At(atFrame ?? FrameIndex, i => { i.SetPointer(screen); i.SetPrimaryButton(true); i.SetPrimaryButton(false); });

    /// <summary>Presses at <paramref name="from"/>, moves in even steps over <paramref name="frames"/> frames, releases at <paramref name="to"/>.</summary>
    public HeadlessHost Drag(Vector2 from, Vector2 to, int frames, long? atFrame = null)
    {
        var f = FrameFor(atFrame);
        frames = Math.Max(1, frames);
        PointerDown(from, f);
        for (var k = 1; k < frames; k++) MovePointer(Vector2.Lerp(from, to, (float)k / frames), f + k);
        return PointerUp(to, f + frames);
    }

    /// <summary>A world point seen through the main camera, in screen pixels (the centre of the screen when there is no camera).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = Loop.Rendering.MainCamera;
        if (cam is null) return new Vector2(Loop.Screen.width / 2f, Loop.Screen.height / 2f);
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Clicks the screen point under a world point.</summary>
    public HeadlessHost ClickWorld(Vector3 world, long? atFrame = null) => Click(WorldToScreen(world), atFrame);

    // ------------------------------------------------------------------ running

    /// <summary>Runs one frame: the script's actions for it, then the loop.</summary>
    public void Step()
    {
        if (_script.Count > 0)
        {
            // Earlier keys first: a frame skipped by a wrapped loop still applies its actions in order.
            while (_script.Count > 0)
            {
                var first = _script.First();
                if (first.Key > FrameIndex) break;
                _script.Remove(first.Key);
                foreach (var a in first.Value) a(Loop.Input);
            }
        }
        Loop.Frame(FrameSeconds);
        if (BuildFrames) LastFrame = Loop.Rendering.BuildFrame();
        FrameIndex++;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>
    /// Runs until the given seconds have passed on the budget clock: game time while the game
    /// runs, real time in frames where game time stood still (so a paused game still ends the run).
    /// Returns the frames run.
    /// </summary>
    public int RunSeconds(float seconds) => RunWhile(null, seconds).frames;

    /// <summary>
    /// Runs frames until the condition holds (checked before each frame and after the last)
    /// or <paramref name="maxSeconds"/> of the budget clock pass. True when the condition held.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => RunWhile(condition, maxSeconds).met;

    /// <summary>Runs until the loop asks to quit or the budget runs out; true when it quit.</summary>
    public bool RunUntilQuit(float maxSeconds) => RunUntil(() => Loop.QuitRequested, maxSeconds);

    private (bool met, int frames) RunWhile(Func<bool>? condition, float maxSeconds)
    {
        if (!float.IsFinite(maxSeconds) || maxSeconds < 0f) throw new ArgumentOutOfRangeException(nameof(maxSeconds), maxSeconds, "Give a finite, non-negative time.");
        var spent = 0.0;
        var frames = 0;
        // A hair under the budget counts as spent, so 1 s at 1/60 is exactly 60 frames despite rounding.
        var budget = maxSeconds - 1e-5;
        while (true)
        {
            if (condition is not null && condition()) return (true, frames);
            if (spent >= budget) return (false, frames);
            Step();
            frames++;
            spent += Loop.Time.deltaTime > 0f ? Loop.Time.deltaTime : Loop.Time.unscaledDeltaTime;
        }
    }
}
