using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Report;

/// <summary>The queen's two weapons, as the report counts them.</summary>
public enum QueenWeapon
{
    Neurotoxin,
    Nuke,
}

/// <summary>
/// The battle's figures for the report, gathered as it runs: every half second of game time
/// the units alive on each side and the nectar each side has gathered and spent so far; every
/// hit's damage by what dealt it (a unit kind, poison, a queen's weapon); each use of a queen's
/// weapon; the units each side made. The registry, the queens and the weapons tell it what
/// happens; it keeps the nectar's running sums by asking the stores.
///
/// Everything stops the moment a queen falls: what the end menu crushes afterwards is not part
/// of the battle. The figures live in arrays made once; past the last place every other sample
/// goes and the step doubles, so an hour's battle costs what a ten-minute one does.
/// </summary>
public sealed class BattleStats : Behaviour
{
    private static readonly LoopLocal<BattleStats?> InstanceSlot = new();
    public static BattleStats? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>Damage sources past the unit kinds (0–20 are the kinds themselves).</summary>
    public const int Poison = 21;
    public const int Neurotoxin = 22;
    public const int Nuke = 23;
    /// <summary>A hit with no unit behind it: a bee of the worm, a blast that outlived its bomber.</summary>
    public const int Other = 24;
    public const int SourceCount = 25;
    public const int KindCount = 21;

    /// <summary>Samples kept before the step doubles.</summary>
    public const int Capacity = 720;

    public readonly record struct WeaponUse(float Time, QueenWeapon Weapon, bool Friendly);

    /// <summary>Game seconds between two samples, at first.</summary>
    public float sampleSeconds = 0.5f;

    private readonly float[] _time = new float[Capacity];
    private readonly int[][] _alive = { new int[Capacity], new int[Capacity] };
    private readonly float[][] _gathered = { new float[Capacity], new float[Capacity] };
    private readonly float[][] _spent = { new float[Capacity], new float[Capacity] };
    private readonly float[][] _damage = { new float[SourceCount], new float[SourceCount] };
    private readonly int[][] _made = { new int[KindCount], new int[KindCount] };
    private readonly List<WeaponUse> _weapons = new(64);
    private float _enemyGathered, _enemySpent;
    private float _step;
    private float _nextSample;
    private double _openedAt = -1;

    /// <summary>Samples taken so far.</summary>
    public int SampleCount { get; private set; }

    /// <summary>Game seconds between the samples kept now.</summary>
    public float Step => _step;

    /// <summary>True once the battle is decided; the figures no longer change.</summary>
    public bool Ended { get; private set; }

    /// <summary>Seconds of battle (from its opening) at its end, or so far.</summary>
    public float BattleSeconds => Ended ? EndSeconds : Now;

    public float EndSeconds { get; private set; }

    /// <summary>Who won, once it is decided.</summary>
    public bool? PlayerWon { get; private set; }

    /// <summary>Seconds since the battle opened (0 before it).</summary>
    public float Now => _openedAt < 0 ? 0f : (float)(Time.timeAsDouble - _openedAt);

    public bool Opened => _openedAt >= 0;

    public ReadOnlySpan<float> Times => _time.AsSpan(0, SampleCount);
    public ReadOnlySpan<int> Alive(bool friendly) => _alive[Side(friendly)].AsSpan(0, SampleCount);
    public ReadOnlySpan<float> Gathered(bool friendly) => _gathered[Side(friendly)].AsSpan(0, SampleCount);
    public ReadOnlySpan<float> Spent(bool friendly) => _spent[Side(friendly)].AsSpan(0, SampleCount);

    /// <summary>Damage dealt by a side, by source (a kind's value, or <see cref="Poison"/> and the rest).</summary>
    public ReadOnlySpan<float> Damage(bool friendly) => _damage[Side(friendly)];

    public float TotalDamage(bool friendly)
    {
        var sum = 0f;
        foreach (var d in _damage[Side(friendly)]) sum += d;
        return sum;
    }

    /// <summary>Units a side made, by kind.</summary>
    public ReadOnlySpan<int> Made(bool friendly) => _made[Side(friendly)];

    public int TotalMade(bool friendly)
    {
        var sum = 0;
        foreach (var n in _made[Side(friendly)]) sum += n;
        return sum;
    }

    public IReadOnlyList<WeaponUse> Weapons => _weapons;

    private static int Side(bool friendly) => friendly ? 0 : 1;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
        QueenUnit.Died += OnQueenDied;
    }

    public override void OnDestroy()
    {
        QueenUnit.Died -= OnQueenDied;
        if (Instance == this) BattleReplay.Current?.Finish();
        SceneSingleton.Release(InstanceSlot, this);
    }

    public override void Update()
    {
        if (Ended) return;
        if (_openedAt < 0)
        {
            // The clock starts when the battle opens: the camera's glide is no part of it.
            if (CameraEntryMovement.Instance is { battleOpened: false }) return;
            Open();
        }
        if (Now + 1e-4f >= _nextSample) Sample(Now);
    }

    private void Open()
    {
        _openedAt = Time.timeAsDouble;
        _step = Math.Max(0.01f, sampleSeconds);
        _nextSample = 0f;
    }

    internal void Sample(float at)
    {
        if (SampleCount == Capacity) Thin();
        var i = SampleCount++;
        _time[i] = at;
        var (p, e) = CountAlive();
        _alive[0][i] = p;
        _alive[1][i] = e;
        _gathered[0][i] = nectar.Instance?.gathered ?? 0;
        _spent[0][i] = nectar.Instance?.spent ?? 0;
        _gathered[1][i] = _enemyGathered;
        _spent[1][i] = _enemySpent;
        _nextSample = at - (at % _step) + _step;
    }

    /// <summary>Keeps every other sample (always the first) and doubles the step.</summary>
    private void Thin()
    {
        var kept = 0;
        for (var i = 0; i < SampleCount; i += 2, kept++)
        {
            _time[kept] = _time[i];
            for (var s = 0; s < 2; s++)
            {
                _alive[s][kept] = _alive[s][i];
                _gathered[s][kept] = _gathered[s][i];
                _spent[s][kept] = _spent[s][i];
            }
        }
        SampleCount = kept;
        _step *= 2f;
    }

    private static (int player, int enemy) CountAlive()
    {
        if (UnitController.Instance is not { } registry) return (0, 0);
        int p = 0, e = 0;
        var units = registry.allUnits;
        for (var i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u is null || !u.state.isAlive) continue;
            if (u.friendly) p++;
            else e++;
        }
        return (p, e);
    }

    private void OnQueenDied(QueenUnit queen)
    {
        if (Ended || queen.gameLoop != gameLoop) return;
        if (_openedAt < 0) Open();
        EndSeconds = Now;
        // The last sample is the moment of the fall, so every chart ends where the battle did.
        if (SampleCount == 0 || _time[SampleCount - 1] < EndSeconds) Sample(EndSeconds);
        else _time[SampleCount - 1] = EndSeconds;
        PlayerWon = !queen.isFriendly;
        Ended = true;
    }

    // ------------------------------------------------------------------ what the battle reports

    /// <summary>
    /// A hit that took <paramref name="amount"/> from something with <paramref name="healthBefore"/>
    /// left, dealt by a side through a source. Only what was really taken counts: a critical 999
    /// on a unit with 40 left is 40, a mend is nothing.
    /// </summary>
    public static void Dealt(bool byFriendly, int source, float healthBefore, float amount)
    {
        if (Instance is not { Ended: false } stats || !(amount > 0f) || !(healthBefore > 0f)) return;
        if ((uint)source >= SourceCount) source = Other;
        stats._damage[Side(byFriendly)][source] += MathF.Min(amount, healthBefore);
    }

    /// <summary>A hit dealt by a unit of a kind.</summary>
    public static void Dealt(bool byFriendly, CustomUnit kind, float healthBefore, float amount) => Dealt(byFriendly, (int)kind, healthBefore, amount);

    /// <summary>A unit joined a side.</summary>
    public static void Made(UnitController.UnitData unit)
    {
        if (Instance is not { Ended: false } stats || (uint)unit.unitType >= KindCount) return;
        stats._made[Side(unit.friendly)][(int)unit.unitType]++;
    }

    /// <summary>A queen's weapon went off.</summary>
    public static void WeaponUsed(QueenWeapon weapon, bool friendly)
    {
        if (Instance is not { Ended: false } stats) return;
        stats._weapons.Add(new WeaponUse(stats.Now, weapon, friendly));
    }

    /// <summary>Nectar came to the enemy queen (her own absorption, a delivery).</summary>
    public static void EnemyGathered(float amount)
    {
        if (Instance is { Ended: false } stats && amount > 0f) stats._enemyGathered += amount;
    }

    /// <summary>Nectar the enemy queen paid (a unit, a mutation, her neurotoxin); a refund comes as less than nothing.</summary>
    public static void EnemySpent(float amount)
    {
        if (Instance is { Ended: false } stats && float.IsFinite(amount)) stats._enemySpent += amount;
    }
}
