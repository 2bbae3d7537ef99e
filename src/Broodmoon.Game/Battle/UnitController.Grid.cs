namespace Broodmoon.Game.Battle;

// The grid of where the units stand, which answers the frame walk's searches; the work is the
// registry's UnitGrid.

public partial class UnitController
{
    /// <summary>Answer the frame walk's searches from the grid of places (off: every search looks at every unit, for checks).</summary>
    internal bool UseUnitGrid { get => Grid.Enabled; set => Grid.Enabled = value; }

    /// <summary>For tests: compare every answer of the grid with the plain search's.</summary>
    internal GridCheck? GridCheck { get => Grid.Check; set => Grid.Check = value; }

    /// <summary>
    /// A unit was moved by something other than its walking step (a rocket's flight): the walk's
    /// side steps and searches look for it where it went, as they do for a unit that walked.
    /// </summary>
    internal void NoteMoved(UnitData unit) => Steering.NoteMoved(unit);

    public partial class UnitData
    {
        // This unit's entry in the grid of places, valid while gridStamp is the grid's.
        internal int gridSlot = -1;
        internal int gridStamp = -1;
    }
}
