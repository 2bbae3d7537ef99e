namespace Broodmoon.Engine;

/// <summary>
/// A run of frames as the host handed them to the loop: each frame's real length and the input
/// changes written before it, in order, and now and then a digest of the game's state after a
/// frame, so a replay can tell the moment it stops being the same game. The events of all
/// frames sit in one list; a frame knows where its own begin.
/// </summary>
public sealed class InputLog
{
    private readonly List<float> _frameSeconds = new();
    private readonly List<int> _firstEvent = new();
    private readonly List<InputEvent> _events = new();
    private readonly List<Checkpoint> _checkpoints = new();

    /// <summary>A digest of the state after frame <see cref="Frame"/> (counted from 0, the log's first frame).</summary>
    public readonly record struct Checkpoint(int Frame, ulong Digest);

    public int FrameCount => _frameSeconds.Count;
    public int EventCount => _events.Count;
    public IReadOnlyList<InputEvent> Events => _events;
    public IReadOnlyList<Checkpoint> Checkpoints => _checkpoints;

    public float FrameSeconds(int frame) => _frameSeconds[frame];

    /// <summary>The changes written before a frame.</summary>
    public ReadOnlySpan<InputEvent> EventsOf(int frame)
    {
        var start = _firstEvent[frame];
        var end = frame + 1 < _firstEvent.Count ? _firstEvent[frame + 1] : _events.Count;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_events).Slice(start, end - start);
    }

    /// <summary>Game seconds of real time the frames add up to, before the loop's own clamp.</summary>
    public double TotalSeconds
    {
        get
        {
            var sum = 0.0;
            foreach (var s in _frameSeconds) sum += s;
            return sum;
        }
    }

    /// <summary>Adds a frame whose changes are the events added since the last frame.</summary>
    public void AddFrame(float realSeconds, ReadOnlySpan<InputEvent> events)
    {
        _firstEvent.Add(_events.Count);
        _frameSeconds.Add(realSeconds);
        foreach (var e in events) _events.Add(e);
    }

    public void AddCheckpoint(int frame, ulong digest) => _checkpoints.Add(new Checkpoint(frame, digest));

    /// <summary>Room for a log of known size, so reading one allocates once.</summary>
    public void Reserve(int frames, int events, int checkpoints)
    {
        _frameSeconds.Capacity = Math.Max(_frameSeconds.Capacity, frames);
        _firstEvent.Capacity = Math.Max(_firstEvent.Capacity, frames);
        _events.Capacity = Math.Max(_events.Capacity, events);
        _checkpoints.Capacity = Math.Max(_checkpoints.Capacity, checkpoints);
    }
}
