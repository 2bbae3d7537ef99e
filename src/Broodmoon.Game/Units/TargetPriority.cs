namespace Broodmoon.Game.Units;

/// <summary>Ways a unit could rank its targets; kept for balance experiments, nothing picks by it yet.</summary>
public enum TargetPriority
{
    HighestThreat = 0,
    LowestHealth = 1,
    Closest = 2,
    MostValue = 3,
}
