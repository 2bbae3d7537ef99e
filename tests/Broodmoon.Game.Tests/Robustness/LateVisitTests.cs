using Broodmoon.Game.Scenes;
using Broodmoon.Game.Economy;

namespace Broodmoon.Game.Tests.Robustness;

/// <summary>
/// Game time runs on from one scene to the next: whatever a scene times must count from its own
/// start, or a scene opened late in a run behaves unlike one opened first.
/// </summary>
public sealed class LateVisitTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    public void The_forced_ending_fells_its_queen_after_the_same_moment_however_late_it_opens(float playedBefore)
    {
        using var game = Soak.Open(Soak.EmptyScene, seed: 4);
        game.RunSeconds(playedBefore);
        game.Loop.Scenes.LoadScene(LevelEndScene.Name);
        Assert.True(game.RunUntil(() => game.Scene.name == LevelEndScene.Name, 1f));

        var ending = game.FindObjectOfType<LevelEndScene.ForcedOutcome>()!;
        var queen = game.Loop.Scenes.FindObjectsOfType<QueenUnit>().Single(q => q.isFriendly == ending.playerQueenFalls);
        game.RunSeconds(ending.fellAfter * 0.6f);
        Assert.True(queen.currentHealth > 0f, "the queen fell before her moment");
        game.RunSeconds(ending.fellAfter);
        Assert.Equal(0f, queen.currentHealth);
        Soak.NoErrors(game, "forced ending");
    }
}
