using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// The queen's neurotoxin cloud: aiming and release.
/// For now it only holds its place among the battle scene's managers: one per scene, reached
/// through <see cref="Instance"/>, a second copy removes itself.
/// </summary>
public partial class NeurotoxinShow : Behaviour
{
    public static NeurotoxinShow? Instance;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(ref Instance, this)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }
}
