using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Battle;

/// <summary>
/// A unit's contact handler, run every physics step while its box touches another: an enemy
/// within reach is struck at once, an ally is stepped around.
/// </summary>
public partial class UnitCollisionHandler : Behaviour
{
    public UnitController.UnitData? unitData;

    /// <summary>The object touched last.</summary>
    public SceneObject? game;

    /// <summary>The side of a touched object: a unit's, a queen's or the worm's; none for anything else.</summary>
    private static bool? SideOf(SceneObject obj, out bool isUnit, out bool isWorm, out bool isHarvester)
    {
        isUnit = isWorm = isHarvester = false;
        if (obj.GetComponent<UnitCollisionHandler>() is { unitData: { } record })
        {
            isUnit = true;
            isHarvester = record.state.isHarvester;
            return record.friendly;
        }
        if (obj.GetComponent<QueenUnit>() is { } queen) return queen.isFriendly;
        if (obj.GetComponent<WormController>() is { } worm)
        {
            isWorm = true;
            return worm.friendly;
        }
        return null;
    }

    public override void OnContactStay(Contact collision)
    {
        var unit = unitData;
        var registry = unit?.registry;
        if (unit is null || registry is null || !unit.state.isAlive || !unit.baseStats.ground || unit.state.isHarvester) return;
        if (unit is WaddleRocketData { isCharging: true } or WaddleRocketData { hasDetonated: true }) return;

        var other = collision.otherObject;
        game = other;
        // Thousands of touching pairs a step, and most of the units in them are swinging or
        // waiting out a cooldown: then neither a strike nor a step aside can follow, and the
        // other object need not even be looked at. (A cooldown that is not a number passes
        // here: it blocks the strike, which wants a cooldown of at most 0, but not the step.)
        if (unit.isAttacking || unit.attackCooldown > 0f) return;
        var side = SideOf(other, out var isUnit, out var isWorm, out var touchesHarvester);

        // Touching an enemy: a ready melee fighter strikes at once.
        if (side is { } s && s != unit.friendly && unit.attackCooldown <= 0f
            && unit.attacks is { isRanged: false } attack && unit.IsTargetAlive(other))
        {
            unit.isCollision = true;
            unit.currentTarget = other;
            unit.moveDestination = null;
            registry.StartAttack(unit, attack);
        }

        // Touching an ally: step around it.
        if (unit.isAttacking || !unit.CanMove || unit.attackCooldown > 0f || touchesHarvester || unit is WaddleRocketData) return;
        if (side == unit.friendly && (isUnit || isWorm)) registry.StartAvoiding(unit, registry.CollisionPos(other));
    }

    public override void OnContactExit(Contact collision)
    {
        var unit = unitData;
        if (unit is null) return;
        var side = SideOf(collision.otherObject, out _, out _, out _);
        if (side is { } s && s != unit.friendly) unit.isCollision = false;
    }
}
