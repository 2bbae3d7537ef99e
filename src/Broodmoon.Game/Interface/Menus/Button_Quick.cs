using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Fast-forward: while the button is held (or the space key), the game runs three times as fast,
/// the button turns red and a screen overlay fades in; letting go brings the normal pace back.
/// It is blocked while an egg's mutation menu is open (<see cref="OPEN"/>, or the game held at a
/// standstill) and while the battle is paused, and then neither a press nor a release counts.
/// </summary>
public class Button_Quick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private static readonly LoopLocal<bool> OpenSlot = new();
    /// <summary>Fast-forward is blocked (an egg's mutation menu is open).</summary>
    public static bool OPEN { get => OpenSlot.Value; set => OpenSlot.Value = value; }

    private static readonly LoopLocal<bool> PressedSlot = new();
    /// <summary>Fast-forward is held.</summary>
    public static bool isButtonPressed { get => PressedSlot.Value; set => PressedSlot.Value = value; }

    public Image? buttonImage;
    public Image? madeInHeavenImage;
    public float fastTimeScale = 3f;
    public float normalTimeScale = 1f;
    public Color baseColor;
    public Color targetColor;

    public static readonly Color PressedColor = new(1f, 0f, 0f, 1f);
    public static readonly Color ReleasedColor = new(1f, 1f, 1f, 1f);

    // A standstill this button did not make (an egg's mutation menu holds the game at 0) blocks it
    // too: a press then would set the battle running under the open menu.
    private bool Blocked => OPEN || PauseMenu.IsPaused || Time.timeScale == 0f;

    public override void Start()
    {
        buttonImage ??= GetComponent<Image>();
        if (madeInHeavenImage is not null)
        {
            baseColor = madeInHeavenImage.color;
            targetColor = baseColor.WithAlpha(0f);
            madeInHeavenImage.color = targetColor;
        }
        Time.timeScale = normalTimeScale;
        OPEN = false;
        isButtonPressed = false;
    }

    public override void Update()
    {
        if (Blocked) return;
        if (Input.GetKeyDown(Key.Space)) SetPressed(true);
        if (Input.GetKeyUp(Key.Space)) SetPressed(false);

        if (madeInHeavenImage is null) return;
        var c = madeInHeavenImage.color;
        madeInHeavenImage.color = new Color(
            c.r + (targetColor.r - c.r) * 0.1f,
            c.g + (targetColor.g - c.g) * 0.1f,
            c.b + (targetColor.b - c.b) * 0.1f,
            c.a + (targetColor.a - c.a) * 0.1f);
    }

    public void OnPointerDown(PointerEventData eventData) => SetPressed(true);

    public void OnPointerUp(PointerEventData eventData) => SetPressed(false);

    /// <summary>Holds or lets go of fast-forward; false when refused (blocked, or no change).</summary>
    public bool SetPressed(bool pressed)
    {
        if (Blocked || pressed == isButtonPressed) return false;
        isButtonPressed = pressed;
        Time.timeScale = pressed ? fastTimeScale : normalTimeScale;
        if (buttonImage is not null) buttonImage.color = pressed ? PressedColor : ReleasedColor;
        targetColor = baseColor.WithAlpha(pressed ? 1f : 0f);
        return true;
    }

    /// <summary>Lets go at once, blocked or not (the battle is paused or left while it is held).</summary>
    public void ForceRelease()
    {
        if (!isButtonPressed) return;
        isButtonPressed = false;
        Time.timeScale = normalTimeScale;
        if (buttonImage is not null) buttonImage.color = ReleasedColor;
        targetColor = baseColor.WithAlpha(0f);
    }

    public override void OnDestroy()
    {
        // The next scene must not start fast because the battle was left with the button held.
        if (isButtonPressed)
        {
            isButtonPressed = false;
            if (Time.timeScale == fastTimeScale) Time.timeScale = normalTimeScale;
        }
    }
}
