using System.Collections;
using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class LifecycleOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls = new();
        public string Tag = "";
        public override void Awake() => Calls.Add(Tag + "Awake");
        public override void OnEnable() => Calls.Add(Tag + "OnEnable");
        public override void Start() => Calls.Add(Tag + "Start");
        public override void Update() => Calls.Add(Tag + "Update");
        public override void LateUpdate() => Calls.Add(Tag + "LateUpdate");
        public override void FixedUpdate() => Calls.Add(Tag + "FixedUpdate");
        public override void OnDisable() => Calls.Add(Tag + "OnDisable");
        public override void OnDestroy() => Calls.Add(Tag + "OnDestroy");
        public void Hit() => Calls.Add(Tag + "Hit");
    }

    [Fact]
    public void HooksRunInFrameOrder()
    {
        var loop = new GameLoop();
        var o = new SceneObject("a", loop);
        var r = o.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        loop.Frame(0.02f);
        // A behaviour's physics steps begin once it has started.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Calls);
        loop.Frame(0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate" }, r.Calls.Skip(5));
        loop.Destroy(o);
        Assert.False(o.IsDestroyed);
        loop.Frame(0.0f);
        Assert.True(o.IsDestroyed);
        Assert.EndsWith("OnDisable,OnDestroy", string.Join(",", r.Calls));
    }

    [Fact]
    public void InstantiateCopiesBehavioursAndRemapsReferences()
    {
        var loop = new GameLoop();
        var template = new SceneObject("t", loop);
        var child = new SceneObject("c", loop, template.transform);
        template.SetActive(false);
        var holder = template.AddComponent<RefHolder>();
        holder.Child = child;
        holder.Numbers.Add(3);
        var copy = loop.Instantiate(template, new Vector3(1, 2, 0));
        var h2 = copy.GetComponent<RefHolder>()!;
        Assert.NotSame(holder, h2);
        Assert.Same(copy.transform.Find("c")!.sceneObject, h2.Child);
        Assert.NotSame(holder.Numbers, h2.Numbers);
        Assert.False(copy.activeSelf);
        Assert.Equal(new Vector3(1, 2, 0), copy.transform.position);
    }

    private sealed class RefHolder : Behaviour
    {
        public SceneObject? Child;
        public List<int> Numbers = new();
    }

    private sealed class Waiter : Behaviour
    {
        public List<float> Woke = new();
        public override void Start() => StartRoutine(Run());
        private IEnumerator Run()
        {
            yield return new WaitSeconds(1f);
            Woke.Add(Time.time);
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(3f, true)]
    public void GameTimeRoutinesFollowTimeScale(float scale, bool woke)
    {
        var loop = new GameLoop();
        loop.Time.timeScale = scale;
        var w = new SceneObject("w", loop).AddComponent<Waiter>();
        loop.RunFrames(30, 1f / 60f);
        Assert.Equal(woke, w.Woke.Count == 1);
    }

    [Fact]
    public void AnimationEventsCallOperationsByName()
    {
        var loop = new GameLoop();
        var o = new SceneObject("a", loop);
        var r = o.AddComponent<Recorder>();
        var clip = AnimationClip.Uniform("ATK", new Sprite?[4], 10, loop: false).AddEvent(0.25f, "Hit");
        var a = o.AddComponent<Animator>();
        a.runtimeAnimatorController = new AnimatorController("c").Add(clip);
        a.Play("ATK");
        loop.RunFrames(10, 0.05f);
        Assert.Single(r.Calls, c => c == "Hit");
    }

    private sealed class Toucher : Behaviour
    {
        public int Stay, Exit;
        public override void OnContactStay(Contact c) => Stay++;
        public override void OnContactExit(Contact c) => Exit++;
    }

    [Fact]
    public void ContactsStayEveryStepAndExitOnce()
    {
        var loop = new GameLoop();
        var a = new SceneObject("a", loop);
        a.AddComponent<BoxCollider2D>();
        var body = a.AddComponent<Rigidbody2D>();
        body.gravityScale = 0;
        var t = a.AddComponent<Toucher>();
        var b = new SceneObject("b", loop);
        b.AddComponent<BoxCollider2D>();
        loop.RunFrames(5, 0.02f);
        Assert.Equal(5, t.Stay);
        a.transform.position = new Vector3(10, 0, 0);
        loop.RunFrames(5, 0.02f);
        Assert.Equal(5, t.Stay);
        Assert.Equal(1, t.Exit);
    }
}
