using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Placeholder for the enemy queen's mind. For now it only holds the enemy harvester count,
/// which the registry lowers when an enemy harvester dies.
/// </summary>
public class Queen_E_AI : Behaviour
{
    /// <summary>Enemy harvesters queued or alive.</summary>
    private static readonly LoopLocal<int> EnemyHarvestersSlot = new();
    public static int enemyHarvesters { get => EnemyHarvestersSlot.Value; set => EnemyHarvestersSlot.Value = value; }
}
