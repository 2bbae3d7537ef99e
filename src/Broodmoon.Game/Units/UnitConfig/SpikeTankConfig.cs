/*
 * Supplies the numbers of the sturdier tank; the spines have no field in either record, so
 * changing baseDamage changes only its own shock.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>The tank with spines that hurt whoever strikes it in melee.</summary>
public sealed class SpikeTankConfig : IUnitConfig
{
    /// <summary>
    /// It has 50 more health and one more armor than the plain tank, for 10 more cost.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 300f,
        moveSpeed = 3f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 90,
        Maxcost = 100,
        armor = 5f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "SPTATK",
        DieAnim = "SPTDie",
        MoveAnim = "SPT",
        localScale = new Vector3(1.4f, 1.4f, 1f),
        ColliderSize = new Vector2(3f, 0.7f),
        ColliderOffset = new Vector2(0.07f, -1f),
        ATKSound = new List<string> { "Unit_ATK_TANK1" },
        DieSound = new List<string> { "Unit_Die_TANK" },
        ground = true,
    };

    /// <summary>
    /// The values match the plain tank's shock one for one but are written out separately, so
    /// tuning one tank leaves the other as it was.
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
