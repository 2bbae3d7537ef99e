namespace Broodmoon.Engine;

// Pointer hooks a behaviour can take. The event goes to the topmost element under the pointer,
// or the nearest of its parents that has a behaviour taking that hook.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Called when a press lands, before any drag; may switch the drag threshold off.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
