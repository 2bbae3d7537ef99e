using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

public partial class UnitController
{
    /// <summary>
    /// One unit's runtime record. The registry owns it; the unit's scene object belongs to the
    /// scene and outlives the record while its death animation plays.
    /// </summary>
    public partial class UnitData
    {
        public string unitID = "";
        public CustomUnit unitType;
        public string? displayName;
        public SceneObject unitObject = null!;
        public bool friendly;

        /// <summary>Fleeing a neurotoxin cloud: no target search until the flight ends.</summary>
        public bool Inpoisoned;

        public UnitStats baseStats = null!;
        public AttackConfig? attacks;
        public bool CanMove;
        public bool isAttacking;
        public float attackCooldown;
        public bool CanCharge;
        public bool Charge;
        public bool BeHitByRange;
        public bool BeCrit;
        public Vector3 avoidStartPosition;
        public bool isAvoiding;
        public bool InAvoidY;
        public Vector3? targetDestination;
        public float avoidTimeout = 2f;
        public float avoidStartTime;
        public Vector3? currentAvoidPoint;
        public bool isHorizontalAvoid;
        public bool isCollisionAvoid;
        public UnitState state = new();
        public Transform? modelTransform;
        public BoxCollider2D? unitCollider;
        public bool isCollision;
        public SceneObject? currentTarget;
        public List<SceneObject> visibleUnits = new();
        public List<SceneObject> ignoredUnits = new();
        public Vector3? moveDestination;
        public float currentSpeed;
        public float currentVerticalForce;

        /// <summary>Enemy units play every state under its name with "_E" appended.</summary>
        public string SideState(string? state) => friendly ? state ?? "" : (state ?? "") + "_E";
    }
}
