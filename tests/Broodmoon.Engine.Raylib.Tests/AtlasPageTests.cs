using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

public class ShelfPackerTests
{
    /// <summary>Rectangles to place on a 64 page, and which of them must find room.</summary>
    public static TheoryData<string, (int w, int h)[], bool[]> Cases => new()
    {
        { "one that fills the page", new[] { (64, 64) }, new[] { true } },
        { "too wide or too tall", new[] { (65, 1), (1, 65), (0, 4) }, new[] { false, false, false } },
        { "a row fills, the next opens below", new[] { (32, 16), (32, 16), (32, 16) }, new[] { true, true, true } },
        { "the page runs out of rows", new[] { (64, 40), (64, 40) }, new[] { true, false } },
        { "a short one waits for a low row, then takes leftovers", new[] { (40, 40), (20, 8), (64, 16), (20, 10) }, new[] { true, true, true, true } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PlacesWithoutOverlap(string why, (int w, int h)[] sizes, bool[] fits)
    {
        var packer = new ShelfPacker(64);
        var placed = new List<(int x, int y, int w, int h)>();
        for (var i = 0; i < sizes.Length; i++)
        {
            var at = packer.Insert(sizes[i].w, sizes[i].h);
            Assert.True(fits[i] == at.HasValue, $"{why}: rectangle {i}");
            if (at is not { } p) continue;
            Assert.True(p.x >= 0 && p.y >= 0 && p.x + sizes[i].w <= 64 && p.y + sizes[i].h <= 64, $"{why}: {i} leaves the page");
            foreach (var q in placed)
                Assert.False(p.x < q.x + q.w && q.x < p.x + sizes[i].w && p.y < q.y + q.h && q.y < p.y + sizes[i].h, $"{why}: {i} overlaps");
            placed.Add((p.x, p.y, sizes[i].w, sizes[i].h));
        }
    }

    [Fact]
    public void ManySheetsShareAPage()
    {
        // Sprite sheets of a battle: a few heights, many widths.
        var packer = new ShelfPacker(GpuTextures.PageSize);
        var rand = new Rand(3);
        var area = 0L;
        var fitted = 0;
        for (var i = 0; i < 60; i++)
        {
            var w = rand.Range(200, 1200);
            var h = new[] { 132, 196, 260 }[rand.Range(0, 3)];
            if (packer.Insert(w, h) is null) continue;
            fitted++;
            area += (long)w * h;
        }
        Assert.True(fitted >= 40, $"only {fitted} of 60 sheets fitted");
        Assert.Equal((double)area / ((long)GpuTextures.PageSize * GpuTextures.PageSize), packer.Filled, 6);
    }
}

public class PaddingTests
{
    [Fact]
    public void TheBorderRepeatsTheNearestEdgePixel()
    {
        // 3×2 pixels, each pixel's red byte its index, so every copy says where it came from.
        var pixels = new byte[3 * 2 * 4];
        for (var i = 0; i < 6; i++) { pixels[i * 4] = (byte)(i + 1); pixels[i * 4 + 3] = 255; }
        var padded = GpuTextures.Pad(pixels, 3, 2, 2);
        const int pw = 7;
        int Red(int x, int y) => padded[(y * pw + x) * 4];
        var expected = new[]
        {
            "1 1 1 2 3 3 3",
            "1 1 1 2 3 3 3",
            "1 1 1 2 3 3 3",
            "4 4 4 5 6 6 6",
            "4 4 4 5 6 6 6",
            "4 4 4 5 6 6 6",
        };
        for (var y = 0; y < expected.Length; y++)
            Assert.Equal(expected[y], string.Join(" ", Enumerable.Range(0, pw).Select(x => Red(x, y))));
        Assert.Equal(255, padded[(0 * pw + 0) * 4 + 3]);
    }
}
