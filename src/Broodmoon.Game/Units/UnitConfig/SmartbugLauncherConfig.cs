/*
 * Supplies the numbers of a ground launcher with a medium reach, split into a body record and an
 * attack record.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>Launches one homing bee per shot.</summary>
public sealed class SmartbugLauncherConfig : IUnitConfig
{
    /// <summary>
    /// ATKSound and DieSound are null here, which a reader must tell apart from an empty list.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 55f,
        moveSpeed = 3f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 30,
        Maxcost = 50,
        armor = 1f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "SLATK",
        DieAnim = "SLDie",
        MoveAnim = "SL",
        localScale = new Vector3(1.4f, 1.4f, 1f),
        ColliderSize = new Vector2(3f, -0.5f),
        ColliderOffset = new Vector2(0.1f, -1f),
        ATKSound = null,
        DieSound = null,
        ground = true,
    };

    /// <summary>
    /// The attack name SmartBug is also the siege caterpillar's, so code that goes by it treats
    /// both launchers alike. The negative x in FirePos puts the muzzle on the other side of the
    /// unit's origin from the caterpillar's 1.39.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "SmartBug",
        baseDamage = 20f,
        range = 10f,
        cooldown = 4f,
        crit = 0f,
        windupTime = 0.3f,
        aoeRadius = 2f,
        maxTargets = 1,
        isRanged = true,
        projectileCount = 4,
        canHitAir = false,
        FirePos = new Vector2(-0.56f, -2.09f),
    };
}
