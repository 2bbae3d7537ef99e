/*
 * Checks the methods animations call on a unit or decoration, and the timing they set off. Some
 * tests let the battle run until a strike or death happens, while others call the hook directly
 * and then step the game by frames or seconds. Timed effects are read just before and just after
 * they are due, so the lengths given to Run belong to the checks and must change along with the
 * durations they test.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>The hooks animations call: the hit frame, the death fade, freezing, and the queen's head.</summary>
public class AnimationHookTests
{
    /// <summary>
    /// The cooldown is set to 3 seconds and the tank given 10000 health, so that it outlives the
    /// strikes being counted.
    /// </summary>
    [Fact]
    public void The_hit_frame_lands_once_per_swing_even_when_the_attack_clip_loops()
    {
        using var f = new BattleFixture();
        var maggot = f.Spawn(CustomUnit.BladeMaggot, true, 0f, 0f, attacks: a => a.cooldown = 3f);
        f.Dummy(CustomUnit.Tank, false, 1.5f, 0f, health: 10000f);
        Assert.True(f.RunUntil(() => f.From(maggot).Any(), 4f));
        var first = f.From(maggot).First().Time;
        // Within one cooldown no second strike comes, whatever the clip does meanwhile.
        f.Run(2.5f);
        Assert.Single(f.From(maggot));
        Assert.True(f.RunUntil(() => f.From(maggot).Count() >= 2, 3f));
        // The gap is measured between the recorded hits, with 0.05 seconds allowed for the frame
        // on which each one lands.
        Assert.True(f.From(maggot).ElementAt(1).Time - first >= 3f - 0.05f);
    }

    [Fact]
    public void Hooks_do_nothing_for_a_dead_unit()
    {
        using var f = new BattleFixture();
        var maggot = f.Spawn(CustomUnit.BladeMaggot, true, 0f, 0f);
        f.Dummy(CustomUnit.Tank, false, 1.5f, 0f);
        var hooks = maggot.unitObject.GetComponent<AnimStop>()!;
        var animator = maggot.unitObject.GetComponent<Animator>()!;
        // Both flags are set by hand so that a hook which still acted would show: the attack must
        // stay marked, the cooldown at zero, the animator running and no damage number appear.
        maggot.state.isAlive = false;
        maggot.isAttacking = true;
        hooks.AnimsGame();
        hooks.Anims();
        Assert.True(maggot.isAttacking);
        Assert.Equal(0f, maggot.attackCooldown);
        Assert.True(animator.enabled);
        Assert.Empty(f.Numbers);
    }

    [Fact]
    public void A_death_fade_starts_once_from_full_alpha_and_removes_the_body_after_a_second_and_a_half()
    {
        using var f = new BattleFixture();
        var body = f.Dummy(CustomUnit.Spitter, true, 0f, 0f);
        var sr = body.unitObject.GetComponent<SpriteRenderer>()!;
        // A sprite that is already faint shows that the fade sets its own starting alpha of 1 and
        // does not go on from 0.3.
        sr.color = sr.color with { a = 0.3f };
        var hooks = body.unitObject.GetComponent<AnimStop>()!;
        hooks.StartDeathFade();
        // A second call while the body is already dying must change nothing.
        hooks.StartDeathFade();
        Assert.True(hooks.isDying);
        Assert.False(body.unitObject.GetComponent<Animator>()!.enabled);
        f.Frames(1);
        Assert.InRange(sr.color.a, 0.98f, 1f);
        // Half of the 1.5 seconds leaves an alpha near 0.5; the 0.8 seconds run afterwards pass
        // the end, and the body is removed.
        f.Run(0.75f);
        Assert.InRange(sr.color.a, 0.45f, 0.55f);
        f.Run(0.8f);
        Assert.False(body.unitObject.Exists());
    }

    [Fact]
    public void A_dead_unit_plays_its_death_and_its_body_goes_away_by_itself()
    {
        using var f = new BattleFixture();
        var victim = f.Dummy(CustomUnit.BladeMaggot, false, 0f, 0f);
        // Only the health is changed. The next frame must notice it, mark the unit dead and start
        // the death state, and the removal has to follow without the test calling a hook.
        victim.state.currentHealth = 0f;
        f.Frames(1);
        Assert.False(victim.state.isAlive);
        Assert.Equal("BMDie_E", victim.unitObject.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(f.RunUntil(() => !victim.unitObject.Exists(), 5f), "the body stayed");
    }

    [Fact]
    public void The_queen_head_switches_to_its_state_and_back_to_labour_after_three_seconds()
    {
        using var f = new BattleFixture();
        var controller = new AnimatorController("Head")
            .Add(new AnimationClip("Labour", new Sprite?[] { null }, new[] { 1f }, true))
            .Add(new AnimationClip("DieHead", new Sprite?[] { null }, new[] { 1f }, false));
        var head = new SceneObject("QueenHead", f.Loop);
        var animator = head.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var labour = head.AddComponent<Labour>();
        labour.Head = "DieHead";
        f.Frames(1);
        // Disabled on purpose, because ChangeAnim has to switch the animator on again before the
        // state named in Head can play.
        animator.enabled = false;
        labour.ChangeAnim();
        Assert.True(animator.enabled);
        Assert.Equal("DieHead", animator.CurrentStateName);
        labour.ResumeAfterDelay();
        // Stops just short of the three seconds; the 0.2 that follow bring the total to 3.1, past
        // the switch back.
        f.Run(2.9f);
        Assert.Equal("DieHead", animator.CurrentStateName);
        f.Run(0.2f);
        Assert.Equal("Labour", animator.CurrentStateName);
    }

    [Fact]
    public void A_decoration_pauses_for_its_time_and_plays_on()
    {
        using var f = new BattleFixture();
        var obj = new SceneObject("Deco", f.Loop);
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("Deco").Add(new AnimationClip("Sway", new Sprite?[] { null }, new[] { 1f }, true));
        var anim = obj.AddComponent<Anim>();
        // Here name selects the animator state to play, and time is how many seconds a pause
        // lasts.
        anim.name = "Sway";
        anim.time = 1f;
        f.Frames(1);
        Assert.Equal("Sway", animator.CurrentStateName);
        // Pausing sets the animator's speed to 0 and leaves it in its state, so after the 1 second
        // it carries on from where it stood.
        anim.PauseAnimation();
        Assert.Equal(0f, animator.speed);
        f.Run(1.05f);
        Assert.Equal(1f, animator.speed);
    }
}
