using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Menus;

/// <summary>The title's two papers and its look at the moon, pressed by the pointer as a player does.</summary>
public sealed class TitlePapersTests
{
    private static (TestGame game, SceneObject credits, SceneObject announcement, LittleGameButton moon) Title()
    {
        var game = TestGame.WithScene(GameBootstrap.FirstScene);
        MenuWalkTests.Arrive(game, TitleScene.Name);
        // Hidden papers are not found by name: their buttons know them.
        return (game, game.FindObjectOfType<Button_Credit>()!.Paper!, game.FindObjectOfType<AnnouncementButton>()!.Paper!, game.FindObjectOfType<LittleGameButton>()!);
    }

    [Fact]
    public void Only_one_paper_lies_open_and_the_last_one_pressed_is_it()
    {
        var (game, credits, announcement, _) = Title();
        using var _g = game;

        MenuWalkTests.Press(game, "Credits");
        game.RunSeconds(1f);
        Assert.True(credits.activeSelf);
        // The other corner stays pressable beside the open paper: its paper takes the place.
        MenuWalkTests.Press(game, "Announcement");
        Assert.True(announcement.activeSelf);
        Assert.False(credits.activeSelf);
        Assert.False(Button_Credit.Open);

        MenuWalkTests.Press(game, "Credits");
        game.RunSeconds(1f);
        Assert.True(credits.activeSelf);
        Assert.False(announcement.activeSelf);
        // The credits' own way out still fades them away.
        MenuWalkTests.Press(game, "Return");
        game.RunSeconds(1f);
        Assert.False(credits.activeSelf);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("Credits")]
    [InlineData("Announcement")]
    public void The_look_at_the_moon_clears_an_open_paper_and_esc_brings_the_menu_back(string corner)
    {
        var (game, credits, announcement, moon) = Title();
        using var _g = game;

        MenuWalkTests.Press(game, corner);
        game.RunSeconds(1f);
        Assert.True(credits.activeSelf || announcement.activeSelf);
        MenuWalkTests.Press(game, "LookAtMoon");
        Assert.True(moon.isCameraDown);
        Assert.False(credits.activeSelf);
        Assert.False(announcement.activeSelf);
        Assert.False(moon.NotShow[1].activeSelf);
        Assert.True(moon.CanShow[0].activeSelf);

        game.TapKey(Key.Escape);
        game.RunFrames(2);
        Assert.False(moon.isCameraDown);
        Assert.True(moon.NotShow[1].activeSelf);
        Assert.False(moon.CanShow[0].activeSelf);
        // Coming back from the moon opens no paper again, and the title stays where it is.
        Assert.False(credits.activeSelf);
        Assert.False(announcement.activeSelf);
        game.RunSeconds(1f);
        Assert.Equal(TitleScene.Name, game.Scene.name);
        MenuWalkTests.Press(game, "ToLevelMenu");
        MenuWalkTests.Arrive(game, LevelMenuScene.Name);
        Assert.Empty(game.Errors);
    }
}
