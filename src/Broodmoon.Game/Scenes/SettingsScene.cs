using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Scenes;

/// <summary>The settings screen: the settings panel over the moon, and the way back to the screen that opened it.</summary>
public sealed class SettingsScene : ISceneBuilder
{
    public const string Name = "Settings";

    public string SceneName => Name;

    public void Build(Scene scene)
    {
        var loop = GameLoop.Current!;
        MenuKit.Holders(loop);
        MenuKit.Sky(loop, TimeOfDay.Evening);

        var canvas = Ui.Canvas(loop, "Canvas", 0).transform;
        Ui.Cover("Shade", canvas, new Color(0.03f, 0.02f, 0.06f, 0.4f)).raycastTarget = false;
        var back = MenuKit.Back(canvas, TitleScene.Name, toPrevious: true);
        var panel = SettingsPanel.Build(canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), "返回");
        // The panel's own button leads back the same way as the badge.
        var done = panel.Close.sceneObject.AddComponent<BackButton>();
        done.fallbackScene = back.fallbackScene;
        done.toPrevious = true;
        done.listenToEscape = false;

        Ui.LoadImage(loop);
    }
}
