namespace Broodmoon.Content.Tests.Sound;

/// <summary>
/// How loud a clip sounds: the loudest 400 ms of it, K-weighted (the ear's weighting of the
/// broadcast loudness standard: the lows count less, the presence region more), in LU below
/// full scale. Peak levels say nothing about this: a whistle at half scale sounds louder than
/// an explosion at full scale.
/// </summary>
internal static class Loudness
{
    public static double ShortTermMax(float[] samples, int rate)
    {
        var weighted = KWeight(samples, rate);
        var window = Math.Min(rate * 4 / 10, weighted.Length);
        var sums = new double[weighted.Length + 1];
        for (var i = 0; i < weighted.Length; i++) sums[i + 1] = sums[i] + weighted[i] * weighted[i];
        double loudest = 0;
        for (var i = 0; i + window <= weighted.Length; i += 64) loudest = Math.Max(loudest, (sums[i + window] - sums[i]) / window);
        return -0.691 + 10 * Math.Log10(loudest + 1e-12);
    }

    private static double[] KWeight(float[] x, int rate)
    {
        // The high shelf of the head, then the high-pass of the standard (bilinear designs at any rate).
        double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
        var k = Math.Tan(Math.PI * f0 / rate);
        var vh = Math.Pow(10, gain / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        var shelf = Filter(x.Select(v => (double)v).ToArray(), (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        f0 = 38.13547087602444;
        q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / rate);
        a0 = 1 + k / q + k * k;
        return Filter(shelf, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static double[] Filter(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        var y = new double[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var v = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = v;
            y[i] = v;
        }
        return y;
    }
}
