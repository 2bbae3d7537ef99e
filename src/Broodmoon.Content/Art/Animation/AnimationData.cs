namespace Broodmoon.Content.Art;

/// <summary>
/// One drawn moment of a body. Painters read what their body plan knows and ignore the rest, so
/// the same motion data (a walk, a strike, a collapse) drives every kind.
/// </summary>
public readonly record struct Pose
{
    /// <summary>Gait phase in [0, 1): legs, segments and wave travel with it.</summary>
    public float Walk { get; init; }

    /// <summary>Body lift in world units (a step's bounce, a flinch).</summary>
    public float Bob { get; init; }

    /// <summary>Squash and stretch: positive flattens and lengthens, negative gathers up.</summary>
    public float Squash { get; init; }

    /// <summary>Body tilt in degrees, nose up positive.</summary>
    public float Lean { get; init; }

    /// <summary>Weapon pose: −1 drawn back in anticipation, 0 at rest, 1 fully struck out.</summary>
    public float Strike { get; init; }

    /// <summary>Opening of a mouth, nozzle, sac or bay, 0..1.</summary>
    public float Open { get; init; }

    /// <summary>0 standing, 1 lying flat and broken.</summary>
    public float Collapse { get; init; }

    /// <summary>Wing beat phase in [0, 1).</summary>
    public float Flap { get; init; }

    /// <summary>Charge or flash glow, 0..1.</summary>
    public float Glow { get; init; }

    /// <summary>Opacity of the whole picture.</summary>
    public float Alpha { get; init; }

    /// <summary>Free parameter for one-off pictures (egg crack, digit, flower bend, explosion size).</summary>
    public float Extra { get; init; }

    public Pose() => Alpha = 1f;
}

/// <summary>One frame of a state: what to draw and for how long.</summary>
public sealed record FramePlan(Pose Pose, float Duration);

/// <summary>A named call at a time of a state (an animation event).</summary>
public sealed record EventPlan(float Time, string Function);

/// <summary>
/// One animation state as data: frames with timings, looping, events, and the state it hands over
/// to when a one-shot ends (an exit transition, so a shot or a flinch falls back to its idle).
/// </summary>
public sealed record StatePlan(string Name, IReadOnlyList<FramePlan> Frames, bool Loop, IReadOnlyList<EventPlan> Events, string? Next = null)
{
    public float Length => Frames.Sum(f => f.Duration);
}
