using System.Collections;
using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>
/// Blinks an object between a flicker colour and its own for a while (a warning on an egg, a
/// struck body), on real time so a paused game still blinks, and leaves it in its own colour.
/// </summary>
public static class ColorFlicker
{
    /// <summary>
    /// Blinks <paramref name="target"/>'s sprite, image or text (the first it has): the flicker
    /// colour for one <paramref name="interval"/>, its own colour for the next (every frame the
    /// other with no interval), and so on for
    /// <paramref name="duration"/> seconds. Runs as a routine of <paramref name="caller"/>; none
    /// when there is no target. A clear flicker colour blinks red.
    /// </summary>
    public static RoutineHandle? FlickerColorIndependent(Behaviour? caller, SceneObject? target, Color flickerColor, float duration, float interval)
    {
        if (!caller.Exists() || !target.Exists()) return null;
        if (flickerColor.r * flickerColor.r + flickerColor.g * flickerColor.g + flickerColor.b * flickerColor.b + flickerColor.a * flickerColor.a < 1e-10f)
            flickerColor = new Color(1f, 0f, 0f, 1f);
        return caller!.StartRoutine(Flicker(caller, target!, flickerColor, duration, interval));
    }

    private static IEnumerator Flicker(Behaviour caller, SceneObject target, Color flickerColor, float duration, float interval)
    {
        var sprite = target.GetComponent<SpriteRenderer>();
        var image = sprite is null ? target.GetComponent<Image>() : null;
        var text = sprite is null && image is null ? target.GetComponent<Text>() : null;
        if (sprite is null && image is null && text is null) yield break;
        var own = sprite?.color ?? image?.color ?? text!.color;

        var time = caller.Time;
        var start = time.realtimeSinceStartup;
        var flickering = true;
        // The flicker colour from the start, then every whole interval from the start the other
        // colour, however the frames fall: a wake a hair before its mark (real time is counted in
        // floats) still counts as that mark, so no colour ever shows for a single stray frame.
        while (true)
        {
            var elapsed = MathF.Min(time.realtimeSinceStartup - start, duration);
            if (!(elapsed < duration)) break;
            Apply(flickering ? flickerColor : own);
            flickering = !flickering;
            var next = interval > 0f ? start + interval * (MathF.Floor(elapsed / interval + 1e-3f) + 1f) : 0f;
            do yield return null;
            while (time.realtimeSinceStartup < next - 1e-4f);
            if (!target.Exists()) yield break;
        }
        Apply(own);

        void Apply(Color c)
        {
            if (sprite.Exists()) sprite!.color = c;
            else if (image.Exists()) image!.color = c;
            else if (text.Exists()) text!.color = c;
        }
    }
}
