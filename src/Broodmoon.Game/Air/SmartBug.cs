using Broodmoon.Engine;
using Broodmoon.Game.Battle;

namespace Broodmoon.Game.Air;

/// <summary>
/// Placeholder for the homing bee the hives and the worm fire: it will rise, cruise high over
/// the field, swoop onto its target and sting it a few times. For now it carries what its
/// launcher gives it, which the tanks' shock reads to tell an enemy bee from a friendly one.
/// </summary>
public partial class SmartBug : Behaviour
{
    /// <summary>True for the player's bees.</summary>
    public bool isFriendly;

    /// <summary>The launching unit's record; none for the worm's bees.</summary>
    public UnitController.UnitData? ownerUnit;

    /// <summary>The target's placement.</summary>
    public Transform? target;

    /// <summary>Starts a freshly placed bee: who launched it, at what, for which side.</summary>
    public void Initialize(UnitController.UnitData? owner, Transform? Target, bool friendly)
    {
        // Will also start the launch (straight up from a hive, an arc from the worm), the "Fly" state and the ground shadow.
        ownerUnit = owner;
        target = Target;
        isFriendly = friendly;
    }
}
