namespace Broodmoon.Engine;

/// <summary>
/// Plays a recorded <see cref="InputLog"/> into a loop: before each frame it writes that frame's
/// recorded changes into the input (and the recorded window size into the screen) and hands the
/// loop the recorded frame length instead of the host's. After each frame that carries a
/// checkpoint it compares the game's state with the recorded digest; the first difference stops
/// the replay there, because every frame after it would show a battle that never happened.
///
/// While it plays, the screen is pinned to the recorded size: a window of another size shows the
/// same picture scaled, and the game never hears of the real window.
/// </summary>
public sealed class InputPlayer
{
    private readonly InputLog _log;
    private int _checkpoint;
    private bool _frameOpen;
    private GameLoop? _loop;

    public InputPlayer(InputLog log) => _log = log;

    public InputLog Log => _log;

    /// <summary>The game's part of each digest; it must be the one the recording used.</summary>
    public Func<GameLoop, ulong>? Digest { get; set; }

    /// <summary>The next frame of the log to play (0 before the first).</summary>
    public int NextFrame { get; private set; }

    /// <summary>The frame after which the game no longer matched the recording, if it did not.</summary>
    public int? DivergedAt { get; private set; }

    /// <summary>True once every frame has been played, or the replay stopped at a difference.</summary>
    public bool Finished => DivergedAt is not null || NextFrame >= _log.FrameCount;

    /// <summary>Called once when the replay stops at a difference, with the frame.</summary>
    public Action<int>? Diverged { get; set; }

    /// <summary>Called once when the last frame has been played.</summary>
    public Action? Ended { get; set; }

    /// <summary>Plays into the loop from its next frame, starting from the recorded screen size.</summary>
    public void Start(GameLoop loop, (int width, int height, bool fullScreen) screen)
    {
        _loop = loop;
        loop.Player = this;
        loop.Screen.Pin(screen.width, screen.height, screen.fullScreen);
        if (Finished) Release();
    }

    /// <summary>Gives the loop back to its host at once.</summary>
    public void Stop() => Release();

    private void Release()
    {
        if (_loop is not { } loop) return;
        if (loop.Player == this) loop.Player = null;
        loop.Screen.Unpin();
        _loop = null;
    }

    internal float BeginFrame(GameLoop loop, float hostSeconds)
    {
        if (Finished) return hostSeconds;
        foreach (var e in _log.EventsOf(NextFrame)) Apply(loop, e);
        _frameOpen = true;
        return _log.FrameSeconds(NextFrame);
    }

    private static void Apply(GameLoop loop, in InputEvent e)
    {
        var input = loop.Input;
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: input.SetKey(e.Key, true); break;
            case InputEventKind.KeyUp: input.SetKey(e.Key, false); break;
            case InputEventKind.Pointer: input.SetPointer(e.Point); break;
            case InputEventKind.ButtonDown: input.SetPrimaryButton(true); break;
            case InputEventKind.ButtonUp: input.SetPrimaryButton(false); break;
            case InputEventKind.Scroll: input.AddScroll(e.Point); break;
            case InputEventKind.Screen: loop.Screen.Pin(e.Width, e.Height, e.Code == 1); break;
        }
    }

    internal void EndFrame(GameLoop loop)
    {
        if (!_frameOpen) return;
        _frameOpen = false;
        var frame = NextFrame++;
        var checkpoints = _log.Checkpoints;
        while (_checkpoint < checkpoints.Count && checkpoints[_checkpoint].Frame < frame) _checkpoint++;
        if (_checkpoint < checkpoints.Count && checkpoints[_checkpoint].Frame == frame)
        {
            var expected = checkpoints[_checkpoint++].Digest;
            if (ReplayDigest.Of(loop, Digest) != expected)
            {
                DivergedAt = frame;
                Release();
                Diverged?.Invoke(frame);
                return;
            }
        }
        if (NextFrame >= _log.FrameCount)
        {
            Release();
            Ended?.Invoke();
        }
    }
}
