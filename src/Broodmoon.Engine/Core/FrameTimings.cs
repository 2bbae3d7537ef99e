using System.Diagnostics;

namespace Broodmoon.Engine;

/// <summary>
/// Where the last frame's time went, phase by phase, in milliseconds. Measured only while
/// <see cref="GameLoop.MeasurePhases"/> is on (benchmarks and the screenshot mode), so a normal
/// frame pays nothing for it.
/// </summary>
public sealed class FrameTimings
{
    public double FixedUpdates, PhysicsMove, PhysicsFind, ContactHooks;
    public double Starts, Updates, Routines, Animators, LateUpdates, Particles, Audio, Draw, EndOfFrame, Removal, SceneLoad;

    public double Total => FixedUpdates + PhysicsMove + PhysicsFind + ContactHooks + Starts + Updates + Routines + Animators
        + LateUpdates + Particles + Audio + Draw + EndOfFrame + Removal + SceneLoad;

    internal void Clear()
    {
        FixedUpdates = PhysicsMove = PhysicsFind = ContactHooks = 0;
        Starts = Updates = Routines = Animators = LateUpdates = Particles = Audio = Draw = EndOfFrame = Removal = SceneLoad = 0;
    }

    internal static double Since(ref long stamp)
    {
        var now = Stopwatch.GetTimestamp();
        var ms = (now - stamp) * 1000.0 / Stopwatch.Frequency;
        stamp = now;
        return ms;
    }

    public override string ToString() =>
        $"fixed {FixedUpdates:F3} move {PhysicsMove:F3} find {PhysicsFind:F3} contacts {ContactHooks:F3} start {Starts:F3} update {Updates:F3} " +
        $"routines {Routines:F3} animators {Animators:F3} late {LateUpdates:F3} particles {Particles:F3} audio {Audio:F3} draw {Draw:F3} " +
        $"end {EndOfFrame:F3} removal {Removal:F3} load {SceneLoad:F3}";
}
