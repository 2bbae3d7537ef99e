using System.Collections;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// A blink of a picture: a copy of it in the flash colour laid over it, bright at once and
/// fading out. It runs on real time, so an egg flashes in a paused menu too, and it never
/// touches the picture's own colour (the egg row tints that every frame).
/// </summary>
public class ImageFlash : Behaviour
{
    private Image? _overlay;
    private RoutineHandle? _running;

    // The overlay is made with the flash, once, and kept hidden between flashes.
    public override void Awake() => EnsureOverlay();

    private void EnsureOverlay()
    {
        if (_overlay is not null && !_overlay.IsDestroyed) return;
        var o = new SceneObject("Flash", gameLoop, transform) { layer = HudSpace.UiLayer };
        o.AddComponent<RectTransform>().StretchToParent();
        _overlay = o.AddComponent<Image>();
        _overlay.raycastTarget = false;
        _overlay.enabled = false;
    }

    public void Flash(Image image, float duration, Color color)
    {
        EnsureOverlay();
        _overlay!.sprite = image.sprite;
        _overlay.preserveAspect = image.preserveAspect;
        StopRoutine(_running);
        _running = StartRoutine(Run(duration, color));
    }

    private IEnumerator Run(float duration, Color color)
    {
        var overlay = _overlay!;
        overlay.enabled = true;
        var start = Time.unscaledTime;
        while (true)
        {
            var t = duration > 0f ? (Time.unscaledTime - start) / duration : 1f;
            if (t >= 1f || overlay.IsDestroyed) break;
            overlay.color = color.WithAlpha(0.8f * (1f - t) * color.a);
            yield return null;
        }
        if (!overlay.IsDestroyed) overlay.enabled = false;
    }
}
