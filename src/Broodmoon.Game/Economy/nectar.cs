using Broodmoon.Engine;

namespace Broodmoon.Game;

// The class keeps the name the rest of the game knows the store by.
#pragma warning disable CS8981

/// <summary>
/// The nectar store: the player's nectar, the queen's absorption and the drops.
/// For now it only holds its place among the battle scene's managers: one per scene, reached
/// through <see cref="Instance"/>, a second copy removes itself.
/// </summary>
public partial class nectar : Behaviour
{
    public static nectar? Instance;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(ref Instance, this)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }
}
#pragma warning restore CS8981
