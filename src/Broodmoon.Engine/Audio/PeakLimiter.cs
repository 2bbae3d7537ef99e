namespace Broodmoon.Engine;

/// <summary>
/// A look-ahead peak limiter for an interleaved stereo stream: no sample leaves it above the
/// ceiling, and it gets there by turning the gain down smoothly rather than by bending the wave
/// (which is what distortion is). The signal is delayed by a millisecond and a half; in that
/// time the gain glides down to what the coming peak needs, holds, and comes back up slowly.
///
/// The gain is the running minimum of what each sample needs over the look-ahead window, with
/// an instant fall and an exponential rise, averaged over the window once more. Every gain the
/// average takes in is at most what the delayed sample needs, so the average is too: the
/// ceiling holds exactly, without a clipper behind it. Everything it keeps is allocated up
/// front: processing allocates nothing.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>The longest look-ahead at any rate, in frames.</summary>
    public const int MaxLookahead = 1024;

    /// <summary>How far ahead the limiter looks.</summary>
    public const float LookaheadSeconds = 0.0015f;

    private readonly float[] _delayLeft = new float[MaxLookahead];
    private readonly float[] _delayRight = new float[MaxLookahead];
    private readonly float[] _gains = new float[MaxLookahead];
    private readonly float[] _windowValue = new float[MaxLookahead + 2];
    private readonly long[] _windowIndex = new long[MaxLookahead + 2];
    private int _windowHead;
    private int _windowCount;
    private long _index;
    private int _lookahead;
    private int _rate;
    private int _pos;
    private double _sum;
    private float _envelope = 1f;
    private float _release;

    public PeakLimiter(float ceiling, float releaseSeconds)
    {
        Ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
    }

    /// <summary>The loudest a sample may come out.</summary>
    public float Ceiling { get; }

    /// <summary>Time constant of the gain's return once a peak has passed.</summary>
    public float ReleaseSeconds { get; }

    /// <summary>The lowest gain applied since the last <see cref="TakeLowestGain"/> (1 when nothing was limited).</summary>
    public float LowestGain { get; private set; } = 1f;

    /// <summary>Frames the limiter delays the stream by at the rate.</summary>
    public static int LatencyFrames(int rate) => Math.Clamp((int)MathF.Round(LookaheadSeconds * rate), 1, MaxLookahead);

    /// <summary>Reads and resets <see cref="LowestGain"/>.</summary>
    public float TakeLowestGain()
    {
        var g = LowestGain;
        LowestGain = 1f;
        return g;
    }

    /// <summary>Limits the frames in place (they come out <see cref="LatencyFrames"/> later).</summary>
    public void Process(Span<float> stereo, int rate)
    {
        if (rate != _rate) Reset(rate);
        var ceiling = Ceiling;
        var frames = stereo.Length / 2;
        var length = _lookahead;
        var lowest = LowestGain;
        for (var i = 0; i < frames; i++)
        {
            var l = stereo[2 * i];
            var r = stereo[2 * i + 1];
            // A broken clip must never reach the speakers as a NaN or an infinity.
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            var need = peak > ceiling ? ceiling / peak : 1f;

            // Running minimum of the last length + 1 needs (a queue kept in increasing order).
            var index = _index++;
            while (_windowCount > 0 && _windowValue[Slot(_windowCount - 1)] >= need) _windowCount--;
            var tail = Slot(_windowCount);
            _windowValue[tail] = need;
            _windowIndex[tail] = index;
            _windowCount++;
            while (_windowIndex[_windowHead] <= index - (length + 1))
            {
                _windowHead = (_windowHead + 1) % _windowValue.Length;
                _windowCount--;
            }
            var hold = _windowValue[_windowHead];

            _envelope = hold < _envelope ? hold : _envelope + (hold - _envelope) * _release;
            _sum += _envelope - _gains[_pos];
            _gains[_pos] = _envelope;
            var gain = (float)(_sum / length);
            if (gain > 1f) gain = 1f;
            if (gain < lowest) lowest = gain;

            var dl = _delayLeft[_pos];
            var dr = _delayRight[_pos];
            _delayLeft[_pos] = l;
            _delayRight[_pos] = r;
            if (++_pos == length) _pos = 0;

            // The bound holds in exact arithmetic; the clamp only catches the last bit of rounding.
            stereo[2 * i] = Math.Clamp(dl * gain, -ceiling, ceiling);
            stereo[2 * i + 1] = Math.Clamp(dr * gain, -ceiling, ceiling);
        }
        LowestGain = lowest;
    }

    private int Slot(int offset) => (_windowHead + offset) % _windowValue.Length;

    private void Reset(int rate)
    {
        _rate = rate;
        _lookahead = LatencyFrames(rate);
        _release = 1f - MathF.Exp(-1f / (Math.Max(1e-3f, ReleaseSeconds) * rate));
        Array.Clear(_delayLeft);
        Array.Clear(_delayRight);
        Array.Fill(_gains, 1f, 0, _lookahead);
        _sum = _lookahead;
        _envelope = 1f;
        _windowHead = 0;
        _windowCount = 0;
        _index = 0;
        _pos = 0;
    }
}
