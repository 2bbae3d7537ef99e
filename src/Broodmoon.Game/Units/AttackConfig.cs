using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>The one attack of a kind. A plain record: nothing is set by default.</summary>
public sealed class AttackConfig
{
    public string attackName = null!;
    public float baseDamage;
    public float range;
    public float cooldown;

    /// <summary>Critical-hit weight out of 25 (a draw in [0, 25] at or below it is a candidate).</summary>
    public float crit;

    public float windupTime;
    public float aoeRadius;
    public int maxTargets;
    public bool isRanged;
    public int projectileCount;
    public bool canHitAir;

    /// <summary>Muzzle offset from the unit for ranged shots.</summary>
    public Vector2 FirePos;
}
