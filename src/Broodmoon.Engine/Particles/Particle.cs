using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// One live particle, as game code reads and writes it through
/// <see cref="ParticleSystem.GetParticles"/> and <see cref="ParticleSystem.SetParticles"/>.
/// Position and velocity are in the system's simulation space. A particle whose remaining
/// lifetime reaches 0 is gone at the next step.
/// </summary>
public struct Particle
{
    public Vector3 position;

    /// <summary>The particle's own velocity (start speed plus gravity and collisions); the velocity-over-lifetime module adds on top.</summary>
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation;

    /// <summary>Degrees a second.</summary>
    public float angularVelocity;

    /// <summary>Fixes the particle's own random picks (two-constant settings) for its whole life.</summary>
    public uint randomSeed;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => startLifetime <= 0f ? 1f : Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f);

    /// <summary>A stable 0..1 value of this particle for one of its settings.</summary>
    internal readonly float Random01(uint channel)
    {
        var x = randomSeed + channel * 0x9E3779B9u;
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return (x >> 8) / 16777215f;
    }
}

/// <summary>A number of particles emitted at a time of the system's cycle, possibly repeated.</summary>
public struct Burst
{
    public float time;
    public MinMaxCurve count;

    /// <summary>How many times the burst fires each cycle (0: every interval for as long as the cycle runs).</summary>
    public int cycleCount;
    public float repeatInterval;

    /// <summary>Chance (0..1) that each firing happens.</summary>
    public float probability;

    public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        probability = 1f;
    }

    public Burst(float time, int count) : this(time, new MinMaxCurve(count)) { }
}

/// <summary>
/// Overrides for <see cref="ParticleSystem.Emit(EmitParams, int)"/>; unset values come from the
/// modules. Position and velocity are in the simulation space (world for a world-space system).
/// </summary>
public struct EmitParams
{
    public Vector3? position;
    public Vector3? velocity;
    public float? startSize;
    public float? startLifetime;
    public Color? startColor;
    public float? rotation;

    /// <summary>When set, the shape module is skipped: without a given position particles start at the emitter, at rest.</summary>
    public bool ignoreShape;
}
