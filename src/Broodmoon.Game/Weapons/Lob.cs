using System.Collections;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Weapons;

/// <summary>
/// The arc both of the queen's weapons fly: a straight line from the queen's mouth to the aimed
/// point with a parabola of the given height on top, advanced once a frame by the frame's time.
/// A soft shadow slides along the aimed point's lane toward it, paler and smaller the higher the
/// shot climbs, so the player sees where it will come down.
/// </summary>
public static class Lob
{
    /// <summary>Where a lob is at a fraction t (0..1) of its flight.</summary>
    public static Vector3 At(Vector3 start, Vector3 end, float height, float t) =>
        new(start.X + (end.X - start.X) * t, start.Y + (end.Y - start.Y) * t + 4f * height * t * (1f - t), 0f);

    /// <summary>
    /// Flies <paramref name="shot"/> from start to end over <paramref name="duration"/> game
    /// seconds, then puts it exactly on the end and calls <paramref name="landed"/>. A shot
    /// removed on the way ends the flight without landing.
    /// </summary>
    /// <param name="turn">Point the shot along its way (a finned nuke noses over; a round glob needs not).</param>
    public static IEnumerator Fly(Behaviour owner, SceneObject shot, Vector3 start, Vector3 end, float height, float duration, Action landed, bool turn = false)
    {
        var shadow = MakeShadow(owner.gameLoop, start);
        try
        {
            var elapsed = 0f;
            while (elapsed < duration)
            {
                if (!shot.Exists()) yield break;
                var t = elapsed / duration;
                shot.transform.position = At(start, end, height, t);
                if (turn) shot.transform.localRotationZ = Heading(start, end, height, t);
                PlaceShadow(shadow, start, end, height, t);
                elapsed += owner.Time.deltaTime;
                yield return null;
            }
            if (!shot.Exists()) yield break;
            shot.transform.position = new Vector3(end.X, end.Y, 0f);
            if (turn) shot.transform.localRotationZ = 0f;
        }
        finally
        {
            if (shadow.Exists()) owner.Destroy(shadow!);
        }
        landed();
    }

    /// <summary>The direction of travel at t, in degrees from +x: the slope of the arc there.</summary>
    public static float Heading(Vector3 start, Vector3 end, float height, float t)
    {
        var dx = end.X - start.X;
        var dy = end.Y - start.Y + 4f * height * (1f - 2f * t);
        if (MathF.Abs(dx) < 1e-5f && MathF.Abs(dy) < 1e-5f) return 0f;
        var degrees = MathF.Atan2(dy, dx) * 180f / MathF.PI;
        // Lobbed to the left, it would fly upside down: mirror it instead and turn the other way.
        return dx < 0f ? degrees - 180f : degrees;
    }

    private static SceneObject? MakeShadow(GameLoop loop, Vector3 start)
    {
        var sprite = UnitControl.LoadSprite(Broodmoon.Content.Art.WeaponArt.LobShadow);
        if (sprite is null) return null;
        var o = new SceneObject("LobShadow", loop);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayerName = GameLayers.Shadow;
        o.transform.position = start;
        return o;
    }

    private static void PlaceShadow(SceneObject? shadow, Vector3 start, Vector3 end, float height, float t)
    {
        if (!shadow.Exists()) return;
        shadow!.transform.position = new Vector3(start.X + (end.X - start.X) * t, end.Y, 1f);
        // Higher up, the shadow is fainter and tighter; it firms up as the shot comes down.
        var up = height > 0f ? Math.Clamp(4f * t * (1f - t), 0f, 1f) : 0f;
        var s = 1f - 0.5f * up;
        shadow.transform.localScale = new Vector3(s, s, 1f);
        if (shadow.GetComponent<SpriteRenderer>() is { } r) r.color = new Color(1f, 1f, 1f, 0.85f - 0.6f * up);
    }
}
