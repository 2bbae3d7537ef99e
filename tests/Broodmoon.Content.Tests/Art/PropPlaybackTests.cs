/*
 * Plays single animator states on a fresh GameLoop and compares what they did with a table of
 * expectations. Each row of OneShots feeds one run of the test, which builds a scene object with a
 * renderer, an animator and a Hooks receiver, plays the state and advances the loop. Hooks
 * collects the event names during the run, and the test then checks that list and the animator's
 * last state. The content library has to be installed before a controller is loaded, which the
 * static constructor sees to.
 */
using Broodmoon.Content;
using Broodmoon.Engine;

namespace Broodmoon.Content.Tests.Art;

/// <summary>
/// The props' one-shots on a real loop: which operations their events call, how often, and which
/// state they leave the animator in.
/// </summary>
public class PropPlaybackTests
{
    static PropPlaybackTests() => ContentLibrary.Install();

    /// <summary>Answers every operation the prop animations call, recording the order.</summary>
    private sealed class Hooks : Behaviour, IAnimationEventReceiver
    {
        /// <summary>
        /// An event outside this list is refused and leaves no trace in Calls. When a clip gains a
        /// new hook, add its name here as well as to its row in OneShots.
        /// </summary>
        private static readonly string[] Known =
        {
            "LaunchSmartBug", "OnWakeUpComplete", "ChangeAnim", "RemoveSelf", "HitTarget", "DealDamage", "Anims",
            "SkyQueenAnim", "CompleteHarvest", "DepositNectar", "Anim",
        };

        public readonly List<string> Calls = new();

        public bool OnAnimationEvent(AnimationEvent e)
        {
            if (!Known.Contains(e.functionName)) return false;
            // Recording comes before the hand-over below, so "Anim" is in the list before Play
            // changes the state. Bee's Die and BombFruit's Explode raise "Anim" too, but their
            // rows expect them to stay where they are: only an animator that has HarvestEnd moves
            // on.
            Calls.Add(e.functionName);
            // The flower's own hook: "Anim" hands over to the recovery state, as the flower behaviour does.
            if (e.functionName == "Anim" && sceneObject.GetComponent<Animator>() is { } a && a.HasState("HarvestEnd")) a.Play("HarvestEnd");
            return true;
        }
    }

    /// <summary>
    /// The columns are controller path, state to play, seconds to run, expected calls and final
    /// state. Order and repeats count: Attack_E must call DealDamage three times within 1.45
    /// seconds. The final state may be another one, as when WormShoot ends in Worm, or the played
    /// state itself, as with WormAwake.
    /// </summary>
    public static TheoryData<string, string, float, string[], string> OneShots() => new()
    {
        { "Animators/Worm", "WormShoot", 2f, new[] { "LaunchSmartBug" }, "Worm" },
        { "Animators/Worm", "WormEShoot", 2f, new[] { "LaunchSmartBug" }, "WormE" },
        { "Animators/Worm", "WormAwake", 2f, new[] { "OnWakeUpComplete" }, "WormAwake" },
        { "Animators/Worm", "WormEChange", 2f, new[] { "ChangeAnim" }, "WormEChange" },
        { "Animators/Egg", "EggHatch_E", 1f, new[] { "RemoveSelf" }, "EggHatch_E" },
        { "Animators/Projectile", "spitDown_E", 1f, new[] { "HitTarget", "RemoveSelf" }, "spitDown_E" },
        { "Animators/Projectile", "belchBomb", 1f, new[] { "HitTarget", "RemoveSelf" }, "belchBomb" },
        { "Animators/Bee", "Attack_E", 1.45f, new[] { "DealDamage", "DealDamage", "DealDamage" }, "Attack_E" },
        { "Animators/Bee", "Die", 1f, new[] { "Anim" }, "Die" },
        { "Animators/BombFruit", "Explode", 1f, new[] { "Anim" }, "Explode" },
        { "Animators/Flower", "InHarvesting", 4f, new[] { "Anim", "Anims" }, "HarvestEnd" },
        { "Animators/Queen", "Labour", 2f, Array.Empty<string>(), "Queen" },
        { "Animators/QueenHead_E", "QueenHeadHit_E", 1f, Array.Empty<string>(), "QueenHead_E" },
        { "Animators/QueenHead", "CHUCHAN", 2f, Array.Empty<string>(), "QueenHead" },
        { "Animators/SkyQueen", "SQLabor_E", 2f, new[] { "SkyQueenAnim" }, "SQLabor_E" },
        { "Animators/Harvester", "HV3Harvest", 3f, new[] { "CompleteHarvest" }, "HV3Harvest" },
        { "Animators/SpikeHarvester", "HVDeposit_E", 2f, new[] { "DepositNectar" }, "HVDeposit_E" },
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotsCallTheirHooksAndSettle(string controller, string state, float seconds, string[] calls, string finalState)
    {
        var loop = new GameLoop(3);
        var o = new SceneObject("prop", loop);
        o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<Animator>();
        // The controller is assigned before Play, which names one of its states, and the hooks are
        // attached before the loop runs, so no event goes by unrecorded.
        animator.runtimeAnimatorController = loop.Resources.Load<AnimatorController>(controller);
        var hooks = o.AddComponent<Hooks>();
        animator.Play(state);
        loop.RunSeconds(seconds);
        Assert.Equal(calls, hooks.Calls);
        Assert.Equal(finalState, animator.CurrentStateName);
    }
}
