/*
 * Pins down when the game loop calls a behaviour's hooks: waking, starting, physics steps,
 * updates, contacts, routines, animation events, destruction, scene loading and quitting. Small
 * private behaviours write each call into a list or counter, and a test drives a fresh GameLoop by
 * hand and compares the result. AddComponent wakes a behaviour at once if its object is active,
 * whereas Start waits for the next frame run, so fields may be set in between. Frame lengths are
 * chosen with care: a frame of 0.02 s brings one physics step, one of 0 s brings none.
 */
using System.Collections;
using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class LifecycleOrderTests
{
    private sealed class Recorder : Behaviour, IAnimationEventReceiver
    {
        /// <summary>
        /// Event names are matched here by hand. False means the name is not one this behaviour
        /// knows; true means it was handled.
        /// </summary>
        public bool OnAnimationEvent(AnimationEvent e)
        {
            if (e.functionName != nameof(Hit)) return false;
            Hit();
            return true;
        }

        /// <summary>
        /// May be replaced by a list shared with other behaviours; Tag then tells whose call a line
        /// is.
        /// </summary>
        public List<string> Calls = new();
        public string Tag = "";
        public override void Awake() => Calls.Add(Tag + "Awake");
        public override void OnEnable() => Calls.Add(Tag + "OnEnable");
        public override void Start() => Calls.Add(Tag + "Start");
        public override void Update() => Calls.Add(Tag + "Update");
        public override void LateUpdate() => Calls.Add(Tag + "LateUpdate");
        public override void FixedUpdate() => Calls.Add(Tag + "FixedUpdate");
        public override void OnDisable() => Calls.Add(Tag + "OnDisable");
        public override void OnDestroy() => Calls.Add(Tag + "OnDestroy");
        public void Hit() => Calls.Add(Tag + "Hit");
    }

    [Fact]
    public void HooksRunInFrameOrder()
    {
        var loop = new GameLoop();
        var o = new SceneObject("a", loop);
        var r = o.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        loop.Frame(0.02f);
        // A behaviour's physics steps begin once it has started.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Calls);
        // Now the behaviour has started, so the physics step is heard, ahead of Update. The five
        // calls checked above are skipped.
        loop.Frame(0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate" }, r.Calls.Skip(5));
        loop.Destroy(o);
        // Destroy only marks the object; it goes during the next frame run, even one of zero
        // length.
        Assert.False(o.IsDestroyed);
        loop.Frame(0.0f);
        Assert.True(o.IsDestroyed);
        Assert.EndsWith("OnDisable,OnDestroy", string.Join(",", r.Calls));
    }

    [Fact]
    public void InstantiateCopiesBehavioursAndRemapsReferences()
    {
        var loop = new GameLoop();
        var template = new SceneObject("t", loop);
        var child = new SceneObject("c", loop, template.transform);
        // Done before the behaviour is added, and the copy is expected to take over the inactive
        // state.
        template.SetActive(false);
        var holder = template.AddComponent<RefHolder>();
        holder.Child = child;
        holder.Numbers.Add(3);
        var copy = loop.Instantiate(template, new Vector3(1, 2, 0));
        var h2 = copy.GetComponent<RefHolder>()!;
        Assert.NotSame(holder, h2);
        // A reference inside the template must point to the matching child of the copy, or the
        // copy would go on working on the template's child. The list, likewise, has to be a new
        // one.
        Assert.Same(copy.transform.Find("c")!.sceneObject, h2.Child);
        Assert.NotSame(holder.Numbers, h2.Numbers);
        Assert.False(copy.activeSelf);
        Assert.Equal(new Vector3(1, 2, 0), copy.transform.position);
    }

    private sealed class RefHolder : Behaviour
    {
        public SceneObject? Child;
        public List<int> Numbers = new();
    }

    private sealed class Waiter : Behaviour
    {
        public List<float> Woke = new();
        public override void Start() => StartRoutine(Run());
        private IEnumerator Run()
        {
            // Waits in scaled time, which the test below relies on.
            yield return new WaitSeconds(1f);
            Woke.Add(Time.time);
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(3f, true)]
    public void GameTimeRoutinesFollowTimeScale(float scale, bool woke)
    {
        var loop = new GameLoop();
        loop.Time.timeScale = scale;
        var w = new SceneObject("w", loop).AddComponent<Waiter>();
        // Thirty frames are half a second of real time. At scale 3 that makes 1.5 s, past the wait
        // of 1 s; at scale 0 no game time passes and the routine stays asleep.
        loop.RunFrames(30, 1f / 60f);
        Assert.Equal(woke, w.Woke.Count == 1);
    }

    [Fact]
    public void AnimationEventsCallOperationsByName()
    {
        var loop = new GameLoop();
        var o = new SceneObject("a", loop);
        var r = o.AddComponent<Recorder>();
        var clip = AnimationClip.Uniform("ATK", new Sprite?[4], 10, loop: false).AddEvent(0.25f, "Hit");
        var a = o.AddComponent<Animator>();
        a.runtimeAnimatorController = new AnimatorController("c").Add(clip);
        a.Play("ATK");
        // Half a second of play in ten frames. The event is named by the string "Hit" and reaches
        // the method through Recorder.OnAnimationEvent; it must arrive once, not on each frame
        // after its time.
        loop.RunFrames(10, 0.05f);
        Assert.Single(r.Calls, c => c == "Hit");
    }

    private sealed class Toucher : Behaviour
    {
        public int Stay, Exit;
        public override void OnContactStay(Contact c) => Stay++;
        public override void OnContactExit(Contact c) => Exit++;
    }

    [Fact]
    public void ContactsStayEveryStepAndExitOnce()
    {
        var loop = new GameLoop();
        var a = new SceneObject("a", loop);
        a.AddComponent<BoxCollider2D>();
        var body = a.AddComponent<Rigidbody2D>();
        // Without gravity the body stays where it is, overlapping the other box, since both
        // objects are at the origin.
        body.gravityScale = 0;
        var t = a.AddComponent<Toucher>();
        var b = new SceneObject("b", loop);
        b.AddComponent<BoxCollider2D>();
        loop.Frame(0f); // contacts begin once the behaviour has started
        // One physics step per frame, hence five stays.
        loop.RunFrames(5, 0.02f);
        Assert.Equal(5, t.Stay);
        // Moves the boxes apart. The next five steps must add no stay, and the exit is reported by
        // the first of them and not repeated.
        a.transform.position = new Vector3(10, 0, 0);
        loop.RunFrames(5, 0.02f);
        Assert.Equal(5, t.Stay);
        Assert.Equal(1, t.Exit);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Calls = null!;
        public bool InStart, InUpdate;
        public override void Start()
        {
            Calls.Add("spawner Start");
            if (InStart) Spawn("made in Start");
        }
        public override void Update()
        {
            Calls.Add("spawner Update");
            // The flag is cleared so that a second frame does not spawn again.
            if (InUpdate) { Spawn("made in Update"); InUpdate = false; }
        }
        private void Spawn(string tag)
        {
            // Tag and Calls are set on the instance before it is added, because adding it runs
            // Awake and OnEnable straight away. Sharing Calls puts the new object's hooks in line
            // with the spawner's.
            new SceneObject(tag, gameLoop).AddComponent(new Recorder { Tag = tag + " ", Calls = Calls });
        }
    }

    [Fact]
    public void ObjectsMadeInStartStartTheSameFrameAndThoseMadeInUpdateTheNext()
    {
        var loop = new GameLoop();
        var calls = new List<string>();
        var s = new SceneObject("s", loop).AddComponent<Spawner>();
        s.Calls = calls;
        s.InStart = true;
        s.InUpdate = true;
        // The two short frames add up to 0.01 s, less than a physics step, so no FixedUpdate
        // appears in either list. The object made in Update wakes within this frame but gets
        // neither Start nor LateUpdate until the next.
        loop.Frame(0.005f);
        Assert.Equal(new[]
        {
            "spawner Start", "made in Start Awake", "made in Start OnEnable", "made in Start Start",
            "spawner Update", "made in Update Awake", "made in Update OnEnable",
            "made in Start Update", "made in Start LateUpdate",
        }, calls);
        calls.Clear();
        loop.Frame(0.005f);
        Assert.Equal(new[]
        {
            "made in Update Start", "spawner Update", "made in Start Update", "made in Update Update",
            "made in Start LateUpdate", "made in Update LateUpdate",
        }, calls);
    }

    [Fact]
    public void SwitchingOffAndOnCallsItsHooksButStartsOnlyOnce()
    {
        var loop = new GameLoop();
        var o = new SceneObject("a", loop);
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        Assert.Empty(r.Calls); // nothing wakes on an inactive object
        o.SetActive(true);
        // Switched off before any frame has run, so Start is still owed; it comes in the first
        // frame after enabling.
        r.enabled = false;
        loop.Frame(0.01f);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, r.Calls);
        r.enabled = true;
        loop.Frame(0.01f);
        // Off and on between two frames gives one OnDisable and one OnEnable, both at once, and
        // neither Awake nor Start runs again.
        o.SetActive(false);
        o.SetActive(true);
        loop.Frame(0.01f);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate" }, r.Calls);
    }

    private sealed class Fragile : Behaviour
    {
        public List<string> Calls = new();
        public override void Awake() => throw new InvalidOperationException("awake failed");
        public override void Start() => Calls.Add("Start");
        public override void Update() => Calls.Add("Update");
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheRestOfTheLifeGoesOn()
    {
        var loop = new GameLoop();
        // The exception from Awake does not reach the caller: the component is returned, and later
        // frames start and update it as usual. The log names type, hook, object and message.
        var f = new SceneObject("f", loop).AddComponent<Fragile>();
        loop.RunFrames(2);
        Assert.Equal(new[] { "Start", "Update", "Update" }, f.Calls);
        Assert.True(loop.Log.Contains(LogLevel.Error, "Fragile.Awake failed on 'f': awake failed"));
    }

    private sealed class Quitter : Behaviour
    {
        public int Quits;
        public override void OnQuit() => Quits++;
    }

    [Fact]
    public void QuitReachesEveryLiveBehaviourOnce()
    {
        var loop = new GameLoop();
        var a = new SceneObject("a", loop).AddComponent<Quitter>();
        var kept = new SceneObject("kept", loop).AddComponent<Quitter>();
        // Kept objects are held apart from the scene's own, and quitting must reach them too.
        loop.Scenes.DontDestroyOnLoad(kept.sceneObject);
        var gone = new SceneObject("gone", loop).AddComponent<Quitter>();
        // Gone at once, without a frame in between, so it must not hear the quit. No frame is run
        // in this test, which means the other two are told although they have not started.
        loop.DestroyImmediate(gone.sceneObject);
        loop.NotifyQuit();
        Assert.Equal((1, 1, 0), (a.Quits, kept.Quits, gone.Quits));
    }

    [Fact]
    public void ContactsWaitForTheBehaviourToStart()
    {
        var loop = new GameLoop();
        var wall = new SceneObject("wall", loop);
        wall.AddComponent<BoxCollider2D>();
        loop.Frame(0.02f);
        // Made between frames, already touching: the next frame's physics step comes before its Start.
        var unit = new SceneObject("unit", loop);
        unit.AddComponent<BoxCollider2D>();
        unit.AddComponent<Rigidbody2D>().gravityScale = 0;
        var t = unit.AddComponent<OrderedToucher>();
        loop.Frame(0.02f);
        loop.Frame(0.02f);
        // Both frames bring a physics step while the boxes touch. The first step comes before
        // Start and is not reported; the second gives FixedUpdate and then the contact.
        Assert.Equal(new[] { "Start", "FixedUpdate", "stay" }, t.Calls);
    }

    private sealed class OrderedToucher : Behaviour
    {
        public List<string> Calls = new();
        public override void Start() => Calls.Add("Start");
        public override void FixedUpdate() => Calls.Add("FixedUpdate");
        public override void OnContactStay(Contact c) => Calls.Add("stay");
    }

    private sealed class Phases : Behaviour, IAnimationEventReceiver
    {
        public List<string> Calls = null!;
        public SceneObject? DestroyInUpdate;
        public bool LoadInUpdate;
        public override void Start() => StartRoutine(Run());
        public override void FixedUpdate() => Calls.Add("FixedUpdate");
        public override void OnContactStay(Contact c) => Calls.Add("contact");
        public override void Update()
        {
            Calls.Add("Update");
            if (DestroyInUpdate is not null) Destroy(DestroyInUpdate);
            if (LoadInUpdate) Scenes.LoadScene("Next");
        }
        public override void LateUpdate() => Calls.Add("LateUpdate");
        public void Event() => Calls.Add("animation event");

        public bool OnAnimationEvent(AnimationEvent e)
        {
            if (e.functionName != nameof(Event)) return false;
            Event();
            return true;
        }
        /// <summary>
        /// Passes two points in each frame: the plain yield resumes after Update, the other after
        /// drawing. It then waits for the next frame, so one frame gives one "routine" and one "end
        /// of frame".
        /// </summary>
        private IEnumerator Run()
        {
            while (true)
            {
                yield return null;
                Calls.Add("routine");
                yield return WaitEndOfFrame.Instance;
                Calls.Add("end of frame");
            }
        }
    }

    private sealed class Goner : Behaviour
    {
        public List<string> Calls = null!;
        public override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void OneFrameRunsItsPhasesInTheDocumentedOrder()
    {
        var loop = new GameLoop();
        var calls = new List<string>();
        loop.Scenes.Register("Next", _ => calls.Add("next scene built"));
        loop.Scenes.sceneLoaded += _ => calls.Add("scene loaded");
        var wall = new SceneObject("wall", loop);
        wall.AddComponent<BoxCollider2D>();
        var o = new SceneObject("o", loop);
        o.AddComponent<BoxCollider2D>();
        o.AddComponent<Rigidbody2D>().gravityScale = 0;
        var p = (Phases)o.AddComponent(new Phases { Calls = calls });
        var anim = o.AddComponent<Animator>();
        anim.runtimeAnimatorController = new AnimatorController("c").Add(AnimationClip.Uniform("loop", new Sprite?[2], 10, loop: true).AddEvent(0f, "Event"));
        loop.DrawHook = _ => calls.Add("draw");
        loop.Frame(0f); // start everything
        // Made after the starting frame so that it is alive and untouched when the measured frame
        // begins. The lines written so far are then dropped.
        var goner = new SceneObject("goner", loop);
        goner.AddComponent(new Goner { Calls = calls });
        calls.Clear();

        // Both requests are made in Update but carried out at the end of the frame: first the
        // object is destroyed, then the next scene is built and announced.
        p.DestroyInUpdate = goner;
        p.LoadInUpdate = true;
        // Rewinds the clip to its beginning, where the event sits, so that the event falls in the
        // measured frame.
        anim.Play("loop", 0f);
        // Long enough for exactly one physics step, which puts FixedUpdate and the contact once at
        // the head of the list.
        loop.Frame(0.02f);
        Assert.Equal(new[]
        {
            "FixedUpdate", "contact", "Update", "routine", "animation event", "LateUpdate", "draw", "end of frame",
            "OnDestroy", "next scene built", "scene loaded",
        }, calls);
    }
}
