/*
 * Spawns each unit kind on both sides of one field, then runs it and expects no recorded errors.
 */
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Units;

public class FieldSmokeTests
{
    [Fact]
    public void EveryKindOfBothSidesCanBePlacedAndRun()
    {
        using var game = TestGame.Field(seed: 3);
        var x = 0f;
        foreach (var kind in Enum.GetValues<CustomUnit>())
        {
            game.Spawn(kind, true, x, 0f);
            game.Spawn(kind, false, x + 60f, 0f);
            // Shifts each pair along, so the third kind stands at 4 and 64.
            x += 2f;
        }
        game.RunSeconds(2f);
        Assert.Empty(game.Errors);
    }
}
