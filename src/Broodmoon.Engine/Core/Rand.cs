using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// The loop's seeded uniform random source (xoshiro128**), so a battle replays from its seed.
/// </summary>
public sealed class Rand
{
    private uint _s0, _s1, _s2, _s3;

    public Rand(int seed = 1) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The generator's state (for digests of a game's state; two sources with equal states draw alike).</summary>
    public (uint, uint, uint, uint) State => (_s0, _s1, _s2, _s3);

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1] with both ends included.</summary>
    public float value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform int in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (uint)(maxExclusive - min);
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>A random element; default for an empty or missing list.</summary>
    public T? Pick<T>(IReadOnlyList<T>? items) => items is null || items.Count == 0 ? default : items[Range(0, items.Count)];
}
