namespace Broodmoon.Engine;

/// <summary>A loaded scene: its name and its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;

    internal Scene(string name) => this.name = name;

    public IReadOnlyList<SceneObject> rootObjects => _roots;

    internal void EnsureRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    /// <summary>Every object of the scene, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in Walk(root))
                yield return o;
    }

    /// <summary>Active, living objects with the tag, in the order of <see cref="AllObjects"/> (nothing runs during the walk, so nothing is copied).</summary>
    internal void CollectWithTag(string tag, List<SceneObject> into)
    {
        for (var i = 0; i < _roots.Count; i++) CollectWithTag(_roots[i], tag, into);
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
