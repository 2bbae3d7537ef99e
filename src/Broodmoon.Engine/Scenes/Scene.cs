namespace Broodmoon.Engine;

/// <summary>A loaded scene: its name and its root objects in creation order.</summary>
public sealed class Scene
{
    // Pooled shots, trails and sounds leave and rejoin the roots hundreds of times a second in a
    // big fight, among thousands of roots: a root knows its slot here, so joining and leaving cost
    // no search, and a root that leaves only empties its slot. The empty slots are closed up, in
    // order, before anyone reads the list, so the roots keep the order they came in.
    private readonly List<SceneObject> _roots = new();
    private int _holes;

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;

    internal Scene(string name) => this.name = name;

    public IReadOnlyList<SceneObject> rootObjects
    {
        get
        {
            CloseHoles();
            return _roots;
        }
    }

    private bool Holds(SceneObject o) => ReferenceEquals(o.RootScene, this);

    internal void EnsureRoot(SceneObject o)
    {
        if (Holds(o)) return;
        // An object is a root of one scene at most: whoever moves it to another takes it off first.
        o.RootScene?.RemoveRoot(o);
        if (_holes > 32 && _holes * 2 > _roots.Count) CloseHoles();
        o.RootScene = this;
        o.RootSlot = _roots.Count;
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!Holds(o)) return;
        var slot = o.RootSlot;
        _roots[slot] = null!;
        _holes++;
        o.RootScene = null;
        o.RootSlot = -1;
        if (slot == _roots.Count - 1) TrimEnd();
    }

    internal int RootIndexOf(SceneObject o)
    {
        CloseHoles();
        return Holds(o) ? o.RootSlot : -1;
    }

    // Holes at the end (the last root left, as a shot put away soon after it was taken) go at once.
    private void TrimEnd()
    {
        var n = _roots.Count;
        while (n > 0 && _roots[n - 1] is null)
        {
            n--;
            _holes--;
        }
        _roots.RemoveRange(n, _roots.Count - n);
    }

    private void CloseHoles()
    {
        if (_holes == 0) return;
        var n = 0;
        for (var i = 0; i < _roots.Count; i++)
        {
            var o = _roots[i];
            if (o is null) continue;
            o.RootSlot = n;
            _roots[n++] = o;
        }
        _roots.RemoveRange(n, _roots.Count - n);
        _holes = 0;
    }

    /// <summary>Every object of the scene, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        CloseHoles();
        foreach (var root in _roots.ToArray())
            foreach (var o in Walk(root))
                yield return o;
    }

    /// <summary>Active, living objects with the tag, in the order of <see cref="AllObjects"/> (nothing runs during the walk, so nothing is copied).</summary>
    internal void CollectWithTag(string tag, List<SceneObject> into)
    {
        for (var i = 0; i < _roots.Count; i++)
            if (_roots[i] is { } root) CollectWithTag(root, tag, into);
    }

    private static void CollectWithTag(SceneObject o, string tag, List<SceneObject> into)
    {
        // Nothing under a switched-off object is active: kept shots and trails are not walked.
        if (!o.activeInHierarchy) return;
        if (o.tag == tag && !o.IsDestroyed) into.Add(o);
        var children = o.transform.children;
        for (var i = 0; i < children.Count; i++) CollectWithTag(children[i].sceneObject, tag, into);
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (var c in o.transform.children.ToArray())
            foreach (var d in Walk(c.sceneObject))
                yield return d;
    }

    public override string ToString() => name;
}
