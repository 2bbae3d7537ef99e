namespace Broodmoon.Engine;

/// <summary>
/// Scenes by name. A scene is built by code (its builder); loading one removes every object
/// of the old scene except those marked to survive, then runs the new scene's builder.
/// Loads asked for during a frame happen at its end.
/// </summary>
public sealed class SceneManager
{
    private readonly GameLoop _loop;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pendingLoad;

    internal SceneManager(GameLoop loop)
    {
        _loop = loop;
        persistent = new Scene("DontDestroyOnLoad");
        activeScene = new Scene("Untitled");
    }

    public Scene activeScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene persistent { get; }

    public event Action<Scene>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;
    public event Action<Scene, Scene>? activeSceneChanged;

    public IEnumerable<string> RegisteredScenes => _builders.Keys;

    public bool HasScene(string sceneName) => _builders.ContainsKey(sceneName);

    public void Register(string sceneName, Action<Scene> builder) => _builders[sceneName] = builder;

    public string? PendingLoad => _pendingLoad;

    /// <summary>Asks for a scene; it is loaded at the end of this frame. Unknown names are logged and ignored.</summary>
    public bool LoadScene(string sceneName)
    {
        if (!_builders.ContainsKey(sceneName))
        {
            _loop.Log.Error($"Scene '{sceneName}' is not known.");
            return false;
        }
        _pendingLoad = sceneName;
        return true;
    }

    /// <summary>Loads a scene at once (used by hosts and tests before the first frame).</summary>
    public void LoadSceneNow(string sceneName)
    {
        _pendingLoad = null;
        if (!_builders.TryGetValue(sceneName, out var builder))
        {
            _loop.Log.Error($"Scene '{sceneName}' is not known.");
            return;
        }
        var old = activeScene;
        // A going object may hand a child on to the scene as a new root (a lingering trail):
        // sweep until nothing of the old scene is left, or it would live on unseen.
        for (var sweep = 0; sweep < 16; sweep++)
        {
            var roots = old.rootObjects.Where(r => !r.PersistsAcrossScenes && !r.IsDestroyed).ToArray();
            if (roots.Length == 0) break;
            foreach (var root in roots) _loop.DestroyImmediate(root);
        }
        old.isLoaded = false;
        Raise(() => sceneUnloaded?.Invoke(old));

        var scene = new Scene(sceneName);
        activeScene = scene;
        var previousCurrent = GameLoop.Current;
        GameLoop.Current = _loop;
        try { builder(scene); }
        catch (Exception e) { _loop.Log.Error($"Building scene '{sceneName}' failed: {e.Message}\n{e.StackTrace}"); }
        finally { GameLoop.Current = previousCurrent ?? _loop; }
        Raise(() => sceneLoaded?.Invoke(scene));
        Raise(() => activeSceneChanged?.Invoke(old, scene));
    }

    private void Raise(Action a)
    {
        try { a(); }
        catch (Exception e) { _loop.Log.Error($"Scene notification failed: {e.Message}\n{e.StackTrace}"); }
    }

    internal void ProcessPendingLoad()
    {
        if (_pendingLoad is { } name) LoadSceneNow(name);
    }

    internal void Adopt(SceneObject o, Transform? parent)
    {
        if (parent is not null)
        {
            o.scene = parent.sceneObject.scene;
            o.transform.SetParent(parent, false);
        }
        else
        {
            o.scene = activeScene;
            activeScene.EnsureRoot(o);
        }
    }

    internal void MoveToScene(SceneObject o, Scene target)
    {
        o.scene?.RemoveRoot(o);
        SetSceneRecursive(o, target);
        if (o.transform.parent is null) target.EnsureRoot(o);
    }

    private static void SetSceneRecursive(SceneObject o, Scene s)
    {
        o.scene = s;
        foreach (var c in o.transform.children) SetSceneRecursive(c.sceneObject, s);
    }

    /// <summary>Marks a root object (and so its children) to survive scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        var root = o.transform.root.sceneObject;
        root.PersistsAcrossScenes = true;
        MoveToScene(root, persistent);
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var o in activeScene.AllObjects()) yield return o;
        foreach (var o in persistent.AllObjects()) yield return o;
    }

    /// <summary>Finds an active object by name, or by a "root/child" path.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var scene in new[] { activeScene, persistent })
                foreach (var r in scene.rootObjects)
                    if (r.name == rootName && r.activeInHierarchy && r.transform.Find(nameOrPath[(slash + 1)..]) is { } t && t.sceneObject.activeInHierarchy)
                        return t.sceneObject;
            return null;
        }
        foreach (var o in AllObjects())
            if (o.name == nameOrPath && o.activeInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.tag == tag && o.activeInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag) =>
        AllObjects().Where(o => o.tag == tag && o.activeInHierarchy && !o.IsDestroyed).ToArray();

    /// <summary>
    /// The same objects in the same order as <see cref="FindAllWithTag(string)"/>, written into a
    /// list the caller keeps: a look-up made every frame then makes no garbage.
    /// </summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        activeScene.CollectWithTag(tag, into);
        persistent.CollectWithTag(tag, into);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (o.IsDestroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
        {
            if (o.IsDestroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            list.AddRange(o.GetComponents<T>());
        }
        return list.ToArray();
    }
}
