/*
 * Follows objects through an ObjectPool: Put switches one off and keeps it, Take hands it back,
 * and SetActive(true) wakes it again. Most tests attach a Counter, which writes its life-cycle
 * calls to a list held per loop, so the order of calls can be compared exactly. PutLater puts the
 * object away only while frames run, so those tests step the loop by hand. A test clears the list
 * where earlier calls would blur the comparison.
 */
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

/// <summary>
/// A kept object must come back as a new one would: woken and started again, last in every
/// order that counts (updates, drawing, particle steps, the scene's roots and a parent's
/// children), and gone from the field exactly when a destroyed one would be.
/// </summary>
public class ObjectPoolTests
{
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// One list per loop, so the calls of one test do not turn up in the list of another.
        /// </summary>
        public static readonly LoopLocal<List<string>> Calls = new(() => new List<string>());
        public string Id = "";
        public override void Awake() => Calls.Value.Add(Id + ".Awake");
        public override void OnEnable() => Calls.Value.Add(Id + ".OnEnable");
        public override void Start() => Calls.Value.Add(Id + ".Start");
        public override void Update() => Calls.Value.Add(Id + ".Update");
        public override void OnDisable() => Calls.Value.Add(Id + ".OnDisable");
        public override void OnDestroy() => Calls.Value.Add(Id + ".OnDestroy");
    }

    private static (SceneObject obj, Counter c) Make(GameLoop loop, string id, Transform? parent = null)
    {
        var o = new SceneObject(id, loop, parent);
        var c = o.AddComponent<Counter>();
        // The id is set only after AddComponent returns, so a call made inside it is logged
        // without the id.
        c.Id = id;
        return (o, c);
    }

    /// <summary>
    /// Names the loop explicitly, so the result does not depend on which loop is current.
    /// </summary>
    private static List<string> Log(GameLoop loop) => Counter.Calls.ValueIn(loop);

    [Fact]
    public void A_taken_object_wakes_starts_and_updates_after_those_made_before_it()
    {
        var loop = new GameLoop();
        var pool = new ObjectPool(loop, "Pool");
        var (a, ca) = Make(loop, "a");
        Make(loop, "b");
        // This frame gets the first Start of both objects out of the way; otherwise b.Start would
        // appear in the exact list compared below.
        loop.Frame(0.02f);
        pool.Put(a);
        Assert.False(a.activeInHierarchy);
        Assert.Contains("a.OnDisable", Log(loop));
        Assert.DoesNotContain("a.OnDestroy", Log(loop));

        Log(loop).Clear();
        var again = pool.Take();
        Assert.Same(a, again);
        Assert.Equal(0, pool.Count);
        again!.SetActive(true);
        // Woken as a new copy is, and started with the next frame's starts.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Log(loop));
        loop.Frame(0.02f);
        // a was made before b but now updates after it, because coming back gives it a new place
        // at the end. Its Start still runs ahead of the frame's updates.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "b.Update", "a.Update" }, Log(loop));
        Assert.Same(ca, a.GetComponent<Counter>());
        // An empty pool gives null rather than making a new object, so the caller has to create
        // one.
        Assert.Null(pool.Take());
    }

    [Fact]
    public void A_taken_object_goes_last_among_the_roots_and_the_children_and_draws_after_older_renderers()
    {
        var loop = new GameLoop();
        var pool = new ObjectPool(loop, "Pool");
        var parent = new SceneObject("parent", loop);
        var (a, _) = Make(loop, "a", parent.transform);
        var sa = a.AddComponent<SpriteRenderer>();
        var (b, _) = Make(loop, "b", parent.transform);
        var sb = b.AddComponent<SpriteRenderer>();
        var before = sa.Sequence;
        pool.Put(a);
        // Putting a away also takes it out of its parent's children, so code walking the children
        // does not meet kept objects.
        Assert.Equal(new[] { b.transform }, parent.transform.children);

        var taken = pool.Take(parent.transform)!;
        taken.SetActive(true);
        Assert.Equal(new[] { b.transform, a.transform }, parent.transform.children);
        // A higher Sequence draws later among equals. It must pass both b's number and a's own old
        // one, which shows that a new number was given out.
        Assert.True(sa.Sequence > sb.Sequence && sa.Sequence > before);

        pool.Put(a);
        // Taken without a parent, the object becomes a root of the active scene and does not
        // return to its former parent.
        var root = pool.Take()!;
        root.SetActive(true);
        Assert.Null(root.transform.parent);
        Assert.Same(a, loop.Scenes.activeScene.rootObjects[^1]);
    }

    [Fact]
    public void Put_later_leaves_the_field_at_the_end_of_the_frame_or_of_the_frame_its_delay_runs_out_in()
    {
        var loop = new GameLoop();
        var pool = new ObjectPool(loop, "Pool");
        var (a, _) = Make(loop, "a");
        var (b, _) = Make(loop, "b");
        loop.Frame(1f / 60f);
        Log(loop).Clear();

        pool.PutLater(a);
        pool.PutLater(b, 0.5f);
        // PutLater only marks the object: it stays on the field until a frame carries the move
        // out, and the mark is then cleared.
        Assert.True(a.IsPutAwayPending && a.IsOnField);
        loop.Frame(1f / 60f);
        // a still had its update in the frame it was sent off, as a destroyed object would.
        Assert.Contains("a.Update", Log(loop));
        Assert.False(a.IsOnField);
        Assert.False(a.IsPutAwayPending);
        Assert.True(b.IsOnField);
        Assert.Equal(1, pool.Count);

        // One frame has passed, so 28 more make 29, about 0.483 s and short of the 0.5 s delay.
        // Two further frames follow because 30 summed steps of 1/60 may land just under 0.5.
        for (var i = 0; i < 28; i++) loop.Frame(1f / 60f);
        Assert.True(b.IsOnField);
        loop.Frame(1f / 60f);
        loop.Frame(1f / 60f);
        Assert.False(b.IsOnField);
        Assert.Equal(2, pool.Count);
        Assert.DoesNotContain("b.OnDestroy", Log(loop));
    }

    [Fact]
    public void An_object_destroyed_before_it_is_put_away_stays_destroyed_and_is_never_taken()
    {
        var loop = new GameLoop();
        var pool = new ObjectPool(loop, "Pool");
        var (a, _) = Make(loop, "a");
        pool.PutLater(a);
        // Destroying wins over the pending put: the frame must not bring the object into the pool,
        // or Take would return a destroyed one.
        loop.Destroy(a);
        loop.Frame(0.02f);
        Assert.True(a.IsDestroyed);
        Assert.Contains("a.OnDestroy", Log(loop));
        Assert.Null(pool.Take());
    }

    [Fact]
    public void Kept_objects_go_with_their_scene_and_the_pool_starts_again_empty()
    {
        var loop = new GameLoop();
        loop.Scenes.Register("one", _ => { });
        loop.Scenes.Register("two", _ => { });
        loop.Scenes.LoadSceneNow("one");
        var pool = new ObjectPool(loop, "Pool");
        var (a, _) = Make(loop, "a");
        pool.Put(a);
        // The kept object belongs to scene "one" and is destroyed with it. The pool must forget
        // it, yet go on working for objects of the new scene.
        loop.Scenes.LoadSceneNow("two");
        Assert.True(a.IsDestroyed);
        Assert.Null(pool.Take());

        var (b, _) = Make(loop, "b");
        pool.Put(b);
        Assert.Same(b, pool.Take());
    }

    [Fact]
    public void A_kept_particle_system_starts_as_a_new_one_with_its_settings_and_no_specks()
    {
        var loop = new GameLoop();
        var pool = new ObjectPool(loop, "Pool");
        var o = new SceneObject("trail", loop);
        var ps = o.AddComponent<ParticleSystem>();
        ps.emission.rateOverTime = 60f;
        ps.main.startLifetime = 5f;
        ps.Play();
        for (var i = 0; i < 30; i++) loop.Frame(1f / 60f);
        // At 60 a second for half a second about 30 specks are alive, and a 5 s lifetime lets none
        // die, so the zero count after Take comes from the renewal.
        Assert.True(ps.particleCount > 10);
        ps.Stop();
        pool.Put(o);

        var again = pool.Take()!;
        again.SetActive(true);
        Assert.Equal(0, ps.particleCount);
        Assert.Equal(0f, ps.time);
        // Playing on its first step as a new system does, at the rate it was given.
        Assert.True(ps.isPlaying);
        for (var i = 0; i < 30; i++) loop.Frame(1f / 60f);
        // 30 frames at the kept rate of 60 give about 30 specks; the range allows for fractions at
        // the first and last step.
        Assert.InRange(ps.particleCount, 28, 31);
    }

    [Fact]
    public void Renewing_an_object_that_is_switched_on_is_refused()
    {
        var loop = new GameLoop();
        var (a, _) = Make(loop, "a");
        // Renewal is meant for an object that is switched off. Renewing an active one would wake
        // it a second time without an OnDisable between.
        Assert.Throws<InvalidOperationException>(() => a.Renew());
    }
}
