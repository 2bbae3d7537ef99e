using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Economy;

namespace Broodmoon.Game.World;

/// <summary>
/// A harvestable flower: it admits at most <see cref="MaxNum"/> harvesters, which bind to it for
/// life, keeps the list of them, and shows its glitter while one drinks. Its own animations
/// call <see cref="Anim"/> when it has been drained (to play its recovery) and <see cref="Anims"/>
/// when the recovery is over (to stand still until the next harvester comes).
/// </summary>
public class FlowerNum : Behaviour, IAnimationEventReceiver
{
    /// <summary>The tag every harvestable flower carries; harvesters look for it.</summary>
    public const string FlowerTag = "Flower";

    /// <summary>Most harvesters that may bind to this flower.</summary>
    public int MaxNum = 2;

    /// <summary>The harvesters bound to this flower.</summary>
    public readonly List<SceneObject> harvester = new();

    /// <summary>Bound harvesters, kept beside the list; never below 0.</summary>
    public int harvesterNum;

    /// <summary>The glitter shown while a harvester drinks; a flower may have none.</summary>
    public ParticleSystem? harvestEffect;

    public bool OnAnimationEvent(AnimationEvent e)
    {
        switch (e.functionName)
        {
            case nameof(Anim): Anim(); return true;
            case nameof(Anims): Anims(); return true;
            default: return false;
        }
    }

    /// <summary>
    /// How far from the stalk a harvester stands to drink: its head reaches the flower from there.
    /// The first place is on the left, the second on the right, further ones further out.
    /// </summary>
    public float drinkingReach = 1.1f;

    /// <summary>Which place each bound harvester drinks from, so two never stand in one another.</summary>
    private readonly Dictionary<SceneObject, int> _places = new();

    /// <summary>Whether another harvester (not yet bound here) may bind.</summary>
    public bool Accepts(SceneObject candidate) => harvesterNum < MaxNum && !harvester.Contains(candidate);

    /// <summary>
    /// Binds a harvester for good; it gets the first free place beside the stalk, on the side it
    /// comes from when that side has room (an enemy harvester comes from the right).
    /// </summary>
    public void Bind(SceneObject candidate, bool fromRight = false)
    {
        harvester.Add(candidate);
        harvesterNum++;
        var place = -1;
        for (var p = fromRight ? 1 : 0; place < 0; p += 2)
        {
            if (!_places.ContainsValue(p)) place = p;
            else if (!_places.ContainsValue(p + (fromRight ? -1 : 1))) place = p + (fromRight ? -1 : 1);
        }
        _places[candidate] = place;
    }

    /// <summary>Where a bound harvester stands to drink (the stalk itself for one that is not bound here).</summary>
    public Vector3 DrinkingSpot(SceneObject bound)
    {
        if (!_places.TryGetValue(bound, out var place)) return transform.position;
        var side = place % 2 == 0 ? -1f : 1f;
        return transform.position + new Vector3(side * drinkingReach * (1 + place / 2), 0f, 0f);
    }

    /// <summary>A bound harvester is gone: its place is free again.</summary>
    public void Release(SceneObject gone)
    {
        harvester.Remove(gone);
        _places.Remove(gone);
        harvesterNum = Math.Max(0, harvesterNum - 1);
        StopHarvestEffect();
    }

    public void StartHarvestEffect()
    {
        if (harvestEffect.Exists() && !harvestEffect!.isPlaying) harvestEffect.Play();
    }

    public void StopHarvestEffect()
    {
        if (harvestEffect.Exists() && harvestEffect!.isPlaying) harvestEffect.Stop();
    }

    /// <summary>Drained: the flower recovers, bending the way that suits its height on the field.</summary>
    public void Anim()
    {
        if (GetComponent<Animator>() is not { } a) return;
        a.Play(transform.position.Y > CopyEgg.Queenpos.Y ? "HarvestEnd" : "HarvestEnd2", 0f);
    }

    /// <summary>Recovered: the flower stands still on its last frame.</summary>
    public void Anims()
    {
        if (GetComponent<Animator>() is { } a) a.enabled = false;
    }
}
