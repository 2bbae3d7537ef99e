using Broodmoon.Content;
using Broodmoon.Content.Art;
using Broodmoon.Engine;

namespace Broodmoon.Content.Tests.Art;

/// <summary>Plays the registered states on a real loop and counts the events that reach the object.</summary>
public class AnimationPlaybackTests
{
    static AnimationPlaybackTests() => ContentLibrary.Install();

    /// <summary>Stands in for the unit's hooks: records which operation the animation called, and when.</summary>
    private sealed class Hooks : Behaviour
    {
        public readonly List<(string Name, float At)> Calls = new();
        private float Now => sceneObject.loop.Time.time;
        public void AnimsGame() => Calls.Add((nameof(AnimsGame), Now));
        public void StartDeathFade() => Calls.Add((nameof(StartDeathFade), Now));
        public void RemoveSelf() => Calls.Add((nameof(RemoveSelf), Now));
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
    public void AStandingAttackerStrikesOncePerCooldown(string kind, string state, float cooldown)
    {
        var (loop, animator, hooks, renderer) = Unit(kind);
        animator.Play(state);
        loop.RunSeconds(cooldown * 3f + 0.05f);
        var hits = hooks.Calls.Where(c => c.Name == "AnimsGame").Select(c => c.At).ToList();
        Assert.Equal(3, hits.Count);
        Assert.True(hits[0] < cooldown * 0.2f, $"first hit at {hits[0]:F3}s");
        Assert.InRange(hits[1] - hits[0], cooldown - 0.02f, cooldown + 0.02f);
        Assert.NotNull(renderer.sprite);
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
