using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Draws its canvas at the player's interface size: a larger size lays the interface out on a
/// smaller reference screen, so every element grows while the corners stay where they are. The
/// canvas is laid out by the screen's height (the canvas's own choice).
/// </summary>
public class UiScaler : Behaviour
{
    public Vector2 designResolution = new(1920f, 1080f);

    /// <summary>The largest size this canvas follows (a screen laid out edge to edge cannot grow).</summary>
    public float maxScale = DisplaySettings.MaxUiScale;

    /// <summary>
    /// Reference pixels (at size 1) that must fit across the screen, or 0. A canvas laid out wide
    /// (the battle's bottom row, the encyclopedia's panels) is drawn smaller on a screen too narrow
    /// for it, a square window or a 16:10 monitor, and at sizes that would push it off the sides,
    /// instead of losing what lies at its edges.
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
        // Laid out by the screen's height, the canvas spans (width / height) × design height / size across.
        if (fitWidth > 0f && screenWidth > 0 && screenHeight > 0)
            s = MathF.Min(s, screenWidth / (float)screenHeight * designResolution.Y / fitWidth);
        return s;
    }
}
