using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// One running game: its clock, input, random source, log, scenes and systems, stepped one
/// frame at a time by a host. The window and the headless host run the same loop, so a test,
/// a benchmark and a player run the same code.
///
/// Frame order: physics steps at a fixed game-time step (each followed by contact hooks) →
/// input → Start of new behaviours → Update → routines → animators (and their events) →
/// LateUpdate → effects and sources advance → draw → end-of-frame routines → removal of
/// objects destroyed this frame → a scene load asked for during the frame.
/// </summary>
public sealed class GameLoop
{
    [ThreadStatic] private static GameLoop? _current;

    /// <summary>The loop running on this thread (set while it is constructed and while it steps).</summary>
    public static GameLoop? Current { get => _current; internal set => _current = value; }

    public Time Time { get; } = new();
    public Input Input { get; } = new();
    public Rand Rand { get; }
    public Log Log { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public Resources Resources { get; }
    public Screen Screen { get; } = new();
    public PhysicsWorld Physics { get; }
    public AnimatorSystem Animators { get; }
    public RenderSystem Rendering { get; }
    public AudioSystem Audio { get; }
    public InterfaceSystem Interface { get; }
    public ParticleSystemManager Particles { get; }

    /// <summary>The host's drawing, called once per frame in the draw phase (none when headless).</summary>
    public Action<GameLoop>? DrawHook { get; set; }

    /// <summary>The recording this loop's frames go into, if one runs (see <see cref="InputRecorder.Start"/>).</summary>
    public InputRecorder? Recorder { get; internal set; }

    /// <summary>The replay that drives this loop's frames, if one plays (see <see cref="InputPlayer.Start"/>).</summary>
    public InputPlayer? Player { get; internal set; }

    /// <summary>The clock as it stands between two frames (a recording starts from it).</summary>
    public ClockState CaptureClock() => Time.Capture(_fixedAccumulator);

    /// <summary>Sets the clock as a recording found it, before the replay's first frame.</summary>
    public void RestoreClock(ClockState clock)
    {
        Time.Restore(clock);
        _fixedAccumulator = clock.FixedAccumulator;
    }

    /// <summary>Set when a behaviour asked the program to end.</summary>
    public bool QuitRequested { get; private set; }

    // The enabled behaviours in the order they were switched on, one set per frame hook; a
    // behaviour leaves a hook's set for good once that hook turns out to be the empty one.
    private readonly OrderedSet<Behaviour> _updaters = new();
    private readonly OrderedSet<Behaviour> _lateUpdaters = new();
    private readonly OrderedSet<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _startQueue = new();
    private List<SceneObject> _destroyQueue = new();
    private List<SceneObject> _destroying = new();
    private List<Component> _componentDestroyQueue = new();
    private List<Component> _componentDestroying = new();
    private readonly List<(SceneObject obj, double at)> _delayedDestroys = new();
    private readonly List<(SceneObject obj, ObjectPool pool, double at)> _puts = new();
    private Behaviour[] _buffer = Array.Empty<Behaviour>();
    private float _fixedAccumulator;

    /// <summary>Most physics steps one frame may run, so a long frame never snowballs.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 64;

    public GameLoop(int seed = 1, Log? log = null)
    {
        Rand = new Rand(seed);
        Log = log ?? new Log(() => Time.unscaledTimeAsDouble);
        Current = this;
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Resources = new Resources(this);
        Physics = new PhysicsWorld(this);
        Animators = new AnimatorSystem(this);
        Rendering = new RenderSystem(this);
        Audio = new AudioSystem(this);
        Interface = new InterfaceSystem(this);
        Particles = new ParticleSystemManager(this);
    }

    // The loop's own values of the game's class-wide names (see LoopLocal), by slot number.
    internal object?[] LocalCells { get; private set; } = Array.Empty<object?>();

    internal void StoreLocalCell(int index, object cell)
    {
        if (index >= LocalCells.Length)
        {
            var grown = new object?[Math.Max(index + 1, LocalCells.Length * 2)];
            LocalCells.CopyTo(grown, 0);
            LocalCells = grown;
        }
        LocalCells[index] = cell;
    }

    /// <summary>Makes this loop the ambient one for code that creates objects without naming a loop.</summary>
    public void MakeCurrent() => Current = this;

    public void Quit() => QuitRequested = true;

    // ------------------------------------------------------------------ the frame

    /// <summary>When on, every frame writes its phase times into <see cref="Timings"/>.</summary>
    public bool MeasurePhases { get; set; }

    /// <summary>The last measured frame's phase times.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>Runs one frame of the given real seconds.</summary>
    public void Frame(float realDeltaSeconds)
    {
        Current = this;
        // A replay hands over the recorded frame length and input; a recording keeps the host's.
        if (Player is { } player) realDeltaSeconds = player.BeginFrame(this, realDeltaSeconds);
        Recorder?.BeginFrame(this, realDeltaSeconds);
        Time.BeginFrame(realDeltaSeconds);
        var measure = MeasurePhases;
        var t = measure ? System.Diagnostics.Stopwatch.GetTimestamp() : 0L;
        if (measure) Timings.Clear();

        RunPhysics(measure);
        if (measure) FrameTimings.Since(ref t);

        Time.deltaTime = Time.FrameDeltaTime;
        Input.BeginFrame();
        Interface.ProcessPointer();

        RunStarts();
        if (measure) Timings.Starts = FrameTimings.Since(ref t);
        CallAll(_updaters, static b => b.Update(), "Update");
        if (measure) Timings.Updates = FrameTimings.Since(ref t);
        Routines.Resume(endOfFrame: false);
        if (measure) Timings.Routines = FrameTimings.Since(ref t);
        Animators.Advance(Time.deltaTime, Time.unscaledDeltaTime);
        if (measure) Timings.Animators = FrameTimings.Since(ref t);
        CallAll(_lateUpdaters, static b => b.LateUpdate(), "LateUpdate");
        if (measure) Timings.LateUpdates = FrameTimings.Since(ref t);
        Particles.Advance(Time.deltaTime, Time.unscaledDeltaTime);
        if (measure) Timings.Particles = FrameTimings.Since(ref t);
        Audio.Advance(Time.unscaledDeltaTime);
        if (measure) Timings.Audio = FrameTimings.Since(ref t);

        if (DrawHook is { } draw)
        {
            try { draw(this); }
            catch (Exception e) { Log.Error($"Drawing failed: {e.Message}\n{e.StackTrace}"); }
        }
        if (measure) Timings.Draw = FrameTimings.Since(ref t);

        Routines.Resume(endOfFrame: true);
        if (measure) Timings.EndOfFrame = FrameTimings.Since(ref t);
        ProcessDestroys();
        if (measure) Timings.Removal = FrameTimings.Since(ref t);
        Scenes.ProcessPendingLoad();
        if (measure) Timings.SceneLoad = FrameTimings.Since(ref t);
        Recorder?.EndFrame(this);
        Player?.EndFrame(this);
    }

    /// <summary>Runs the given number of frames of a fixed length (headless hosts and tests).</summary>
    public void RunFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Frame(frameSeconds);
    }

    /// <summary>
    /// Runs frames until at least the given game seconds passed; frames in which game time stood
    /// still (time scale 0) count their real time, so a paused game still ends the run.
    /// </summary>
    public void RunSeconds(float seconds, float frameSeconds = 1f / 60f)
    {
        if (!(frameSeconds > 0f) || !float.IsFinite(seconds)) return;
        var spent = 0.0;
        // A hair under counts as spent, so 1 s at 1/60 is exactly 60 frames despite rounding.
        while (spent < seconds - 1e-5)
        {
            Frame(frameSeconds);
            spent += Time.deltaTime > 0f ? Time.deltaTime : Time.unscaledDeltaTime;
        }
    }

    private void RunPhysics(bool measure)
    {
        _fixedAccumulator += Time.FrameDeltaTime;
        var steps = 0;
        var dt = Time.fixedDeltaTime;
        var t = measure ? System.Diagnostics.Stopwatch.GetTimestamp() : 0L;
        while (_fixedAccumulator >= dt - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= dt;
            steps++;
            Time.inFixedTimeStep = true;
            Time.deltaTime = dt;
            Time.fixedTime += dt;
            CallAll(_fixedUpdaters, static b => b.FixedUpdate(), "FixedUpdate");
            Routines.Resume(endOfFrame: false, fixedStep: true);
            if (measure) Timings.FixedUpdates += FrameTimings.Since(ref t);
            Physics.Step(dt, measure ? Timings : null);
            if (measure) FrameTimings.Since(ref t);
            Time.inFixedTimeStep = false;
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
    }

    private void RunStarts()
    {
        // Starts queued while running Starts run in the same phase, as objects made in Start expect.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.Started || !b.isActiveAndEnabled) continue;
            b.Started = true;
            Guard(b, static x => x.Start(), "Start");
        }
        _startQueue.Clear();
    }

    private void CallAll(OrderedSet<Behaviour> behaviours, Action<Behaviour> hook, string hookName)
    {
        var n = behaviours.CopyTo(ref _buffer);
        for (var i = 0; i < n; i++)
        {
            var b = _buffer[i];
            if (!b.Started || !b.isActiveAndEnabled) continue;
            Guard(b, hook, hookName);
        }
        Array.Clear(_buffer, 0, n);
    }

    /// <summary>Runs one hook of one behaviour; a failure is logged and the frame goes on.</summary>
    internal void Guard(Behaviour b, Action<Behaviour> hook, string hookName)
    {
        try { hook(b); }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{hookName} failed on '{b.sceneObject.name}': {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>Calls a contact hook on every started behaviour of the object.</summary>
    internal void SendContact(SceneObject target, Contact contact, int kind)
    {
        // Hundreds of contacts a step: no copies or closures here. Only behaviours that may have a
        // contact hook of their own are called (an empty hook reports itself when it is first
        // called); the object keeps the list of those, made anew whenever a component comes or
        // goes or a behaviour turns out to hear nothing, and a list once made never changes, so
        // hooks that add or remove components do not disturb this walk over it.
        var listeners = target.ContactListeners ??= target.FindContactListeners();
        for (var i = 0; i < listeners.Length; i++)
        {
            // Physics runs before this frame's Starts: a behaviour made last frame must not meet a
            // contact before its own Start has set it up, just as it gets no FixedUpdate before then.
            var b = listeners[i];
            if (!b.isActiveAndEnabled || !b.Started) continue;
            try
            {
                switch (kind)
                {
                    case 0: b.OnContactEnter(contact); break;
                    case 1: b.OnContactStay(contact); break;
                    default: b.OnContactExit(contact); break;
                }
            }
            catch (Exception e)
            {
                var hook = kind switch { 0 => "OnContactEnter", 1 => "OnContactStay", _ => "OnContactExit" };
                Log.Error($"{b.GetType().Name}.{hook} failed on '{b.sceneObject.name}': {e.Message}\n{e.StackTrace}");
            }
        }
    }

    /// <summary>Tells every behaviour the program is ending (hosts call this once).</summary>
    public void NotifyQuit()
    {
        foreach (var o in Scenes.AllObjects().ToArray())
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && !b.IsDestroyed) Guard(b, static x => x.OnQuit(), "OnQuit");
    }

    // ------------------------------------------------------------------ lifecycle plumbing

    internal void OnComponentAdded(Component c)
    {
        if (!c.sceneObject.activeInHierarchy) return;
        if (c is Behaviour b) Awaken(b);
        if (c.enabled && !c.IsDestroyed) OnComponentEnabled(c);
    }

    private void Awaken(Behaviour b)
    {
        if (b.Awakened) return;
        b.Awakened = true;
        Guard(b, static x => x.Awake(), "Awake");
    }

    internal void OnComponentEnabled(Component c)
    {
        c.OnRegister();
        if (c is not Behaviour b) return;
        if (!b.IsQuiet(Behaviour.QuietUpdate)) _updaters.Add(b);
        if (!b.IsQuiet(Behaviour.QuietLateUpdate)) _lateUpdaters.Add(b);
        if (!b.IsQuiet(Behaviour.QuietFixedUpdate)) _fixedUpdaters.Add(b);
        Guard(b, static x => x.OnEnable(), "OnEnable");
        if (!b.Started && !b.StartQueued && !b.IsDestroyed)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    internal void OnComponentDisabled(Component c)
    {
        c.OnUnregister();
        if (c is not Behaviour b) return;
        _updaters.Remove(b);
        _lateUpdaters.Remove(b);
        _fixedUpdaters.Remove(b);
        Guard(b, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>How many behaviours each frame hook walks (the checks see the empty ones leave).</summary>
    internal (int update, int lateUpdate, int fixedUpdate) FrameHookWalks => (_updaters.Count, _lateUpdaters.Count, _fixedUpdaters.Count);

    /// <summary>A behaviour's frame hook turned out to be the empty one: it is not called for it again.</summary>
    internal void OnHookQuiet(Behaviour b, byte hook)
    {
        switch (hook)
        {
            case Behaviour.QuietUpdate: _updaters.Remove(b); break;
            case Behaviour.QuietLateUpdate: _lateUpdaters.Remove(b); break;
            case Behaviour.QuietFixedUpdate: _fixedUpdaters.Remove(b); break;
        }
    }

    internal void OnObjectActivated(SceneObject o)
    {
        // Over the components as they were when the switch came: a hook may add or remove some.
        var comps = o.RentComponents(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (c is Behaviour b) Awaken(b);
                if (c.enabled && o.activeInHierarchy) OnComponentEnabled(c);
            }
        }
        finally { SceneObject.ReturnComponents(comps, n); }
    }

    internal void OnObjectDeactivated(SceneObject o)
    {
        var comps = o.RentComponents(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || !c.enabled) continue;
                if (c is Behaviour b) Routines.StopAll(b);
                OnComponentDisabled(c);
            }
        }
        finally { SceneObject.ReturnComponents(comps, n); }
    }

    // ------------------------------------------------------------------ creation and removal

    /// <summary>Copies a template (children and components included) at a position.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, float rotationZ = 0f, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(this, template, parent);
        copy.transform.position = position;
        copy.transform.rotationZ = rotationZ;
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(this, template, parent);
        if (parent is not null)
        {
            copy.transform.localPosition = template.transform.localPosition;
        }
        return copy;
    }

    /// <summary>Removes an object at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Time.timeAsDouble + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>An object to go back into its pool at the end of this frame or, with a delay, at the end of the frame the delay runs out in.</summary>
    internal void QueuePut(SceneObject obj, ObjectPool pool, float delay)
    {
        if (obj.IsDestroyPending || obj.IsPutAwayPending) return;
        obj.IsPutAwayPending = true;
        _puts.Add((obj, pool, delay > 0f ? Time.timeAsDouble + delay : double.NegativeInfinity));
    }

    /// <summary>Removes a component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (component is Transform)
        {
            Destroy(component.sceneObject);
            return;
        }
        _componentDestroyQueue.Add(component);
    }

    /// <summary>
    /// Removes an object now: OnDisable and OnDestroy run, then its children go the same way.
    /// The object's own hooks come first, while its children are still there, so it can hand
    /// one on (a shot lets its trail linger by taking it off before it goes); a child taken
    /// off in those hooks survives.
    /// </summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.activeInHierarchy) OnObjectDeactivated(obj);
        var comps = obj.RentComponents(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = comps[i];
                if (c is Behaviour b && b.Awakened) Guard(b, static x => x.OnDestroy(), "OnDestroy");
                c.IsDestroyed = true;
            }
        }
        finally { SceneObject.ReturnComponents(comps, n); }
        obj.IsDestroyed = true;
        var children = obj.transform.children;
        if (children.Count > 0)
        {
            var k = children.Count;
            var snapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(k);
            try
            {
                for (var i = 0; i < k; i++) snapshot[i] = children[i];
                for (var i = 0; i < k; i++)
                    if (snapshot[i].parent == obj.transform) DestroyImmediate(snapshot[i].sceneObject);
            }
            finally
            {
                Array.Clear(snapshot, 0, k);
                System.Buffers.ArrayPool<Transform>.Shared.Return(snapshot);
            }
        }
        obj.scene?.RemoveRoot(obj);
        obj.transform.DetachForDestroy();
    }

    public void DestroyImmediate(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        if (c.enabled && c.sceneObject.activeInHierarchy) OnComponentDisabled(c);
        if (c is Behaviour b && b.Awakened) Guard(b, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        c.sceneObject.RemoveComponentEntry(c);
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at) = _delayedDestroys[i];
                if (obj.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
                if (Time.timeAsDouble >= at - Time.Slack)
                {
                    _delayedDestroys.RemoveAt(i);
                    Destroy(obj);
                }
            }
        }
        if (_componentDestroyQueue.Count > 0)
        {
            // The queue is swapped with a spare, not copied: what the removals queue goes into the next round.
            (_componentDestroying, _componentDestroyQueue) = (_componentDestroyQueue, _componentDestroying);
            foreach (var c in _componentDestroying) DestroyImmediate(c);
            _componentDestroying.Clear();
        }
        // Destroying may queue more (OnDestroy of one object destroying another): drain them all.
        while (_destroyQueue.Count > 0)
        {
            (_destroying, _destroyQueue) = (_destroyQueue, _destroying);
            foreach (var o in _destroying) DestroyImmediate(o);
            _destroying.Clear();
        }
        // Objects going back into their pools leave where destroyed ones are removed, in the order
        // they were sent; one destroyed meanwhile (with its scene, its parent) stays destroyed.
        if (_puts.Count > 0) ProcessPuts();
    }

    private void ProcessPuts()
    {
        var now = Time.timeAsDouble;
        var kept = 0;
        for (var i = 0; i < _puts.Count; i++)
        {
            var put = _puts[i];
            if (!put.obj.Exists())
            {
                put.obj.IsPutAwayPending = false;
                continue;
            }
            if (now >= put.at - Time.Slack)
            {
                put.obj.IsPutAwayPending = false;
                // A hook run by putting one away may send another; it goes in this pass or the next frame's.
                put.pool.Put(put.obj);
                continue;
            }
            _puts[kept++] = put;
        }
        _puts.RemoveRange(kept, _puts.Count - kept);
    }
}
