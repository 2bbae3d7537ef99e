/*
 * Supplies values and colours that vary over time or by a random pick, as the particle modules use
 * them for their settings. Evaluate on MinMaxCurve or MinMaxGradient switches on mode, asks a
 * Curve or Gradient for its value at the time where one is used, and blends two ends by the
 * caller's random number. The wrappers are immutable structs but hold references, so SetKeys on a
 * Curve or Gradient shows in every setting that shares it. Keys are sorted when set, and the
 * evaluators' forward scans depend on that order.
 */
namespace Broodmoon.Engine;

public readonly record struct CurveKey(float time, float value);

/// <summary>A value over time through keys, straight lines between them, flat beyond the ends.</summary>
public sealed class Curve
{
    private CurveKey[] _keys;

    public Curve(params CurveKey[] keys)
    {
        _keys = Sorted(keys);
    }

    /// <summary>
    /// Two equal keys suffice because the curve is flat beyond its ends. A value that isn't finite
    /// loses both keys, and the curve then evaluates to 0.
    /// </summary>
    public static Curve Constant(float value) => new(new CurveKey(0, value), new CurveKey(1, value));
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new CurveKey(timeStart, valueStart), new CurveKey(timeEnd, valueEnd));

    public IReadOnlyList<CurveKey> keys => _keys;

    public void SetKeys(params CurveKey[] keys) => _keys = Sorted(keys);

    /// <summary>
    /// Works on a filtered copy, so the caller's array stays untouched and later edits to it have
    /// no effect. Keys with a NaN or infinite time or value are dropped. Array.Sort isn't stable,
    /// so keys with equal times may end up in either order.
    /// </summary>
    private static CurveKey[] Sorted(CurveKey[] keys)
    {
        var copy = keys.Where(k => float.IsFinite(k.time) && float.IsFinite(k.value)).ToArray();
        Array.Sort(copy, static (a, b) => a.time.CompareTo(b.time));
        return copy;
    }

    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        // Finds the first key at or after t and blends from the one before it. With keys (0, 0),
        // (1, 10) and (3, 20), t = 2 stops at i = 2 and gives 10 + 10 × (1 / 2) = 15.
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            var a = k[i - 1];
            var b = k[i];
            var span = b.time - a.time;
            return span <= 0f ? b.value : a.value + (b.value - a.value) * ((t - a.time) / span);
        }
        return k[^1].value;
    }
}

public readonly record struct GradientColorKey(Color color, float time);
public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>A colour over a 0..1 time: colour keys and alpha keys blended separately, straight between keys.</summary>
public sealed class Gradient
{
    /// <summary>
    /// Neither array is ever empty, here or after SetKeys, so the evaluators read k[0] without a
    /// length check.
    /// </summary>
    private GradientColorKey[] _colors = { new(Color.White, 0), new(Color.White, 1) };
    private GradientAlphaKey[] _alphas = { new(1, 0), new(1, 1) };

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>One colour throughout, with the given alpha keys.</summary>
    public static Gradient Fade(Color color, params GradientAlphaKey[] alphaKeys) =>
        new(new[] { new GradientColorKey(color, 0), new GradientColorKey(color, 1) }, alphaKeys);

    public IReadOnlyList<GradientColorKey> colorKeys => _colors;
    public IReadOnlyList<GradientAlphaKey> alphaKeys => _alphas;

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // No keys means "no change" rather than black: an empty list should not make particles vanish.
        _colors = colorKeys.Length == 0 ? new[] { new GradientColorKey(Color.White, 0) } : colorKeys.OrderBy(k => k.time).ToArray();
        // OrderBy is stable, so two keys at one time keep the order given and make a hard step: at
        // that time the first one counts, just after it the second.
        _alphas = alphaKeys.Length == 0 ? new[] { new GradientAlphaKey(1, 0) } : alphaKeys.OrderBy(k => k.time).ToArray();
    }

    public Color Evaluate(float t)
    {
        var c = EvaluateColor(t);
        // Alpha comes from the alpha keys alone; the alpha of the colour keys is ignored. A
        // half-transparent colour given to Fade without alpha keys is therefore drawn opaque.
        return new Color(c.r, c.g, c.b, EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        var k = _colors;
        if (t <= k[0].time) return k[0].color;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            var span = k[i].time - k[i - 1].time;
            return span <= 0f ? k[i].color : Color.Lerp(k[i - 1].color, k[i].color, (t - k[i - 1].time) / span);
        }
        // Reached when t lies beyond the last key, which also covers a gradient with one key.
        return k[^1].color;
    }

    private float EvaluateAlpha(float t)
    {
        var k = _alphas;
        if (t <= k[0].time) return k[0].alpha;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            var span = k[i].time - k[i - 1].time;
            return span <= 0f ? k[i].alpha : k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * ((t - k[i - 1].time) / span);
        }
        return k[^1].alpha;
    }
}

public enum CurveMode { Constant, TwoConstants, Curve, TwoCurves }

/// <summary>
/// A setting that is a constant, random between two constants, a curve over time, or random
/// between two curves. The random pick is made by the caller's 0..1 value, so a particle keeps
/// its pick for life when it passes the same value each frame.
/// </summary>
public readonly struct MinMaxCurve
{
    public CurveMode mode { get; }
    public float constantMin { get; }
    public float constantMax { get; }
    public Curve? curveMin { get; }
    public Curve? curveMax { get; }
    public float curveMultiplier { get; }

    /// <summary>
    /// The upper end for a random range, and 0 in the two curve modes.
    /// </summary>
    public float constant => constantMax;

    public MinMaxCurve(float constant)
    {
        mode = CurveMode.Constant;
        constantMin = constantMax = constant;
        curveMultiplier = 1f;
        curveMin = curveMax = null;
    }

    /// <summary>
    /// Two floats make a random range, whereas a float followed by a Curve makes a multiplier and
    /// its curve.
    /// </summary>
    public MinMaxCurve(float min, float max)
    {
        mode = CurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curveMultiplier = 1f;
        curveMin = curveMax = null;
    }

    public MinMaxCurve(float multiplier, Curve curve)
    {
        mode = CurveMode.Curve;
        curveMultiplier = multiplier;
        // Both ends get the same curve, though Evaluate reads only curveMax in this mode.
        curveMin = curveMax = curve;
        constantMin = constantMax = 0f;
    }

    public MinMaxCurve(float multiplier, Curve min, Curve max)
    {
        mode = CurveMode.TwoCurves;
        curveMultiplier = multiplier;
        curveMin = min;
        curveMax = max;
        constantMin = constantMax = 0f;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at a 0..1 time, picking between the two ends by <paramref name="random01"/>.</summary>
    public float Evaluate(float time, float random01 = 1f) => mode switch
    {
        CurveMode.Constant => constantMax,
        CurveMode.TwoConstants => constantMin + (constantMax - constantMin) * random01,
        CurveMode.Curve => curveMultiplier * (curveMax?.Evaluate(time) ?? 0f),
        _ => curveMultiplier * Mathf.LerpUnclamped(curveMin?.Evaluate(time) ?? 0f, curveMax?.Evaluate(time) ?? 0f, random01),
    };

    /// <summary>True when the value never changes with time (lets the simulation skip work).</summary>
    public bool IsConstantOverTime => mode is CurveMode.Constant or CurveMode.TwoConstants;
}

public enum GradientMode { Color, TwoColors, Gradient, TwoGradients }

/// <summary>A colour setting: one colour, random between two, a gradient over time, or random between two gradients.</summary>
public readonly struct MinMaxGradient
{
    public GradientMode mode { get; }
    public Color colorMin { get; }
    public Color colorMax { get; }
    public Gradient? gradientMin { get; }
    public Gradient? gradientMax { get; }

    /// <summary>
    /// White in the gradient modes, whose constructors fill the unused colours with it; gradient is
    /// null in the colour modes.
    /// </summary>
    public Color color => colorMax;
    public Gradient? gradient => gradientMax;

    public MinMaxGradient(Color color)
    {
        mode = GradientMode.Color;
        colorMin = colorMax = color;
        gradientMin = gradientMax = null;
    }

    public MinMaxGradient(Color min, Color max)
    {
        mode = GradientMode.TwoColors;
        colorMin = min;
        colorMax = max;
        gradientMin = gradientMax = null;
    }

    public MinMaxGradient(Gradient gradient)
    {
        mode = GradientMode.Gradient;
        gradientMin = gradientMax = gradient;
        colorMin = colorMax = Color.White;
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        mode = GradientMode.TwoGradients;
        gradientMin = min;
        gradientMax = max;
        colorMin = colorMax = Color.White;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);
    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    /// <summary>
    /// Time matters only in the gradient modes and random01 only in the two-ended ones, where it
    /// blends the ends into a shade between them instead of choosing one. A missing gradient counts
    /// as white, which leaves a colour multiplied by it unchanged.
    /// </summary>
    public Color Evaluate(float time, float random01 = 1f) => mode switch
    {
        GradientMode.Color => colorMax,
        GradientMode.TwoColors => Color.Lerp(colorMin, colorMax, random01),
        GradientMode.Gradient => gradientMax?.Evaluate(time) ?? Color.White,
        _ => Color.Lerp(gradientMin?.Evaluate(time) ?? Color.White, gradientMax?.Evaluate(time) ?? Color.White, random01),
    };
}
