using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

// How a unit picks what to attack, when it drops or keeps it, and where it walks to reach it.
// The searches look at every enemy, as a fair fight needs, but they skip the own side at once
// and read each unit's fixed traits from its record instead of asking its object every time.

public partial class UnitController
{
    /// <summary>The worms of the scene, looked up once per frame (there is one, or none).</summary>
    private WormController[] _worms = Array.Empty<WormController>();
    private int _wormsFrame = -1;

    /// <summary>
    /// The scene's worms. Looking through every object of the scene is dear in a big fight, and
    /// the worm is placed with the field, so the list is looked up again only every half second
    /// (or at once when a worm on it went away, or <see cref="ForgetWorms"/> was called).
    /// </summary>
    internal WormController[] WormsNow()
    {
        var frame = Time.frameCount;
        if (frame == _wormsFrame && !_wormsStale) return _worms;
        var stale = _wormsStale || frame - _wormsFrame >= 30 || _wormsFrame < 0;
        foreach (var w in _worms)
            if (!w.Exists()) stale = true;
        if (stale)
        {
            _worms = Scenes.FindObjectsOfType<WormController>();
            _wormsFrame = frame;
            _wormsStale = false;
        }
        return _worms;
    }

    private bool _wormsStale;

    /// <summary>Makes the next search look the worms up again (a worm was placed mid-frame).</summary>
    public void ForgetWorms() => _wormsStale = true;

    public partial class UnitData
    {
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

        private bool IsBomber => unitType is CustomUnit.MiniBomber or CustomUnit.MegaBomber;

        /// <summary>Where this unit's object stands (its last walked position once the object is gone).</summary>
        internal Vector3 Position => unitObject.Exists() ? unitObject.transform.position : state.position;

        private static float Distance2D(Vector3 a, Vector3 b)
        {
            var dx = a.X - b.X;
            var dy = a.Y - b.Y;
            return MathF.Sqrt(dx * dx + dy * dy);
        }

        private float DistanceTo(SceneObject target) => Distance2D(Position, target.transform.position);

        private float Range => attacks?.range ?? 0f;

        /// <summary>The air-unit manager's record of this unit, when it is one of its flyers.</summary>
        internal AirUnitData? AirRecord => UnitAir.Instance?.FindAirUnit(unitObject);

        private List<SceneObject>? BeDropList => unitType == CustomUnit.MegaBomber ? AirRecord?.BeDrop : null;

        // ------------------------------------------------------------------ the searches

        /// <summary>The target this unit would choose now: a close enemy behind, else the nearest in front, else the queen.</summary>
        public virtual SceneObject? FindTarget()
        {
            // Both searches in one walk over the registry: the same choices as running
            // FindBackNearNormalTarget and then FindFrontNormalTarget, for half the walking.
            NearestBothWays(out var backUnit, out var frontUnit, out var frontDistance);
            if (backUnit is not null && !IsBomber) return backUnit.unitObject;
            var front = FrontChoice(frontUnit, frontDistance);
            if (front is not null) return front;
            return FindEnemyQueenTarget();
        }

        /// <summary>
        /// The nearest attackable enemy unit behind (within 20) and in front, each the first in
        /// registry order among equally near ones, exactly as the two searches pick them.
        /// </summary>
        private void NearestBothWays(out UnitData? back, out UnitData? front, out float frontDistance)
        {
            back = front = null;
            frontDistance = float.MaxValue;
            var registry = Instance;
            if (registry is null) return;
            // Nothing moves during the walk, so this unit's place is read once.
            var own = Position;
            var beDrop = BeDropList;
            var backDistance = float.MaxValue;
            var hitsAir = attacks is { canHitAir: true };
            var checkIgnored = ignoredUnits.Count != 0;
            var units = registry.allUnits;
            for (var i = 0; i < units.Count; i++)
            {
                var other = units[i];
                if (other is null || other.friendly == friendly) continue;
                var state = other.state;
                if (!state.isAlive || state.isHarvester || !other.unitObject.Exists()) continue;
                if (checkIgnored && ignoredUnits.Contains(other.unitObject)) continue;
                if (other.CarriesQueen || other.CarriesWorm || !(other.baseStats.ground || hitsAir)) continue;
                var pos = other.unitObject.transform.position;
                var inFront = friendly ? pos.X > own.X : pos.X < own.X;
                if (!inFront)
                {
                    var d = Distance2D(own, pos);
                    if (d > 20f || d >= backDistance) continue;
                    back = other;
                    backDistance = d;
                }
                else
                {
                    if (beDrop is not null && beDrop.Contains(other.unitObject)) continue;
                    var d = Vector3.Distance(own, pos);
                    if (d >= frontDistance) continue;
                    front = other;
                    frontDistance = d;
                }
            }
        }

        /// <summary>The front search's last part: the worm when it is nearer than the unit found and close, else that unit.</summary>
        private SceneObject? FrontChoice(UnitData? best, float bestDistance)
        {
            var registry = Instance;
            if (registry is null) return null;
            var worm = NearestFrontWorm(registry, out var wormDistance);
            if (best is null) return worm?.sceneObject;
            if (worm is null) return best.unitObject;
            return wormDistance < bestDistance && wormDistance <= 8f ? worm.sceneObject : best.unitObject;
        }

        private WormController? NearestFrontWorm(UnitController registry, out float wormDistance)
        {
            WormController? worm = null;
            wormDistance = float.MaxValue;
            if (unitType is CustomUnit.SmartbugLauncher or CustomUnit.SiegeCaterpillar) return null;
            var own = Position;
            var beDrop = BeDropList;
            foreach (var w in registry.WormsNow())
            {
                if (!w.Exists() || !w.sceneObject.activeInHierarchy || w.friendly == friendly) continue;
                var wp = w.transform.position;
                if (!IsInFront(wp.X)) continue;
                if (beDrop is not null && beDrop.Contains(w.sceneObject)) continue;
                var d = Distance2D(own, wp);
                if (d < wormDistance)
                {
                    worm = w;
                    wormDistance = d;
                }
            }
            return worm;
        }

        /// <summary>A living enemy fighter this unit may choose: not a harvester, not carrying a queen or the worm, in reach of its kind of attack.</summary>
        private bool IsAttackableEnemy(UnitData? other) =>
            other is not null && other.friendly != friendly && other.state.isAlive && !other.state.isHarvester
            && IsValidTarget(other) && !other.CarriesQueen && !other.CarriesWorm && CanAttackFlyingTarget(other);

        /// <summary>The nearest attackable enemy unit behind this one, within 20.</summary>
        public SceneObject? FindBackNearNormalTarget()
        {
            var registry = Instance;
            if (registry is null) return null;
            var own = Position;
            UnitData? best = null;
            var bestDistance = float.MaxValue;
            var units = registry.allUnits;
            for (var i = 0; i < units.Count; i++)
            {
                var other = units[i];
                if (!IsAttackableEnemy(other)) continue;
                var pos = other.unitObject.transform.position;
                if (IsInFront(pos.X)) continue;
                var d = Distance2D(own, pos);
                if (d > 20f || d >= bestDistance) continue;
                best = other;
                bestDistance = d;
            }
            return best?.unitObject;
        }

        /// <summary>The nearest attackable enemy unit in front, or the worm when it is nearer and close.</summary>
        public SceneObject? FindFrontNormalTarget()
        {
            var registry = Instance;
            if (registry is null) return null;
            var own = Position;
            var beDrop = BeDropList;

            UnitData? best = null;
            var bestDistance = float.MaxValue;
            var units = registry.allUnits;
            for (var i = 0; i < units.Count; i++)
            {
                var other = units[i];
                if (!IsAttackableEnemy(other)) continue;
                var pos = other.unitObject.transform.position;
                if (!IsInFront(pos.X)) continue;
                if (beDrop is not null && beDrop.Contains(other.unitObject)) continue;
                var d = Vector3.Distance(own, pos);
                if (d >= bestDistance) continue;
                best = other;
                bestDistance = d;
            }

            return FrontChoice(best, bestDistance);
        }

        /// <summary>The living enemy queen, first registered first.</summary>
        public SceneObject? FindEnemyQueenTarget()
        {
            var registry = Instance;
            if (registry is null) return null;
            var beDrop = BeDropList;
            foreach (var queen in registry.allQueens)
            {
                if (!queen.Exists()) continue;
                if (beDrop is not null && beDrop.Contains(queen.sceneObject)) return null;
                if (queen.isFriendly != friendly && queen.IsAlive()) return queen.sceneObject;
            }
            return null;
        }

        // ------------------------------------------------------------------ tests on targets

        public bool IsValidTarget(UnitData? otherUnit) =>
            otherUnit is not null && otherUnit.state.isAlive && otherUnit.friendly != friendly && otherUnit.unitObject.Exists()
            && (ignoredUnits.Count == 0 || !ignoredUnits.Contains(otherUnit.unitObject));

        public bool IsQueenUnit(SceneObject? obj) => obj.Exists() && obj!.GetComponent<QueenUnit>() is not null;

        public bool IsWorm(SceneObject? obj) => obj.Exists() && obj!.GetComponent<WormController>() is not null;

        /// <summary>A ground unit can be hit by anyone; a flyer only by attacks that reach the air.</summary>
        public bool CanAttackFlyingTarget(UnitData? targetUnit) =>
            targetUnit is not null && (targetUnit.baseStats.ground || attacks is { canHitAir: true });

        public bool IsInFront(SceneObject? target) => target.Exists() && IsInFront(target!.transform.position.X);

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
            if (target!.GetComponent<QueenUnit>() is { } queen) return queen.IsAlive();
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
            if (t is null && !Inpoisoned) ResetTarget();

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

        /// <summary>After a change of target: walk toward it when it is out of reach.</summary>
        protected virtual void EngageTarget()
        {
            if (attacks is null || !currentTarget.Exists()) return;
            if (DistanceTo(currentTarget!) > Range) UpdateMoveDestinationForTarget(currentTarget);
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
            if (!target.Exists() || DistanceTo(target!) <= Range) return;
            if (target!.GetComponent<QueenUnit>() is not null || target.GetComponent<WormController>() is not null)
            {
                moveDestination = currentTarget.Exists() ? currentTarget!.transform.position : target.transform.position;
                return;
            }
            if (target.GetComponent<UnitCollisionHandler>() is not { unitData: { } record }) return;
            var p = target.transform.position;
            var destination = record.baseStats.ground ? p : new Vector3(p.X, Position.Y, 0f);
            moveDestination = destination;
            targetDestination = destination;
        }
    }
}
