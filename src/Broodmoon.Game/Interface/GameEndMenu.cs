using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The panel that falls from the sky when a queen dies: the result text, the button that
/// leaves the battle for the level menu and the one that opens the battle report.
/// </summary>
public class GameEndMenu : Behaviour
{
    public const string ExitScene = "LevelMenu";

    /// <summary>The result text, filled and coloured by the dying queen.</summary>
    public Text? text;

    /// <summary>Where the button leads.</summary>
    public string exitScene = ExitScene;

    /// <summary>The button that leaves the battle.</summary>
    public Button? button;

    /// <summary>The button that opens the battle report.</summary>
    public Button? reportButton;

    /// <summary>Set by the first queen to fall: the battle is decided and the result stays.</summary>
    public bool resultShown;

    private bool _pressed;

    public override void Start()
    {
        button?.onClick.AddListener(OnPress);
        reportButton?.onClick.AddListener(() => Report.BattleReport.Instance?.Open());
    }

    private void OnPress()
    {
        // One way out: a second press while the screen darkens would load the menu twice.
        if (_pressed) return;
        // A refused way out (no such scene, no load image) must leave the button pressable.
        _pressed = SceneTransitionManager.Leave(Scenes, exitScene);
        if (!_pressed) Log.Warning("结算菜单：无法前往场景[" + exitScene + "]，返回按钮恢复可用。");
    }
}
