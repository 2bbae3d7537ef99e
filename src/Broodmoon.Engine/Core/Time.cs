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
