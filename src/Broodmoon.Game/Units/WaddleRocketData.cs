using Broodmoon.Game.Battle;

namespace Broodmoon.Game.Units;

/// <summary>
/// The rocket's record. Its own target search (the biggest flyer) and its charge and blast come
/// with the rocket behaviour; for now it carries the two flags the registry reads.
/// </summary>
public class WaddleRocketData : UnitController.UnitData
{
    public bool isCharging;
    public bool hasDetonated;
}
