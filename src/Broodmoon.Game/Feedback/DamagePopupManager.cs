using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// The floating damage numbers over hit units.
/// For now it only holds its place among the battle scene's managers: one per scene, reached
/// through <see cref="Instance"/>, a second copy removes itself.
/// </summary>
public partial class DamagePopupManager : Behaviour
{
    private static readonly LoopLocal<DamagePopupManager?> InstanceSlot = new();
    public static DamagePopupManager? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
    }

    /// <summary>The one way a number gets onto the field: negative heals, 999 is a critical hit.</summary>
    public void ShowDamagePopup(int damage, Vector3 spawnPos, Vector3 attackDir, bool isfriendly, string weaponType)
    {
        // Will copy the popup template at the spawn point in the side's digits and let it drift along the blow ("Magic" sinks).
        _ = (damage, spawnPos, attackDir, isfriendly, weaponType);
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }
}
