namespace Broodmoon.Engine;

/// <summary>
/// Keeps what the host hands a loop, frame by frame: the real length of each frame and every
/// change of keys, pointer, button and wheel written before it (as the host wrote them, in
/// order), and the window's size when it changes. Every <see cref="CheckpointEvery"/> frames it
/// notes a digest of the game's state, so a replay can tell where it stops matching.
///
/// It sits below every host: the window, a headless run and a test all feed the same input, so
/// whatever drives the game (a hand on the mouse, a script, the bot) is recorded alike.
/// </summary>
public sealed class InputRecorder
{
    private readonly List<InputEvent> _pending = new();
    private GameLoop? _loop;
    private (int w, int h, bool full) _screen;
    private bool _frameOpen;

    public InputLog Log { get; } = new();

    /// <summary>Frames between two digests of the game's state.</summary>
    public int CheckpointEvery { get; init; } = 30;

    /// <summary>The game's part of each digest (its units, its queens, its money); the engine adds its clock and random numbers.</summary>
    public Func<GameLoop, ulong>? Digest { get; set; }

    /// <summary>How things stood when the recording began; a replay starts from the same.</summary>
    public ClockState StartClock { get; private set; }

    public InputState StartInput { get; private set; } = InputState.Empty;

    public (int width, int height, bool fullScreen) StartScreen { get; private set; }

    public bool IsRecording => _loop is not null;

    /// <summary>Starts recording the loop from its next frame (a recording already on it stops).</summary>
    public void Start(GameLoop loop)
    {
        if (_loop is not null) Stop();
        loop.Recorder?.Stop();
        _loop = loop;
        loop.Recorder = this;
        loop.Input.Tap = this;
        _pending.Clear();
        _frameOpen = false;
        StartClock = loop.CaptureClock();
        StartInput = loop.Input.Capture();
        _screen = (loop.Screen.width, loop.Screen.height, loop.Screen.fullScreen);
        StartScreen = _screen;
    }

    /// <summary>Stops recording; the log keeps what was recorded.</summary>
    public void Stop()
    {
        if (_loop is not { } loop) return;
        if (loop.Recorder == this) loop.Recorder = null;
        if (loop.Input.Tap == this) loop.Input.Tap = null;
        _loop = null;
        _pending.Clear();
        _frameOpen = false;
    }

    internal void Note(InputEvent e) => _pending.Add(e);

    internal void BeginFrame(GameLoop loop, float realSeconds)
    {
        var s = loop.Screen;
        if ((s.width, s.height, s.fullScreen) != _screen)
        {
            _screen = (s.width, s.height, s.fullScreen);
            // The host sizes the window before it hands over the input of the frame.
            _pending.Insert(0, InputEvent.ScreenSize(s.width, s.height, s.fullScreen));
        }
        Log.AddFrame(realSeconds, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending));
        _pending.Clear();
        _frameOpen = true;
    }

    internal void EndFrame(GameLoop loop)
    {
        if (!_frameOpen) return;
        _frameOpen = false;
        var frame = Log.FrameCount - 1;
        if ((frame + 1) % Math.Max(1, CheckpointEvery) == 0) Log.AddCheckpoint(frame, ReplayDigest.Of(loop, Digest));
    }

    /// <summary>A digest of the state now, after the last recorded frame (for the log's closing checkpoint).</summary>
    public void CloseWithCheckpoint()
    {
        if (_loop is not { } loop || Log.FrameCount == 0) return;
        var last = Log.FrameCount - 1;
        if (Log.Checkpoints.Count > 0 && Log.Checkpoints[^1].Frame == last) return;
        Log.AddCheckpoint(last, ReplayDigest.Of(loop, Digest));
    }
}
