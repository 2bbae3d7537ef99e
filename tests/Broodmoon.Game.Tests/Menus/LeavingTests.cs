using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Menus;

/// <summary>A second way out taken while a screen already darkens for the first.</summary>
public sealed class LeavingTests
{
    public sealed record SecondWay(string Name, Action<TestGame> Take)
    {
        public override string ToString() => Name;
    }

    /// <summary>A click where the named badge shows, whatever lies over it by now.</summary>
    private static void ClickWhere(TestGame game, string name)
    {
        var badge = game.Loop.Scenes.FindObjectsOfType<Button>().First(b => b.sceneObject.name == name);
        game.Click(badge.GetComponent<RectTransform>()!.GetScreenRect().center);
    }

    public static TheoryData<SecondWay> SecondWays => new()
    {
        new SecondWay("Esc", g => g.TapKey(Key.Escape)),
        new SecondWay("the back badge", g => ClickWhere(g, "Back")),
        new SecondWay("the settings badge", g => ClickWhere(g, "ToSettings")),
    };

    [Theory]
    [MemberData(nameof(SecondWays))]
    public void The_battle_chosen_first_is_where_the_level_menu_goes(SecondWay second)
    {
        using var game = TestGame.WithScene(GameBootstrap.FirstScene);
        MenuWalkTests.Arrive(game, TitleScene.Name);
        MenuWalkTests.Press(game, "ToLevelMenu");
        MenuWalkTests.Arrive(game, LevelMenuScene.Name);

        // The screen has only begun to darken when the second way is taken.
        MenuWalkTests.Press(game, "Start");
        Assert.True(SceneTransitionManager.Instance!.IsLeaving);
        second.Take(game);
        game.RunFrames(3);

        Assert.True(game.RunUntil(() => game.Scene.name != LevelMenuScene.Name, 10f));
        Assert.Equal(LevelScene.Name, game.Scene.name);
        game.RunSeconds(3f);
        Assert.Equal(LevelScene.Name, game.Scene.name);
        Assert.False(SceneTransitionManager.Instance.IsLeaving);
        Assert.Empty(game.Errors);
        Assert.DoesNotContain(game.Warnings, w => w.Contains("返回按钮", StringComparison.Ordinal));
    }
}
