/*
 * Supplies the numbers for a ground fighter with a short reach, one record for the body and one
 * for its single blow, each built on request.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>A cheap melee grub that trades blows up close.</summary>
public sealed class BladeMaggotConfig : IUnitConfig
{
    /// <summary>
    /// It shares its three attack sound names with the skitterbug, so renaming one of those clips
    /// means changing both kinds.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 100f,
        moveSpeed = 3f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 25,
        Maxcost = 20,
        armor = 2f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "BMATK",
        DieAnim = "BMDie",
        MoveAnim = "BM",
        localScale = new Vector3(0.9f, 0.9f, 1f),
        ColliderSize = new Vector2(5f, 0.8f),
        ColliderOffset = new Vector2(-1.3f, -1.4f),
        ATKSound = new List<string> { "Unit_ATK_blade1", "Unit_ATK_blade2", "Unit_ATK_blade3" },
        DieSound = new List<string> { "Unit_Die_blademaggot", "Unit_Die_blademaggot2", "Unit_Die_blademaggot3" },
        ground = true,
    };

    /// <summary>
    /// crit is on a scale of 0 to 25, apart from critChance above: with 2, a draw of 1.5 is a
    /// candidate and a draw of 3 is not. FirePos stays at zero because the blow is not ranged.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "BladeSlash",
        baseDamage = 10f,
        range = 2f,
        cooldown = 1f,
        crit = 2f,
        windupTime = 0.3f,
        aoeRadius = 0f,
        maxTargets = 1,
        isRanged = false,
        projectileCount = 0,
        canHitAir = false,
        FirePos = new Vector2(0f, 0f),
    };
}
