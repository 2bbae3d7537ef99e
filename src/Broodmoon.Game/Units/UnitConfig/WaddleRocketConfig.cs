/*
 * Supplies the numbers of a one-blow ground unit that must get very close, as a body record and a
 * self-destruct record.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>Throws itself at the biggest flyer and blows up.</summary>
public sealed class WaddleRocketConfig : IUnitConfig
{
    /// <summary>
    /// sightRange is 100 where the other kinds here have 8, while its attack range is only 0.8.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 50f,
        moveSpeed = 3f,
        sightRange = 100f,
        collisionRadius = 0.6f,
        cost = 40,
        Maxcost = 75,
        armor = 0f,
        critChance = 0f,
        critMultiplier = 1f,
        AttackAnim = "WRATK",
        DieAnim = "WRDie",
        MoveAnim = "WR",
        localScale = new Vector3(1.5f, 1.5f, 1f),
        ColliderSize = new Vector2(1f, 0.8f),
        ColliderOffset = new Vector2(0f, 0.1f),
        ATKSound = null,
        DieSound = new List<string> { "Unit_WaddleRocket_Die" },
        ground = true,
    };

    /// <summary>
    /// crit 25 is the top of the scale, so every draw from 0 to 25 is a candidate, but a
    /// critMultiplier of 1 leaves a damage figure unchanged. Windup and cooldown are 0.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "SelfDestruct",
        baseDamage = 150f,
        range = 0.8f,
        cooldown = 0f,
        crit = 25f,
        windupTime = 0f,
        aoeRadius = 2f,
        maxTargets = 5,
        isRanged = false,
        projectileCount = 0,
        canHitAir = true,
        FirePos = new Vector2(0f, 0f),
    };
}
