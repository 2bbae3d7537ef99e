/*
 * Start makes the picture transparent and records its laid-out position, then Update advances one
 * timer that drives both the fade and the float.
 */
using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>The title picture: it fades in over <see cref="fadeTime"/> and floats gently up and down.</summary>
public class GameName : Behaviour
{
    public float fadeTime = 1f;
    public float floatRange = 0.5f;
    public float floatSpeed = 1f;

    private Image? _image;
    private RectTransform? _rect;
    private Vector2 _start;
    private float _timer;

    public override void Start()
    {
        _image = GetComponent<Image>();
        _rect = GetComponent<RectTransform>();
        if (_image is not null) _image.color = Color.White.WithAlpha(0f);
        if (_rect is not null) _start = _rect.anchoredPosition;
    }

    public override void Update()
    {
        _timer += Time.deltaTime;
        // A quarter of the way through fadeTime alpha is 0.25; the last step below lands it on
        // exactly 1.
        if (_timer < fadeTime && _image is not null) _image.color = _image.color.WithAlpha(fadeTime > 0f ? _timer / fadeTime : 1f);
        else if (_image is not null && _image.color.a < 1f) _image.color = _image.color.WithAlpha(1f);
        // Measured from the stored start, not the current position, so offsets don't add up; the
        // defaults swing 0.5 × 40 = 20 pixels each way, one cycle in about 6.3 seconds.
        if (_rect is not null) _rect.anchoredPosition = _start + new Vector2(0f, floatRange * MenuSlide.PixelsPerUnit * MathF.Sin(_timer * floatSpeed));
    }
}
