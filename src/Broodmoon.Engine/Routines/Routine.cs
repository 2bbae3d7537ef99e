/*
 * Holds the state of one routine between steps: the scheduler writes the wait fields when the body
 * yields and reads them to decide when to resume, while outside callers hold only the handle.
 */
using System.Collections;

namespace Broodmoon.Engine;

/// <summary>A handle to a running routine, for stopping it or waiting on it.</summary>
public sealed class RoutineHandle
{
    internal Routine? Routine;
    public bool IsRunning => Routine is { Finished: false };
}

internal enum RoutineWaitKind { Frame, GameTime, RealTime, EndOfFrame, FixedStep, Condition, Other }

internal sealed class Routine
{
    public readonly Behaviour Owner;
    /// <summary>
    /// The innermost nested body is on top; the routine ends when the last one is popped.
    /// </summary>
    public readonly Stack<IEnumerator> Stack = new();
    public readonly RoutineHandle Handle = new();
    public RoutineWaitKind WaitKind;
    public double WakeAt;
    public Func<bool>? Condition;
    public RoutineHandle? WaitingOn;
    public bool Finished;
    public int StepFrame = -1;

    public Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
        Handle.Routine = this;
    }
}
