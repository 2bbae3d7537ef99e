/*
 * Supplies the numbers of the cheap single-shot ranged unit, a useful yardstick for the spewer,
 * which shares its attack name.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>The basic ranged spitter; it can hit flyers.</summary>
public sealed class SpitterConfig : IUnitConfig
{
    /// <summary>
    /// Low health and no armor go with the reach of its shot; it has half the blade maggot's 100
    /// health.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 50f,
        moveSpeed = 2f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 20,
        Maxcost = 30,
        armor = 0f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "STATK",
        DieAnim = "STDie",
        MoveAnim = "ST",
        localScale = new Vector3(0.7f, 0.7f, 1f),
        ColliderSize = new Vector2(4f, 1.3f),
        ColliderOffset = new Vector2(0.3f, -1.13f),
        ATKSound = new List<string> { "Unit_ATK_spit1", "Unit_ATK_spit2", "Unit_ATK_spit3", "Unit_ATK_spit4", "Unit_ATK_spit5" },
        DieSound = new List<string> { "Unit_Die_spitter1", "Unit_Die_spitter2", "Unit_Die_spitter3", "Unit_Die_spitter4" },
        ground = true,
    };

    /// <summary>
    /// AttackConfig sets no defaults, so each field is written out: a forgotten canHitAir would be
    /// false and a forgotten projectileCount 0. crit 1 makes draws from 0 to 1 out of 25
    /// candidates.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "SpitterShot",
        baseDamage = 9f,
        range = 10f,
        cooldown = 1f,
        crit = 1f,
        windupTime = 0.3f,
        aoeRadius = 2f,
        maxTargets = 1,
        isRanged = true,
        projectileCount = 1,
        canHitAir = true,
        FirePos = new Vector2(1.79f, -0.47f),
    };
}
