using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Menus;

/// <summary>
/// A player's walk through every screen with the pointer alone, from the title into a battle and
/// out again, and through every page of the encyclopedia, with nothing logged as an error.
/// </summary>
public sealed class MenuWalkTests
{
    /// <summary>Clicks the middle of the named button where the screen shows it, after the screen has settled.</summary>
    internal static void Press(TestGame game, string name)
    {
        var button = game.Loop.Scenes.FindObjectsOfType<Button>().FirstOrDefault(b => b.sceneObject.name == name && b.isActiveAndEnabled);
        Assert.True(button is not null, $"no '{name}' button on the {game.Scene.name} screen");
        var box = button!.GetComponent<RectTransform>()!.GetScreenRect();
        var c = box.center;
        var screen = game.Loop.Screen;
        Assert.True(box.xMin >= -1f && box.yMin >= -1f && box.xMax <= screen.width + 1f && box.yMax <= screen.height + 1f,
            $"'{name}' at {box} is not whole on the {screen.width}×{screen.height} screen");
        // What the pointer really lands on must be the button (or a part of it), not a panel over it.
        var hit = game.Loop.Interface.RaycastAll(c).FirstOrDefault();
        Assert.True(hit is not null && (hit.sceneObject == button.sceneObject || hit.transform.IsChildOf(button.transform)), $"'{name}' is covered by '{hit?.sceneObject.name}'");
        game.Click(c);
        game.RunFrames(3);
    }

    internal static void Arrive(TestGame game, string scene)
    {
        Assert.True(game.RunUntil(() => game.Scene.name == scene, 10f), $"never reached {scene} (still on {game.Scene.name})");
        // The load image clears before the screen takes clicks.
        Assert.True(game.RunUntil(() => SceneTransitionManager.Instance is { isTransitioning: false }, 5f));
        game.RunSeconds(1f);
    }

    /// <summary>A 16:9 window, narrow ones (a press must land on the button drawn there) and a very wide one.</summary>
    public static TheoryData<int, int> Windows => new() { { 1920, 1080 }, { 1000, 900 }, { 800, 1000 }, { 3440, 980 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void From_the_title_into_a_battle_pause_settings_and_back_by_the_pointer_alone(int width, int height)
    {
        using var game = new TestGame();
        game.Loop.Screen.HostSetSize(width, height, false);
        game.Loop.Screen.ModeChanger = (_, _, _) => { };
        game.LoadScene(GameBootstrap.FirstScene);
        Assert.Equal(TitleScene.Name, game.Scene.name);
        Arrive(game, TitleScene.Name);

        Press(game, "ToLevelMenu");
        Arrive(game, LevelMenuScene.Name);
        Press(game, "Egg");
        Assert.Equal(10, Global.level);
        Press(game, "Start");
        Arrive(game, LevelScene.Name);

        Press(game, "Pause");
        Assert.True(PauseMenu.IsPaused);
        Assert.Equal(0f, game.Time.timeScale);
        Press(game, "Settings");
        Press(game, "Blood");
        Assert.False(UnitControl.CanDrawBlood);
        // The settings' own button leads back to the pause menu, and on into the battle.
        Press(game, "Close");
        Press(game, "Resume");
        Assert.False(PauseMenu.IsPaused);
        Assert.Equal(1f, game.Time.timeScale);

        Press(game, "Pause");
        Press(game, "ToLevelMenu");
        Arrive(game, LevelMenuScene.Name);
        Assert.Equal(1f, game.Time.timeScale);
        Assert.False(PauseMenu.IsPaused);
        // The mode chosen before the battle is chosen again.
        Assert.Equal("蛋蛋模式", game.Find("ModeTitle")!.GetComponent<Text>()!.text);

        Press(game, "ToSettings");
        Arrive(game, SettingsScene.Name);
        Press(game, "Back");
        Arrive(game, LevelMenuScene.Name);
        Press(game, "Back");
        Arrive(game, TitleScene.Name);

        Assert.Empty(game.Errors);
    }

    [Fact]
    public void From_the_title_through_every_page_of_the_encyclopedia_and_back()
    {
        using var game = TestGame.WithScene(GameBootstrap.FirstScene);
        Arrive(game, TitleScene.Name);
        Press(game, "ToTuJian");
        Arrive(game, TuJianScene.Name);

        var name = game.Find("N1")!.GetComponent<Text>()!;
        var picture = game.FindObjectOfType<AnimChange>(includeInactive: true)!.sceneObject;
        foreach (var entry in EncyclopediaEntries.All)
        {
            Press(game, entry.Key);
            Assert.Equal(entry.Name, name.text);
            Assert.Equal(entry.Key, AnimButton.NAME);
            Assert.True(picture.activeSelf);
            Press(game, "Picture");
            game.RunSeconds(0.5f);
            Press(game, "Change");
            Assert.Equal(entry.Flavour, game.Find("T1")!.GetComponent<Text>()!.text);
            Press(game, "Change");
            Assert.Equal(entry.Description, game.Find("T1")!.GetComponent<Text>()!.text);
        }
        foreach (var key in EncyclopediaEntries.ItemKeys.Concat(EncyclopediaEntries.StatKeys))
        {
            Press(game, key);
            Assert.Equal(EncyclopediaEntries.Explanations[key], game.Find("Explanation")!.GetComponent<Text>()!.text);
        }

        Press(game, "Back");
        Arrive(game, TitleScene.Name);
        Assert.Empty(game.Errors);
        Assert.DoesNotContain(game.Warnings, w => w.Contains("无人接收", StringComparison.Ordinal) || w.Contains("has no state", StringComparison.Ordinal));
    }

    [Fact]
    public void The_title_leads_to_every_screen_and_each_leads_back()
    {
        using var game = TestGame.WithScene(GameBootstrap.FirstScene);
        Arrive(game, TitleScene.Name);
        foreach (var (button, scene) in new[] { ("ToSettings", SettingsScene.Name), ("ToTuJian", TuJianScene.Name), ("ToLevelMenu", LevelMenuScene.Name) })
        {
            Press(game, button);
            Arrive(game, scene);
            // Esc is the same way back as the badge.
            game.TapKey(Key.Escape);
            Arrive(game, TitleScene.Name);
        }
        // The credits: their paper fades in, its button opens the full roll, which leads back.
        Press(game, "Credits");
        game.RunSeconds(1f);
        Press(game, "FullCredits");
        Arrive(game, CreditsScene.Name);
        Press(game, "Back");
        Arrive(game, TitleScene.Name);
        Assert.Empty(game.Errors);
    }
}
