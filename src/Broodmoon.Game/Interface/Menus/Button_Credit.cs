using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The credits button and its panel: a press fades the panel in, the panel's return button fades
/// it out again and hides it. The fades step per frame. The button slides 5.5 units up as its
/// screen opens.
/// </summary>
public class Button_Credit : SlideIn
{
    private static readonly LoopLocal<bool> OpenSlot = new();
    /// <summary>The credits panel is open.</summary>
    public static bool Open { get => OpenSlot.Value; set => OpenSlot.Value = value; }

    private static readonly LoopLocal<Color> AlphaSlot = new();
    /// <summary>The colour of the panel and its return button, with the fading alpha.</summary>
    public static Color alpha { get => AlphaSlot.Value; set => AlphaSlot.Value = value; }

    public SceneObject? Paper;
    public Image? SR;

    /// <summary>The return button's picture, which fades with the panel.</summary>
    public Image? returnImage;

    /// <summary>What lies on the panel (its texts), faded with it.</summary>
    public CanvasGroup? content;

    protected override Vector2 SlideBy => new(0f, 5.5f);

    public override void Start()
    {
        alpha = (SR?.color ?? Color.White).WithAlpha(0f);
        Open = false;
        Paper?.SetActive(false);
        GetComponent<Button>()?.onClick.AddListener(Press);
        BeginSlide();
    }

    public void Press()
    {
        Open = true;
        alpha = alpha.WithAlpha(0f);
        Paper?.SetActive(true);
    }

    public override void Update()
    {
        base.Update();
        var a = alpha;
        if (Open)
        {
            if (a.a < 1f) a = a.WithAlpha(MathF.Min(1f, a.a + 0.05f));
        }
        else if (a.a > 0f)
        {
            a = a.WithAlpha(MathF.Max(0f, a.a - 0.03f));
            if (a.a < 0.3f && Paper is not null && Paper.activeSelf)
            {
                Paper.SetActive(false);
                a = a.WithAlpha(1f);
            }
        }
        alpha = a;
        if (SR is not null) SR.color = a;
        if (returnImage is not null) returnImage.color = a;
        if (content is not null) content.alpha = a.a;
    }
}
