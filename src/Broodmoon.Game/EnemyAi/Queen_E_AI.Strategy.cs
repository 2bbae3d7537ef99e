using System.Runtime.InteropServices;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.EnemyAi;

/// <summary>
/// The deciding half of the enemy queen's mind. Every frame it sorts the player's army into
/// overlapping categories, takes the biggest as the player's main force and picks from a fixed
/// table the first counter it has no egg for yet. With that it keeps its harvesters up, unlocks
/// higher kinds, answers the main force with counter mutations and counter units, sends its
/// basic attackers, and adds a heavy gunner in a big battle. A player who fields no army for 80
/// seconds is attacked once. Queue limits, prices and eggs already there keep the per-frame
/// decisions from repeating themselves.
/// </summary>
public partial class Queen_E_AI
{
    public enum UnitCategory
    {
        EnemyAir = 0,
        EnemyRemote = 1,
        EnemyRemoteHigh = 2,
        EnemySpikeTank = 3,
        EnemyMeleeOrGroundRemote = 4,
        EnemyRemoteLow = 5,
        EnemyLowTier = 6,
    }

    public record struct BattlefieldAssessment(UnitCategory EnemyMainType, bool IsFrontlinePressed, CustomUnit? DeficitUnit, int EnemyTotalCount, int EnemyAirCount);

    public const float PLAYER_NO_ARMY_THRESHOLD = 80f;

    /// <summary>A player unit beyond this x presses the queen's front line.</summary>
    public const float FrontLineX = 34.66f;

    /// <summary>The first half minute goes to harvesters alone.</summary>
    public const float EarlyPhaseSeconds = 30f;

    /// <summary>A battle with more player units than this brings a heavy gunner.</summary>
    public const int LargeBattleCount = 8;

    /// <summary>From this many flyers on, rockets answer the air instead of spewers.</summary>
    public const int AirThreshold = 4;

    /// <summary>A counter unit is bought unless a draw falls below this (pressed, not pressed).</summary>
    public const float PressedSkipChance = 0.1f, CalmSkipChance = 0.4f;

    /// <summary>The counters of each main force, best first.</summary>
    public static readonly IReadOnlyDictionary<UnitCategory, CustomUnit[]> 克制关系表 = new Dictionary<UnitCategory, CustomUnit[]>
    {
        [UnitCategory.EnemyAir] = new[] { CustomUnit.WaddleRocket, CustomUnit.Spewer, CustomUnit.Belcher, CustomUnit.Spitter },
        [UnitCategory.EnemyRemote] = new[] { CustomUnit.Tank, CustomUnit.SpikeTank, CustomUnit.Skitterbug, CustomUnit.Stinger },
        [UnitCategory.EnemyRemoteHigh] = new[] { CustomUnit.SpikeTank },
        [UnitCategory.EnemySpikeTank] = new[] { CustomUnit.Stinger },
        [UnitCategory.EnemyMeleeOrGroundRemote] = new[] { CustomUnit.Zapper, CustomUnit.StromSquid, CustomUnit.MiniBomber, CustomUnit.SkyQueen },
        [UnitCategory.EnemyLowTier] = new[] { CustomUnit.Belcher },
    };

    public static bool IsRemoteHighTier(CustomUnit k) => k is CustomUnit.Spewer or CustomUnit.Belcher or CustomUnit.SmartbugLauncher or CustomUnit.SiegeCaterpillar;

    public static bool IsRemoteGround(CustomUnit k) => k is CustomUnit.Spitter or CustomUnit.Spewer or CustomUnit.Belcher or CustomUnit.SmartbugLauncher or CustomUnit.SiegeCaterpillar;

    public static bool IsRemoteUnit(CustomUnit k) => IsRemoteHighTier(k) || k == CustomUnit.Spitter || IsRemoteGround(k);

    public static bool IsMelee(CustomUnit k) => k is CustomUnit.BladeMaggot or CustomUnit.Skitterbug or CustomUnit.Stinger or CustomUnit.Tank or CustomUnit.SpikeTank;

    public static bool IsLowTier(CustomUnit k) => k is CustomUnit.BladeMaggot or CustomUnit.Skitterbug or CustomUnit.Zapper or CustomUnit.Spitter;

    /// <summary>The kind a counter is evolved from when no slot is free for it.</summary>
    public static CustomUnit? FindEvolvableLowUnit(CustomUnit targetUnit) => targetUnit switch
    {
        CustomUnit.Skitterbug or CustomUnit.Tank => CustomUnit.BladeMaggot,
        CustomUnit.Stinger => CustomUnit.Skitterbug,
        CustomUnit.SpikeTank => CustomUnit.Tank,
        CustomUnit.Belcher => CustomUnit.Spewer,
        CustomUnit.StromSquid or CustomUnit.MiniBomber or CustomUnit.WaddleRocket => CustomUnit.Zapper,
        _ => null,
    };

    /// <summary>The kind the queen's own attack was opened with (its units are the ones sent while the player has none).</summary>
    public CustomUnit? attackUnit;

    // ------------------------------------------------------------------ reading the field

    /// <summary>One of the player's living fighters (harvesters do not count).</summary>
    private static bool IsPlayerFighter(UnitController.UnitData u) => u is { friendly: true, state: { isAlive: true, isHarvester: false } };

    /// <summary>The registry's units (none without a registry), walked in place: the field is read every frame.</summary>
    private static ReadOnlySpan<UnitController.UnitData> FieldUnits() => CollectionsMarshal.AsSpan(UnitController.Instance?.allUnits);

    /// <summary>Whether the player has any fighter on the field.</summary>
    private static bool PlayerHasArmy()
    {
        foreach (var u in FieldUnits())
            if (IsPlayerFighter(u)) return true;
        return false;
    }

    public BattlefieldAssessment EvaluateBattlefield()
    {
        int total = 0, air = 0, remote = 0, remoteHigh = 0, spikeTank = 0, meleeOrGroundRemote = 0, remoteLow = 0, lowTier = 0;
        var pressed = false;
        foreach (var u in FieldUnits())
        {
            if (!IsPlayerFighter(u)) continue;
            total++;
            var k = u.unitType;
            var ground = u.baseStats.ground;
            if (u.unitObject.Exists() && u.unitObject.transform.position.X > FrontLineX) pressed = true;
            if (!ground) air++;
            if (IsRemoteUnit(k)) remote++;
            if (IsRemoteHighTier(k)) remoteHigh++;
            if (k == CustomUnit.SpikeTank) spikeTank++;
            if (ground && (IsMelee(k) || IsRemoteGround(k))) meleeOrGroundRemote++;
            if (k == CustomUnit.Spitter) remoteLow++;
            if (IsLowTier(k)) lowTier++;
        }

        BattlefieldAssessment assessment;
        if (total == 0)
        {
            assessment = new BattlefieldAssessment(UnitCategory.EnemyLowTier, pressed, CustomUnit.BladeMaggot, 0, 0);
        }
        else
        {
            // The biggest category wins; on a tie the earlier one.
            Span<int> counts = stackalloc int[] { air, remote, remoteHigh, spikeTank, meleeOrGroundRemote, remoteLow, lowTier };
            var main = 0;
            for (var c = 1; c < counts.Length; c++)
                if (counts[c] > counts[main]) main = c;
            var category = (UnitCategory)main;
            assessment = new BattlefieldAssessment(category, pressed, Find真正缺失的克制单位(category), total, air);
        }
        if (showDebugLogs)
            DebugLog(Format("战场评估: 敌方主力={0}, 飞行单位数={1}, 缺失单位={2}", assessment.EnemyMainType, assessment.EnemyAirCount, assessment.DeficitUnit?.ToString() ?? ""));
        return assessment;
    }

    /// <summary>The first counter of the category that no slot holds yet; with all of them there, the first.</summary>
    public CustomUnit? Find真正缺失的克制单位(UnitCategory category)
    {
        if (!克制关系表.TryGetValue(category, out var counters) || counters.Length == 0) return null;
        foreach (var k in counters)
            if (!IsEggTypeExists(k)) return k;
        return counters[0];
    }

    public void CheckPlayerArmyStatus()
    {
        if (PlayerHasArmy())
        {
            playerNoArmyTimer = 0f;
            return;
        }
        playerNoArmyTimer += Time.deltaTime;
        if (hasInitiatedAttack)
        {
            KeepAttackEgg();
            return;
        }
        if (playerNoArmyTimer < PLAYER_NO_ARMY_THRESHOLD) return;
        hasInitiatedAttack = true;
        Initiate主动进攻();
    }

    /// <summary>
    /// An attack opened while the store was short still gets its egg: the mutation is bought as
    /// soon as the nectar is there, or the attack would never send anyone.
    /// </summary>
    private void KeepAttackEgg()
    {
        if (attackUnit is not { } kind || IsEggTypeExists(kind) || HasHigherTierUnitInQueue(kind)) return;
        var empty = FindFirstEmptySlot();
        if (empty >= 0) TryAddToMutateQueue(kind, empty, true);
    }

    /// <summary>The player has sent nobody for a long while: the queen mutates a basic attacker of her own and sends it.</summary>
    public void Initiate主动进攻()
    {
        DebugLog("玩家长时间不出兵，启动主动进攻策略");
        if (basicAttackUnits.Count == 0) return;
        var kind = basicAttackUnits[Draws.Range(0, basicAttackUnits.Count)];
        attackUnit = kind;
        var empty = FindFirstEmptySlot();
        if (empty >= 0 && !IsEggTypeExists(kind)) TryAddToMutateQueue(kind, empty, true);
    }

    // ------------------------------------------------------------------ deciding

    public void ExecuteMidLateGameStrategy(BattlefieldAssessment assessment)
    {
        MaintainHarvesters();
        TryUnlockHigherTierUnits();
        HandleEnemyEncounter(assessment);
        if (enemyHarvesters >= HarvesterGoal) ExecuteEarlyGameStrategy();
        if (assessment.EnemyTotalCount > LargeBattleCount) HandleLargeScaleBattle();
    }

    private void MaintainHarvesters()
    {
        if (enemyHarvesters <= HarvesterGoal - 1) TryAddToProductionQueue(CustomUnit.Harvester, false);
        if (enemyHarvesters < HarvesterGoal || HarvesterUp > 1) return;
        if (!IsEggTypeExists(CustomUnit.HeavyHarvester)) CheckAndTriggerEvolution(CustomUnit.Harvester, CustomUnit.HeavyHarvester);
        else if (!IsEggTypeExists(CustomUnit.SpikeHarvester)) CheckAndTriggerEvolution(CustomUnit.HeavyHarvester, CustomUnit.SpikeHarvester);
    }

    private void TryUnlockHigherTierUnits()
    {
        if (IsEggTypeExists(CustomUnit.BladeMaggot) && !IsEggTypeExists(CustomUnit.Skitterbug))
            TryAddToMutateQueue(CustomUnit.Skitterbug, FindFirstEmptySlot(), false);
        if (IsEggTypeExists(CustomUnit.Spitter) && !IsEggTypeExists(CustomUnit.Spewer))
            TryAddToMutateQueue(CustomUnit.Spewer, FindFirstEmptySlot(), false);
        // The zappers' next step waits until the zapper egg has finished growing. Every zapper
        // egg is a mutation of its slot, so waiting for "no zapper mutation at all" would wait forever.
        if (IsEggTypeExists(CustomUnit.Zapper) && !IsEggTypeExists(CustomUnit.StromSquid) && !IsStillMutating(CustomUnit.Zapper))
            TryAddToMutateQueue(CustomUnit.StromSquid, FindFirstEmptySlot(), false);
    }

    private void HandleEnemyEncounter(BattlefieldAssessment assessment)
    {
        if (assessment.DeficitUnit is not { } deficit || assessment.EnemyTotalCount <= 0) return;
        var target = deficit;
        if (assessment.EnemyMainType == UnitCategory.EnemyAir)
            target = assessment.EnemyAirCount < AirThreshold ? CustomUnit.Spewer : CustomUnit.WaddleRocket;

        var empty = FindFirstEmptySlot();
        if (empty >= 0 && !IsEggTypeExists(target))
        {
            // A counter whose line already has a higher egg cannot be mutated; the queen answers
            // with a counter she has an egg for instead of holding her eggs and building nothing.
            if (HasHigherTierUnitInQueue(target) && SlottedCounter(assessment.EnemyMainType) is { } held) ProduceCounter(held, assessment);
            else TryAddToMutateQueue(target, empty, true);
        }
        else if (IsEggTypeExists(target))
        {
            ProduceCounter(target, assessment);
        }
        else if (FindEvolvableLowUnit(target) is { } low)
        {
            CheckAndTriggerEvolution(low, target);
        }
    }

    /// <summary>Buys a counter unit, most of the time (nearly always with the front line pressed).</summary>
    private void ProduceCounter(CustomUnit kind, BattlefieldAssessment assessment)
    {
        var r = Draws.value;
        if (r > (assessment.IsFrontlinePressed ? PressedSkipChance : CalmSkipChance)) TryAddToProductionQueue(kind, true);
    }

    /// <summary>The first counter of a main force that some slot holds.</summary>
    private CustomUnit? SlottedCounter(UnitCategory category)
    {
        if (!克制关系表.TryGetValue(category, out var counters)) return null;
        foreach (var k in counters)
            if (IsEggTypeExists(k)) return k;
        return null;
    }

    /// <summary>The basic attackers, once the harvesters are complete.</summary>
    private void ExecuteEarlyGameStrategy()
    {
        if (PlayerHasArmy())
        {
            foreach (var k in basicAttackUnits)
            {
                if (!IsEggTypeExists(k)) continue;
                TryAddToProductionQueue(k, false);
                return;
            }
            return;
        }
        // The queen's own attack sends the kind it was opened with.
        if (hasInitiatedAttack) TryAddToProductionQueue(attackUnit ?? CustomUnit.BladeMaggot, false);
    }

    private void HandleLargeScaleBattle()
    {
        if (IsEggTypeExists(CustomUnit.Belcher)) return;
        var empty = FindFirstEmptySlot();
        if (empty >= 0) TryAddToMutateQueue(CustomUnit.Belcher, empty, false);
    }
}
