using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Economy;

/// <summary>
/// A harvester's rounds, for either side: it binds itself for life to the nearest flower with
/// room, walks there, drinks, carries the nectar home and spits it out for its queen, and goes
/// back for more. Its animations end the drinking (<see cref="CompleteHarvest"/>) and the
/// delivery (<see cref="DepositNectar"/>). When its side's harvesters have been upgraded since
/// its last delivery, it moults into the new look instead (ten more health, no nectar that time).
/// </summary>
public class Unit_Harvester : Behaviour, IAnimationEventReceiver
{
    public enum UnitState
    {
        MovingToFlower = 0,
        PreparingToHarvest = 1,
        Harvesting = 2,
        MovingToQueen = 3,
        Depositing = 4,
    }

    /// <summary>Where an enemy harvester spits its load: under its queen's mouth.</summary>
    public static readonly Vector3 EnemyDeliveryPoint = new(83.94f, 2.82f, 0f);

    /// <summary>Where a player harvester from a low flower delivers: below the queen's feet.</summary>
    public static readonly Vector3 PlayerLowDeliveryPoint = new(-14.27f, -0.93f, 0f);

    /// <summary>The most a harvester leans into a slope it walks up or down, in degrees: it stays on its feet.</summary>
    public const float MaxLean = 20f;

    public bool OnAnimationEvent(AnimationEvent e)
    {
        switch (e.functionName)
        {
            case nameof(CompleteHarvest): CompleteHarvest(); return true;
            case nameof(DepositNectar): DepositNectar(); return true;
            default: return false;
        }
    }

    // The three looks by upgrade level, for each side: walking empty, walking full, drinking, spitting.
    public string? moveEmptyAnimation = "HV", moveFullAnimation = "HVFull", harvestAnimation = "HVHarvest", depositAnimation = "HVDeposit";
    public string? moveEmptyAnimation2 = "HV2", moveFullAnimation2 = "HV2Full", harvestAnimation2 = "HV2Harvest", depositAnimation2 = "HV2Deposit";
    public string? moveEmptyAnimation3 = "HV3", moveFullAnimation3 = "HV3Full", harvestAnimation3 = "HV3Harvest", depositAnimation3 = "HV3Deposit";
    public string? moveEmptyAnimation_E = "HV_E", moveFullAnimation_E = "HVFull_E", harvestAnimation_E = "HVHarvest_E", depositAnimation_E = "HVDeposit_E";
    public string? moveEmptyAnimation2_E = "HV2_E", moveFullAnimation2_E = "HV2Full_E", harvestAnimation2_E = "HV2Harvest_E", depositAnimation2_E = "HV2Deposit_E";
    public string? moveEmptyAnimation3_E = "HV3_E", moveFullAnimation3_E = "HV3Full_E", harvestAnimation3_E = "HV3Harvest_E", depositAnimation3_E = "HV3Deposit_E";

    public float harvestRange = 0.05f;
    public float depositRange = 1.5f;

    public Vector3 targetPosition;
    public UnitState currentState = UnitState.MovingToFlower;

    public Animator? animator;
    public SpriteRenderer? spriteRenderer;

    public bool isHarvesting;
    public bool isFull;

    /// <summary>The harvester's record, set by the registry when it is made.</summary>
    public UnitController.UnitData? unitData;

    public float currentSpeed;

    /// <summary>The player's queen and the enemy's; an enemy harvester works for the second.</summary>
    public Transform? queenTransform, queenETransform;

    public readonly List<Transform> flowerTransforms = new();
    public Transform? boundFlower;
    public FlowerNum? boundFlowerNum;

    public string? _curMoveEmptyAnim, _curMoveFullAnim, _curHarvestAnim, _curDepositAnim;

    /// <summary>Speed gained and lost a second.</summary>
    public float acceleration = 2f;
    public float deceleration = 4f;

    /// <summary>The upgrade level this harvester was last brought up to.</summary>
    public int NUM;

    private bool _warnedHarvest;

    /// <summary>Nectar each side's harvesters have spat out for their queen this battle (the player's first), stored or not.</summary>
    private static readonly LoopLocal<int[]> DeliveredSlot = new(() => new int[2]);

    public static int Delivered(bool friendly) => DeliveredSlot.Value[friendly ? 0 : 1];

    private bool Friendly => unitData?.friendly ?? true;

    /// <summary>Its side's harvester upgrade level.</summary>
    public int SideLevel => Friendly ? CopyEgg.Instance?.HarvesterUpNum ?? 0 : Queen_E_AI.HarvesterUp;

    /// <summary>The queen it delivers to.</summary>
    public Transform? Queen => Friendly ? queenTransform : queenETransform;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        spriteRenderer = GetComponent<SpriteRenderer>();
        FindQueens();
        foreach (var o in Scenes.FindAllWithTag(FlowerNum.FlowerTag))
            if (o.GetComponent<FlowerNum>() is not null) flowerTransforms.Add(o.transform);
        TryBind();
        UpdateAnimationGroup(SideLevel);
        Play(_curMoveEmptyAnim);
    }

    private void FindQueens()
    {
        if (queenTransform.Exists() && queenETransform.Exists()) return;
        var queens = UnitController.Instance?.allQueens ?? (IEnumerable<QueenUnit>)Scenes.FindObjectsOfType<QueenUnit>();
        foreach (var q in queens)
        {
            if (!q.Exists()) continue;
            if (q.isFriendly) queenTransform ??= q.transform;
            else queenETransform ??= q.transform;
        }
    }

    public override void OnDestroy()
    {
        // Its place on the flower goes to the next harvester that needs one.
        if (boundFlowerNum.Exists()) boundFlowerNum.Release(sceneObject);
        boundFlower = null;
        boundFlowerNum = null;
    }

    /// <summary>Binds to the nearest flower with room (the first found of two at the same distance).</summary>
    public bool TryBind()
    {
        if (boundFlower is not null || flowerTransforms.Count == 0) return false;
        var here = transform.position;
        Transform? best = null;
        FlowerNum? bestNum = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var t in flowerTransforms)
        {
            if (!t.Exists() || t.GetComponent<FlowerNum>() is not { } num || !num.Accepts(sceneObject)) continue;
            var d = Vector3.Distance(here, t.position);
            if (d >= bestDistance) continue;
            best = t;
            bestNum = num;
            bestDistance = d;
        }
        if (best is null || bestNum is null) return false;
        boundFlower = best;
        boundFlowerNum = bestNum;
        bestNum.Bind(sceneObject, fromRight: !Friendly);
        targetPosition = FlowerSpot;
        return true;
    }

    /// <summary>Where it drinks from its flower: its own place beside the stalk.</summary>
    public Vector3 FlowerSpot => boundFlowerNum.Exists() ? boundFlowerNum.DrinkingSpot(sceneObject) : boundFlower?.position ?? targetPosition;

    public void ChangeAnim(int upgradeLevel) => UpdateAnimationGroup(upgradeLevel);

    /// <summary>Puts on the look of an upgrade level (any level but 1 and 2 is the first look).</summary>
    public void UpdateAnimationGroup(int upgradeLevel)
    {
        var enemy = !Friendly;
        (_curMoveEmptyAnim, _curMoveFullAnim, _curHarvestAnim, _curDepositAnim) = (upgradeLevel, enemy) switch
        {
            (2, false) => (moveEmptyAnimation3, moveFullAnimation3, harvestAnimation3, depositAnimation3),
            (1, false) => (moveEmptyAnimation2, moveFullAnimation2, harvestAnimation2, depositAnimation2),
            (_, false) => (moveEmptyAnimation, moveFullAnimation, harvestAnimation, depositAnimation),
            (2, true) => (moveEmptyAnimation3_E, moveFullAnimation3_E, harvestAnimation3_E, depositAnimation3_E),
            (1, true) => (moveEmptyAnimation2_E, moveFullAnimation2_E, harvestAnimation2_E, depositAnimation2_E),
            (_, true) => (moveEmptyAnimation_E, moveFullAnimation_E, harvestAnimation_E, depositAnimation_E),
        };
    }

    public override void Update()
    {
        if (unitData is not { state.isAlive: true }) return;

        if (boundFlower is null && currentState is not (UnitState.MovingToQueen or UnitState.Depositing))
        {
            TryBind();
            return;
        }

        switch (currentState)
        {
            case UnitState.MovingToFlower:
                MoveTowardsTarget();
                if (boundFlower.Exists() && Vector3.Distance(transform.position, FlowerSpot) <= harvestRange)
                {
                    currentState = UnitState.PreparingToHarvest;
                    currentSpeed = 0f;
                }
                break;
            case UnitState.MovingToQueen:
                MoveTowardsTarget();
                if (Queen.Exists() && Vector3.Distance(transform.position, targetPosition) <= depositRange)
                {
                    currentState = UnitState.Depositing;
                    currentSpeed = 0f;
                    if (!Play(_curDepositAnim)) Log.Error("[" + sceneObject.name + "] 未配置卸载动画！");
                }
                break;
            case UnitState.PreparingToHarvest:
                PrepareToHarvest();
                break;
        }
    }

    private void PrepareToHarvest()
    {
        if (!boundFlower.Exists()) return;
        Face(boundFlower.position - transform.position);
        if (boundFlower.GetComponent<Animator>() is { } bloom)
        {
            bloom.enabled = true;
            bloom.Play(boundFlower.position.Y > CopyEgg.Queenpos.Y ? "InHarvesting2" : "InHarvesting");
        }
        isHarvesting = true;
        currentState = UnitState.Harvesting;
        if (Play(_curHarvestAnim, restart: true))
        {
            boundFlowerNum?.StartHarvestEffect();
            return;
        }
        // Said once; the drinking is tried again every frame until the animation is there.
        if (!_warnedHarvest) Log.Error("[" + sceneObject.name + "] 未配置采集动画！");
        _warnedHarvest = true;
        isHarvesting = false;
        currentState = UnitState.PreparingToHarvest;
    }

    /// <summary>Walks toward <see cref="targetPosition"/>, speeding up and slowing down smoothly, and stops on it.</summary>
    private void MoveTowardsTarget()
    {
        if (targetPosition == Vector3.Zero) return;
        var here = transform.position;
        var to = targetPosition - here;
        var distance = to.Length();
        Face(to);

        var desired = unitData?.baseStats.moveSpeed ?? 0f;
        if (distance < 2f) desired *= MathF.Min(distance * 0.5f, 1f);
        var dt = Time.deltaTime;
        currentSpeed = currentSpeed < desired
            ? MathF.Min(currentSpeed + acceleration * dt, desired)
            : MathF.Max(currentSpeed - deceleration * dt, desired);

        // A long frame never carries it past the point and back.
        var step = currentSpeed * dt;
        if (distance <= 0.1f || step >= distance)
        {
            currentSpeed = 0f;
            transform.position = targetPosition;
            return;
        }
        transform.position = here + to / distance * step;
        if (isHarvesting) return;
        Play(isFull ? _curMoveFullAnim : _curMoveEmptyAnim);
    }

    /// <summary>
    /// Turns toward a direction: it faces left or right by mirroring its picture (the pictures
    /// stand on their feet, drawn facing right), and leans into the slope a little. On the spot
    /// it stands level.
    /// </summary>
    private void Face(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f)
        {
            transform.rotationZ = 0f;
            return;
        }
        var scale = transform.localScale;
        if (MathF.Abs(direction.X) > 0.01f)
            transform.localScale = scale with { X = direction.X >= 0f ? MathF.Abs(scale.X) : -MathF.Abs(scale.X) };
        var slope = MathF.Atan2(direction.Y, MathF.Abs(direction.X)) * (180f / MathF.PI);
        var facing = transform.localScale.X >= 0f ? 1f : -1f;
        transform.rotationZ = facing * Math.Clamp(slope, -MaxLean, MaxLean);
    }

    /// <summary>The drinking is over: the load goes home.</summary>
    public void CompleteHarvest()
    {
        if (currentState != UnitState.Harvesting || unitData is not { state.isAlive: true }) return;
        isHarvesting = false;
        boundFlowerNum?.StopHarvestEffect();
        isFull = true;
        if (!Friendly) targetPosition = EnemyDeliveryPoint;
        else if (boundFlower.Exists() && Queen.Exists() && boundFlower.position.Y > Queen.position.Y) targetPosition = Queen.position;
        else targetPosition = PlayerLowDeliveryPoint;
        currentState = UnitState.MovingToQueen;
    }

    /// <summary>The load is spat out for the queen; or, after an upgrade, the harvester moults instead.</summary>
    public void DepositNectar()
    {
        if (currentState != UnitState.Depositing || unitData is not { state.isAlive: true } record) return;
        var level = SideLevel;
        string sound;
        if (level == NUM)
        {
            var amount = DeliveryAmount(level);
            DeliveredSlot.Value[Friendly ? 0 : 1] += amount;
            if (Friendly)
            {
                if (nectar.NectarNum <= nectar.MaxNectar - 1) nectar.Gather(amount);
            }
            else if (Queen_E_AI.Nectar < nectar.MaxNectar) Queen_E_AI.Gather(amount);
            sound = "Unit_Harvester_Spit";
        }
        else
        {
            UpdateAnimationGroup(level);
            record.state.currentHealth += 10f;
            NUM = level;
            sound = "Unit_Harvester_UpGrade";
        }
        UnitController.PlaySound(UnitControl.LoadAudioClip(sound), transform.position.X, true);
        isFull = false;
        targetPosition = boundFlower.Exists() ? FlowerSpot : targetPosition;
        currentState = UnitState.MovingToFlower;
        Play(_curMoveEmptyAnim);
    }

    /// <summary>Nectar one delivery brings at an upgrade level.</summary>
    public static int DeliveryAmount(int level) => level switch
    {
        0 => 5,
        1 => 6,
        2 => 7,
        _ => 10,
    };

    private bool Play(string? state, bool restart = false)
    {
        if (string.IsNullOrEmpty(state) || animator is null || !animator.HasState(state)) return false;
        animator.enabled = true;
        if (restart) animator.Play(state, 0f);
        else animator.Play(state);
        return true;
    }
}
