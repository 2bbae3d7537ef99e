using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Weapons;

namespace Broodmoon.Game.Air;

/// <summary>
/// A flyer's own record, kept by the air-unit manager beside the unit's registry record: what
/// the battle reads and writes of it (take-off, the bomb fruit carried, whom a bomber has hit
/// already, the run off the field). The flight's own numbers come with the flight.
/// </summary>
public class AirUnitData
{
    /// <summary>The body.</summary>
    public SceneObject unitObject = null!;

    /// <summary>The ground shadow; the flyer's lane is its y.</summary>
    public SceneObject? shadow;

    /// <summary>The unit this record flies.</summary>
    public UnitController.UnitData? unitStats;

    /// <summary>Still climbing after hatching: no attack yet.</summary>
    public bool isAscending;

    /// <summary>Flying off the field, nothing left to fight or out of fruit.</summary>
    public bool isEscaping;

    /// <summary>The fruit carried, the last one dropped first.</summary>
    public List<BombFruit?> bombFruit = new();

    /// <summary>Fruit still carried.</summary>
    public int FruitNum;

    /// <summary>Keeps its own drawing order instead of the field's depth sorting.</summary>
    public bool CannotSorting;

    /// <summary>Targets already bombed on this run.</summary>
    public List<SceneObject> BeDrop = new();
}
