/*
 * Judges registered pictures by their pixels: how much is visible, whether anything touches the
 * border, the mean colour and a hash of the shape. Load fetches a sprite and Read boils it down to
 * a Look, which the tests hold against thresholds or against other looks. The critical burst is
 * also checked through its animation clips, and the last test builds a catalogue of its own to see
 * whether reading one stain sets the painting going.
 */
using Broodmoon.Content.Art;
using Broodmoon.Engine;

namespace Broodmoon.Content.Tests.Art;

/// <summary>The pictures of hits: digits, the critical burst, particles and stains are there, whole, and tell apart.</summary>
public class FeedbackArtTests
{
    /// <summary>
    /// A missing sprite throws with its name, so the failure says which picture is absent.
    /// </summary>
    private static Sprite Load(string name) => Resources.Shared.Load<Sprite>(name) ?? throw new InvalidOperationException($"{name} is not registered");

    /// <summary>
    /// Visible and OnBorder count pixels with an alpha above 40. R, G and B are means from 0 to 1,
    /// weighted by alpha, and Hash depends on the shape, not on the colour.
    /// </summary>
    private readonly record struct Look(int Visible, int OnBorder, float R, float G, float B, long Hash);

    /// <summary>What a sprite's pixels show: how many are visible, how many touch its border, their mean colour, and a fingerprint.</summary>
    private static Look Read(Sprite s)
    {
        var t = s.texture;
        var px = t.pixels;
        int x0 = (int)s.rect.x, y0 = (int)s.rect.y, w = (int)s.rect.width, h = (int)s.rect.height;
        int visible = 0, border = 0;
        double r = 0, g = 0, b = 0;
        long hash = 17;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // The sprite can be one cell of a larger sheet, so the offset starts at the cell's
                // corner and steps by the sheet's width, four bytes to a pixel with alpha last. In
                // a sheet 100 wide with the corner at (10, 20), the pixel x = 2, y = 1 lies at (21
                // * 100 + 12) * 4 = 8448.
                var o = ((y0 + y) * t.width + x0 + x) * 4;
                var a = px[o + 3];
                // One solid-or-not bit is mixed in for each pixel, before faint ones are skipped,
                // so the position of the gaps counts too.
                hash = hash * 31 + (a > 128 ? 1 : 0);
                if (a <= 40) continue;
                visible++;
                if (x == 0 || y == 0 || x == w - 1 || y == h - 1) border++;
                r += px[o] * a;
                g += px[o + 1] * a;
                b += px[o + 2] * a;
            }
        var sum = 0.0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var a = px[((y0 + y) * t.width + x0 + x) * 4 + 3];
                if (a > 40) sum += a;
            }
        // Dividing by the alpha sum times 255 brings the means to 0 to 1: one pixel with red 200
        // and alpha 100 gives 20000 / 25500, about 0.78. The floor of 1 leaves an empty sprite at
        // 0 where it would otherwise divide by zero.
        sum = Math.Max(1, sum * 255);
        return new Look(visible, border, (float)(r / sum), (float)(g / sum), (float)(b / sum), hash);
    }

    [Theory]
    [InlineData(DigitSet.Damage)]
    [InlineData(DigitSet.DamageEnemy)]
    [InlineData(DigitSet.Heal)]
    [InlineData(DigitSet.HealEnemy)]
    public void Every_digit_of_a_set_is_drawn_whole_and_unlike_the_others(DigitSet set)
    {
        var looks = Enumerable.Range(0, 10).Select(d => Read(Load(ArtNames.DamageDigit(set, d)))).ToArray();
        for (var d = 0; d < 10; d++)
        {
            var s = Load(ArtNames.DamageDigit(set, d));
            // More than an eighth of the cell must be visible; a cell of 40 by 64 pixels, for
            // example, needs over 320.
            Assert.True(looks[d].Visible > s.rect.width * s.rect.height / 8, $"digit {d} of {set} is nearly empty");
            Assert.True(looks[d].OnBorder == 0, $"digit {d} of {set} is cut off at its cell");
        }
        // Ten different hashes mean that no two digits of the set share a silhouette; a difference
        // in colour alone would not count.
        Assert.Equal(10, looks.Select(l => l.Hash).Distinct().Count());
    }

    [Fact]
    public void The_sets_tell_whose_blow_and_whether_it_healed_apart()
    {
        // A set's colour is the plain average over its ten digits, so a narrow digit weighs as
        // much as a wide one. The margins below are on the 0 to 1 scale, where 0.2 is 51 steps of
        // 255.
        var mean = Enum.GetValues<DigitSet>().ToDictionary(s => s, s =>
        {
            var looks = Enumerable.Range(0, 10).Select(d => Read(Load(ArtNames.DamageDigit(s, d)))).ToArray();
            return (R: looks.Average(l => l.R), G: looks.Average(l => l.G), B: looks.Average(l => l.B));
        });
        // The player's blows warm gold, the enemy's red, healing green, the enemy's healing teal.
        Assert.True(mean[DigitSet.Damage].R > mean[DigitSet.Damage].B + 0.2f && mean[DigitSet.Damage].G > mean[DigitSet.DamageEnemy].G + 0.1f);
        Assert.True(mean[DigitSet.DamageEnemy].R > mean[DigitSet.DamageEnemy].G + 0.2f);
        Assert.True(mean[DigitSet.Heal].G > mean[DigitSet.Heal].R + 0.15f);
        Assert.True(mean[DigitSet.HealEnemy].B > mean[DigitSet.Heal].B + 0.1f);
    }

    [Fact]
    public void The_critical_burst_plays_on_both_sides_and_ends_with_its_call()
    {
        var c = Resources.Shared.Load<AnimatorController>(ArtNames.DamagePopupAnimator)!;
        foreach (var state in new[] { "Crit", "Crit_E" })
        {
            var clip = c.Get(state)!;
            // A looping clip would reach its closing event again on each pass, so the burst must
            // play once, with that single event at its end.
            Assert.False(clip.loop);
            var end = Assert.Single(clip.events);
            Assert.Equal("Anims", end.functionName);
            Assert.Equal(clip.length, end.time, 4);
        }
        Assert.True(Read(Load(ArtNames.CritPicture)).Visible > 1000);
    }

    public static TheoryData<int> Stamps()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ArtNames.BloodStampCount; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Stamps))]
    public void Every_stain_lies_inside_its_picture(int index)
    {
        var s = Load(ArtNames.BloodStamp(index));
        var look = Read(s);
        // A fortieth is enough here, against an eighth for digits: a picture of 128 by 128 pixels
        // needs at least 410 visible ones.
        Assert.True(look.Visible > s.rect.width * s.rect.height / 40, $"stain {index} is nearly empty");
        // A stain touching its picture's edge would be painted onto the ground with a straight cut.
        Assert.Equal(0, look.OnBorder);
    }

    [Theory]
    [InlineData(ArtNames.ParticleCircle)]
    [InlineData(ArtNames.ParticleBlood)]
    [InlineData(ArtNames.ParticleGoop)]
    public void Particle_pictures_are_grey_so_a_particle_takes_its_own_colour(string name)
    {
        var look = Read(Load(name));
        Assert.True(look.Visible > 100);
        // The channel means may differ by less than 0.02, about five steps of 255. Since means are
        // compared, this tests the overall cast of the picture, not each pixel.
        Assert.True(Math.Abs(look.R - look.G) < 0.02f && Math.Abs(look.G - look.B) < 0.02f, $"{name} is tinted ({look.R:F2}, {look.G:F2}, {look.B:F2})");
        Assert.True(look.R > 0.6f, $"{name} is too dark to tint");
    }

    [Fact]
    public void The_stains_paint_without_setting_every_sheet_painting()
    {
        // A headless battle reads the stains' pixels when a unit dies: that must not start the
        // background painting of every sheet, which only a host drawing needs.
        var cat = new ArtCatalog();
        // The catalogue is a new one, not the shared resources, so Painting is read from the same
        // object whose stain was touched.
        var stamp = cat.Sprites[ArtNames.BloodStamp(0)];
        // Reading the pixels is the act under test; their value does not matter.
        _ = stamp.texture.pixels;
        Assert.Null(cat.Painting);
    }
}
