using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Units;

/// <summary>
/// The waddle rocket's record: a walker that hunts flyers. With a flying enemy about it leaps at
/// the nearest one, flies straight at it and blows up, a heavy hit on the flyer and a splash
/// around it. With none it waddles toward the enemy queen; reaching her it goes off where it
/// stands, splash only. When its flyer dies under it in mid-charge it drops back to where the
/// charge began and walks on.
/// </summary>
public class WaddleRocketData : UnitController.UnitData
{
    public bool isCharging;
    public bool hasDetonated;
    public bool isLanding;

    /// <summary>Where it lands when it never noted where its charge began.</summary>
    public float groundY;

    /// <summary>Speed of the charge and of the way back down, units per second.</summary>
    public float chargeSpeed = 15f;

    public float chargeStartY;
    public bool hasRecordedChargeY;
    public bool hasPlayedChargeAnim;

    /// <summary>The charge goes off this close to its flyer.</summary>
    public const float DetonateDistance = 3f;

    /// <summary>What the blast takes from every enemy around it, past armour.</summary>
    public const float SplashDamage = 25f;

    public const float SplashRadius = 5f;

    /// <summary>What the direct hit takes from a flyer when it is not a critical one.</summary>
    public const float HitDamage = 150f;

    // The charge and the landing move at most once a frame, however often the frame's target upkeep runs.
    private int _movedInFrame = -1;

    private Time? Clock => unitObject.Exists() ? unitObject.loop.Time : null;

    /// <summary>The nearest flying enemy, else the enemy queen; nothing once it has gone off.</summary>
    public override SceneObject? FindTarget()
    {
        if (hasDetonated) return null;
        return FindAirborneTarget()?.unitObject ?? FindEnemyQueenTarget();
    }

    /// <summary>The nearest living flying enemy (the first of equally near ones).</summary>
    public UnitController.UnitData? FindAirborneTarget() => registry?.Targets.NearestEnemyFlyer(this);

    public override void UpdateTarget()
    {
        if (hasDetonated) return;

        // Its flyer died under it (or was dropped for it already): back down.
        if (isCharging && (currentTarget is null || !IsTargetAlive(currentTarget)))
        {
            DropTarget();
            isCharging = false;
            isLanding = true;
        }

        base.UpdateTarget();
        if (hasDetonated || !state.isAlive) return;

        if (currentTarget.Exists() && !IsQueenUnit(currentTarget))
        {
            isCharging = true;
            isLanding = false;
            if (unitCollider is { } box) box.enabled = false;
            if (!hasRecordedChargeY)
            {
                chargeStartY = Position.Y;
                hasRecordedChargeY = true;
            }
            HandleAirTargetEngagement();
        }
        else if (isLanding)
        {
            HandleLanding();
        }
        else
        {
            isCharging = false;
            hasRecordedChargeY = false;
            hasPlayedChargeAnim = false;
            // At the queen's feet it goes off where it stands.
            if (currentTarget.Exists() && attacks is { } attack
                && TargetSearch.Distance2D(Position, currentTarget.transform.position) <= attack.range)
                Detonate();
        }
    }

    /// <summary>One frame of the charge: straight at the flyer, going off once close.</summary>
    public void HandleAirTargetEngagement()
    {
        if (hasDetonated || !currentTarget.Exists() || !unitObject.Exists()) return;
        if (unitCollider is { } box) box.enabled = false;
        // In the air it flies, it does not walk or step aside.
        CanMove = false;
        var animator = unitObject.GetComponent<Animator>();
        if (!hasPlayedChargeAnim && animator is not null)
        {
            animator.enabled = true;
            UnitController.PlaySound(UnitControl.LoadAudioClip("Unit_WaddleRocket_ATK_Go"), Position.X, true);
            animator.Play(SideState(baseStats.AttackAnim));
            hasPlayedChargeAnim = true;
        }
        if (Clock is not { } time || _movedInFrame == time.frameCount) return;
        _movedInFrame = time.frameCount;

        var t = unitObject.transform;
        var from = t.position;
        var to = currentTarget.transform.position;
        var before = Vector3.Distance(from, to);
        t.position = Mathf.MoveTowards(from, to, chargeSpeed * time.deltaTime);
        // Enemies look for it where it flies now, in this very walk.
        registry?.NoteMoved(this);
        // Point the nose the way it flies.
        if (MathF.Abs(to.X - from.X) > 0.1f) t.localScale = t.localScale with { X = MathF.Abs(t.localScale.X) * (to.X >= from.X ? 1f : -1f) };
        if (before < DetonateDistance) Detonate();
    }

    /// <summary>One frame of the way back down to where the charge began; on the ground it walks again.</summary>
    public void HandleLanding()
    {
        if (hasDetonated || isCharging || !unitObject.Exists() || unitObject.GetComponent<Animator>() is not { } animator) return;
        if (Clock is not { } time) return;
        var t = unitObject.transform;
        var p = t.position;
        var floor = hasRecordedChargeY ? chargeStartY : groundY;
        if (MathF.Abs(p.Y - floor) > 0.1f)
        {
            // Straight down: it walks again only once it stands.
            CanMove = false;
            if (_movedInFrame == time.frameCount) return;
            _movedInFrame = time.frameCount;
            t.position = Mathf.MoveTowards(p, new Vector3(p.X, floor, 0f), chargeSpeed * time.deltaTime);
            registry?.NoteMoved(this);
            return;
        }
        isLanding = false;
        t.position = p with { Y = floor };
        registry?.NoteMoved(this);
        animator.enabled = true;
        animator.Play(SideState(baseStats.MoveAnim));
        hasRecordedChargeY = false;
        hasPlayedChargeAnim = false;
        CanMove = true;
    }

    /// <summary>Goes off (once): a heavy hit on the flyer it reached, the blast on every enemy around, and the rocket is gone.</summary>
    public void Detonate()
    {
        if (hasDetonated) return;
        var obj = unitObject;
        var animator = obj.Exists() ? obj.GetComponent<Animator>() : null;
        if (animator is not null) animator.enabled = true;
        isCharging = false;
        hasDetonated = true;
        CanMove = false;
        moveDestination = null;

        var at = Position;
        var victim = Combat.RecordOf(currentTarget);
        if (victim is { state.isAlive: true } && attacks is { } attack)
        {
            var roll = (registry?.Rand ?? obj.loop.Rand).Range(0f, 25f);
            var crit = roll <= attack.crit && attack.baseDamage > 0.1f * victim.state.currentHealth;
            var amount = crit ? Damage.CritAmount : HitDamage;
            Combat.Wound(victim, amount);
            if (crit) victim.BeCrit = true;
            UnitController.ShowDamage(victim.unitObject, obj, "Magic", amount, friendly);
        }
        currentTarget = null;

        if (animator is not null && animator.HasState(SideState("WRBomb"))) animator.Play(SideState("WRBomb"));
        else if (obj.Exists()) obj.loop.Destroy(obj, 0.6f); // nothing else would clear the wreck away
        UnitController.PlaySound(UnitControl.LoadAudioClip("Unit_WaddleRocket_ATK_boom"), at.X, true);
        if (obj.Exists() && obj.GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
        state.isAlive = false;

        if (registry is not { } field) return;
        // Nobody dies inside the blast (their own loops see to that), so the list stays as it is under the walk.
        foreach (var other in field.allUnits)
        {
            // The flyer it hit is in the blast too, if it lived through the hit.
            if (other is null || other.friendly == friendly || !other.state.isAlive || other.state.currentHealth <= 0f || !other.unitObject.Exists()) continue;
            if (TargetSearch.Distance2D(at, other.unitObject.transform.position) > SplashRadius) continue;
            Combat.Wound(other, SplashDamage);
        }
        field.RemoveUnit(this);
    }
}
