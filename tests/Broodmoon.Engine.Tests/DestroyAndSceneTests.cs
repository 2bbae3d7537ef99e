/*
 * Tests when objects, components and scenes go away: destruction waits for the end of a frame, a
 * delay counts game time, and a scene load removes what was not marked to survive it. The tests
 * build objects on a HeadlessHost's loop, step it and check what is left. Small nested behaviours
 * act and take notes from inside hooks such as Update and OnDestroy, where a test can't look from
 * outside. Their fields are set after AddComponent, so before the Step or load that first uses
 * them.
 */
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class DestroyAndSceneTests
{
    /// <summary>
    /// Objects that share one Lines list show the order of their hooks across each other. Lines
    /// must be set before the first frame, as Start adds to it without a null check.
    /// </summary>
    private sealed class Journal : Behaviour
    {
        public List<string> Lines = null!;
        public SceneObject? DestroyWithMe;
        public override void Start() => Lines.Add($"{name} Start");
        public override void OnDestroy()
        {
            Lines.Add($"{name} OnDestroy");
            if (DestroyWithMe is not null) gameLoop.Destroy(DestroyWithMe);
        }
    }

    /// <summary>Looks at another object during Update and LateUpdate of the frame it is destroyed in.</summary>
    private sealed class Watcher : Behaviour
    {
        public SceneObject? Target;
        public bool DestroyInUpdate;
        public List<string> Seen = new();
        public override void Update()
        {
            // Clearing the flag makes this a single request. Seen is written afterwards, so the
            // entry shows whether the target still exists right after Destroy.
            if (DestroyInUpdate && Target is not null) { gameLoop.Destroy(Target); DestroyInUpdate = false; }
            Seen.Add($"{Time.frameCount} update {Target.Exists()}");
        }
        public override void LateUpdate() => Seen.Add($"{Time.frameCount} late {Target.Exists()}");
    }

    /// <summary>
    /// The watcher destroys the target in the Update of frame 2, yet both hooks of that frame still
    /// see it. Once the step is over, target and child are gone, the parent's OnDestroy having run
    /// before the child's.
    /// </summary>
    [Fact]
    public void ADestroyedObjectStaysUntilTheEndOfTheFrame()
    {
        var host = new HeadlessHost();
        var lines = new List<string>();
        var target = new SceneObject("target", host.Loop);
        target.AddComponent<Journal>().Lines = lines;
        var child = new SceneObject("child", host.Loop, target.transform);
        child.AddComponent<Journal>().Lines = lines;
        var w = new SceneObject("watcher", host.Loop).AddComponent<Watcher>();
        w.Target = target;
        host.Step();
        w.DestroyInUpdate = true;
        host.Step();
        Assert.True(target.IsDestroyed && child.IsDestroyed);
        Assert.Equal(new[] { "1 update True", "1 late True", "2 update True", "2 late True" }, w.Seen);
        Assert.Equal(new[] { "target Start", "child Start", "target OnDestroy", "child OnDestroy" }, lines);
        Assert.DoesNotContain(target, host.Loop.Scenes.activeScene.rootObjects);
    }

    /// <summary>Lets its child outlive it, the way a shot leaves its trail behind.</summary>
    private sealed class HandsOn : Behaviour
    {
        public SceneObject? Child;
        public bool ChildAliveInOnDestroy;
        public override void OnDestroy()
        {
            // Noted here because the next lines change the child, so the test could not tell
            // afterwards what the parent's OnDestroy found.
            ChildAliveInOnDestroy = Child.Exists() && Child!.activeInHierarchy;
            // Taking the child off keeps it out of its parent's destruction; the delayed Destroy
            // then gives it half a game second of its own.
            Child!.transform.SetParent(null);
            gameLoop.Destroy(Child, 0.5f);
        }
    }

    [Fact]
    public void AChildTakenOffInOnDestroySurvivesItsParent()
    {
        var host = new HeadlessHost();
        var lines = new List<string>();
        var shot = new SceneObject("shot", host.Loop);
        var trail = new SceneObject("trail", host.Loop, shot.transform);
        var trailJournal = trail.AddComponent<Journal>();
        trailJournal.Lines = lines;
        var grandchild = new SceneObject("speck", host.Loop, trail.transform);
        var h = shot.AddComponent<HandsOn>();
        h.Child = trail;
        host.Step();
        host.Loop.Destroy(shot);
        host.Step();
        Assert.True(shot.IsDestroyed);
        Assert.True(h.ChildAliveInOnDestroy);
        Assert.False(trail.IsDestroyed);
        Assert.False(grandchild.IsDestroyed);
        Assert.True(trail.activeInHierarchy);
        Assert.Contains(trail, host.Loop.Scenes.activeScene.rootObjects);
        Assert.DoesNotContain("trail OnDestroy", lines);
        // 0.6 seconds is 36 frames, past the 30 that the 0.5 second delay takes, so trail and
        // speck must both be gone.
        host.RunSeconds(0.6f);
        Assert.True(trail.IsDestroyed && grandchild.IsDestroyed);
        Assert.Contains("trail OnDestroy", lines);
    }

    /// <summary>
    /// No frame is stepped, so the half second HandsOn grants the trail can't run out. The trail
    /// must go with the old scene all the same, though it becomes a root object while that scene is
    /// being taken down.
    /// </summary>
    [Fact]
    public void ALoadTakesAlongChildrenHandedOnWhileTheOldSceneGoes()
    {
        var host = new HeadlessHost();
        host.Loop.Scenes.Register("Next", _ => { });
        var shot = new SceneObject("shot", host.Loop);
        var trail = new SceneObject("trail", host.Loop, shot.transform);
        shot.AddComponent<HandsOn>().Child = trail;
        host.Loop.Scenes.LoadSceneNow("Next");
        Assert.True(shot.IsDestroyed);
        Assert.True(trail.IsDestroyed);
    }

    /// <summary>
    /// The request for b comes from a's OnDestroy, while destruction is already under way. One Step
    /// must be enough for both, so such requests may not be left for the next frame.
    /// </summary>
    [Fact]
    public void DestroyingInOnDestroyGoesInTheSameFrame()
    {
        var host = new HeadlessHost();
        var lines = new List<string>();
        var b = new SceneObject("b", host.Loop);
        b.AddComponent<Journal>().Lines = lines;
        var a = new SceneObject("a", host.Loop);
        var ja = a.AddComponent<Journal>();
        ja.Lines = lines;
        ja.DestroyWithMe = b;
        host.Step();
        host.Loop.Destroy(a);
        host.Step();
        Assert.True(a.IsDestroyed && b.IsDestroyed);
    }

    /// <summary>
    /// A frame adds scale / 60 game seconds. At scale 3 that is 0.05, so 1 second takes 20 frames;
    /// at scale 0.5 it is 1/120, so 0.5 seconds takes 60. At scale 0 game time stands still and
    /// null means the object stays.
    /// </summary>
    public static TheoryData<float, float, int?> DelayCases => new()
    {
        // delay in game seconds, time scale, frame (after the call) at whose end it is gone
        { 1f, 1f, 60 },
        { 1f, 3f, 20 },
        { 0.5f, 0.5f, 60 },
        { 1f, 0f, null },
        { 0f, 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(DelayCases))]
    public void DelayedDestroyWaitsGameTime(float delay, float scale, int? goneAfter)
    {
        var host = new HeadlessHost();
        host.Loop.Time.timeScale = scale;
        var o = new SceneObject("later", host.Loop);
        host.Loop.Destroy(o, delay);
        int? gone = null;
        // 200 frames is well past the longest wait in the table, 60, so a null left in gone means
        // the object did not go.
        for (var f = 1; f <= 200 && gone is null; f++)
        {
            host.Step();
            if (o.IsDestroyed) gone = f;
        }
        Assert.Equal(goneAfter, gone);
    }

    [Fact]
    public void DestroyingAComponentRemovesOnlyIt()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o", host.Loop);
        var lines = new List<string>();
        var j = o.AddComponent<Journal>();
        j.Lines = lines;
        var sr = o.AddComponent<SpriteRenderer>();
        host.Step();
        host.Loop.Destroy(j);
        // Until the next Step the component is still found, as its destruction waits for the end
        // of the frame too.
        Assert.NotNull(o.GetComponent<Journal>());
        host.Step();
        Assert.Null(o.GetComponent<Journal>());
        Assert.Same(sr, o.GetComponent<SpriteRenderer>());
        Assert.False(o.IsDestroyed);
        Assert.Contains("o OnDestroy", lines);
    }

    // ------------------------------------------------------------------ scenes

    private sealed class Keeper : Behaviour
    {
        public int Starts, Updates;
        /// <summary>
        /// Runs within AddComponent, so the manager has already left Level when sceneLoaded lists
        /// that scene's root objects.
        /// </summary>
        public override void Awake() => Scenes.DontDestroyOnLoad(sceneObject);
        public override void Start() => Starts++;
        public override void Update() => Updates++;
    }

    private sealed class Loader : Behaviour
    {
        public string? SceneToLoad;
        public override void Update()
        {
            if (SceneToLoad is { } s) { Scenes.LoadScene(s); SceneToLoad = null; }
        }
    }

    [Fact]
    public void ObjectsMarkedToSurviveCrossSceneLoadsAndTheRestGo()
    {
        var host = new HeadlessHost();
        var scenes = host.Loop.Scenes;
        var events = new List<string>();
        scenes.sceneUnloaded += s => events.Add($"unloaded {s.name}");
        scenes.sceneLoaded += s => events.Add($"loaded {s.name} with {string.Join(",", s.rootObjects.Select(o => o.name))}");
        scenes.activeSceneChanged += (a, b) => events.Add($"active {a.name} -> {b.name}");
        var lines = new List<string>();
        // The builders name no scene for their objects, which must land in the one being loaded;
        // the sceneLoaded event lists its roots to show it.
        scenes.Register("Menu", s => new SceneObject("menu thing", host.Loop).AddComponent<Journal>().Lines = lines);
        scenes.Register("Level", s =>
        {
            new SceneObject("level thing", host.Loop).AddComponent<Journal>().Lines = lines;
            new SceneObject("manager", host.Loop).AddComponent<Keeper>();
        });
        scenes.LoadSceneNow("Level");
        var manager = scenes.Find("manager")!;
        var keeper = manager.GetComponent<Keeper>()!;
        // Not marked to survive itself: it crosses the load because its parent does.
        var child = new SceneObject("manager child", host.Loop, manager.transform);
        var loader = new SceneObject("loader", host.Loop).AddComponent<Loader>();
        host.Step();

        loader.SceneToLoad = "Menu";
        host.Step();
        Assert.Equal("Menu", scenes.activeScene.name);
        Assert.False(manager.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.True(loader.sceneObject.IsDestroyed);
        Assert.Contains("level thing OnDestroy", lines);
        Assert.Same(manager, scenes.Find("manager"));
        Assert.Same(child, scenes.Find("manager/manager child"));

        host.Step();
        Assert.Equal(1, keeper.Starts); // survived, not restarted
        // One Update for each step: before the load, in the frame that asked for it, and in the
        // first frame of Menu.
        Assert.Equal(3, keeper.Updates);
        Assert.Equal(new[]
        {
            "unloaded Untitled", // The manager moved to the surviving scene as it woke.
            "loaded Level with level thing", "active Untitled -> Level",
            "unloaded Level", "loaded Menu with menu thing", "active Level -> Menu",
        }, events);
    }

    /// <summary>
    /// The step after the refused load shows that no load was left waiting for the end of a frame.
    /// </summary>
    [Fact]
    public void AnUnknownSceneIsLoggedAndNothingChanges()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("stays", host.Loop);
        Assert.False(host.Loop.Scenes.LoadScene("Nowhere"));
        host.Step();
        Assert.False(o.IsDestroyed);
        Assert.True(host.Logged(LogLevel.Error, "Scene 'Nowhere' is not known."));
    }

    /// <summary>
    /// The watcher has no Target, so Exists is asked of null and gives False; the two entries serve
    /// to show that both hooks ran.
    /// </summary>
    [Fact]
    public void ALoadAskedForDuringAFrameWaitsForItsEnd()
    {
        var host = new HeadlessHost();
        var scenes = host.Loop.Scenes;
        scenes.Register("Next", _ => { });
        var w = new SceneObject("watcher", host.Loop).AddComponent<Watcher>();
        var loader = w.AddComponent<Loader>();
        loader.SceneToLoad = "Next";
        host.Step();
        // The whole frame ran (LateUpdate included) before the old scene went.
        Assert.Equal(new[] { "1 update False", "1 late False" }, w.Seen);
        Assert.True(w.sceneObject.IsDestroyed);
        Assert.Equal("Next", scenes.activeScene.name);
    }

    /// <summary>
    /// Both objects share name and tag, so a search that did not skip the inactive one could return
    /// a. DestroyImmediate works without a Step, which leaves nothing to find.
    /// </summary>
    [Fact]
    public void FindSkipsInactiveAndDestroyedObjects()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("x", host.Loop) { tag = "Unit" };
        var b = new SceneObject("x", host.Loop) { tag = "Unit" };
        a.SetActive(false);
        Assert.Same(b, host.Loop.Scenes.Find("x"));
        Assert.Same(b, host.Loop.Scenes.FindWithTag("Unit"));
        host.Loop.DestroyImmediate(b);
        Assert.Null(host.Loop.Scenes.Find("x"));
        Assert.Empty(host.Loop.Scenes.FindAllWithTag("Unit"));
    }
}
