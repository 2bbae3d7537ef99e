using Broodmoon.Engine;

namespace Broodmoon.Game.Audio;

/// <summary>The percentage beside the effects slider.</summary>
public class NumChange : Behaviour
{
    /// <summary>The percentage shown.</summary>
    public int Num;

    public Text? text;

    public override void Start() => text ??= GetComponent<Text>();

    // Every frame rather than every physics step: a screen opened while the game is paused
    // still follows its slider.
    public override void LateUpdate()
    {
        if (text is not null) text.text = Num + "%";
    }
}
