/*
 * Runs an Animator inside a headless game loop and checks which sprite it shows, when clip events
 * fire and how state changes, pauses and speed affect both. Make builds one object with a
 * renderer, a Hooks receiver and an animator; a test then plays a state, steps the host and
 * compares the calls Hooks noted. Calls carry the frame number, so at 0.05 s a frame an event's
 * clip time can be checked as a frame count.
 */
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class AnimatorTests
{
    /// <summary>Receives animation events and notes the game time of each.</summary>
    private sealed class Hooks : Behaviour, IAnimationEventReceiver
    {
        /// <summary>
        /// The names must match those given to AddEvent. Returning false says that nothing here
        /// took the event, which the test of the missing receiver relies on to get its warning.
        /// </summary>
        public bool OnAnimationEvent(AnimationEvent e)
        {
            switch (e.functionName)
            {
                case nameof(Hit): Hit(); return true;
                case nameof(End): End(); return true;
                case nameof(Start0): Start0(); return true;
                case nameof(Say): Say(e.stringParameter ?? ""); return true;
                case nameof(Switch): Switch(); return true;
                default: return false;
            }
        }

        public readonly List<string> Calls = new();
        public string? SwitchTo;
        public void Hit() => Calls.Add($"Hit@{Time.frameCount}");
        public void End() => Calls.Add($"End@{Time.frameCount}");
        public void Start0() => Calls.Add($"Start0@{Time.frameCount}");
        public void Say(string s) => Calls.Add($"Say {s}");
        public void Switch()
        {
            // Noted before Play, so the list has the switch ahead of anything the new state sets
            // off.
            Calls.Add($"Switch@{Time.frameCount}");
            if (SwitchTo is { } s) GetComponent<Animator>()!.Play(s);
        }
    }

    private static readonly Sprite[] Frames = Enumerable.Range(0, 4).Select(i => Sprite.Whole(new Texture(1, 1), name: $"f{i}")).ToArray();

    /// <summary>
    /// The order of the clips matters: the first one added is the state that plays by default and
    /// that Rebind returns to.
    /// </summary>
    private static (HeadlessHost host, Animator anim, Hooks hooks, SpriteRenderer sr) Make(params AnimationClip[] clips)
    {
        // Frames of 0.05 s keep the arithmetic exact: three frames of 1/60 each.
        var host = new HeadlessHost(frameSeconds: 0.05f);
        var o = new SceneObject("unit", host.Loop);
        var sr = o.AddComponent<SpriteRenderer>();
        var hooks = o.AddComponent<Hooks>();
        var anim = o.AddComponent<Animator>();
        var c = new AnimatorController("c");
        foreach (var clip in clips) c.Add(clip);
        anim.runtimeAnimatorController = c;
        return (host, anim, hooks, sr);
    }

    // 4 frames of 0.1 s: 0.4 s long.
    private static AnimationClip Attack(bool loop = false) =>
        AnimationClip.Uniform("ATK", Frames, 10, loop).AddEvent(0f, "Start0").AddEvent(0.25f, "Hit").AddEvent(0.4f, "End");

    public static TheoryData<bool, float, int, string[]> EventCases => new()
    {
        // looping, speed, frames of 0.05 s run, calls made
        { false, 1f, 10, new[] { "Start0@1", "Hit@5", "End@8" } },
        { false, 2f, 10, new[] { "Start0@1", "Hit@3", "End@4" } },
        { false, 0f, 10, new[] { "Start0@1" } },
        { true, 1f, 17, new[] { "Start0@1", "Hit@5", "End@8", "Start0@8", "Hit@13", "End@16", "Start0@16" } },
        { false, 0.5f, 17, new[] { "Start0@1", "Hit@10", "End@16" } },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void EventsFireWhenTheirTimeIsPassed(bool loop, float speed, int frames, string[] expected)
    {
        // An event fires in the frame whose clip time reaches or passes it. At speed 2 a frame
        // covers 0.1 s, so the event at 0.25 s fires in frame 3, at 0.3 s. When looping, frame 8
        // ends one round and starts the next, so End and Start0 both fire in it, in that order.
        var (host, anim, hooks, _) = Make(Attack(loop));
        anim.speed = speed;
        anim.Play("ATK");
        host.RunFrames(frames);
        Assert.Equal(expected, hooks.Calls);
    }

    [Fact]
    public void FramesShowOnTheSpriteByClipTime()
    {
        var (host, anim, _, sr) = Make(Attack());
        anim.Play("ATK");
        // Play shows the first sprite at once, before the loop has taken a step.
        Assert.Same(Frames[0], sr.sprite);
        var shown = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            shown.Add(sr.sprite!.name);
        }
        // 0.05, 0.10, ... 0.40 then held on the last frame.
        Assert.Equal(new[] { "f0", "f1", "f1", "f2", "f2", "f3", "f3", "f3", "f3", "f3" }, shown);
    }

    [Fact]
    public void AnEventThatSwitchesStateEndsTheOldClipsEvents()
    {
        var die = AnimationClip.Uniform("Die", Frames, 10, false).AddEvent(0f, "Say", "dying");
        // Both events are due at 0.1 s, in frame 2. Switch was added first and changes the state,
        // so Hit must be dropped although its time has come too.
        var atk = AnimationClip.Uniform("ATK", Frames, 10, false).AddEvent(0.1f, "Switch").AddEvent(0.1f, "Hit");
        var (host, anim, hooks, _) = Make(atk, die);
        hooks.SwitchTo = "Die";
        anim.Play("ATK");
        host.RunFrames(6);
        Assert.Equal(new[] { "Switch@2", "Say dying" }, hooks.Calls);
        Assert.True(anim.IsInState("Die"));
    }

    [Fact]
    public void PlayingTheSameStateGoesOnUnlessAStartIsGiven()
    {
        var (host, anim, hooks, _) = Make(Attack());
        anim.Play("ATK");
        host.RunFrames(4);
        anim.Play("ATK");
        // Four frames of 0.05 s make 0.2 s; a restart would have set this to 0.
        Assert.Equal(0.2f, anim.StateTime, 4);
        anim.Play("ATK", 0f);
        // An explicit start of 0 rewinds the clip and arms its events again, so Start0 fires a
        // second time in frame 5.
        Assert.Equal(0f, anim.StateTime);
        host.Step();
        Assert.Equal(new[] { "Start0@1", "Start0@5" }, hooks.Calls);
    }

    [Fact]
    public void RebindGoesBackToTheDefaultStateAtItsStart()
    {
        // Added first, so this is the default state.
        var walk = AnimationClip.Uniform("BM", Frames, 10, true);
        var (host, anim, _, _) = Make(walk, Attack());
        host.Step();
        Assert.True(anim.IsInState("BM")); // the default plays by itself
        anim.Play("ATK");
        host.RunFrames(3);
        anim.Rebind();
        Assert.True(anim.IsInState("BM"));
        Assert.Equal(0f, anim.StateTime);
    }

    [Fact]
    public void ADisabledOrPausedAnimatorHoldsAndAnUnscaledOneRunsOn()
    {
        var (host, anim, hooks, _) = Make(Attack());
        anim.Play("ATK");
        anim.enabled = false;
        // The host goes on counting frames while the animator is off, which is why the first event
        // is noted in frame 11 and not in frame 1.
        host.RunFrames(10);
        Assert.Empty(hooks.Calls);
        anim.enabled = true;
        host.Loop.Time.timeScale = 0f;
        host.RunFrames(10);
        // With a time scale of 0 the event at time 0 still fires on the first enabled frame, but
        // the clip gets no further.
        Assert.Equal(new[] { "Start0@11" }, hooks.Calls);
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Clip time is still 0 after frame 20, so the 0.25 s event falls five frames later, in
        // frame 25, and the one at 0.4 s in frame 28.
        host.RunFrames(8);
        Assert.Equal(new[] { "Start0@11", "Hit@25", "End@28" }, hooks.Calls);
    }

    [Fact]
    public void AMissingStateOrReceiverIsAWarningOnce()
    {
        var (host, anim, _, _) = Make(AnimationClip.Uniform("ATK", Frames, 10, false).AddEvent(0.05f, "Nobody"));
        anim.Play("Nope");
        anim.Play("Nope");
        anim.Play("ATK");
        host.RunFrames(3);
        // The start of 0 is needed to reach the event again; without it the clip would simply go
        // on past it.
        anim.Play("ATK", 0f);
        host.RunFrames(3);
        // Two causes, each met twice, leave two warnings: a repeat of the same state or event name
        // adds none.
        Assert.Equal(2, host.Warnings.Count());
        Assert.True(host.Logged(LogLevel.Warning, "has no state 'Nope'"));
        Assert.True(host.Logged(LogLevel.Warning, "“Nobody”"));
    }
}
