using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>Shows <see cref="Sprite"/> on its own picture while the pointer is over it, its first picture otherwise.</summary>
public class ButtonHover2_0 : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Sprite? Sprite;

    private Image? _image;
    private Sprite? _start;

    public override void Start()
    {
        _image = GetComponent<Image>();
        _start = _image?.sprite;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (_image is not null && Sprite is not null) _image.sprite = Sprite;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (_image is not null) _image.sprite = _start;
    }

    public override void OnDisable()
    {
        if (_image is not null && _start is not null) _image.sprite = _start;
    }
}
