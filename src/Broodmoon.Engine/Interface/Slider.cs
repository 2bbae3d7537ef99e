/*
 * Turns presses, drags and writes from code into one stored number, and mirrors it in the anchors
 * of the fill and the handle. Pointer events go through FollowPointer, which maps the screen
 * position to 0..1 and writes normalizedValue; that leads through value to Set, which cleans,
 * stores, redraws and then notifies. The limits are applied again on each read, so the stored
 * number may lie outside them after they change.
 */
using System.Numerics;

namespace Broodmoon.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging
/// along the slider. The fill and the handle follow the value; <see cref="onValueChanged"/> hears
/// every change, whether from the pointer or from code.
/// </summary>
public class Slider : Behaviour, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Writing these settings neither redraws nor notifies: reads obey new limits at once, the
    /// visuals at the next Set or OnEnable.
    /// </summary>
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Sits at the value; its parent is the area the pointer slides over.</summary>
    public RectTransform? handleRect;

    public UiEvent<float> onValueChanged = new();

    private float _value;

    public float value
    {
        get => Clean(_value);
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>
    /// The limits are ordered first because Math.Clamp throws when its lower bound exceeds the
    /// upper. NaN and infinities become minValue.
    /// </summary>
    private float Clean(float v)
    {
        if (!float.IsFinite(v)) v = minValue;
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        var clean = Clean(v);
        // Compared with what readers last saw: with 0.8 stored and maxValue cut to 0.5, writing
        // 0.5 is no change.
        var changed = clean != Clean(_value);
        _value = clean;
        UpdateVisuals();
        // Runs after storing, so a listener reads the new value and can write it back without
        // looping.
        if (changed && notify) onValueChanged.Invoke(clean);
    }

    public override void OnEnable() => UpdateVisuals();

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData) => FollowPointer(eventData.position);

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData.position);

    private void FollowPointer(Vector2 screen)
    {
        if (!interactable) return;
        var area = (handleRect?.transform.parent ?? fillRect?.transform.parent)?.sceneObject.GetComponent<RectTransform>()
                   ?? GetComponent<RectTransform>();
        if (area is null) return;
        var r = area.GetScreenRect();
        var horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // At x 150 in an area from 100 to 300, t is 0.25, and 0.75 right to left. The size tests
        // avoid dividing by zero.
        var t = horizontal
            ? (r.width <= 0 ? 0 : (screen.X - r.xMin) / r.width)
            : (r.height <= 0 ? 0 : (screen.Y - r.yMin) / r.height);
        t = Mathf.Clamp01(t);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        normalizedValue = t;
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (fillRect is { IsDestroyed: false } f)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            f.anchorMin = min;
            f.anchorMax = max;
        }
        if (handleRect is { IsDestroyed: false } h)
        {
            var at = reversed ? 1 - n : n;
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Equal anchors pin the handle to one point on this axis; the other stays stretched.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            h.anchorMin = min;
            h.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // With a shared list, a listener added to the copy would also hear the template.
        onValueChanged = onValueChanged.Copy();
    }
}
