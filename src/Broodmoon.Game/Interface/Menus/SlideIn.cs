using System.Collections;
using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The shared motion of the title's buttons that slide into place: they wait half a second after
/// their screen opens, then ease by a given offset (in the world's units) from where they stood.
/// </summary>
public abstract class SlideIn : Behaviour
{
    /// <summary>Seconds before the slide starts.</summary>
    public float slideDelay = 0.5f;

    /// <summary>Where the slide ends, relative to where the button stood (world units).</summary>
    protected abstract Vector2 SlideBy { get; }

    private RectTransform? _rect;
    private Vector2 _target;
    private bool _sliding;

    /// <summary>Where the button comes to rest (reference pixels).</summary>
    public Vector2 SlideTarget => _target;

    public bool Sliding => _sliding;

    protected void BeginSlide()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is null) return;
        _target = _rect.anchoredPosition + SlideBy * MenuSlide.PixelsPerUnit;
        StartRoutine(SlideLater());
    }

    private IEnumerator SlideLater()
    {
        yield return new WaitRealSeconds(slideDelay);
        _sliding = true;
    }

    public override void Update()
    {
        if (!_sliding || _rect is null) return;
        if (MenuSlide.Ease(_rect, _target, Time.unscaledDeltaTime)) _sliding = false;
    }
}
