/*
 * Supplies the numbers of the basic heavy unit, as a body record and the record of a shock that
 * reaches several targets.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>The heavy that shocks up to eight nearby targets at once.</summary>
public sealed class TankConfig : IUnitConfig
{
    /// <summary>
    /// Its attack and death sounds are shared by name with the spike tank, so renaming either clip
    /// touches both classes.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 250f,
        moveSpeed = 3f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 80,
        Maxcost = 50,
        armor = 4f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "TKATK",
        DieAnim = "TKDie",
        MoveAnim = "TK",
        localScale = new Vector3(1.4f, 1.4f, 1f),
        ColliderSize = new Vector2(3.4f, 0.8f),
        ColliderOffset = new Vector2(-0.1f, -0.8f),
        ATKSound = new List<string> { "Unit_ATK_TANK1" },
        DieSound = new List<string> { "Unit_Die_TANK" },
        ground = true,
    };

    /// <summary>
    /// maxTargets 8 is the cap and aoeRadius 10 the area, so both matter when tuning: a wider area
    /// adds no victims once eight are in it. isRanged is false, hence no projectiles and a zero
    /// FirePos.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "shock",
        baseDamage = 7f,
        range = 8f,
        cooldown = 1.65f,
        crit = 0f,
        windupTime = 0.3f,
        aoeRadius = 10f,
        maxTargets = 8,
        isRanged = false,
        projectileCount = 0,
        canHitAir = false,
        FirePos = new Vector2(0f, 0f),
    };
}
