using Broodmoon.Content.Sound;

namespace Broodmoon.Content.Tests.Sound;

/// <summary>The samples of every clip, made once for all the sound tests (music renders in parallel).</summary>
internal static class ClipChecks
{
    private static readonly Lazy<IReadOnlyDictionary<string, float[]>> Rendered = new(() =>
    {
        var result = new System.Collections.Concurrent.ConcurrentDictionary<string, float[]>(StringComparer.Ordinal);
        Parallel.ForEach(SoundNames.All, name => result[name] = SoundLibrary.MakeClip(name)!.samples);
        return result;
    });

    public static float[] Samples(string name) => Rendered.Value[name];

    /// <summary>The 16-bit steps the clip keeps (the same made samples as <see cref="Samples"/>).</summary>
    public static short[] Steps(string name)
    {
        _ = Rendered.Value;
        return SoundLibrary.MakeClip(name)!.Pcm16;
    }

    public static int Rate(string name) => SoundLibrary.MakeClip(name)!.frequency;

    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundNames.Effects) data.Add(n);
        return data;
    }

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundNames.All) data.Add(n);
        return data;
    }
}
