using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests.Audio;

/// <summary>
/// Clips kept as 16-bit steps instead of floats: what the mix makes of them is what it makes of
/// the floats they came from, to within the step the storage costs.
/// </summary>
public class Pcm16ClipTests
{
    private const int Rate = AudioSystem.DefaultOutputRate;

    /// <summary>A tone with a slow swell and a second partial, so no two neighbouring samples repeat.</summary>
    private static float[] Tone(int frames, int channels, int rate)
    {
        var s = new float[frames * channels];
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
            {
                var t = (double)i / rate;
                var swell = 0.2 + 0.25 * Math.Sin(2 * Math.PI * 1.3 * t);
                s[i * channels + c] = (float)(swell * Math.Sin(2 * Math.PI * (330 + 110 * c) * t) + 0.05 * Math.Sin(2 * Math.PI * 2717 * t));
            }
        return s;
    }

    private static float[] Play(AudioClip clip, bool loop, float pitch, int frames)
    {
        var game = new GameLoop(3);
        game.Audio.HostMixes = true;
        game.Frame(1f / 60);
        var source = new SceneObject("Speaker", game).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.pitch = pitch;
        source.volume = 0.9f;
        source.Play();
        var mix = new float[frames * 2];
        game.Audio.Mix(mix, Rate);
        return mix;
    }

    /// <summary>
    /// Channels, clip rate, pitch, looping, and how many steps the mix of the steps may lie from
    /// the mix of the floats. Read sample for sample (the clip at the output rate, pitch 1) it is
    /// under one step; between samples the cubic weighs four of them (up to 1.25 in all), so
    /// their errors may add to a quarter more.
    /// </summary>
    public static TheoryData<int, int, float, bool, float> Cases => new()
    {
        { 1, Rate, 1f, false, 1f },
        { 2, Rate, 1f, false, 1f },
        { 1, Rate / 2, 1f, true, 1.25f },     // music: 22.05 kHz, round its seam
        { 1, Rate, 1.37f, false, 1.25f },     // a pitched one-shot
        { 2, 32000, 0.8f, true, 1.25f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_16_bit_clip_plays_the_samples_of_its_floats_to_within_a_step(int channels, int clipRate, float pitch, bool loop, float steps)
    {
        var frames = clipRate / 10;
        var floats = Tone(frames, channels, clipRate);
        var fromFloats = Play(new AudioClip("tone", clipRate, channels, floats), loop, pitch, 3 * Rate / 10);
        var fromSteps = Play(new AudioClip("tone", clipRate, channels, AudioClip.ToPcm16(floats, 99)), loop, pitch, 3 * Rate / 10);

        // The source's volume scales the step as it scales the sound.
        var bound = steps * 0.9f * AudioClip.Pcm16Step;
        var worst = 0f;
        var heard = 0;
        for (var i = 0; i < fromFloats.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(fromFloats[i] - fromSteps[i]));
            if (Math.Abs(fromFloats[i]) > 0.05f) heard++;
        }
        Assert.True(worst <= bound * 1.0001f, $"{worst / (0.9f * AudioClip.Pcm16Step):F3} steps apart, {steps} allowed");
        // Both really sounded (a mix of silence would pass the comparison).
        Assert.True(heard > fromFloats.Length / 20, $"only {heard} loud samples");
        // A one-shot ends where its clip ends, a loop runs on: the same in both.
        Assert.Equal(fromFloats[^1] == 0f, fromSteps[^1] == 0f);
    }

    [Fact]
    public void Steps_lie_within_a_step_of_their_floats_and_out_of_range_samples_are_held_to_full_scale()
    {
        var floats = Tone(20000, 1, Rate);
        floats[10] = 1.5f;
        floats[11] = -7f;
        floats[12] = float.NaN;
        floats[13] = float.PositiveInfinity;
        var steps = AudioClip.ToPcm16(floats, 5);
        Assert.Equal(floats.Length, steps.Length);
        for (var i = 0; i < floats.Length; i++)
        {
            if (i is >= 10 and <= 13) continue;
            Assert.True(Math.Abs(steps[i] - floats[i] * 32767f) < 1f, $"sample {i}: {floats[i] * 32767f} made {steps[i]}");
        }
        Assert.Equal([32767, -32767, 0, 0], steps[10..14]);
        // The same floats and seed make the same steps, run after run.
        Assert.Equal(steps, AudioClip.ToPcm16(floats, 5));
    }

    [Fact]
    public void A_sound_quieter_than_a_step_is_dithered_into_a_hiss_that_keeps_its_level_not_rounded_away()
    {
        // Without dither a level of 0.3 step rounds to silence everywhere; with it the steps
        // average out to the level, as a fade's tail should.
        var level = 0.3f * AudioClip.Pcm16Step;
        var steps = AudioClip.ToPcm16(Enumerable.Repeat(level, 40000).ToArray(), 17);
        var mean = steps.Average(s => (double)s);
        Assert.InRange(mean, 0.27, 0.33);
        Assert.All(steps, s => Assert.InRange(s, (short)0, (short)1));
    }

    [Fact]
    public void A_synthesised_16_bit_clip_is_made_once_and_its_floats_are_a_copy_of_its_steps()
    {
        var made = 0;
        var floats = Tone(1000, 1, Rate);
        var clip = new AudioClip("made", Rate, 1, 1000, () =>
        {
            Interlocked.Increment(ref made);
            return AudioClip.ToPcm16(floats, 1);
        });
        Assert.True(clip.Is16Bit);
        Assert.False(clip.IsSynthesised);
        var a = clip.samples;
        var b = clip.samples;
        Assert.NotSame(a, b);
        Assert.Equal(a, b);
        Assert.Same(clip.Pcm16, clip.Pcm16);
        Assert.Equal(1, made);
        for (var i = 0; i < a.Length; i++) Assert.Equal(clip.Pcm16[i] * AudioClip.Pcm16Step, a[i]);
    }
}
