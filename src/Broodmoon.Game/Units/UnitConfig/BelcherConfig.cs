/*
 * Supplies the numbers for a ground unit that fires one slow, wide-bursting shot, as two separate
 * records that callers read through IUnitConfig and may change freely.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>Lobs bursting gas balls.</summary>
public sealed class BelcherConfig : IUnitConfig
{
    /// <summary>
    /// The sound lists are built anew with the record, so a caller that edits one does not alter
    /// the next unit's; moving them to a shared static list would break that.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 75f,
        moveSpeed = 3f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 35,
        Maxcost = 100,
        armor = 0f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "BLATK",
        DieAnim = "BLDie",
        MoveAnim = "BL",
        localScale = new Vector3(1.4f, 1.4f, 1f),
        ColliderSize = new Vector2(1.7f, 0.7f),
        ColliderOffset = new Vector2(0.16f, -1f),
        ATKSound = new List<string> { "Unit_ATK_belch1", "Unit_ATK_belch2", "Unit_ATK_belch3", "Unit_ATK_belch4", "Unit_ATK_belch5" },
        DieSound = new List<string> { "Unit_Die_belcher1", "Unit_Die_belcher2", "Unit_Die_belcher3" },
        ground = true,
    };

    /// <summary>
    /// aoeRadius 5 is two and a half times the spitter's 2, paid for with less damage (5 against 9)
    /// and a longer cooldown.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "BelcherShot",
        baseDamage = 5f,
        range = 10f,
        cooldown = 1.5f,
        crit = 1f,
        windupTime = 0.3f,
        aoeRadius = 5f,
        maxTargets = 1,
        isRanged = true,
        projectileCount = 1,
        canHitAir = true,
        FirePos = new Vector2(1.14f, -0.63f),
    };
}
