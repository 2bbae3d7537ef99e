using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// The floating damage numbers over hit units.
/// For now it only holds its place among the battle scene's managers: one per scene, reached
/// through <see cref="Instance"/>, a second copy removes itself.
/// </summary>
public partial class DamagePopupManager : Behaviour
{
    public static DamagePopupManager? Instance;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(ref Instance, this)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }
}
