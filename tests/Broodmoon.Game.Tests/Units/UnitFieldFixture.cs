using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Units;

/// <summary>
/// Small helpers for the registry tests: units that stand still (nobody to fight), and a
/// stand-in animator controller for kinds whose art is not registered, so animation states can
/// be checked either way.
/// </summary>
internal static class UnitFieldFixture
{
    /// <summary>Gives the kind's template an animator controller with its three states for both sides, unless the content has one.</summary>
    public static void EnsureStates(TestGame game, CustomUnit kind)
    {
        var animator = game.Template(kind).GetComponent<Animator>()!;
        if (animator.runtimeAnimatorController is not null) return;
        var stats = UnitConfigManager.GetConfig(kind)!.GetBaseStats();
        var controller = new AnimatorController("Stand-in " + kind);
        foreach (var state in new[] { stats.MoveAnim, stats.AttackAnim, stats.DieAnim, "WRBomb" })
        {
            if (string.IsNullOrEmpty(state)) continue;
            foreach (var name in new[] { state, state + "_E" })
                controller.Add(new AnimationClip(name, new Sprite?[] { null }, new[] { 0.5f }, loop: state == stats.MoveAnim), name);
        }
        animator.runtimeAnimatorController = controller;
    }

    /// <summary>The state the unit's animator plays now.</summary>
    public static string? State(UnitController.UnitData unit) => unit.unitObject.GetComponent<Animator>()?.CurrentStateName;

    /// <summary>Records which units the frame loop stepped, in order, until disposed.</summary>
    public sealed class StepRecorder : IDisposable
    {
        public List<UnitController.UnitData> Stepped { get; } = new();

        /// <summary>Runs inside a unit's step (under its guard) before the step's own work.</summary>
        public Action<UnitController.UnitData>? During { get; set; }

        public StepRecorder()
        {
            UnitController.StepProbe = u =>
            {
                Stepped.Add(u);
                During?.Invoke(u);
            };
        }

        public void Dispose() => UnitController.StepProbe = null;
    }
}
