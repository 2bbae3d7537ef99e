using Broodmoon.Engine;
using Broodmoon.Game.Battle;

namespace Broodmoon.Game.Air;

/// <summary>
/// Placeholder for the neutral worm that sleeps mid-field and fights for whoever hit it last.
/// For now it only carries its side, which target checks read.
/// </summary>
public partial class WormController : Behaviour
{
    /// <summary>True while the worm fights for the player.</summary>
    public bool friendly;

    public override void Awake()
    {
        // The battle's searches and side steps see the worm from the frame it is on the field.
        UnitController.Instance?.RegisterWorm(this);
    }

    public override void OnDestroy()
    {
        UnitController.Instance?.ForgetWorm(this);
    }

    /// <summary>Turns the worm to a side (true: the player's), as a hit from the other side or the bio-nuke does.</summary>
    public void ChangeFriend(bool friend)
    {
        // Will also wake a sleeping worm at once and play the side's change animation; the side itself turns now.
        friendly = friend;
    }
}
