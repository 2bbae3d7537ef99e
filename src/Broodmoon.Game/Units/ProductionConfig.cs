using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>What a flying carrier hatches in the air, with the defaults a new record starts from.</summary>
public sealed class ProductionConfig
{
    public CustomUnit unitToProduce;
    public float productionCooldown;
    public float spawnHorizontalOffset = 1.5f;
    public float spawnVerticalOffset = -0.8f;
    public Vector2 launchForce = new(3f, 8f);
}
