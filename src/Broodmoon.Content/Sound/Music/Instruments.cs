/*
 * Renders single notes and drum hits into mono float buffers at the music rate, for a caller such
 * as the fanfare to mix in through MusicCanvas.Write. Each method stands alone: it sizes an array,
 * runs oscillators, noise or filters sample by sample, shapes the result with Dsp.Trapezoid and
 * returns the array. Methods that take seconds return a longer buffer, with room for the tail.
 * Oscillator and filter state lives in locals, so notes share only the SoundRng passed by ref;
 * because drawing from it moves it on, the order of calls is part of the sound.
 */
using Broodmoon.Content.Sound.Synth;

namespace Broodmoon.Content.Sound.Music;

/// <summary>The band: each instrument renders one note (or hit) into a scratch buffer.</summary>
internal static class Instruments
{
    /// <summary>
    /// Must stay equal to the canvas rate: MusicCanvas.Write adds samples one to one, so a voice
    /// made at another rate would come out at the wrong pitch and length.
    /// </summary>
    private const int Rate = MusicCanvas.Rate;

    /// <summary>A round, plucky synth bass: saw and sub sine under a closing filter.</summary>
    public static float[] Bass(float midi, float seconds, float brightness, ref SoundRng rng)
    {
        // The extra 0.06 s is the tail. The same sum goes to Trapezoid below, so change both
        // together or the envelope and the buffer end at different times.
        var n = MusicCanvas.Samples(seconds + 0.06f);
        var output = new float[n];
        var freq = Dsp.MidiToHz(midi);
        Osc saw = default, sub = default;
        var filter = new Biquad();
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // The cutoff falls from 300 + 1400 * brightness towards 300 Hz: at brightness 1 it is
            // 1700 Hz at the start and about 815 Hz after 0.09 s. It is reset once every 16
            // samples to save work, and i = 0 counts, so the filter is set before its first
            // Process.
            if ((i & 15) == 0) filter.Set(FilterKind.Lowpass, 180 + brightness * 1400 * MathF.Exp(-t / 0.09f) + 120, 1.1f, Rate);
            var v = filter.Process(saw.Next(Wave.Saw, freq, Rate, ref rng)) * 0.7f + sub.Next(Wave.Sine, freq, Rate, ref rng) * 0.6f;
            output[i] = v * Dsp.Trapezoid(t, seconds + 0.06f, 0.004f, 0.05f);
        }
        return output;
    }

    /// <summary>A warm pad chord: two slightly detuned saws per note through a soft low-pass, slow in and out.</summary>
    public static float[] Pad(float[] midis, float seconds, float cutoff, ref SoundRng rng)
    {
        var release = 0.6f;
        var n = MusicCanvas.Samples(seconds + release);
        var output = new float[n];
        foreach (var m in midis)
        {
            var f = Dsp.MidiToHz(m);
            // Random phases keep the saws of a chord from starting in step. Each note takes three
            // draws, so adding a note shifts what later voices get from rng.
            Osc a = new() { Phase = rng.Next() }, b = new() { Phase = rng.Next() }, lfo = new() { Phase = rng.Next() };
            var filter = Biquad.Make(FilterKind.Lowpass, cutoff, 0.8f, Rate);
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / Rate;
                // Only the first saw wobbles. Its ratio drifts between about 1.0005 and 1.0055
                // while the second stays at 0.997, so the beating between them keeps changing
                // speed.
                var wob = 1 + 0.0025f * lfo.Next(Wave.Sine, 0.3f, Rate, ref rng);
                var v = a.Next(Wave.Saw, f * 1.003f * wob, Rate, ref rng) + b.Next(Wave.Saw, f * 0.997f, Rate, ref rng);
                // Notes are summed with a fixed 0.25 each and no division by their number, so a
                // four-note chord is louder than a two-note one.
                output[i] += filter.Process(v) * 0.25f * Dsp.Trapezoid(t, seconds + release, 0.35f, release + 0.1f);
            }
        }
        return output;
    }

    /// <summary>The singing lead: triangle with a little square, vibrato that arrives late.</summary>
    public static float[] Lead(float midi, float seconds, float tone, ref SoundRng rng)
    {
        var n = MusicCanvas.Samples(seconds + 0.12f);
        var output = new float[n];
        var f = Dsp.MidiToHz(midi);
        Osc tri = default, sq = default, vib = default;
        var filter = Biquad.Make(FilterKind.Lowpass, 2200 + 2000 * tone, 0.7f, Rate);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // Vibrato depth in semitones: zero up to 0.15 s, then a ramp to the full 0.18 at 0.45
            // s, so short notes stay nearly straight.
            var depth = Math.Clamp((t - 0.15f) / 0.3f, 0f, 1f) * 0.18f;
            var fv = f * MathF.Pow(2, depth * vib.Next(Wave.Sine, 5.5f, Rate, ref rng) / 12f);
            // The tone value scales the square here and the filter cutoff above; at 0 only the
            // triangle is heard.
            var v = tri.Next(Wave.Triangle, fv, Rate, ref rng) * 0.8f + sq.Next(Wave.Square, fv, Rate, ref rng, 0.3f) * 0.25f * tone;
            output[i] = filter.Process(v) * Dsp.Trapezoid(t, seconds + 0.12f, 0.012f, 0.1f) * (0.75f + 0.25f * MathF.Exp(-t / 0.2f));
        }
        return output;
    }

    /// <summary>A plucked string (Karplus-Strong): cheap, and it always sounds like a real instrument.</summary>
    public static float[] Pluck(float midi, float seconds, float brightness, ref SoundRng rng)
    {
        var n = MusicCanvas.Samples(seconds + 0.3f);
        var output = new float[n];
        // The ring holds a whole number of samples, so pitch is quantised: 440 Hz needs 50.11
        // samples and gets 50. The floor of 2 keeps idx and next on different cells.
        var period = Math.Max(2, (int)MathF.Round(Rate / Dsp.MidiToHz(midi)));
        var ring = new float[period];
        float lp = 0;
        for (var i = 0; i < period; i++)
        {
            // Low-passed noise is the pluck itself. The coefficient runs from 0.3 to 0.9 with
            // brightness, and higher lets more of the raw noise through.
            lp += (rng.Signed() - lp) * (0.3f + 0.6f * brightness);
            ring[i] = lp;
        }
        var idx = 0;
        var decay = 0.996f;
        for (var i = 0; i < n; i++)
        {
            var next = (idx + 1) % period;
            var v = ring[idx];
            // Averaging with the sample due next dulls the string a little on each lap, and decay
            // shortens it. High notes have shorter rings, make more laps a second and so die
            // sooner.
            ring[idx] = (v + ring[next]) * 0.5f * decay;
            idx = next;
            var t = (float)i / Rate;
            output[i] = v * Dsp.Trapezoid(t, seconds + 0.3f, 0.002f, 0.25f);
        }
        return output;
    }

    /// <summary>A music-box bell: a pure tone with a faint bright overtone.</summary>
    public static float[] Bell(float midi, float seconds, ref SoundRng rng)
    {
        var n = MusicCanvas.Samples(seconds + 0.8f);
        var output = new float[n];
        var f = Dsp.MidiToHz(midi);
        Osc a = default, b = default, c = default;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // The upper partials sit at 3.01 and 5.4 times the note, off whole multiples, and fade
            // faster. After 0.2 s the levels are about 0.75, 0.09 and 0.007, leaving almost a pure
            // tone.
            var v = a.Next(Wave.Sine, f, Rate, ref rng) * MathF.Exp(-t / 0.7f)
                    + b.Next(Wave.Sine, f * 3.01f, Rate, ref rng) * 0.25f * MathF.Exp(-t / 0.2f)
                    + c.Next(Wave.Sine, f * 5.4f, Rate, ref rng) * 0.08f * MathF.Exp(-t / 0.08f);
            output[i] = v * Dsp.Trapezoid(t, seconds + 0.8f, 0.002f, 0.3f);
        }
        return output;
    }

    /// <summary>Brass-like stab for fanfares: saws under a filter that opens with the attack.</summary>
    public static float[] Brass(float midi, float seconds, ref SoundRng rng)
    {
        var n = MusicCanvas.Samples(seconds + 0.15f);
        var output = new float[n];
        var f = Dsp.MidiToHz(midi);
        Osc a = default, b = default, vib = default;
        var filter = new Biquad();
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // The cutoff climbs from 500 Hz to about 2910 Hz at 0.08 s, then eases back towards
            // 2060 Hz.
            if ((i & 15) == 0) filter.Set(FilterKind.Lowpass, 500 + 2600 * Math.Clamp(t / 0.08f, 0f, 1f) * (0.6f + 0.4f * MathF.Exp(-t / 0.4f)), 0.9f, Rate);
            var fv = f * MathF.Pow(2, 0.12f * Math.Clamp((t - 0.2f) / 0.3f, 0f, 1f) * vib.Next(Wave.Sine, 5f, Rate, ref rng) / 12f);
            var v = a.Next(Wave.Saw, fv * 1.002f, Rate, ref rng) + b.Next(Wave.Saw, fv * 0.998f, Rate, ref rng);
            output[i] = filter.Process(v) * 0.5f * Dsp.Trapezoid(t, seconds + 0.15f, 0.03f, 0.14f);
        }
        return output;
    }

    /// <summary>
    /// A sine falling from 155 to 45 Hz makes the thump. Weight lengthens its decay from 0.12 s at
    /// 0 to 0.2 s at 1.
    /// </summary>
    public static float[] Kick(float weight, ref SoundRng rng)
    {
        var n = MusicCanvas.Samples(0.35f);
        var output = new float[n];
        Osc o = default;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var f = 45 + 110 * MathF.Exp(-t / 0.03f);
            var v = o.Next(Wave.Sine, f, Rate, ref rng) * MathF.Exp(-t / (0.12f + 0.08f * weight));
            // A burst of noise over the first 40 samples, about 1.8 ms, fades linearly to nothing
            // and gives the beater's click.
            if (i < 40) v += rng.Signed() * 0.3f * (1 - i / 40f);
            output[i] = Dsp.Saturate(v, 1.5f) * Dsp.Trapezoid(t, 0.35f, 0.001f, 0.05f);
        }
        return output;
    }

    /// <summary>
    /// Tone scales only the triangle body, which falls from 225 to 185 Hz; the noise keeps its
    /// level, so 0 leaves a pure noise hit.
    /// </summary>
    public static float[] Snare(float tone, ref SoundRng rng)
    {
        var n = MusicCanvas.Samples(0.25f);
        var output = new float[n];
        Osc o = default;
        var bp = Biquad.Make(FilterKind.Bandpass, 1900, 0.8f, Rate);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var body = o.Next(Wave.Triangle, 185 + 40 * MathF.Exp(-t / 0.02f), Rate, ref rng) * MathF.Exp(-t / 0.05f) * tone;
            var noise = bp.Process(rng.Signed()) * 2.2f * MathF.Exp(-t / 0.07f);
            output[i] = (body + noise) * Dsp.Trapezoid(t, 0.25f, 0.001f, 0.05f);
        }
        return output;
    }

    public static float[] Hat(float open, ref SoundRng rng)
    {
        // One value sets both length and decay: open 0 gives 0.05 s with a 0.015 s decay, open 1
        // gives 0.3 s with 0.105 s.
        var len = 0.05f + 0.25f * open;
        var n = MusicCanvas.Samples(len);
        var output = new float[n];
        var hp = Biquad.Make(FilterKind.Highpass, 6500, 0.7f, Rate);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            output[i] = hp.Process(rng.Signed()) * MathF.Exp(-t / (0.015f + 0.09f * open)) * Dsp.Trapezoid(t, len, 0.0005f, 0.01f);
        }
        return output;
    }

    /// <summary>A soft shaker: band-passed noise with a slow front, for the calm tracks.</summary>
    public static float[] Shaker(ref SoundRng rng)
    {
        var n = MusicCanvas.Samples(0.09f);
        var output = new float[n];
        var bp = Biquad.Make(FilterKind.Bandpass, 5000, 1.2f, Rate);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            output[i] = bp.Process(rng.Signed()) * Dsp.AttackDecay(t, 0.02f, 0.025f) * Dsp.Trapezoid(t, 0.09f, 0.001f, 0.01f);
        }
        return output;
    }

    /// <summary>
    /// The pitch starts half as high again as the note and drops onto it, so a 98 Hz tom begins at
    /// 147 Hz.
    /// </summary>
    public static float[] Tom(float midi, ref SoundRng rng)
    {
        var n = MusicCanvas.Samples(0.4f);
        var output = new float[n];
        Osc o = default;
        var f0 = Dsp.MidiToHz(midi);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            output[i] = o.Next(Wave.Sine, f0 * (1 + 0.5f * MathF.Exp(-t / 0.04f)), Rate, ref rng) * MathF.Exp(-t / 0.12f) * Dsp.Trapezoid(t, 0.4f, 0.001f, 0.05f);
        }
        return output;
    }
}
