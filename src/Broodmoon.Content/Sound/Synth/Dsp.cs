namespace Broodmoon.Content.Sound.Synth;

internal enum Wave { Sine, Triangle, Saw, Square, Noise }

/// <summary>
/// One oscillator. Saw and square are band-limited (polyBLEP), so high notes and fast sweeps do
/// not alias into a harsh fizz.
/// </summary>
internal struct Osc
{
    public double Phase;

    public float Next(Wave wave, float freq, int rate, ref SoundRng rng, float duty = 0.5f)
    {
        var dt = Math.Clamp(freq / rate, 0.0, 0.5);
        var p = Phase;
        float v;
        switch (wave)
        {
            case Wave.Sine: v = MathF.Sin((float)(p * Math.Tau)); break;
            case Wave.Triangle: v = (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p); break;
            case Wave.Saw: v = (float)(2 * p - 1 - Blep(p, dt)); break;
            case Wave.Square:
                v = (float)((p < duty ? 1 : -1) + Blep(p, dt) - Blep((p + 1 - duty) % 1.0, dt));
                break;
            default: v = rng.Signed(); break;
        }
        p += dt;
        if (p >= 1) p -= 1;
        Phase = p;
        return v;
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

internal enum FilterKind { Lowpass, Highpass, Bandpass }

/// <summary>A two-pole filter (the usual audio cookbook formulas), retunable while it runs.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public static Biquad Make(FilterKind kind, float freq, float q, int rate)
    {
        var f = new Biquad();
        f.Set(kind, freq, q, rate);
        return f;
    }

    public void Set(FilterKind kind, float freq, float q, int rate)
    {
        freq = Math.Clamp(freq, 10f, rate * 0.45f);
        q = Math.Max(0.1f, q);
        var w = 2 * MathF.PI * freq / rate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2 * q);
        float b0, b1, b2;
        switch (kind)
        {
            case FilterKind.Lowpass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            case FilterKind.Highpass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        var a0 = 1 + alpha;
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>Envelope shapes and the finishing of a clip: no clicks, no clipping.</summary>
internal static class Dsp
{
    /// <summary>Smooth rise over attack, then exponential fall with time constant tau.</summary>
    public static float AttackDecay(float t, float attack, float tau)
    {
        if (t < 0) return 0;
        if (t < attack) return Smooth(t / attack);
        return MathF.Exp(-(t - attack) / Math.Max(1e-4f, tau));
    }

    /// <summary>Rise, hold at one, then fall linearly to zero at the end.</summary>
    public static float Trapezoid(float t, float length, float attack, float release)
    {
        if (t < 0 || t >= length) return 0;
        if (t < attack) return Smooth(t / attack);
        if (t > length - release) return Smooth((length - t) / release);
        return 1;
    }

    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    /// <summary>Exponential glide from a to b as u goes 0 → 1 (sounds even to the ear).</summary>
    public static float Glide(float a, float b, float u) => a * MathF.Pow(b / a, Math.Clamp(u, 0f, 1f));

    public static float Lerp(float a, float b, float u) => a + (b - a) * u;

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Makes a clip fit to play: takes out any DC offset, scales the loudest sample to peak,
    /// and fades both edges so the clip starts and ends at rest (a jump there is heard as a click).
    /// </summary>
    public static void Finish(Span<float> samples, int rate, float peak, float fadeInSeconds = 0.002f, float fadeOutSeconds = 0.012f)
    {
        if (samples.Length == 0) return;
        // DC blocker (a gentle 20 Hz high-pass).
        var r = 1f - 2 * MathF.PI * 20f / rate;
        float prevX = 0, prevY = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var y = x - prevX + r * prevY;
            prevX = x;
            prevY = y;
            samples[i] = y;
        }
        Fade(samples, rate, fadeInSeconds, fadeOutSeconds);
        Normalise(samples, peak);
    }

    /// <summary>
    /// Makes a loop fit to play: the same DC blocker as <see cref="Finish"/>, but run as a circle
    /// (its memory at the first sample is what it would be after the last), no fades, and the
    /// loudest sample scaled to peak. The loop joins itself exactly where it did before.
    /// </summary>
    public static void FinishLoop(Span<float> samples, int rate, float peak)
    {
        if (samples.Length == 0) return;
        var r = 1f - 2 * MathF.PI * 20f / rate;
        // The blocker forgets in about 8 ms: a second of the end settles it as the end leaves it.
        float prevX = 0, prevY = 0;
        for (var i = Math.Max(0, samples.Length - rate); i < samples.Length; i++)
        {
            var x = samples[i];
            prevY = x - prevX + r * prevY;
            prevX = x;
        }
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var y = x - prevX + r * prevY;
            prevX = x;
            prevY = y;
            samples[i] = y;
        }
        Normalise(samples, peak);
    }

    public static void Fade(Span<float> samples, int rate, float fadeInSeconds, float fadeOutSeconds)
    {
        var fin = Math.Min(samples.Length / 2, Math.Max(1, (int)(fadeInSeconds * rate)));
        var fout = Math.Min(samples.Length / 2, Math.Max(1, (int)(fadeOutSeconds * rate)));
        for (var i = 0; i < fin; i++) samples[i] *= Smooth((float)i / fin);
        for (var i = 0; i < fout; i++) samples[samples.Length - 1 - i] *= Smooth((float)i / fout);
    }

    public static void Normalise(Span<float> samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return;
        var g = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * g, -1f, 1f);
    }

    /// <summary>Soft saturation: warms a sound up without the hard edges of clipping.</summary>
    public static float Saturate(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);
}
