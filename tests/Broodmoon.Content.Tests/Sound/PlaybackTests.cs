/*
 * Plays each effect through a headless game at 60 frames a second and checks that it is still
 * playing at half its length and has stopped shortly after its end, with no errors logged by the
 * host.
 */
using Broodmoon.Engine;
using Broodmoon.Game;
using Broodmoon.Game.Settings;

namespace Broodmoon.Content.Tests.Sound;

public class PlaybackTests
{
    [Theory]
    [MemberData(nameof(ClipChecks.EffectNames), MemberType = typeof(ClipChecks))]
    public void An_effect_played_in_the_game_plays_for_its_length_and_stops_by_itself(string name)
    {
        var host = new HeadlessHost(1, 1f / 60f);
        host.Loop.MakeCurrent();
        GameBootstrap.Install(host.Loop);
        host.Loop.Scenes.Register("Sound", _ => { });
        host.Loop.Scenes.LoadSceneNow("Sound");

        var source = new SceneObject("2DSound_" + name, host.Loop).AddComponent<AudioSource>();
        source.clip = UnitControl.LoadAudioClip(name);
        Assert.NotNull(source.clip);
        source.Play();
        var length = source.clip.length;

        host.RunSeconds(length * 0.5f);
        Assert.True(source.isPlaying, $"{name} stopped before half of its {length:F2} s");
        // The extra 0.05 s is three frames, so the stop may come a little after the exact length.
        host.RunSeconds(length * 0.5f + 0.05f);
        Assert.False(source.isPlaying, $"{name} still plays after its {length:F2} s");
        Assert.Empty(host.Errors);
    }
}
