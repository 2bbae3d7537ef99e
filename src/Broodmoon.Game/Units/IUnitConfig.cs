namespace Broodmoon.Game.Units;

/// <summary>One kind's balance numbers. Every call builds fresh records, so a caller may change what it gets.</summary>
public interface IUnitConfig
{
    UnitStats GetBaseStats();

    /// <summary>The kind's one attack, or none for a kind that never fights.</summary>
    AttackConfig? GetAttacks();
}
