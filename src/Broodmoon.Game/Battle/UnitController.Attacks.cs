using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

// From a chosen target to hits: the attack tries of the frame loop, the start of an attack,
// the hit frame (shots, strikes, shocks, zaps), and the one entry every hit on a unit goes through.

public partial class UnitController
{
    /// <summary>The tank's shock leaves from these points around it, in this order.</summary>
    private static readonly Vector2[] ShockPoints =
    {
        new(0.5f, 0f), new(-1f, 0.5f), new(-0.5f, 1.5f), new(-2.5f, 0f),
        new(2f, 1f), new(-2.5f, 1f), new(-2.5f, 0f), new(-1.4f, 1.5f),
    };

    /// <summary>Seconds between attacks: the attack's cooldown, five times faster with the "EH" organ.</summary>
    public float AttackDelay(AttackConfig attack) => attack.cooldown * (EH ? 0.2f : 1f);

    private static float Distance2D(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static UnitData? RecordOf(SceneObject? obj) =>
        obj.Exists() ? obj!.GetComponent<UnitCollisionHandler>()?.unitData : null;

    private static void PlayMove(UnitData unit)
    {
        if (!unit.unitObject.Exists() || unit.unitObject.GetComponent<Animator>() is not { } animator) return;
        animator.enabled = true;
        animator.speed = 1f;
        animator.Play(unit.SideState(unit.baseStats.MoveAnim));
    }

    /// <summary>Out of reach: walk toward the target in the walk cycle.</summary>
    private static void WalkToward(UnitData unit, SceneObject target)
    {
        unit.Resume();
        unit.moveDestination = target.transform.position;
        PlayMove(unit);
    }

    // ------------------------------------------------------------------ attack tries

    /// <summary>A shooter opens fire when its target is in range, otherwise it walks closer.</summary>
    public void AttackWithRange(UnitData unit)
    {
        if (!unit.state.isAlive || unit.attacks is not { isRanged: true } attack || unit.isAttacking) return;
        var target = unit.currentTarget;
        if (target is null || !unit.IsTargetAlive(target))
        {
            unit.currentTarget = null;
            unit.Resume();
            return;
        }
        if (unit.attackCooldown > 0f || attack.range <= 0f) return;

        var own = unit.Position;
        var at = target.transform.position;
        // A flyer is shot at from under it: only the distance along the field counts.
        var inRange = Distance2D(own, at) <= attack.range
            || (RecordOf(target) is { baseStats.ground: false } && MathF.Abs(own.X - at.X) <= attack.range);
        if (inRange)
        {
            unit.moveDestination = null;
            StartAttack(unit, attack);
        }
        else
        {
            WalkToward(unit, target);
        }
    }

    /// <summary>A ground fighter strikes when its target is within reach, otherwise it walks closer.</summary>
    public void AttackWithMelee(UnitData unit)
    {
        if (!unit.state.isAlive || unit.attacks is not { isRanged: false } attack || !unit.baseStats.ground) return;
        if (unit is WaddleRocketData { isCharging: true } or WaddleRocketData { hasDetonated: true }) return;
        if (unit.isAttacking || unit.attackCooldown > 0f || !unit.currentTarget.Exists()) return;

        var target = unit.currentTarget!;
        if (Distance2D(unit.Position, target.transform.position) <= attack.range)
        {
            unit.moveDestination = null;
            StartAttack(unit, attack);
        }
        else
        {
            WalkToward(unit, target);
        }
    }

    /// <summary>A flyer's try: bombers drop fruit, zappers start their zap.</summary>
    public void AttackWithFly(UnitData unit)
    {
        if (!unit.state.isAlive || unit.moveDestination is null) return;
        var record = unit.AirRecord;
        if (record is { isAscending: true }) return;

        if (unit.currentTarget is null)
        {
            unit.UpdateTarget();
            if (unit.currentTarget is null)
            {
                if (record is not null)
                {
                    var lane = record.shadow.Exists() ? record.shadow.transform.position.Y : unit.Position.Y;
                    unit.moveDestination = new Vector3(unit.friendly ? 127f : -64f, lane, 0f);
                    record.isEscaping = true;
                }
                unit.Resume();
                return;
            }
        }
        if (unit.attacks is not { } attack || !unit.currentTarget.Exists()) return;

        var dx = MathF.Abs(unit.Position.X - unit.currentTarget!.transform.position.X);
        switch (unit.unitType)
        {
            case CustomUnit.MegaBomber:
                MegaBomberDrop(unit, record, attack, dx);
                return;
            case CustomUnit.MiniBomber:
                MiniBomberDrop(unit, record, attack, dx);
                return;
        }

        if (unit.isAttacking || unit.attackCooldown > 0f) return;
        if (dx <= attack.range) StartAttack(unit, attack);
    }

    private void MegaBomberDrop(UnitData unit, AirUnitData? record, AttackConfig attack, float dx)
    {
        var target = unit.currentTarget!;
        if (dx > attack.range)
        {
            unit.Resume();
            return;
        }
        if (record is null || record.FruitNum <= 0 || record.isAscending || record.BeDrop.Contains(target))
        {
            unit.UpdateTarget();
            return;
        }
        var index = record.FruitNum - 1;
        if (index < 0 || index >= record.bombFruit.Count) return;
        if (record.bombFruit[index] is { } fruit && fruit.Exists())
        {
            Throw(fruit, target);
            record.FruitNum--;
            PlayAttackSound(unit);
            record.BeDrop.Add(target);
            unit.currentTarget = null;
            unit.Resume();
            unit.UpdateTarget();
        }
        else
        {
            record.bombFruit.RemoveAt(index);
            record.FruitNum = record.bombFruit.Count;
        }
    }

    private static void Throw(BombFruit fruit, SceneObject target)
    {
        fruit.Throw(target.transform);
        fruit.Target = target;
    }

    private void MiniBomberDrop(UnitData unit, AirUnitData? record, AttackConfig attack, float dx)
    {
        var target = unit.currentTarget!;
        if (dx > attack.range)
        {
            unit.Resume();
            return;
        }
        if (record is null || record.FruitNum <= 0 || record.isAscending || record.bombFruit.Count < record.FruitNum) return;
        var index = record.FruitNum - 1;
        if (record.bombFruit[index] is { } fruit && fruit.Exists())
        {
            Throw(fruit, target);
            record.FruitNum--;
            PlayAttackSound(unit);
        }
        else
        {
            record.bombFruit.RemoveAt(index);
            record.FruitNum = record.bombFruit.Count;
        }
    }

    /// <summary>Enters the attacking state and swings: the hit itself comes at the animation's hit frame.</summary>
    public void StartAttack(UnitData unit, AttackConfig attack)
    {
        unit.BeginAttack(AttackDelay(attack));
        if (!unit.unitObject.Exists() || unit.unitObject.GetComponent<Animator>() is not { } animator) return;
        animator.enabled = true;
        animator.speed = 1f;
        // Every attack is a fresh swing from its first frame, so its hit frame comes round again.
        if (unit.currentTarget is not null) animator.Play(unit.SideState(unit.baseStats.AttackAnim), 0f);
    }

    // ------------------------------------------------------------------ the hit frame

    /// <summary>The hit frame of an attack: its sound, then the shot, the zap or the strike.</summary>
    public void StartAttackSequence(UnitData unit, AttackConfig attack)
    {
        PlayAttackSound(unit);
        if (attack.isRanged)
        {
            FireProjectile(unit, attack);
            return;
        }
        if (!unit.baseStats.ground)
        {
            FlyAttack(unit, attack);
            return;
        }
        if (!unit.currentTarget.Exists()) return;
        // A swing at a target that stepped away misses, unless the two are touching.
        if (Distance2D(unit.Position, unit.currentTarget!.transform.position) <= attack.range || unit.isCollision)
            ProcessMeleeAttack(unit, attack);
    }

    private static void PlayAttackSound(UnitData unit)
    {
        var sounds = unit.baseStats.ATKSound;
        if (sounds is null || sounds.Count == 0) return;
        var rand = unit.unitObject.loop.Rand;
        PlaySound(UnitControl.LoadAudioClip(sounds[rand.Range(0, sounds.Count)]), unit.Position.X, true);
    }

    /// <summary>Facing sign of shots: +1 for a unit mirrored (or flattened) in x, −1 otherwise.</summary>
    private static float ShotSign(UnitData unit) => unit.unitObject.transform.localScale.X <= 0f ? 1f : -1f;

    /// <summary>A volley of projectiles, or one homing bee for the hives.</summary>
    public void FireProjectile(UnitData unit, AttackConfig attack)
    {
        var target = unit.currentTarget;
        if (!target.Exists()) return;
        var s = ShotSign(unit);
        var p = unit.Position;
        var muzzle = new Vector3(p.X + s * attack.FirePos.X, p.Y - attack.FirePos.Y, p.Z);

        if (unit.unitType is CustomUnit.SmartbugLauncher or CustomUnit.SiegeCaterpillar)
        {
            LaunchSmartBug(unit, target!, muzzle, s);
            return;
        }

        var template = ProjectileTemplate();
        if (template is null)
        {
            if (!_projectileMissingWarned)
            {
                _projectileMissingWarned = true;
                Log.Warning("场景中找不到 Projectile 模板，远程攻击无法发射");
            }
            return;
        }
        for (var i = 0; i < attack.projectileCount; i++)
        {
            var copy = gameLoop.Instantiate(template, muzzle, 0f);
            copy.name = "Projectile(Clone)"; // the template alone answers to "Projectile"
            var scale = copy.transform.localScale;
            copy.transform.localScale = scale with { X = s * MathF.Abs(scale.X) };
            if (copy.GetComponent<Projectile>() is not { } shot) continue;
            shot.enabled = true;
            shot.Initialize(unit, target!.transform.position, attack);
        }
    }

    private bool _projectileMissingWarned;
    private SceneObject? _projectileTemplate;

    /// <summary>The scene's "Projectile" object every shot is copied from (looked up once, again if it went away).</summary>
    private SceneObject? ProjectileTemplate()
    {
        if (_projectileTemplate.Exists() && _projectileTemplate!.activeInHierarchy && _projectileTemplate.name == "Projectile")
            return _projectileTemplate;
        _projectileTemplate = Scenes.Find("Projectile");
        return _projectileTemplate;
    }

    private void LaunchSmartBug(UnitData unit, SceneObject target, Vector3 muzzle, float s)
    {
        var hatchery = HatchedEgg.Instance;
        var template = hatchery?.SmartBug;
        if (!template.Exists()) return;
        var bee = gameLoop.Instantiate(template!, new Vector3(muzzle.X + 0.5f * s, muzzle.Y - 0.2f, 0f), 0f);
        bee.SetActive(true);
        if (hatchery!.parent1.Exists()) bee.transform.SetParent(hatchery.parent1!.transform);
        bee.transform.localScale = new Vector3(1.4f, 1.4f, 0f);
        if (bee.GetComponent<SmartBug>() is not { } smart) return;
        smart.enabled = true;
        smart.Initialize(unit, target.transform, unit.friendly);
    }

    /// <summary>A melee strike: one target (the stinger poisons it), or the tanks' shock over up to eight.</summary>
    public void ProcessMeleeAttack(UnitData unit, AttackConfig attack)
    {
        var target = unit.currentTarget;
        if (!target.Exists()) return;

        if (unit.unitType is not (CustomUnit.Tank or CustomUnit.SpikeTank))
        {
            var defender = RecordOf(target);
            if (unit.unitType == CustomUnit.Stinger && defender is { state: { isAlive: true, isPoisoned: false } })
            {
                defender.state.isPoisoned = true;
                defender.state.poisonDamagePerSecond = 6f;
                defender.state.poisonDuration = 6f;
            }
            ApplyDamage(unit, defender, attack);
            return;
        }

        Shock(unit, target!, attack);
    }

    private readonly List<SceneObject> _shockSet = new();
    private readonly HashSet<SceneObject> _shockSeen = new();

    private void Shock(UnitData unit, SceneObject target, AttackConfig attack)
    {
        var p = unit.Position;
        var range = attack.range;
        var points = new Vector2[ShockPoints.Length];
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
        foreach (var point in points)
        {
            if (set.Count >= cap) break;
            foreach (var other in allUnits)
            {
                if (set.Count >= cap) break;
                if (other is null || !other.state.isAlive || other.friendly == unit.friendly || other.state.isHarvester) continue;
                if (!other.unitObject.Exists() || seen.Contains(other.unitObject)) continue;
                var op = other.unitObject.transform.position;
                if (Vector2.Distance(point, new Vector2(op.X, op.Y)) > range) continue;
                set.Add(other.unitObject);
                seen.Add(other.unitObject);
            }
            foreach (var shot in shots)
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
        foreach (var member in set.ToArray())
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
                else Destroy(member);
                continue;
            }
            ApplyDamage(unit, RecordOf(member), attack);
        }
        set.Clear();
        seen.Clear();
    }

    private SceneObject[] _taggedShots = Array.Empty<SceneObject>();
    private int _taggedShotsFrame = -1;

    /// <summary>Objects tagged "Projectile", looked up once per frame however many shocks go off in it.</summary>
    private SceneObject[] TaggedShotsNow()
    {
        if (_taggedShotsFrame != Time.frameCount)
        {
            _taggedShots = Scenes.FindAllWithTag("Projectile");
            _taggedShotsFrame = Time.frameCount;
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

    /// <summary>A flyer's zap: a bolt to the target and the hit.</summary>
    public void FlyAttack(UnitData unit, AttackConfig attack)
    {
        var target = unit.currentTarget;
        if (!target.Exists()) return;
        LightningEffect.CreateLightning(unit.Position, target!.transform.position, 0.1f, 0.3f, true);
        ElectricSparkController.Instance?.CreateSpark(target.transform.position);
        unit.LandAttack(AttackDelay(attack));
        ApplyDamage(unit, RecordOf(target), attack);
    }

    // ------------------------------------------------------------------ damage

    /// <summary>
    /// The one entry of every hit: a queen takes it herself, the worm changes sides, a unit takes
    /// the damage after armour and critical hits, and spiked defenders prick melee attackers.
    /// </summary>
    public void ApplyDamage(UnitData? attacker, UnitData? defender, AttackConfig? attack)
    {
        if (attacker is null || attack is null) return;

        var aimed = attacker.currentTarget;
        if (aimed.Exists())
        {
            if (aimed!.GetComponent<QueenUnit>() is { } queen)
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
        var d = CalculateDamage(attacker, defender, attack);
        defender.state.currentHealth -= d;
        if (d == 999f) defender.BeCrit = true;

        var melee = attacker.baseStats.ground && !attack.isRanged;
        ShowDamage(defender.unitObject, attacker.unitObject, melee ? "Blade" : "Magic", d, attacker.friendly);

        if (defender.unitType is CustomUnit.SpikeTank or CustomUnit.SpikeHarvester && melee)
            attacker.state.currentHealth -= 6f;
    }

    /// <summary>The number one hit deals: base damage less armour, or 999 for a critical hit.</summary>
    public virtual float CalculateDamage(UnitData attacker, UnitData defender, AttackConfig attack)
    {
        var d = attack.baseDamage - defender.baseStats.armor;
        // The goop slug's shots mend its own side.
        if (attacker.unitType == CustomUnit.GoopSlug && attacker.friendly == defender.friendly) return -d;
        if (attack.crit > 0f)
        {
            var r = Rand.Range(0f, 25f);
            // A crit finishes a unit off; it never comes from a scratch on a healthy one.
            if (r <= attack.crit && d > 0.1f * defender.state.currentHealth && defender.state.isAlive) return 999f;
        }
        return d;
    }

    /// <summary>Starts a poison of the given total over the given seconds, unless one is running.</summary>
    public void ApplyPoison(UnitData? target, float totalDamage, float duration)
    {
        if (target is null || !target.state.isAlive || target.state.isPoisoned || duration <= 0f) return;
        target.state.isPoisoned = true;
        target.state.poisonDamagePerSecond = totalDamage / duration;
        target.state.poisonDuration = duration;
    }

    /// <summary>Every damage number shown, as (defender, attacker, number, weapon), for tools and checks.</summary>
    private static readonly LoopLocal<Action<SceneObject?, SceneObject?, int, string>?> DamageShownSlot = new();
    public static event Action<SceneObject?, SceneObject?, int, string>? DamageShown { add => DamageShownSlot.Value += value; remove => DamageShownSlot.Value -= value; }

    /// <summary>Raises the floating number of a hit over the defender, drifting the way the blow went.</summary>
    public static void ShowDamage(SceneObject? defender, SceneObject? attacker, string Name, float Damage, bool friendly)
    {
        var direction = attacker.Exists() && attacker!.transform.localScale.X > 0f ? new Vector3(1f, 0f, 0f) : new Vector3(-1f, 0f, 0f);
        var spawn = (defender.Exists() ? defender!.transform.position : Vector3.Zero) + new Vector3(0f, 0.5f, 0f);
        var number = (int)MathF.Round(Damage, MidpointRounding.ToEven);
        DamageShownSlot.Value?.Invoke(defender, attacker, number, Name);
        DamagePopupManager.Instance?.ShowDamagePopup(number, spawn, direction, friendly, Name);
    }
}
