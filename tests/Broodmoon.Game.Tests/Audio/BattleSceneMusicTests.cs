/*
 * Checks the audio of whole battles: the music of the real battle scene up to the victory tune,
 * and the sound of a mass death on an open field. The first test goes through AudioManager and the
 * objects it makes; the second skips the music and mixes the audio system's voices into a buffer
 * to inspect the samples.
 */
using Broodmoon.Content.Sound;
using Broodmoon.Engine;
using Broodmoon.Game.Audio;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;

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

        // With true the player's own queen falls, with false the enemy's; the same tune is
        // expected for both.
        var queen = game.Loop.Scenes.FindObjectsOfType<QueenUnit>().Single(q => q.isFriendly == playerQueenFalls);
        // Damage equal to her full health fells her in one blow.
        queen.TakeDamage(queen.maxHealth, null);
        game.RunFrames(2);
        Assert.False(manager.IsMusicPlaying);
        Assert.Equal("VictorySound_" + SoundNames.VictoryFirst, manager.victorySoundObj!.name);
        Assert.DoesNotContain(game.Warnings, w => w.Contains("[AudioManager]", StringComparison.Ordinal));
        // Runs 0.2 s past the end of the first tune, by when the looping one must have taken its
        // place.
        game.RunSeconds(manager.victoryFirstSound!.length + 0.2f);
        Assert.Equal("VictorySound_" + SoundNames.VictoryLoop, manager.victorySoundObj!.name);
    }

    [Fact]
    public void Fifty_units_falling_at_once_are_heard_as_a_crowd_below_full_scale()
    {
        using var game = TestGame.Field();
        // The test pulls the sound itself through Mix below.
        game.Loop.Audio.HostMixes = true;
        var kinds = new[] { CustomUnit.BladeMaggot, CustomUnit.Spitter, CustomUnit.Tank, CustomUnit.Stinger, CustomUnit.Skitterbug };
        // Ten of each of the five kinds, on alternating sides, spread over X 20 to 34.7 and Y -4
        // to 3.
        var units = Enumerable.Range(0, 50).Select(i => game.Spawn(kinds[i % kinds.Length], i % 2 == 0, 20f + i * 0.3f, -4f + i % 8)).ToArray();
        game.RunFrames(1);
        foreach (var u in units) u.state.currentHealth = 0f;
        game.RunFrames(2);

        // Voices already being released are left out, because the limit per clip is checked on
        // those still held.
        var voices = game.Loop.Audio.Voices.Where(v => !v.Releasing).ToArray();
        Assert.True(voices.Length >= 10, $"{voices.Length} death sounds");
        Assert.All(voices.GroupBy(v => v.Clip), g => Assert.True(g.Count() <= game.Loop.Audio.MaxVoicesPerClip, $"{g.Key.name} {g.Count()} times"));

        // One second of sound at the output rate, two samples to a frame.
        var mix = new float[AudioSystem.DefaultOutputRate * 2];
        game.Loop.Audio.Mix(mix, AudioSystem.DefaultOutputRate);
        Assert.All(mix, s => Assert.InRange(s, -AudioSystem.Ceiling, AudioSystem.Ceiling));
        Assert.True(mix.Max(MathF.Abs) > 0.3f, "fifty deaths should be loud");
    }
}
