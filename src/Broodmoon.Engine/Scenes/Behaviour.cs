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

    /// <summary>
    /// True when this kind of behaviour has a contact hook of its own. Units touch hundreds of
    /// others a step; the hooks of kinds that only inherit the empty ones need not be called.
    /// </summary>
    internal readonly bool HearsContacts;

    protected Behaviour() => HearsContacts = ContactKinds.Hears(GetType());

    private static class ContactKinds
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Known = new();

        public static bool Hears(Type type) => Known.GetOrAdd(type, static t =>
            Declares(t, nameof(OnContactEnter)) || Declares(t, nameof(OnContactStay)) || Declares(t, nameof(OnContactExit)));

        private static bool Declares(Type type, string hook)
        {
            const System.Reflection.BindingFlags Own = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
                | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                var m = t.GetMethod(hook, Own, null, new[] { typeof(Contact) }, null);
                if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
            return false;
        }
    }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnContactEnter(Contact contact) { }
    public virtual void OnContactStay(Contact contact) { }
    public virtual void OnContactExit(Contact contact) { }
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
