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
        // A manager of another game loop (an earlier run in this process) does not count.
        if (Instance.Exists() && Instance != this && Instance!.gameLoop == gameLoop)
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
