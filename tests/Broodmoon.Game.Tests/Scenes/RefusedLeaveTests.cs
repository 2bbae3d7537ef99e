/*
 * Drives two ways out of a scene, the end menu's button and the atlas button, into a leave that is
 * refused, then checks the logged reason and that the same button works once the cause is gone.
 * Prepare returns the button together with a setter for its destination, so one theory body can
 * break and mend either kind. The other test covers a leave that is accepted, where a second press
 * must not load again.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Interface;

namespace Broodmoon.Game.Tests.Scenes;

/// <summary>
/// A button whose scene change is refused says why and can be pressed again: once the cause is
/// gone, the next press leaves. Before, the first press latched the button for good and the
/// player stood in front of a dead button.
/// </summary>
public sealed class RefusedLeaveTests
{
    public enum Refusal { UnknownScene, NoLoadImage, UnknownSceneWithoutManager }

    public enum Way { EndMenu, AtlasButton }

    public static TheoryData<Way, Refusal, string> Cases => new()
    {
        { Way.EndMenu, Refusal.UnknownScene, "Exit过渡：场景[Nowhere]不存在！" },
        { Way.EndMenu, Refusal.NoLoadImage, "Exit过渡：Load Image为空！" },
        { Way.EndMenu, Refusal.UnknownSceneWithoutManager, "Scene 'Nowhere' is not known." },
        { Way.AtlasButton, Refusal.UnknownScene, "Exit过渡：场景[Nowhere]不存在！" },
        { Way.AtlasButton, Refusal.NoLoadImage, "Exit过渡：Load Image为空！" },
        { Way.AtlasButton, Refusal.UnknownSceneWithoutManager, "Scene 'Nowhere' is not known." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_refused_leave_is_logged_and_the_button_presses_again(Way way, Refusal refusal, string reason)
    {
        // Each way starts in the scene that holds its button and aims at the other scene, so the
        // active scene's name alone shows whether the button has left.
        var startScene = way == Way.EndMenu ? LevelScene.Name : LevelMenuScene.Name;
        var goal = way == Way.EndMenu ? LevelMenuScene.Name : LevelScene.Name;
        using var game = BattleFixture.Scene(startScene);
        // The opening fade has to be over before anything is pressed; SceneTransitionTests finds
        // it finished after 1.9 seconds.
        game.RunSeconds(2f);
        var (button, aimAt) = Prepare(game, way);

        if (refusal != Refusal.NoLoadImage) aimAt("Nowhere");
        if (refusal == Refusal.NoLoadImage) game.Loop.DestroyImmediate(LoadImage(game).sceneObject);
        if (refusal == Refusal.UnknownSceneWithoutManager) game.Loop.DestroyImmediate(SceneTransitionManager.Instance!.sceneObject);
        game.RunFrames(1);

        button.Click();
        // An accepted leave opens the next scene in under 2 seconds, so still being in startScene
        // after 2.5 means the leave was refused and not just slow.
        game.RunSeconds(2.5f);
        Assert.True(game.Host.Logged(LogLevel.Error, reason), reason);
        Assert.Contains(game.Host.Warnings, w => w.Contains("按钮恢复可用", StringComparison.Ordinal));
        Assert.Equal(startScene, game.Loop.Scenes.activeScene.name);

        // The cause mended, the same button now leaves.
        if (refusal == Refusal.NoLoadImage) SceneTransitionManager.Instance!.loadImage = Ui.LoadImage(game.Loop);
        else aimAt(goal);
        // In the UnknownSceneWithoutManager case the manager is still destroyed here, so this
        // press has to reach the goal without one.
        button.Click();
        Assert.True(game.RunUntil(() => game.Loop.Scenes.activeScene.name == goal, 3f));
    }

    [Fact]
    public void A_taken_leave_still_counts_once()
    {
        using var game = BattleFixture.Scene(LevelMenuScene.Name);
        game.RunSeconds(2f);
        var (button, _) = Prepare(game, Way.AtlasButton);
        var loads = 0;
        // Subscribed after the starting scene has opened, so only loads caused by the button are
        // counted.
        game.Loop.Scenes.sceneLoaded += _ => loads++;
        button.Click();
        game.RunFrames(5);
        button.Click();
        Assert.True(game.RunUntil(() => loads > 0, 3f));
        // Waiting on after the first load gives a second one, had the later press started it, time
        // to show up in the count.
        game.RunSeconds(2f);
        Assert.Equal(1, loads);
        Assert.DoesNotContain(game.Host.Warnings, w => w.Contains("按钮恢复可用", StringComparison.Ordinal));
    }

    /// <summary>
    /// Single throws unless exactly one object has the name, so this must be called while the load
    /// image still exists.
    /// </summary>
    private static Image LoadImage(BattleFixture game) =>
        game.Loop.Scenes.activeScene.AllObjects().Single(o => o.name == SceneTransitionManager.LoadObjectName).GetComponent<Image>()!;

    /// <summary>The button of the way out, shown and started, and how to change where it leads.</summary>
    private static (Button button, Action<string> aimAt) Prepare(BattleFixture game, Way way)
    {
        if (way == Way.EndMenu)
        {
            // The end menu belongs to a finished battle, so the enemy queen is struck down first
            // and the menu gets 3 seconds to appear.
            game.Queen(friendly: false).TakeDamage(1000f, null);
            game.RunSeconds(3f);
            var menu = game.EndMenu;
            return (menu.button!, scene => menu.exitScene = scene);
        }
        // The search includes inactive objects because the button may be hidden; it is switched on
        // and given a frame to start before anyone clicks it.
        var atlas = game.Loop.Scenes.FindObjectOfType<AtlasButton>(includeInactive: true)!;
        atlas.sceneObject.SetActive(true);
        game.RunFrames(1);
        return (atlas.GetComponent<Button>()!, scene => atlas.Name = scene);
    }
}
