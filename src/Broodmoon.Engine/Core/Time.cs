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
    public float time { get; internal set; }

    /// <summary>Real seconds since the loop started.</summary>
    public float unscaledTime { get; internal set; }

    public float realtimeSinceStartup => unscaledTime;

    /// <summary>Game time reached by the physics steps.</summary>
    public float fixedTime { get; internal set; }

    public int frameCount { get; internal set; }

    public bool inFixedTimeStep { get; internal set; }

    internal float FrameDeltaTime;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        unscaledDeltaTime = Math.Min(realDelta, maximumDeltaTime);
        unscaledTime += unscaledDeltaTime;
        FrameDeltaTime = unscaledDeltaTime * _timeScale;
        time += FrameDeltaTime;
        deltaTime = FrameDeltaTime;
        frameCount++;
    }
}
