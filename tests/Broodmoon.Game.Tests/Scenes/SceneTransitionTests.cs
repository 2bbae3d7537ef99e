using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Interface;

namespace Broodmoon.Game.Tests.Scenes;

public sealed class SceneTransitionTests
{
    private static Image LoadImage(BattleFixture game) =>
        game.Loop.Scenes.activeScene.AllObjects().Single(o => o.name == SceneTransitionManager.LoadObjectName).GetComponent<Image>()!;

    [Fact]
    public void A_scene_opens_behind_its_load_image_which_clears_after_the_delay_and_fade()
    {
        using var game = BattleFixture.Scene(LevelScene.Name);
        var manager = SceneTransitionManager.Instance!;
        var image = LoadImage(game);
        Assert.True(manager.isTransitioning);

        game.Host.RunSeconds(0.25f);
        Assert.Equal(1f, image.color.a);
        game.Host.RunSeconds(0.65f);
        Assert.InRange(image.color.a, 0.35f, 0.75f);
        game.Host.RunSeconds(1f);
        Assert.False(image.sceneObject.activeSelf);
        Assert.Equal(0f, image.color.a);
        Assert.False(manager.isTransitioning);
    }

    private static void ClickButton(TestGame game, string name)
    {
        var button = game.Loop.Scenes.FindObjectsOfType<Button>().Single(b => b.sceneObject.name == name && b.isActiveAndEnabled);
        game.Click(button.GetComponent<RectTransform>()!.GetScreenRect().center);
    }

    /// <summary>
    /// A player who clicks as soon as a screen shows is not to lose the click to the clearing
    /// load image; while the screen is still black nothing on it can be seen, so nothing is pressed.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]  // black: the press is the load image's
    [InlineData(0.35f, true)]  // the title just begins to show
    [InlineData(1f, true)]     // half clear
    public void A_click_on_a_screen_that_is_fading_in_is_taken_once_the_screen_shows(float after, bool taken)
    {
        using var game = TestGame.WithScene(GameBootstrap.FirstScene);
        game.RunSeconds(after);
        var manager = SceneTransitionManager.Instance!;
        Assert.True(manager.isTransitioning, "the title must still be fading in");

        ClickButton(game, "ToLevelMenu");
        var left = game.RunUntil(() => game.Scene.name == LevelMenuScene.Name, 4f);
        Assert.Equal(taken, left);
        if (!taken) Assert.Equal(TitleScene.Name, game.Scene.name);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// A click taken while the screen still clears starts the way out at once: the darkening
    /// takes over from the clearing where it stands (no jump to clear, no flicker of the two
    /// fighting over the image), goes all the way to black, and the next screen loads behind it.
    /// </summary>
    [Fact]
    public void Leaving_a_screen_that_is_still_fading_in_darkens_from_where_it_stands_to_black()
    {
        using var game = TestGame.WithScene(GameBootstrap.FirstScene);
        game.RunSeconds(0.9f);
        var manager = SceneTransitionManager.Instance!;
        var image = game.Loop.Scenes.activeScene.AllObjects().Single(o => o.name == SceneTransitionManager.LoadObjectName).GetComponent<Image>()!;
        Assert.True(manager.isTransitioning);
        var standing = image.color.a;
        Assert.InRange(standing, 0.3f, 0.8f);

        ClickButton(game, "ToTuJian");
        // The press reaches the button with the next frames' input.
        game.RunFrames(2);
        Assert.InRange(image.color.a, standing - 0.05f, standing + 0.05f);
        var last = image.color.a;
        var blackBeforeLoad = false;
        for (var f = 0; f < 200 && game.Scene.name == TitleScene.Name; f++)
        {
            game.RunFrames(1);
            if (game.Scene.name != TitleScene.Name) break;
            Assert.True(image.sceneObject.activeInHierarchy, $"frame {f}: the image went away while leaving");
            Assert.True(image.color.a >= last - 1e-4f, $"frame {f}: the image cleared from {last:F3} to {image.color.a:F3} while leaving");
            last = image.color.a;
            blackBeforeLoad |= image.color.a >= 1f;
            Assert.True(manager.isTransitioning);
        }
        Assert.True(blackBeforeLoad, "the screen never went black before the next one loaded");
        Assert.Equal(TuJianScene.Name, game.Scene.name);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_screen_that_is_leaving_takes_no_more_clicks_even_while_it_still_shows()
    {
        using var game = TestGame.WithScene(GameBootstrap.FirstScene);
        Assert.True(game.RunUntil(() => SceneTransitionManager.Instance is { isTransitioning: false }, 5f));
        ClickButton(game, "ToTuJian");
        // A fifth of the way to black: the title is still plainly there.
        game.RunSeconds(0.25f);
        ClickButton(game, "ToSettings");
        Assert.True(game.RunUntil(() => game.Scene.name != TitleScene.Name, 4f));
        Assert.Equal(TuJianScene.Name, game.Scene.name);
        game.RunSeconds(3f);
        Assert.Equal(TuJianScene.Name, game.Scene.name);
    }

    [Fact]
    public void The_end_menu_button_darkens_the_screen_then_opens_the_level_menu()
    {
        using var game = BattleFixture.Scene(LevelScene.Name);
        game.RunSeconds(2f);
        var first = SceneTransitionManager.Instance!;
        game.Queen(friendly: false).TakeDamage(1000f, null);
        game.RunSeconds(3f);

        game.EndMenu.button!.Click();
        game.EndMenu.button.Click(); // a second press must not start another way out
        var image = LoadImage(game);
        game.RunSeconds(0.6f);
        Assert.True(image.sceneObject.activeSelf);
        Assert.InRange(image.color.a, 0.35f, 0.65f);
        Assert.Equal(LevelScene.Name, game.Loop.Scenes.activeScene.name);

        game.RunSeconds(0.85f);
        Assert.Equal(1f, image.color.a);
        Assert.Equal(LevelScene.Name, game.Loop.Scenes.activeScene.name);

        Assert.True(game.RunUntil(() => game.Loop.Scenes.activeScene.name == LevelMenuScene.Name, 0.5f));
        var loads = 0;
        game.Loop.Scenes.sceneLoaded += _ => loads++;

        // The level menu brought its own manager: it let itself go, the first one serves on.
        game.RunFrames(1);
        Assert.Same(first, SceneTransitionManager.Instance);
        Assert.Single(game.Loop.Scenes.FindObjectsOfType<SceneTransitionManager>(includeInactive: true));
        var menuImage = LoadImage(game);
        Assert.True(first.isTransitioning);
        Assert.Equal(1f, menuImage.color.a);
        game.RunSeconds(1.8f);
        Assert.False(menuImage.sceneObject.activeSelf);
        Assert.False(first.isTransitioning);
        Assert.Equal(0, loads);
    }

    [Fact]
    public void Removing_the_load_image_mid_fade_ends_the_fade_quietly()
    {
        using var game = BattleFixture.Scene(LevelScene.Name);
        game.RunSeconds(0.6f);
        var manager = SceneTransitionManager.Instance!;
        Assert.True(manager.isTransitioning);
        game.Loop.Destroy(LoadImage(game).sceneObject);
        game.RunFrames(2);
        Assert.False(manager.isTransitioning);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void A_scene_without_a_load_image_is_reported_and_shows_no_fade()
    {
        using var game = BattleFixture.Scene(LevelScene.Name);
        game.Loop.Scenes.Register("Bare", _ => new SceneObject("Nothing", game.Loop));
        game.Loop.Scenes.LoadSceneNow("Bare");
        Assert.True(game.Host.Logged(LogLevel.Error, "场景[Bare]的Load对象缺少Image组件！"));
        Assert.False(SceneTransitionManager.Instance!.isTransitioning);

        // Leaving from there is refused with its own message, and the scene stays.
        SceneTransitionManager.Instance.ExitSceneAndLoad(LevelMenuScene.Name);
        game.RunFrames(3);
        Assert.True(game.Host.Logged(LogLevel.Error, "Exit过渡：Load Image为空！"));
        Assert.Equal("Bare", game.Loop.Scenes.activeScene.name);
        Assert.False(SceneTransitionManager.Instance.isTransitioning);
    }
    [Fact]
    public void A_scene_loaded_while_a_transition_runs_gets_no_second_fade()
    {
        using var game = BattleFixture.Scene(LevelScene.Name);
        game.RunSeconds(2f);
        var manager = SceneTransitionManager.Instance!;
        Assert.False(manager.isTransitioning);
        manager.isTransitioning = true;
        // Loading straight away: the unload clears the flag, so the new scene still fades in once.
        game.Loop.Scenes.LoadSceneNow(LevelMenuScene.Name);
        Assert.True(manager.isTransitioning);

        // A load that arrives while the flag is still up (set after the unload) starts nothing.
        game.RunSeconds(2f);
        Assert.False(manager.isTransitioning);
        game.Loop.Scenes.sceneUnloaded += _ => manager.isTransitioning = true;
        game.Loop.Scenes.LoadSceneNow(LevelScene.Name);
        game.RunSeconds(0.5f);
        var image = LoadImage(game);
        Assert.True(image.sceneObject.activeSelf);
        Assert.Equal(1f, image.color.a);
    }
    [Fact]
    public void Leaving_for_a_scene_that_does_not_exist_keeps_the_screen_clear()
    {
        using var game = BattleFixture.Scene(LevelScene.Name);
        game.RunSeconds(2f);
        var manager = SceneTransitionManager.Instance!;
        manager.ExitSceneAndLoad("Nowhere");
        game.RunSeconds(2f);
        Assert.True(game.Host.Logged(LogLevel.Error, "Exit过渡：场景[Nowhere]不存在！"));
        Assert.Equal(LevelScene.Name, game.Loop.Scenes.activeScene.name);
        Assert.False(LoadImage(game).sceneObject.activeSelf);
        Assert.False(manager.isTransitioning);
    }
}
