namespace Broodmoon.Engine;

/// <summary>
/// A 64-bit digest of where a game stands: the loop's clock to the last bit, its random
/// numbers' state (which every draw moves, so two games that drew differently part here first)
/// and whatever the game adds of its own.
/// </summary>
public static class ReplayDigest
{
    public static ulong Of(GameLoop loop, Func<GameLoop, ulong>? game)
    {
        var h = new Mixer();
        var (a, b, c, d) = loop.Rand.State;
        h.Add(a); h.Add(b); h.Add(c); h.Add(d);
        h.Add((ulong)BitConverter.DoubleToInt64Bits(loop.Time.timeAsDouble));
        h.Add((ulong)loop.Time.frameCount);
        if (game is not null) h.Add(game(loop));
        return h.Value;
    }

    /// <summary>Folds values into a digest (FNV-1a over 64-bit words, then a final avalanche).</summary>
    public struct Mixer
    {
        private ulong _h;
        private bool _started;

        public void Add(ulong v)
        {
            if (!_started) { _h = 14695981039346656037UL; _started = true; }
            for (var i = 0; i < 8; i++)
            {
                _h ^= (v >> (8 * i)) & 0xFF;
                _h *= 1099511628211UL;
            }
        }

        public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

        public void Add(int v) => Add((ulong)(uint)v);

        public void Add(bool v) => Add(v ? 1UL : 0UL);

        public readonly ulong Value
        {
            get
            {
                var z = _h;
                z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
                z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
                return z ^ (z >> 31);
            }
        }
    }
}
