using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Placeholder for the hatchery. For now it holds only the unit container every spawned battle
/// object goes under; the egg crawl and the templates come with the production queue.
/// </summary>
public partial class HatchedEgg : Behaviour
{
    public static HatchedEgg? Instance;

    /// <summary>Parent of every spawned battle object.</summary>
    public SceneObject? parent1;

    public override void Awake()
    {
        if (Instance.Exists() && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
