using System.Collections;
using System.Globalization;
using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// The battle's unit registry: creates units from their kind's records, keeps every living unit
/// of both sides in one list, steps each of them once a frame (target upkeep, charge, avoidance,
/// poison, cooldown, walking, attack) and carries out deaths. One per battle scene.
/// </summary>
public partial class UnitController : Behaviour
{
    private static readonly LoopLocal<UnitController?> InstanceSlot = new();
    public static UnitController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>All units of both sides in creation order (queens are kept apart).</summary>
    public List<UnitData> allUnits = new();

    /// <summary>The player's harvester count: raised by the egg row, lowered here when one dies.</summary>
    private static readonly LoopLocal<int> AllharvestersSlot = new();
    public static int allharvesters { get => AllharvestersSlot.Value; set => AllharvestersSlot.Value = value; }

    public List<QueenUnit> allQueens = new();

    // Organ flags, switched by the egg slots as organs grow and degrade.
    public bool EH;
    public bool EB;
    public bool EO;
    public bool ESG = true;

    // Bounds of ground movement.
    public float MinX = -23.5f;
    public float MaxX = 93f;
    public float MinY = -5f;
    public float MaxY = 6.33f;

    /// <summary>Units put out of action by <see cref="DisableUnitFunction"/>.</summary>
    public List<UnitData> invalidUnits = new();

    /// <summary>Enemies of these kinds keep their full collider; other enemy kinds get half of it.</summary>
    private static readonly HashSet<CustomUnit> FullColliderEnemies = new()
    {
        CustomUnit.Tank, CustomUnit.SpikeTank, CustomUnit.Stinger, CustomUnit.Skitterbug, CustomUnit.StromSquid,
        CustomUnit.SkyQueen, CustomUnit.SmartbugLauncher, CustomUnit.SiegeCaterpillar, CustomUnit.Belcher,
    };

    private static readonly Vector3 EnemyScale = new(1.5f, 1.5f, 0f);

    /// <summary>The worms on the field, for the searches and the side steps.</summary>
    internal readonly WormRoster Worms = new();

    /// <summary>Whom each unit attacks.</summary>
    internal readonly TargetSearch Targets;

    /// <summary>The only writer of units' health: hits, crits, thorns, poison, shocks.</summary>
    internal readonly Combat Combat;

    /// <summary>Attack tries and hit frames.</summary>
    internal readonly Attacks Attacks;

    /// <summary>Walking, side steps and the allies' box grids.</summary>
    internal readonly Steering Steering;

    public UnitController()
    {
        Targets = new TargetSearch(allUnits, allQueens, Worms);
        Combat = new Combat(this, allUnits);
        Attacks = new Attacks(this, Combat);
        Steering = new Steering(this, allUnits, Worms);
    }

    public override void Start()
    {
        allharvesters = 0;
        // A queen whose Start ran first (the scene made her before the registry's first frame)
        // has already registered with this manager; starting afresh must not forget her.
        allQueens.RemoveAll(q => !q.Exists());
        // A manager left over from a scene that is gone does not count: the first live one wins.
        if (Instance.Exists() && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        // Worms placed before this manager took its place could not tell it they are there.
        foreach (var worm in Scenes.FindObjectsOfType<WormController>(includeInactive: true)) Worms.Add(worm);
    }

    /// <summary>A worm tells the registry it is on the field (it may still be switched off).</summary>
    public void RegisterWorm(WormController worm) => Worms.Add(worm);

    /// <summary>A worm that is removed leaves the registry's sight.</summary>
    public void ForgetWorm(WormController worm) => Worms.Remove(worm);

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ------------------------------------------------------------------ creation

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
            copy.transform.SetParent(hatchery.parent1!.transform);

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
        unit.currentSpeed = 0f;
        unit.CanCharge = (unit.unitType is CustomUnit.Skitterbug or CustomUnit.Stinger || EH) && stats.ground;
    }

    // ------------------------------------------------------------------ the frame loop

    public override void Update()
    {
        // Walk by index and read the count again each time: units hatched during the walk get
        // their step this frame. A step may take records out (its own death, or a kill), so after
        // it the walk finds its place again by the unit that was next, never skipping or
        // repeating one.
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

        // 6. Lost target.
        if (!unit.IsTargetAlive(unit.currentTarget))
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
        // Every ally ahead overrides the verdict of the one before it, so the last one in registry
        // order decides: look from the end (one pass instead of a whole walk for every runner).
        // Only friendly ground units decide here.
        if (!unit.friendly || !unit.baseStats.ground) return;
        var own = unit.unitObject.transform.position;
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

    // ------------------------------------------------------------------ death

    /// <summary>Kills a unit: death animation and sound, shake, blood, then out of the registry.</summary>
    public void Die(UnitData unit, UnitData? attacker)
    {
        if (!unit.state.isAlive) return;
        unit.state.isAlive = false;
        Steering.deaths++;
        unit.CanMove = false;

        if (attacker is not null)
        {
            attacker.DropTarget();
            attacker.UpdateTarget();
        }

        var obj = unit.unitObject;
        var alive = obj.Exists();
        if (alive && obj.GetComponent<Animator>() is { } animator)
        {
            animator.enabled = true;
            animator.Update(0f);
            var dieState = unit is WaddleRocketData { isCharging: true } ? "WRBomb" : unit.baseStats.DieAnim;
            animator.Play(unit.SideState(dieState));
            animator.speed = 1f;
        }

        if (alive && obj.GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
        unit.currentTarget = null;

        if (unit.state.isHarvester)
        {
            if (unit.friendly) allharvesters--;
            else Queen_E_AI.enemyHarvesters--;
        }

        if (unit.baseStats.ground) ShowGroundDeath(unit, alive ? obj.transform.position : unit.state.position, alive ? obj : null);

        allUnits.Remove(unit);
    }

    private void ShowGroundDeath(UnitData unit, Vector3 pos, SceneObject? obj)
    {
        var dieSounds = unit.baseStats.DieSound;
        if (dieSounds is null || dieSounds.Count == 0)
            Log.Warning(string.Format("单位 {0} 的 DieSound 未配置或为空", unit.unitType));
        else
            PlaySound(UnitControl.LoadAudioClip(dieSounds[Rand.Range(0, dieSounds.Count)]), pos.X, true);

        var crit = unit.BeCrit;
        if (crit) PlaySound(UnitControl.LoadAudioClip("Unit_Crit" + Rand.Range(1, 4)), pos.X, true);

        if (gameLoop.Rendering.MainCamera is { } cam)
        {
            if (crit) ShakeSth.CameraShakeVertical(this, cam.transform, 2f, 1.5f, 20f);
            else ShakeSth.CameraShakeVertical(this, cam.transform, 0.5f, 0.5f, 10f);
        }

        var impact = new Vector3(Rand.Range(-0.2f, 0.2f), 1f, 0f);
        ElectricSparkController.Instance?.CreateBlood(pos + new Vector3(0f, 0.5f, 0f), impact, crit ? 25 : 10, crit ? 3.5f : 2f);

        if (GetComponent<BloodDrawer>() is { } drawer)
        {
            // The stain goes where the sprite's feet are, not where its pivot is.
            var ground = new Vector2(pos.X, pos.Y);
            if (obj?.GetComponent<SpriteRenderer>() is { sprite: { } sprite } sr && sprite.rect.height > 0f)
                ground.Y = pos.Y - (0.5f - sprite.pivot.Y / sprite.rect.height) * sr.bounds.height;
            drawer.DrawBlood(ground, 2f, 3f, crit ? 5 : Rand.Range(0, 2));
        }
    }

    // ------------------------------------------------------------------ recovery and diagnostics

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

    // ------------------------------------------------------------------ queens and references

    /// <summary>Lists a queen once (a second call for the same queen changes nothing, so her removal removes her for good).</summary>
    public void RegisterQueen(QueenUnit queen)
    {
        if (queen is null || allQueens.Contains(queen)) return;
        allQueens.Add(queen);
    }

    /// <summary>Lets every unit that was attacking a queen go idle, and forgets the queen.</summary>
    public void RemoveQueenReferences(QueenUnit deadQueen)
    {
        var queenObject = deadQueen.sceneObject;
        foreach (var unit in allUnits)
        {
            if (unit is null || unit.currentTarget != queenObject) continue;
            unit.DropTarget();
        }
        allQueens.Remove(deadQueen);
    }

    public void RemoveUnit(UnitData unit) => allUnits.Remove(unit);

    /// <summary>Clears every target pointing at the unit, then takes it out of the registry.</summary>
    public void RemoveReferencesTo(UnitData unit)
    {
        foreach (var other in allUnits)
            if (other is not null && unit.unitObject is not null && other.currentTarget == unit.unitObject) other.currentTarget = null;
        allUnits.Remove(unit);
    }

    /// <summary>True inside the field: x within the movement bounds, y within [-5, 10].</summary>
    public bool IsValidPosition(Vector3 pos) => pos.X >= MinX && pos.X <= MaxX && pos.Y >= -5f && pos.Y <= 10f;

    public Vector3 GenerateRandomDestination() => new(Rand.Range(-16f, 85f), Rand.Range(-5.5f, 4f), 0f);
}
