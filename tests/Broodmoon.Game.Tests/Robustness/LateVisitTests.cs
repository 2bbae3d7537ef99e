using Broodmoon.Game.Scenes;
using Broodmoon.Game.Economy;
using Broodmoon.Engine;
using Broodmoon.Game.World;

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
        // Her moment counts from the battle's opening, when the egg panel has come up.
        Assert.True(game.RunUntil(() => CameraEntryMovement.Instance is { battleOpened: true }, 15f), "the battle never opened");
        Assert.True(queen.currentHealth > 0f, "the queen fell during the opening");
        game.RunSeconds(ending.fellAfter * 0.6f);
        Assert.True(queen.currentHealth > 0f, "the queen fell before her moment");
        game.RunSeconds(ending.fellAfter);
        Assert.Equal(0f, queen.currentHealth);

        // Her fall pushes the egg row away for good: nothing on it takes a press any more.
        game.RunSeconds(3f);
        var eggs = CopyEgg.Instance!.eggList;
        Assert.NotEmpty(eggs);
        Assert.All(eggs, e => Assert.False(e.GetComponent<Button>()!.interactable));
        Soak.NoErrors(game, "forced ending");
    }
}
