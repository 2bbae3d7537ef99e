namespace Broodmoon.Engine;

/// <summary>
/// Sound as PCM: interleaved float samples in [-1, 1]. The length is known up front; the
/// samples of a synthesised clip are made the first time they are needed.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private Func<float[]>? _synth;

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

    public AudioClip(string name, int frequency, int channels, int samplesPerChannel, Func<float[]> synth)
    {
        this.name = name;
        this.frequency = Math.Max(1, frequency);
        this.channels = Math.Clamp(channels, 1, 2);
        this.samplesPerChannel = samplesPerChannel;
        _synth = synth;
    }

    public bool IsSynthesised => _samples is not null;

    public float[] samples
    {
        get
        {
            if (_samples is null)
            {
                var s = _synth!();
                if (s.Length != samplesPerChannel * channels) Array.Resize(ref s, samplesPerChannel * channels);
                _samples = s;
                _synth = null;
            }
            return _samples;
        }
    }

    public override string ToString() => name;
}
