using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Battle;

// Creation: a unit from its kind's records, registered, with its collider, body, hooks and health bar.

public partial class UnitController
{
    /// <summary>Enemies of these kinds keep their full collider; other enemy kinds get half of it.</summary>
    private static readonly HashSet<CustomUnit> FullColliderEnemies = new()
    {
        CustomUnit.Tank, CustomUnit.SpikeTank, CustomUnit.Stinger, CustomUnit.Skitterbug, CustomUnit.StromSquid,
        CustomUnit.SkyQueen, CustomUnit.SmartbugLauncher, CustomUnit.SiegeCaterpillar, CustomUnit.Belcher,
    };

    private static readonly Vector3 EnemyScale = new(1.5f, 1.5f, 0f);

    /// <summary>Creates a unit from a template object and its kind's records, and registers it.</summary>
    public UnitData CreateUnit(CustomUnit unitType, SceneObject unitobj, Vector3 position, UnitStats stats, AttackConfig? attacks, bool friendly)
    {
        // A scene without a template for the kind, or a caller without records, still gets a
        // working unit (the kind's own look and numbers) and a line in the log, not a crash
        // in the middle of a hatching.
        if (stats is null)
        {
            Log.Warning(string.Format("单位 {0} 创建时没有属性数据，使用默认配置", unitType));
            stats = UnitConfigManager.GetConfig(unitType)?.GetBaseStats() ?? new UnitStats { maxHealth = 1f, MoveAnim = "", DieAnim = "", AttackAnim = "", ground = true };
        }
        SceneObject copy;
        if (unitobj.Exists())
        {
            copy = gameLoop.Instantiate(unitobj, position, 0f);
        }
        else
        {
            Log.Warning(string.Format("单位 {0} 的模板不存在，使用默认外观创建", unitType));
            copy = UnitTemplates.Build(unitType, gameLoop, null);
            copy.transform.position = position;
        }
        copy.name = string.Format("Unit_{0}", unitType);
        copy.transform.position = position;
        if (HatchedEgg.Instance is { } hatchery && hatchery.parent1.Exists())
            copy.transform.SetParent(hatchery.parent1.transform);

        if (stats.localScale.LengthSquared() < 1e-10f) stats.localScale = Vector3.One;

        var isHarvester = UnitConfigManager.IsHarvester(unitType);
        copy.transform.localScale = isHarvester || friendly ? stats.localScale : EnemyScale;

        var animator = copy.GetComponent<Animator>() ?? copy.AddComponent<Animator>();
        animator.enabled = true;

        UnitData unit = unitType switch
        {
            CustomUnit.WaddleRocket => new WaddleRocketData(),
            CustomUnit.GoopSlug => new GoopSlugData(),
            _ => new UnitData(),
        };
        unit.friendly = friendly;
        animator.Play(unit.SideState(stats.MoveAnim));

        var serial = Global.uniqueID;
        Global.uniqueID++;
        unit.unitID = string.Format("Unit_{0}", serial);
        unit.unitType = unitType;
        unit.unitObject = copy;
        unit.baseStats = stats;
        unit.attacks = unitType == CustomUnit.Harvester ? null : attacks;
        unit.state = new UnitState
        {
            isAlive = true,
            position = position,
            currentHealth = stats.maxHealth,
            isHarvester = isHarvester,
        };
        unit.Resume(); // a fresh unit may walk and is not attacking

        DataCreat(unit, copy, stats);
        return unit;
    }

    /// <summary>The second half of creation: registry entry, collider, body, hooks and health bar.</summary>
    public void DataCreat(UnitData unit, SceneObject obj, UnitStats stats)
    {
        allUnits.Add(unit);
        unit.registry = this;
        Report.BattleStats.Made(unit);
        obj.name += unit.unitID;

        var box = obj.GetComponent<BoxCollider2D>();
        if (unit.state.isHarvester)
        {
            // Harvesters walk their own rounds and never bump into anyone.
            if (box is not null) box.enabled = false;
            if (obj.GetComponent<Rigidbody2D>() is { } hrb)
            {
                hrb.simulated = false;
                hrb.mass = 0f;
            }
            var harvester = obj.GetComponent<Unit_Harvester>() ?? obj.AddComponent<Unit_Harvester>();
            harvester.enabled = true;
            harvester.unitData = unit;
        }
        else
        {
            box ??= obj.AddComponent<BoxCollider2D>();
            if (unit.friendly || FullColliderEnemies.Contains(unit.unitType))
            {
                box.size = stats.ColliderSize;
                box.offset = stats.ColliderOffset;
            }
            else
            {
                box.size = stats.ColliderSize * 0.5f;
                box.offset = stats.ColliderOffset * 0.5f;
            }
            box.enabled = true;
            if (!stats.ground)
            {
                UnitAir.Instance?.AddAirUnit(obj, unit);
                box.enabled = false; // the flight code switches it on when take-off ends
            }

            var rb = obj.GetComponent<Rigidbody2D>() ?? obj.AddComponent<Rigidbody2D>();
            if (stats.ground)
            {
                rb.gravityScale = 0f;
                rb.mass = 0f;
                rb.bodyType = RigidbodyType2D.Dynamic;
                rb.freezeRotation = true;
            }
            if (obj.GetComponent<Unit_Harvester>() is { } stray) stray.enabled = false;
            var handler = obj.AddComponent<UnitCollisionHandler>();
            handler.unitData = unit;
        }

        var animStop = obj.GetComponent<AnimStop>();
        if (animStop is not null) animStop.unit = unit;
        HealthBarManager.Instance?.Initialize(unit);

        if (unit.attacks is null) return;
        if (animStop is not null) animStop.time = unit.attacks.cooldown * (EH ? 0.2f : 1f);
        unit.modelTransform = obj.transform;
        unit.unitCollider = obj.GetComponent<BoxCollider2D>();
        unit.MarkBusy();
        unit.currentSpeed = 0f;
        unit.CanCharge = (unit.unitType is CustomUnit.Skitterbug or CustomUnit.Stinger || EH) && stats.ground;
    }
}
