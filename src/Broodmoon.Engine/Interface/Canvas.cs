using System.Numerics;

namespace Broodmoon.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>
/// The root of a screen interface. Its elements are laid out in reference pixels (1920×1080
/// unless told) and scaled to the window, matching the height by default, so a HUD keeps its
/// proportions on any screen. Canvases draw over the world, lower <see cref="sortingOrder"/> first.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;

    /// <summary>The layout size the interface is designed at.</summary>
    public Vector2 referenceResolution = new(1920, 1080);

    /// <summary>0 scales with the window's width, 1 with its height; values between blend (in log space).</summary>
    public float matchWidthOrHeight = 1f;

    /// <summary>Both modes draw over the world in screen pixels; the camera is kept for point conversions.</summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera;

    /// <summary>A canvas inside another one draws as part of it unless this is set.</summary>
    public bool overrideSorting;

    internal int RegistrationIndex;

    /// <summary>Screen pixels per reference pixel for the current window.</summary>
    public float scaleFactor => ScaleFor(gameLoop.Screen.width, gameLoop.Screen.height, referenceResolution, matchWidthOrHeight);

    internal static float ScaleFor(int screenW, int screenH, Vector2 reference, float match)
    {
        var rw = reference.X > 0 ? reference.X : 1920f;
        var rh = reference.Y > 0 ? reference.Y : 1080f;
        var m = Math.Clamp(match, 0f, 1f);
        var lw = MathF.Log2(Math.Max(1, screenW) / rw);
        var lh = MathF.Log2(Math.Max(1, screenH) / rh);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>The canvas's own rectangle in reference pixels (the whole window).</summary>
    public Vector2 size
    {
        get
        {
            var s = scaleFactor;
            return new Vector2(gameLoop.Screen.width / s, gameLoop.Screen.height / s);
        }
    }

    /// <summary>True when this canvas draws on its own (not as part of a parent canvas).</summary>
    public bool isRootCanvas
    {
        get
        {
            if (overrideSorting) return true;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    internal override void OnRegister() => gameLoop.Interface.AddCanvas(this);
    internal override void OnUnregister() => gameLoop.Interface.RemoveCanvas(this);
}

/// <summary>Fades and blocks a whole branch of the interface at once.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
    public bool interactable = true;
}
