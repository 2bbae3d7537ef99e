using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Placeholder for the manager that will hang a health bar over every unit. It accepts the
/// registry's calls and draws nothing yet.
/// </summary>
public class HealthBarManager : Behaviour
{
    private static readonly LoopLocal<HealthBarManager?> InstanceSlot = new();
    public static HealthBarManager? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
    }

    /// <summary>Gives a freshly created unit its bar.</summary>
    public void Initialize(UnitController.UnitData unitData) => _ = unitData;

    /// <summary>Will hang the queen's long bar over her head.</summary>
    public void InitializeQueen(QueenUnit queen) => _ = queen;

    /// <summary>Will take a fallen queen's bar away.</summary>
    public void DestroyQueenHealth(QueenUnit queen) => _ = queen;

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }
}
