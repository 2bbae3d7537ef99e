using Broodmoon.Engine;
using Broodmoon.Game.Air;

namespace Broodmoon.Game.World;

/// <summary>
/// Depth on a side-view field: whatever stands lower on the field is nearer the viewer and is
/// drawn in front. Every frame each drawn object gets a sorting group ordered by its height,
/// −<see cref="sortingOrderMultiplier"/> × y to the nearest whole number (halves to the even
/// one). The group keeps the layer the object draws on, so units stay over shadows and effects
/// over units; only their order within a layer follows the field.
///
/// A flyer is sorted by the lane its shadow lies on, not by how high it flies, so it passes in
/// front of what stands further back and behind what stands nearer.
///
/// The group goes on the outermost drawn object of a branch (a queen, not her head; a shot, not
/// its trail), so a body and its parts keep their own order among themselves. The backdrop,
/// the decorative flowers (fixed behind everything), the interface layer and the names listed
/// are left alone.
/// </summary>
public class Sorting : Behaviour
{
    /// <summary>The object layer of things drawn over the field as interface (bars, numbers, lines of the egg menu).</summary>
    public const int InterfaceLayer = 5;

    public float sortingOrderMultiplier = 1f;

    /// <summary>Object layers left alone, one bit a layer.</summary>
    public int ignoreLayers = 1 << InterfaceLayer;

    /// <summary>Objects of these names are left alone; the list grows with flyers that keep their own order.</summary>
    public List<string> ignoreObjectNames = new() { "BG", "BG2", "BG3", "BG4", "Head", "Menu", "Canvas", "RawImage", "Hover", "Hatch" };

    /// <summary>Everything under an object of these names is left alone.</summary>
    public List<string> ignoreTreeNames = new() { "FlowerControl", "Backdrop" };

    private readonly HashSet<string> _ignored = new(StringComparer.Ordinal);
    private int _namesSeen = -1;
    private readonly HashSet<SceneObject> _done = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> _unsorted = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, Transform> _lanes = new(ReferenceEqualityComparer.Instance);
    private Renderer[] _renderers = Array.Empty<Renderer>();

    /// <summary>The order an object at height <paramref name="y"/> gets: −multiplier × y, halves to the even neighbour.</summary>
    public static int OrderFor(float y, float multiplier)
    {
        var v = MathF.Round(-multiplier * y, MidpointRounding.ToEven);
        if (!float.IsFinite(v)) return 0;
        return (int)Math.Clamp(v, -1e9f, 1e9f);
    }

    public override void LateUpdate()
    {
        if (_namesSeen != ignoreObjectNames.Count)
        {
            _ignored.Clear();
            foreach (var name in ignoreObjectNames) _ignored.Add(name);
            _namesSeen = ignoreObjectNames.Count;
        }
        _done.Clear();
        _unsorted.Clear();
        _lanes.Clear();
        if (UnitAir.Instance is { } air)
            foreach (var record in air.airUnits)
            {
                if (record?.unitObject is not { } body) continue;
                if (record.CannotSorting) _unsorted.Add(body);
                // A flyer is as near as the lane its shadow lies on, however high it flies.
                else if (record.shadow.Exists()) _lanes[body] = record.shadow.transform;
            }
        var n = gameLoop.Rendering.CopyRenderers(ref _renderers);
        for (var i = 0; i < n; i++)
        {
            var r = _renderers[i];
            if (!r.isActiveAndEnabled) continue;
            var root = SortRoot(r.sceneObject);
            if (!_done.Add(root) || Ignored(root)) continue;
            var group = root.GetComponent<SortingGroup>() ?? root.AddComponent<SortingGroup>();
            group.sortingLayerName = (root.GetComponent<Renderer>() ?? r).sortingLayerName;
            var y = _lanes.TryGetValue(root, out var lane) ? lane.position.Y : root.transform.position.Y;
            group.sortingOrder = OrderFor(y, sortingOrderMultiplier);
        }
        Array.Clear(_renderers, 0, n);
    }

    /// <summary>The outermost object of the branch that draws something itself.</summary>
    private static SceneObject SortRoot(SceneObject o)
    {
        var root = o;
        for (var t = o.transform.parent; t is not null; t = t.parent)
            if (t.sceneObject.GetComponent<Renderer>() is not null) root = t.sceneObject;
        return root;
    }

    private bool Ignored(SceneObject o)
    {
        if (o.layer is >= 0 and < 32 && ((ignoreLayers >> o.layer) & 1) != 0) return true;
        if (_ignored.Contains(o.name)) return true;
        for (var t = o.transform; t is not null; t = t.parent)
        {
            var name = t.sceneObject.name;
            for (var k = 0; k < ignoreTreeNames.Count; k++)
                if (name == ignoreTreeNames[k]) return true;
        }
        // A flyer that keeps its own order keeps it for good, and so does every object of its name.
        if (_unsorted.Contains(o))
        {
            ignoreObjectNames.Add(o.name);
            return true;
        }
        return false;
    }
}
