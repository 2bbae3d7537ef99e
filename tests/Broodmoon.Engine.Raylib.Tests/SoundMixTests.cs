using Broodmoon.Engine;

namespace Broodmoon.Engine.RaylibHost.Tests;

/// <summary>
/// The mix the window sends to the sound device (44.1 kHz interleaved stereo), taken from a real
/// loop whose sources play as the game sets them.
/// </summary>
public class SoundMixTests
{
    private const int Rate = 44100;

    private static (GameLoop loop, AudioSource source) OneSource(float level = 0.5f, int frequency = Rate, int channels = 1, int frames = Rate)
    {
        var loop = new GameLoop(1);
        loop.Audio.HostMixes = true;
        var o = new SceneObject("Speaker", loop);
        var source = o.AddComponent<AudioSource>();
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = channels == 2 && i % 2 == 1 ? -level : level;
        source.clip = new AudioClip("flat", frequency, channels, samples);
        loop.Frame(1f / 60);
        return (loop, source);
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
    public void VolumeAndPanSetTheTwoSides(float volume, float pan, float left, float right)
    {
        var (loop, source) = OneSource();
        source.volume = volume;
        source.panStereo = pan;
        source.Play();
        var mix = Mix(loop, 64);
        Assert.Equal(left, mix[20], 4);
        Assert.Equal(right, mix[21], 4);
    }

    [Fact]
    public void MuteGroupAndMasterGainsMultiply()
    {
        var (loop, source) = OneSource();
        source.Play();
        loop.Audio.SetGroupGain("Effects", 0.5f);
        loop.Audio.masterVolume = 0.5f;
        Assert.Equal(0.125f, Mix(loop, 16)[10], 4);
        source.mute = true;
        Assert.Equal(0f, Mix(loop, 16)[10], 4);
    }

    [Fact]
    public void AOneShotEndsWhereItsClipEnds()
    {
        // 0.01 s at half the output rate lasts 441 output frames.
        var (loop, source) = OneSource(frequency: Rate / 2, frames: Rate / 200);
        source.PlayOneShot(source.clip);
        var mix = Mix(loop, 1000);
        Assert.Equal(0.5f, mix[2 * 430], 3);
        Assert.Equal(0f, mix[2 * 445]);
        Assert.Empty(loop.Audio.Voices);
    }

    [Fact]
    public void ALoopRunsOnAcrossBuffers()
    {
        var (loop, source) = OneSource(frames: 300);
        source.loop = true;
        source.Play();
        for (var b = 0; b < 5; b++)
        {
            var mix = Mix(loop, 2048);
            Assert.All(mix, s => Assert.Equal(0.5f, s, 3));
        }
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void AStereoClipKeepsItsSides()
    {
        var (loop, source) = OneSource(channels: 2);
        source.Play();
        var mix = Mix(loop, 16);
        Assert.Equal(0.5f, mix[8], 4);
        Assert.Equal(-0.5f, mix[9], 4);
    }

    [Fact]
    public void ABigFightSaturatesSoftlyInsteadOfClipping()
    {
        var (loop, source) = OneSource(level: 0.9f);
        for (var i = 0; i < 12; i++) source.PlayOneShot(source.clip);
        var mix = Mix(loop, 256);
        Assert.All(mix, s => Assert.InRange(s, -1f, 1f));
        Assert.True(mix[100] > 0.99f, "twelve loud voices should sit at the top of the range");
    }

    [Fact]
    public void ADestroyedSourceFallsSilent()
    {
        var (loop, source) = OneSource();
        source.loop = true;
        source.Play();
        Assert.Equal(0.5f, Mix(loop, 16)[4], 4);
        loop.Destroy(source.sceneObject);
        loop.Frame(1f / 60);
        Assert.All(Mix(loop, 16), s => Assert.Equal(0f, s));
    }
}
