using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests.Audio;

/// <summary>
/// The mix a host sends to the sound device (44.1 kHz interleaved stereo), taken from a real
/// loop whose sources play as the game sets them. The mix runs a few milliseconds late (the
/// limiters look ahead) and a new voice fades in over a millisecond: levels are read after both.
/// </summary>
public class MixerTests
{
    private const int Rate = AudioSystem.DefaultOutputRate;
    private static readonly int Late = AudioSystem.LatencyFrames(Rate);

    private static GameLoop HostLoop()
    {
        var loop = new GameLoop(1);
        loop.Audio.HostMixes = true;
        loop.Frame(1f / 60);
        return loop;
    }

    private static AudioClip Flat(float level, int frames = Rate, int channels = 1, int frequency = Rate)
    {
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = channels == 2 && i % 2 == 1 ? -level : level;
        return new AudioClip("flat", frequency, channels, samples);
    }

    private static AudioClip Sine(string name, float amplitude, float hz, float seconds = 1f)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return new AudioClip(name, Rate, 1, samples);
    }

    private static AudioSource Source(GameLoop loop, AudioClip clip, string group = AudioGroups.Effects)
    {
        var source = new SceneObject("Speaker", loop).AddComponent<AudioSource>();
        source.clip = clip;
        source.outputGroup = group;
        return source;
    }

    private static float[] Mix(GameLoop loop, int frames)
    {
        var buffer = new float[frames * 2];
        loop.Audio.Mix(buffer, Rate);
        return buffer;
    }

    /// <summary>Volume and pan as a source sets them, and the left and right levels heard for a flat 0.5 clip.</summary>
    public static TheoryData<float, float, float, float> Gains => new()
    {
        { 1f, 0f, 0.5f, 0.5f },       // centred: full on both sides
        { 1f, 1f, 0f, 0.5f },         // hard right
        { 1f, -1f, 0.5f, 0f },        // hard left
        { 1f, 0.5f, 0.25f, 0.5f },    // half right: the left side halves
        { 0.2f, 1f, 0f, 0.1f },       // quiet at the right edge
        { 0.5f, 0f, 0.25f, 0.25f },
        { 2f, 3f, 0f, 0.5f },         // out-of-range settings are held to their range
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void Volume_and_pan_set_the_two_sides(float volume, float pan, float left, float right)
    {
        foreach (var group in new[] { AudioGroups.Effects, AudioGroups.Music })
        {
            var loop = HostLoop();
            var source = Source(loop, Flat(0.5f), group);
            source.volume = volume;
            source.panStereo = pan;
            source.Play();
            var mix = Mix(loop, 1024);
            var at = 2 * (Late + 200);
            Assert.Equal(left, mix[at], 4);
            Assert.Equal(right, mix[at + 1], 4);
        }
    }

    [Fact]
    public void Mute_group_and_master_gains_multiply()
    {
        var loop = HostLoop();
        var source = Source(loop, Flat(0.5f));
        source.Play();
        loop.Audio.SetGroupGain(AudioGroups.Effects, 0.5f);
        loop.Audio.masterVolume = 0.5f;
        Assert.Equal(0.125f, Mix(loop, 1024)[2 * (Late + 200)], 4);
        source.mute = true;
        Mix(loop, 1024);
        Assert.All(Mix(loop, 1024), s => Assert.Equal(0f, s));
        // A muted source goes on through its clip: unmuted, it is where the time says.
        Assert.InRange(source.time, 2.9 * 1024 / Rate, 3.1 * 1024 / Rate);
    }

    [Fact]
    public void A_one_shot_ends_where_its_clip_ends_and_leaves_the_mix()
    {
        // 441 samples at half the output rate last 882 output frames.
        var loop = HostLoop();
        var source = Source(loop, Flat(0.5f, frames: 441, frequency: Rate / 2));
        source.PlayOneShot(source.clip);
        var mix = Mix(loop, 2048);
        Assert.Equal(0.5f, mix[2 * (Late + 870)], 3);
        Assert.Equal(0f, mix[2 * (Late + 890)]);
        Assert.Empty(loop.Audio.Voices);
    }

    [Fact]
    public void A_loop_runs_on_across_buffers_and_its_seam()
    {
        var loop = HostLoop();
        var source = Source(loop, Flat(0.5f, frames: 300));
        source.loop = true;
        source.Play();
        var first = Mix(loop, 2048);
        Assert.All(first.Skip(2 * (Late + 50)), s => Assert.Equal(0.5f, s, 4));
        for (var b = 0; b < 4; b++) Assert.All(Mix(loop, 2048), s => Assert.Equal(0.5f, s, 4));
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_sides()
    {
        var loop = HostLoop();
        Source(loop, Flat(0.5f, channels: 2)).Play();
        var mix = Mix(loop, 1024);
        Assert.Equal(0.5f, mix[2 * (Late + 200)], 4);
        Assert.Equal(-0.5f, mix[2 * (Late + 200) + 1], 4);
    }

    /// <summary>The largest change between two neighbouring samples of one side.</summary>
    private static float LargestStep(float[] mix)
    {
        var step = 0f;
        for (var i = 2; i < mix.Length; i += 2) step = MathF.Max(step, MathF.Abs(mix[i] - mix[i - 2]));
        return step;
    }

    public static TheoryData<string, Action<AudioSource, GameLoop>> Interruptions => new()
    {
        { "stopped", (s, _) => s.Stop() },
        { "destroyed", (s, loop) => { loop.Destroy(s.sceneObject); loop.Frame(1f / 60); } },
        { "paused", (s, _) => s.Pause() },
        { "turned down to nothing", (s, _) => s.volume = 0f },
        { "muted", (s, _) => s.mute = true },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_sound_interrupted_mid_clip_dies_away_instead_of_clicking(string what, Action<AudioSource, GameLoop> interrupt)
    {
        // A flat clip is the worst case: cut at once, it would fall from 0.8 to 0 in one sample.
        var loop = HostLoop();
        var source = Source(loop, Flat(0.8f));
        source.Play();
        var before = Mix(loop, 2048);
        interrupt(source, loop);
        var after = Mix(loop, 2048);
        var joined = before.Concat(after).Skip(2 * (Late + 60)).ToArray();
        Assert.True(LargestStep(joined) < 0.01f, $"{what}: a step of {LargestStep(joined):F3}");
        Assert.All(after.Skip(2 * (Late + 300)), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_fade_made_of_frame_steps_glides_within_each_buffer()
    {
        // The game sets a fading volume once a frame; heard as it is set, that is a staircase.
        var loop = HostLoop();
        var source = Source(loop, Flat(0.8f), AudioGroups.Music);
        source.Play();
        var heard = new List<float>();
        for (var frame = 0; frame <= 20; frame++)
        {
            source.volume = 1f - frame / 20f;
            heard.AddRange(Mix(loop, 735));
        }
        var steady = heard.Skip(2 * (Late + 60)).ToArray();
        Assert.True(LargestStep(steady) < 0.004f, $"a step of {LargestStep(steady):F4} (a frame's whole step is 0.04)");
    }

    [Fact]
    public void A_new_voice_fades_in_over_a_millisecond_and_no_longer()
    {
        var loop = HostLoop();
        Source(loop, Flat(0.8f)).Play();
        var mix = Mix(loop, 1024);
        Assert.True(LargestStep(mix) < 0.05f, $"it jumps by {LargestStep(mix):F3}");
        Assert.Equal(0.8f, mix[2 * (Late + 50)], 4);
    }

    /// <summary>Crowds of loud voices: how many, how loud each.</summary>
    public static TheoryData<int, float> Crowds => new()
    {
        { 1, 0.5f },    // quiet: left alone
        { 2, 0.6f },    // just over
        { 12, 0.9f },
        { 50, 0.9f },   // fifty deaths at once
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Loud_voices_stay_below_full_scale_and_keep_their_shape(int voices, float amplitude)
    {
        var loop = HostLoop();
        loop.Audio.MaxVoices = 64;
        for (var i = 0; i < voices; i++) Source(loop, Sine("crowd" + i, amplitude, 220f)).Play();
        var mix = Mix(loop, Rate / 2);
        Assert.All(mix, s => Assert.InRange(s, -AudioSystem.Ceiling, AudioSystem.Ceiling));

        // After the first moments the crowd is one sine: turned down, not bent. Fit one to the
        // left side and measure what is left over (the distortion).
        var left = Enumerable.Range(Rate / 10, Rate / 4).Select(i => (double)mix[2 * i]).ToArray();
        var (fit, residual) = FitSine(left, 220.0, Rate / 10);
        var expected = Math.Min(voices * amplitude, AudioSystem.EffectsCeiling);
        Assert.True(Math.Abs(fit - expected) < 0.02, $"{voices} voices: a sine of {fit:F3}, {expected:F3} expected");
        Assert.True(residual < 1e-3 * fit, $"{voices} voices: {residual / fit:P3} of the sound is distortion");
    }

    /// <summary>Amplitude of the best-fitting sine of the frequency, and the RMS of what remains.</summary>
    private static (double amplitude, double residual) FitSine(double[] x, double hz, int offset)
    {
        double ss = 0, sc = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var w = 2 * Math.PI * hz * (i + offset) / Rate;
            ss += x[i] * Math.Sin(w);
            sc += x[i] * Math.Cos(w);
        }
        var a = 2 * ss / x.Length;
        var b = 2 * sc / x.Length;
        double rest = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var w = 2 * Math.PI * hz * (i + offset) / Rate;
            var e = x[i] - a * Math.Sin(w) - b * Math.Cos(w);
            rest += e * e;
        }
        return (Math.Sqrt(a * a + b * b), Math.Sqrt(rest / x.Length));
    }

    [Fact]
    public void A_loud_fight_turns_the_effects_down_but_leaves_the_music_near_its_level()
    {
        var loop = HostLoop();
        loop.Audio.MaxVoices = 64;
        var music = Source(loop, Sine("music", 0.5f, 110f), AudioGroups.Music);
        music.Play();
        var alone = Mix(loop, 4410).Skip(2 * 2000).Max(MathF.Abs);
        Assert.InRange(alone, 0.49f, 0.51f);
        Assert.Equal((1f, 1f), loop.Audio.TakeLimiterGains());

        for (var i = 0; i < 40; i++) Source(loop, Sine("boom" + i, 0.9f, 55f + i)).Play();
        var together = Mix(loop, 22050);
        Assert.All(together, s => Assert.InRange(s, -AudioSystem.Ceiling, AudioSystem.Ceiling));
        // Forty voices of 0.9 need the effects brought down some 30 dB; the music only goes
        // under the last limiter, which needs less than 4 dB for music 0.5 and effects 0.8.
        var (effects, master) = loop.Audio.TakeLimiterGains();
        Assert.InRange(effects, 0.01f, 0.05f);
        Assert.InRange(master, 0.68f, 0.95f);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var loop = HostLoop();
        var clips = Enumerable.Range(0, 8).Select(i => Sine("a" + i, 0.2f, 200f + 50 * i, 0.3f)).ToArray();
        var sources = new List<AudioSource>();
        for (var i = 0; i < 48; i++)
        {
            var s = Source(loop, clips[i % clips.Length], i % 5 == 0 ? AudioGroups.Music : AudioGroups.Effects);
            s.panStereo = (i % 7 - 3) / 3f;
            s.pitch = i % 3 == 0 ? 1f : 0.93f;
            s.loop = i % 2 == 0;
            s.Play();
            sources.Add(s);
        }
        var buffer = new float[2048 * 2];
        void Buffers(int from)
        {
            for (var b = from; b < from + 50; b++)
            {
                // Fades, pans, stops and ends as a battle makes them, between the buffers.
                sources[b % sources.Count].volume = (b % 10) / 10f;
                sources[(b * 7) % sources.Count].panStereo = -sources[(b * 7) % sources.Count].panStereo;
                if (b % 50 == 20) sources[(b / 50 + 3) % sources.Count].Stop();
                loop.Audio.Mix(buffer, Rate);
            }
        }
        // A first round runs every path once (the runtime's first compile of a path may allocate).
        Buffers(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Buffers(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Live_a_clip_still_being_made_waits_at_its_start_and_then_plays_whole()
    {
        var loop = HostLoop();
        loop.Audio.WaitForClips = false;
        // The clip is made on a worker thread once it is asked for; here its making is held up
        // until the test lets it go, so the first mix certainly finds it unmade.
        using var gate = new ManualResetEventSlim(false);
        var made = Flat(0.5f, frames: 4000).samples;
        var clip = new AudioClip("late", Rate, 1, made.Length, () =>
        {
            gate.Wait();
            return made;
        }, () => gate.IsSet);
        var source = Source(loop, clip);
        source.Play();
        Assert.All(Mix(loop, 2048), s => Assert.Equal(0f, s));
        gate.Set();
        var mix = Mix(loop, 8192);
        var heard = Enumerable.Range(0, 8192).Count(i => mix[2 * i] > 0.01f);
        Assert.InRange(heard, 3995, 4000);
    }

    [Fact]
    public void The_same_clip_started_by_a_crowd_in_one_frame_is_capped_and_spread()
    {
        var loop = HostLoop();
        var clip = Flat(0.05f, frames: Rate / 2);
        var cap = loop.Audio.MaxVoicesPerClip;
        for (var i = 0; i < 20; i++)
        {
            // A player may ask first whether its start would be heard.
            Assert.Equal(i >= cap, loop.Audio.WouldTurnAway(clip));
            var source = Source(loop, clip);
            source.Play();
            Assert.Equal(i < cap, source.isPlaying);
        }
        var sounding = loop.Audio.Voices.Count(v => !v.Releasing);
        Assert.Equal(cap, sounding);
        // In lockstep the copies would add up in the very first millisecond; spread, they come in one by one.
        var mix = Mix(loop, 8192);
        var early = mix[2 * (Late + 100)];
        var later = mix[2 * (Late + 8000)];
        Assert.InRange(early, 0.04f, 0.06f);
        Assert.True(later > 0.2f, $"{later:F3} once they have all come in");
        // A frame later a new copy is heard again: the oldest gives way to it.
        loop.Frame(1f / 60);
        Assert.False(loop.Audio.WouldTurnAway(clip));
    }

    [Fact]
    public void A_source_that_goes_with_its_sound_outlives_a_sped_up_game_until_the_sound_ends()
    {
        // Sounds are heard in real time; at triple speed a delay in game seconds would cut them at a third.
        var loop = new GameLoop(1);
        var source = Source(loop, Flat(0.3f, frames: Rate / 2));
        source.destroyWhenDone = true;
        source.Play();
        loop.Time.timeScale = 3f;
        loop.RunFrames(24);
        Assert.True(source.sceneObject.Exists() && source.isPlaying, "gone before its half second");
        loop.RunFrames(8);
        Assert.False(source.sceneObject.Exists());
    }

    [Fact]
    public void A_recording_without_a_device_takes_the_mix_frame_by_frame_and_is_a_valid_wav()
    {
        var path = Path.Combine(Path.GetTempPath(), "broodmoon-mix-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var loop = new GameLoop(1);
            var recorder = WavRecorder.Open(path, Rate, out var error);
            Assert.True(recorder is not null, error);
            loop.Audio.Recorder = recorder;
            var source = Source(loop, Flat(0.5f, frames: Rate * 2));
            source.Play();
            loop.RunFrames(90, 1f / 60f);
            Assert.True(recorder!.Close(), recorder.Failure);

            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            var dataBytes = BitConverter.ToInt32(bytes, 40);
            Assert.Equal(bytes.Length - 44, dataBytes);
            Assert.Equal(BitConverter.ToInt32(bytes, 4), bytes.Length - 8);
            // A second and a half of frames, give or take the rounding of the frame times.
            Assert.InRange(dataBytes / 4, Rate * 3 / 2 - 2, Rate * 3 / 2 + 2);
            var middle = BitConverter.ToInt16(bytes, 44 + 4 * Rate);
            Assert.InRange(middle, 16383 - 2, 16383 + 2);
            Assert.InRange(recorder.Peak, 0.499f, 0.501f);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_recording_that_cannot_be_made_says_why()
    {
        var blocker = Path.GetTempFileName();
        try
        {
            Assert.Null(WavRecorder.Open(Path.Combine(blocker, "inside-a-file.wav"), Rate, out var error));
            Assert.False(string.IsNullOrEmpty(error));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void A_voice_put_away_lets_its_sound_and_the_object_that_played_it_go()
    {
        var loop = HostLoop();
        var (source, clip) = PlayAndDestroy(loop);
        // The sound ends, its object goes, and its voice waits for the next sound; what remains
        // of it must not keep the object (and the scene around it) or its samples alive.
        Mix(loop, 4096);
        loop.Frame(1f / 60);
        Assert.Empty(loop.Audio.Voices);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(source.IsAlive, "the finished voice still holds the source's object");
        Assert.False(clip.IsAlive, "the finished voice still holds the clip");
        GC.KeepAlive(loop);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference source, WeakReference clip) PlayAndDestroy(GameLoop loop)
    {
        var played = Source(loop, Flat(0.5f, frames: 512));
        played.Play();
        Mix(loop, 2048);
        loop.Destroy(played.sceneObject);
        return (new WeakReference(played.sceneObject), new WeakReference(played.clip));
    }

    [Fact]
    public void A_voice_kept_from_a_finished_sound_serves_the_next_and_the_old_source_no_longer_reaches_it()
    {
        var loop = HostLoop();
        var first = Source(loop, Flat(0.5f, frames: 512));
        first.Play();
        Mix(loop, 2048);
        Assert.False(first.isPlaying);
        loop.Frame(1f / 60);

        var second = Source(loop, Flat(0.5f));
        second.Play();
        var voice = Assert.Single(loop.Audio.Voices);
        Assert.Same(second, voice.Source);
        Assert.Equal(0, voice.Position);
        // The first source stopping (or playing its clip again) is its own business.
        first.Stop();
        Assert.True(second.isPlaying);
        var heard = Mix(loop, Late + 4096);
        Assert.Equal(0.5f, heard[^2], 3);
        Assert.True(second.isPlaying);
    }
}
