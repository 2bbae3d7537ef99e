using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Bench;

/// <summary>
/// The physics' own share of a fight, with no game on top: N boxes on bodies, as dense as the
/// 500-unit battle's and a longer band as N grows, each shuffled a little every physics step (as
/// walking units are), each with a contact hook that does next to nothing. What is left is what
/// finding the pairs and calling the hooks costs; the battle's figures add the game's hooks.
/// </summary>
public sealed class ContactsScenario : IBenchScenario
{
    public string Name => "contacts";

    public string Description => "the physics alone: N shuffling boxes at the battle's density, finding pairs and calling an almost empty hook";

    public void Run(BenchOptions options, TextWriter output)
    {
        Measure(100, options with { WarmupFrames = 60, Frames = 240 });
        foreach (var n in options.Units)
        {
            var (frame, find, hooks, pairs) = Measure(n, options);
            var perHook = pairs > 0 ? hooks.Median * 1e6 / (2 * pairs) : 0;
            output.WriteLine(frame.Line(Name, n, ("findMedianMs", find.Median), ("hooksMedianMs", hooks.Median), ("pairs", pairs), ("nsPerHook", perHook)));
            output.Flush();
        }
    }

    private static (BenchReport frame, BenchReport find, BenchReport hooks, double pairs) Measure(int n, BenchOptions options)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var loop = new GameLoop(options.Seed);
        var rand = new Rand(options.Seed);
        var mover = new SceneObject("Shuffler", loop).AddComponent<Shuffler>();
        mover.rand = rand;
        // 500 boxes to a band 10 long and 10 high touch in about as many pairs as the battle's
        // 500 units (5.5k): the fronts of a fight are that crowded.
        var length = 10f * Math.Max(1f, n / 500f);
        for (var i = 0; i < n; i++)
        {
            var o = new SceneObject($"box{i}", loop);
            o.transform.position = new Vector3(rand.Range(0f, length), rand.Range(-4.5f, 5.5f), 0f);
            o.AddComponent<BoxCollider2D>().size = new Vector2(1.2f, 0.9f);
            var body = o.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            body.freezeRotation = true;
            o.AddComponent<Toucher>();
            mover.boxes.Add(o.transform);
        }
        mover.length = length;

        // Frames of one physics step each, so every frame times one step.
        var dt = loop.Time.fixedDeltaTime;
        for (var f = 0; f < options.WarmupFrames; f++) loop.Frame(dt);
        loop.MeasurePhases = true;
        var frame = new BenchReport();
        var find = new BenchReport();
        var hooks = new BenchReport();
        var pairs = new BenchReport();
        for (var f = 0; f < options.Frames; f++)
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            loop.Frame(dt);
            frame.AddSince(t0);
            find.Add(loop.Timings.PhysicsFind);
            hooks.Add(loop.Timings.ContactHooks);
            pairs.Add(loop.Physics.ContactPairCount);
        }
        return (frame, find, hooks, pairs.Median);
    }

    /// <summary>Moves every box a little each physics step, kept inside the band.</summary>
    private sealed class Shuffler : Behaviour
    {
        public readonly List<Transform> boxes = new();
        public Rand? rand;
        public float length;

        public override void FixedUpdate()
        {
            foreach (var t in boxes)
            {
                var p = t.position;
                t.position = new Vector3(Math.Clamp(p.X + rand!.Range(-0.05f, 0.05f), 0f, length), Math.Clamp(p.Y + rand.Range(-0.05f, 0.05f), -4.5f, 5.5f), 0f);
            }
        }
    }

    /// <summary>A hook that reads what it touched, as any real one must, and little more.</summary>
    private sealed class Toucher : Behaviour
    {
        public int stays;
        public SceneObject? last;

        public override void OnContactStay(Contact contact)
        {
            stays++;
            last = contact.otherObject;
        }

        public override void OnContactExit(Contact contact) => last = null;
    }
}
