using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// The queen's bio-nuke: aiming and the one-time blast.
/// For now it only holds its place among the battle scene's managers: one per scene, reached
/// through <see cref="Instance"/>, a second copy removes itself.
/// </summary>
public partial class NukeShow : Behaviour
{
    public static NukeShow? Instance;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(ref Instance, this)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }
}
