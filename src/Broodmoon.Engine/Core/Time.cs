namespace Broodmoon.Engine;

/// <summary>
/// The clock of one loop. Game time follows the time scale (0 pauses game time, physics and
/// game-time routines); real time always runs, so pause menus and fades keep moving.
/// </summary>
public sealed class Time
{
    /// <summary>Physics step in game seconds.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the loop accepts; a stall never turns into a jump.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    private float _timeScale = 1f;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled seconds of this frame (the fixed step while physics runs).</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Real seconds of this frame after the clamp.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the loop started.</summary>
    public float time => (float)timeAsDouble;

    /// <summary>Real seconds since the loop started.</summary>
    public float unscaledTime => (float)unscaledTimeAsDouble;

    // Kept in double: a float sum of 1/60 drifts by a frame within the first seconds, and timed
    // waits and delayed removals compare against it.
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }

    public float realtimeSinceStartup => unscaledTime;

    /// <summary>Game time reached by the physics steps.</summary>
    public float fixedTime { get; internal set; }

    public int frameCount { get; internal set; }

    public bool inFixedTimeStep { get; internal set; }

    internal float FrameDeltaTime;

    /// <summary>Slack for "has this moment come": frame times are floats, their sums are not exact.</summary>
    internal const double Slack = 1e-6;

    internal ClockState Capture(float fixedAccumulator) => new(timeAsDouble, unscaledTimeAsDouble, fixedTime, frameCount, _timeScale,
        deltaTime, unscaledDeltaTime, fixedDeltaTime, maximumDeltaTime, fixedAccumulator);

    internal void Restore(ClockState c)
    {
        timeAsDouble = c.GameTime;
        unscaledTimeAsDouble = c.RealTime;
        fixedTime = c.FixedTime;
        frameCount = c.FrameCount;
        timeScale = c.TimeScale;
        deltaTime = c.DeltaTime;
        unscaledDeltaTime = c.RealDeltaTime;
        FrameDeltaTime = c.DeltaTime;
        fixedDeltaTime = c.FixedDeltaTime;
        maximumDeltaTime = c.MaximumDeltaTime;
    }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        unscaledDeltaTime = Math.Min(realDelta, maximumDeltaTime);
        unscaledTimeAsDouble += unscaledDeltaTime;
        FrameDeltaTime = unscaledDeltaTime * _timeScale;
        timeAsDouble += FrameDeltaTime;
        deltaTime = FrameDeltaTime;
        frameCount++;
    }
}

/// <summary>
/// A loop's clock to the last bit: game and real time, the physics clock and what it has not yet
/// stepped, the frame count and the time scale. A replay starts its loop from the recorded one,
/// so every sum of frame times comes out as it did, rounding and all.
/// </summary>
public readonly record struct ClockState(
    double GameTime,
    double RealTime,
    float FixedTime,
    int FrameCount,
    float TimeScale,
    float DeltaTime,
    float RealDeltaTime,
    float FixedDeltaTime,
    float MaximumDeltaTime,
    float FixedAccumulator)
{
    /// <summary>A loop that has not run a frame.</summary>
    public static ClockState Fresh { get; } = new(0, 0, 0f, 0, 1f, 0f, 0f, 0.02f, 1f / 3f, 0f);
}
