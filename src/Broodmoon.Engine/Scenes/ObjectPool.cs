namespace Broodmoon.Engine;

/// <summary>
/// Objects that are made and unmade every few frames (shots, their shadows and trails, sounds)
/// are put away here instead of being destroyed, and taken out again instead of being made: a
/// steady battle then makes no garbage for the collector to pause over.
///
/// A put-away object is switched off and kept under the pool's own hidden, switched-off holder,
/// so no look-up over the scene finds it. Taking it out gives it to its new parent and makes it
/// count as just made (<see cref="SceneObject.Renew"/>): when it is switched on, its behaviours
/// are woken and started again, and everything that keeps the order things were made in (the
/// behaviours' update order, the renderers' draw order, the particle systems' step order, a
/// parent's children, the scene's roots) puts it last, where a new object would go. Setting its
/// fields back to how a new one has them is the owner's part.
///
/// A pool belongs to one game loop; its holder lives in the scene that was active when it was
/// made, and when that scene goes the kept objects go with it (the pool then starts empty).
/// </summary>
public sealed class ObjectPool
{
    private readonly GameLoop _loop;
    private readonly string _holderName;
    private readonly List<SceneObject> _kept = new();
    private SceneObject? _holder;

    public ObjectPool(GameLoop loop, string holderName)
    {
        _loop = loop;
        _holderName = holderName;
        // The kept objects went with their holder's scene: forget them as the next one comes up,
        // or the list would hold the whole scene that was left until something is next taken.
        loop.Scenes.sceneLoaded += _ =>
        {
            if (_holder is not null && _holder.Exists()) return;
            _kept.Clear();
            _holder = null;
        };
    }

    /// <summary>Objects kept and not yet taken (those destroyed with their scene are left out when next taken).</summary>
    public int Count => _kept.Count;

    /// <summary>
    /// The object put away last that still exists, switched off, under <paramref name="parent"/>
    /// (a root of the active scene when null) and renewed; null when the pool has none.
    /// </summary>
    public SceneObject? Take(Transform? parent = null)
    {
        while (_kept.Count > 0)
        {
            var o = _kept[^1];
            _kept.RemoveAt(_kept.Count - 1);
            if (!o.Exists() || o.transform.parent?.sceneObject != _holder) continue;
            o.SetActive(false);
            // A root goes to the active scene, as a new object would.
            if (parent is null && o.scene != _loop.Scenes.activeScene)
            {
                o.transform.SetParent(null, false);
                _loop.Scenes.MoveToScene(o, _loop.Scenes.activeScene);
            }
            else
            {
                o.transform.SetParent(parent, false);
            }
            o.Renew();
            return o;
        }
        return null;
    }

    /// <summary>Puts the object away now: switched off (its OnDisable hooks run) and moved under the holder.</summary>
    public void Put(SceneObject? o)
    {
        if (!o.Exists() || IsKept(o)) return;
        o.SetActive(false);
        o.transform.SetParent(Holder().transform, false);
        _kept.Add(o);
    }

    /// <summary>
    /// Puts the object away at the end of this frame, where <see cref="GameLoop.Destroy(SceneObject, float)"/>
    /// would remove it, or after <paramref name="delay"/> game seconds: to the rest of the game
    /// it goes exactly when a destroyed one would.
    /// </summary>
    public void PutLater(SceneObject? o, float delay = 0f)
    {
        if (!o.Exists()) return;
        _loop.QueuePut(o, this, delay);
    }

    private bool IsKept(SceneObject o) => _holder is not null && o.transform.parent?.sceneObject == _holder && !o.activeSelf;

    private SceneObject Holder()
    {
        if (_holder.Exists()) return _holder;
        // Kept objects of a scene that went were destroyed with it.
        _kept.Clear();
        _holder = new SceneObject(_holderName, _loop);
        _holder.SetActive(false);
        return _holder;
    }
}
