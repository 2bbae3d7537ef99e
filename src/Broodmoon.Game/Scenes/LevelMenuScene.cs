/*
 * Builds the screen where the player picks a mode before a battle, all in one pass of Build on the
 * current game loop. Run-wide helpers and layers come first, then the camera and sky, then the
 * canvas with the card, the mode buttons and the start button. A LittileButtonMenu is then given
 * those widgets and holds the choice. Leaving the screen is done by scene name, through the
 * AtlasButton components and the back control.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The level menu: the game's name, the two modes to choose from, what the chosen one means,
/// and the button that starts the battle.
/// </summary>
public sealed class LevelMenuScene : ISceneBuilder
{
    public const string Name = "LevelMenu";

    /// <summary>
    /// Other scenes lead here by the constant, so both must stay the same string.
    /// </summary>
    public string SceneName => Name;

    private static readonly Color Gold = new(1f, 0.86f, 0.42f);
    private static readonly Color Cream = new(1f, 0.95f, 0.84f);

    public void Build(Scene scene)
    {
        // Build needs a running loop: the null check is only silenced here, and every object below
        // is made on this loop.
        var loop = GameLoop.Current!;
        GameLayers.Define();
        // This and the next two calls are repeated in the battle scene's Build; a second
        // UnitControl or transition manager lets itself go at once, so coming back here is
        // harmless.
        new SceneObject(nameof(UnitControl), loop).AddComponent<UnitControl>();
        Ui.TransitionManager(loop);
        Audio.AudioManager.Create(loop);

        // The battle's own sky and moon behind the menu, seen from higher up.
        var camObj = new SceneObject("Main Camera", loop) { tag = "MainCamera" };
        camObj.transform.position = new Vector3(2f, 5f, -10f);
        var camera = camObj.AddComponent<Camera>();
        // The battle's own size, 31.5 / (16 / 9), about 17.7, so in 16:9 the view reaches 31.5 to
        // each side of x 2, from -29.5 to 33.5.
        camera.orthographicSize = LevelScene.CameraSize;
        SkyBuilder.Build(loop, camera, new SkyOptions { Time = TimeOfDay.Dusk });

        var canvas = Ui.Canvas(loop, "Canvas", 0).transform;
        Ui.Panel("Shade", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000f, 4000f), new Color(0.03f, 0.02f, 0.06f, 0.45f)).raycastTarget = false;

        var title = Ui.Label("Title", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1400f, 160f), "虫巢之月", 120, Gold);
        title.fontStyle = FontStyle.Bold;
        Ui.Label("Subtitle", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(1400f, 60f), "BROODMOON", 40, Cream.WithAlpha(0.8f));

        var card = MenuKit.Picture("ModeCard", canvas, new Vector2(0.5f, 0.5f), new Vector2(240f, -60f), new Vector2(820f, 420f), Broodmoon.Content.Art.MenuArt.Panel);
        card.raycastTarget = false;
        var modeTitle = Ui.Label("ModeTitle", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(760f, 90f), "选择模式", 64, Gold);
        var modeShow = Ui.Label("ModeShow", card.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(700f, 200f),
            "左边选一个模式，再开始战斗。", 36, Cream, TextAnchor.UpperLeft);

        var fight = MenuKit.Button("Fight", canvas, new Vector2(0.5f, 0.5f), new Vector2(-470f, 60f), new Vector2(380f, 120f), "对战", 56);
        var egg = MenuKit.Button("Egg", canvas, new Vector2(0.5f, 0.5f), new Vector2(-470f, -110f), new Vector2(380f, 120f), "蛋蛋", 56);

        foreach (var mode in new[] { fight, egg })
        {
            // Made under the name the menu's own constant gives, so keep using that constant. At
            // 440 by 160 the frame stands out 30 at each side and 20 above and below its 380 by
            // 120 button.
            var mark = Ui.Panel(LittileButtonMenu.ChosenMarkName, mode.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 160f), Color.White);
            mark.sprite = UnitControl.LoadSprite("Sprites/UI/ChosenFrame");
            mark.raycastTarget = false;
            mark.sceneObject.SetActive(false);
        }


        var start = MenuKit.Button("Start", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(420f, 120f), "开始战斗", 60, Broodmoon.Content.Art.MenuArt.ButtonRed);
        start.AddComponent<AtlasButton>().Name = LevelScene.Name;
        // Hidden at first; the menu receives this object as its StartButton further down.
        start.sceneObject.SetActive(false);

        var menu = new SceneObject("ModeMenu", loop).AddComponent<LittileButtonMenu>();
        menu.buttonobj = new List<Button> { fight, egg };
        // Same order as the button list, with each Name equal to its button's object name; a new
        // mode needs an entry in both.
        menu.nameAndSprites = new List<LittileButtonMenu.NameAndSprite>
        {
            new() { Name = "Fight", Title = "对战", Show = "两群虫族在月面上交战。孵化虫卵、进化兵种，击倒敌方虫后即可获胜。" },
            new() { Name = "Egg", Title = "蛋蛋模式", Show = "孵出的每一只虫子都会变成随机的兵种。运气也是实力的一部分！" },
        };
        menu.targetTitleText = modeTitle;
        menu.targetShowText = modeShow;
        menu.StartButton = start.sceneObject;

        // The ways off this screen: back to the title, and to the settings (which lead back here).
        var back = MenuKit.Back(canvas, TitleScene.Name);
        MenuKit.Badge("ToSettings", canvas, new Vector2(1f, 1f), new Vector2(-90f, -80f), Broodmoon.Content.Art.MenuArt.GearBadge, "设置")
            .sceneObject.AddComponent<AtlasButton>().Name = SettingsScene.Name;
        menu.PressRemembered = true;
        var watch = Watch.WatchMenu.Build(loop, canvas, card.sceneObject, start.sceneObject, new[] { fight, egg });
        // Esc on the open watch card takes the player back to the mode card, as the other cards do, not off the menu.
        back.closers.Add(() =>
        {
            // False leaves the key press to the back control's usual way out; true means the watch
            // card has used it up.
            if (!watch.IsOpen) return false;
            watch.Close();
            return true;
        });

        Ui.LoadImage(loop);
    }
}
