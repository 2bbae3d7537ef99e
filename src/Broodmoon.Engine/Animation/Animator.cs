namespace Broodmoon.Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Plays the states of a controller on its object: shows the frame of the clip time on the
/// object's sprite renderer and calls the clip's events on the object's behaviours as the
/// time passes them. Playing the state that already plays does not restart it unless a start
/// time is given.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? runtimeAnimatorController;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>Where frames are shown; the object's own sprite renderer when unset.</summary>
    public SpriteRenderer? targetRenderer;

    private string? _state;
    private AnimationClip? _clip;
    private float _time;
    private bool _fresh;
    private int _stateSerial;
    private readonly HashSet<string> _missingWarned = new(StringComparer.Ordinal);

    public string? CurrentStateName => _state;
    public AnimationClip? CurrentClip => _clip;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _time;

    /// <summary>Clip time over clip length (grows past 1 for looping clips, as loops count up).</summary>
    public float normalizedTime => _clip is null || _clip.length <= 0 ? 0 : _time / _clip.length;

    public bool IsInState(string stateName) => _state == stateName;

    public bool HasState(string stateName) => runtimeAnimatorController?.HasState(stateName) ?? false;

    /// <summary>Plays a state; already playing, it goes on unless <paramref name="normalizedStart"/> is given.</summary>
    public void Play(string stateName, float normalizedStart = float.NegativeInfinity)
    {
        var clip = runtimeAnimatorController?.Get(stateName);
        if (clip is null)
        {
            if (_missingWarned.Add(stateName))
                sceneObject.loop.Log.Warning($"Animator on '{sceneObject.name}' has no state '{stateName}'.");
            return;
        }
        if (_state == stateName && float.IsNegativeInfinity(normalizedStart)) return;
        _state = stateName;
        _clip = clip;
        _time = float.IsNegativeInfinity(normalizedStart) ? 0f : Math.Max(0f, normalizedStart) * clip.length;
        _fresh = true;
        _stateSerial++;
        ShowFrame();
    }

    /// <summary>Goes back to the default state at its start.</summary>
    public void Rebind()
    {
        _state = null;
        _clip = null;
        var d = runtimeAnimatorController?.defaultState;
        if (d is not null) Play(d, 0f);
    }

    /// <summary>Advances by the given seconds at the animator's speed (0 just shows the current frame and fires due start events).</summary>
    public void Update(float seconds) => Advance(seconds * speed);

    internal void Advance(float dt)
    {
        if (_clip is null)
        {
            if (runtimeAnimatorController?.defaultState is { } d) Play(d, 0f);
            if (_clip is null) return;
        }
        var clip = _clip;
        var from = _time;
        var to = from + Math.Max(0f, dt);
        var serial = _stateSerial;

        if (clip.events.Count > 0)
        {
            if (!FireEvents(clip, from, to, serial)) return; // an event switched the state
        }
        _fresh = false;

        if (!clip.loop && to > clip.length) to = clip.length;
        _time = to;
        ShowFrame();
    }

    /// <summary>Fires the events in (from, to] (and at the start on a fresh state); false when an event changed the state.</summary>
    private bool FireEvents(AnimationClip clip, float from, float to, int serial)
    {
        if (clip.length <= 0f)
        {
            if (_fresh)
                for (var k = 0; k < clip.events.Count; k++)
                {
                    Fire(clip.events[k]);
                    if (serial != _stateSerial || IsDestroyed) return false;
                }
            _fresh = false;
            return true;
        }

        if (!clip.loop)
        {
            var end = Math.Min(to, clip.length);
            for (var k = 0; k < clip.events.Count; k++)
            {
                var e = clip.events[k];
                var due = (_fresh && e.time <= 0f && from <= 0f) || (e.time > from && e.time <= end);
                if (!due) continue;
                Fire(e);
                if (serial != _stateSerial || IsDestroyed) return false;
            }
            return true;
        }

        // Looping: walk the cycles the advance crosses.
        var cycleStart = MathF.Floor(from / clip.length) * clip.length;
        var guard = 0;
        while (cycleStart <= to && guard++ < 64)
        {
            for (var k = 0; k < clip.events.Count; k++)
            {
                var e = clip.events[k];
                var at = cycleStart + e.time;
                var due = (_fresh && at <= 0f && from <= 0f) || (at > from && at <= to);
                if (!due) continue;
                Fire(e);
                if (serial != _stateSerial || IsDestroyed) return false;
            }
            cycleStart += clip.length;
        }
        return true;
    }

    private void Fire(AnimationEvent e)
    {
        var receivers = 0;
        var comps = sceneObject.components;
        for (var k = 0; k < comps.Count; k++)
        {
            // By index: an event may add a component; it is then asked too, which is harmless.
            if (comps[k] is not Behaviour b || b.IsDestroyed || !b.enabled || b is not IAnimationEventReceiver receiver) continue;
            try
            {
                if (receiver.OnAnimationEvent(e)) receivers++;
            }
            catch (Exception ex)
            {
                receivers++;
                sceneObject.loop.Log.Error($"动画事件“{e.functionName}”在“{sceneObject.name}”上出错：{ex.Message}\n{ex.StackTrace}");
            }
        }
        if (receivers == 0 && _missingWarned.Add("event:" + e.functionName))
            sceneObject.loop.Log.Warning($"动画“{_clip?.name}”的事件“{e.functionName}”在“{sceneObject.name}”上无人接收。");
    }

    private void ShowFrame()
    {
        if (_clip is null || _clip.frames.Length == 0) return;
        var t = _clip.loop && _clip.length > 0 ? _time % _clip.length : _time;
        var i = _clip.FrameAt(t);
        if (i < 0) return;
        var r = targetRenderer ??= sceneObject.GetComponent<SpriteRenderer>();
        if (r is not null && _clip.frames[i] is { } s) r.sprite = s;
        if (_clip.tracks.Count > 0)
            foreach (var track in _clip.tracks) track(sceneObject, t);
    }

    internal override void OnRegister() => gameLoop.Animators.Add(this);
    internal override void OnUnregister() => gameLoop.Animators.Remove(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        targetRenderer = null;
        _missingWarned.Clear();
    }

    /// <summary>
    /// Takes the settings and the playing state of <paramref name="other"/> as a copy made from
    /// it has them (an object put away and taken out again plays as a new copy of its template).
    /// </summary>
    public void CopyFrom(Animator other)
    {
        runtimeAnimatorController = other.runtimeAnimatorController;
        speed = other.speed;
        updateMode = other.updateMode;
        targetRenderer = null;
        _state = other._state;
        _clip = other._clip;
        _time = other._time;
        _fresh = other._fresh;
        _stateSerial = other._stateSerial;
        _missingWarned.Clear();
    }
}
