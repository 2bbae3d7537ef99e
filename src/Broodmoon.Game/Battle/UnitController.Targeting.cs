using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Battle;

// A unit's own part in choosing what to attack: when it drops or keeps a target, and where it
// walks to reach it. The searches themselves are the registry's TargetSearch.

public partial class UnitController
{
    public partial class UnitData
    {
        /// <summary>The registry that made this unit; its lists are the field this unit looks at.</summary>
        internal UnitController? registry;

        // Traits of this unit's object that never change while it lives; read on first need.
        private int _traits;
        private const int TraitsRead = 1, TraitQueen = 2, TraitWorm = 4;

        private int Traits
        {
            get
            {
                if (_traits == 0 && unitObject.Exists())
                {
                    _traits = TraitsRead
                        | (unitObject.GetComponent<QueenUnit>() is not null ? TraitQueen : 0)
                        | (unitObject.GetComponent<WormController>() is not null ? TraitWorm : 0);
                }
                return _traits;
            }
        }

        /// <summary>The frame in which the unit last took a walking step (side-step tests look at walkers where they are now).</summary>
        internal int movedInFrame = -1;

        internal bool CarriesQueen => (Traits & TraitQueen) != 0;
        internal bool CarriesWorm => (Traits & TraitWorm) != 0;

        internal bool IsBomber => unitType is CustomUnit.MiniBomber or CustomUnit.MegaBomber;

        /// <summary>Where this unit's object stands (its last walked position once the object is gone).</summary>
        internal Vector3 Position => unitObject.Exists() ? unitObject.transform.position : state.position;

        private float DistanceTo(SceneObject target) => TargetSearch.Distance2D(Position, target.transform.position);

        private float Range => attacks?.range ?? 0f;

        /// <summary>The air-unit manager's record of this unit, when it is one of its flyers.</summary>
        internal AirUnitData? AirRecord => UnitAir.Instance?.FindAirUnit(unitObject);

        /// <summary>Whom a mega bomber has bombed on this run; none for everyone else.</summary>
        internal List<SceneObject>? BeDropList => unitType == CustomUnit.MegaBomber ? AirRecord?.BeDrop : null;

        // ------------------------------------------------------------------ the searches

        /// <summary>The target this unit would choose now: a close enemy behind, else the nearest in front, else the queen.</summary>
        public virtual SceneObject? FindTarget() => registry?.Targets.Choose(this);

        /// <summary>The nearest attackable enemy unit behind this one, within 20.</summary>
        public SceneObject? FindBackNearNormalTarget() => registry?.Targets.Behind(this);

        /// <summary>The nearest attackable enemy unit in front, or the worm when it is nearer and close.</summary>
        public SceneObject? FindFrontNormalTarget() => registry?.Targets.InFront(this);

        /// <summary>The living enemy queen, first registered first.</summary>
        public SceneObject? FindEnemyQueenTarget() => registry?.Targets.EnemyQueen(this);

        // ------------------------------------------------------------------ tests on targets

        public bool IsValidTarget(UnitData? otherUnit) =>
            otherUnit is not null && otherUnit.state.isAlive && otherUnit.friendly != friendly && otherUnit.unitObject.Exists()
            && (ignoredUnits.Count == 0 || !ignoredUnits.Contains(otherUnit.unitObject));

        public bool IsQueenUnit(SceneObject? obj) => obj.Exists() && obj.GetComponent<QueenUnit>() is not null;

        public bool IsWorm(SceneObject? obj) => obj.Exists() && obj.GetComponent<WormController>() is not null;

        /// <summary>A ground unit can be hit by anyone; a flyer only by attacks that reach the air.</summary>
        public bool CanAttackFlyingTarget(UnitData? targetUnit) =>
            targetUnit is not null && (targetUnit.baseStats.ground || attacks is { canHitAir: true });

        public bool IsInFront(SceneObject? target) => target.Exists() && IsInFront(target.transform.position.X);

        private bool IsInFront(float x)
        {
            var own = Position.X;
            return friendly ? x > own : x < own;
        }

        /// <summary>
        /// A queen while she lives, the worm while it is on the other side, a unit while its
        /// record lives; anything else is no target.
        /// </summary>
        public bool IsTargetAlive(SceneObject? target)
        {
            if (!target.Exists()) return false;
            if (target.GetComponent<QueenUnit>() is { } queen) return queen.IsAlive();
            if (target.GetComponent<WormController>() is { } worm) return worm.friendly != friendly;
            if (target.GetComponent<UnitCollisionHandler>() is { } handler) return handler.unitData is { state.isAlive: true };
            return false;
        }

        // ------------------------------------------------------------------ upkeep

        /// <summary>Drops, keeps or changes the target and sets where to walk.</summary>
        public virtual void UpdateTarget()
        {
            if (!state.isAlive) return;
            if (IsBomber && AirRecord is { FruitNum: <= 0 }) return;
            if (isAvoiding) return;

            if (currentTarget is not null && !(IsTargetAlive(currentTarget) && DistanceTo(currentTarget) <= Range))
            {
                DropTarget();
                moveDestination = null;
            }

            var t = FindTarget();
            if (unitType == CustomUnit.MegaBomber && t is not null && BeDropList is { } dropped && dropped.Contains(t)) return;
            if (t is null && !Inpoisoned)
            {
                ResetTarget();
                AdvanceWithNothingInSight();
            }

            if (currentTarget != t)
            {
                currentTarget = t;
                EngageTarget();
            }
            else if (currentTarget is not null && moveDestination is not null)
            {
                UpdateMoveDestinationForTarget(currentTarget);
            }

            if (currentTarget is null) return;
            if (!currentTarget.Exists())
            {
                // The search never returns a removed object; a stale one is simply let go.
                currentTarget = null;
                return;
            }
            if (DistanceTo(currentTarget) > Range)
            {
                Resume();
                UpdateMoveDestinationForTarget(currentTarget);
            }
            else if (moveDestination is not null && baseStats.ground)
            {
                moveDestination = null;
            }
        }

        /// <summary>
        /// On a field without an enemy queen (the sandbox, a test field) nothing drew a unit on once
        /// the enemies in sight were gone: the sides stood apart until the fight was called off.
        /// A ground unit with nothing in sight walks toward the nearest enemy instead, until the
        /// searches see it. In a battle the enemy queen is always in sight, so this never applies.
        /// </summary>
        private void AdvanceWithNothingInSight()
        {
            if (!baseStats.ground || registry is not { } field || field.Targets.EnemyQueenOnField(this)) return;
            if (field.Targets.NearestEnemyAnywhere(this) is { } enemy) moveDestination = enemy.unitObject.transform.position;
        }

        /// <summary>After a change of target: walk toward it when it is out of reach.</summary>
        protected virtual void EngageTarget()
        {
            if (attacks is null || !currentTarget.Exists()) return;
            if (DistanceTo(currentTarget) > Range) UpdateMoveDestinationForTarget(currentTarget);
        }

        /// <summary>With nothing to fight the unit may walk again.</summary>
        public virtual void ResetTarget()
        {
            if (currentTarget is not null) return;
            if (unitObject.Exists() && unitObject.GetComponent<Animator>() is { } animator) animator.speed = 1f;
            CanMove = true;
        }

        /// <summary>Sets the walk toward a target that is out of reach; under a flyer for a ground unit.</summary>
        public void UpdateMoveDestinationForTarget(SceneObject? target)
        {
            if (!target.Exists() || DistanceTo(target) <= Range) return;
            if (target.GetComponent<QueenUnit>() is not null || target.GetComponent<WormController>() is not null)
            {
                moveDestination = currentTarget.Exists() ? currentTarget.transform.position : target.transform.position;
                return;
            }
            if (target.GetComponent<UnitCollisionHandler>() is not { unitData: { } record }) return;
            var p = target.transform.position;
            // Under a flyer, in this unit's own lane: a walker's lane is where it stands, a
            // flyer's is its shadow's (its body is up in the sky, above the back of the field).
            var lane = !baseStats.ground && AirRecord?.shadow is { } shadow && shadow.Exists() ? shadow.transform.position.Y : Position.Y;
            var destination = record.baseStats.ground ? p : new Vector3(p.X, lane, 0f);
            moveDestination = destination;
            targetDestination = destination;
        }
    }
}
