namespace Broodmoon.Engine;

/// <summary>Advances every particle system once per frame.</summary>
public sealed class ParticleSystemManager
{
    private readonly GameLoop _loop;

    internal ParticleSystemManager(GameLoop loop) => _loop = loop;

    internal void Advance(float dt, float unscaledDt) { _ = _loop; _ = dt; _ = unscaledDt; }
}
