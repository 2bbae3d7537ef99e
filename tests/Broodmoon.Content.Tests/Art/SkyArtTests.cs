using Broodmoon.Content.Art;
using Broodmoon.Engine;

namespace Broodmoon.Content.Tests.Art;

/// <summary>The backdrop's pictures: seamless where they repeat, the right way up, clear where the stars must show.</summary>
public class SkyArtTests
{
    private static Texture Picture(string name) => ArtCatalog.Shared.Sprites[name].texture;

    private static int Channel(Texture t, int x, int y, int c) => t.pixels[(y * t.width + x) * 4 + c];

    /// <summary>The sky row at a world height above the battle's far edge.</summary>
    private static int RowAt(float heightAboveHorizon) =>
        (int)(SkyArt.SkyHeight - (heightAboveHorizon + SkyArt.HorizonY - SkyArt.FrameBottomY) / SkyArt.FrameScale * 100f);

    public static TheoryData<string> Repeating => new() { SkyArt.MorningSky, SkyArt.DuskSky, SkyArt.Stars, SkyArt.FarHills, SkyArt.CraterRim };

    [Theory]
    [MemberData(nameof(Repeating))]
    public void A_picture_laid_side_by_side_shows_no_seam(string name)
    {
        var t = Picture(name);
        // Row by row, the step from the last column round to the first may be no bigger than the
        // steps between neighbouring columns inside the picture (a seam shows on many rows).
        var worse = 0;
        for (var y = 0; y < t.height; y++)
        {
            var seam = 0;
            var inside = 0;
            for (var c = 0; c < 4; c++)
            {
                seam = Math.Max(seam, Math.Abs(Channel(t, t.width - 1, y, c) - Channel(t, 0, y, c)));
                for (var x = 0; x + 1 < t.width; x++) inside = Math.Max(inside, Math.Abs(Channel(t, x + 1, y, c) - Channel(t, x, y, c)));
            }
            if (seam > Math.Max(4, inside * 2)) worse++;
        }
        Assert.True(worse <= t.height / 100, $"{name}: {worse} of {t.height} rows show a seam");
    }

    [Theory]
    [InlineData(SkyArt.MorningSky, true)]
    [InlineData(SkyArt.DuskSky, true)]
    [InlineData(SkyArt.EveningSky, false)]
    public void Each_sky_is_the_right_way_up_and_the_night_lets_the_stars_through(string name, bool opaqueOverTheBattle)
    {
        var t = Picture(name);
        int Bright(int row) => Channel(t, 40, row, 0) + Channel(t, 40, row, 1) + Channel(t, 40, row, 2);
        int Alpha(int row) => Channel(t, 40, row, 3);
        // Bright at the far edge of the field, deep overhead: a picture upside down would be dark at the rim.
        Assert.True(Bright(RowAt(0.3f)) > Bright(RowAt(11f)) + 60, $"{name}: rim {Bright(RowAt(0.3f))}, overhead {Bright(RowAt(11f))}");
        Assert.True(Bright(RowAt(11f)) >= Bright(RowAt(30f)));
        Assert.True(Alpha(RowAt(0.2f)) > 240, $"{name} is opaque at the rim");
        if (opaqueOverTheBattle)
            for (var h = 0f; h <= 11f; h += 0.5f) Assert.True(Alpha(RowAt(h)) > 250, $"{name} lets stars through at {h}");
        else
            Assert.True(Alpha(RowAt(8f)) < 140, $"the night sky hides the stars at 8 above the rim (alpha {Alpha(RowAt(8f))})");
    }

    [Fact]
    public void The_gas_giant_is_round_and_its_night_side_hides_the_stars_only_at_night()
    {
        var morning = Picture(SkyArt.JupiterMorning);
        var evening = Picture(SkyArt.JupiterEvening);
        var n = SkyArt.GiantSize;
        foreach (var t in new[] { morning, evening, Picture(SkyArt.JupiterDusk) })
        {
            Assert.Equal(0, Channel(t, 2, 2, 3));
            Assert.Equal(0, Channel(t, n - 3, n - 3, 3));
            Assert.True(Channel(t, n / 2, n / 2, 3) > 120);
        }
        // Morning light comes from the right: the left limb is dim and thin, the right lit.
        var left = n / 2 - 200;
        var right = n / 2 + 200;
        Assert.True(Channel(morning, left, n / 2, 3) < Channel(morning, right, n / 2, 3) - 60);
        Assert.True(Channel(morning, right, n / 2, 0) > Channel(morning, left, n / 2, 0));
        // At night the unlit disc stays solid and dark.
        Assert.True(Channel(evening, left, n / 2, 3) > 240);
        Assert.True(Channel(evening, left, n / 2, 0) < 40);
    }

    public static TheoryData<string> Loose => new()
    {
        SkyArt.Cloud(0), SkyArt.Cloud(1), SkyArt.Cloud(2), SkyArt.Cloud(3), SkyArt.FogPuff, SkyArt.SunPicture, SkyArt.HotSpring,
    };

    [Theory]
    [MemberData(nameof(Loose))]
    public void A_soft_picture_fades_out_before_its_edges(string name)
    {
        var t = Picture(name);
        var solid = 0;
        for (var y = 0; y < t.height; y++)
            for (var x = 0; x < t.width; x++)
            {
                var a = Channel(t, x, y, 3);
                if (a > 8) solid++;
                if (x == 0 || y == 0 || x == t.width - 1 || y == t.height - 1)
                    Assert.True(a < 12, $"{name} is cut off at ({x}, {y}), alpha {a}");
            }
        Assert.True(solid > t.width * t.height / 20, $"{name} is nearly empty");
    }

    [Fact]
    public void The_rim_melts_into_the_crust_below_its_pivot_and_stands_above_it()
    {
        var t = Picture(SkyArt.CraterRim);
        var pivotRow = (int)(t.height * (1f - SkyArt.RimBaseFraction));
        for (var x = 0; x < t.width; x += 16)
        {
            Assert.True(Channel(t, x, t.height - 1, 3) < 10, "the foot is clear");
            Assert.True(Channel(t, x, pivotRow - 2, 3) > 245, "the crest stands above the crust's edge everywhere");
            Assert.True(Channel(t, x, 0, 3) < 10, "the top row is sky");
        }
    }
}
