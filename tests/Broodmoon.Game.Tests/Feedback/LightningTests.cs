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

    [Fact]
    public void A_stroke_longer_than_any_a_battle_lays_is_drawn_whole_by_a_kept_bolt()
    {
        using var f = new FeedbackField(seed: 11);
        // A short strike first, so the kept bolt's lines hold only the room they started with.
        var bolt = LightningEffect.CreateLightning(Vector3.Zero, new Vector3(1f, 0f, 0f), 0.3f, 0.1f, true)!;
        f.Frames(10);
        Assert.False(bolt.sceneObject.activeInHierarchy);

        // Then one across the whole view with fine segments: more points than a battle's strokes.
        Assert.Same(bolt, LightningEffect.CreateLightning(new Vector3(-12f, 0f, 0f), new Vector3(12f, 1f, 0f), 0.05f, 0.5f, false));
        Assert.True(bolt.Points.Count > 200, $"only {bolt.Points.Count} points");
        var drawn = new Vector3[bolt.Points.Count + 1];
        Assert.Equal(bolt.Points.Count, bolt._lineRenderer!.GetPositions(drawn));
        for (var i = 0; i < bolt.Points.Count; i++) Assert.Equal(bolt.Points[i] with { Z = -1f }, drawn[i]);
    }

    [Fact]
    public void Bolts_never_draw_on_the_battles_random_numbers()
    {
        using var f = new FeedbackField(seed: 3);
        var before = f.Loop.Rand.State;
        for (var shot = 0; shot < 8; shot++) LightningEffect.CreateLightning(new Vector3(-4f + shot, 0f, 0f), new Vector3(3f, 2f, 0f), 0.1f, 0.5f, true);
        f.Frames(40);
        // Nothing else in the bare field draws: whatever moved the state would have been a bolt.
        Assert.Equal(before, f.Loop.Rand.State);
    }

    [Fact]
    public void A_bolt_out_of_sight_is_not_laid_and_shows_nothing_until_the_camera_reaches_it()
    {
        using var f = new FeedbackField(seed: 5);
        var camera = f.Fight.Camera;
        var view = camera.ViewMax - camera.ViewMin;
        // First a strike in view, so the kept bolt carries points from before.
        var bolt = LightningEffect.CreateLightning(Vector3.Zero, new Vector3(3f, 0f, 0f), 0.1f, 0.3f, true)!;
        Assert.True(bolt.Points.Count > 4);
        f.Frames(30);
        Assert.False(bolt.sceneObject.activeInHierarchy);

        // The next strike, the same kept bolt, lands a whole view to the right of the camera.
        var far = camera.ViewMax.X + view.X;
        Assert.Same(bolt, LightningEffect.CreateLightning(new Vector3(far, 0f, 0f), new Vector3(far + 3f, 0f, 0f), 0.1f, 2f, true));
        Assert.Empty(bolt.Points);
        Assert.Equal(0, bolt._lineRenderer!.positionCount);
        f.Frames(3);
        Assert.Equal(0, bolt._lineRenderer.positionCount);

        // The camera comes to it: the next frame lays it where it is.
        camera.transform.position = new Vector3(far + 1.5f, camera.transform.position.Y, camera.transform.position.Z);
        f.Frames(1);
        Assert.True(bolt.Points.Count > 4, "a bolt in sight was not laid");
        Assert.Equal(new Vector3(far, 0f, 0f), bolt.Points[0]);
        Assert.Equal(bolt.Points.Count, bolt._lineRenderer.positionCount);
    }

    [Theory]
    // Offsets from one unit left of the margin's edge: a bolt ending on the edge, one whose reach falls short of it, one far off whose own length reaches in.
    [InlineData(-1f, 0f, 1f, 0f, true)]
    [InlineData(0f, 0f, 0.4f, 0f, false)]
    [InlineData(-3f, 0f, -0.5f, 0f, true)]
    public void A_bolt_counts_as_in_sight_when_any_of_its_reach_can_be_seen(float sx, float sy, float ex, float ey, bool seen)
    {
        using var f = new FeedbackField();
        var camera = f.Fight.Camera;
        // The same offsets from the view's left edge, on its middle height.
        var edge = camera.ViewMin.X - LightningEffect.ViewMargin;
        var mid = (camera.ViewMin.Y + camera.ViewMax.Y) / 2f;
        var bolt = LightningEffect.CreateLightning(new Vector3(edge + sx - 1f, mid + sy, 0f), new Vector3(edge + ex - 1f, mid + ey, 0f), 0.1f, 0.3f, true)!;
        Assert.Equal(seen, bolt.InSight(camera));
    }
}
