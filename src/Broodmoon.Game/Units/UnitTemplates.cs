using Broodmoon.Engine;

namespace Broodmoon.Game.Units;

/// <summary>
/// The unit templates the hatchery, carriers, the gallery and the tests copy from: one object
/// per kind with its sprite renderer, its animator (holding both sides' states) and the
/// animation hooks. Colliders, bodies and the harvester behaviour are the registry's business
/// when it creates a unit from a template.
/// </summary>
public static class UnitTemplates
{
    /// <summary>Sorting layer every unit sprite draws on.</summary>
    public const string SortingLayer = "Unit";

    /// <summary>Resource path of a kind's animator controller.</summary>
    public static string AnimatorPath(CustomUnit kind) => "Animators/" + kind;

    /// <summary>
    /// An inactive holder for templates: templates under it stay out of the frame (no hooks, no
    /// drawing), while their copies, placed elsewhere, come alive.
    /// </summary>
    public static SceneObject CreateHolder(GameLoop loop, Transform? parent = null)
    {
        var holder = new SceneObject("UnitTemplates", loop, parent);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>Builds the template of one kind under the holder. Missing art leaves the animator without a controller.</summary>
    public static SceneObject Build(CustomUnit kind, Transform holder) => Build(kind, holder.sceneObject.loop, holder);

    /// <summary>Builds a kind's object under a parent, or at the top of the scene without one (then it is live at once).</summary>
    public static SceneObject Build(CustomUnit kind, GameLoop loop, Transform? parent)
    {
        var obj = new SceneObject(kind.ToString(), loop, parent);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sortingLayerName = SortingLayer;
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = LoadController(loop, kind);
        animator.targetRenderer = renderer;
        obj.AddComponent<AnimStop>();
        return obj;
    }

    /// <summary>Builds the templates of every kind under a new holder.</summary>
    public static IReadOnlyDictionary<CustomUnit, SceneObject> BuildAll(GameLoop loop, Transform? parent = null)
    {
        var holder = CreateHolder(loop, parent);
        var all = new Dictionary<CustomUnit, SceneObject>();
        foreach (var kind in Enum.GetValues<CustomUnit>()) all[kind] = Build(kind, holder.transform);
        return all;
    }

    private static AnimatorController? LoadController(GameLoop loop, CustomUnit kind) =>
        loop.Resources.Load<AnimatorController>(AnimatorPath(kind));
}
