using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Draws its canvas at the player's interface size: a larger size lays the interface out on a
/// smaller reference screen, so every element grows while the corners stay where they are. The
/// canvas is laid out by the screen's height (the canvas's own choice), and a screen narrower
/// than the design's shape shrinks it until its width fits as well: the whole design is always
/// on the screen, with room added above and below in a tall window and at the sides in a wide one.
/// </summary>
public class UiScaler : Behaviour
{
    public Vector2 designResolution = new(1920f, 1080f);

    /// <summary>The largest size this canvas follows (a screen laid out edge to edge cannot grow).</summary>
    public float maxScale = DisplaySettings.MaxUiScale;

    /// <summary>
    /// Reference pixels that must fit across the screen whatever the interface size, or 0. A
    /// canvas laid out edge to edge (the battle's bottom row, the encyclopedia's panels, the
    /// report's card) is drawn smaller at sizes that would push it off the sides, instead of
    /// losing what lies at its edges.
    /// </summary>
    public float fitWidth;

    private Canvas? _canvas;

    public override void Awake() => Apply();

    public override void Update() => Apply();

    private void Apply()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas is null) return;
        _canvas.referenceResolution = designResolution / Scale(gameLoop.Screen.width, gameLoop.Screen.height);
    }

    /// <summary>The size the canvas is drawn at on a screen of this many pixels.</summary>
    public float Scale(int screenWidth, int screenHeight)
    {
        var s = MathF.Min(DisplaySettings.UiScale, maxScale);
        if (screenWidth <= 0 || screenHeight <= 0 || designResolution.X <= 0f || designResolution.Y <= 0f) return s;
        // Laid out by the screen's height, the canvas spans (width / height) × design height / size across.
        var across = screenWidth / (float)screenHeight * designResolution.Y;
        // At any size the canvas is as wide as the design laid out at that size on a screen of
        // the design's shape, so what fits there fits on a narrower screen too.
        if (across < designResolution.X) s *= across / designResolution.X;
        if (fitWidth > 0f) s = MathF.Min(s, across / fitWidth);
        return s;
    }
}
