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
    private static bool? SideOf(SceneObject obj, out bool isUnit, out bool isWorm, out bool isHarvester) =>
        SideOf(obj, out isUnit, out isWorm, out isHarvester, out _);

    /// <summary><see cref="SideOf(SceneObject, out bool, out bool, out bool)"/>, with the touched unit's record when it is one.</summary>
    private static bool? SideOf(SceneObject obj, out bool isUnit, out bool isWorm, out bool isHarvester, out UnitController.UnitData? unit)
    {
        isUnit = isWorm = isHarvester = false;
        unit = null;
        if (obj.GetComponent<UnitCollisionHandler>() is { unitData: { } record })
        {
            isUnit = true;
            unit = record;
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
        // Often the object of the step before: a look costs less than storing a reference again.
        if (!ReferenceEquals(game, other)) game = other;
        // Thousands of touching pairs a step, and most of the units in them are swinging or
        // waiting out a cooldown: then neither a strike nor a step aside can follow, and the
        // other object need not even be looked at. (A cooldown that is not a number passes
        // here: it blocks the strike, which wants a cooldown of at most 0, but not the step.)
        if (unit.isAttacking || unit.attackCooldown > 0f) return;
        var side = SideOf(other, out var isUnit, out var isWorm, out var touchesHarvester, out var touched);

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
        if (side == unit.friendly && (isUnit || isWorm)) registry.StartAvoiding(unit, CollisionPosOf(registry, other, collision.otherCollider, touched));
    }

    /// <summary>
    /// Where the touched object's box sits. A unit has one box, the one it touches with: its place
    /// is read from that box rather than looked up again on the object (thousands of allies are
    /// stepped around a physics step, and the look-up cost a trip to memory each time). Off with
    /// the other short cuts of side steps, so a fight played without them checks this one too.
    /// </summary>
    private static System.Numerics.Vector3 CollisionPosOf(UnitController registry, SceneObject other, BoxCollider2D touching, UnitController.UnitData? touched)
    {
        if (!registry.UseBoxIndex || touched?.unitCollider is not { } box || !ReferenceEquals(box, touching)) return registry.CollisionPos(other);
        var p = other.transform.position;
        var offset = box.offset;
        return new System.Numerics.Vector3(p.X + offset.X, p.Y + offset.Y, 0f);
    }

    public override void OnContactExit(Contact collision)
    {
        var unit = unitData;
        if (unit is null) return;
        var side = SideOf(collision.otherObject, out _, out _, out _);
        if (side is { } s && s != unit.friendly) unit.isCollision = false;
    }
}
