namespace Broodmoon.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class Wait { }

/// <summary>Waits the given seconds of game time; time scale 0 holds it.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time; runs on during a pause.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for the next frame (yielding null does the same).</summary>
public sealed class WaitFrame : Wait
{
    public static readonly WaitFrame Instance = new();
}

/// <summary>Waits until the current frame was drawn.</summary>
public sealed class WaitEndOfFrame : Wait
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Waits for the next physics step.</summary>
public sealed class WaitFixedStep : Wait
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
