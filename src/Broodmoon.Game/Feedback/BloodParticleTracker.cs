using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Feedback;

/// <summary>
/// Watches one spray (blood or goop) and stops each drop where it comes down: on its own landing
/// point, or, should it fall past the ground under the spray, just on top of it. A drop that
/// lands lies still for a moment and soaks away, fading from the shade it had.
///
/// Drops die at different times and the emitter packs its survivors together, so each drop is
/// known by its own random seed, not by its place in the emitter's list.
/// </summary>
public class BloodParticleTracker : Behaviour
{
    public ParticleSystem? particleSystem;

    /// <summary>One landing point a drop, in the order the drops were thrown.</summary>
    public List<Vector3> targetPositions = new();

    /// <summary>The drops as last read from the emitter.</summary>
    public Particle[] particles = Array.Empty<Particle>();

    /// <summary>One flag a drop: it has come down.</summary>
    public bool[] hasReachedTarget = Array.Empty<bool>();

    /// <summary>How near its landing point a drop must come to stop there.</summary>
    public float landingDistance = 0.2f;

    /// <summary>Seconds a landed drop lies before it is gone.</summary>
    public float lingerSeconds = 0.3f;

    /// <summary>Seconds a drop put back on top of the ground lies before it is gone.</summary>
    public float sinkLinger = 0.3f;

    /// <summary>The ground under the spray: a drop more than 0.3 below it is put back 0.1 above it.</summary>
    public float groundY = float.NegativeInfinity;

    private uint[] _seeds = Array.Empty<uint>();
    private Vector3[] _rest = Array.Empty<Vector3>();
    private int _count;

    /// <summary>Drops that came down so far.</summary>
    public int Landed
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++) if (hasReachedTarget[i]) n++;
            return n;
        }
    }

    /// <summary>Takes over a spray whose drops were just thrown, one landing point each.</summary>
    public void Initialize(ParticleSystem system, List<Vector3> targets, float landingDistance, float lingerSeconds, float floor, float? sinkLinger = null)
    {
        particleSystem = system;
        targetPositions.Clear();
        targetPositions.AddRange(targets);
        this.landingDistance = landingDistance;
        this.lingerSeconds = lingerSeconds;
        this.sinkLinger = sinkLinger ?? lingerSeconds;
        groundY = floor;
        var n = targets.Count;
        if (particles.Length < n)
        {
            particles = new Particle[n];
            hasReachedTarget = new bool[n];
            _seeds = new uint[n];
            _rest = new Vector3[n];
        }
        Array.Clear(hasReachedTarget);
        var live = system.GetParticles(particles.AsSpan(0, n));
        for (var i = 0; i < live; i++) _seeds[i] = particles[i].randomSeed;
        _count = live;
    }

    /// <summary>Forgets the spray (its object goes back to the pool).</summary>
    public void Clear()
    {
        _count = 0;
        targetPositions.Clear();
    }

    public override void LateUpdate()
    {
        var ps = particleSystem;
        if (ps is null || !ps.Exists() || _count == 0 || targetPositions.Count == 0) return;
        var n = ps.GetParticles(particles);
        if (n == 0) return;
        var changed = false;
        for (var i = 0; i < n; i++)
        {
            ref var p = ref particles[i];
            var k = IndexOf(p.randomSeed);
            if (k < 0) continue;
            if (hasReachedTarget[k])
            {
                // Lying on the ground: gravity has pulled it for a frame since; it stays put.
                p.position = _rest[k];
                p.velocity = Vector3.Zero;
                changed = true;
                continue;
            }
            var target = targetPositions[k];
            var falling = p.velocity.Y <= 0f;
            if (Vector3.Distance(p.position, target) <= landingDistance || (falling && p.position.Y <= target.Y))
            {
                if (p.position.Y < target.Y) p.position.Y = target.Y;
                Halt(ref p, k, lingerSeconds);
                changed = true;
            }
            else if (p.position.Y < groundY - 0.3f)
            {
                p.position.Y = groundY + 0.1f;
                Halt(ref p, k, sinkLinger);
                changed = true;
            }
        }
        if (changed) ps.SetParticles(particles.AsSpan(0, n));
    }

    private void Halt(ref Particle p, int k, float linger)
    {
        // It keeps the shade it had when it landed and fades out from there.
        var left = Math.Max(1e-3f, 1f - p.normalizedAge);
        p.velocity = Vector3.Zero;
        p.startLifetime = Math.Max(1e-3f, linger / left);
        p.remainingLifetime = linger;
        hasReachedTarget[k] = true;
        _rest[k] = p.position;
    }

    private int IndexOf(uint seed)
    {
        for (var i = 0; i < _count; i++)
            if (_seeds[i] == seed) return i;
        return -1;
    }
}
