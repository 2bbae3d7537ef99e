/*
 * Checks the engine's 2D physics by running scenes on a HeadlessHost and reading back contact
 * callbacks, positions and fixed time. Contact tests build their boxes through Unit, whose Toucher
 * writes each callback into a list that is counted or compared after the run. Motion tests use a
 * bare Rigidbody2D and compare its transform with the sum of the steps. The expected numbers rest
 * on a physics step of 0.02 s, so 0.1 s of game time means five steps.
 */
using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class PhysicsTests
{
    private sealed class Toucher : Behaviour
    {
        public readonly List<string> Seen = new();
        public override void OnContactEnter(Contact c) => Seen.Add($"{gameLoop.Time.fixedTime:F2} enter {c.otherCollider.name}");
        public override void OnContactStay(Contact c) => Seen.Add($"{gameLoop.Time.fixedTime:F2} stay {c.otherCollider.name}");
        public override void OnContactExit(Contact c) => Seen.Add($"{gameLoop.Time.fixedTime:F2} exit {c.otherCollider.name}");
        /// <summary>
        /// Matches by substring over the whole entry, which includes the other collider's name, so
        /// a test object must not have "enter", "stay" or "exit" in its name.
        /// </summary>
        public int Count(string kind) => Seen.Count(s => s.Contains(kind));
    }

    public enum Body { None, Dynamic, Kinematic, Static, NotSimulated }

    /// <summary>
    /// Gravity is switched off so that a dynamic box stays beside its partner instead of falling
    /// out of the contact. None adds no Rigidbody2D and leaves a bare collider.
    /// </summary>
    private static (SceneObject obj, Toucher t) Unit(HeadlessHost host, string name, Body body, float x)
    {
        var o = new SceneObject(name, host.Loop);
        o.transform.position = new Vector3(x, 0, 0);
        o.AddComponent<BoxCollider2D>();
        if (body != Body.None)
        {
            var rb = o.AddComponent<Rigidbody2D>();
            rb.gravityScale = 0;
            // NotSimulated falls into the default arm and becomes a Dynamic body; the next line is
            // what takes it out of the simulation.
            rb.bodyType = body switch { Body.Kinematic => RigidbodyType2D.Kinematic, Body.Static => RigidbodyType2D.Static, _ => RigidbodyType2D.Dynamic };
            rb.simulated = body != Body.NotSimulated;
        }
        return (o, o.AddComponent<Toucher>());
    }

    /// <summary>
    /// In these cases a pair reports when at least one side is a Dynamic or Kinematic body and
    /// neither side is out of the simulation.
    /// </summary>
    public static TheoryData<Body, Body, bool> PairCases => new()
    {
        // first body, second body, do they report contacts
        { Body.Dynamic, Body.None, true },
        { Body.Dynamic, Body.Dynamic, true },
        { Body.Kinematic, Body.Static, true },
        { Body.None, Body.None, false },
        { Body.Static, Body.None, false },
        // A body out of the simulation is out of contacts, whoever touches it.
        { Body.NotSimulated, Body.Dynamic, false },
        { Body.Dynamic, Body.NotSimulated, false },
    };

    [Theory]
    [MemberData(nameof(PairCases))]
    public void ContactsStayEveryStepAndExitOnce(Body first, Body second, bool reports)
    {
        var host = new HeadlessHost();
        var (a, ta) = Unit(host, "a", first, 0);
        var (_, tb) = Unit(host, "b", second, 0.5f);
        host.RunSeconds(0.1f); // five physics steps
        // Five stays beside a single enter mean that the first step sends both enter and stay.
        Assert.Equal(reports ? 5 : 0, ta.Count("stay"));
        Assert.Equal(reports ? 5 : 0, tb.Count("stay"));
        Assert.Equal(reports ? 1 : 0, ta.Count("enter"));

        a.transform.position = new Vector3(10, 0, 0);
        host.RunSeconds(0.1f);
        Assert.Equal(reports ? 5 : 0, ta.Count("stay"));
        Assert.Equal(reports ? 1 : 0, ta.Count("exit"));
        Assert.Equal(reports ? 1 : 0, tb.Count("exit"));
    }

    public static TheoryData<string> EndingCases => new() { "collider off", "simulation off", "object off", "object destroyed", "moved apart" };

    [Theory]
    [MemberData(nameof(EndingCases))]
    public void EveryWayOfLeavingAContactSendsOneExitToTheOtherSide(string how)
    {
        var host = new HeadlessHost();
        var (a, _) = Unit(host, "a", Body.Dynamic, 0);
        var (_, tb) = Unit(host, "b", Body.None, 0.5f);
        // Two steps of 0.02 s, hence the two stays expected below. The later 0.2 s gives ten more
        // steps in which a repeated exit would show up.
        host.RunSeconds(0.04f);
        switch (how)
        {
            case "collider off": a.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case "simulation off": a.GetComponent<Rigidbody2D>()!.simulated = false; break;
            case "object off": a.SetActive(false); break;
            case "object destroyed": host.Loop.Destroy(a); break;
            default: a.transform.position = new Vector3(5, 0, 0); break;
        }
        host.RunSeconds(0.2f);
        Assert.Equal(1, tb.Count("exit"));
        // A destroyed object stays until the end of its frame, so the next frame's step still sees it.
        Assert.Equal(how == "object destroyed" ? 3 : 2, tb.Count("stay"));
    }

    [Fact]
    public void PausedGameRunsNoPhysicsSteps()
    {
        var host = new HeadlessHost();
        Unit(host, "a", Body.Dynamic, 0);
        var (_, tb) = Unit(host, "b", Body.None, 0.5f);
        host.Loop.Time.timeScale = 0;
        // Had the pause been saved up, these frames would come back as a burst of steps once time
        // runs again; the exact count of five at the end rules that out.
        host.RunFrames(30);
        Assert.Empty(tb.Seen);
        host.Loop.Time.timeScale = 3;
        host.RunFrames(2); // 0.1 s of game time
        Assert.Equal(5, tb.Count("stay"));
    }

    /// <summary>
    /// Velocity changes before position in each step, so step n moves by n × 9.81 × 0.02². Fifty
    /// steps add up to 9.81 × 0.0004 × 1275 ≈ 5.003 down, not the 4.905 of the continuous formula.
    /// A Kinematic body keeps its velocity but ignores gravity, and a Static one ignores both.
    /// </summary>
    public static TheoryData<RigidbodyType2D, float, Vector2, Vector2> FallCases => new()
    {
        // type, gravity scale, start velocity, position after one second (50 steps of 0.02)
        { RigidbodyType2D.Dynamic, 1f, Vector2.Zero, new Vector2(0, -9.81f * 0.02f * 0.02f * 50 * 51 / 2) },
        { RigidbodyType2D.Dynamic, 8f, Vector2.Zero, new Vector2(0, -8 * 9.81f * 0.02f * 0.02f * 50 * 51 / 2) },
        { RigidbodyType2D.Dynamic, 0f, new Vector2(2, 0), new Vector2(2, 0) },
        { RigidbodyType2D.Kinematic, 1f, new Vector2(0, 1), new Vector2(0, 1) },
        { RigidbodyType2D.Static, 1f, new Vector2(3, 3), Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(FallCases))]
    public void BodiesFallByTheirGravityScaleAndMoveByTheirVelocity(RigidbodyType2D type, float gravityScale, Vector2 velocity, Vector2 expected)
    {
        var host = new HeadlessHost();
        var o = new SceneObject("body", host.Loop);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.gravityScale = gravityScale;
        rb.velocity = velocity;
        host.RunSeconds(1f);
        Assert.Equal(expected.X, o.transform.position.X, 3);
        Assert.Equal(expected.Y, o.transform.position.Y, 3);
        Assert.Equal(1f, host.Loop.Time.fixedTime, 4);
    }

    [Fact]
    public void ANonSimulatedBodyHoldsStill()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("body", host.Loop);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.simulated = false;
        host.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, o.transform.position);
        rb.simulated = true;
        host.RunSeconds(0.5f);
        // At gravity scale 1, 25 steps from rest fall 9.81 × 0.0004 × 325 ≈ 1.28, which clears the
        // bound of 1.
        Assert.True(o.transform.position.Y < -1f);
    }

    [Fact]
    public void ContactsComeInTheSameOrderEveryRun()
    {
        static string Run()
        {
            var host = new HeadlessHost();
            var all = new List<string>();
            // A row of overlapping boxes: each touches its neighbours, so many pairs report at once.
            for (var i = 0; i < 12; i++) Unit(host, $"u{i}", i % 3 == 0 ? Body.None : Body.Dynamic, i * 0.4f);
            host.RunSeconds(0.06f);
            foreach (var o in host.Loop.Scenes.activeScene.rootObjects)
                all.AddRange(o.GetComponent<Toucher>()!.Seen.Select(s => o.name + s));
            return string.Join("|", all);
        }
        var first = Run();
        // Guards the comparison below: two runs without contacts would both give an empty string
        // and pass as equal.
        Assert.Contains("u1", first);
        Assert.Equal(first, Run());
    }
}
