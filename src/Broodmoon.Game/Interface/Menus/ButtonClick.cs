using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>The quit button: ends the game when pressed (the settings are saved on the way out); it slides 5 units to the right as its screen opens.</summary>
public class ButtonClick : SlideIn
{
    protected override Vector2 SlideBy => new(5f, 0f);

    public override void Start()
    {
        GetComponent<Button>()?.onClick.AddListener(Press);
        BeginSlide();
    }

    public void Press()
    {
        Log.Info("玩家退出游戏。");
        gameLoop.Quit();
    }
}
