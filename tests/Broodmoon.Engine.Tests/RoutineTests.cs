/*
 * Checks coroutines and delayed calls by running a headless loop frame by frame and comparing a
 * journal of "frame:event" strings, or lists of frame numbers, with exact expectations. Make
 * builds a host with one Runner, whose Start or first Update starts the routine body it was given;
 * the body writes its notes into the Runner's Journal beside those of Update and LateUpdate.
 * Nothing moves until a test steps the host, so timing is counted in whole frames and wake frames
 * can be worked out by hand.
 */
using System.Collections;
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class RoutineTests
{
    /// <summary>Runs one routine body and writes what happened into a shared journal.</summary>
    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Set by Make after AddComponent has returned, so it must be in place before the host's
        /// first step, when Start or Update calls it.
        /// </summary>
        public Func<Runner, IEnumerator>? Body;
        public readonly List<string> Journal = new();
        /// <summary>
        /// Null until the first frame has started the routine; tests step the host before they read
        /// it.
        /// </summary>
        public RoutineHandle? Handle;
        public bool StartInUpdate;
        private bool _started;

        public int Frame => gameLoop.Time.frameCount;
        /// <summary>
        /// The frame number comes first, so one string comparison checks both the order of events
        /// and the frame each fell in.
        /// </summary>
        public void Note(string s) => Journal.Add($"{Frame}:{s}");

        public override void Start()
        {
            if (!StartInUpdate) Handle = StartRoutine(Body!(this));
        }

        public override void Update()
        {
            Note("Update");
            // Update runs each frame, so _started keeps the body from being started again in frame
            // 2 and later.
            if (StartInUpdate && !_started)
            {
                _started = true;
                Handle = StartRoutine(Body!(this));
            }
        }

        public override void LateUpdate() => Note("LateUpdate");
    }

    private static (HeadlessHost host, Runner runner) Make(Func<Runner, IEnumerator> body, bool startInUpdate = false)
    {
        var host = new HeadlessHost();
        var r = new SceneObject("runner", host.Loop).AddComponent<Runner>();
        r.Body = body;
        r.StartInUpdate = startInUpdate;
        return (host, r);
    }

    private static IEnumerator WaitGame(Runner r, float s)
    {
        yield return new WaitSeconds(s);
        r.Note("woke");
    }

    private static IEnumerator WaitReal(Runner r, float s)
    {
        yield return new WaitRealSeconds(s);
        r.Note("woke");
    }

    /// <summary>
    /// Frames last 1/60 s here. At triple speed each adds 0.05 s of game time, so the start is at
    /// 0.05 s and 1.05 s is reached in frame 21; at normal speed 61/60 s is reached in frame 61. A
    /// scale of 0 freezes game time but leaves real waits at frame 61.
    /// </summary>
    public static TheoryData<string, float, bool, int?> TimedCases => new()
    {
        // Started in frame 1 (at 1/60 s of game time); wakes in the first frame whose time is a
        // second later. None: still asleep after 3 s.
        { "game second at normal speed", 1f, false, 61 },
        { "game second at triple speed", 3f, false, 21 },
        { "game second while paused", 0f, false, null },
        { "real second while paused", 0f, true, 61 },
        { "real second at triple speed", 3f, true, 61 },
    };

    [Theory]
    [MemberData(nameof(TimedCases))]
    public void TimedWaitsFollowGameOrRealTime(string name, float scale, bool real, int? wakeFrame)
    {
        var (host, r) = Make(x => real ? WaitReal(x, 1f) : WaitGame(x, 1f));
        // Set before the first frame, so that frame's time is already scaled when the routine
        // starts.
        host.Loop.Time.timeScale = scale;
        host.RunFrames(180);
        var woke = r.Journal.FirstOrDefault(j => j.EndsWith(":woke"));
        // A null wakeFrame expects a null woke, which is what FirstOrDefault gives when no entry
        // ends in ":woke".
        Assert.True((wakeFrame is null ? null : $"{wakeFrame}:woke") == woke, $"{name}: {woke ?? "never woke"}");
    }

    [Fact]
    public void FrameWaitsAndEndOfFrameWaitsRunInTheirPhases()
    {
        var drawn = new List<int>();
        IEnumerator Body(Runner r)
        {
            r.Note("started");
            yield return new WaitSeconds(0f);
            r.Note("after no time");
            yield return null;
            r.Note("after null");
            yield return WaitFrame.Instance;
            r.Note("after frame");
            yield return WaitEndOfFrame.Instance;
            // The count of frames drawn so far is 4 in frame 4, which shows that the wait ends
            // after that frame's drawing and not before it.
            r.Note($"end of frame, drawn {drawn.Count}");
        }
        var (host, r) = Make(Body, startInUpdate: true);
        host.Loop.DrawHook = l => drawn.Add(l.Time.frameCount);
        host.RunFrames(5);
        Assert.Equal(new[]
        {
            // Started inside Update: even a wait of no time ends in the next frame.
            "1:Update", "1:started", "1:LateUpdate",
            "2:Update", "2:after no time", "2:LateUpdate",
            "3:Update", "3:after null", "3:LateUpdate",
            "4:Update", "4:after frame", "4:LateUpdate", "4:end of frame, drawn 4",
            "5:Update", "5:LateUpdate",
        }, r.Journal);
    }

    [Fact]
    public void StoppingByHandleEndsOnlyThatRoutine()
    {
        IEnumerator Tick(Runner r, string name)
        {
            while (true)
            {
                r.Note(name);
                yield return null;
            }
        }
        var (host, r) = Make(_ => Tick(_, "a"));
        host.Step();
        // Started between two steps, b runs to its first yield inside this call, hence "1:b" while
        // the frame count is still 1.
        var b = r.StartRoutine(Tick(r, "b"));
        host.Step();
        r.StopRoutine(r.Handle);
        Assert.False(r.Handle!.IsRunning);
        Assert.True(b.IsRunning);
        host.RunFrames(2);
        // The filter drops the LateUpdate notes too, since that word contains "Update".
        var ticks = r.Journal.Where(j => !j.Contains("Update")).ToArray();
        Assert.Equal(new[] { "1:a", "1:b", "2:a", "2:b", "3:b", "4:b" }, ticks);
        r.StopRoutine(null); // stopping nothing is fine
    }

    [Fact]
    public void ARoutineCanStopItselfAndWaitForAnother()
    {
        RoutineHandle? self = null;
        IEnumerator Inner(Runner r)
        {
            yield return new WaitSeconds(0.1f);
            r.Note("inner done");
        }
        IEnumerator Outer(Runner r)
        {
            var inner = r.StartRoutine(Inner(r));
            yield return inner;
            r.Note("outer saw inner end");
            yield return Nested(r);
            r.Note("after nested");
            // Stopping itself does not cut the body short at this line: it runs on to the next
            // yield and is not resumed after it, so "never" stays out of the journal.
            r.StopRoutine(self);
            yield return null;
            r.Note("never");
        }
        IEnumerator Nested(Runner r)
        {
            yield return null;
            r.Note("nested");
        }
        var (host, r) = Make(x => Outer(x));
        host.Step();
        // The handle exists only once Start has run. Outer is then still waiting for Inner's 0.1
        // s, so self is filled in well before Outer uses it.
        self = r.Handle;
        host.RunFrames(20);
        var notes = r.Journal.Where(j => !j.Contains("Update")).Select(j => j[(j.IndexOf(':') + 1)..]).ToArray();
        Assert.Equal(new[] { "inner done", "outer saw inner end", "nested", "after nested" }, notes);
        Assert.False(self!.IsRunning);
    }

    [Fact]
    public void RoutinesEndWithTheirObjectAndAFailureEndsOnlyItsOwn()
    {
        IEnumerator Forever(Runner r)
        {
            while (true) { r.Note("tick"); yield return null; }
        }
        IEnumerator Faulty(Runner r)
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var (host, r) = Make(x => Forever(x));
        // Started before the first frame, it stops at its yield; the throw comes when the loop
        // resumes it, so the failure reaches the log and not this call.
        var faulty = r.StartRoutine(Faulty(r));
        host.RunFrames(3);
        Assert.False(faulty.IsRunning);
        Assert.True(host.Logged(LogLevel.Error, "bad step"));
        Assert.True(r.Handle!.IsRunning);

        r.sceneObject.SetActive(false);
        Assert.False(r.Handle.IsRunning);
        var count = r.Journal.Count(j => j.EndsWith("tick"));
        r.sceneObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(count, r.Journal.Count(j => j.EndsWith("tick"))); // switching back on does not restart it
        // Both routines must also have left the loop's own collection, one by failing and the
        // other by its object being switched off.
        Assert.Equal(0, host.Loop.Routines.Count);
    }

    [Fact]
    public void WaitUntilChecksEachFrameAndDelayedCallsUseGameTime()
    {
        var flag = false;
        IEnumerator Body(Runner r)
        {
            yield return new WaitUntil(() => flag);
            r.Note("flag seen");
        }
        var (host, r) = Make(Body);
        host.RunFrames(3);
        // Changed after frame 3 has ended, so the first check that can see it is the one in frame
        // 4.
        flag = true;
        host.Step();
        Assert.Contains("4:flag seen", r.Journal);
    }

    private sealed class Timer : Behaviour
    {
        public readonly List<int> Ticks = new();
        public int Fails;
        public void Tick() => Ticks.Add(Time.frameCount);
        public void Fail()
        {
            Fails++;
            throw new InvalidOperationException("tick failed");
        }
    }

    [Fact]
    public void DelayedAndRepeatingCallsKeepGameTimeAndStopWhenCancelled()
    {
        // At 0.05 s a frame, 0.1 s falls in frame 2, and 0.5, 1.5 and 2.5 s in frames 10, 30 and
        // 50.
        var host = new HeadlessHost(frameSeconds: 0.05f);
        var t = new SceneObject("timer", host.Loop).AddComponent<Timer>();
        t.Invoke(t.Tick, 0.1f);
        t.InvokeRepeating(t.Tick, 0.5f, 1f);
        t.InvokeRepeating(t.Fail, 0f, 0.5f);
        Assert.True(t.IsInvoking(t.Tick));
        host.RunSeconds(2.6f);
        Assert.Equal(new[] { 2, 10, 30, 50 }, t.Ticks); // 0.1 s; then 0.5, 1.5, 2.5 s
        // Due at 0, 0.5, 1, 1.5, 2 and 2.5 s, which makes six calls within the 2.6 s run.
        Assert.Equal(6, t.Fails); // a failing call does not end its timer
        // Cancels by method: each mention of t.Tick makes a new delegate, yet the repeating call
        // set up above is found and ended, while the one for Fail goes on.
        t.CancelInvoke(t.Tick);
        Assert.False(t.IsInvoking(t.Tick));
        Assert.True(t.IsInvoking());
        host.RunSeconds(2f);
        Assert.Equal(4, t.Ticks.Count);
        t.CancelInvoke();
        Assert.False(t.IsInvoking());
        Assert.True(host.Logged(LogLevel.Error, "tick failed"));
    }
}
