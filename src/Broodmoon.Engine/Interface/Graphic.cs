using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>Where a graphic lands this frame: its screen rectangle and what its parents add.</summary>
internal readonly record struct ElementGeometry(Rect ScreenRect, float PixelScale, float Alpha, bool FlipX, bool FlipY);

/// <summary>
/// Something the interface draws: a picture or a text. It lives in the rectangle of its
/// <see cref="RectTransform"/> (added when missing) and takes the pointer when
/// <see cref="raycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>A named look the host may know; none draws plainly.</summary>
    public string? materialName;

    private RectTransform? _rectTransform;

    /// <summary>A state tint laid over <see cref="color"/> (buttons use it for hover and press).</summary>
    public Color stateTint { get; set; } = Color.White;

    public RectTransform rectTransform
    {
        get
        {
            if (_rectTransform is { IsDestroyed: false } rt && rt.sceneObject == sceneObject) return rt;
            _rectTransform = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
            return _rectTransform;
        }
    }

    /// <summary>The canvas this graphic draws on (none when it is not under one).</summary>
    public Canvas? canvas => sceneObject.GetComponentInParent<Canvas>();

    internal override void OnRegister() => _ = rectTransform;

    internal Color DrawColor(float alpha)
    {
        var c = color * stateTint;
        return c with { a = c.a * alpha };
    }

    internal abstract void Emit(RenderFrame frame, in ElementGeometry geometry);
}
