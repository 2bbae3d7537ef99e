using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Placeholder for the neutral worm that sleeps mid-field and fights for whoever hit it last.
/// For now it only carries its side, which target checks read.
/// </summary>
public partial class WormController : Behaviour
{
    /// <summary>True while the worm fights for the player.</summary>
    public bool friendly;
}
