/*
 * Follows the music through scene entry, battle, cross-fades, victory and scene changes, using
 * MusicRun's short tracks so that a whole playlist passes in seconds. Most tests first wait out
 * EntryFade, because until then the scene's track is still rising. The manager plays on two
 * sources: a scene's track and the opening battle track share the main one, and battle tracks then
 * cross-fade between the two. Fades are checked near their middle with a loose volume range and at
 * their end with a tight one.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Audio;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Audio;

public sealed class MusicStateTests
{
    /// <summary>Scene entry: the transition waits 0.3 s, then the music fades in over 1.2 s.</summary>
    private const float EntryFade = 0.3f + 1.2f;

    [Fact]
    public void A_fighting_unit_brings_the_opening_battle_track_and_its_death_brings_the_level_track_back()
    {
        using var run = new MusicRun();
        run.RunSeconds(EntryFade + 0.1f);
        Assert.Same(run.LevelTrack, run.Main.clip);
        Assert.True(run.Main.isPlaying);
        Assert.Equal(1f, run.Main.volume, 3);

        // Harvesters do not fight: no battle music for them.
        var harvester = run.Harvester();
        run.RunSeconds(1f);
        Assert.False(run.Manager.isInBattle);
        Assert.Same(run.LevelTrack, run.Main.clip);

        var fighter = run.Fighter();
        run.Game.RunFrames(2);
        Assert.True(run.Manager.isInBattle);
        Assert.False(run.Main.loop); // battle tracks play once each, so each ending brings the next
        // About half of the 1.2 s fade: the level track is still on the source, at roughly half
        // volume.
        run.RunSeconds(0.6f);
        Assert.Same(run.LevelTrack, run.Main.clip);
        Assert.InRange(run.Main.volume, 0.4f, 0.6f);
        // Now 1.3 s in, the level track has faded out and the opening battle track has replaced it
        // on the same source.
        run.RunSeconds(0.7f);
        Assert.Same(run.First, run.Main.clip);
        Assert.True(run.RunUntil(() => !run.Manager.isFading, 1.5f));
        Assert.Equal(1f, run.Main.volume, 3);

        run.Kill(fighter);
        Assert.True(run.RunUntil(() => !run.Manager.isInBattle, 0.5f));
        Assert.True(run.Main.loop);
        Assert.True(run.RunUntil(() => run.Main.clip == run.LevelTrack && !run.Manager.isFading, 3f));
        Assert.Equal(1f, run.Main.volume, 3);
        Assert.False(run.Second2.isPlaying);
        // The harvester outlived the fight, so a living unit that does not fight does not hold the
        // battle music.
        Assert.True(harvester.state.isAlive);
    }

    /// <summary>How many further tracks there are, and the order the tracks must come in (null: either of two).</summary>
    public static TheoryData<int, string[]> Playlists => new()
    {
        { 0, ["First", "First", "First"] },
        { 1, ["Second", "Second", "Second"] },
        { 2, ["Second|Third", "Second|Third", "Second|Third"] },
    };

    [Theory]
    [MemberData(nameof(Playlists))]
    public void Each_battle_track_is_cross_faded_into_the_next_a_moment_before_it_ends(int others, string[] expected)
    {
        // With no further tracks the opening one follows itself; with one, that one repeats and
        // the opening track does not return; with two, either may come.
        using var run = new MusicRun(others);
        run.RunSeconds(EntryFade);
        run.Fighter();
        Assert.True(run.RunUntil(() => run.Main.clip == run.First && !run.Manager.isFading, 3f));

        var heard = new List<string>();
        for (var n = 0; n < expected.Length; n++)
        {
            // Read before the switch begins, as both sources play during the cross-fade and
            // Sounding would then prefer the main one.
            var from = run.Sounding!;
            var clip = from.clip!;
            Assert.True(run.RunUntil(() => run.Manager.isSwitchingBattleMusic, clip.length + 1f), $"no cross-fade out of track {n}");
            // It began when the track had the pre-switch time left (give or take a frame).
            var left = clip.length - from.time;
            Assert.InRange(left, run.Manager.preSwitchTime - 0.05f, run.Manager.preSwitchTime + 0.001f);
            // The next track always starts on the source that is not sounding, so the two take
            // turns.
            var to = from == run.Main ? run.Second2 : run.Main;
            Assert.True(to.isPlaying);

            // Half-way the two tracks share the volume; at the end the old one is gone.
            run.RunSeconds(0.6f);
            Assert.InRange(from.volume, 0.4f, 0.6f);
            Assert.InRange(to.volume, 0.4f, 0.6f);
            Assert.Equal(1f, from.volume + to.volume, 2);
            Assert.True(run.RunUntil(() => !run.Manager.isSwitchingBattleMusic, 0.7f));
            Assert.False(from.isPlaying);
            Assert.Equal(1f, to.volume, 3);
            Assert.Same(to.clip, run.Manager._currentClip);
            heard.Add(to.clip!.name);
        }
        // The expected entry lists the allowed names with a bar between them; the track heard must
        // be one of them.
        for (var n = 0; n < expected.Length; n++)
            Assert.Contains(heard[n], expected[n].Split('|'));
        if (others == 2)
        {
            // Each draw is tried again once when it repeats the current track: two repeats in a row are rare.
            Assert.True(heard.Distinct().Count() == 2 || heard.Count(h => h == heard[0]) < 3, string.Join(", ", heard));
        }
    }

    [Fact]
    public void Choosing_battle_tracks_never_draws_from_the_battles_random_numbers()
    {
        // A seed replays a battle: it must play the same whether the music is on or off.
        uint NextAfterThreeTracks(bool music)
        {
            // The switch is set before the scene loads, so the manager finds it already in place
            // when it starts.
            using var run = new MusicRun(beforeStart: () => UnitControl.Music = music);
            run.RunSeconds(EntryFade);
            run.Fighter();
            // 22 seconds, against 16 for the three tracks played in full, leaves room for several
            // choices of a next track.
            run.RunSeconds(3 * MusicRun.FirstSeconds + 4f);
            // Without a running battle no track would be chosen and the comparison would prove
            // nothing.
            if (music) Assert.True(run.Manager.isInBattle);
            // Two runs that drew equally often from the shared generator get the same next number;
            // a single extra draw for the music would shift it.
            return run.Game.Loop.Rand.NextUInt();
        }
        Assert.Equal(NextAfterThreeTracks(music: false), NextAfterThreeTracks(music: true));
    }

    [Fact]
    public void A_long_frame_during_a_fade_in_advances_it_by_no_more_than_a_twentieth_of_a_second()
    {
        using var run = new MusicRun();
        Assert.True(run.RunUntil(() => run.Manager.isFading, 1f));
        run.Game.RunFrames(20);
        var before = run.Main.volume;
        // One frame of 0.3 s, with the normal frame length put back right after it.
        run.Game.Host.FrameSeconds = 0.3f;
        run.Game.Step();
        run.Game.Host.FrameSeconds = 1f / 60f;
        var step = run.Main.volume - before;
        // With a fade of 1.2 s, the capped step of 0.05 s raises the volume by about 0.042; the
        // full 0.3 s would have raised it by 0.25.
        Assert.Equal(AudioManager.MaxFadeInStep / run.Manager.fadeDuration, step, 3);
    }

    [Fact]
    public void Leaving_battle_mode_while_a_fade_runs_keeps_what_plays_looping()
    {
        using var run = new MusicRun();
        run.RunSeconds(EntryFade);
        var fighter = run.Fighter();
        // 0.4 s into the fade the level track is still going down and the battle track has not
        // started.
        run.RunSeconds(0.4f);
        Assert.True(run.Manager.isFading);
        run.Kill(fighter);
        Assert.True(run.RunUntil(() => !run.Manager.isInBattle, 0.5f));
        // The running fade is carried through, so the opening battle track comes in although the
        // fight is already over.
        Assert.True(run.RunUntil(() => run.Main.clip == run.First && !run.Manager.isFading, 3f));
        // The opening track now loops as the scene's music: well past its length it still plays.
        Assert.True(run.Main.loop);
        // Nine seconds, against a track of six: one that did not loop would have fallen silent.
        run.RunSeconds(MusicRun.FirstSeconds * 1.5f);
        Assert.True(run.Main.isPlaying);
        Assert.Same(run.First, run.Main.clip);
        Assert.False(run.Second2.isPlaying);
    }

    [Fact]
    public void The_music_volume_set_during_a_cross_fade_is_the_one_it_ends_at()
    {
        using var run = new MusicRun();
        run.RunSeconds(EntryFade);
        run.Fighter();
        // Covers the fade into battle and the six seconds of the opening track that lead up to the
        // first cross-fade.
        Assert.True(run.RunUntil(() => run.Manager.isSwitchingBattleMusic, 10f));
        run.RunSeconds(0.3f);
        // Set 0.3 s into the cross-fade, while both volumes are moving; the fade must end at this
        // value, not at the one it began with.
        run.Manager.UpdateVolume(0.4f);
        Assert.True(run.RunUntil(() => !run.Manager.isSwitchingBattleMusic, 1.2f));
        Assert.Equal(0.4f, run.Sounding!.volume, 3);
        // The new volume is also written to the settings, not only to the source.
        Assert.Equal(0.4f, UnitControl.MusicVolume, 3);
    }

    [Fact]
    public void Leaving_the_battle_fades_out_the_track_on_either_source_and_the_menu_has_its_own()
    {
        using var run = new MusicRun();
        run.RunSeconds(EntryFade);
        run.Fighter();
        // After the first cross-fade the battle plays on the second source.
        Assert.True(run.RunUntil(() => run.Manager.isSwitchingBattleMusic, 10f));
        Assert.True(run.RunUntil(() => !run.Manager.isSwitchingBattleMusic, 2f));
        Assert.Same(run.Second2, run.Sounding);

        run.GoTo("LevelMenu");
        // Half-way out: the fade has to act on the second source, as that is the one playing here.
        run.RunSeconds(0.6f);
        Assert.InRange(run.Second2.volume, 0.35f, 0.65f);
        Assert.True(run.RunUntil(() => run.Game.Scene.name == "LevelMenu", 1.5f));
        Assert.False(run.Second2.isPlaying);
        Assert.False(run.Manager.isInBattle);
        Assert.True(run.RunUntil(() => run.Main.clip == run.MenuTrack && run.Main.volume >= 0.999f, EntryFade + 0.2f));
        // The menu's track loops, although the battle had switched looping off.
        Assert.True(run.Main.loop);
        run.RunSeconds(2f);
        Assert.False(run.Manager.isInBattle);
    }

    [Fact]
    public void A_scene_left_while_its_music_fades_in_fades_it_out_from_there_and_the_next_scene_fades_in()
    {
        using var run = new MusicRun();
        Assert.True(run.RunUntil(() => run.Manager.isFading, 1f));
        run.RunSeconds(0.5f);
        // Half a second into a fade of 1.2 s, so around 0.42.
        var reached = run.Main.volume;
        Assert.InRange(reached, 0.2f, 0.8f);
        run.GoTo("LevelMenu");
        run.Game.RunFrames(3);
        // The way out starts from the volume reached; a fade that began at full volume would make
        // the music jump up first.
        Assert.True(run.Main.volume < reached, "the way out does not take the music down");
        Assert.True(run.RunUntil(() => run.Game.Scene.name == "LevelMenu", 2f));
        Assert.True(run.RunUntil(() => run.Main.clip == run.MenuTrack && run.Main.isPlaying && run.Main.volume >= 0.999f, EntryFade + 0.2f));
    }

    [Fact]
    public void A_second_manager_lets_itself_go_and_the_first_keeps_switching_the_music()
    {
        using var run = new MusicRun();
        var first = run.Manager;
        var main = run.Main;
        run.RunSeconds(EntryFade);
        run.GoTo("LevelMenu");
        Assert.True(run.RunUntil(() => run.Game.Scene.name == "LevelMenu", 2f));
        // The menu builds a manager of its own on entry; two frames give the surplus one time to
        // go.
        run.Game.RunFrames(2);
        Assert.Same(first, AudioManager.Instance);
        // Inactive objects are searched too, so a second manager that was only switched off would
        // still be found.
        Assert.Single(run.Game.Loop.Scenes.FindObjectsOfType<AudioManager>(includeInactive: true));
        Assert.Same(main, run.Main);

        run.RunSeconds(EntryFade);
        run.GoTo("Level");
        Assert.True(run.RunUntil(() => run.Game.Scene.name == "Level" && run.Main.clip == run.LevelTrack, 2f));
        run.RunSeconds(EntryFade);
        run.Fighter();
        Assert.True(run.RunUntil(() => run.Main.clip == run.First, 2f));
        // After a trip to the menu and back, the music still plays on the very source it started
        // on.
        Assert.Same(main, run.Main);
    }

    public static TheoryData<string, Action<MusicRun>> Refusals => new()
    {
        { "outside the battle", run => { run.GoTo("LevelMenu"); run.RunUntil(() => run.Game.Scene.name == "LevelMenu" && run.Main.volume >= 0.999f, 4f); } },
        { "with sound off", _ => UnitControl.OpenSound = false },
        { "with no victory tune", run => run.Manager.victoryLoopSound = null },
    };

    /// <summary>
    /// Each case takes away one thing the tune depends on: the battle scene, the sound setting or
    /// the looping clip. The call must then only log a warning, with the track and its volume as
    /// they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_queen_falling_where_no_victory_tune_can_play_is_refused_and_leaves_the_music_alone(string what, Action<MusicRun> setUp)
    {
        using var run = new MusicRun();
        run.RunSeconds(EntryFade);
        setUp(run);
        var clip = run.Main.clip;
        var volume = run.Main.volume;
        // The log is emptied so that the warning found below can only come from this call.
        run.Game.ClearLog();
        run.Manager.TriggerQueenDeathVictorySound();
        run.Game.RunFrames(5);
        Assert.True(run.Game.Logged(LogLevel.Warning, "[AudioManager] 胜利音效触发失败：资源缺失/开关关闭/重复触发"), what);
        Assert.True(run.Main.isPlaying, what);
        Assert.Same(clip, run.Main.clip);
        Assert.Equal(volume, run.Main.volume, 3);
        Assert.Null(run.Manager.victorySoundObj);
    }

    [Fact]
    public void A_fallen_queen_ends_the_music_and_the_victory_tune_plays_then_loops_until_the_battle_is_left()
    {
        using var run = new MusicRun();
        run.RunSeconds(EntryFade);
        run.Fighter();
        Assert.True(run.RunUntil(() => run.Main.clip == run.First, 2f));
        run.Manager.TriggerQueenDeathVictorySound();
        // Checked with no frame in between: the music is cut at once, not faded.
        Assert.False(run.Main.isPlaying);
        Assert.False(run.Second2.isPlaying);
        Assert.False(run.Manager.isInBattle);
        var fanfare = run.Manager.victorySoundObj!;
        Assert.Equal("VictorySound_Victory_First", fanfare.name);
        Assert.True(run.Game.Logged(LogLevel.Info, "[AudioManager] 播放胜利音效：Victory_First，循环：False，音量：1.00"));

        // A second fall while the fanfare plays is refused.
        run.Game.ClearLog();
        // While the first tune's object exists, another call is turned down, so the fanfare does
        // not start over.
        run.Manager.TriggerQueenDeathVictorySound();
        Assert.True(run.Game.Logged(LogLevel.Warning, "胜利音效触发失败"));

        var length = run.Manager.victoryFirstSound!.length;
        // Checks 0.2 s before and 0.2 s after the fanfare's end, to pin the change of tune to that
        // moment.
        run.RunSeconds(length - 0.2f);
        Assert.Same(fanfare, run.Manager.victorySoundObj);
        run.RunSeconds(0.4f);
        var tune = run.Manager.victorySoundObj!.GetComponent<AudioSource>()!;
        Assert.Equal("VictorySound_Victory_Loop", tune.sceneObject.name);
        Assert.True(tune.loop && tune.isPlaying);
        Assert.False(fanfare.Exists());
        Assert.True(run.Game.Logged(LogLevel.Info, "[AudioManager] 播放胜利音效：Victory_Loop，循环：True，音量：1.00"));

        // The fighters still stand, yet no battle music comes back over the victory.
        run.RunSeconds(MusicRun.FirstSeconds * 2);
        // Two lengths of the opening track pass with the fighter alive, which would bring battle
        // music in an ordinary fight.
        Assert.Null(run.Sounding);
        Assert.True(tune.isPlaying);

        run.GoTo("LevelMenu");
        run.RunSeconds(0.6f);
        // The victory tune has its own source, yet it fades out with the scene like the music:
        // about half volume after 0.6 s.
        Assert.InRange(tune.volume, 0.3f, 0.7f);
        Assert.True(run.RunUntil(() => run.Game.Scene.name == "LevelMenu", 2f));
        run.Game.RunFrames(2);
        // The tune's object must not outlive the battle scene, or it would loop on over the menu's
        // track.
        Assert.False(tune.sceneObject.Exists());
        Assert.True(run.RunUntil(() => run.Main.clip == run.MenuTrack && run.Main.isPlaying, EntryFade));
    }

    [Fact]
    public void With_music_off_scene_changes_fades_and_fights_leave_the_sources_silent()
    {
        using var run = new MusicRun(beforeStart: () => UnitControl.Music = false);
        run.RunSeconds(EntryFade);
        Assert.Null(run.Main.clip);
        // Even a direct request to fade in must not start a track while music is off.
        run.Manager.FadeInMusic();
        run.Fighter();
        run.RunSeconds(3f);
        // With music off the manager does not enter battle mode at all, although a fighter stands
        // on the field.
        Assert.False(run.Manager.isInBattle);
        Assert.Null(run.Sounding);
        run.GoTo("LevelMenu");
        Assert.True(run.RunUntil(() => run.Game.Scene.name == "LevelMenu", 2f));
        run.RunSeconds(EntryFade);
        Assert.Null(run.Sounding);
        Assert.Null(run.Main.clip);
    }

    public static TheoryData<float, string> EnterVolumes => new()
    {
        { 100f, "1.00" },
        { 50f, "0.50" },
        { 250f, "1.00" }, // a stored volume out of range plays at full, not louder
    };

    /// <summary>
    /// The stored volume is a percentage: 50 plays at 0.5, and 250 is held at 1. The expected text
    /// serves twice, as the number in the log line and, parsed, as the source's volume.
    /// </summary>
    [Theory]
    [MemberData(nameof(EnterVolumes))]
    public void Every_scene_change_chimes_at_the_effects_volume_and_the_chime_goes_when_it_ends(float soundVolume, string logged)
    {
        using var run = new MusicRun(beforeStart: () => UnitControl.SoundVolume = soundVolume);
        // The chime hangs under the manager as an object of its own, and Single also fails if a
        // scene change makes two.
        var chime = run.Manager.transform.children.Select(c => c.sceneObject).Single(o => o.name == "SceneEnterSound_SceneEnter");
        var source = chime.GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);
        Assert.Equal(float.Parse(logged), source.volume, 3);
        Assert.True(run.Game.Logged(LogLevel.Info, "[AudioManager] 播放场景进入音效：SceneEnter，音量：" + logged));
        // Heard on real time even while the game stands still.
        run.Game.Time.timeScale = 0f;
        run.RunSeconds(source.clip!.length + 0.1f);
        // The object is destroyed once its clip has run out, so chimes do not pile up under the
        // manager.
        Assert.False(chime.Exists());
    }
}
