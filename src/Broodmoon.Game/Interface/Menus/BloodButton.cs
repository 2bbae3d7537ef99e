using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Switches the blood stains on and off. Its picture is <see cref="sprite"/> while blood is on and
/// <see cref="sprite2"/> while it is off; without pictures its label says which.
/// </summary>
public class BloodButton : Behaviour
{
    public Sprite? sprite;
    public Sprite? sprite2;
    public Image? image;

    /// <summary>Shown when there are no pictures.</summary>
    public Text? label;

    public const string OnText = "开";
    public const string OffText = "关";

    public Color onColor = new(0.86f, 0.62f, 0.22f);
    public Color offColor = new(0.32f, 0.30f, 0.34f);

    public override void Start()
    {
        image ??= GetComponent<Image>();
        GetComponent<Button>()?.onClick.AddListener(Press);
        Show();
    }

    public void Press()
    {
        UnitControl.CanDrawBlood = !UnitControl.CanDrawBlood;
        Show();
    }

    private void Show()
    {
        var on = UnitControl.CanDrawBlood;
        if (image is not null)
        {
            var picture = on ? sprite : sprite2;
            if (picture is not null) image.sprite = picture;
            else image.color = on ? onColor : offColor;
        }
        if (label is not null) label.text = on ? OnText : OffText;
    }
}
