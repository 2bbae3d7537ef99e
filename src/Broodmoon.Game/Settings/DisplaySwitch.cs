using Broodmoon.Engine;

namespace Broodmoon.Game.Settings;

/// <summary>The settings screen's switch between full screen and a window; its label tells what the window is now.</summary>
public class DisplaySwitch : Behaviour
{
    public const string FullText = "全屏";
    public const string WindowText = "窗口";

    public Text? label;

    public override void Start() => GetComponent<Button>()?.onClick.AddListener(Press);

    public void Press() => DisplaySettings.SetFullScreen(gameLoop.Screen, !gameLoop.Screen.fullScreen);

    public override void LateUpdate()
    {
        if (label is not null) label.text = gameLoop.Screen.fullScreen ? FullText : WindowText;
    }
}
