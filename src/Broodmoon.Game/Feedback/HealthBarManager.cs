using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Placeholder for the manager that will hang a health bar over every unit. It accepts the
/// registry's calls and draws nothing yet.
/// </summary>
public class HealthBarManager : Behaviour
{
    public static HealthBarManager? Instance;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(ref Instance, this)) return;
    }

    /// <summary>Gives a freshly created unit its bar.</summary>
    public void Initialize(UnitController.UnitData unitData) => _ = unitData;

    public override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }
}
