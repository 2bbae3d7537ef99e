using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>Runs actions when the pointer enters or leaves an interface object.</summary>
public class PointerHoverTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<Action> onEnter = new();
    public readonly List<Action> onExit = new();

    public void OnPointerEnter(PointerEventData eventData)
    {
        foreach (var a in onEnter.ToArray()) a();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        foreach (var a in onExit.ToArray()) a();
    }
}
