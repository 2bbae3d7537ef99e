using System.Collections;

namespace Broodmoon.Engine;

/// <summary>
/// Game code attached to a scene object. The loop calls the hooks in its frame order:
/// Awake when created (or first activated), OnEnable/OnDisable on switches, Start before the
/// first Update, Update every frame, LateUpdate after animators, FixedUpdate every physics
/// step followed by the contact hooks, OnDestroy when removed, OnQuit when the program ends.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Awakened;
    internal bool Started;
    internal bool StartQueued;
    internal List<Routine>? Routines;

    // The hooks this behaviour turned out not to have: the empty hooks below mark themselves here
    // when they are called. Units touch hundreds of others a step; once all three contact hooks
    // are known to be empty the behaviour is no longer called for contacts at all. Likewise the
    // loop stops calling an empty Update, LateUpdate or FixedUpdate: most of a battle's thousands
    // of behaviours have none of them, and walking past each one three times a frame adds up.
    // (So an override does not call these base hooks: to the loop that would say it has none.)
    private const byte QuietEnter = 1, QuietStay = 2, QuietExit = 4, QuietAll = QuietEnter | QuietStay | QuietExit;
    internal const byte QuietUpdate = 8, QuietLateUpdate = 16, QuietFixedUpdate = 32;
    private byte _quietHooks;

    /// <summary>False once every contact hook of this behaviour is known to be the empty one.</summary>
    internal bool HearsContacts => (_quietHooks & QuietAll) != QuietAll;

    /// <summary>True once the given frame hook of this behaviour is known to be the empty one.</summary>
    internal bool IsQuiet(byte hook) => (_quietHooks & hook) != 0;

    private void Quiet(byte hook)
    {
        if ((_quietHooks & hook) != 0) return;
        _quietHooks |= hook;
        // The object's list of listeners is worked out again without this behaviour.
        if (!HearsContacts && (hook & QuietAll) != 0 && sceneObject is { } owner) owner.ContactListeners = null;
        if ((hook & QuietAll) == 0) sceneObject?.loop.OnHookQuiet(this, hook);
    }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() => Quiet(QuietUpdate);
    public virtual void LateUpdate() => Quiet(QuietLateUpdate);
    public virtual void FixedUpdate() => Quiet(QuietFixedUpdate);
    public virtual void OnContactEnter(Contact contact) => Quiet(QuietEnter);
    public virtual void OnContactStay(Contact contact) => Quiet(QuietStay);
    public virtual void OnContactExit(Contact contact) => Quiet(QuietExit);
    public virtual void OnDestroy() { }
    public virtual void OnQuit() { }

    // Handy views of the loop's services.
    public Time Time => gameLoop.Time;
    public Input Input => gameLoop.Input;
    public Rand Rand => gameLoop.Rand;
    public Log Log => gameLoop.Log;
    public Resources Resources => gameLoop.Resources;
    public SceneManager Scenes => gameLoop.Scenes;

    /// <summary>Starts a routine; its first step runs now. It stops with its object.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => gameLoop.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null) gameLoop.Routines.Stop(handle);
    }

    public void StopAllRoutines() => gameLoop.Routines.StopAll(this);

    private List<(Action call, RoutineHandle handle)>? _invokes;

    /// <summary>Calls an operation of this behaviour after a delay in game seconds.</summary>
    public void Invoke(Action call, float delay) => Track(call, StartRoutine(InvokeLater(call, delay, -1f)));

    /// <summary>Calls the operation after a delay and then every <paramref name="repeatRate"/> game seconds, until cancelled.</summary>
    public void InvokeRepeating(Action call, float delay, float repeatRate) =>
        Track(call, StartRoutine(InvokeLater(call, delay, Math.Max(repeatRate, 1e-3f))));

    /// <summary>Stops the pending calls of one operation (the same method of the same behaviour), or all of them.</summary>
    public void CancelInvoke(Action? call = null)
    {
        if (_invokes is null) return;
        for (var i = _invokes.Count - 1; i >= 0; i--)
        {
            if (call is not null && _invokes[i].call != call) continue;
            StopRoutine(_invokes[i].handle);
            _invokes.RemoveAt(i);
        }
    }

    public bool IsInvoking(Action? call = null) =>
        _invokes is not null && _invokes.Any(x => x.handle.IsRunning && (call is null || x.call == call));

    private void Track(Action call, RoutineHandle handle)
    {
        _invokes ??= new();
        _invokes.RemoveAll(x => !x.handle.IsRunning);
        if (handle.IsRunning) _invokes.Add((call, handle));
    }

    private IEnumerator InvokeLater(Action call, float delay, float repeat)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        // One wait for every beat of a repeating call (a wait is only read): a timer that beats
        // for a whole battle makes nothing after its first beat.
        var beat = repeat < 0 ? null : new WaitSeconds(repeat);
        while (true)
        {
            try { call(); }
            catch (Exception e)
            {
                // One failing call is logged; a repeating timer keeps its beat.
                Log.Error($"{GetType().Name} 在“{sceneObject.name}”上的定时调用出错：{e.Message}\n{e.StackTrace}");
            }
            if (beat is null) yield break;
            yield return beat;
        }
    }

    internal override void OnRenewed()
    {
        // Switched off, so its routines were stopped; it wakes and starts again as a new copy does.
        Awakened = false;
        Started = false;
        StartQueued = false;
        Routines = null;
        _invokes = null;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Awakened = false;
        Started = false;
        StartQueued = false;
        Routines = null;
        _invokes = null;
    }
}
