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
    private static readonly LoopLocal<nectar?> InstanceSlot = new();
    public static nectar? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }
}
#pragma warning restore CS8981
