using Broodmoon.Engine;

namespace Broodmoon.Game.Weapons;

/// <summary>
/// The queen's bio-nuke: aiming and the one-time blast.
/// For now it only holds its place among the battle scene's managers: one per scene, reached
/// through <see cref="Instance"/>, a second copy removes itself.
/// </summary>
public partial class NukeShow : Behaviour
{
    private static readonly LoopLocal<NukeShow?> InstanceSlot = new();
    public static NukeShow? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }
}
