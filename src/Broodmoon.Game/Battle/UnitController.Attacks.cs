using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Battle;

// From a chosen target to hits: the attack tries of the frame loop, the start of an attack, the
// hit frame (shots, strikes, shocks, zaps) and the one entry every hit goes through. The work is
// the registry's Attacks and Combat; these are the names the rest of the game calls.

public partial class UnitController
{
    /// <summary>Seconds between attacks: the attack's cooldown, five times faster with the "EH" organ.</summary>
    public float AttackDelay(AttackConfig attack) => attack.cooldown * (EH ? 0.2f : 1f);

    /// <summary>A shooter opens fire when its target is in range, otherwise it walks closer.</summary>
    public void AttackWithRange(UnitData unit) => Attacks.WithRange(unit);

    /// <summary>A ground fighter strikes when its target is within reach, otherwise it walks closer.</summary>
    public void AttackWithMelee(UnitData unit) => Attacks.WithMelee(unit);

    /// <summary>A flyer's try: bombers drop fruit, zappers start their zap.</summary>
    public void AttackWithFly(UnitData unit) => Attacks.WithFly(unit);

    /// <summary>Enters the attacking state and swings: the hit itself comes at the animation's hit frame.</summary>
    public void StartAttack(UnitData unit, AttackConfig attack) => Attacks.Start(unit, attack);

    /// <summary>The hit frame of an attack: its sound, then the shot, the zap or the strike.</summary>
    public void StartAttackSequence(UnitData unit, AttackConfig attack) => Attacks.HitFrame(unit, attack);

    /// <summary>A volley of projectiles, or one homing bee for the hives.</summary>
    public void FireProjectile(UnitData unit, AttackConfig attack) => Attacks.Fire(unit, attack);

    /// <summary>A melee strike: one target (the stinger poisons it), or the tanks' shock over up to eight.</summary>
    public void ProcessMeleeAttack(UnitData unit, AttackConfig attack) => Combat.Strike(unit, attack);

    /// <summary>A flyer's zap: a bolt to the target and the hit.</summary>
    public void FlyAttack(UnitData unit, AttackConfig attack) => Attacks.Zap(unit, attack);

    /// <summary>The one entry of every hit: queens, the worm, units after armour and crits, thorns.</summary>
    public void ApplyDamage(UnitData? attacker, UnitData? defender, AttackConfig? attack) => Combat.ApplyDamage(attacker, defender, attack);

    /// <summary>What one hit does: base damage less armour, or a critical hit.</summary>
    public virtual Damage CalculateDamage(UnitData attacker, UnitData defender, AttackConfig attack) => Combat.RollDamage(attacker, defender, attack);

    /// <summary>Starts a poison of the given total over the given seconds, unless one is running.</summary>
    public void ApplyPoison(UnitData? target, float totalDamage, float duration) => Combat.ApplyPoison(target, totalDamage, duration);

    /// <summary>Every damage number shown, as (defender, attacker, number, weapon), for tools and checks.</summary>
    private static readonly LoopLocal<Action<SceneObject?, SceneObject?, int, string>?> DamageShownSlot = new();
    public static event Action<SceneObject?, SceneObject?, int, string>? DamageShown { add => DamageShownSlot.Value += value; remove => DamageShownSlot.Value -= value; }

    /// <summary>Raises the floating number of a hit over the defender, drifting the way the blow went.</summary>
    public static void ShowDamage(SceneObject? defender, SceneObject? attacker, string Name, float Damage, bool friendly)
    {
        var direction = attacker.Exists() && attacker.transform.localScale.X > 0f ? new Vector3(1f, 0f, 0f) : new Vector3(-1f, 0f, 0f);
        var spawn = (defender.Exists() ? defender.transform.position : Vector3.Zero) + new Vector3(0f, 0.5f, 0f);
        var number = (int)MathF.Round(Damage, MidpointRounding.ToEven);
        DamageShownSlot.Value?.Invoke(defender, attacker, number, Name);
        DamagePopupManager.Instance?.ShowDamagePopup(number, spawn, direction, friendly, Name);
    }
}
