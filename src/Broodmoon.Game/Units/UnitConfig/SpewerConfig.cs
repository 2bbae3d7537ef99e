/*
 * Supplies the numbers of a cheap ranged unit that trades rate of fire for more globs, as a body
 * record and an attack record.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>Sprays four globs per shot.</summary>
public sealed class SpewerConfig : IUnitConfig
{
    /// <summary>
    /// Its five attack sounds are the spitter's, listed again here, so a renamed clip has to be
    /// changed in both classes.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 55f,
        moveSpeed = 2f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 25,
        Maxcost = 30,
        armor = 0f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "SPATK",
        DieAnim = "SPDie",
        MoveAnim = "SP",
        localScale = new Vector3(0.7f, 0.7f, 1f),
        ColliderSize = new Vector2(5f, 1f),
        ColliderOffset = new Vector2(0f, -1f),
        ATKSound = new List<string> { "Unit_ATK_spit1", "Unit_ATK_spit2", "Unit_ATK_spit3", "Unit_ATK_spit4", "Unit_ATK_spit5" },
        DieSound = new List<string> { "Unit_Die_Spewer1", "Unit_Die_Spewer2", "Unit_Die_Spewer3" },
        ground = true,
    };

    /// <summary>
    /// It reuses the attack name SpitterShot, and the difference from the spitter lies in the
    /// numbers: four projectiles instead of one, 8 damage instead of 9, and a cooldown of 1.5
    /// instead of 1.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "SpitterShot",
        baseDamage = 8f,
        range = 10f,
        cooldown = 1.5f,
        crit = 1f,
        windupTime = 0.3f,
        aoeRadius = 2f,
        maxTargets = 1,
        isRanged = true,
        projectileCount = 4,
        canHitAir = true,
        FirePos = new Vector2(0.3f, -1.3f),
    };
}
