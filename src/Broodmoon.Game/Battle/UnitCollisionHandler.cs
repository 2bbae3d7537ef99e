using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Placeholder for a unit's contact handler (melee on touch, stepping around allies). For now it
/// ties a unit's object to its record so target checks can find it.
/// </summary>
public partial class UnitCollisionHandler : Behaviour
{
    public UnitController.UnitData? unitData;

    /// <summary>The object touched last.</summary>
    public SceneObject? game;
}
