/*
 * Supplies the body and blow numbers of a quick ground fighter; the charge has no field in either
 * record, so moveSpeed is its ordinary pace.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>A fast melee runner that charges when it falls behind.</summary>
public sealed class SkitterbugConfig : IUnitConfig
{
    /// <summary>
    /// moveSpeed 4 against the blade maggot's 3 is what lets it outrun that kind at the same 100
    /// health; it also has one more point of armor.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 100f,
        moveSpeed = 4f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 30,
        Maxcost = 75,
        armor = 3f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "SKATK",
        DieAnim = "SKDie",
        MoveAnim = "SK",
        localScale = new Vector3(1.4f, 1.4f, 1f),
        ColliderSize = new Vector2(1.7f, 0.75f),
        ColliderOffset = new Vector2(0f, -0.6f),
        ATKSound = new List<string> { "Unit_ATK_blade1", "Unit_ATK_blade2", "Unit_ATK_blade3" },
        DieSound = new List<string> { "Unit_Die_skitterbug", "Unit_Die_skitterbug1", "Unit_Die_skitterbug2" },
        ground = true,
    };

    /// <summary>
    /// It shares the attack name BladeSlash with the blade maggot and the stinger, so the name
    /// alone does not tell the kind. Only baseDamage differs from the maggot's blow, 13 against 10.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "BladeSlash",
        baseDamage = 13f,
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
