using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Placeholder for the painter that will stamp blood stains onto the ground texture. It sits on
/// the registry's object and accepts the stamps of deaths without painting yet.
/// </summary>
public class BloodDrawer : Behaviour
{
    /// <summary>How many stamps were asked for (lets the battle be checked before stains are drawn).</summary>
    public int stampsRequested;

    public void DrawBlood(Vector2 worldPosition, float baseYOffset, float baseX, int stampIndex)
    {
        _ = (worldPosition, baseYOffset, baseX, stampIndex);
        stampsRequested++;
    }
}
