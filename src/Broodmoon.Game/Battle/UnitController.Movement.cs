using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Battle;

// Walking along the field and stepping around allies: the work is the registry's Steering;
// these are the names the rest of the game calls.

public partial class UnitController
{
    /// <summary>One walking step toward the unit's destination.</summary>
    public void UpdateUnitMovement(UnitData unit) => Steering.UpdateUnitMovement(unit);

    /// <summary>Turns the unit toward where it walks, or else toward its target; a small offset does not flip it.</summary>
    public void UpdateUnitFacingDirection(UnitData unit) => Steering.UpdateUnitFacingDirection(unit);

    /// <summary>Moves the unit for one frame (lanes change the same way whether or not the vertical force is asked for).</summary>
    public void MoveUnit(UnitData unit, int direction, bool verticalForceEnabled) => Steering.MoveUnit(unit, direction);

    /// <summary>Where an object's collider sits: its position plus the collider's offset, on the z = 0 plane.</summary>
    public Vector3 CollisionPos(SceneObject obj) => Steering.CollisionPos(obj);

    /// <summary>True unless one box lies wholly above, below, left or right of the other (touching counts).</summary>
    public static bool IsAABBOverlap(Vector2 minA, Vector2 maxA, Vector2 minB, Vector2 maxB) => Steering.IsAABBOverlap(minA, maxA, minB, maxB);

    /// <summary>True when the unit's box, placed at the point, would overlap an ally or a worm of its side.</summary>
    public bool IsPosTriggerAvoid(UnitData unit, Vector3 targetPos) => Steering.IsPosTriggerAvoid(unit, targetPos);

    /// <summary>True when the unit has a box and it would stand free at the point.</summary>
    public bool IsSafeAvoidPosWithCollider(UnitData unit, Vector3 tryPos) => Steering.IsSafeAvoidPosWithCollider(unit, tryPos);

    /// <summary>A free spot near where the avoidance began (contact and sight avoidance pick it the same way).</summary>
    public Vector3 FindSafeAvoidPoint(UnitData unit, Vector3 initialDir, bool isCollision) => Steering.FindSafeAvoidPoint(unit, initialDir);

    /// <summary>Keeps a walking ground unit clear of its allies; true when its step ends for this frame.</summary>
    public bool AvoidanceUpkeep(UnitData unit) => Steering.AvoidanceUpkeep(unit);

    /// <summary>Starts stepping around a blocker at collision position b.</summary>
    internal void StartAvoiding(UnitData unit, Vector3 b) => Steering.StartAvoiding(unit, b);

    /// <summary>Answer the overlap tests from the grids of boxes (off: test every ally, for checks).</summary>
    internal bool UseBoxIndex { get => Steering.UseBoxIndex; set => Steering.UseBoxIndex = value; }

    /// <summary>Runs a check as the frame walk's avoidance would (its overlap tests answered from the walk's grid).</summary>
    internal T AsInAvoidance<T>(Func<T> check) => Steering.AsInAvoidance(check);

    public partial class UnitData
    {
        /// <summary>This unit's side-step plans of the current physics step.</summary>
        internal SideStepPlanner.Memo? sideStepMemo;
    }
}
