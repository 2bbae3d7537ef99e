/*
 * Builds the menus that lie over a running battle and hands back the PauseMenu that ties them
 * together. The pieces go onto one canvas in drawing order: the tint, the two badges, the pause
 * cover with its card, and last the settings cover, which therefore lies over the pause card. No
 * press is handled here: Button_Quick gets the tint, and PauseMenu gets the covers, the buttons
 * and the Button_Quick.
 */
using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The battle's own menus, over its interface: the fast-forward badge with its golden tint, the
/// pause badge, and the pause menu with the settings behind it.
/// </summary>
public static class BattleMenus
{
    public static PauseMenu Build(GameLoop loop)
    {
        // Over the battle's interface, under the load image.
        var canvas = Ui.Canvas(loop, "MenuCanvas", 500).transform;

        var tint = MenuKit.Picture("MadeInHeaven", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, MenuArt.Vignette, new Color(1f, 0.75f, 0.3f, 0.25f));
        tint.rectTransform.StretchToParent();
        // Past the screen's edges by the picture's clear border, so the gold reaches the edge.
        tint.rectTransform.offsetMin = new Vector2(-12f, -12f);
        tint.rectTransform.offsetMax = new Vector2(12f, 12f);
        // The tint spans the whole screen above the battle's interface, so as a raycast target it
        // would take the presses meant for what lies under it.
        tint.raycastTarget = false;

        var fast = MenuKit.Badge("FastForward", canvas, new Vector2(1f, 1f), new Vector2(-200f, -72f), MenuArt.FastBadge, "快进");
        var quick = fast.sceneObject.AddComponent<Button_Quick>();
        quick.madeInHeavenImage = tint;

        var pauseBadge = MenuKit.Badge("Pause", canvas, new Vector2(1f, 1f), new Vector2(-80f, -72f), MenuArt.PauseBadge, "暂停");

        var panel = Ui.Cover("PausePanel", canvas, new Color(0.02f, 0.01f, 0.04f, 0.6f)).sceneObject;
        var card = MenuKit.Picture("Card", panel.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 640f), MenuArt.Panel);
        // The card catches presses that land between its buttons, so they don't pass to what is
        // behind it.
        card.raycastTarget = true;
        var heading = Ui.Label("Heading", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(500f, 90f), "暂停", 68, MenuKit.Gold);
        heading.fontStyle = FontStyle.Bold;
        // The four buttons hang from the card's top edge in steps of 115, and each is 100 high,
        // which leaves gaps of 15. A fifth at -650 would fall below the card, which is 640 high.
        var resume = MenuKit.Button("Resume", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(400f, 100f), "继续战斗", 44, MenuArt.ButtonRed);
        var settings = MenuKit.Button("Settings", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -305f), new Vector2(400f, 100f), "设置", 44);
        var levelMenu = MenuKit.Button("ToLevelMenu", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(400f, 100f), "返回关卡菜单", 40);
        var quit = MenuKit.Button("Quit", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -535f), new Vector2(400f, 100f), "退出游戏", 40);

        var settingsCover = Ui.Cover("SettingsCover", canvas, new Color(0.02f, 0.01f, 0.04f, 0.5f));
        var settingsPanel = SettingsPanel.Build(settingsCover.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, "返回");

        // The menu sits on an object of its own, so switching off a cover doesn't switch off the
        // menu too. Its fields are filled only after AddComponent returns, so code that runs
        // during that call can't read them yet.
        var menu = new SceneObject(nameof(PauseMenu), loop).AddComponent<PauseMenu>();
        menu.panel = panel;
        menu.settings = settingsCover.sceneObject;
        menu.resumeButton = resume;
        menu.settingsButton = settings;
        menu.settingsBackButton = settingsPanel.Close;
        menu.levelMenuButton = levelMenu;
        menu.quitButton = quit;
        menu.pauseButton = pauseBadge;
        menu.fastForward = quick;
        return menu;
    }
}
