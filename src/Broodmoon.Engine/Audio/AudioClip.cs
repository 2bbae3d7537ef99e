namespace Broodmoon.Engine;

/// <summary>
/// Sound as PCM: interleaved float samples in [-1, 1]. The length is known up front; the
/// samples of a synthesised clip are made the first time they are needed, by whichever thread
/// asks first (the others wait for the same result).
/// </summary>
public sealed class AudioClip
{
    private volatile float[]? _samples;
    private Func<float[]>? _synth;
    private readonly Func<bool>? _ready;
    private readonly object _gate = new();
    private int _preparing;

    public string name { get; }
    public int frequency { get; }
    public int channels { get; }
    public int samplesPerChannel { get; }
    public float length => (float)samplesPerChannel / frequency;

    public AudioClip(string name, int frequency, int channels, float[] samples)
    {
        this.name = name;
        this.frequency = Math.Max(1, frequency);
        this.channels = Math.Clamp(channels, 1, 2);
        _samples = samples;
        samplesPerChannel = samples.Length / this.channels;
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

    public bool IsSynthesised => _samples is not null;

    public float[] samples
    {
        get
        {
            if (_samples is { } done) return done;
            lock (_gate)
            {
                if (_samples is null)
                {
                    var s = _synth!();
                    if (s.Length != samplesPerChannel * channels) Array.Resize(ref s, samplesPerChannel * channels);
                    _synth = null;
                    _samples = s;
                }
                return _samples;
            }
        }
    }

    /// <summary>The samples when they can be had without waiting for them to be made.</summary>
    public bool TryGetSamples(out float[] result)
    {
        if (_samples is { } done)
        {
            result = done;
            return true;
        }
        if (_ready?.Invoke() == true)
        {
            result = samples;
            return true;
        }
        result = Array.Empty<float>();
        return false;
    }

    /// <summary>Starts making the samples on a worker thread, so that a mix soon after need not wait for them.</summary>
    public void Prepare()
    {
        if (_samples is not null || Interlocked.Exchange(ref _preparing, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static clip => _ = clip.samples, this, preferLocal: false);
    }

    public override string ToString() => name;
}
