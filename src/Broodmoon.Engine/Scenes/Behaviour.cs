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

    // The contact hooks this behaviour turned out not to have: the empty hooks below mark
    // themselves here when they are called. Units touch hundreds of others a step; once all three
    // are known to be empty the behaviour is no longer called for contacts at all.
    private const byte QuietEnter = 1, QuietStay = 2, QuietExit = 4, QuietAll = QuietEnter | QuietStay | QuietExit;
    private byte _quietHooks;

    /// <summary>False once every contact hook of this behaviour is known to be the empty one.</summary>
    internal bool HearsContacts => _quietHooks != QuietAll;

    private void Quiet(byte hook)
    {
        if ((_quietHooks & hook) != 0) return;
        _quietHooks |= hook;
        // The object's list of listeners is worked out again without this behaviour.
        if (!HearsContacts && sceneObject is { } owner) owner.ContactListeners = null;
    }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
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

    private List<(string name, RoutineHandle handle)>? _invokes;

    /// <summary>Calls a public or private operation of this behaviour by name after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delay) => Track(methodName, StartRoutine(InvokeLater(methodName, delay, -1f)));

    /// <summary>Calls the operation after a delay and then every <paramref name="repeatRate"/> game seconds, until cancelled.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Track(methodName, StartRoutine(InvokeLater(methodName, delay, Math.Max(repeatRate, 1e-3f))));

    /// <summary>Stops the pending calls of one operation, or all of them.</summary>
    public void CancelInvoke(string? methodName = null)
    {
        if (_invokes is null) return;
        for (var i = _invokes.Count - 1; i >= 0; i--)
        {
            if (methodName is not null && _invokes[i].name != methodName) continue;
            StopRoutine(_invokes[i].handle);
            _invokes.RemoveAt(i);
        }
    }

    public bool IsInvoking(string? methodName = null) =>
        _invokes is not null && _invokes.Any(x => x.handle.IsRunning && (methodName is null || x.name == methodName));

    private void Track(string name, RoutineHandle handle)
    {
        _invokes ??= new();
        _invokes.RemoveAll(x => !x.handle.IsRunning);
        if (handle.IsRunning) _invokes.Add((name, handle));
    }

    private IEnumerator InvokeLater(string methodName, float delay, float repeat)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        while (true)
        {
            bool found;
            try { found = MethodCalls.Call(this, methodName, null); }
            catch (Exception e)
            {
                // One failing call is logged; a repeating timer keeps its beat.
                Log.Error($"{GetType().Name}.{methodName} failed on '{sceneObject.name}': {e.Message}\n{e.StackTrace}");
                found = true;
            }
            if (!found)
            {
                Log.Warning($"{GetType().Name} on '{sceneObject.name}' has no operation '{methodName}' to call.");
                yield break;
            }
            if (repeat < 0) yield break;
            yield return new WaitSeconds(repeat);
        }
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
