/*
 * Loads each scene the game can build and checks that its music and its wired sounds exist in the
 * game's content. The scene list comes from the bootstrap's builders, so a newly registered scene
 * is tested without a change here. For each scene the manager's clips are checked first, then
 * those of the remaining audio sources.
 */
using Broodmoon.Content.Sound;
using Broodmoon.Engine;
using Broodmoon.Game.Audio;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Audio;

/// <summary>
/// Every sound a scene wires in is one our content makes (the unit catalogue's and the
/// behaviours' own names are walked in the content's sound tests).
/// </summary>
public sealed class ClipNameTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var b in GameBootstrap.SceneBuilders()) data.Add(b.SceneName);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_plays_a_track_of_its_own_and_every_sound_it_wires_in_is_one_we_make(string scene)
    {
        using var game = TestGame.WithScene(scene);
        game.RunFrames(3);
        var manager = AudioManager.Instance;
        Assert.True(manager is not null, $"{scene} has no music player: it would open in silence");

        // A scene's track is looked up by the scene's own name.
        var track = UnitControl.LoadAudioClip(scene);
        Assert.True(track is not null, $"{scene} has no track");
        Assert.Same(track, manager.MainSource!.clip);
        foreach (var clip in new[] { manager.battleMusicFirst, manager.sceneEnterSound, manager.victoryFirstSound, manager.victoryLoopSound }.Concat(manager.otherBattleMusics))
        {
            Assert.NotNull(clip);
            Assert.Contains(clip.name, SoundNames.All);
        }
        Assert.NotEmpty(manager.otherBattleMusics);

        // The two music sources are skipped below: the main one's clip was compared above, and the
        // second serves the battle cross-fades.
        var music = new[] { manager.MainSource, manager._battleSource2 };
        foreach (var source in game.Loop.Scenes.FindObjectsOfType<AudioSource>(includeInactive: true))
        {
            if (music.Contains(source)) continue;
            Assert.True(source.clip is not null, $"{scene}: the sound of '{source.sceneObject.name}' has no clip");
            Assert.Contains(source.clip.name, SoundNames.All);
            // Loading by name must give this very clip; a different one that merely shares the
            // name fails.
            Assert.Same(source.clip, UnitControl.LoadAudioClip(source.clip.name));
        }
    }
}
