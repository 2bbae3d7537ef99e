/*
 * Checks Mathf.SmoothDamp step by step at 60 steps a second, and Mathf.Repeat on values outside
 * its range. SmoothDamp keeps its speed in the ref variable, so a run must pass the same v back in
 * at every step.
 */
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class MathfTests
{
    public static TheoryData<float, float, float, float> DampCases => new()
    {
        // from, to, smooth time, top speed
        { 0f, 10f, 1.2f, float.PositiveInfinity },
        { 10f, -3f, 0.3f, float.PositiveInfinity },
        { 0f, 100f, 1.2f, 20f },
        { 5f, 5f, 1f, 10f },
    };

    [Theory]
    [MemberData(nameof(DampCases))]
    public void SmoothDampArrivesWithoutOvershootOrSpeeding(float from, float to, float smoothTime, float maxSpeed)
    {
        var v = 0f;
        var x = from;
        const float dt = 1f / 60f;
        for (var i = 0; i < 60 * 20; i++)
        {
            var before = x;
            x = Mathf.SmoothDamp(x, to, ref v, smoothTime, maxSpeed, dt);
            Assert.True(to >= from ? x <= to + 1e-4f : x >= to - 1e-4f, $"overshot at step {i}: {x}");
            // An infinite top speed makes this limit infinite too, so only the cases with 20 and
            // 10 put it to the test. For 20 it is about 0.35 a step.
            Assert.True(MathF.Abs(x - before) <= maxSpeed * dt * 1.05f + 1e-4f, $"too fast at step {i}");
        }
        Assert.Equal(to, x, 2);
    }

    [Fact]
    public void SmoothDampTakesItsTimeAndAStepOfNoTimeDoesNothing()
    {
        var v = 0f;
        var x = 0f;
        for (var i = 0; i < 36; i++) x = Mathf.SmoothDamp(x, 10f, ref v, 1.2f, 100f, 1f / 60f);
        Assert.InRange(x, 1f, 6f); // eased, not jumped: 0.6 s into a 1.2 s glide
        var held = Mathf.SmoothDamp(x, 10f, ref v, 1.2f, 100f, 0f);
        Assert.Equal(x, held);
    }

    /// <summary>
    /// 5.5 loses two lengths and -0.5 gains one, both giving 1.5. An exact multiple wraps to 0, not
    /// to the length, and a zero length gives 0 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(3f, 0f, 0f)]
    public void RepeatWrapsIntoTheRange(float t, float length, float expected) => Assert.Equal(expected, Mathf.Repeat(t, length), 4);
}
