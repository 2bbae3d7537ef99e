namespace Broodmoon.Engine;

/// <summary>
/// A clickable element: calls <see cref="onClick"/> when a press is released over it, and
/// tints its graphic while the pointer is over it or pressing it. Not interactable, it greys
/// out and ignores clicks (it still covers what lies behind it).
/// </summary>
public class Button : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent onClick = new();
    public bool interactable = true;

    /// <summary>The graphic tinted by the state; the object's own graphic when unset.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool isHovered { get; private set; }
    public bool isPressed { get; private set; }

    private Graphic? Target => targetGraphic ??= GetComponent<Graphic>();

    public override void Awake() => ApplyTint();
    public override void LateUpdate() => ApplyTint();

    public override void OnDisable()
    {
        isHovered = false;
        isPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isHovered = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { isHovered = false; ApplyTint(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        isPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks the button from code (a key, a test): nothing happens when it is not interactable.</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    private void ApplyTint()
    {
        var g = Target;
        if (g is null || g.IsDestroyed) return;
        g.stateTint = !interactable ? disabledColor
            : isPressed ? pressedColor
            : isHovered ? highlightedColor
            : normalColor;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        onClick = onClick.Copy();
        isHovered = false;
        isPressed = false;
    }
}
