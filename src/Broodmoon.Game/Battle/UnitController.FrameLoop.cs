using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Battle;

// The frame loop: every unit stepped once a frame in registry order, each step under a guard.

public partial class UnitController
{
    public override void Update()
    {
        // Walk by index and read the count again each time: units hatched during the walk get
        // their step this frame. A step may take records out (its own death, or a kill), so after
        // it the walk finds its place again by the unit that was next, never skipping or
        // repeating one. The grid of places answers the searches of the walk.
        Grid.BeginWalk();
        try
        {
            Walk();
        }
        finally
        {
            Grid.EndWalk();
        }
    }

    private void Walk()
    {
        for (var i = 0; i < allUnits.Count; i++)
        {
            var unit = allUnits[i];
            if (unit is null) continue;
            if (unit.state is { isAlive: false }) continue;
            var next = i + 1 < allUnits.Count ? allUnits[i + 1] : null;

            try
            {
                StepUnit(unit);
            }
            catch (Exception e)
            {
                HandleStepFailure(unit, e);
            }

            if (i < allUnits.Count && ReferenceEquals(allUnits[i], unit)) continue;
            i = ResumeIndex(i, unit, next);
        }
    }

    /// <summary>The index to continue from (before the loop's increment) once the list changed under the walk.</summary>
    private int ResumeIndex(int i, UnitData unit, UnitData? next)
    {
        if (next is not null)
        {
            var at = IndexNear(next, i + 1);
            if (at >= 0) return at - 1;
        }
        var own = IndexNear(unit, i);
        return own >= 0 ? own : i - 1;
    }

    /// <summary>IndexOf that looks around the expected place first (removals move records by a few places at most).</summary>
    private int IndexNear(UnitData unit, int expected)
    {
        for (var d = 0; d <= 2; d++)
        {
            var k = expected - d;
            if (k >= 0 && k < allUnits.Count && ReferenceEquals(allUnits[k], unit)) return k;
        }
        return allUnits.IndexOf(unit);
    }

    /// <summary>Test hook: runs inside every unit's step, before anything else, under the step's guard.</summary>
    private static readonly LoopLocal<Action<UnitData>?> StepProbeSlot = new();
    internal static Action<UnitData>? StepProbe { get => StepProbeSlot.Value; set => StepProbeSlot.Value = value; }

    private void StepUnit(UnitData unit)
    {
        StepProbe?.Invoke(unit);
        var stats = unit.baseStats;
        var dt = Time.deltaTime;

        // 2. Death check. Flyers fall and die through the flight code instead.
        if (unit.state.currentHealth <= 0f && stats.ground)
        {
            unit.Stop();
            Die(unit, null);
        }
        if (!unit.state.isAlive) return;

        // 3. Harvesters run their own loop; a rocket that went off is done.
        if (unit.state.isHarvester) return;
        if (unit is WaddleRocketData { hasDetonated: true }) return;

        // 4. Release from a finished attack.
        if (unit.attackCooldown <= 0f && unit.isAttacking) unit.ReleaseAttack();

        // 5. No target.
        if (unit.currentTarget is null && !unit.Inpoisoned)
        {
            unit.UpdateTarget();
            if (unit.isAttacking && !unit.CanMove && !unit.isAvoiding) unit.Resume();
        }
        if (!unit.state.isAlive) return;

        // 6. Lost target. A unit fleeing the neurotoxin has none on purpose: looking for one
        // here would turn it round the frame it was sent running.
        if (!unit.Inpoisoned && !unit.IsTargetAlive(unit.currentTarget))
        {
            unit.DropTarget();
            unit.UpdateTarget();
        }
        if (!unit.state.isAlive) return;

        // 7. Charge: a friendly runner far behind the last ally ahead of it hurries to catch up.
        if (unit.CanCharge) DecideCharge(unit);

        // 8. Avoidance upkeep; its timeout ends the step for this frame.
        if (stats.ground && !unit.isAttacking && unit.attackCooldown <= 0f && unit.CanMove)
        {
            if (AvoidanceUpkeep(unit)) return;
        }

        // 9. Avoidance expiry.
        if (unit.isAvoiding && Time.time - unit.avoidStartTime > unit.avoidTimeout)
        {
            unit.isAvoiding = false;
            unit.moveDestination = unit.targetDestination;
        }

        // 10. Charge speed.
        if (unit.CanCharge) unit.currentSpeed = unit.Charge ? stats.moveSpeed * 1.7f : stats.moveSpeed;

        // 11. Poison ignores armour and shows no number.
        Combat.TickPoison(unit, dt);
        var st = unit.state;
        if (!st.isAlive) return;

        // 12. Attack cooldown.
        if (unit.attackCooldown > 0f)
        {
            unit.attackCooldown -= dt;
            if (unit.isAttacking && unit.unitObject.GetComponent<Animator>() is { } busy) busy.enabled = true;
        }
        else
        {
            unit.attackCooldown = 0f;
            if (unit.isAttacking)
            {
                unit.ReleaseAttack();
                if (unit.unitObject.GetComponent<Animator>() is { } a)
                {
                    a.enabled = true;
                    a.Play(unit.SideState(stats.MoveAnim));
                }
            }
        }

        // 13. Flyers may always move (the flight code steers them).
        if (!stats.ground) unit.CanMove = true;

        // 14. Bombers look again every frame.
        if (unit.unitType is CustomUnit.MiniBomber or CustomUnit.MegaBomber) unit.UpdateTarget();
        if (!st.isAlive) return;

        // 15. Busy attacking or cooling down.
        if (unit.isAttacking || unit.attackCooldown > 0f) return;

        // 16.
        if (!unit.Inpoisoned && !unit.isAvoiding) unit.UpdateTarget();
        if (!st.isAlive) return;

        // 17.
        if (unit.CanMove) UpdateUnitMovement(unit);
        if (!st.isAlive) return;

        // 18. Attack attempt.
        if (unit.attacks is { isRanged: true }) AttackWithRange(unit);
        else if (stats.ground) AttackWithMelee(unit);
        else AttackWithFly(unit);
    }

    private void DecideCharge(UnitData unit)
    {
        // Only friendly ground units decide here.
        if (!unit.friendly || !unit.baseStats.ground) return;
        var own = unit.unitObject.transform.position;
        if (!UnitGrid.Finite(own) || !Grid.Ready())
        {
            DecideChargePlain(unit, own);
            return;
        }
        var before = unit.Charge;
        DecideChargeInGrid(unit, own);
        if (Grid.Check is { } check)
        {
            var fast = unit.Charge;
            unit.Charge = before;
            DecideChargePlain(unit, own);
            check.Compare("charge", fast, unit.Charge);
            unit.Charge = fast;
        }
    }

    private static bool RunsAhead(UnitData unit, UnitData? other, Vector3 own, Vector3 pos) =>
        other is not null && !ReferenceEquals(other, unit) && other.state.isAlive && other.friendly == unit.friendly
        && other.unitObject.Exists() && pos.X > own.X;

    /// <summary>
    /// The charge decision from the grid. Without a projectile hit the verdict is that of the ally
    /// ahead that is last in the registry: the highest place filed ahead. With one, a near ally
    /// lets the search go on, so the runner charges exactly when some ally ahead is 20 or more away;
    /// cells wholly nearer than that or wholly beyond it settle without looking at each unit.
    /// </summary>
    private void DecideChargeInGrid(UnitData unit, Vector3 own)
    {
        var g = Grid;
        var home = g.ColumnOf(own.X);
        if (!unit.BeHitByRange)
        {
            var last = -1;
            for (var c = home; c < g.Columns; c++)
            {
                if (g.CountIn(true, c) == 0) continue;
                for (var r = 0; r < g.Rows; r++)
                {
                    var cell = g.Cell(true, c, r);
                    // Every place filed beyond the runner's column lies ahead of it.
                    var highest = g.HighestPlace(cell);
                    if (highest <= last) continue;
                    if (c != home && RunsAhead(unit, g.Unit(highest), own, g.Place(highest)))
                    {
                        last = highest;
                        continue;
                    }
                    for (var e = g.Head(cell); e >= 0; e = g.Next(e))
                        if (e > last && RunsAhead(unit, g.Unit(e), own, g.Place(e))) last = e;
                }
            }
            if (last >= 0) unit.Charge = Vector3.Distance(own, g.Place(last)) >= ChargeGap;
            return;
        }

        for (var c = home; c < g.Columns; c++)
        {
            if (g.CountIn(true, c) == 0) continue;
            for (var r = 0; r < g.Rows; r++)
            {
                var cell = g.Cell(true, c, r);
                if (g.Head(cell) < 0 || UnitGrid.SurelyBelow(g.FarthestInCell(cell, own), ChargeGap)) continue;
                var allFar = c != home && UnitGrid.Beyond(g.NearestInCell(cell, own), ChargeGap);
                for (var e = g.Head(cell); e >= 0; e = g.Next(e))
                {
                    if (!RunsAhead(unit, g.Unit(e), own, g.Place(e))) continue;
                    if (allFar || Vector3.Distance(own, g.Place(e)) >= ChargeGap)
                    {
                        unit.Charge = true;
                        return;
                    }
                }
            }
        }
    }

    /// <summary>A runner this far behind the ally ahead of it charges.</summary>
    private const float ChargeGap = 20f;

    /// <summary>The plain charge decision: the registry looked at from its end.</summary>
    private void DecideChargePlain(UnitData unit, Vector3 own)
    {
        // Every ally ahead overrides the verdict of the one before it, so the last one in registry
        // order decides: look from the end (one pass instead of a whole walk for every runner).
        for (var k = allUnits.Count - 1; k >= 0; k--)
        {
            var other = allUnits[k];
            if (other is null || ReferenceEquals(other, unit) || !other.state.isAlive || other.friendly != unit.friendly) continue;
            if (!other.unitObject.Exists()) continue;
            var pos = other.unitObject.transform.position;
            if (pos.X <= own.X) continue;
            if (Vector3.Distance(own, pos) >= 20f)
            {
                unit.Charge = true;
                return;
            }
            // A near ally clears the charge, unless a projectile hit keeps it; then any far
            // ally earlier in the registry would still have set it.
            if (!unit.BeHitByRange)
            {
                unit.Charge = false;
                return;
            }
        }
    }

    private void HandleStepFailure(UnitData unit, Exception e)
    {
        // Nothing here may throw: the walk has to go on with the next unit whatever state this one is in.
        try
        {
            Log.Error("【单位异常-非销毁处理】处理单位 [" + GetUnitDebugInfo(unit) + "] 时出错：\n错误信息：" + e.Message
                + "\n堆栈信息：" + e.StackTrace + "\n单位当前状态：" + GetUnitStateDebug(unit));
        }
        catch (Exception)
        {
            Log.Error("【单位异常-非销毁处理】处理单位 [" + unit.unitType + "] 时出错：\n错误信息：" + e.Message);
        }

        var recovered = true;
        try
        {
            TryRecoverUnitState(unit);
        }
        catch (Exception again)
        {
            // A unit broken beyond repair is put away below rather than failing every frame.
            Log.Error("【单位异常-非销毁处理】恢复单位 [" + unit.unitType + "] 失败：" + again.Message);
            recovered = false;
        }

        var objectGone = !unit.unitObject.Exists();
        if (recovered && !objectGone && unit.state is { isAlive: true }) return;
        if (unit.state is not null) unit.state.isAlive = false;
        Steering.deaths++;
        try
        {
            if (!objectGone) Destroy(unit.unitObject);
        }
        finally
        {
            allUnits.Remove(unit);
        }
    }
}
