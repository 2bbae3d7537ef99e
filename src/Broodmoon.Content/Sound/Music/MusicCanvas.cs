using Broodmoon.Content.Sound.Synth;

namespace Broodmoon.Content.Sound.Music;

/// <summary>
/// A piece being rendered: a dry bus, a reverb send and an echo send, mixed down at the end.
/// Music is made at 22.05 kHz mono: plenty for synthesised instruments, and a quarter of the
/// memory of CD-quality stereo for minutes of sound. The buses live outside the collected heap
/// and go back to the system as soon as the piece is mixed down (<see cref="ScratchSamples"/>).
/// </summary>
internal sealed class MusicCanvas : IDisposable
{
    public const int Rate = 22050;

    public readonly ScratchSamples Dry;
    public readonly ScratchSamples Reverb;
    public readonly ScratchSamples Echo;
    public readonly int Length;
    public SoundRng Rng;

    /// <summary>
    /// Room before the first beat, for notes that a player's drift pulls a little early: in a
    /// loop they sound at the end of the last bar instead of losing their start.
    /// </summary>
    public static readonly int Lead = Samples(0.1);

    /// <summary>A canvas of the given length plus room for the tails of the last notes.</summary>
    public MusicCanvas(int length, float tailSeconds, SoundRng rng)
    {
        Length = length;
        var total = Lead + length + (int)(tailSeconds * Rate);
        Dry = new ScratchSamples(total);
        Reverb = new ScratchSamples(total);
        Echo = new ScratchSamples(total);
        Rng = rng;
    }

    public void Dispose()
    {
        Dry.Dispose();
        Reverb.Dispose();
        Echo.Dispose();
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds a voice's output at a start sample into the buses with the given send levels.</summary>
    public void Write(int start, ReadOnlySpan<float> voice, float gain, float reverb, float echo)
    {
        start += Lead;
        var dry = Dry.Span;
        var wet = Reverb.Span;
        var echoed = Echo.Span;
        for (var i = Math.Max(0, -start); i < voice.Length; i++)
        {
            var at = start + i;
            if (at >= dry.Length) break;
            var v = voice[i] * gain;
            dry[at] += v;
            wet[at] += v * reverb;
            echoed[at] += v * echo;
        }
    }

    /// <summary>
    /// Mixes the buses down to a clip of exactly <see cref="Length"/> samples. With loop set the
    /// track is made circular: the sound that rings past the end is folded back onto the start
    /// and what was pulled ahead of the first beat onto the end, so the last sample runs on into
    /// the first as if the piece had never stopped. Its edges are not faded (a fade there would
    /// be a gap in the music every time round); the mixer fades every sound in as it starts, so
    /// a cold start does not click either. A piece that is not a loop fades out at its end.
    /// </summary>
    public ScratchSamples MixDown(float echoSeconds, float echoFeedback, float reverbSize, bool loop, float peak)
    {
        var total = Dry.Length;
        var dry = Dry.Span;
        var reverbBus = Reverb.Span;
        var echoBus = Echo.Span;
        using var mixed = new ScratchSamples(total);
        var mix = mixed.Span;

        // Echo bus: a damped feedback delay; its output also feeds the reverb a little.
        var d = Math.Max(1, (int)(echoSeconds * Rate));
        using (var delay = new ScratchSamples(total))
        {
            var line = delay.Span;
            float lp = 0;
            for (var i = 0; i < total; i++)
            {
                var fb = i >= d ? line[i - d] : 0f;
                lp += (fb - lp) * 0.45f;
                line[i] = echoBus[i] + lp * echoFeedback;
                var wet = i >= d ? line[i - d] : 0f;
                mix[i] += wet * 0.6f;
                reverbBus[i] += wet * 0.3f;
            }
        }

        using (var wetReverb = Freeverb(reverbBus, reverbSize))
        {
            var room = wetReverb.Span;
            for (var i = 0; i < total; i++) mix[i] += dry[i] + room[i];
        }

        var finished = new ScratchSamples(Length);
        var output = finished.Span;
        mix.Slice(Lead, Math.Min(Length, total - Lead)).CopyTo(output);
        if (loop)
        {
            for (var i = Lead + Length; i < total; i++) output[(i - Lead - Length) % Length] += mix[i];
            for (var i = 0; i < Lead && i < Length; i++) output[(Length - Lead + i + Length) % Length] += mix[i];
        }

        // Gentle glue: soft saturation, then the peak.
        var max = 0f;
        foreach (var s in output) max = Math.Max(max, MathF.Abs(s));
        if (max > 1e-9f)
            for (var i = 0; i < output.Length; i++) output[i] = Dsp.Saturate(output[i] / max, 1.3f);
        if (loop) Dsp.FinishLoop(output, Rate, peak);
        else Dsp.Finish(output, Rate, peak, 0.004f, 0.05f);
        return finished;
    }

    /// <summary>A small room: four damped combs in parallel, then two all-passes (Schroeder's plan).</summary>
    private static ScratchSamples Freeverb(ReadOnlySpan<float> input, float size)
    {
        int[] combs = [557, 593, 641, 677];
        int[] allpasses = [278, 220];
        var feedback = 0.7f + 0.26f * Math.Clamp(size, 0f, 1f);
        const float damp = 0.35f;
        var room = new ScratchSamples(input.Length);
        var output = room.Span;
        foreach (var len in combs)
        {
            var buf = new float[len];
            var idx = 0;
            float store = 0;
            for (var i = 0; i < input.Length; i++)
            {
                var y = buf[idx];
                store = y * (1 - damp) + store * damp;
                buf[idx] = input[i] + store * feedback;
                output[i] += y * 0.25f;
                if (++idx == len) idx = 0;
            }
        }
        foreach (var len in allpasses)
        {
            var buf = new float[len];
            var idx = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var b = buf[idx];
                var x = output[i];
                buf[idx] = x + b * 0.5f;
                output[i] = b - x;
                if (++idx == len) idx = 0;
            }
        }
        return room;
    }
}
