using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>Anything attached to a scene object: behaviours, renderers, colliders, sources.</summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject sceneObject { get; internal set; } = null!;
    public Transform transform => sceneObject.transform;
    public GameLoop gameLoop => sceneObject.loop;
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public string tag => sceneObject.tag;

    /// <summary>True once the component (or its object) was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (sceneObject is not null && sceneObject.activeInHierarchy && !IsDestroyed)
            {
                if (value) sceneObject.loop.OnComponentEnabled(this);
                else sceneObject.loop.OnComponentDisabled(this);
            }
        }
    }

    /// <summary>Enabled, not destroyed and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && sceneObject.activeInHierarchy;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => sceneObject.AddComponent<T>();

    public bool CompareTag(string t) => sceneObject.tag == t;

    /// <summary>Copies a template (with its children and behaviours) into the active scene.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, float rotationZ = 0f, Transform? parent = null) =>
        gameLoop.Instantiate(template, position, rotationZ, parent);

    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => gameLoop.Instantiate(template, parent);

    public void Destroy(SceneObject? obj, float delay = 0f) => gameLoop.Destroy(obj, delay);
    public void Destroy(Component? component) => gameLoop.Destroy(component);

    /// <summary>
    /// Called on a fresh copy made from a template, after its fields were copied and references
    /// into the template were pointed at the copy. Reset per-instance runtime state here.
    /// </summary>
    protected internal virtual void OnCloned() { }

    /// <summary>Called on a switched-off object that is to count as just made (see <see cref="SceneObject.Renew"/>).</summary>
    internal virtual void OnRenewed() { }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal virtual void OnRegister() { }
    internal virtual void OnUnregister() { }
}

public static class ExistsExtensions
{
    /// <summary>True for an object that is set and not destroyed (the game's "still there" test).</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed && !c.sceneObject.IsDestroyed;
}
