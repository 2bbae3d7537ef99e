using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// The player's egg row and its production queue.
/// For now it only holds its place among the battle scene's managers: one per scene, reached
/// through <see cref="Instance"/>, a second copy removes itself.
/// </summary>
public partial class CopyEgg : Behaviour
{
    public static CopyEgg? Instance;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(ref Instance, this)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }
}
