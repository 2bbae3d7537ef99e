using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Draws its canvas at the player's interface size: a larger size lays the interface out on a
/// smaller reference screen, so every element grows while the corners stay where they are.
/// </summary>
public class UiScaler : Behaviour
{
    public Vector2 designResolution = new(1920f, 1080f);

    /// <summary>The largest size this canvas follows (a screen laid out edge to edge cannot grow).</summary>
    public float maxScale = DisplaySettings.MaxUiScale;

    private Canvas? _canvas;

    public override void Awake() => Apply();

    public override void Update() => Apply();

    private void Apply()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas is null) return;
        _canvas.referenceResolution = designResolution / MathF.Min(DisplaySettings.UiScale, maxScale);
    }
}
