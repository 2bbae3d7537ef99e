using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Battle;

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

        /// <summary>In mid-swing: no strike and no side step can begin.</summary>
        public bool isAttacking
        {
            get => _isAttacking;
            set
            {
                _isAttacking = value;
                MarkBusy();
            }
        }

        /// <summary>Seconds until the next swing may begin; a swing waits while this is above 0.</summary>
        public float attackCooldown
        {
            get => _attackCooldown;
            set
            {
                _attackCooldown = value;
                MarkBusy();
            }
        }

        private bool _isAttacking;
        private float _attackCooldown;

        // A unit in mid-swing or waiting out its cooldown does nothing with an ally or enemy it
        // keeps touching (its contact handler returns at once), so its box is kept quiet for
        // stays while that holds: every write of the two goes through here, so the mark is true
        // at every moment the physics reads it, mid-step included. (A cooldown that is not a
        // number is not "above 0": such a unit hears its contacts, as the handler lets it.)
        internal void MarkBusy()
        {
            if (unitCollider is { } box) box.quietStays = _isAttacking || _attackCooldown > 0f;
        }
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
        public string SideState(string? state)
        {
            if (friendly) return state ?? "";
            // Asked every frame for the same few names (walk, attack, back to walking): the
            // enemy's name of each is made once and kept in one of a few slots.
            for (var i = 0; i < SideStateSlots; i++)
                if (_sideStateOf[i] is { } of && ReferenceEquals(of, state)) return _sideState[i]!;
            if (state is null) return "_E";
            // A name another unit asked for already is taken from the loop's list of them.
            var known = EnemyStateNames;
            if (!known.TryGetValue(state, out var named))
            {
                named = state + "_E";
                known[state] = named;
            }
            _sideStateOf[_sideStateNext] = state;
            _sideState[_sideStateNext] = named;
            _sideStateNext = (_sideStateNext + 1) % SideStateSlots;
            return named;
        }

        private static readonly LoopLocal<Dictionary<string, string>> EnemyStateNamesSlot = new(() => new Dictionary<string, string>(StringComparer.Ordinal));

        /// <summary>Every enemy state name made so far, by the friendly name.</summary>
        private static Dictionary<string, string> EnemyStateNames => EnemyStateNamesSlot.Value;

        private const int SideStateSlots = 4;
        private readonly string?[] _sideStateOf = new string?[SideStateSlots];
        private readonly string?[] _sideState = new string?[SideStateSlots];
        private int _sideStateNext;

        // ------------------------------------------------------------------ the attack cycle
        // A unit's mode changes only through these: idle → attacking (BeginAttack) → cooling
        // down (LandAttack at the hit frame) → free again (ReleaseAttack), with Resume, DropTarget
        // and Stop for the turns a fight takes in between.

        /// <summary>A swing begins: no more side-stepping or charging, the delay runs, a ground unit stands.</summary>
        public void BeginAttack(float delay)
        {
            isAvoiding = false;
            Charge = false;
            BeHitByRange = false;
            isAttacking = true;
            attackCooldown = delay;
            if (baseStats.ground) CanMove = false;
        }

        /// <summary>The swing lands at its hit frame; the unit waits out the delay before the next.</summary>
        public void LandAttack(float delay)
        {
            isAttacking = false;
            attackCooldown = delay;
        }

        /// <summary>The attack is over and its delay with it: the unit is free to walk and swing again.</summary>
        public void ReleaseAttack()
        {
            CanMove = true;
            isAttacking = false;
            attackCooldown = 0f;
        }

        /// <summary>Walks on toward its goal; a delay still running keeps running.</summary>
        public void Resume()
        {
            CanMove = true;
            isAttacking = false;
        }

        /// <summary>Lets go of its target and is free again.</summary>
        public void DropTarget()
        {
            currentTarget = null;
            ReleaseAttack();
        }

        /// <summary>Stands where it is and drops everything: target, swing, side step and goal.</summary>
        public void Stop()
        {
            currentTarget = null;
            attackCooldown = 0f;
            CanMove = false;
            isAttacking = false;
            isAvoiding = false;
            moveDestination = null;
        }
    }
}
