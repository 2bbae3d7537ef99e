using Broodmoon.Engine;

namespace Broodmoon.Game.Audio;

/// <summary>
/// An on/off button of the settings screens (music, sound effects): it shows the setting's state
/// with its ON or OFF picture (or, without pictures, its colour and its "开"/"关" label), flips
/// the setting when pressed and clicks. It settles 4 units below where it was placed as its
/// screen opens, unless its object carries the name that keeps it still.
/// </summary>
public abstract class SoundSwitchButton : Behaviour
{
    public Sprite? ON;
    public Sprite? OFF;
    public Image? image;
    public Button? myButton;

    /// <summary>The click sound source.</summary>
    public AudioSource? audio;

    public float targetY;

    /// <summary>Shown on the button when there are no pictures.</summary>
    public Text? label;

    public Color onColor = new(0.86f, 0.62f, 0.22f);
    public Color offColor = new(0.32f, 0.30f, 0.34f);

    public const string OnText = "开";
    public const string OffText = "关";

    /// <summary>The setting the button switches.</summary>
    protected abstract bool IsOn { get; set; }

    /// <summary>The object name of a button that does not slide in.</summary>
    protected abstract string StillName { get; }

    private RectTransform? _rect;

    public override void Start()
    {
        image ??= GetComponent<Image>();
        myButton ??= GetComponent<Button>();
        myButton?.onClick.AddListener(Press);
        _rect = GetComponent<RectTransform>();
        targetY = (_rect is not null ? _rect.anchoredPosition.Y : transform.localPosition.Y) - 4f;
        audio ??= GetComponent<AudioSource>();
        ShowState();
    }

    public override void Update()
    {
        if (sceneObject.name != StillName)
        {
            // Interface motion: it runs on real time, so it settles while the game stands still too.
            var f = Mathf.Clamp01(5f * Time.unscaledDeltaTime);
            if (_rect is not null)
            {
                var p = _rect.anchoredPosition;
                _rect.anchoredPosition = p with { Y = p.Y + (targetY - p.Y) * f };
            }
            else
            {
                var p = transform.localPosition;
                transform.localPosition = p with { Y = p.Y + (targetY - p.Y) * f };
            }
        }
        ShowState();
    }

    /// <summary>Flips the setting, lets the music follow it, and clicks.</summary>
    public void Press()
    {
        var wasOn = IsOn;
        IsOn = !wasOn;
        Switched(wasOn);
        AudioManager.PlaySound(audio, false);
        ShowState();
    }

    /// <summary>What else changes when the setting flips.</summary>
    protected virtual void Switched(bool wasOn) { }

    private void ShowState()
    {
        var on = IsOn;
        if (image is not null)
        {
            var picture = on ? ON : OFF;
            if (picture is not null) image.sprite = picture;
            else image.color = on ? onColor : offColor;
        }
        if (label is not null) label.text = on ? OnText : OffText;
    }
}
