/*
 * Keeps started routines in one list and advances each by calling MoveNext on the body atop its
 * stack until a yield makes it wait. Start runs the first step at once; after that Resume, called
 * with flags for the ordinary, end-of-frame or fixed-step phase, picks the routines whose wait is
 * over and steps them. Finishing only marks a routine and takes it out of its owner's list; the
 * running list is swept at the end of Resume, so a routine can be stopped in the middle of a pass.
 */
using System.Collections;

namespace Broodmoon.Engine;

/// <summary>
/// Runs the loop's routines: each is resumed in the phase its last yield asked for. A failing
/// routine is logged and ended; it never takes the frame down.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameLoop _loop;
    /// <summary>
    /// Finished routines stay here until the next Resume sweeps them, so Count may include them.
    /// </summary>
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _snapshot = new();

    internal RoutineScheduler(GameLoop loop) => _loop = loop;

    public int Count => _running.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.sceneObject.activeInHierarchy)
        {
            _loop.Log.Warning($"Routine not started: '{owner.sceneObject.name}' is inactive or destroyed.");
            r.Finished = true;
            return r.Handle;
        }
        (owner.Routines ??= new List<Routine>()).Add(r);
        // Listed with the owner and here before the first step, so a body that stops its owner's
        // routines finds itself among them; the handle may come back already finished.
        _running.Add(r);
        Step(r);
        return r.Handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.Routine is { } r) Finish(r);
    }

    internal void StopAll(Behaviour owner)
    {
        // Every behaviour of an object switched off comes here, mostly with nothing running.
        if (owner.Routines is not { Count: > 0 } routines) return;
        // From the back: finishing one takes it out of the list, and nothing else runs meanwhile.
        for (var i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count) Finish(routines[i]);
        routines.Clear();
    }

    private void Finish(Routine r)
    {
        if (r.Finished) return;
        r.Finished = true;
        r.Owner.Routines?.Remove(r);
    }

    /// <summary>Resumes every routine whose wait of the given kinds is over.</summary>
    internal void Resume(bool endOfFrame, bool fixedStep = false)
    {
        _snapshot.Clear();
        // A step may start routines, which adds to _running; walking a copy keeps the loop valid
        // and leaves the newcomers, already stepped by Start, for a later pass.
        _snapshot.AddRange(_running);
        foreach (var r in _snapshot)
        {
            if (r.Finished) continue;
            // Started or stepped earlier in this frame: a frame wait, and a timed wait of no time
            // at all, end in the next frame, not in this one's routine phase.
            if (r.StepFrame == _loop.Time.frameCount && !endOfFrame && !fixedStep && r.WaitKind is RoutineWaitKind.Frame or RoutineWaitKind.GameTime or RoutineWaitKind.RealTime)
                continue;
            if (!IsReady(r, endOfFrame, fixedStep)) continue;
            Step(r);
        }
        _running.RemoveAll(r => r.Finished);
    }

    private bool IsReady(Routine r, bool endOfFrame, bool fixedStep)
    {
        // Each phase serves its own kind: a fixed-step or end-of-frame call leaves every other
        // wait alone, and the ordinary call answers false for those two kinds.
        if (fixedStep) return r.WaitKind == RoutineWaitKind.FixedStep;
        if (endOfFrame) return r.WaitKind == RoutineWaitKind.EndOfFrame;
        return r.WaitKind switch
        {
            RoutineWaitKind.Frame => true,
            RoutineWaitKind.GameTime => _loop.Time.timeAsDouble >= r.WakeAt - Time.Slack,
            RoutineWaitKind.RealTime => _loop.Time.unscaledTimeAsDouble >= r.WakeAt - Time.Slack,
            RoutineWaitKind.Condition => SafeCondition(r),
            RoutineWaitKind.Other => r.WaitingOn is null || !r.WaitingOn.IsRunning,
            _ => false,
        };
    }

    private bool SafeCondition(Routine r)
    {
        // A missing condition counts as met; one that throws ends the routine, and the false keeps
        // the caller from stepping it.
        try { return r.Condition?.Invoke() ?? true; }
        catch (Exception e)
        {
            _loop.Log.Error($"Routine condition failed on '{r.Owner.sceneObject.name}': {e.Message}");
            Finish(r);
            return false;
        }
    }

    private void Step(Routine r)
    {
        r.StepFrame = _loop.Time.frameCount;
        while (!r.Finished)
        {
            // Checked before every MoveNext, since the code just run may have switched off or
            // destroyed the owner.
            if (r.Owner.IsDestroyed || !r.Owner.sceneObject.activeInHierarchy) { Finish(r); return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _loop.Log.Error($"Routine failed on '{r.Owner.sceneObject.name}' ({r.Owner.GetType().Name}): {e.Message}\n{e.StackTrace}");
                Finish(r);
                return;
            }
            if (r.Finished) return; // stopped itself
            if (!moved)
            {
                // A nested body ended: its parent goes on in the same step, without waiting a
                // frame.
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Finish(r); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    r.WaitKind = RoutineWaitKind.Frame;
                    return;
                case WaitSeconds w:
                    r.WaitKind = RoutineWaitKind.GameTime;
                    // Counted from now in game time: yielding 2.5 seconds at time 10 gives 12.5,
                    // which IsReady compares less Time.Slack.
                    r.WakeAt = _loop.Time.timeAsDouble + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    r.WaitKind = RoutineWaitKind.RealTime;
                    r.WakeAt = _loop.Time.unscaledTimeAsDouble + w.Seconds;
                    return;
                case WaitEndOfFrame:
                    r.WaitKind = RoutineWaitKind.EndOfFrame;
                    return;
                case WaitFixedStep:
                    r.WaitKind = RoutineWaitKind.FixedStep;
                    return;
                case WaitUntil u:
                    r.WaitKind = RoutineWaitKind.Condition;
                    r.Condition = u.Condition;
                    // A condition already true goes straight on; otherwise Resume asks again in
                    // each ordinary pass.
                    if (SafeCondition(r)) continue;
                    return;
                case RoutineHandle h:
                    r.WaitKind = RoutineWaitKind.Other;
                    r.WaitingOn = h;
                    if (!h.IsRunning) continue;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                // Any other yielded value counts as a wait of one frame.
                default:
                    r.WaitKind = RoutineWaitKind.Frame;
                    return;
            }
        }
    }
}
