namespace Broodmoon.Engine;

/// <summary>The mixer groups of the game: music and the rest, each with its own gain and bus.</summary>
public static class AudioGroups
{
    public const string Music = "Music";
    public const string Effects = "Effects";
}

/// <summary>One playing clip of a source.</summary>
public sealed class AudioVoice
{
    public AudioSource Source { get; private set; }
    public AudioClip Clip { get; private set; }
    public float VolumeScale { get; private set; }
    public bool IsMain { get; private set; }
    public double Position;
    public bool Finished;
    public bool Paused;

    /// <summary>Stopped from outside: the mix brings it down to silence, then it is finished.</summary>
    public bool Releasing { get; private set; }

    /// <summary>Output frames of silence before the clip begins (a crowd of the same sound does not start in lockstep).</summary>
    internal int DelayFrames;

    /// <summary>The gains the mix left the voice at: the next buffer glides on from them.</summary>
    internal float LastLeft;
    internal float LastRight;

    /// <summary>True until the voice has been mixed once: its first gain glide is a short fade-in.</summary>
    internal bool Fresh = true;

    /// <summary>Which frame of the loop started it.</summary>
    internal int StartFrame;

    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool isMain)
    {
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        IsMain = isMain;
    }

    /// <summary>A finished voice set up as a new one for another sound (voices are kept: a fight starts dozens a second).</summary>
    internal void Reuse(AudioSource source, AudioClip clip, float volumeScale, bool isMain)
    {
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        IsMain = isMain;
        Position = 0;
        Finished = false;
        Paused = false;
        Releasing = false;
        DelayFrames = 0;
        LastLeft = LastRight = 0f;
        Fresh = true;
        StartFrame = 0;
    }

    /// <summary>
    /// A voice put away names the silent stand-in instead of its last sound: a kept voice that
    /// still held its source would hold the source's object, and through it the whole scene the
    /// sound was played in, long after that scene was left.
    /// </summary>
    internal void Forget(AudioSource silent)
    {
        Source = silent;
        Clip = silent.clip!;
    }

    /// <summary>Lets the voice die away (at once when nothing mixes it).</summary>
    public void Release() => Releasing = true;

    /// <summary>Left and right gains from the source's volume and pan (a balance law: centre is full on both sides).</summary>
    public (float left, float right) Gains(float groupGain, float master)
    {
        var s = Source;
        if (s.mute) return (0, 0);
        var v = Math.Clamp(s.volume, 0f, 1f) * VolumeScale * groupGain * master;
        if (!float.IsFinite(v)) v = 0f;
        var p = Math.Clamp(s.panStereo, -1f, 1f);
        if (!float.IsFinite(p)) p = 0f;
        return (v * (p > 0 ? 1 - p : 1), v * (p < 0 ? 1 + p : 1));
    }
}

/// <summary>
/// The voices of all sources and their mix. Headless, voices advance on real frame time; a host
/// with a sound device mixes instead (<see cref="Mix"/>), which advances them.
///
/// The mix: every voice is resampled (cubic) to the output rate, its gains glide from one
/// buffer to the next so fades and pans never step, a stopped voice dies away over a few
/// milliseconds instead of being cut, and a new one fades in over one. Music and effects are
/// summed on their own buses; the effects bus has a limiter of its own, so a big fight turns
/// itself down without pushing the music under, and a last limiter on the sum keeps every
/// sample below full scale. Mixing allocates nothing.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The rate the mix is made at when no host says otherwise (and the desktop's stream rate).</summary>
    public const int DefaultOutputRate = 44100;

    /// <summary>The loudest the mix may come out: a decibel under full scale.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>The loudest the effects may get before the music is added.</summary>
    public const float EffectsCeiling = 0.8f;

    /// <summary>Frames mixed at a time; a longer buffer is mixed in pieces of this size.</summary>
    private const int ChunkFrames = 1024;

    /// <summary>Glide of a gain change and the fade of a stopped voice (about 6 ms).</summary>
    private const int GlideFrames = 256;

    /// <summary>Fade-in of a new voice: one millisecond, short enough to keep a strike's edge.</summary>
    private const int StartGlideFrames = 44;

    /// <summary>The same clip started again within one frame comes in this much later (about 11 ms), once per copy.</summary>
    private const int CrowdSpreadFrames = 480;

    private readonly GameLoop _loop;

    /// <summary>What a voice names while it is put away (it never plays it).</summary>
    private readonly AudioSource _silent;

    private readonly List<AudioVoice> _voices = new(128);
    private readonly List<AudioVoice> _spare = new(128);
    private readonly List<AudioVoice> _turnedAway = new();
    private readonly Dictionary<string, float> _groupGain = new(StringComparer.Ordinal);
    private readonly float[] _musicBus = new float[ChunkFrames * 2];
    private readonly float[] _effectsBus = new float[ChunkFrames * 2];
    private readonly float[] _recordBuffer = new float[ChunkFrames * 2];
    private readonly PeakLimiter _effectsLimiter = new(EffectsCeiling, 0.25f);
    private readonly PeakLimiter _masterLimiter = new(Ceiling, 0.2f);
    private double _recordCarry;

    /// <summary>Most voices at once; the oldest one-shot gives way to a new one.</summary>
    public int MaxVoices { get; set; } = 48;

    /// <summary>Most voices of one clip at once: fifty deaths together sound like a crowd, not one sound fifty times over.</summary>
    public int MaxVoicesPerClip { get; set; } = 6;

    public float masterVolume { get; set; } = 1f;

    /// <summary>Set by a host that pulls the mix; the frame then leaves the voices to it.</summary>
    public bool HostMixes { get; set; }

    /// <summary>
    /// Whether a mix waits for a clip whose samples are still being made (true: exact, for
    /// recordings and checks) or lets that voice wait silently at its start (false: a live
    /// device must be fed in time).
    /// </summary>
    public bool WaitForClips { get; set; } = true;

    /// <summary>Where the mix also goes, when a run is recorded.</summary>
    public WavRecorder? Recorder { get; set; }

    /// <summary>The lowest gains the effects limiter and the last limiter applied since they were last asked (1: nothing was limited).</summary>
    public (float effects, float master) TakeLimiterGains() => (_effectsLimiter.TakeLowestGain(), _masterLimiter.TakeLowestGain());

    /// <summary>Frames the mix is late by (the limiters' look-ahead).</summary>
    public static int LatencyFrames(int rate) => 2 * PeakLimiter.LatencyFrames(rate);

    internal AudioSystem(GameLoop loop)
    {
        _loop = loop;
        // As many voices as may sound at once, made now: a fight's loudest moment then makes none.
        // They name a source and a clip of their own until used (they never play them).
        _silent = new AudioSource { clip = new AudioClip("", 1, 1, Array.Empty<float>()) };
        for (var i = 0; i < 128; i++) _spare.Add(new AudioVoice(_silent, _silent.clip, 0f, false) { Finished = true });
    }

    public IReadOnlyList<AudioVoice> Voices => _voices;

    public void SetGroupGain(string group, float gain) => _groupGain[group] = Math.Clamp(gain, 0f, 1f);
    public float GroupGain(string group) => _groupGain.GetValueOrDefault(group, 1f);

    /// <summary>
    /// Whether a start of the clip now would be turned away: as many copies as a clip may have
    /// already sound, all started this frame. A player can then be spared making a source at all.
    /// </summary>
    public bool WouldTurnAway(AudioClip clip)
    {
        var same = 0;
        AudioVoice? oldest = null;
        foreach (var v in _voices)
        {
            if (v.Finished || v.Releasing || v.Clip != clip) continue;
            same++;
            oldest ??= v;
        }
        return same >= MaxVoicesPerClip && oldest is not null && oldest.StartFrame == _loop.Time.frameCount;
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool isMain)
    {
        RemoveFinished();
        var frame = _loop.Time.frameCount;
        var sameClip = 0;
        var startedNow = 0;
        AudioVoice? oldestSame = null;
        var live = 0;
        foreach (var v in _voices)
        {
            if (v.Releasing) continue;
            live++;
            if (v.Clip != clip) continue;
            sameClip++;
            oldestSame ??= v;
            if (v.StartFrame == frame) startedNow++;
        }
        if (sameClip >= MaxVoicesPerClip && oldestSame is not null)
        {
            // A crowd in one frame is heard through the copies already spread over it; an older
            // copy gives way to a new one.
            if (oldestSame.StartFrame == frame)
            {
                var away = NewVoice(source, clip, volumeScale, isMain);
                away.StartFrame = frame;
                away.Finished = true;
                // Never mixed: it goes back with the finished ones.
                _turnedAway.Add(away);
                return away;
            }
            oldestSame.Release();
            live--;
        }
        if (live >= MaxVoices)
        {
            AudioVoice? oldest = null;
            foreach (var v in _voices)
            {
                if (v.Releasing) continue;
                if (!v.IsMain || v.Source.outputGroup != AudioGroups.Music) { oldest = v; break; }
                oldest ??= v;
            }
            oldest?.Release();
        }
        clip.Prepare();
        var voice = NewVoice(source, clip, volumeScale, isMain);
        voice.StartFrame = frame;
        voice.DelayFrames = startedNow * CrowdSpreadFrames;
        _voices.Add(voice);
        return voice;
    }

    private AudioVoice NewVoice(AudioSource source, AudioClip clip, float volumeScale, bool isMain)
    {
        if (_spare.Count == 0) return new AudioVoice(source, clip, volumeScale, isMain);
        var v = _spare[^1];
        _spare.RemoveAt(_spare.Count - 1);
        v.Reuse(source, clip, volumeScale, isMain);
        return v;
    }

    // A finished voice is forgotten by its source (whose sound it no longer is) and kept for the next one.
    private void Keep(AudioVoice v)
    {
        if (v.Source.MainVoice == v) v.Source.MainVoice = null;
        v.Forget(_silent);
        _spare.Add(v);
    }

    internal void StopAll(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source) v.Release();
    }

    private void RemoveFinished()
    {
        var keep = 0;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Finished)
            {
                Keep(v);
                continue;
            }
            _voices[keep++] = v;
        }
        if (keep < _voices.Count) _voices.RemoveRange(keep, _voices.Count - keep);
        if (_turnedAway.Count == 0) return;
        foreach (var v in _turnedAway) Keep(v);
        _turnedAway.Clear();
    }

    internal void Advance(float realSeconds)
    {
        if (HostMixes)
        {
            RemoveFinished();
            return;
        }
        if (Recorder is not null)
        {
            // Nothing else mixes: the recording pulls the frame's share of the mix itself.
            _recordCarry += realSeconds * DefaultOutputRate;
            var frames = (int)_recordCarry;
            _recordCarry -= frames;
            while (frames > 0)
            {
                var n = Math.Min(ChunkFrames, frames);
                Mix(_recordBuffer.AsSpan(0, n * 2), DefaultOutputRate);
                frames -= n;
            }
            return;
        }
        foreach (var v in _voices)
        {
            if (v.Finished) continue;
            if (v.Releasing) { End(v); continue; }
            if (v.Paused) continue;
            if (v.DelayFrames > 0)
            {
                var wait = realSeconds * DefaultOutputRate;
                if (wait < v.DelayFrames) { v.DelayFrames -= (int)wait; continue; }
                v.DelayFrames = 0;
            }
            v.Position += realSeconds * v.Clip.frequency * Math.Max(0.01f, v.Source.pitch);
            EndOrLoop(v);
        }
        RemoveFinished();
    }

    private void EndOrLoop(AudioVoice v)
    {
        var len = v.Clip.samplesPerChannel;
        if (v.Position < len) return;
        if (v.IsMain && v.Source.loop && len > 0) v.Position %= len;
        else End(v);
    }

    /// <summary>A voice that is over; a source that asked for it goes with its sound (unless it was stopped by hand).</summary>
    private void End(AudioVoice v)
    {
        v.Finished = true;
        var s = v.Source;
        if (v.IsMain && s.destroyWhenDone && s.MainVoice == v && !s.IsDestroyed) s.Done();
    }

    /// <summary>Mixes the next frames into an interleaved stereo buffer at the output rate, advancing every voice.</summary>
    public void Mix(Span<float> stereo, int outputRate)
    {
        outputRate = Math.Max(1, outputRate);
        var frames = stereo.Length / 2;
        for (var done = 0; done < frames;)
        {
            var n = Math.Min(ChunkFrames, frames - done);
            MixChunk(stereo.Slice(done * 2, n * 2), n, outputRate);
            done += n;
        }
        Recorder?.Write(stereo[..(frames * 2)]);
        RemoveFinished();
    }

    private void MixChunk(Span<float> output, int frames, int rate)
    {
        var music = _musicBus.AsSpan(0, frames * 2);
        var effects = _effectsBus.AsSpan(0, frames * 2);
        music.Clear();
        effects.Clear();
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Finished) continue;
            MixVoice(v, v.Source.outputGroup == AudioGroups.Music ? music : effects, frames, rate);
        }
        _effectsLimiter.Process(effects, rate);
        for (var i = 0; i < output.Length; i++) output[i] = music[i] + effects[i];
        _masterLimiter.Process(output, rate);
    }

    private void MixVoice(AudioVoice v, Span<float> bus, int frames, int rate)
    {
        var s = v.Source;
        var silent = v.Releasing || s.IsDestroyed || v.Paused;
        var (targetLeft, targetRight) = silent ? (0f, 0f) : v.Gains(GroupGain(s.outputGroup), masterVolume);
        var startLeft = v.Fresh ? 0f : v.LastLeft;
        var startRight = v.Fresh ? 0f : v.LastRight;
        var quiet = startLeft == 0f && startRight == 0f && targetLeft == 0f && targetRight == 0f;
        if (quiet && (v.Releasing || s.IsDestroyed))
        {
            End(v);
            return;
        }
        if (quiet && v.Paused) return;

        var first = 0;
        if (v.DelayFrames > 0)
        {
            first = Math.Min(v.DelayFrames, frames);
            v.DelayFrames -= first;
            if (first == frames) return;
        }

        var clip = v.Clip;
        var step = (double)clip.frequency / rate * Math.Max(0.01f, s.pitch);
        var len = clip.samplesPerChannel;
        var looping = v.IsMain && s.loop && len > 0;
        if (quiet)
        {
            // Playing at no volume (a muted source, music waiting for its fade-in): only time passes.
            v.Position += step * (frames - first);
            if (v.Position >= len)
            {
                if (looping) v.Position %= len;
                else End(v);
            }
            v.Fresh = false;
            v.LastLeft = v.LastRight = 0f;
            return;
        }

        // Live, a clip still being made waits at its start rather than stalling the device.
        if (!clip.TryGetData(WaitForClips, out var floats, out var steps)) return;
        var ended = floats is not null
            ? MixSamples(v, new FloatSamples(floats), floats.Length, bus, first, frames, step, len, looping, targetLeft, targetRight, startLeft, startRight)
            : MixSamples(v, new Pcm16Samples(steps!), steps!.Length, bus, first, frames, step, len, looping, targetLeft, targetRight, startLeft, startRight);
        if (ended is null) return;
        v.Fresh = false;
        if (ended.Value) End(v);
        else if (v.Releasing && v.LastLeft == 0f && v.LastRight == 0f) End(v);
    }

    /// <summary>
    /// Adds the voice's stretch of this chunk into the bus, gliding its gains; the samples are
    /// read through <typeparamref name="TSamples"/> so floats and 16-bit steps share one loop
    /// (a struct each: the loop is compiled once per kind, with no call per sample). Null when the
    /// clip has no samples at all (the voice is over); otherwise whether the clip ran out.
    /// </summary>
    private bool? MixSamples<TSamples>(AudioVoice v, TSamples data, int dataLength, Span<float> bus, int first, int frames, double step, int len,
        bool looping, float targetLeft, float targetRight, float startLeft, float startRight)
        where TSamples : struct, ISamples
    {
        var clip = v.Clip;
        if (dataLength < len * clip.channels) len = dataLength / clip.channels;
        if (len <= 0)
        {
            End(v);
            return null;
        }

        var glide = Math.Min(frames - first, v.Fresh ? StartGlideFrames : GlideFrames);
        var stepLeft = glide > 0 ? (targetLeft - startLeft) / glide : 0f;
        var stepRight = glide > 0 ? (targetRight - startRight) / glide : 0f;
        var gl = startLeft;
        var gr = startRight;
        var stereo = clip.channels == 2;
        var pos = v.Position;
        var ended = false;
        for (var i = first; i < frames; i++)
        {
            if (pos >= len)
            {
                if (looping) pos -= len * Math.Floor(pos / len);
                else { ended = true; break; }
            }
            var k = i - first;
            if (k < glide - 1) { gl += stepLeft; gr += stepRight; }
            else { gl = targetLeft; gr = targetRight; }

            var idx = (int)pos;
            var frac = (float)(pos - idx);
            float l, r;
            if (stereo)
            {
                l = Cubic(data, 2, 0, idx, frac, len, looping);
                r = Cubic(data, 2, 1, idx, frac, len, looping);
            }
            else
            {
                l = r = Cubic(data, 1, 0, idx, frac, len, looping);
            }
            bus[2 * i] += l * gl;
            bus[2 * i + 1] += r * gr;
            pos += step;
        }
        v.Position = pos;
        v.LastLeft = ended ? 0f : gl;
        v.LastRight = ended ? 0f : gr;
        return ended;
    }

    /// <summary>How the mix reads a clip's samples: by index, as floats in [-1, 1].</summary>
    private interface ISamples
    {
        float this[int index] { get; }
    }

    private readonly struct FloatSamples(float[] data) : ISamples
    {
        public float this[int index] => data[index];
    }

    private readonly struct Pcm16Samples(short[] data) : ISamples
    {
        public float this[int index] => data[index] * AudioClip.Pcm16Step;
    }

    /// <summary>A sample between two others, by a cubic (Catmull-Rom) through the four around it.</summary>
    private static float Cubic<TSamples>(TSamples data, int channels, int channel, int idx, float frac, int len, bool looping)
        where TSamples : struct, ISamples
    {
        float a, b, c, d;
        if (idx >= 1 && idx + 2 < len)
        {
            var at = idx * channels + channel;
            a = data[at - channels];
            b = data[at];
            c = data[at + channels];
            d = data[at + 2 * channels];
        }
        else
        {
            a = At(data, channels, channel, idx - 1, len, looping);
            b = At(data, channels, channel, idx, len, looping);
            c = At(data, channels, channel, idx + 1, len, looping);
            d = At(data, channels, channel, idx + 2, len, looping);
        }
        if (frac == 0f) return b;
        return b + 0.5f * frac * (c - a + frac * (2f * a - 5f * b + 4f * c - d + frac * (3f * (b - c) + d - a)));
    }

    /// <summary>A sample by index; around a loop's seam it wraps, past a one-shot's edges it is silence.</summary>
    private static float At<TSamples>(TSamples data, int channels, int channel, int idx, int len, bool looping)
        where TSamples : struct, ISamples
    {
        if (idx < 0 || idx >= len)
        {
            if (!looping) return 0f;
            idx = ((idx % len) + len) % len;
        }
        return data[idx * channels + channel];
    }
}
