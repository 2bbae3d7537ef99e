using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, an activation switch, a transform and its components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _name;

    public GameLoop loop { get; }
    public Transform transform { get; }
    public Scene? scene { get; internal set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    /// <summary>True once destroyed; references the game still holds answer false to Exists().</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between Destroy() and the end of the frame that removes the object.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True between <see cref="ObjectPool.PutLater"/> and the end of the frame that puts the object away.</summary>
    public bool IsPutAwayPending { get; internal set; }

    /// <summary>Neither destroyed nor put away in a pool: still part of the game.</summary>
    public bool IsOnField => !IsDestroyed && _activeInHierarchy;

    internal bool PersistsAcrossScenes;

    // The scene whose roots this object is among, and its slot there (see Scene).
    internal Scene? RootScene;
    internal int RootSlot = -1;

    public string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Creates an object in the loop's active scene (the ambient loop when none is given).</summary>
    public SceneObject(string name = "New Object", GameLoop? loop = null, Transform? parent = null)
    {
        this.loop = loop ?? GameLoop.Current ?? throw new InvalidOperationException("No game loop is running on this thread.");
        _name = name;
        transform = new Transform { sceneObject = this };
        _components.Add(transform);
        this.loop.Scenes.Adopt(this, parent);
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public IReadOnlyList<Component> components => _components;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        PropagateActive();
    }

    private bool ComputeActiveInHierarchy() => _activeSelf && (transform.parent?.sceneObject._activeInHierarchy ?? true) && !IsDestroyed;

    internal void OnParentChanged()
    {
        var newScene = transform.parent?.sceneObject.scene;
        if (newScene is not null && newScene != scene) loop.Scenes.MoveToScene(this, newScene);
        else if (transform.parent is null && scene is not null) scene.EnsureRoot(this);
        if (transform.parent is not null) scene?.RemoveRoot(this);
    }

    internal void PropagateActive()
    {
        var now = ComputeActiveInHierarchy();
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (now) loop.OnObjectActivated(this);
            else loop.OnObjectDeactivated(this);
        }
        var children = transform.children;
        if (children.Count == 0) return;
        // A hook may re-parent a child while the switch goes down the tree, so the walk is over
        // the children as they were; the copy is lent, not made, as shots switch on and off all
        // the time.
        var n = children.Count;
        var snapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        try
        {
            for (var i = 0; i < n; i++) snapshot[i] = children[i];
            for (var i = 0; i < n; i++) snapshot[i].sceneObject.PropagateActive();
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    /// <summary>The components as they are now, in a lent array (give it back with <see cref="ReturnComponents"/>): hooks called over them may add or remove some.</summary>
    internal Component[] RentComponents(out int count)
    {
        count = _components.Count;
        var a = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(a);
        return a;
    }

    internal static void ReturnComponents(Component[] a, int count)
    {
        Array.Clear(a, 0, count);
        System.Buffers.ArrayPool<Component>.Shared.Return(a);
    }

    // ---------------- components ----------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        component.sceneObject = this;
        _components.Add(component);
        ContactListeners = null;
        ForgetLookups();
        loop.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The game asks its units for the same few kinds thousands of times a frame: the last
        // answers per kind are kept until a component comes or goes. A kept answer is the first
        // live match of a full look, and stays so while the list is unchanged, unless it has been
        // destroyed since (then an even later one may be first now, and the list is looked at again).
        var type = typeof(T);
        for (var i = 0; i < LookupSlots; i++)
        {
            ref var slot = ref _lookups[i];
            if (!ReferenceEquals(slot.Type, type)) continue;
            var kept = slot.Found;
            if (kept is null || !kept.IsDestroyed) return System.Runtime.CompilerServices.Unsafe.As<T>(kept);
            break;
        }
        T? found = null;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
            {
                found = t;
                break;
            }
        Remember(type, found as Component);
        return found;
    }

    private const int LookupSlots = 4;

    // The kept answers live in the object itself, not in arrays of their own: a contact asks the
    // other object what it is, so a look-up reads one object instead of three from all over memory.
    private struct Lookup
    {
        public Type? Type;
        public Component? Found;
    }

    [System.Runtime.CompilerServices.InlineArray(LookupSlots)]
    private struct Lookups
    {
        private Lookup _first;
    }

    private Lookups _lookups;
    private int _lookupNext;

    private void Remember(Type type, Component? found)
    {
        for (var i = 0; i < LookupSlots; i++)
        {
            ref var slot = ref _lookups[i];
            if (!ReferenceEquals(slot.Type, type)) continue;
            slot.Found = found;
            return;
        }
        _lookups[_lookupNext] = new Lookup { Type = type, Found = found };
        _lookupNext = (_lookupNext + 1) % LookupSlots;
    }

    private void ForgetLookups() => _lookups = default;

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.children) child.sceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c)
    {
        _components.Remove(c);
        ContactListeners = null;
        ForgetLookups();
    }

    /// <summary>The behaviours with a contact hook of their own, in component order (null: not worked out since the last change).</summary>
    internal Behaviour[]? ContactListeners;

    internal Behaviour[] FindContactListeners()
    {
        var n = 0;
        foreach (var c in _components)
            if (c is Behaviour { HearsContacts: true }) n++;
        if (n == 0) return Array.Empty<Behaviour>();
        var found = new Behaviour[n];
        n = 0;
        foreach (var c in _components)
            if (c is Behaviour { HearsContacts: true } b) found[n++] = b;
        return found;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// Makes a switched-off object, and its children, count as just made (an object taken from
    /// an <see cref="ObjectPool"/>): when next switched on its behaviours get Awake, OnEnable and
    /// Start as a new copy's do, and its renderers draw after those made before, as a new one's.
    /// </summary>
    public void Renew()
    {
        if (_activeInHierarchy) throw new InvalidOperationException($"'{name}' is switched on: only a switched-off object can be renewed.");
        for (var i = 0; i < _components.Count; i++) _components[i].OnRenewed();
        var children = transform.children;
        for (var i = 0; i < children.Count; i++) children[i].sceneObject.Renew();
    }

    public override string ToString() => name;

    // ---------------- convenience ----------------

    public Vector3 position { get => transform.position; set => transform.position = value; }
}
