using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// The rectangle of an interface element, beside the object's Transform. All values are in
/// reference pixels of the canvas: the anchors are fractions of the parent's rectangle, the
/// pivot a fraction of this one, and <see cref="anchoredPosition"/> places the pivot relative
/// to the anchor point. The Transform's local scale scales the rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>This element's rectangle in its own units, relative to its pivot.</summary>
    public Rect rect => Layout.FrameOf(this).Local;

    /// <summary>Where the element is on the screen, in pixels (origin bottom-left).</summary>
    public Rect GetScreenRect() => Layout.FrameOf(this).ScreenRect;

    /// <summary>The pivot's screen position in pixels; setting it moves the element there.</summary>
    public Vector2 screenPosition
    {
        get
        {
            var f = Layout.FrameOf(this);
            return f.Origin * f.CanvasScale;
        }
        set
        {
            var parent = Layout.ParentFrameOf(this);
            var here = Layout.FrameOf(this, parent);
            var deltaCanvas = value / here.CanvasScale - here.Origin;
            var sx = parent.Scale.X == 0 ? 0 : deltaCanvas.X / parent.Scale.X;
            var sy = parent.Scale.Y == 0 ? 0 : deltaCanvas.Y / parent.Scale.Y;
            anchoredPosition += new Vector2(sx, sy);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float value)
    {
        var parentSize = Layout.ParentFrameOf(this).Local.size;
        if (horizontal) sizeDelta.X = value - parentSize.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = value - parentSize.Y * (anchorMax.Y - anchorMin.Y);
    }
}
