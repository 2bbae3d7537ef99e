/*
 * Supplies the spiny gatherer's body numbers and a null attack, so callers must not expect an
 * attack record from it.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>The spiny harvester.</summary>
public sealed class SpikeHarvesterConfig : IUnitConfig
{
    /// <summary>
    /// Health, speed, armor and cost equal the plain harvester's; Maxcost, the animation names and
    /// the death sound differ. Nothing in the record stands for the spines.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 40f,
        moveSpeed = 2f,
        sightRange = 8f,
        collisionRadius = 0f,
        cost = 25,
        Maxcost = 125,
        armor = 4f,
        critChance = 0f,
        critMultiplier = 0f,
        AttackAnim = "",
        DieAnim = "HV3Die",
        MoveAnim = "HV3",
        localScale = new Vector3(1.4f, 1.4f, 1f),
        ColliderSize = new Vector2(1.5f, 1f),
        ColliderOffset = new Vector2(0f, 0f),
        ATKSound = new List<string>(),
        DieSound = new List<string> { "Unit_Die_harvester" },
        ground = true,
    };

    // Harvesters never fight.
    public AttackConfig? GetAttacks() => null;
}
