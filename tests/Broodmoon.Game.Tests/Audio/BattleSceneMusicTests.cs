using Broodmoon.Content.Sound;
using Broodmoon.Engine;
using Broodmoon.Game.Audio;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Audio;

/// <summary>The real battle scene with the game's own tracks.</summary>
public sealed class BattleSceneMusicTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_battle_opens_on_its_track_and_a_fallen_queen_of_either_side_brings_the_victory_tune(bool playerQueenFalls)
    {
        using var game = TestGame.WithScene(LevelScene.Name);
        game.RunSeconds(2f);
        var manager = AudioManager.Instance!;
        Assert.Equal(SoundNames.LevelTrack, manager.MainSource!.clip!.name);
        Assert.True(manager.MainSource.isPlaying);
        Assert.Equal(1f, manager.MainSource.volume, 3);
        Assert.Equal(SoundNames.BattleFirst, manager.battleMusicFirst!.name);

        var queen = game.Loop.Scenes.FindObjectsOfType<QueenUnit>().Single(q => q.isFriendly == playerQueenFalls);
        queen.TakeDamage(queen.maxHealth, null);
        game.RunFrames(2);
        Assert.False(manager.IsMusicPlaying);
        Assert.Equal("VictorySound_" + SoundNames.VictoryFirst, manager.victorySoundObj!.name);
        Assert.DoesNotContain(game.Warnings, w => w.Contains("[AudioManager]", StringComparison.Ordinal));
        game.RunSeconds(manager.victoryFirstSound!.length + 0.2f);
        Assert.Equal("VictorySound_" + SoundNames.VictoryLoop, manager.victorySoundObj!.name);
    }
}
