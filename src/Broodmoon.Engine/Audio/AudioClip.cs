namespace Broodmoon.Engine;

/// <summary>
/// Sound as PCM: interleaved samples in [-1, 1], kept either as floats or as 16-bit steps (half
/// the memory: minutes of music are the biggest thing the game holds besides its pictures). The
/// length is known up front; the samples of a synthesised clip are made the first time they are
/// needed, by whichever thread asks first (the others wait for the same result).
/// </summary>
public sealed class AudioClip
{
    /// <summary>One 16-bit step as a float sample: full scale is 32767 steps either way.</summary>
    public const float Pcm16Step = 1f / 32767f;

    // Written once under the gate, read without it (Volatile: a reader that sees the array sees it whole).
    private float[]? _samples;
    private short[]? _pcm16;
    private Func<float[]>? _synth;
    private Func<short[]>? _synth16;
    private readonly Func<bool>? _ready;
    private readonly object _gate = new();
    private int _preparing;

    public string name { get; }
    public int frequency { get; }
    public int channels { get; }
    public int samplesPerChannel { get; }
    public float length => (float)samplesPerChannel / frequency;

    /// <summary>True when the clip keeps its sound as 16-bit steps (<see cref="Pcm16"/>), not floats.</summary>
    public bool Is16Bit { get; }

    public AudioClip(string name, int frequency, int channels, float[] samples)
    {
        this.name = name;
        this.frequency = Math.Max(1, frequency);
        this.channels = Math.Clamp(channels, 1, 2);
        _samples = samples;
        samplesPerChannel = samples.Length / this.channels;
    }

    /// <summary>A clip of 16-bit steps (<see cref="ToPcm16"/> makes them from floats).</summary>
    public AudioClip(string name, int frequency, int channels, short[] pcm16)
    {
        this.name = name;
        this.frequency = Math.Max(1, frequency);
        this.channels = Math.Clamp(channels, 1, 2);
        _pcm16 = pcm16;
        Is16Bit = true;
        samplesPerChannel = pcm16.Length / this.channels;
    }

    /// <param name="ready">
    /// Answers, without waiting, whether <paramref name="synth"/> would return at once (its
    /// maker already made the samples elsewhere); none means it never would.
    /// </param>
    public AudioClip(string name, int frequency, int channels, int samplesPerChannel, Func<float[]> synth, Func<bool>? ready = null)
    {
        this.name = name;
        this.frequency = Math.Max(1, frequency);
        this.channels = Math.Clamp(channels, 1, 2);
        this.samplesPerChannel = samplesPerChannel;
        _synth = synth;
        _ready = ready;
    }

    /// <summary>A synthesised clip kept as 16-bit steps.</summary>
    public AudioClip(string name, int frequency, int channels, int samplesPerChannel, Func<short[]> synth16, Func<bool>? ready = null)
    {
        this.name = name;
        this.frequency = Math.Max(1, frequency);
        this.channels = Math.Clamp(channels, 1, 2);
        this.samplesPerChannel = samplesPerChannel;
        _synth16 = synth16;
        _ready = ready;
        Is16Bit = true;
    }

    public bool IsSynthesised => Volatile.Read(ref _samples) is not null || Volatile.Read(ref _pcm16) is not null;

    /// <summary>
    /// The samples as floats. A 16-bit clip hands out a fresh copy on every call (for checks and
    /// tools; the mix reads its steps directly), a float clip its own array.
    /// </summary>
    public float[] samples
    {
        get
        {
            if (!Is16Bit) return Floats();
            var steps = Pcm16;
            var copy = new float[steps.Length];
            for (var i = 0; i < steps.Length; i++) copy[i] = steps[i] * Pcm16Step;
            return copy;
        }
    }

    /// <summary>The 16-bit steps of a 16-bit clip, made if need be; empty for a float clip.</summary>
    public short[] Pcm16
    {
        get
        {
            if (!Is16Bit) return Array.Empty<short>();
            return Made(ref _pcm16, ref _synth16);
        }
    }

    private float[] Floats() => Made(ref _samples, ref _synth);

    /// <summary>
    /// The samples kept in <paramref name="kept"/>, made by <paramref name="maker"/> the first time
    /// (cut or padded to the clip's length; the maker is let go once it has made them).
    /// </summary>
    private T[] Made<T>(ref T[]? kept, ref Func<T[]>? maker)
    {
        if (Volatile.Read(ref kept) is { } done) return done;
        lock (_gate)
        {
            if (kept is null)
            {
                var s = maker!();
                if (s.Length != samplesPerChannel * channels) Array.Resize(ref s, samplesPerChannel * channels);
                maker = null;
                Volatile.Write(ref kept, s);
            }
            return kept;
        }
    }

    /// <summary>Makes the samples now if they are not made yet (on the calling thread), without copying anything.</summary>
    public void Synthesise()
    {
        if (Is16Bit) _ = Pcm16;
        else _ = Floats();
    }

    /// <summary>
    /// What the mix reads, when it can be had without waiting: the floats of a float clip or the
    /// steps of a 16-bit one (the other stays null).
    /// </summary>
    internal bool TryGetData(bool wait, out float[]? floats, out short[]? steps)
    {
        floats = null;
        steps = null;
        var made = IsSynthesised || _ready?.Invoke() == true;
        if (!made && !wait) return false;
        if (Is16Bit) steps = Pcm16;
        else floats = Floats();
        return true;
    }

    /// <summary>Starts making the samples on a worker thread, so that a mix soon after need not wait for them.</summary>
    public void Prepare()
    {
        if (IsSynthesised || Interlocked.Exchange(ref _preparing, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static clip => clip.Synthesise(), this, preferLocal: false);
    }

    /// <summary>
    /// Float samples as 16-bit steps, rounded after a rectangular dither of half a step either
    /// way: the quiet tails of reverbs and fades turn into a faint even hiss rather than a
    /// stepped buzz, and no step lies a whole step from its float. The dither is drawn from
    /// <paramref name="seed"/>, so the same floats always make the same steps.
    /// </summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples, uint seed)
    {
        var steps = new short[samples.Length];
        var x = seed == 0 ? 0x9E3779B9u : seed;
        for (var i = 0; i < samples.Length; i++)
        {
            // xorshift32: cheap, and the same on every machine.
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            var dither = (x >> 8) * (1f / (1 << 24)) - 0.5f;
            var s = samples[i];
            if (!float.IsFinite(s)) s = 0f;
            var v = Math.Clamp(s, -1f, 1f) * 32767f + dither;
            steps[i] = (short)Math.Clamp((int)MathF.Round(v), -32767, 32767);
        }
        return steps;
    }

    public override string ToString() => name;
}
