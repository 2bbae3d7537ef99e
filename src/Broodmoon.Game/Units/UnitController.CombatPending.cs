using Broodmoon.Engine;

namespace Broodmoon.Game;

// Target choice, attacks and walking as the frame loop calls them. Until ground combat lands
// these do the least that keeps a unit standing still where it hatched: no target, no attack,
// no step.

public partial class UnitController
{
    public partial class UnitData
    {
        // built with ground combat
        public virtual SceneObject? FindTarget() => null;

        // built with ground combat
        public virtual void UpdateTarget() { }

        // built with ground combat
        protected virtual void EngageTarget() { }

        // built with ground combat
        public virtual void ResetTarget() { }

        // built with ground combat
        public bool IsTargetAlive(SceneObject? target)
        {
            if (!target.Exists()) return false;
            if (target!.GetComponent<QueenUnit>() is { } queen) return queen.IsAlive();
            if (target.GetComponent<WormController>() is { } worm) return worm.friendly != friendly;
            if (target.GetComponent<UnitCollisionHandler>() is { } handler) return handler.unitData is { state.isAlive: true };
            return false;
        }
    }

    // built with ground combat
    public void AttackWithRange(UnitData unit) { }

    // built with ground combat
    public void AttackWithMelee(UnitData unit) { }

    // built with ground combat
    public void AttackWithFly(UnitData unit) { }

    // built with ground combat
    public void StartAttack(UnitData unit, AttackConfig attack) { }

    // built with ground combat
    public void StartAttackSequence(UnitData unit, AttackConfig attack) { }

    // built with ground combat
    public void UpdateUnitMovement(UnitData unit) { }

    /// <summary>Keeps a walking ground unit clear of its allies; true when its step ends for this frame.</summary>
    // built with ground combat
    public bool AvoidanceUpkeep(UnitData unit) => false;

    // built with ground combat
    public static void PlaySound(AudioClip? clip, float xPosition, bool isStereo) { }

    // built with ground combat
    public virtual float CalculateDamage(UnitData attacker, UnitData defender, AttackConfig attack) => attack.baseDamage - defender.baseStats.armor;
}
