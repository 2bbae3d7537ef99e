/*
 * Supplies the body numbers of the plain nectar gatherer and reports that it has no attack, so
 * callers must accept a null attack record.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>Gathers nectar; it never fights.</summary>
public sealed class HarvesterConfig : IUnitConfig
{
    /// <summary>
    /// ATKSound is an empty list, not null, so walking it simply does nothing. Five death sounds
    /// are listed, where the spiny harvester has one.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 40f,
        moveSpeed = 2f,
        sightRange = 8f,
        collisionRadius = 0f,
        cost = 25,
        Maxcost = 0,
        armor = 4f,
        critChance = 0f,
        critMultiplier = 0f,
        AttackAnim = "",
        DieAnim = "HVDie",
        MoveAnim = "HV",
        localScale = new Vector3(1.4f, 1.4f, 1f),
        ColliderSize = new Vector2(1.5f, 1f),
        ColliderOffset = new Vector2(0f, 0f),
        ATKSound = new List<string>(),
        DieSound = new List<string> { "Unit_Harvester_Die1", "Unit_Harvester_Die2", "Unit_Harvester_Die3", "Unit_Harvester_Die4", "Unit_Harvester_Die5" },
        ground = true,
    };

    // Harvesters never fight.
    public AttackConfig? GetAttacks() => null;
}
