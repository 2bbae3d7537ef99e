using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>Shows <see cref="Image"/> (a glow, a caption) while the pointer is over the button.</summary>
public class ButtonHover : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public SceneObject? Image;

    public override void Start() => Image?.SetActive(false);

    public void OnPointerEnter(PointerEventData eventData) => Image?.SetActive(true);

    public void OnPointerExit(PointerEventData eventData) => Image?.SetActive(false);

    // A button hidden under the pointer gets no exit: its glow must not wait for it there.
    public override void OnDisable() => Image?.SetActive(false);
}
