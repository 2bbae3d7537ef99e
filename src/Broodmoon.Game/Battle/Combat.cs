using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Battle;

/// <summary>What one hit does to a unit: the health it takes (negative mends) and whether it was a critical hit.</summary>
public readonly record struct Damage(float Amount, bool Crit)
{
    /// <summary>A critical hit takes this much, which no unit survives, and shows it.</summary>
    public const float CritAmount = 999f;

    public static Damage Critical => new(CritAmount, true);
}

/// <summary>
/// Everything that changes a unit's health, and nothing else does: the one entry of every hit
/// (queens and the worm take theirs their own way; units lose the damage after armour, with
/// critical hits), thorns, poison, the tanks' shock, and the plain wounds that ignore armour.
/// </summary>
internal sealed class Combat
{
    /// <summary>The tank's shock leaves from these points around it, in this order.</summary>
    private static readonly Vector2[] ShockPoints =
    {
        new(0.5f, 0f), new(-1f, 0.5f), new(-0.5f, 1.5f), new(-2.5f, 0f),
        new(2f, 1f), new(-2.5f, 1f), new(-2.5f, 0f), new(-1.4f, 1.5f),
    };

    /// <summary>What a spiked defender pricks a melee attacker for.</summary>
    public const float ThornDamage = 6f;

    private readonly UnitController _registry;
    private readonly List<UnitData> _units;

    public Combat(UnitController registry, List<UnitData> units)
    {
        _registry = registry;
        _units = units;
    }

    // ------------------------------------------------------------------ the one entry of hits

    /// <summary>
    /// The one entry of every hit: a queen takes it herself, the worm changes sides, a unit takes
    /// the damage after armour and critical hits, and spiked defenders prick melee attackers.
    /// </summary>
    public void ApplyDamage(UnitData? attacker, UnitData? defender, AttackConfig? attack)
    {
        if (attacker is null || attack is null) return;

        // The queen and the worm are told by what the attacker aims at, not by the defender.
        var aimed = attacker.currentTarget;
        if (aimed.Exists())
        {
            if (aimed.GetComponent<QueenUnit>() is { } queen)
            {
                queen.TakeDamage(attack.baseDamage, attacker);
                return;
            }
            if (aimed.GetComponent<WormController>() is { } worm)
            {
                if (worm.friendly != attacker.friendly) worm.ChangeFriend(attacker.friendly);
                return;
            }
        }

        if (defender is null || !defender.state.isAlive) return;
        var hit = _registry.CalculateDamage(attacker, defender, attack);
        Report.BattleStats.Dealt(attacker.friendly, attacker.unitType, defender.state.currentHealth, hit.Amount);
        Wound(defender, hit.Amount);
        if (hit.Crit) defender.BeCrit = true;

        var melee = attacker.baseStats.ground && !attack.isRanged;
        ShowDamage(defender.unitObject, attacker.unitObject, melee ? "Blade" : "Magic", hit.Amount, attacker.friendly);

        if (defender.unitType is CustomUnit.SpikeTank or CustomUnit.SpikeHarvester && melee)
        {
            Report.BattleStats.Dealt(defender.friendly, defender.unitType, attacker.state.currentHealth, ThornDamage);
            Wound(attacker, ThornDamage);
        }
    }

    /// <summary>The damage of one hit: base damage less armour, or a critical hit.</summary>
    public Damage RollDamage(UnitData attacker, UnitData defender, AttackConfig attack)
    {
        var d = attack.baseDamage - defender.baseStats.armor;
        // The goop slug's shots mend its own side.
        if (attacker.unitType == CustomUnit.GoopSlug && attacker.friendly == defender.friendly) return new Damage(-d, false);
        if (attack.crit > 0f)
        {
            var r = _registry.Rand.Range(0f, 25f);
            // A crit finishes a unit off; it never comes from a scratch on a healthy one.
            if (r <= attack.crit && d > 0.1f * defender.state.currentHealth && defender.state.isAlive) return Damage.Critical;
        }
        return new Damage(d, false);
    }

    /// <summary>Takes health off a unit as it stands, past armour and without a number (negative mends).</summary>
    public static void Wound(UnitData unit, float amount) => unit.state.currentHealth -= amount;

    // ------------------------------------------------------------------ poison

    /// <summary>Starts a poison of the given total over the given seconds, unless one is running.</summary>
    public static void ApplyPoison(UnitData? target, float totalDamage, float duration)
    {
        if (target is null || !target.state.isAlive || target.state.isPoisoned || duration <= 0f) return;
        target.state.isPoisoned = true;
        target.state.poisonDamagePerSecond = totalDamage / duration;
        target.state.poisonDuration = duration;
    }

    /// <summary>One frame of a running poison; a unit it kills dies at once. Poison ignores armour and shows no number.</summary>
    public void TickPoison(UnitData unit, float dt)
    {
        var st = unit.state;
        if (!st.isPoisoned) return;
        st.poisonDuration -= dt;
        Report.BattleStats.Dealt(!unit.friendly, Report.BattleStats.Poison, st.currentHealth, st.poisonDamagePerSecond * dt);
        Wound(unit, st.poisonDamagePerSecond * dt);
        if (st.currentHealth <= 0f)
        {
            st.isPoisoned = false;
            _registry.Die(unit, null);
        }
        else if (st.poisonDuration <= 0f)
        {
            st.isPoisoned = false;
        }
    }

    // ------------------------------------------------------------------ melee strikes

    /// <summary>A melee strike: one target (the stinger poisons it), or the tanks' shock over up to eight.</summary>
    public void Strike(UnitData unit, AttackConfig attack)
    {
        var target = unit.currentTarget;
        if (!target.Exists()) return;

        if (unit.unitType is not (CustomUnit.Tank or CustomUnit.SpikeTank))
        {
            var defender = RecordOf(target);
            // 6 a second for 6 seconds, only on a living unit not poisoned already.
            if (unit.unitType == CustomUnit.Stinger) ApplyPoison(defender, 36f, 6f);
            ApplyDamage(unit, defender, attack);
            return;
        }

        Shock(unit, target, attack);
    }

    private readonly List<SceneObject> _shockSet = new();
    private readonly HashSet<SceneObject> _shockSeen = new();

    private void Shock(UnitData unit, SceneObject target, AttackConfig attack)
    {
        var p = unit.Position;
        var range = attack.range;
        var points = _shockPoints;
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(p.X + ShockPoints[i].X, p.Y + ShockPoints[i].Y);

        var set = _shockSet;
        var seen = _shockSeen;
        set.Clear();
        seen.Clear();
        set.Add(target);
        seen.Add(target);
        var shots = TaggedShotsNow();

        // The swing reaches at most maxTargets: the set is checked before every addition, not
        // only between points, so a crowd around the first point cannot swell it past the cap.
        var cap = attack.maxTargets;
        var near = _shockNear;
        var nearShots = _shockNearShots;
        near.Clear();
        nearShots.Clear();
        if (set.Count < cap)
        {
            var reach = ShockReach.Of(points, range);
            FindNearShock(unit, reach, near);
            FindNearShots(shots, reach, nearShots);
        }
        foreach (var point in points)
        {
            if (set.Count >= cap) break;
            foreach (var other in near)
            {
                if (set.Count >= cap) break;
                if (seen.Contains(other.unitObject)) continue;
                var op = other.unitObject.transform.position;
                if (Vector2.Distance(point, new Vector2(op.X, op.Y)) > range) continue;
                set.Add(other.unitObject);
                seen.Add(other.unitObject);
            }
            foreach (var shot in nearShots)
            {
                if (set.Count >= cap) break;
                if (!shot.Exists() || seen.Contains(shot)) continue;
                var sp = shot.transform.position;
                if (Vector2.Distance(point, new Vector2(sp.X, sp.Y)) > range) continue;
                set.Add(shot);
                seen.Add(shot);
            }
        }

        // Copy first: a hit may kill and so change what the registry holds.
        var struck = _shockStruck;
        struck.Clear();
        struck.AddRange(set);
        foreach (var member in struck)
        {
            if (!member.Exists()) continue;
            var mp = member.transform.position;
            var from = NearestPoint(points, new Vector2(mp.X, mp.Y));
            LightningEffect.CreateLightning(new Vector3(from, p.Z), mp, 0.3f, 0.5f, true);
            ElectricSparkController.Instance?.CreateSpark(mp);
            if (member.CompareTag("Projectile"))
            {
                if (!IsEnemyShot(member, unit.friendly)) continue;
                if (member.GetComponent<Projectile>() is { } shot) shot.RemoveSelf();
                else _registry.Destroy(member);
                continue;
            }
            ApplyDamage(unit, RecordOf(member), attack);
        }
        set.Clear();
        seen.Clear();
        struck.Clear();
        nearShots.Clear();
    }

    /// <summary>
    /// Finds the enemies a shock could reach from any of its points, in registry order: every point
    /// then looks at these few instead of the whole registry (a big fight has hundreds of tanks,
    /// each shocking several times a second). Only a unit surely out of reach of every point is
    /// left out, with room for rounding; one whose place is not a number stays, as the distance
    /// test lets it through.
    /// </summary>
    private void FindNearShock(UnitData unit, in ShockReach reach, List<UnitData> near)
    {
        foreach (var other in _units)
        {
            // The side first, read from the record itself: half the field fails it with no look
            // at the unit's state (the tests have no effects, so their order changes nothing).
            if (other is null || other.friendly == unit.friendly) continue;
            if (!other.state.isAlive || other.state.isHarvester || !other.unitObject.Exists()) continue;
            if (reach.SurelyOut(other.unitObject.transform.position)) continue;
            near.Add(other);
        }
    }

    /// <summary>
    /// The flying shots a shock could reach, in the order they were found: every point of the
    /// shock then tests these few rather than every shot of the field (a big fight has hundreds
    /// in the air, and each test looked the shot up among those already struck).
    /// </summary>
    private static void FindNearShots(List<SceneObject> shots, in ShockReach reach, List<SceneObject> near)
    {
        foreach (var shot in shots)
        {
            if (!shot.Exists() || reach.SurelyOut(shot.transform.position)) continue;
            near.Add(shot);
        }
    }

    /// <summary>
    /// The box around a shock's points grown by its range, with room for rounding: whatever stands
    /// outside it is farther than the range from every point. A place that is not a number is
    /// never out, as the distance test lets it through.
    /// </summary>
    private readonly struct ShockReach
    {
        private readonly float _minX, _maxX, _minY, _maxY;

        private ShockReach(float minX, float maxX, float minY, float maxY)
        {
            (_minX, _maxX, _minY, _maxY) = (minX, maxX, minY, maxY);
        }

        public static ShockReach Of(Vector2[] points, float range)
        {
            float minX = points[0].X, maxX = points[0].X, minY = points[0].Y, maxY = points[0].Y;
            foreach (var q in points)
            {
                minX = MathF.Min(minX, q.X);
                maxX = MathF.Max(maxX, q.X);
                minY = MathF.Min(minY, q.Y);
                maxY = MathF.Max(maxY, q.Y);
            }
            var reach = range + 1e-3f * (1f + MathF.Abs(range) + MathF.Max(MathF.Abs(minX), MathF.Abs(maxX)) + MathF.Max(MathF.Abs(minY), MathF.Abs(maxY)));
            return new ShockReach(minX - reach, maxX + reach, minY - reach, maxY + reach);
        }

        public bool SurelyOut(Vector3 p) => p.X < _minX || p.X > _maxX || p.Y < _minY || p.Y > _maxY;
    }

    private readonly List<UnitData> _shockNear = new();
    private readonly List<SceneObject> _shockNearShots = new();

    // The shock's points and the copy of who it strikes, kept: tanks shock several times a second.
    private readonly Vector2[] _shockPoints = new Vector2[ShockPoints.Length];
    private readonly List<SceneObject> _shockStruck = new();

    private readonly List<SceneObject> _taggedShots = new();
    private int _taggedShotsFrame = -1;

    /// <summary>Objects tagged "Projectile", looked up once per frame however many shocks go off in it.</summary>
    private List<SceneObject> TaggedShotsNow()
    {
        var frame = _registry.Time.frameCount;
        if (_taggedShotsFrame != frame)
        {
            _registry.Scenes.FindAllWithTag("Projectile", _taggedShots);
            _taggedShotsFrame = frame;
        }
        return _taggedShots;
    }

    private static Vector2 NearestPoint(Vector2[] points, Vector2 to)
    {
        var best = points[0];
        var bestDistance = Vector2.Distance(best, to);
        for (var i = 1; i < points.Length; i++)
        {
            var d = Vector2.Distance(points[i], to);
            if (d < bestDistance)
            {
                best = points[i];
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>True for a bee, shot or bomb fruit of the other side (friendly ones fly on).</summary>
    private static bool IsEnemyShot(SceneObject obj, bool friendly)
    {
        if (obj.GetComponent<SmartBug>() is { } bee) return bee.isFriendly != friendly;
        if (obj.GetComponent<Projectile>() is { } shot) return shot.friend != friendly;
        if (obj.GetComponent<BombFruit>() is { } fruit) return fruit.freind != friendly;
        return false;
    }

    /// <summary>The unit record of an object, when it is a unit.</summary>
    public static UnitData? RecordOf(SceneObject? obj) =>
        obj.Exists() ? obj.GetComponent<UnitCollisionHandler>()?.unitData : null;
}
