using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

/// <summary>
/// The contact reports of a crowd that keeps shuffling, checked step by step against a plain
/// model that tests every pair: which pairs touch, and the exact order of every enter, stay
/// and exit hook. The physics keeps its pairs in packed numbers and skips behaviours without
/// hooks for speed; none of that may change what a behaviour is told, or when.
/// </summary>
public class ContactBookkeepingTests
{
    private sealed class Log
    {
        public readonly List<string> Events = new();
    }

    private class Listener : Behaviour
    {
        public Log? log;
        public override void OnContactEnter(Contact c) => log!.Events.Add($"enter {sceneObject.name}>{c.otherObject.name}");
        public override void OnContactStay(Contact c) => log!.Events.Add($"stay {sceneObject.name}>{c.otherObject.name}");
        public override void OnContactExit(Contact c) => log!.Events.Add($"exit {sceneObject.name}>{c.otherObject.name}");
    }

    // Inherits every hook: it must be told just like its base.
    private sealed class InheritingListener : Listener
    {
    }

    // Has no hook of its own; nothing to tell it, and the others must not be disturbed by it.
    private sealed class Deaf : Behaviour
    {
        public int fixedSteps;
        public override void FixedUpdate() => fixedSteps++;
    }

    /// <summary>
    /// Moves the crowd at the start of every physics step (before the contacts are found). When
    /// told to churn, it also switches boxes off and on (a box back on is new to the sweep's kept
    /// order), now and then throws half the crowd anywhere at once, so the order kept from the
    /// last step is far from right, and for a step at a time puts a box where no box should be
    /// (not a number, infinitely far, or at minus zero).
    /// </summary>
    private sealed class Shuffler : Behaviour
    {
        public List<SceneObject> crowd = new();
        public Rand? rand;
        public Action? afterMove;
        public bool churn;
        private int _steps;

        public override void FixedUpdate()
        {
            var scatter = churn && ++_steps % 17 == 0;
            foreach (var o in crowd)
            {
                var at = o.transform.position;
                if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) o.transform.position = new Vector3(rand!.Range(0f, 8f), rand.Range(0f, 4f), 0f);
                else if (churn && rand!.value < 0.01f)
                {
                    o.transform.position = rand.Range(0, 4) switch
                    {
                        0 => new Vector3(float.NaN, at.Y, 0f),
                        1 => new Vector3(at.X, float.NaN, 0f),
                        2 => new Vector3(float.PositiveInfinity, at.Y, 0f),
                        _ => new Vector3(float.NegativeInfinity, at.Y, 0f),
                    };
                    continue;
                }
                if (churn && rand!.value < 0.05f)
                {
                    var box = o.GetComponent<BoxCollider2D>()!;
                    box.enabled = !box.enabled;
                }
                if (scatter && rand!.value < 0.5f)
                {
                    o.transform.position = new Vector3(rand.Range(0f, 8f), rand.Range(0f, 4f), 0f);
                    continue;
                }
                if (rand!.value < 0.3f) continue;
                var p = o.transform.position;
                o.transform.position = new Vector3(Math.Clamp(p.X + rand.Range(-0.6f, 0.6f), 0f, 8f), Math.Clamp(p.Y + rand.Range(-0.6f, 0.6f), 0f, 4f), 0f);
            }
            afterMove?.Invoke();
        }
    }

    public static TheoryData<int, int, bool, bool, bool, int> Crowds => new()
    {
        // seed, objects, churn, plain sweep only, boxes going quiet for stays, boxes made and
        // gone before (so the crowd's ids start there)
        { 1, 12, false, false, false, 0 },
        { 2, 40, false, false, false, 0 },
        { 3, 80, false, false, false, 0 },
        // Hundreds of touching pairs a step: they are put in order by their digits, not one by one.
        { 4, 240, false, false, false, 0 },
        // Ids past what one digit holds: two digits a half, of even width, and past a power of
        // two, where a digit's width changes.
        { 4, 240, false, false, false, 9000 },
        { 4, 240, false, false, false, 4000 },
        // Boxes leaving and coming back, the whole order thrown over now and then, boxes nowhere:
        // the sweep starts from last step's order and must still come out in the order of a full
        // sort, and the walk that tests eight boxes at once must find what the plain one finds.
        { 5, 60, true, false, false, 0 },
        { 6, 240, true, false, false, 0 },
        { 6, 240, true, true, false, 0 },
        // Boxes quiet for stays now and then, among all of that: their objects miss exactly the
        // stays of those steps, and nothing else.
        { 7, 60, false, false, true, 0 },
        { 8, 240, true, false, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void ReportsMatchAPlainModelOfEveryPair(int seed, int objects, bool churn, bool plain, bool quiet, int madeBefore)
    {
        var host = new HeadlessHost(seed);
        for (var i = 0; i < madeBefore; i++) host.Loop.DestroyImmediate(new SceneObject("gone", host.Loop).AddComponent<BoxCollider2D>().sceneObject);
        var log = new Log();
        var expected = new List<string>();
        var shuffler = new SceneObject("shuffler", host.Loop).AddComponent<Shuffler>();
        shuffler.rand = new Rand(seed);
        shuffler.churn = churn;
        host.Loop.Physics.PlainSweep = plain;
        var colliders = new List<BoxCollider2D>();
        for (var i = 0; i < objects; i++)
        {
            var o = new SceneObject($"o{i}", host.Loop);
            o.transform.position = new Vector3(shuffler.rand.Range(0f, 8f), shuffler.rand.Range(0f, 4f), 0f);
            var box = o.AddComponent<BoxCollider2D>();
            box.size = new Vector2(shuffler.rand.Range(0.4f, 1.4f), shuffler.rand.Range(0.4f, 1.4f));
            // Every third body is static: static-to-static pairs never report.
            var rb = o.AddComponent<Rigidbody2D>();
            rb.gravityScale = 0f;
            rb.bodyType = i % 3 == 2 ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic;
            o.AddComponent<Deaf>();
            Listener l = i % 2 == 0 ? o.AddComponent<Listener>() : o.AddComponent<InheritingListener>();
            l.log = log;
            shuffler.crowd.Add(o);
            colliders.Add(box);
        }

        var previous = new List<(BoxCollider2D a, BoxCollider2D b)>();
        var quietened = 0;
        shuffler.afterMove = () =>
        {
            if (quiet)
                foreach (var box in colliders)
                    if (shuffler.rand.value < 0.2f) box.quietStays = !box.quietStays;
            var now = TouchingInSweepOrder(colliders);
            var before = previous.ToHashSet();
            var current = now.ToHashSet();
            foreach (var (a, b) in now.OrderBy(p => p.a.PhysicsId).ThenBy(p => p.b.PhysicsId))
            {
                if (!before.Contains((a, b))) Both(expected, "enter", a, b);
                if (!a.quietStays) expected.Add($"stay {a.sceneObject.name}>{b.sceneObject.name}");
                else quietened++;
                if (!b.quietStays) expected.Add($"stay {b.sceneObject.name}>{a.sceneObject.name}");
                else quietened++;
            }
            foreach (var (a, b) in previous)
                if (!current.Contains((a, b))) Both(expected, "exit", a, b);
            previous = now;
        };

        host.RunSeconds(3f);

        Assert.Contains(expected, e => e.StartsWith("exit", StringComparison.Ordinal));
        Assert.Equal(quiet, quietened > 100);
        if (objects > 200) Assert.True(host.Loop.Physics.ContactPairCount > 200, $"{host.Loop.Physics.ContactPairCount} pairs");
        Assert.Equal(expected, log.Events);
        Assert.All(shuffler.crowd, o => Assert.True(o.GetComponent<Deaf>()!.fixedSteps > 100));
        // A behaviour without hooks drops out of the contact walk once its empty hooks were met.
        Assert.All(shuffler.crowd.Where(o => o.GetComponent<Listener>()!.log!.Events.Count > 0 && expected.Any(e => e.StartsWith("exit " + o.name + ">", StringComparison.Ordinal))),
            o => Assert.False(o.GetComponent<Deaf>()!.HearsContacts, o.name));
    }

    // Hears only the end of a contact: its empty enter and stay hooks must not silence the exit.
    private sealed class ExitOnly : Behaviour
    {
        public int exits;
        public override void OnContactExit(Contact c) => exits++;
    }

    [Fact]
    public void A_behaviour_with_one_hook_of_its_own_keeps_hearing_it_after_the_empty_ones_were_met()
    {
        var host = new HeadlessHost();
        SceneObject Body(string name, float x)
        {
            var o = new SceneObject(name, host.Loop);
            o.transform.position = new Vector3(x, 0f, 0f);
            o.AddComponent<BoxCollider2D>().size = Vector2.One;
            o.AddComponent<Rigidbody2D>().gravityScale = 0f;
            return o;
        }
        var a = Body("a", 0f);
        var b = Body("b", 0.5f);
        var listener = a.AddComponent<ExitOnly>();
        for (var round = 1; round <= 3; round++)
        {
            b.transform.position = new Vector3(0.5f, 0f, 0f);
            host.RunSeconds(0.2f);
            b.transform.position = new Vector3(5f, 0f, 0f);
            host.RunSeconds(0.2f);
            Assert.Equal(round, listener.exits);
        }
        Assert.True(listener.HearsContacts);
    }

    /// <summary>On its first contact, gives its object a second listener and takes the third away.</summary>
    private sealed class Changer : Behaviour
    {
        public Log? log;
        public Listener? doomed;

        public override void OnContactStay(Contact c)
        {
            if (doomed is null) return;
            log!.Events.Add("change");
            sceneObject.AddComponent<Listener>().log = log;
            Destroy(doomed);
            doomed = null;
        }
    }

    [Fact]
    public void Listeners_added_or_removed_by_a_hook_count_from_the_next_contact_on()
    {
        var host = new HeadlessHost();
        var log = new Log();
        var a = new SceneObject("a", host.Loop);
        a.AddComponent<BoxCollider2D>();
        a.AddComponent<Rigidbody2D>().gravityScale = 0f;
        var changer = a.AddComponent<Changer>();
        var doomed = a.AddComponent<Listener>();
        doomed.log = log;
        changer.log = log;
        changer.doomed = doomed;
        var b = new SceneObject("b", host.Loop);
        b.transform.position = new Vector3(0.5f, 0f, 0f);
        b.AddComponent<BoxCollider2D>();
        host.RunFrames(1); // everybody starts
        log.Events.Clear();
        host.RunSeconds(0.1f); // five steps

        // The step that made the change still tells the listeners that were there when it began
        // (the removed one included, as its removal waits for the end of the frame); afterwards
        // only the new one hears, one stay a step.
        Assert.Equal(new[] { "enter a>b", "change", "stay a>b", "stay a>b", "stay a>b", "stay a>b", "stay a>b" }, log.Events);
    }

    /// <summary>On its first stay, changes the world in one of the ways that matter to who is told next.</summary>
    private sealed class Breaker : Behaviour
    {
        public Log? log;
        public string how = "";
        public Listener? ownSecond;
        private bool _done;

        public override void OnContactStay(Contact c)
        {
            if (_done) return;
            _done = true;
            log!.Events.Add($"{how} ({c.otherObject.name})");
            switch (how)
            {
                case "other destroyed now": gameLoop.DestroyImmediate(c.otherObject); break;
                case "other switched off": c.otherObject.SetActive(false); break;
                case "other switched off and on": c.otherObject.SetActive(false); c.otherObject.SetActive(true); break;
                case "own object switched off": sceneObject.SetActive(false); break;
                case "own listener destroyed now": gameLoop.DestroyImmediate(ownSecond); break;
                case "own listener switched off": ownSecond!.enabled = false; break;
                case "other given a listener": c.otherObject.AddComponent<Listener>().log = log; break;
                case "other box made quiet": c.otherCollider.quietStays = true; break;
                case "other box made quiet and woken": c.otherCollider.quietStays = true; c.otherCollider.quietStays = false; break;
                case "own box made quiet": c.collider.quietStays = true; break;
            }
        }
    }

    public static TheoryData<string, string> MidStepChanges => new()
    {
        // The first step's reports, after its enters: a's breaker hears its first stay with b, then
        // everything left in the step goes by the world as the change left it.
        { "other destroyed now", "stay a>b | enter a>c | enter c>a | stay a>c | stay c>a" },
        // Switched off, not gone: its listener hears nothing more, but the others still meet it.
        { "other switched off", "stay a>b | enter a>c | enter c>a | stay a>c | stay c>a | enter c>b | stay c>b" },
        { "other switched off and on", "stay a>b | stay b>a | enter a>c | enter c>a | stay a>c | stay c>a | enter b>c | enter c>b | stay b>c | stay c>b" },
        { "own object switched off", "stay b>a | enter c>a | stay c>a | enter b>c | enter c>b | stay b>c | stay c>b" },
        { "own listener destroyed now", "stay b>a | enter c>a | stay c>a | enter b>c | enter c>b | stay b>c | stay c>b" },
        { "own listener switched off", "stay b>a | enter c>a | stay c>a | enter b>c | enter c>b | stay b>c | stay c>b" },
        // A listener that came in the middle of the step has not started yet.
        { "other given a listener", "stay a>b | stay b>a | enter a>c | enter c>a | stay a>c | stay c>a | enter b>c | enter c>b | stay b>c | stay c>b" },
        // A box quiet for stays: its object is told of no stay from then on, enters still; the
        // call under way (a's second listener) still hears this one.
        { "other box made quiet", "stay a>b | enter a>c | enter c>a | stay a>c | stay c>a | enter b>c | enter c>b | stay c>b" },
        { "other box made quiet and woken", "stay a>b | stay b>a | enter a>c | enter c>a | stay a>c | stay c>a | enter b>c | enter c>b | stay b>c | stay c>b" },
        { "own box made quiet", "stay a>b | stay b>a | enter a>c | enter c>a | stay c>a | enter b>c | enter c>b | stay b>c | stay c>b" },
    };

    [Theory]
    [MemberData(nameof(MidStepChanges))]
    public void A_hook_that_changes_an_object_in_the_middle_of_a_step_is_seen_by_the_rest_of_the_step(string how, string expected)
    {
        // Three boxes on top of each other, pairs told in id order: (a, b), (a, c), (b, c). The
        // physics knows every object of the step as the sweep found it; a hook that destroys or
        // switches one, or changes who listens, must count from the very next call on.
        var host = new HeadlessHost();
        var log = new Log();
        SceneObject Body(string name)
        {
            var o = new SceneObject(name, host.Loop);
            o.AddComponent<BoxCollider2D>();
            o.AddComponent<Rigidbody2D>().gravityScale = 0f;
            return o;
        }
        var a = Body("a");
        var breaker = a.AddComponent<Breaker>();
        var second = a.AddComponent<Listener>();
        second.log = log;
        breaker.log = log;
        breaker.how = how;
        breaker.ownSecond = second;
        var b = Body("b");
        b.AddComponent<Listener>().log = log;
        var c = Body("c");
        c.AddComponent<Listener>().log = log;
        host.RunFrames(1); // everybody starts; the first step of the next frame finds the pairs
        log.Events.Clear();
        while (log.Events.Count == 0) host.Loop.Frame(1f / 60f);

        var afterChange = log.Events.SkipWhile(e => !e.StartsWith(how, StringComparison.Ordinal)).Skip(1);
        Assert.Equal(expected, string.Join(" | ", afterChange));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Boxes_that_only_touch_at_an_edge_or_a_corner_are_in_contact(bool plain)
    {
        // A block of unit boxes side by side: each touches its eight neighbours, none overlaps
        // any. Enough in a row that the walk tests them eight at a time.
        var host = new HeadlessHost();
        host.Loop.Physics.PlainSweep = plain;
        const int columns = 12, rows = 4;
        for (var x = 0; x < columns; x++)
            for (var y = 0; y < rows; y++)
            {
                var o = new SceneObject($"b{x}.{y}", host.Loop);
                o.transform.position = new Vector3(x, y, 0f);
                o.AddComponent<BoxCollider2D>().size = Vector2.One;
                o.AddComponent<Rigidbody2D>().gravityScale = 0f;
            }
        host.RunSeconds(0.05f);
        var expected = (columns - 1) * rows + columns * (rows - 1) + 2 * (columns - 1) * (rows - 1);
        Assert.Equal(expected, host.Loop.Physics.ContactPairCount);
    }

    public static TheoryData<float, float> EdgePairs => new()
    {
        { 0f, -0f },
        { -0f, 1e-45f },
        { -1e-45f, -0f },
        { -1f, -2f },
        { -2f, 3f },
        { 5.5f, 5.500001f },
        { float.NegativeInfinity, float.MinValue },
        { float.MaxValue, float.PositiveInfinity },
        { float.NaN, float.NegativeInfinity },
        { float.NaN, float.NaN },
        { -float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(EdgePairs))]
    public void The_sweep_key_orders_boxes_as_comparing_their_left_edges_then_ids_does(float a, float b)
    {
        // The sweep sorts packed numbers; they must order exactly as the edges compare (minus zero
        // equal to zero, NaN first and equal to itself), with the id deciding only a tie.
        foreach (var (x, y) in new[] { (a, b), (b, a), (a, a) })
            foreach (var (idX, idY) in new[] { (3, 7), (7, 3) })
            {
                var expected = x.CompareTo(y) is var c and not 0 ? c : idX.CompareTo(idY);
                var actual = PhysicsWorld.SweepKey(x, idX).CompareTo(PhysicsWorld.SweepKey(y, idY));
                Assert.True(Math.Sign(expected) == Math.Sign(actual), $"{x} #{idX} against {y} #{idY}: {actual}, not {expected}");
            }
    }

    private static void Both(List<string> into, string kind, BoxCollider2D a, BoxCollider2D b)
    {
        into.Add($"{kind} {a.sceneObject.name}>{b.sceneObject.name}");
        into.Add($"{kind} {b.sceneObject.name}>{a.sceneObject.name}");
    }

    /// <summary>Every reporting pair, lower id first, in the order a left-to-right walk over the boxes meets them.</summary>
    private static List<(BoxCollider2D a, BoxCollider2D b)> TouchingInSweepOrder(List<BoxCollider2D> colliders)
    {
        var sorted = colliders.Where(c => c.enabled).OrderBy(c => c.bounds.xMin).ThenBy(c => c.PhysicsId).ToList();
        var pairs = new List<(BoxCollider2D, BoxCollider2D)>();
        for (var i = 0; i < sorted.Count; i++)
            for (var j = i + 1; j < sorted.Count; j++)
            {
                var a = sorted[i];
                var b = sorted[j];
                var moves = a.attachedRigidbody!.bodyType != RigidbodyType2D.Static || b.attachedRigidbody!.bodyType != RigidbodyType2D.Static;
                if (!moves || !a.bounds.Overlaps(b.bounds)) continue;
                pairs.Add(a.PhysicsId < b.PhysicsId ? (a, b) : (b, a));
            }
        return pairs;
    }
}
