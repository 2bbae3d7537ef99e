/*
 * Plays animation states on a real game loop and checks which of their events reach a behaviour on
 * the same object, and when. A test builds one object through Unit, plays a state by name, runs
 * the loop for some seconds and then reads the names and times that Hooks has collected. The
 * content library is installed in the static constructor, before a controller can be loaded by its
 * path.
 */
using Broodmoon.Content;
using Broodmoon.Content.Art;
using Broodmoon.Engine;

namespace Broodmoon.Content.Tests.Art;

/// <summary>Plays the registered states on a real loop and counts the events that reach the object.</summary>
public class AnimationPlaybackTests
{
    static AnimationPlaybackTests() => ContentLibrary.Install();

    /// <summary>Stands in for the unit's hooks: records which operation the animation called, and when.</summary>
    private sealed class Hooks : Behaviour, IAnimationEventReceiver
    {
        private static readonly string[] Known = { "AnimsGame", "StartDeathFade", "RemoveSelf" };
        public readonly List<(string Name, float At)> Calls = new();
        private float Now => sceneObject.loop.Time.time;

        /// <summary>
        /// A name outside Known is answered with false and not recorded, so the lists the tests
        /// compare speak of these three operations alone.
        /// </summary>
        public bool OnAnimationEvent(AnimationEvent e)
        {
            if (!Known.Contains(e.functionName)) return false;
            Calls.Add((e.functionName, Now));
            return true;
        }
    }

    private static (GameLoop Loop, Animator Animator, Hooks Hooks, SpriteRenderer Renderer) Unit(string kind)
    {
        var loop = new GameLoop(7);
        var o = new SceneObject("Unit_" + kind, loop);
        var r = o.AddComponent<SpriteRenderer>();
        var a = o.AddComponent<Animator>();
        a.runtimeAnimatorController = loop.Resources.Load<AnimatorController>("Animators/" + kind);
        return (loop, a, o.AddComponent<Hooks>(), r);
    }

    /// <summary>
    /// The cooldown, in seconds, is written out here and not read from the unit catalogue. States
    /// ending in _E belong to the enemy's side.
    /// </summary>
    public static TheoryData<string, string, float> Attacks() => new()
    {
        { "BladeMaggot", "BMATK", 1f },
        { "Spitter", "STATK_E", 1f },
        { "Zapper", "ZPATK", 2.75f },
        { "SmartbugLauncher", "SLATK_E", 4f },
        { "MagneticWasp", "MVATK", 3.5f },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void EachAttackStrikesOnceEarlyInItsCooldown(string kind, string state, float cooldown)
    {
        var (loop, animator, hooks, renderer) = Unit(kind);
        // Three attacks one cooldown apart, each replayed from its first frame as the battle does;
        // then the unit stands in its last pose for two more cooldowns and must not strike again.
        var starts = new List<float>();
        for (var k = 0; k < 3; k++)
        {
            starts.Add(loop.Time.time);
            animator.Play(state, 0f);
            loop.RunSeconds(cooldown);
        }
        loop.RunSeconds(cooldown * 2f);
        var hits = hooks.Calls.Where(c => c.Name == "AnimsGame").Select(c => c.At).ToList();
        Assert.Equal(3, hits.Count);
        // The limit is a fifth of the cooldown: 0.2 s for the BladeMaggot's 1 s, 0.8 s for the
        // SmartbugLauncher's 4 s.
        for (var k = 0; k < 3; k++)
            Assert.True(hits[k] - starts[k] < cooldown * 0.2f, $"hit {k} came {hits[k] - starts[k]:F3}s into a {cooldown}s cooldown");
        Assert.NotNull(renderer.sprite);
        // STATK_E needs a texture whose name ends in _E, while BMATK needs one whose name ends in
        // BladeMaggot.
        Assert.EndsWith(state.EndsWith("_E") ? "_E" : kind, renderer.sprite!.texture.name);
    }

    [Theory]
    [InlineData("Tank", "TKDie")]
    [InlineData("SkyQueen", "SQDie_E")]
    [InlineData("HeavyHarvester", "HV2Die")]
    public void ADeathPlaysOnceAndAsksForTheFade(string kind, string state)
    {
        var (loop, animator, hooks, _) = Unit(kind);
        animator.Play(state);
        loop.RunSeconds(3f);
        // Comparing the whole list fails the test when the fade is not asked for within the three
        // seconds, and also when it is asked for twice.
        Assert.Equal(new[] { "StartDeathFade" }, hooks.Calls.Select(c => c.Name));
        Assert.Equal(state, animator.CurrentStateName);
    }

    [Fact]
    public void TheRocketsBlastRemovesIt()
    {
        var (loop, animator, hooks, _) = Unit("WaddleRocket");
        animator.Play("WRBomb_E");
        loop.RunSeconds(1f);
        Assert.Equal(new[] { "RemoveSelf" }, hooks.Calls.Select(c => c.Name));
    }
}
