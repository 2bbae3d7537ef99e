using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// How the menu buttons move into place: each frame what is left of the way shrinks by
/// 5 × frame time (at most all of it), like the settings holder's easing. Menu motion runs on
/// real time, so a menu opened over a paused battle still settles. Distances the menus give in
/// the world's units are <see cref="PixelsPerUnit"/> reference pixels on the screen.
/// </summary>
public static class MenuSlide
{
    public const float Speed = 5f;
    public const float PixelsPerUnit = 40f;

    /// <summary>One frame of easing toward the target; true once it is there.</summary>
    public static bool Ease(RectTransform rect, Vector2 target, float realDeltaTime, float speed = Speed)
    {
        var p = rect.anchoredPosition;
        var f = Mathf.Clamp01(speed * realDeltaTime);
        var next = p + (target - p) * f;
        if (Vector2.DistanceSquared(next, target) < 0.01f) next = target;
        rect.anchoredPosition = next;
        return next == target;
    }
}
