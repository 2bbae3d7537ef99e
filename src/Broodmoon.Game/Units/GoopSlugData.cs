using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;

namespace Broodmoon.Game.Units;

/// <summary>
/// The goop slug's record. Its goop mends its own side and burns the enemy, so it looks after
/// the most wounded ally first and fights only when nobody of its side needs it.
/// </summary>
public class GoopSlugData : UnitController.UnitData
{
    /// <summary>The most wounded ally if there is one, else what any unit would fight.</summary>
    public override SceneObject? FindTarget() => FindAllyNeedingHeal()?.unitObject ?? base.FindTarget();

    /// <summary>
    /// The ally with the smallest share of its health left, the nearer of two equally hurt.
    /// Harvesters are left out: they cannot be aimed at (they wear no collider and walk their
    /// own rounds), so a slug choosing one would drop it again at once, every frame.
    /// </summary>
    public UnitController.UnitData? FindAllyNeedingHeal()
    {
        if (registry is null) return null;
        UnitController.UnitData? best = null;
        var bestShare = float.MaxValue;
        var bestDistance = float.MaxValue;
        var own = Position;
        var checkIgnored = ignoredUnits.Count != 0;
        foreach (var ally in registry.allUnits)
        {
            if (ally is null || ReferenceEquals(ally, this) || ally.friendly != friendly) continue;
            var st = ally.state;
            if (!st.isAlive || st.isHarvester || !ally.unitObject.Exists()) continue;
            var max = ally.baseStats.maxHealth;
            if (st.currentHealth >= max || max <= 0f) continue;
            if (checkIgnored && ignoredUnits.Contains(ally.unitObject)) continue;
            var share = st.currentHealth / max;
            var distance = Vector3.Distance(own, ally.unitObject.transform.position);
            if (share > bestShare || (share == bestShare && distance >= bestDistance)) continue;
            best = ally;
            bestShare = share;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>An ally mended to full is let go; then the search runs as for anyone.</summary>
    public override void UpdateTarget()
    {
        if (Combat.RecordOf(currentTarget) is { } mate && mate.friendly == friendly && mate.state.currentHealth >= mate.baseStats.maxHealth)
        {
            currentTarget = null;
            isAttacking = false;
        }
        base.UpdateTarget();
    }
}
