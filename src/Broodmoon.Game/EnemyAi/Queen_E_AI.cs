using System.Globalization;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.EnemyAi;

/// <summary>
/// The enemy queen's mind. It plays by rules like the player's, without any interface: eighteen
/// egg slots, each empty or holding a unit kind; a mutation queue that turns empty slots into
/// kinds for nectar; a production queue of up to ten units built one at a time, two seconds
/// each; and its own nectar, which grows by itself and through its harvesters. How it reads the
/// battlefield and what it decides to queue is in the other half of the class.
/// </summary>
public partial class Queen_E_AI : Behaviour
{
    // ------------------------------------------------------------------ records

    public record struct ProductionQueueItem(CustomUnit unitType, float totalProductionTime, float remainingTime, int nectarCost);

    /// <summary>A slot's mutation. Two are the same mutation when they make the same kind.</summary>
    public record struct MutatingEgg(CustomUnit unitType, float remainingMutateTime, bool isInitial, int mutateNectarCost)
    {
        public readonly bool Equals(MutatingEgg other) => unitType == other.unitType;
        public override readonly int GetHashCode() => unitType.GetHashCode();
    }

    // ------------------------------------------------------------------ class-wide state

    /// <summary>The enemy's nectar. Counter purchases may take it below zero.</summary>
    private static readonly LoopLocal<float> NectarSlot = new(100f);
    public static float Nectar { get => NectarSlot.Value; set => NectarSlot.Value = value; }

    /// <summary>Where the enemy's eggs leave the queen.</summary>
    public static readonly Vector2 Queenpos = new(84f, 1.4603f);

    /// <summary>Where the enemy's eggs hatch.</summary>
    public static readonly Vector3 HatchPos = new(76.31f, 1.4603f, 0f);

    /// <summary>The enemy's harvester upgrade level, 0 to 2.</summary>
    private static readonly LoopLocal<int> HarvesterUpSlot = new();
    public static int HarvesterUp { get => HarvesterUpSlot.Value; set => HarvesterUpSlot.Value = value; }

    /// <summary>Enemy harvesters queued or alive.</summary>
    private static readonly LoopLocal<int> EnemyHarvestersSlot = new();
    public static int enemyHarvesters { get => EnemyHarvestersSlot.Value; set => EnemyHarvestersSlot.Value = value; }

    /// <summary>Nectar the enemy's harvesters have delivered since the battle opened.</summary>
    private static readonly LoopLocal<float> GatheredSlot = new();
    public static float Gathered { get => GatheredSlot.Value; set => GatheredSlot.Value = value; }

    /// <summary>A delivery from an enemy harvester.</summary>
    public static void Gather(float amount)
    {
        Nectar += amount;
        Gathered += amount;
        Report.BattleStats.EnemyGathered(amount);
    }

    /// <summary>Harvesters the enemy keeps (queued or alive).</summary>
    public const int HarvesterGoal = 12;

    /// <summary>Every production takes this long.</summary>
    public const float ProductionSeconds = 2f;

    public const string Empty = "Empty";

    /// <summary>Each kind's line above it: a kind whose line already has a higher egg is not mutated again.</summary>
    public static readonly IReadOnlyDictionary<CustomUnit, CustomUnit[]> higherTierUnits = new Dictionary<CustomUnit, CustomUnit[]>
    {
        [CustomUnit.BladeMaggot] = new[] { CustomUnit.Tank, CustomUnit.Skitterbug, CustomUnit.SpikeTank, CustomUnit.Stinger },
        [CustomUnit.Tank] = new[] { CustomUnit.SpikeTank, CustomUnit.Stinger },
        [CustomUnit.Skitterbug] = new[] { CustomUnit.SpikeTank, CustomUnit.Stinger },
        [CustomUnit.Spitter] = new[] { CustomUnit.Spewer, CustomUnit.SmartbugLauncher, CustomUnit.Belcher, CustomUnit.SiegeCaterpillar },
        [CustomUnit.Spewer] = new[] { CustomUnit.Belcher, CustomUnit.SiegeCaterpillar },
        [CustomUnit.SmartbugLauncher] = new[] { CustomUnit.Belcher, CustomUnit.SiegeCaterpillar },
        [CustomUnit.Zapper] = new[] { CustomUnit.StromSquid, CustomUnit.MiniBomber, CustomUnit.SkyQueen, CustomUnit.MegaBomber },
        [CustomUnit.StromSquid] = new[] { CustomUnit.SkyQueen, CustomUnit.MegaBomber },
        [CustomUnit.MiniBomber] = new[] { CustomUnit.SkyQueen, CustomUnit.MegaBomber },
    };

    /// <summary>The kinds one step up from a kind, in the order they are looked for.</summary>
    public static readonly IReadOnlyDictionary<CustomUnit, CustomUnit[]> directHigherUnits = new Dictionary<CustomUnit, CustomUnit[]>
    {
        [CustomUnit.BladeMaggot] = new[] { CustomUnit.Skitterbug, CustomUnit.Tank },
        [CustomUnit.Skitterbug] = new[] { CustomUnit.Stinger },
        [CustomUnit.Tank] = new[] { CustomUnit.SpikeTank },
        [CustomUnit.Spitter] = new[] { CustomUnit.Spewer, CustomUnit.SmartbugLauncher },
        [CustomUnit.Spewer] = new[] { CustomUnit.Belcher },
        [CustomUnit.SmartbugLauncher] = new[] { CustomUnit.SiegeCaterpillar },
        [CustomUnit.Zapper] = new[] { CustomUnit.StromSquid, CustomUnit.MiniBomber },
        [CustomUnit.StromSquid] = new[] { CustomUnit.SkyQueen },
        [CustomUnit.MiniBomber] = new[] { CustomUnit.MegaBomber },
        [CustomUnit.SpikeTank] = Array.Empty<CustomUnit>(),
        [CustomUnit.Stinger] = Array.Empty<CustomUnit>(),
        [CustomUnit.Belcher] = Array.Empty<CustomUnit>(),
        [CustomUnit.SiegeCaterpillar] = Array.Empty<CustomUnit>(),
        [CustomUnit.SkyQueen] = Array.Empty<CustomUnit>(),
        [CustomUnit.MegaBomber] = Array.Empty<CustomUnit>(),
    };

    // ------------------------------------------------------------------ the queen's own state

    /// <summary>Nectar never rises above this (a delivery beyond it is lost the next frame).</summary>
    public float maxNectar = 100f;

    /// <summary>Nectar a second the queen absorbs by herself.</summary>
    public float nectarCollectionRate = 1f;

    public int maxQueueSize = 10;

    public readonly Queue<ProductionQueueItem> productionQueue = new();

    /// <summary>The queen's body, which plays <see cref="produceAnimName"/> at each birth, and her head, which cries out.</summary>
    public Animator? queenAnimator, Hatch;

    public string produceAnimName = "Produce";

    /// <summary>One entry per slot that has ever been mutated (index = slot).</summary>
    public readonly List<MutatingEgg> mutatingEggs = new();

    public bool isProducing;
    public ProductionQueueItem currentProducingItem;

    /// <summary>The player's egg row: the mutation times and the kinds it knows.</summary>
    public CopyEgg? copyEggInstance;

    public int slotCount = 18;

    /// <summary>Slot → "Empty" or the name of a unit kind.</summary>
    public readonly Dictionary<int, string> eggSlots = new();

    public bool showDebugLogs;

    public float playerNoArmyTimer;
    public bool hasInitiatedAttack;

    public List<CustomUnit> basicAttackUnits = new() { CustomUnit.BladeMaggot, CustomUnit.Spitter, CustomUnit.Zapper };

    /// <summary>Game seconds since the mind started.</summary>
    public float gameTimer;

    /// <summary>The queen's own numbers for her chances and choices, so her play does not shift the rest of the battle's draws.</summary>
    private Rand? _rand;

    protected Rand Draws => _rand ??= new Rand(unchecked(gameLoop.Rand.Seed * 7349 + 2663));

    public override void Start()
    {
        Nectar = 100f;
        HarvesterUp = 0;
        enemyHarvesters = 0;
        Gathered = 0f;
        copyEggInstance = CopyEgg.Instance;
        if (GetComponent<QueenUnit>() is { } queen)
        {
            queenAnimator ??= queen.animator;
            Hatch ??= queen.Headanim;
        }
        queenAnimator ??= GetComponent<Animator>();
        eggSlots.Clear();
        for (var i = 0; i < slotCount; i++) eggSlots[i] = Empty;
        mutatingEggs.Clear();
        mutatingEggs.Insert(0, new MutatingEgg(CustomUnit.Harvester, CopyEgg.GetHatchTime(nameof(CustomUnit.Harvester)), true, 0));
        if (slotCount > 0) eggSlots[0] = nameof(CustomUnit.Harvester);
    }

    public override void Update()
    {
        // Nothing while the camera glides in; nothing in a paused game either.
        if (CameraEntryMovement.isMoving) return;
        var dt = Time.deltaTime;
        if (dt <= 0f) return;

        CheckPlayerArmyStatus();
        if (enemyHarvesters > HarvesterGoal - 1) ClearHarvestersFromQueue();

        var absorbed = MathF.Min(Nectar + nectarCollectionRate * dt, maxNectar);
        Report.BattleStats.EnemyGathered(absorbed - Nectar);
        Nectar = absorbed;
        gameTimer += dt;

        var assessment = EvaluateBattlefield();
        if (gameTimer >= EarlyPhaseSeconds) ExecuteMidLateGameStrategy(assessment);
        else if (enemyHarvesters <= HarvesterGoal - 1) TryAddToProductionQueue(CustomUnit.Harvester, false);

        ProcessProductionQueue(dt);
        AdvanceMutations(dt);
    }

    // ------------------------------------------------------------------ slots

    public bool IsEggTypeExists(CustomUnit kind)
    {
        var name = CustomUnitNames.Of(kind);
        foreach (var held in eggSlots.Values)
            if (held == name) return true;
        return false;
    }

    public bool HasExistingTargetEgg(CustomUnit kind) => IsEggTypeExists(kind);

    /// <summary>The lowest empty slot, or −1.</summary>
    public int FindFirstEmptySlot()
    {
        for (var i = 0; i < slotCount; i++)
            if (eggSlots.TryGetValue(i, out var held) && held == Empty) return i;
        return -1;
    }

    /// <summary>Whether a slot's mutation (running or done) made the kind. Gaps in the list are no one's mutation.</summary>
    public bool IsInMutateQueue(CustomUnit kind)
    {
        for (var i = 0; i < mutatingEggs.Count; i++)
            if (mutatingEggs[i].unitType == kind && !IsGap(i)) return true;
        return false;
    }

    /// <summary>Whether a slot's mutation into the kind is still counting down.</summary>
    public bool IsStillMutating(CustomUnit kind)
    {
        for (var i = 0; i < mutatingEggs.Count; i++)
            if (mutatingEggs[i].unitType == kind && mutatingEggs[i].remainingMutateTime > 0f && !IsGap(i)) return true;
        return false;
    }

    private bool IsGap(int index) => !eggSlots.TryGetValue(index, out var held) || held == Empty;

    public bool HasHigherTierUnitInQueue(CustomUnit kind)
    {
        if (!higherTierUnits.TryGetValue(kind, out var higher)) return false;
        foreach (var h in higher)
            if (IsEggTypeExists(h)) return true;
        return false;
    }

    public static bool IsHarvesterUnit(CustomUnit kind) => kind is CustomUnit.Harvester or CustomUnit.HeavyHarvester or CustomUnit.SpikeHarvester;

    // ------------------------------------------------------------------ paying

    /// <summary>Pays an amount. A counter purchase goes through with four fifths of it in store and may leave the store below zero.</summary>
    public bool ConsumeNectar(float amount, bool isCounterUnit)
    {
        if (amount <= 0f) return true;
        if (isCounterUnit ? Nectar >= 0.8f * amount : Nectar >= amount)
        {
            Nectar -= amount;
            Report.BattleStats.EnemySpent(amount);
            return true;
        }
        if (showDebugLogs) DebugLog(Format("花蜜不足：当前{0}，需要{1} (克制单位：{2})", MathF.Round(Nectar), amount, isCounterUnit));
        return false;
    }

    // ------------------------------------------------------------------ production

    /// <summary>Queues one unit of a kind, or of the highest kind of its line that has an egg.</summary>
    public bool TryAddToProductionQueue(CustomUnit unitType, bool isCounterUnit)
    {
        if (IsHarvesterUnit(unitType) && enemyHarvesters >= HarvesterGoal)
        {
            if (showDebugLogs) DebugLog(Format("采蜜虫数量已达12，停止添加{0}到生产队列", unitType));
            return false;
        }
        var climbed = FindHighestTierUnit(unitType);
        CustomUnit? chosen = HasExistingTargetEgg(climbed) ? climbed : FindAvailableUnit(unitType);
        if (chosen is not { } kind)
        {
            if (showDebugLogs) DebugLog(Format("无法生产{0}：无对应虫卵或高级单位", unitType));
            return false;
        }
        if (kind != unitType && showDebugLogs) DebugLog(Format("自动替换生产单位：{0} → {1}", unitType, kind));

        if (copyEggInstance is null) return false;
        if (copyEggInstance.GetUnitConfigByName(CustomUnitNames.Of(kind)) is null)
        {
            Log.Error("[虫后AI] 未找到" + kind + "配置");
            return false;
        }
        if (productionQueue.Count >= maxQueueSize)
        {
            DebugLog("生产队列已满");
            return false;
        }
        var cost = UnitConfigManager.Cost(kind);
        if (!ConsumeNectar(cost, isCounterUnit)) return false;
        productionQueue.Enqueue(new ProductionQueueItem(kind, ProductionSeconds, ProductionSeconds, cost));
        if (IsHarvesterUnit(kind)) enemyHarvesters++;
        else if (showDebugLogs) DebugLog(Format("{0}已加入生产队列", kind));
        return true;
    }

    /// <summary>Climbs a kind's line while the next step up has an egg (the first such step in search order).</summary>
    public CustomUnit FindHighestTierUnit(CustomUnit unitType)
    {
        var current = unitType;
        // Every line ends after a few steps; the bound only guards against a table that loops.
        for (var guard = 0; guard < 16; guard++)
        {
            if (!directHigherUnits.TryGetValue(current, out var up)) break;
            CustomUnit? next = null;
            foreach (var k in up)
            {
                if (!IsEggTypeExists(k)) continue;
                next = k;
                break;
            }
            if (next is not { } n) break;
            current = n;
        }
        return current;
    }

    /// <summary>The kind itself if it has an egg, else the first kind up its line (depth first) that has one.</summary>
    public CustomUnit? FindAvailableUnit(CustomUnit unitType) => FindAvailableUnit(unitType, 0);

    private CustomUnit? FindAvailableUnit(CustomUnit unitType, int depth)
    {
        if (IsEggTypeExists(unitType)) return unitType;
        if (depth > 16 || !directHigherUnits.TryGetValue(unitType, out var up)) return null;
        foreach (var k in up)
            if (FindAvailableUnit(k, depth + 1) is { } found) return found;
        return null;
    }

    private void ProcessProductionQueue(float dt)
    {
        if (isProducing)
        {
            currentProducingItem.remainingTime -= dt;
            if (currentProducingItem.remainingTime <= 0f) FinishProduction();
        }
        if (isProducing || productionQueue.Count == 0) return;

        var assessment = EvaluateBattlefield();
        if (assessment.IsFrontlinePressed && assessment.DeficitUnit is { } wanted) BringForward(wanted);
        currentProducingItem = productionQueue.Dequeue();
        isProducing = true;
        if (showDebugLogs) DebugLog(Format("开始生产{0}，预计耗时{1:F1}秒", currentProducingItem.unitType, currentProducingItem.totalProductionTime));
    }

    /// <summary>
    /// With the front line pressed, the first queued unit of the kind the battle lacks is built
    /// next; everything else keeps its place, and nothing paid for is thrown away.
    /// </summary>
    private void BringForward(CustomUnit kind)
    {
        var items = productionQueue.ToList();
        var at = items.FindIndex(i => i.unitType == kind);
        if (at <= 0) return;
        var item = items[at];
        items.RemoveAt(at);
        items.Insert(0, item);
        productionQueue.Clear();
        foreach (var i in items) productionQueue.Enqueue(i);
    }

    private void FinishProduction()
    {
        isProducing = false;
        var kind = currentProducingItem.unitType;
        PlayFresh(queenAnimator, produceAnimName);
        PlayFresh(Hatch, "CHUCHAN");
        UnitController.PlaySound(UnitControl.LoadAudioClip("Egg_BIRTH"), Queenpos.X, true);
        if (HatchedEgg.Instance is { } hatchery && UnitConfigManager.GetConfig(kind) is { } config)
            hatchery.CreateEgg(new Vector3(Queenpos, 0f), HatchPos, kind, config.GetBaseStats(), config.GetAttacks(), false);
        if (showDebugLogs) DebugLog(Format("{0}生产完成", kind));
    }

    private static void PlayFresh(Animator? animator, string state)
    {
        if (animator is null || animator.IsDestroyed) return;
        animator.enabled = true;
        if (animator.HasState(state)) animator.Play(state, 0f);
    }

    /// <summary>
    /// Takes queued harvesters beyond the goal out of the queue, from the back, and pays them back:
    /// the count covers queued ones, so it stays true to what will hatch.
    /// </summary>
    private void ClearHarvestersFromQueue()
    {
        if (productionQueue.Count == 0 || enemyHarvesters <= HarvesterGoal) return;
        var items = productionQueue.ToList();
        var removed = false;
        for (var i = items.Count - 1; i >= 0 && enemyHarvesters > HarvesterGoal; i--)
        {
            if (!IsHarvesterUnit(items[i].unitType)) continue;
            Nectar += items[i].nectarCost;
            Report.BattleStats.EnemySpent(-items[i].nectarCost);
            enemyHarvesters--;
            items.RemoveAt(i);
            removed = true;
        }
        if (!removed) return;
        productionQueue.Clear();
        foreach (var item in items) productionQueue.Enqueue(item);
        if (showDebugLogs) DebugLog(Format("已清空生产队列中的采蜜虫，当前队列剩余{0}个单位", productionQueue.Count));
    }

    // ------------------------------------------------------------------ mutation

    /// <summary>Turns a slot into a kind for its mutation price; the slot holds the kind at once, the countdown only delays completion.</summary>
    public bool TryAddToMutateQueue(CustomUnit unitType, int slotIndex, bool isCounterUnit)
    {
        if (slotIndex < 0 || slotIndex >= slotCount || IsEggTypeExists(unitType)) return false;
        if (HasHigherTierUnitInQueue(unitType))
        {
            if (showDebugLogs) DebugLog(Format("已有{0}的高级单位，无需重复变异", unitType));
            return false;
        }
        // A second mutation into a kind is refused before it is paid for.
        if (IsInMutateQueue(unitType)) return false;
        var price = UnitConfigManager.Maxcost(unitType);
        if (!ConsumeNectar(price, isCounterUnit)) return false;

        var entry = new MutatingEgg(unitType, CopyEgg.GetHatchTime(CustomUnitNames.Of(unitType)), false, price);
        while (mutatingEggs.Count <= slotIndex) mutatingEggs.Add(new MutatingEgg(default, 0f, false, 0));
        mutatingEggs[slotIndex] = entry;
        eggSlots[slotIndex] = CustomUnitNames.Of(unitType);
        if (showDebugLogs) DebugLog(Format("已添加{0}到变异队列，槽位:{1}", unitType, slotIndex));
        return true;
    }

    private void AdvanceMutations(float dt)
    {
        var n = Math.Min(mutatingEggs.Count, slotCount);
        for (var i = 0; i < n; i++)
        {
            if (IsGap(i)) continue;
            var entry = mutatingEggs[i];
            if (entry.remainingMutateTime <= 0f) continue;
            entry.remainingMutateTime -= dt;
            mutatingEggs[i] = entry;
            if (entry.remainingMutateTime > 0f) continue;
            eggSlots[i] = CustomUnitNames.Of(entry.unitType);
            if (showDebugLogs) DebugLog(Format("槽位{0}变异完成：{1}", i, entry.unitType));
            if (entry.unitType is CustomUnit.HeavyHarvester or CustomUnit.SpikeHarvester)
            {
                if (HarvesterUp <= 1) HarvesterUp++;
                break;
            }
        }
    }

    /// <summary>Evolves a slot of one kind into the next; with no such slot, the kind goes into an empty one.</summary>
    public bool CheckAndTriggerEvolution(CustomUnit fromType, CustomUnit toType)
    {
        if (Nectar < UnitConfigManager.Maxcost(toType) || IsEggTypeExists(toType))
        {
            if (showDebugLogs) DebugLog(Format("无法进化{0}到{1}：花蜜不足或已有目标虫卵", fromType, toType));
            return false;
        }
        var n = Math.Min(mutatingEggs.Count, slotCount);
        var from = CustomUnitNames.Of(fromType);
        for (var i = 0; i < n; i++)
        {
            if (!eggSlots.TryGetValue(i, out var held) || held != from) continue;
            var done = TryAddToMutateQueue(toType, i, false);
            if (showDebugLogs) DebugLog(Format("在槽位{0}将{1}进化为{2}", i, fromType, toType));
            return done;
        }
        var empty = FindFirstEmptySlot();
        return empty >= 0 && TryAddToMutateQueue(toType, empty, false);
    }

    // ------------------------------------------------------------------ log

    public void DebugLog(string message)
    {
        if (showDebugLogs) Log.Info("[虫后AI] " + message);
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
