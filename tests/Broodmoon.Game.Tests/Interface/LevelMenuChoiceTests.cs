/*
 * Drives the level menu with pointer input and checks that the selected mode button alone carries
 * the ring and the tint, and that the global level number follows it: 10 for "Egg", 1 for "Fight".
 */
using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Units;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Interface;

public sealed class LevelMenuChoiceTests
{
    [Fact]
    public void The_chosen_mode_stays_lit_with_its_ring_and_choosing_the_other_moves_both()
    {
        using var game = BattleFixture.Scene(LevelMenuScene.Name);
        game.RunSeconds(2f);
        var menu = game.Loop.Scenes.FindObjectOfType<LittileButtonMenu>()!;
        var fight = menu.buttonobj.Single(b => b.sceneObject.name == "Fight");
        var egg = menu.buttonobj.Single(b => b.sceneObject.name == "Egg");
        bool Ringed(Button b) => b.transform.Find(LittileButtonMenu.ChosenMarkName)!.sceneObject.activeSelf;
        // The mode chosen last time is chosen again when the menu opens: a normal battle here.
        Assert.True(Ringed(fight));
        Assert.False(Ringed(egg));

        // The menu opens on fight, so egg is pressed first; that way each of the two presses is a
        // real change of mode.
        foreach (var (press, other, level) in new[] { (egg, fight, 10), (fight, egg, 1) })
        {
            // The click goes to the centre of the drawn rectangle, so it has to find the button
            // through the pointer handling.
            var at = press.GetComponent<RectTransform>()!.GetScreenRect().center;
            game.Host.MovePointer(at);
            game.RunFrames(1);
            game.Host.Click(at);
            game.RunFrames(3);
            Assert.Equal(level, Global.level);
            Assert.True(Ringed(press));
            Assert.False(Ringed(other));
            Assert.Same(press, menu.chosen);
            // Lit even once the pointer has gone.
            game.Host.MovePointer(new System.Numerics.Vector2(5f, 5f));
            // With the pointer in the corner, a tint that came from hovering would be gone.
            game.RunFrames(2);
            Assert.Equal(menu.chosenTint, press.targetGraphic!.stateTint);
            Assert.Equal(Color.White, other.targetGraphic!.stateTint);
        }
        Assert.True(menu.StartButton!.activeSelf);
    }
}
