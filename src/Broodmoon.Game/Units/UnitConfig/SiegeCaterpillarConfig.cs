/*
 * Supplies the numbers of a slow-firing ground unit with a very long reach, split into a body
 * record and an attack record.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>The long-range bee launcher.</summary>
public sealed class SiegeCaterpillarConfig : IUnitConfig
{
    /// <summary>
    /// Both sound lists are null, so a reader must check before picking a clip from them.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 60f,
        moveSpeed = 3f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 35,
        Maxcost = 100,
        armor = 1f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "SCPATK",
        DieAnim = "SCPDie",
        MoveAnim = "SCP",
        localScale = new Vector3(1.4f, 1.4f, 1f),
        ColliderSize = new Vector2(1.8f, 0.5f),
        ColliderOffset = new Vector2(-0.4f, -1.7f),
        ATKSound = null,
        DieSound = null,
        ground = true,
    };

    /// <summary>
    /// These are the smartbug launcher's attack numbers except for two: range is 20 instead of 10,
    /// and FirePos is set for this body. A balance change meant for both kinds has to be made in
    /// both classes.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "SmartBug",
        baseDamage = 20f,
        range = 20f,
        cooldown = 4f,
        crit = 0f,
        windupTime = 0.3f,
        aoeRadius = 2f,
        maxTargets = 1,
        isRanged = true,
        projectileCount = 4,
        canHitAir = false,
        FirePos = new Vector2(1.39f, -1.87f),
    };
}
