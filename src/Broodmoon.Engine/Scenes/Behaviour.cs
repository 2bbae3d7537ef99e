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

    /// <summary>Calls a public or private operation of this behaviour by name after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delay) => StartRoutine(InvokeLater(methodName, delay));

    private IEnumerator InvokeLater(string methodName, float delay)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        MethodCalls.Call(this, methodName, null);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Awakened = false;
        Started = false;
        StartQueued = false;
        Routines = null;
    }
}
