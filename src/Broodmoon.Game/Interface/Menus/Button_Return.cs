using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>The credits panel's return button: the panel fades out and hides.</summary>
public class Button_Return : Behaviour
{
    public override void Start() => GetComponent<Button>()?.onClick.AddListener(Press);

    public void Press()
    {
        Button_Credit.alpha = Button_Credit.alpha.WithAlpha(1f);
        Button_Credit.Open = false;
    }
}
