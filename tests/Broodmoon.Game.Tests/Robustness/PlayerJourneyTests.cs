/*
 * Walks the game from scene to scene by clicking buttons where they are drawn, so a step passes
 * only if the control is within the pointer's reach. One test covers the way from the first scene
 * to the level menu, the other a whole battle, its end menu, the level menu and the next battle.
 * Each step waits for the new scene's name, or for the end menu's landing event, before it goes
 * on, because the buttons belong to the scene on show.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.Robustness;

/// <summary>
/// The round a player makes, with the pointer only: a battle fought to a fallen queen, the end
/// menu's button, the level menu's mode and start buttons, and the next battle.
/// </summary>
public sealed class PlayerJourneyTests
{
    /// <summary>Clicks the middle of a button where the screen shows it; false when it is not on the screen.</summary>
    private static bool ClickOnScreen(TestGame game, Button? button)
    {
        if (button is null || !button.isActiveAndEnabled) return false;
        var rect = button.sceneObject.GetComponent<RectTransform>();
        if (rect is null) return false;
        var c = rect.GetScreenRect().center;
        // The far edges are exclusive: on a screen 1920 wide a centre at x = 1919 is clicked and
        // one at 1920 is refused. False reaches the caller's assertion, which names the missing
        // step.
        if (c.X < 0f || c.Y < 0f || c.X >= game.Loop.Screen.width || c.Y >= game.Loop.Screen.height) return false;
        game.Click(c);
        return true;
    }

    /// <summary>
    /// Null when no button bears exactly this name, case included; ClickOnScreen turns that into
    /// false. Look the button up again after a scene change, since the match comes from what is
    /// loaded at that moment.
    /// </summary>
    private static Button? ButtonNamed(TestGame game, string name) =>
        game.Loop.Scenes.FindObjectsOfType<Button>().FirstOrDefault(b => b.sceneObject.name == name);

    [Fact]
    public void TheFirstSceneLeadsToTheLevelMenuThroughItsButton()
    {
        using var game = TestGame.WithScene(GameBootstrap.FirstScene);
        game.RunSeconds(2f);
        Assert.True(ClickOnScreen(game, ButtonNamed(game, "ToLevelMenu")), "the first scene shows no way on");
        Assert.True(game.RunUntil(() => game.Scene.name == LevelMenuScene.Name, 10f), "the level menu never came");
        game.RunSeconds(2f);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(3, "Fight", 1)]
    [InlineData(8, "Egg", 10)]
    public void A_battle_to_its_end_then_back_through_the_menu_into_the_next(int seed, string mode, int level)
    {
        using var game = Soak.Open(LevelBattleScene.Name, seed, frameSeconds: 0.02f);
        // Fast-forward, as a player holding the button would.
        game.Time.timeScale = 3f;
        var menu = game.FindObjectOfType<GameEndMenu>(includeInactive: true);
        Assert.NotNull(menu);
        Assert.True(game.RunUntil(() => game.Loop.Scenes.FindObjectsOfType<QueenUnit>().Any(q => !q.isAlive), 900f), $"seed {seed}: no queen fell");
        game.Time.timeScale = 1f;

        // The button is pressed once the menu has landed and its shake has settled.
        var landed = false;
        void OnLanded(QueenUnit q, int crushed) => landed = true;
        // MenuLanded belongs to the class, not to this game, so the handler must come off even
        // when the wait fails, or it would stay subscribed during later tests. It goes on before
        // another frame runs, so that the landing is not missed.
        QueenUnit.MenuLanded += OnLanded;
        try { Assert.True(game.RunUntil(() => landed, 20f), "the end menu never landed"); }
        finally { QueenUnit.MenuLanded -= OnLanded; }
        game.RunSeconds(1f);
        Assert.True(ClickOnScreen(game, menu!.button), "the end menu's button is not on the screen");
        Assert.True(game.RunUntil(() => game.Scene.name == LevelMenuScene.Name, 10f), "the button did not lead to the level menu");
        Soak.NoErrors(game, "battle and its end");

        game.RunSeconds(2f);
        Assert.True(ClickOnScreen(game, ButtonNamed(game, mode)), $"no '{mode}' button on the screen");
        game.RunFrames(3);
        Assert.Equal(level, Global.level);
        Assert.True(ClickOnScreen(game, ButtonNamed(game, "Start")), "the start button did not show");
        Assert.True(game.RunUntil(() => game.Scene.name == LevelScene.Name, 10f), "the start button did not lead into the battle");

        game.RunSeconds(4f);
        Soak.NoErrors(game, "the next battle");
        Assert.All(game.Loop.Scenes.FindObjectsOfType<QueenUnit>(), q => Assert.Equal(q.maxHealth, q.currentHealth));
        Assert.NotNull(UnitController.Instance);
        Assert.True(UnitController.Instance!.Exists());
        // A unit carried over from the finished battle would show here as an entry whose object is
        // gone.
        Assert.DoesNotContain(UnitController.Instance.allUnits, u => !u.unitObject.Exists());
        Assert.Equal(1f, game.Time.timeScale);
        Assert.True(CameraMove.CanMove || CameraMove.Instance is null, "the camera is still held by the last battle's ending");
    }
}
