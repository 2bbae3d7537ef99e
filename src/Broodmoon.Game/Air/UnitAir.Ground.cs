namespace Broodmoon.Game.Air;

public partial class UnitAir
{
    /// <summary>
    /// The rolling ground line of the field: where shadows lie and where anything that falls
    /// out of the sky lands. A body that was on its way up lands a little higher, so it does
    /// not look as if it sank into the slope it was climbing.
    /// </summary>
    public static float GetGroundHeightAt(float x, bool wasUpward) =>
        1.5f * MathF.Sin(0.2f * x) + 0.5f + (wasUpward ? 0.3f : 0f);
}
