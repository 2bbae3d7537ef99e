using Broodmoon.Engine;

namespace Broodmoon.Content.Tests.Sound;

public class MixTests
{
    public static TheoryData<string, float> Crowds => new()
    {
        { "a quiet voice", 0.5f },
        { "just loud enough to need limiting", 1.2f },
        { "a whole fight's worth", 6f },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void A_loud_mix_is_limited_without_steps(string what, float top)
    {
        // A slow ramp from silence to top: the limited output must rise with it, stay inside
        // [-1, 1], and never drop back (a drop is the crackle of a limiter that jumps).
        const int frames = 4096;
        var ramp = Enumerable.Range(0, frames).Select(i => top * i / (frames - 1f)).ToArray();
        var loop = new GameLoop(1);
        loop.Audio.HostMixes = true;
        var source = new SceneObject("Ramp", loop).AddComponent<AudioSource>();
        source.clip = new AudioClip("ramp", 44100, 1, ramp);
        source.Play();

        var output = new float[frames * 2];
        loop.Audio.Mix(output, 44100);

        var left = Enumerable.Range(0, frames - 1).Select(i => output[i * 2]).ToArray();
        Assert.All(left, v => Assert.InRange(v, -1f, 1f));
        for (var i = 1; i < left.Length; i++)
            Assert.True(left[i] >= left[i - 1] - 1e-6f, $"{what}: the mix falls from {left[i - 1]:F3} to {left[i]:F3} at frame {i}");
        var quiet = Math.Min(top, 0.8f) * 0.5f;
        var at = (int)(quiet / top * (frames - 1));
        Assert.True(MathF.Abs(left[at] - ramp[at]) < 1e-4f, $"{what}: a quiet part is changed");
    }
}
