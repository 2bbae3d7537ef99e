using Broodmoon.Engine;
using Broodmoon.Game.Air;

namespace Broodmoon.Game.Battle;

/// <summary>
/// The worms on the field, as the registry's searches and side steps see them. A worm puts
/// itself on the list when it wakes (its Awake, run when it is made or first switched on) and
/// the registry adds the ones that were there before it, so a worm placed or switched on in the
/// middle of a fight counts from that very frame; one switched off or removed counts no more.
/// </summary>
internal sealed class WormRoster
{
    private readonly List<WormController> _worms = new();

    public void Add(WormController worm)
    {
        if (!_worms.Contains(worm)) _worms.Add(worm);
    }

    public void Remove(WormController worm) => _worms.Remove(worm);

    /// <summary>The worms standing on the field now (switched on, not removed), in the order they came.</summary>
    public List<WormController> Current()
    {
        // Worms are few (one, or none): a removed one is dropped here rather than tracked.
        for (var i = _worms.Count - 1; i >= 0; i--)
            if (!_worms[i].Exists()) _worms.RemoveAt(i);
        return _worms;
    }

    /// <summary>True when the worm is on the field now (its object switched on).</summary>
    public static bool OnField(WormController worm) => worm.Exists() && worm.sceneObject.activeInHierarchy;

    /// <summary>True when some worm stands on the field now.</summary>
    public bool Any()
    {
        foreach (var w in Current())
            if (OnField(w)) return true;
        return false;
    }
}
