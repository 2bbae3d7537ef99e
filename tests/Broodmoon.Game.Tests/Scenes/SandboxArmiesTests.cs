/*
 * Registers a sandbox battle for a chosen number of units, loads it, and checks the head count,
 * the split between the sides, the placement on the field and three seconds of play without
 * errors.
 */
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Scenes;

public sealed class SandboxArmiesTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(400)]
    public void The_test_field_asked_for_an_army_size_holds_that_many_half_a_side_and_they_fight(int units)
    {
        using var game = new TestGame(seed: 4);
        game.Loop.Scenes.Register("BigSandbox", new SandboxScene(4, units).Build);
        game.LoadScene("BigSandbox");

        Assert.Equal(units, game.Units!.allUnits.Count);
        // The size is the total of both sides, so 400 means 200 friendly units.
        Assert.Equal(units / 2, game.Units.allUnits.Count(u => u.friendly));
        Assert.All(game.Units.allUnits, u => Assert.True(game.Units.IsValidPosition(u.unitObject.transform.position), $"{u.unitID} placed off the field"));
        game.RunSeconds(3f);
        Assert.Empty(game.Errors);
    }
}
