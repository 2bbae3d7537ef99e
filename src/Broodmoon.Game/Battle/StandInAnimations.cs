using Broodmoon.Engine;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Battle;

/// <summary>
/// Timing-only animation sets for fights whose art is not there: a looping walk, an attack
/// with its hit event well inside the kind's cooldown, a death that fades the body, and the
/// shots' hold and impact clips with their hit and removal events. They carry no pictures;
/// a fight run with them lands the same hits at sensible moments.
/// </summary>
public static class StandInAnimations
{
    /// <summary>The content's set for a kind when it has one, else a stand-in.</summary>
    public static AnimatorController UnitController(CustomUnit kind) =>
        UnitControl.LoadAnimatorController("Animators/" + kind) ?? BuildUnit(kind);

    /// <summary>The content's set for shots when it has one, else a stand-in.</summary>
    public static AnimatorController ProjectileController() =>
        UnitControl.LoadAnimatorController("Animators/Projectile") ?? BuildProjectile();

    /// <summary>The moment of the hit inside an attack of the given cooldown.</summary>
    public static float HitTime(float cooldown) => MathF.Min(0.3f, 0.4f * MathF.Max(cooldown, 0.05f));

    public static AnimatorController BuildUnit(CustomUnit kind)
    {
        var stats = UnitConfigManager.GetConfig(kind)?.GetBaseStats();
        var attack = UnitConfigManager.GetConfig(kind)?.GetAttacks();
        var controller = new AnimatorController("StandIn/" + kind);
        if (stats is null) return controller;
        foreach (var suffix in new[] { "", "_E" })
        {
            controller.Add(new AnimationClip(stats.MoveAnim + suffix, new Sprite?[] { null }, new[] { 0.5f }, loop: true));
            if (!string.IsNullOrEmpty(stats.AttackAnim) && attack is not null)
            {
                var cooldown = attack.cooldown > 0f ? attack.cooldown : 1f;
                var length = MathF.Min(0.6f, 0.9f * cooldown);
                var clip = new AnimationClip(stats.AttackAnim + suffix, new Sprite?[] { null }, new[] { length }, loop: false);
                clip.AddEvent(HitTime(cooldown), "AnimsGame");
                controller.Add(clip);
            }
            var death = new AnimationClip(stats.DieAnim + suffix, new Sprite?[] { null }, new[] { 0.5f }, loop: false);
            death.AddEvent(0.5f, "StartDeathFade");
            controller.Add(death);
        }
        controller.defaultState = stats.MoveAnim;
        return controller;
    }

    public static AnimatorController BuildProjectile()
    {
        var controller = new AnimatorController("StandIn/Projectile");
        foreach (var hold in new[] { "spitHold", "spitHold_E", "belchBombHold", "belchBombHold_E" })
            controller.Add(new AnimationClip(hold, new Sprite?[] { null }, new[] { 0.3f }, loop: true));
        foreach (var impact in new[] { "spitDown", "spitDown_E", "belchBomb", "belchBomb_E" })
        {
            var clip = new AnimationClip(impact, new Sprite?[] { null }, new[] { 0.25f }, loop: false);
            clip.AddEvent(0.05f, "HitTarget");
            clip.AddEvent(0.25f, "RemoveSelf");
            controller.Add(clip);
        }
        return controller;
    }
}
