namespace Broodmoon.Content.Sound.Synth;

/// <summary>
/// The synthesiser's own random numbers (SplitMix64): seeded from a clip's name, so a clip sounds
/// the same on every run and every machine, whatever the game's own random draws did before.
/// </summary>
internal struct SoundRng
{
    private ulong _state;

    public SoundRng(ulong seed) => _state = seed;

    public static SoundRng FromName(string name, int salt = 0) => new(StableHash(name) ^ (ulong)(uint)salt * 0x9E3779B97F4A7C15UL);

    /// <summary>FNV-1a over the UTF-16 code units: string.GetHashCode changes from run to run.</summary>
    public static ulong StableHash(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>Uniform in [0, count).</summary>
    public int Int(int count) => count <= 1 ? 0 : (int)(Next() * count) % count;

    public bool Chance(float p) => Next() < p;
}
