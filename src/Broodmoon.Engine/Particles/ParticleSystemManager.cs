namespace Broodmoon.Engine;

/// <summary>Advances every active particle system once per frame, on game time or, where a system asks, real time.</summary>
public sealed class ParticleSystemManager
{
    private readonly GameLoop _loop;
    private readonly OrderedSet<ParticleSystem> _systems = new();
    private ParticleSystem[] _buffer = Array.Empty<ParticleSystem>();

    internal ParticleSystemManager(GameLoop loop) => _loop = loop;

    public int SystemCount => _systems.Count;

    /// <summary>Live particles over all systems.</summary>
    public int ParticleCount
    {
        get
        {
            var total = 0;
            foreach (var s in _systems.Items) total += s.particleCount;
            return total;
        }
    }

    internal void Add(ParticleSystem s) => _systems.Add(s);
    internal void Remove(ParticleSystem s) => _systems.Remove(s);

    /// <summary>Steps every system: game seconds for most, real seconds for those on unscaled time.</summary>
    public void Advance(float dt, float unscaledDt)
    {
        // Copied first: a system that ends may switch its object off, which takes it out of the set.
        var n = _systems.CopyTo(ref _buffer);
        for (var i = 0; i < n; i++)
        {
            var s = _buffer[i];
            if (!s.isActiveAndEnabled) continue;
            try { s.Step(s.main.useUnscaledTime ? unscaledDt : dt); }
            catch (Exception e) { _loop.Log.Error($"Particles on '{s.sceneObject.name}' failed: {e.Message}"); }
        }
        Array.Clear(_buffer, 0, n);
    }
}
