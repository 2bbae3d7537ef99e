using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Feedback;

/// <summary>Stains painted into the ground: where they land, how they blend, where they are cut, and when nothing is painted.</summary>
public class BloodStainTests
{
    /// <summary>A stamp of one colour, with a clear left half when asked.</summary>
    private static Sprite Stamp(int size, Color colour, bool clearLeftHalf = false, int height = 0)
    {
        var h = height > 0 ? height : size;
        var px = new byte[size * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < size; x++)
            {
                var o = (y * size + x) * 4;
                var clear = clearLeftHalf && x < size / 2;
                px[o] = (byte)(colour.r * 255f);
                px[o + 1] = (byte)(colour.g * 255f);
                px[o + 2] = (byte)(colour.b * 255f);
                px[o + 3] = clear ? (byte)20 : (byte)(colour.a * 255f);
            }
        return Sprite.Whole(new Texture(size, h, px, "TestStamp"));
    }

    /// <summary>Pixels of the painted ground that differ from the plain ground, as (x, y from the bottom).</summary>
    private static List<(int x, int y)> Painted(FeedbackField f)
    {
        var t = f.Blood.combinedTexture!;
        var list = new List<(int, int)>();
        for (var y = 0; y < t.height; y++)
            for (var x = 0; x < t.width; x++)
                if (t.GetPixelFromBottom(x, y) != FeedbackField.GroundColour) list.Add((x, y));
        return list;
    }

    public static TheoryData<int, int, int, int, int, int> Corners => new()
    {
        // stamp's lower left pixel, then the painted box: x from, x to, y from, y to (inclusive)
        { 10, 8, 10, 12, 8, 10 },       // wholly inside: 3 × 3 (a 10-pixel stamp at 0.3)
        { -1, 4, 0, 1, 4, 6 },          // over the left edge: the column outside is skipped
        { 62, 30, 62, 63, 30, 31 },     // over the top right corner: 2 × 2 remain
        { -3, -3, -1, -1, -1, -1 },     // wholly outside: nothing
        { 64, 0, -1, -1, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void A_stamp_at_the_edge_is_cut_at_the_edge_of_the_ground(int x0, int y0, int xFrom, int xTo, int yFrom, int yTo)
    {
        using var f = new FeedbackField();
        f.Blood.bloodStamps[0] = Stamp(10, new Color(0.2f, 0.5f, 0.1f, 1f));
        // The lower left corner goes (baseX, baseYOffset) left of and below the point.
        var world = f.Ground.transform.position + new Vector3(
            (x0 + 0.4f) / FeedbackField.GroundPixelsPerUnit - FeedbackField.GroundWidth / 2f / FeedbackField.GroundPixelsPerUnit + 3f,
            (y0 + 0.4f) / FeedbackField.GroundPixelsPerUnit - FeedbackField.GroundHeight / 2f / FeedbackField.GroundPixelsPerUnit + 2f, 0f);
        f.Blood.DrawBlood(new Vector2(world.X, world.Y), 2f, 3f, 0);
        var painted = Painted(f);
        if (xFrom < 0)
        {
            Assert.Empty(painted);
        }
        else
        {
            Assert.Equal((xTo - xFrom + 1) * (yTo - yFrom + 1), painted.Count);
            Assert.All(painted, p => Assert.True(p.x >= xFrom && p.x <= xTo && p.y >= yFrom && p.y <= yTo, $"painted outside at {p}"));
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Clear_stamp_pixels_leave_the_ground_and_solid_ones_blend_at_nine_tenths_brightened()
    {
        using var f = new FeedbackField();
        f.Blood.bloodStamps[1] = Stamp(20, new Color(0.5f, 0.2f, 0f, 1f), clearLeftHalf: true);
        var t = f.Blood.combinedTexture!;
        BloodDrawer.Stamp(t, f.Blood.bloodStamps[1]!, 4, 4, 0.3f, true, 1.2f, 0.9f);
        // Six columns from twenty: the left three cover only clear pixels.
        for (var x = 4; x < 7; x++) Assert.Equal(FeedbackField.GroundColour, t.GetPixelFromBottom(x, 5));
        var solid = t.GetPixelFromBottom(8, 5);
        // ground + 0.9 × (stamp × 1.2 − ground), and the ground stays opaque.
        Assert.InRange(solid.r, 0.6f - 0.01f, 0.6f + 0.01f);
        Assert.InRange(solid.g, 0.6f + 0.9f * (0.24f - 0.6f) - 0.01f, 0.6f + 0.9f * (0.24f - 0.6f) + 0.01f);
        Assert.InRange(solid.b, 0.06f - 0.01f, 0.06f + 0.01f);
        Assert.Equal(1f, solid.a, 3);
    }

    [Fact]
    public void A_point_maps_onto_the_ground_pixel_under_it_halves_to_even()
    {
        using var f = new FeedbackField();
        // The ground is centred on the origin, 2 pixels a unit: the origin is pixel (32, 16).
        Assert.Equal((32, 16), f.Blood.PixelAt(Vector2.Zero));
        Assert.Equal((0, 0), f.Blood.PixelAt(new Vector2(-16f, -8f)));
        // 0.25 units is half a pixel: 32.5 goes to 32, 33.5 to 34.
        Assert.Equal((32, 16), f.Blood.PixelAt(new Vector2(0.25f, 0.25f)));
        Assert.Equal((34, 17), f.Blood.PixelAt(new Vector2(0.75f, 0.5f)));
        // The ground's own place and scale count.
        f.Ground.transform.position = new Vector3(10f, 0f, 0f);
        f.Ground.transform.localScale = new Vector3(2f, 1f, 1f);
        Assert.Equal((32, 16), f.Blood.PixelAt(new Vector2(10f, 0f)));
        Assert.Equal((34, 16), f.Blood.PixelAt(new Vector2(12f, 0f)));
    }

    [Fact]
    public void With_blood_switched_off_nothing_is_painted_and_nothing_complains()
    {
        using var f = new FeedbackField();
        UnitControl.CanDrawBlood = false;
        var victim = f.Dummy(CustomUnit.BladeMaggot, false, 0f, 0f);
        victim.state.currentHealth = 0f;
        f.Run(0.5f);
        f.Blood.DrawBlood(Vector2.Zero, 7f, 7f, 4);
        Assert.Equal(0, f.Blood.stampsDrawn);
        Assert.False(f.Blood.combinedTexture!.IsPainted, "the ground was copied for nothing");
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_death_leaves_a_stain_centred_under_the_body()
    {
        using var f = new FeedbackField();
        // Stamps the size of their offsets (3 and 2 units either way) on this ground of 2 pixels a unit.
        f.Blood.bloodStamps[0] = f.Blood.bloodStamps[1] = Stamp(40, new Color(0.2f, 0.5f, 0.1f, 1f), height: 27);
        var victim = f.Dummy(CustomUnit.BladeMaggot, false, 2f, -3f);
        f.Frames(1);
        var feet = victim.unitObject.GetComponent<SpriteRenderer>()!.bounds.yMin;
        victim.state.currentHealth = 0f;
        f.Frames(2);
        Assert.Equal(1, f.Blood.stampsDrawn);
        var painted = Painted(f);
        Assert.NotEmpty(painted);
        var (cx, cy) = f.Blood.PixelAt(new Vector2(2f, feet));
        Assert.Equal(12 * 8, painted.Count);
        Assert.InRange(painted.Average(p => p.x) + 0.5, cx - 0.5, cx + 0.5);
        Assert.InRange(painted.Average(p => p.y) + 0.5, cy - 0.5, cy + 0.5);
        Assert.Empty(f.Errors);
    }

    public static TheoryData<int, string> BadStamps => new() { { -1, "无效的图章索引：-1" }, { 7, "无效的图章索引：7" }, { 2, "无效的图章索引：2" } };

    [Theory]
    [MemberData(nameof(BadStamps))]
    public void A_stamp_that_is_not_there_is_refused(int index, string logged)
    {
        using var f = new FeedbackField();
        f.Blood.bloodStamps[2] = null;
        f.Blood.DrawBlood(Vector2.Zero, 2f, 3f, index);
        Assert.Contains(f.Errors, e => e.Contains(logged));
        Assert.Equal(0, f.Blood.stampsDrawn);
    }

    [Fact]
    public void A_painter_without_a_ground_says_so_and_paints_nothing()
    {
        using var f = new FeedbackField();
        var lone = new SceneObject("Lone", f.Loop).AddComponent<BloodDrawer>();
        f.Frames(1);
        Assert.Contains(f.Errors, e => e.Contains("未指定地面基础纹理"));
        lone.DrawBlood(Vector2.Zero, 2f, 3f, 0);
        lone.DrawBlood(Vector2.Zero, 2f, 3f, 0);
        Assert.Single(f.Errors, e => e.Contains("初始化未完成，无法绘制"));
        Assert.Equal(0, lone.stampsDrawn);
    }

    [Fact]
    public void The_battles_stamps_fit_the_offsets_their_callers_give()
    {
        // A death's stamp goes down 3 left of and 2 below the body, a weapon's 7 and 7: shrunk onto
        // the ground each covers twice that, so the stain lies centred on its point.
        foreach (var (index, halfW, halfH) in new[] { (0, 3f, 2f), (1, 3f, 2f), (5, 3f, 2f), (6, 3f, 2f), (3, 7f, 7f), (4, 7f, 7f) })
        {
            var stamp = UnitControl.LoadSprite(ArtNames.BloodStamp(index))!;
            Assert.Equal(halfW * 2f, MathF.Round(stamp.rect.width * 0.3f) / PropArt.PaintedGroundDensityX, 0);
            Assert.Equal(halfH * 2f, MathF.Round(stamp.rect.height * 0.3f) / PropArt.PaintedGroundDensityY, 0);
        }
    }
}
