using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Feedback;

namespace Broodmoon.Game.Tests.Feedback;

/// <summary>Lightning bolts: their path from end to end, their forks, their flicker and their end.</summary>
public class LightningTests
{
    [Fact]
    public void A_bolt_shorter_than_half_a_segment_is_a_straight_line()
    {
        using var f = new FeedbackField();
        var bolt = LightningEffect.CreateLightning(new Vector3(1f, 1f, 0f), new Vector3(1.1f, 1f, 0f), 0.3f, 0.5f, true)!;
        Assert.Equal(new[] { new Vector3(1f, 1f, 0f), new Vector3(1.1f, 1f, 0f) }, bolt.Points);
        Assert.Equal(0, bolt.BranchCount);
        Assert.Equal(2, bolt._lineRenderer!.positionCount);
    }

    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.1f, 0.3f)]
    public void A_long_bolt_runs_from_end_to_end_without_doubling_back(float segment, float duration)
    {
        using var f = new FeedbackField(seed: 7);
        var start = new Vector3(-4f, 0f, 0f);
        var end = new Vector3(5f, 3f, 0f);
        var axis = Vector3.Normalize(end - start);
        var forks = 0;
        for (var shot = 0; shot < 20; shot++)
        {
            var bolt = LightningEffect.CreateLightning(start, end, segment, duration, true)!;
            for (var frame = 0; frame < 5; frame++)
            {
                var pts = bolt.Points;
                Assert.Equal(start, pts[0]);
                Assert.Equal(end, pts[^1]);
                Assert.True(pts.Count > 4, "a long bolt is not jagged");
                for (var i = 1; i < pts.Count; i++)
                    Assert.True(Vector3.Dot(pts[i] - pts[i - 1], axis) > 0f, $"the bolt turns back at point {i} of {pts.Count}: {pts[i - 1]} {pts[i]} branches {bolt.BranchCount}");
                // Forks leave the main stroke at one of its corners.
                for (var b = 0; b < bolt.BranchCount; b++) Assert.True(pts.Contains(bolt.Branches[b][0]), $"fork {b} of {bolt.BranchCount} off the stroke; {pts.Count} points; fork {bolt.Branches[b].Count}");
                forks += bolt.BranchCount;
                f.Frames(1);
            }
        }
        Assert.True(forks > 0, "no bolt ever forked");
    }

    [Fact]
    public void A_bolt_dims_as_it_dies_but_never_goes_dark_and_is_put_away_at_its_end()
    {
        using var f = new FeedbackField();
        var bolt = LightningEffect.CreateLightning(Vector3.Zero, new Vector3(6f, 0f, 0f), 0.3f, 0.5f, true)!;
        var fresh = bolt._lineRenderer!.startColor;
        Assert.InRange(bolt.Brightness, 0.8f, 1.2f);
        f.Frames(27);
        // About nine tenths of its life: about a third as bright, the same whatever came before.
        Assert.InRange(bolt.Brightness, 0.8f * 0.37f, 1.2f * 0.37f);
        var late = bolt._lineRenderer.startColor;
        Assert.True(late.a > 0.25f && late.g > 0.25f, $"the bolt went dark: {late}");
        Assert.True(late.a < fresh.a || late.g < fresh.g);
        f.Frames(4);
        Assert.False(bolt.sceneObject.activeInHierarchy);

        // The next strike takes the same bolt.
        Assert.Same(bolt, LightningEffect.CreateLightning(Vector3.Zero, Vector3.One, 0.1f, 0.3f, true));
        Assert.True(bolt.sceneObject.activeInHierarchy);
        Assert.Equal(0f, bolt._lifetime);
    }
}
