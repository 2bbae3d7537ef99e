using Broodmoon.Engine;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Feedback;

/// <summary>
/// Puts what every hit looks like into a battle scene: the health bars, the floating numbers,
/// the sparks and blood, the stains on the ground (on the registry's object, where the deaths
/// look for them) and the depth sorting of the field. The battle and the test field both use it.
/// </summary>
public static class BattleFeedback
{
    /// <summary>
    /// The field is sorted by height in steps of a hundredth of a unit: two units a fraction of a
    /// unit apart in depth still overlap the right way round.
    /// </summary>
    public const float SortingPrecision = 100f;

    public static void Install(GameLoop loop, SceneObject registryObject, Backdrop? backdrop)
    {
        foreach (var manager in new Func<SceneObject, Component>[]
        {
            o => o.AddComponent<HealthBarManager>(),
            o => o.AddComponent<DamagePopupManager>(),
            o => o.AddComponent<ElectricSparkController>(),
        })
        {
            var o = new SceneObject("Manager", loop) { layer = Sorting.InterfaceLayer };
            o.name = manager(o).GetType().Name;
        }

        var blood = registryObject.GetComponent<BloodDrawer>() ?? registryObject.AddComponent<BloodDrawer>();
        if (backdrop is not null)
        {
            blood.groundRenderer = backdrop.GroundRenderer;
            blood.renderer = blood.groundRenderer;
        }

        var sorting = new SceneObject(nameof(Sorting), loop).AddComponent<Sorting>();
        sorting.sortingOrderMultiplier = SortingPrecision;
    }
}
