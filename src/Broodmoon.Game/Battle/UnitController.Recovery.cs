using System.Collections;
using System.Globalization;
using Broodmoon.Engine;

namespace Broodmoon.Game.Battle;

// Recovery and diagnostics: a unit whose step failed is put back in a safe state; the log describes it.

public partial class UnitController
{
    /// <summary>Puts a unit whose step failed back into a safe, idle state.</summary>
    public void TryRecoverUnitState(UnitData? unit)
    {
        if (unit is null || !unit.unitObject.Exists()) return;
        unit.ReleaseAttack();
        unit.isAvoiding = false;
        unit.Charge = false;
        unit.BeHitByRange = false;
        unit.Inpoisoned = false;
        if (unit.currentTarget is not null && !unit.IsTargetAlive(unit.currentTarget)) unit.currentTarget = null;
        if (unit.moveDestination is { } dest && !IsValidPosition(dest)) unit.moveDestination = null;

        var obj = unit.unitObject;
        if (obj.GetComponent<Animator>() is { } animator)
        {
            animator.enabled = true;
            var move = unit.SideState(unit.baseStats.MoveAnim);
            if (!animator.IsInState(move)) animator.Play(move);
        }
        if (unit.baseStats.ground)
        {
            if (obj.GetComponent<Rigidbody2D>() is { simulated: false } rb) rb.simulated = true;
            if (obj.GetComponent<BoxCollider2D>() is { enabled: false } box) box.enabled = true;
        }
    }

    /// <summary>Takes a unit out of action: it stops, greys out and blinks for a while.</summary>
    public void DisableUnitFunction(UnitData? unit)
    {
        if (unit is null || !unit.unitObject.Exists()) return;
        unit.Stop();

        var obj = unit.unitObject;
        if (obj.GetComponent<SpriteRenderer>() is { } sr)
        {
            sr.color = new Color(0.5f, 0.5f, 0.5f, 0.8f);
            StartRoutine(FlashInvalidUnit(sr));
        }
        if (obj.GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
        if (obj.GetComponent<Rigidbody2D>() is { } rb) rb.simulated = false;
        if (!invalidUnits.Contains(unit)) invalidUnits.Add(unit);
    }

    /// <summary>Blinks a renderer every half second for three seconds, then leaves it visible.</summary>
    public IEnumerator FlashInvalidUnit(SpriteRenderer sr)
    {
        for (var elapsed = 0f; elapsed < 3f; elapsed += 0.5f)
        {
            if (!sr.Exists()) yield break;
            sr.enabled = !sr.enabled;
            yield return new WaitSeconds(0.5f);
        }
        if (sr.Exists()) sr.enabled = true;
    }

    /// <summary>A one-line description of a unit for the failure log.</summary>
    public string GetUnitDebugInfo(UnitData? unit)
    {
        if (unit is null) return "未知单位（UnitData为null）";
        var obj = unit.unitObject;
        var exists = obj.Exists();
        var position = exists ? string.Format(CultureInfo.InvariantCulture, "位置：({0:F1},{1:F1})", obj.transform.position.X, obj.transform.position.Y) : "无位置信息";
        return unit.unitType + "（对象名：" + (exists ? obj.name : "单位对象已销毁") + "，" + position + "，阵营：）";
    }

    /// <summary>The flags of a unit for the failure log.</summary>
    public string GetUnitStateDebug(UnitData? unit)
    {
        if (unit is null) return "无状态信息";
        // Invariant digits: the log reads the same on every player's machine.
        return string.Format(CultureInfo.InvariantCulture, "isAlive：{0}，isAttacking：{1}，CanMove：{2}，", unit.state?.isAlive ?? false, unit.isAttacking, unit.CanMove)
            + "currentTarget：null"
            + string.Format(CultureInfo.InvariantCulture, "moveDestination：{0}，", unit.moveDestination.HasValue)
            + string.Format(CultureInfo.InvariantCulture, "attackCooldown：{0:F2}，当前血量：", unit.attackCooldown);
    }
}
