using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Audio;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The title's start button: it plays its sound when the pointer comes over it, and half a
/// second after it first starts it rises to its height (<see cref="targetY"/> world units above
/// where it was laid out). Where it leads is its scene button's business.
/// </summary>
public class Button_Start : SlideIn, IPointerEnterHandler
{
    public float targetY = 1f;

    private AudioSource? _sound;

    protected override Vector2 SlideBy => new(0f, targetY);

    public override void Start()
    {
        _sound = GetComponent<AudioSource>();
        BeginSlide();
    }

    public void OnPointerEnter(PointerEventData eventData) => AudioManager.PlaySound(_sound, false);
}
