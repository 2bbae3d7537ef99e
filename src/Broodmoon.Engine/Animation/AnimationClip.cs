namespace Broodmoon.Engine;

/// <summary>A named call at a time of a clip: the operation of a behaviour on the animated object.</summary>
public sealed record AnimationEvent(float time, string functionName, string? stringParameter = null, float floatParameter = 0f, int intParameter = 0);

/// <summary>
/// A frame sequence with timings and events. Timings and events are plain data, known without
/// painting a pixel, so headless runs see the same clip lengths as the window.
/// Optional tracks animate other properties (a tint, an offset) as a function of clip time.
/// </summary>
public sealed class AnimationClip
{
    public string name { get; }
    public Sprite?[] frames { get; }
    public float[] frameDurations { get; }
    public bool loop { get; set; }
    public List<AnimationEvent> events { get; } = new();

    /// <summary>Property tracks: called every advance with the animated object and the clip time.</summary>
    public List<Action<SceneObject, float>> tracks { get; } = new();

    public float length { get; }

    public AnimationClip(string name, Sprite?[] frames, float[] frameDurations, bool loop)
    {
        if (frames.Length != frameDurations.Length) throw new ArgumentException("Every frame needs a duration.");
        this.name = name;
        this.frames = frames;
        this.frameDurations = frameDurations;
        this.loop = loop;
        length = frameDurations.Sum();
    }

    /// <summary>A clip of evenly timed frames.</summary>
    public static AnimationClip Uniform(string name, Sprite?[] frames, float fps, bool loop)
    {
        var d = 1f / Math.Max(fps, 0.001f);
        return new AnimationClip(name, frames, Enumerable.Repeat(d, frames.Length).ToArray(), loop);
    }

    public AnimationClip AddEvent(float time, string functionName, string? s = null, float f = 0, int i = 0)
    {
        events.Add(new AnimationEvent(time, functionName, s, f, i));
        events.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>The index of the frame shown at a clip time.</summary>
    public int FrameAt(float t)
    {
        if (frames.Length == 0) return -1;
        var acc = 0f;
        for (var i = 0; i < frameDurations.Length; i++)
        {
            acc += frameDurations[i];
            if (t < acc) return i;
        }
        return frames.Length - 1;
    }

    /// <summary>The time a frame starts at.</summary>
    public float FrameStart(int frame)
    {
        var acc = 0f;
        for (var i = 0; i < frame && i < frameDurations.Length; i++) acc += frameDurations[i];
        return acc;
    }

    public override string ToString() => name;
}

/// <summary>States by name, as an animator plays them.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);

    public string name { get; }
    public string? defaultState { get; set; }

    public AnimatorController(string name) => this.name = name;

    public IReadOnlyDictionary<string, AnimationClip> states => _states;

    public AnimatorController Add(AnimationClip clip, string? stateName = null)
    {
        var key = stateName ?? clip.name;
        _states[key] = clip;
        defaultState ??= key;
        return this;
    }

    public bool HasState(string stateName) => _states.ContainsKey(stateName);

    public AnimationClip? Get(string stateName) => _states.GetValueOrDefault(stateName);
}
