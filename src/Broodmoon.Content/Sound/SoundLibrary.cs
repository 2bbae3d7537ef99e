using Broodmoon.Content.Sound.Music;
using Broodmoon.Content.Sound.Synth;
using Broodmoon.Engine;

namespace Broodmoon.Content.Sound;

/// <summary>
/// Registers the game's synthesised sound clips under their names. Registering costs the caller
/// nothing: a clip's length is known from its recipe, and its samples are made once per process
/// (shared by every game loop) on a background thread, or by the first one to play it if that
/// comes sooner. A music track starts rendering when its clip is first loaded.
/// </summary>
public static class SoundLibrary
{
    /// <summary>Sample rate of the sound effects.</summary>
    public const int EffectsRate = SfxCanvas.Rate;

    /// <summary>Sample rate of the music.</summary>
    public const int MusicRate = MusicCanvas.Rate;

    // Kept as 16-bit steps: half the memory of floats, and a step is far below anything heard.
    private static readonly Dictionary<string, Lazy<short[]>> EffectCache =
        SfxRecipes.Names.ToDictionary(n => n, n => new Lazy<short[]>(() => Render16(n), LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);

    public static void Register(Resources resources)
    {
        // Effects are short but many, and a battle asks for a dozen in its first second: make
        // them on a background thread from the start, so no frame waits for one.
        StartEffectsInBackground();
        foreach (var name in SoundNames.All)
        {
            var n = name;
            resources.Register(n, () => MakeClip(n)!);
        }
        foreach (var screen in SoundNames.TitleTrackScreens)
            resources.Register(screen, () => resources.Load<AudioClip>(SoundNames.TitleTrack)!);
    }

    /// <summary>A clip for the name, its samples still to be made; null for a name that is no sound.</summary>
    public static AudioClip? MakeClip(string name)
    {
        if (SfxRecipes.Find(name) is { } recipe)
        {
            var cached = EffectCache[name];
            return new AudioClip(name, EffectsRate, 1, recipe.SampleCount, () => cached.Value, () => cached.IsValueCreated);
        }
        if (SoundNames.SharedTracks.TryGetValue(name, out var shared))
        {
            // A scene that plays another's track: the same samples under the scene's own name.
            MusicTracks.RenderAhead(shared);
            return new AudioClip(name, MusicRate, 1, MusicTracks.SampleCount(shared), () => MusicTracks.Steps(shared), () => MusicTracks.IsReady(shared));
        }
        if (MusicTracks.Contains(name))
        {
            // Loading a track means it may play soon: have it made before it does.
            MusicTracks.RenderAhead(name);
            return new AudioClip(name, MusicRate, 1, MusicTracks.SampleCount(name), () => MusicTracks.Steps(name), () => MusicTracks.IsReady(name));
        }
        return null;
    }

    private static int _effectsStarted;

    /// <summary>True while the effects or a music track a scene loaded are still being made on a worker thread.</summary>
    public static bool MakingInBackground
    {
        get
        {
            if (MusicTracks.RenderingAhead) return true;
            if (Volatile.Read(ref _effectsStarted) == 0) return false;
            foreach (var lazy in EffectCache.Values)
                if (!lazy.IsValueCreated) return true;
            return false;
        }
    }

    private static void StartEffectsInBackground()
    {
        if (Interlocked.Exchange(ref _effectsStarted, 1) != 0) return;
        new Thread(() =>
        {
            foreach (var lazy in EffectCache.Values) _ = lazy.Value;
        })
        {
            IsBackground = true,
            Name = "Sound effects",
            Priority = ThreadPriority.BelowNormal,
        }.Start();
    }

    /// <summary>True for a music track that loops (its end runs on into its start).</summary>
    public static bool IsLoop(string name) => MusicTracks.Loops(SoundNames.SharedTracks.GetValueOrDefault(name, name));

    /// <summary>
    /// A clip's samples made afresh as the clips keep them, 16-bit steps, bypassing the cache
    /// (for checks that it is deterministic). The dither under the steps is drawn from the name.
    /// </summary>
    public static short[] Render16(string name)
    {
        if (SoundNames.SharedTracks.TryGetValue(name, out var shared)) name = shared;
        // Music is made straight into steps, its float working buffers never on the heap.
        if (SfxRecipes.Find(name) is null && MusicTracks.Contains(name)) return MusicTracks.Render16(name);
        return AudioClip.ToPcm16(Render(name), DitherSeed(name));
    }

    /// <summary>The seed of the dither under a clip's steps: its name's, so a clip is the same on every run.</summary>
    internal static uint DitherSeed(string name) => (uint)SoundRng.StableHash(name);

    /// <summary>Makes a clip's samples afresh as floats, as the synthesiser makes them, bypassing the cache.</summary>
    public static float[] Render(string name)
    {
        if (SoundNames.SharedTracks.TryGetValue(name, out var shared)) name = shared;
        if (SfxRecipes.Find(name) is { } recipe) return recipe.Render();
        if (MusicTracks.Contains(name)) return MusicTracks.Render(name);
        throw new ArgumentException($"There is no sound called '{name}'.", nameof(name));
    }
}
