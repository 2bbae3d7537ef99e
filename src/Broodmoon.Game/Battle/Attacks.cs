using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Battle;

/// <summary>
/// From a chosen target to a blow: the attack tries of the frame loop (in reach: swing; out of
/// reach: walk closer), the start of a swing, and the hit frame (shots, bees, bomb fruit, zaps
/// and melee strikes). What a blow does to health is the combat's.
/// </summary>
internal sealed class Attacks
{
    private readonly UnitController _registry;
    private readonly Combat _combat;

    public Attacks(UnitController registry, Combat combat)
    {
        _registry = registry;
        _combat = combat;
    }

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
    public void WithRange(UnitData unit)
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
        var inRange = TargetSearch.Distance2D(own, at) <= attack.range
            || (Combat.RecordOf(target) is { baseStats.ground: false } && MathF.Abs(own.X - at.X) <= attack.range);
        if (inRange)
        {
            unit.moveDestination = null;
            Start(unit, attack);
        }
        else
        {
            WalkToward(unit, target);
        }
    }

    /// <summary>A ground fighter strikes when its target is within reach, otherwise it walks closer.</summary>
    public void WithMelee(UnitData unit)
    {
        if (!unit.state.isAlive || unit.attacks is not { isRanged: false } attack || !unit.baseStats.ground) return;
        if (unit is WaddleRocketData { isCharging: true } or WaddleRocketData { hasDetonated: true }) return;
        if (unit.isAttacking || unit.attackCooldown > 0f || !unit.currentTarget.Exists()) return;

        var target = unit.currentTarget;
        if (TargetSearch.Distance2D(unit.Position, target.transform.position) <= attack.range)
        {
            unit.moveDestination = null;
            Start(unit, attack);
        }
        else
        {
            WalkToward(unit, target);
        }
    }

    /// <summary>A flyer's try: bombers drop fruit, zappers start their zap; with nothing left to fight it leaves the field.</summary>
    public void WithFly(UnitData unit)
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

        var dx = MathF.Abs(unit.Position.X - unit.currentTarget.transform.position.X);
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
        if (dx <= attack.range) Start(unit, attack);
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

    private static void Throw(BombFruit fruit, SceneObject target)
    {
        fruit.Throw(target.transform);
        fruit.Target = target;
    }

    /// <summary>Enters the attacking state and swings: the hit itself comes at the animation's hit frame.</summary>
    public void Start(UnitData unit, AttackConfig attack)
    {
        unit.BeginAttack(_registry.AttackDelay(attack));
        if (!unit.unitObject.Exists() || unit.unitObject.GetComponent<Animator>() is not { } animator) return;
        animator.enabled = true;
        animator.speed = 1f;
        // Every attack is a fresh swing from its first frame, so its hit frame comes round again.
        if (unit.currentTarget is not null) animator.Play(unit.SideState(unit.baseStats.AttackAnim), 0f);
    }

    // ------------------------------------------------------------------ the hit frame

    /// <summary>The hit frame of an attack: its sound, then the shot, the zap or the strike.</summary>
    public void HitFrame(UnitData unit, AttackConfig attack)
    {
        PlayAttackSound(unit);
        if (attack.isRanged)
        {
            Fire(unit, attack);
            return;
        }
        if (!unit.baseStats.ground)
        {
            Zap(unit, attack);
            return;
        }
        if (!unit.currentTarget.Exists()) return;
        // A swing at a target that stepped away misses, unless the two are touching.
        if (TargetSearch.Distance2D(unit.Position, unit.currentTarget.transform.position) <= attack.range || unit.isCollision)
            _combat.Strike(unit, attack);
    }

    private void PlayAttackSound(UnitData unit)
    {
        var sounds = unit.baseStats.ATKSound;
        if (sounds is null || sounds.Count == 0) return;
        LoadAttackSounds(unit.unitType, sounds);
        var rand = unit.unitObject.loop.Rand;
        PlaySound(UnitControl.LoadAudioClip(sounds[rand.Range(0, sounds.Count)]), unit.Position.X, true);
    }

    // Kinds whose attack sounds are all loaded.
    private readonly bool[] _attackSoundsLoaded = new bool[32];

    /// <summary>
    /// A kind's first blow loads every one of its attack sounds and has them made, not only the
    /// one it draws: one drawn for the first time deep into a fight would be loaded and set
    /// making there, in the middle of the frame.
    /// </summary>
    private void LoadAttackSounds(CustomUnit kind, List<string> sounds)
    {
        var k = (int)kind;
        if ((uint)k < (uint)_attackSoundsLoaded.Length && _attackSoundsLoaded[k]) return;
        foreach (var name in sounds) UnitControl.LoadAudioClip(name)?.Prepare();
        if ((uint)k < (uint)_attackSoundsLoaded.Length) _attackSoundsLoaded[k] = true;
    }

    /// <summary>
    /// Facing sign of shots: the pictures are drawn facing right, so +1 for a unit at its own
    /// scale and −1 for one mirrored in x. The muzzle offset lies forward by that sign, so a shot
    /// leaves from the mouth or barrel as drawn whichever way the shooter faces.
    /// </summary>
    internal static float ShotSign(UnitData unit) => unit.unitObject.transform.localScale.X < 0f ? -1f : 1f;

    /// <summary>A volley of projectiles, or one homing bee for the hives.</summary>
    public void Fire(UnitData unit, AttackConfig attack)
    {
        var target = unit.currentTarget;
        if (!target.Exists()) return;
        var s = ShotSign(unit);
        var p = unit.Position;
        var muzzle = new Vector3(p.X + s * attack.FirePos.X, p.Y - attack.FirePos.Y, p.Z);

        if (unit.unitType is CustomUnit.SmartbugLauncher or CustomUnit.SiegeCaterpillar)
        {
            LaunchSmartBug(unit, target, muzzle, s);
            return;
        }

        var template = ProjectileTemplate();
        if (template is null)
        {
            if (!_projectileMissingWarned)
            {
                _projectileMissingWarned = true;
                _registry.Log.Warning("场景中找不到 Projectile 模板，远程攻击无法发射");
            }
            return;
        }
        for (var i = 0; i < attack.projectileCount; i++)
        {
            // A shot fired before and done is taken out again, set back to a new copy.
            var copy = ShotPool.Of(_registry.gameLoop).TakeShot(template, muzzle);
            copy.name = "Projectile(Clone)"; // the template alone answers to "Projectile"
            var scale = copy.transform.localScale;
            copy.transform.localScale = scale with { X = s * MathF.Abs(scale.X) };
            if (copy.GetComponent<Projectile>() is not { } shot) continue;
            shot.enabled = true;
            shot.Initialize(unit, target.transform.position, attack);
        }
    }

    private bool _projectileMissingWarned;
    private SceneObject? _projectileTemplate;

    /// <summary>The scene's "Projectile" object every shot is copied from (looked up once, again if it went away).</summary>
    private SceneObject? ProjectileTemplate()
    {
        if (_projectileTemplate.Exists() && _projectileTemplate.activeInHierarchy && _projectileTemplate.name == "Projectile")
            return _projectileTemplate;
        _projectileTemplate = _registry.Scenes.Find("Projectile");
        return _projectileTemplate;
    }

    private void LaunchSmartBug(UnitData unit, SceneObject target, Vector3 muzzle, float s)
    {
        var hatchery = HatchedEgg.Instance;
        var template = hatchery?.SmartBug;
        if (hatchery is null || !template.Exists()) return;
        var bee = _registry.gameLoop.Instantiate(template, new Vector3(muzzle.X + 0.5f * s, muzzle.Y - 0.2f, 0f), 0f);
        bee.SetActive(true);
        if (hatchery.parent1.Exists()) bee.transform.SetParent(hatchery.parent1.transform);
        bee.transform.localScale = new Vector3(1.4f, 1.4f, 0f);
        if (bee.GetComponent<SmartBug>() is not { } smart) return;
        smart.enabled = true;
        smart.Initialize(unit, target.transform, unit.friendly);
    }

    /// <summary>A flyer's zap: a bolt to the target and the hit.</summary>
    public void Zap(UnitData unit, AttackConfig attack)
    {
        var target = unit.currentTarget;
        if (!target.Exists()) return;
        LightningEffect.CreateLightning(unit.Position, target.transform.position, 0.1f, 0.3f, true);
        ElectricSparkController.Instance?.CreateSpark(target.transform.position);
        unit.LandAttack(_registry.AttackDelay(attack));
        _combat.ApplyDamage(unit, Combat.RecordOf(target), attack);
    }
}
