using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Feedback;

/// <summary>
/// The blood of one death, the same whether a unit falls where it stood or a flyer lands shot
/// down: a burst from the body, and a stain on the ground under its feet.
/// </summary>
public static class DeathBlood
{
    /// <summary>
    /// The burst (bigger after a critical hit) and the stain: <paramref name="stamp"/> when given,
    /// else stamp 5 after a critical hit and 0 or 1 at random otherwise. Without a painter there is
    /// only the burst. The battle's own random numbers choose, so a replay spills the same.
    /// </summary>
    public static void Spill(Rand rand, BloodDrawer? drawer, Vector3 pos, SpriteRenderer? picture, bool crit, int? stamp = null)
    {
        var impact = new Vector3(rand.Range(-0.2f, 0.2f), 1f, 0f);
        ElectricSparkController.Instance?.CreateBlood(pos + new Vector3(0f, 0.5f, 0f), impact, crit ? 25 : 10, crit ? 3.5f : 2f);
        if (drawer is null) return;
        drawer.DrawBlood(Feet(pos, picture), 2f, 3f, stamp ?? (crit ? 5 : rand.Range(0, 2)));
    }

    /// <summary>
    /// The point under the body's picture: its lowest edge below the body's position, wherever the
    /// picture's pivot is (a picture pivoted at its middle would otherwise stain its own belly).
    /// </summary>
    public static Vector2 Feet(Vector3 pos, SpriteRenderer? picture)
    {
        var feet = new Vector2(pos.X, pos.Y);
        if (picture is { sprite: { } sprite } && sprite.rect.height > 0f)
            feet.Y = pos.Y - sprite.pivot.Y / sprite.rect.height * picture.bounds.height;
        return feet;
    }
}
