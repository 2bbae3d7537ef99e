namespace Broodmoon.Engine;

/// <summary>One playing clip of a source.</summary>
public sealed class AudioVoice
{
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public float VolumeScale { get; }
    public bool IsMain { get; }
    public double Position;
    public bool Finished;
    public bool Paused;

    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool isMain)
    {
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        IsMain = isMain;
    }

    /// <summary>Left and right gains from the source's volume and pan (a balance law: centre is full on both sides).</summary>
    public (float left, float right) Gains(float groupGain, float master)
    {
        var s = Source;
        if (s.mute) return (0, 0);
        var v = Math.Clamp(s.volume, 0f, 1f) * VolumeScale * groupGain * master;
        var p = Math.Clamp(s.panStereo, -1f, 1f);
        return (v * (p > 0 ? 1 - p : 1), v * (p < 0 ? 1 + p : 1));
    }
}

/// <summary>
/// The voices of all sources and their mix. Headless, voices advance on real frame time;
/// a host with a sound device mixes instead (<see cref="Mix"/>), which advances them.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameLoop _loop;
    private readonly List<AudioVoice> _voices = new();
    private readonly Dictionary<string, float> _groupGain = new(StringComparer.Ordinal);

    /// <summary>Most voices at once; the oldest one-shot gives way to a new one.</summary>
    public int MaxVoices { get; set; } = 48;

    public float masterVolume { get; set; } = 1f;

    /// <summary>Set by a host that pulls the mix; the frame then leaves the voices to it.</summary>
    public bool HostMixes { get; set; }

    internal AudioSystem(GameLoop loop) => _loop = loop;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    public void SetGroupGain(string group, float gain) => _groupGain[group] = Math.Clamp(gain, 0f, 1f);
    public float GroupGain(string group) => _groupGain.GetValueOrDefault(group, 1f);

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool isMain)
    {
        _voices.RemoveAll(v => v.Finished);
        if (_voices.Count >= MaxVoices)
        {
            var oldest = _voices.FirstOrDefault(v => !v.IsMain) ?? _voices[0];
            oldest.Finished = true;
            _voices.Remove(oldest);
        }
        var voice = new AudioVoice(source, clip, volumeScale, isMain);
        _voices.Add(voice);
        return voice;
    }

    internal void StopAll(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source) v.Finished = true;
    }

    internal void Advance(float realSeconds)
    {
        if (HostMixes) { _voices.RemoveAll(v => v.Finished); return; }
        foreach (var v in _voices)
        {
            if (v.Finished || v.Paused) continue;
            v.Position += realSeconds * v.Clip.frequency * Math.Max(0.01f, v.Source.pitch);
            EndOrLoop(v);
        }
        _voices.RemoveAll(v => v.Finished);
    }

    private static void EndOrLoop(AudioVoice v)
    {
        var len = v.Clip.samplesPerChannel;
        if (v.Position < len) return;
        if (v.IsMain && v.Source.loop && len > 0) v.Position %= len;
        else v.Finished = true;
    }

    /// <summary>Mixes the next frames into an interleaved stereo buffer at the output rate, advancing every voice.</summary>
    public void Mix(Span<float> stereo, int outputRate)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        foreach (var v in _voices)
        {
            if (v.Finished || v.Paused || v.Source.IsDestroyed) continue;
            var (gl, gr) = v.Gains(GroupGain(v.Source.outputGroup), masterVolume);
            var clip = v.Clip;
            var data = clip.samples;
            var step = (double)clip.frequency / outputRate * Math.Max(0.01f, v.Source.pitch);
            var len = clip.samplesPerChannel;
            var ch = clip.channels;
            for (var i = 0; i < frames; i++)
            {
                if (v.Position >= len)
                {
                    if (v.IsMain && v.Source.loop && len > 0) v.Position %= len;
                    else { v.Finished = true; break; }
                }
                var idx = (int)v.Position;
                var frac = (float)(v.Position - idx);
                var next = idx + 1 < len ? idx + 1 : (v.IsMain && v.Source.loop ? 0 : idx);
                float l, r;
                if (ch == 1)
                {
                    l = r = data[idx] + (data[next] - data[idx]) * frac;
                }
                else
                {
                    l = data[idx * 2] + (data[next * 2] - data[idx * 2]) * frac;
                    r = data[idx * 2 + 1] + (data[next * 2 + 1] - data[idx * 2 + 1]) * frac;
                }
                stereo[i * 2] += l * gl;
                stereo[i * 2 + 1] += r * gr;
                v.Position += step;
            }
        }
        // Soft limit so a big fight saturates gently instead of clipping hard. The knee joins
        // the straight part without a step (a jump there would crackle) and never reaches 1.
        const float knee = 0.8f;
        for (var i = 0; i < stereo.Length; i++)
        {
            var x = stereo[i];
            var a = MathF.Abs(x);
            if (a > knee) stereo[i] = MathF.CopySign(knee + (1f - knee) * MathF.Tanh((a - knee) / (1f - knee)), x);
        }
        _voices.RemoveAll(v => v.Finished);
    }
}
