using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Placeholder for the harvester's own loop (walk to a flower, gather, carry nectar home).
/// For now it only receives the unit's record, so the harvester stands where it hatched.
/// </summary>
public class Unit_Harvester : Behaviour
{
    public UnitController.UnitData? unitData;
}
