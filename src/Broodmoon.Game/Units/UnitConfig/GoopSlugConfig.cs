/*
 * Supplies the body and shot numbers of the slug whose choice of target, wounded allies before
 * enemies, is made in GoopSlugData.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>Spits goop that heals allies and hurts enemies.</summary>
public sealed class GoopSlugConfig : IUnitConfig
{
    /// <summary>
    /// Both sound lists are null, not empty, so code that walks them has to test for null first.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 50f,
        moveSpeed = 2f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 75,
        Maxcost = 100,
        armor = 0f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "GSATK",
        DieAnim = "GSDie",
        MoveAnim = "GS",
        localScale = new Vector3(1.4f, 1.4f, 1f),
        ColliderSize = new Vector2(2.75f, 0.4f),
        ColliderOffset = new Vector2(-0.2f, -0.6f),
        ATKSound = null,
        DieSound = null,
        ground = true,
    };

    /// <summary>
    /// One record serves for friend and foe, so a change to range or baseDamage is a change to the
    /// slug's single shot whoever it is aimed at. With crit 0, only a draw of exactly 0 is a
    /// candidate.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "GoopShot",
        baseDamage = 9f,
        range = 20f,
        cooldown = 1f,
        crit = 0f,
        windupTime = 0.3f,
        aoeRadius = 2f,
        maxTargets = 1,
        isRanged = true,
        projectileCount = 1,
        canHitAir = true,
        FirePos = new Vector2(1.58f, -0.65f),
    };
}
