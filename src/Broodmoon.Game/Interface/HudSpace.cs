using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The battle screen's own measures. The egg panel, its menus and the HUD are laid out in the
/// canvas's reference pixels (1920×1080, scaled to the window); their distances are counted in
/// menu units of <see cref="Unit"/> pixels, a little more than a world unit at battle zoom
/// (about 30 pixels), so the menu's choices have room around eggs of a comfortable size.
/// </summary>
public static class HudSpace
{
    /// <summary>Reference pixels of one menu unit.</summary>
    public const float Unit = 36f;

    /// <summary>The object layer interface pieces made at run time are put on.</summary>
    public const int UiLayer = 5;

    /// <summary>Screen pixels per reference pixel of the canvas an element is drawn on.</summary>
    public static float Scale(SceneObject o)
    {
        var canvas = o.GetComponentInParent<Canvas>();
        var s = canvas?.scaleFactor ?? 1f;
        return s > 0f ? s : 1f;
    }

    /// <summary>Where an element's pivot is, in reference pixels from the screen's lower-left corner.</summary>
    public static Vector2 Get(RectTransform rt) => rt.screenPosition / Scale(rt.sceneObject);

    /// <summary>Moves an element so its pivot lands on a point in reference pixels.</summary>
    public static void Set(RectTransform rt, Vector2 position) => rt.screenPosition = position * Scale(rt.sceneObject);

    /// <summary>The pointer in reference pixels.</summary>
    public static Vector2 Pointer(GameLoop loop, SceneObject onCanvas) => loop.Input.mousePosition / Scale(onCanvas);

    /// <summary>
    /// Plays an interface sound on a source of the screen (the slot's, the banner's), or on a
    /// short-lived one when there is none. Sounds off in the settings means silence.
    /// </summary>
    public static void PlaySound(AudioSource? source, string clipName)
    {
        if (!UnitControl.OpenSound) return;
        var clip = UnitControl.LoadAudioClip(clipName);
        if (clip is null) return;
        if (source is null || source.IsDestroyed)
        {
            UnitController.PlaySound(clip, UnitController.NoPosition, false);
            return;
        }
        source.clip = clip;
        Audio.AudioManager.PlaySound(source, false);
    }
}
