namespace Broodmoon.Content.Sound.Synth;

/// <summary>One layer of a sound effect: an oscillator (or noise) with a pitch glide, an envelope and a filter.</summary>
internal sealed class Tone
{
    public Wave Wave = Wave.Sine;
    public float Start;
    public float Length = 0.2f;
    public float F0 = 440f;
    /// <summary>End frequency of the glide; 0 keeps F0.</summary>
    public float F1;
    /// <summary>Shape of the glide: 1 even, above 1 late, below 1 early.</summary>
    public float Curve = 1f;
    public float Amp = 1f;
    public float Attack = 0.004f;
    /// <summary>Time constant of the exponential fall after the attack; 0 holds the level.</summary>
    public float Decay;
    public float Release = 0.01f;
    public float VibratoHz;
    public float VibratoSemis;
    /// <summary>Random wander of the pitch, in semitones (insect voices are never steady).</summary>
    public float Wander;
    public float TremoloHz;
    public float TremoloDepth;
    public float Duty = 0.5f;
    public FilterKind? Filter;
    public float Cut0 = 2000f;
    /// <summary>End cutoff of the filter sweep; 0 keeps Cut0.</summary>
    public float Cut1;
    public float Q = 0.707f;
    public float Drive;
}

/// <summary>A sound effect being made: layers are added into one mono buffer at 44.1 kHz.</summary>
internal sealed class SfxCanvas
{
    public const int Rate = 44100;

    public readonly float[] Buffer;
    public SoundRng Rng;

    public SfxCanvas(float seconds, SoundRng rng)
    {
        Buffer = new float[Samples(seconds)];
        Rng = rng;
    }

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    public float Seconds => (float)Buffer.Length / Rate;

    public SfxCanvas Add(Tone tone)
    {
        var start = (int)(tone.Start * Rate);
        var count = Math.Min((int)(tone.Length * Rate), Buffer.Length - start);
        if (count <= 0 || start < 0) return this;
        var osc = new Osc();
        var vib = new Osc { Phase = Rng.Next() };
        var trem = new Osc { Phase = Rng.Next() };
        var filter = new Biquad();
        var f1 = tone.F1 > 0 ? tone.F1 : tone.F0;
        var c1 = tone.Cut1 > 0 ? tone.Cut1 : tone.Cut0;
        var sweepCut = MathF.Abs(c1 - tone.Cut0) > 0.5f;
        if (tone.Filter is { } kind) filter.Set(kind, tone.Cut0, tone.Q, Rate);
        float wander = 0, wanderTarget = 0;
        var wanderStep = Math.Max(1, Rate / 30);
        var rng = Rng;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / Rate;
            var u = (float)i / count;
            var shaped = tone.Curve == 1f ? u : MathF.Pow(u, tone.Curve);
            var freq = Dsp.Glide(tone.F0, f1, shaped);
            if (tone.VibratoHz > 0) freq *= MathF.Pow(2f, vib.Next(Wave.Sine, tone.VibratoHz, Rate, ref rng) * tone.VibratoSemis / 12f);
            if (tone.Wander > 0)
            {
                if (i % wanderStep == 0) wanderTarget = rng.Signed() * tone.Wander;
                wander += (wanderTarget - wander) * 0.002f;
                freq *= MathF.Pow(2f, wander / 12f);
            }
            var v = osc.Next(tone.Wave, Math.Max(1f, freq), Rate, ref rng, tone.Duty);
            if (tone.Filter is { } k)
            {
                if (sweepCut && (i & 7) == 0) filter.Set(k, Dsp.Glide(tone.Cut0, c1, u), tone.Q, Rate);
                v = filter.Process(v);
            }
            if (tone.Drive > 0) v = Dsp.Saturate(v, tone.Drive);
            var env = Dsp.Trapezoid(t, tone.Length, tone.Attack, Math.Min(tone.Release, tone.Length * 0.5f));
            if (tone.Decay > 0 && t > tone.Attack) env *= MathF.Exp(-(t - tone.Attack) / tone.Decay);
            if (tone.TremoloDepth > 0) env *= 1 - tone.TremoloDepth * 0.5f * (1 + trem.Next(Wave.Sine, tone.TremoloHz, Rate, ref rng));
            Buffer[start + i] += v * env * tone.Amp;
        }
        Rng = rng;
        return this;
    }

    /// <summary>Sparks and crackle: short random clicks through a band-pass, denser at the start.</summary>
    public SfxCanvas Crackle(float start, float length, float perSecond, float amp, float centre = 3000f, float q = 1.2f, float decay = 0f)
    {
        var s0 = (int)(start * Rate);
        var count = Math.Min((int)(length * Rate), Buffer.Length - s0);
        if (count <= 0) return this;
        var filter = Biquad.Make(FilterKind.Bandpass, centre, q, Rate);
        var p = perSecond / Rate;
        var ring = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / Rate;
            var level = decay > 0 ? MathF.Exp(-t / decay) : 1f;
            if (Rng.Next() < p * level) ring = Rng.Signed() * (0.5f + 0.5f * Rng.Next());
            ring *= 0.93f;
            var env = Dsp.Trapezoid(t, length, 0.002f, 0.01f) * level;
            Buffer[s0 + i] += filter.Process(ring) * amp * env * 4f;
        }
        return this;
    }

    /// <summary>Wet bubbles: short sine blips whose pitch rises as they close, scattered in time.</summary>
    public SfxCanvas Bubbles(float start, float length, int count, float lowHz, float highHz, float amp, float size = 0.03f)
    {
        for (var b = 0; b < count; b++)
        {
            var at = start + Rng.Next() * Math.Max(0.001f, length - size);
            var f = Dsp.Glide(lowHz, highHz, Rng.Next());
            var dur = size * Rng.Range(0.6f, 1.4f);
            Add(new Tone
            {
                Start = at,
                Length = dur,
                F0 = f,
                F1 = f * Rng.Range(1.6f, 2.4f),
                Curve = 0.6f,
                Amp = amp * Rng.Range(0.5f, 1f),
                Attack = 0.002f,
                Decay = dur * 0.4f,
                Release = 0.004f,
            });
        }
        return this;
    }

    /// <summary>Adds a quieter, later copy of everything so far (a small room or a canyon slap).</summary>
    public SfxCanvas Echo(float delaySeconds, float feedback, int repeats, float damping = 0.5f)
    {
        var d = (int)(delaySeconds * Rate);
        if (d <= 0) return this;
        var source = (float[])Buffer.Clone();
        var gain = 1f;
        for (var r = 1; r <= repeats; r++)
        {
            gain *= feedback;
            var lp = 0f;
            var a = Math.Clamp(1 - damping * r / (repeats + 1f), 0.05f, 1f);
            for (var i = 0; i + d * r < Buffer.Length; i++)
            {
                lp += (source[i] - lp) * a;
                Buffer[i + d * r] += lp * gain;
            }
        }
        return this;
    }

    public float[] Finish(float peak)
    {
        Dsp.Finish(Buffer, Rate, peak);
        return Buffer;
    }
}
