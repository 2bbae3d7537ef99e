using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

/// <summary>
/// The loop stops walking past behaviours whose Update, LateUpdate or FixedUpdate is the empty
/// one; those that have a hook, their own or inherited, must still be called in the order they
/// were switched on, through switching off and on, pooling and destroying, as if every
/// behaviour were still walked.
/// </summary>
public class FrameHookTests
{
    private sealed class Journal
    {
        public readonly List<string> Lines = new();
    }

    private abstract class Logged : Behaviour
    {
        public Journal? journal;
        protected void Say(string hook) => journal!.Lines.Add($"{hook} {name}");
    }

    private class UpdateOnly : Logged
    {
        public override void Update() => Say("update");
    }

    // Its Update is its base's: it must not be taken for one without.
    private sealed class InheritsUpdate : UpdateOnly
    {
    }

    private class Silent : Logged
    {
    }

    // Its base has no frame hooks; it has its own.
    private sealed class LateBelowSilent : Silent
    {
        public override void LateUpdate() => Say("late");
    }

    private sealed class FixedOnly : Logged
    {
        public override void FixedUpdate() => Say("fixed");
    }

    private sealed class AllThree : Logged
    {
        public override void Update() => Say("update");
        public override void LateUpdate() => Say("late");
        public override void FixedUpdate() => Say("fixed");
    }

    private static readonly Func<Logged, string[]> HooksOf = b => b switch
    {
        AllThree => new[] { "fixed", "update", "late" },
        UpdateOnly => new[] { "update" },
        LateBelowSilent => new[] { "late" },
        FixedOnly => new[] { "fixed" },
        _ => Array.Empty<string>(),
    };

    [Fact]
    public void Behaviours_with_a_frame_hook_are_called_in_the_order_they_were_switched_on()
    {
        var loop = new GameLoop();
        var journal = new Journal();
        var pool = new ObjectPool(loop, "Kept");
        var rand = new Rand(11);
        // The behaviours switched on, in that order: every frame hook walks them so (model of the loop).
        var on = new List<Logged>();
        var kept = new Stack<SceneObject>();
        var objects = new List<SceneObject>();
        Func<SceneObject, Logged>[] makers =
        {
            o => o.AddComponent<UpdateOnly>(), o => o.AddComponent<InheritsUpdate>(), o => o.AddComponent<Silent>(),
            o => o.AddComponent<LateBelowSilent>(), o => o.AddComponent<FixedOnly>(), o => o.AddComponent<AllThree>(),
        };
        void Make()
        {
            var o = new SceneObject($"o{objects.Count}", loop);
            objects.Add(o);
            // One to three behaviours an object, so switching an object switches several at once.
            for (var k = rand.Range(1, 4); k > 0; k--)
            {
                var b = makers[rand.Range(0, makers.Length)](o);
                b.journal = journal;
                on.Add(b);
            }
        }
        void SwitchedOff(SceneObject o) => on.RemoveAll(b => b.sceneObject == o);
        void SwitchedOn(SceneObject o) => on.AddRange(o.components.OfType<Logged>());

        for (var i = 0; i < 30; i++) Make();
        for (var frame = 0; frame < 60; frame++)
        {
            // The physics step comes before the frame's Starts: only those started already step.
            var started = on.Where(b => b.Started).ToList();
            journal.Lines.Clear();
            loop.Frame(0.02f);
            var expected = new List<string>();
            foreach (var hook in new[] { "fixed", "update", "late" })
                foreach (var b in hook == "fixed" ? started : on)
                    if (HooksOf(b).Contains(hook)) expected.Add($"{hook} {b.name}");
            Assert.Equal(expected, journal.Lines);

            // Between frames the crowd changes: objects made, switched off and on, kept and taken, destroyed.
            var o = objects[rand.Range(0, objects.Count)];
            switch (rand.Range(0, 6))
            {
                case 0: Make(); break;
                case 1 when o.activeSelf && !o.IsDestroyed: o.SetActive(false); SwitchedOff(o); break;
                case 2 when !o.activeSelf && !o.IsDestroyed && !kept.Contains(o): o.SetActive(true); SwitchedOn(o); break;
                case 3 when o.activeSelf && !o.IsDestroyed:
                    pool.Put(o);
                    kept.Push(o);
                    SwitchedOff(o);
                    break;
                case 4 when kept.Count > 0:
                    var taken = pool.Take()!;
                    Assert.Same(kept.Pop(), taken);
                    taken.SetActive(true);
                    SwitchedOn(taken);
                    break;
                case 5 when !o.IsDestroyed && !kept.Contains(o):
                    loop.DestroyImmediate(o);
                    SwitchedOff(o);
                    break;
            }
        }

        // The walks hold only what has such a hook: once called, the silent ones and the missing hooks are gone.
        loop.Frame(0.02f);
        var walks = loop.FrameHookWalks;
        Assert.Equal(on.Count(b => HooksOf(b).Contains("update")), walks.update);
        Assert.Equal(on.Count(b => HooksOf(b).Contains("late")), walks.lateUpdate);
        Assert.Equal(on.Count(b => HooksOf(b).Contains("fixed")), walks.fixedUpdate);
        Assert.Contains(on, b => b is Silent && b is not LateBelowSilent);
    }

}
