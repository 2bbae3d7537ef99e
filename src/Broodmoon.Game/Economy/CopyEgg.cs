using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// The player's egg row and its production queue.
/// For now it only holds its place among the battle scene's managers: one per scene, reached
/// through <see cref="Instance"/>, a second copy removes itself.
/// </summary>
public partial class CopyEgg : Behaviour
{
    private static readonly LoopLocal<CopyEgg?> InstanceSlot = new();
    public static CopyEgg? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }
}
