/*
 * Tests PagePacker, which places rectangles on a page, and GpuTextures.Pad, which puts a border
 * round a picture. The packer tests keep their own list of what was placed and compare each answer
 * with it: inside the page, no overlap, and the right Depth and Filled. Insert returns a position
 * or null, and a rectangle must be given back to Free with the same position and size it was
 * placed with. The later tests cover growing, freeing, shrinking and filling several pages.
 */
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

public class PagePackerTests
{
    /// <summary>Rectangles to place on a 64 page, and which of them must find room.</summary>
    public static TheoryData<string, (int w, int h)[], bool[]> Cases => new()
    {
        { "one that fills the page", new[] { (64, 64) }, new[] { true } },
        { "too wide or too tall", new[] { (65, 1), (1, 65), (0, 4) }, new[] { false, false, false } },
        { "side by side, then below", new[] { (32, 16), (32, 16), (32, 16) }, new[] { true, true, true } },
        { "the page runs out of height", new[] { (64, 40), (64, 40) }, new[] { true, false } },
        { "columns of different heights fill up", new[] { (32, 40), (32, 10), (32, 24), (32, 30), (32, 30) }, new[] { true, true, true, true, false } },
        { "a wide one rests on the higher of two columns", new[] { (32, 40), (32, 10), (64, 24) }, new[] { true, true, true } },
    };

    /// <summary>
    /// In the case of the uneven columns, two columns of 64 rows give 128 rows; the first four
    /// rectangles take 40 + 10 + 24 + 30 = 104. At most 24 are left, so the last one, 30 high, must
    /// be refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void PlacesWithoutOverlap(string why, (int w, int h)[] sizes, bool[] fits)
    {
        var packer = new PagePacker(64);
        var placed = new List<(int x, int y, int w, int h)>();
        for (var i = 0; i < sizes.Length; i++)
        {
            var at = packer.Insert(sizes[i].w, sizes[i].h);
            Assert.True(fits[i] == at.HasValue, $"{why}: rectangle {i}");
            // An expected refusal leaves nothing to check or remember.
            if (at is not { } p) continue;
            Assert.True(p.x >= 0 && p.y >= 0 && p.x + sizes[i].w <= 64 && p.y + sizes[i].h <= 64, $"{why}: {i} leaves the page");
            foreach (var q in placed)
                Assert.False(p.x < q.x + q.w && q.x < p.x + sizes[i].w && p.y < q.y + q.h && q.y < p.y + sizes[i].h, $"{why}: {i} overlaps");
            placed.Add((p.x, p.y, sizes[i].w, sizes[i].h));
        }
    }

    [Fact]
    public void AGrownPageKeepsWhatItHoldsAndUsesTheNewRoom()
    {
        var packer = new PagePacker(32);
        var placed = new List<(int x, int y, int w, int h)>();
        void Put(int w, int h)
        {
            var at = packer.Insert(w, h);
            Assert.NotNull(at);
            var (x, y) = at.Value;
            Assert.True(x + w <= packer.Width && y + h <= packer.Height, "outside the page");
            foreach (var q in placed)
                Assert.False(x < q.x + q.w && q.x < x + w && y < q.y + q.h && q.y < y + h, $"({x},{y}) overlaps ({q.x},{q.y})");
            placed.Add((x, y, w, h));
        }
        Put(32, 20);
        Put(16, 12);
        // The two rectangles already reach down to row 32, so a third of 20 rows has no place
        // until the page grows.
        Assert.Null(packer.Insert(32, 20));
        packer.Grow(64);
        // Filled is measured against the new size: 640 + 192 = 832 pixels are 0.8125 of the 32
        // page but 0.203125 of the 64 one.
        Assert.Equal((32.0 * 20 + 16 * 12) / (64 * 64), packer.Filled, 6);
        Put(32, 20);   // beside the first, in the new room to the right
        Put(64, 30);   // below everything
        // The 64x30 before it starts at row 32 and ends at 62, which leaves two rows.
        Assert.Null(packer.Insert(64, 30));
    }

    [Fact]
    public void RoomGivenBackIsTakenAgainAndThePageRisesAsItsLowestGo()
    {
        var rand = new Rand(5);
        var packer = new PagePacker(256);
        var placed = new List<(int x, int y, int w, int h)>();
        for (var step = 0; step < 2000; step++)
        {
            // About one step in three frees a rectangle, so the page fills up and the refusal
            // branch is reached as well.
            if (placed.Count > 0 && rand.Range(0, 3) == 0)
            {
                var gone = placed[rand.Range(0, placed.Count)];
                Assert.True(packer.Free(gone.x, gone.y, gone.w, gone.h));
                placed.Remove(gone);
                // Free must report false for a rectangle that is no longer there, or the same room
                // could be handed out twice.
                Assert.False(packer.Free(gone.x, gone.y, gone.w, gone.h), "given back twice");
            }
            else
            {
                var (w, h) = (rand.Range(4, 120), rand.Range(4, 120));
                if (packer.Insert(w, h) is not { } at)
                {
                    // Refused only when no free place of that size exists anywhere on the page.
                    for (var y = 0; y + h <= 256; y += 2)
                        for (var x = 0; x + w <= 256; x += 2)
                            Assert.True(placed.Any(q => x < q.x + q.w && q.x < x + w && y < q.y + q.h && q.y < y + h), $"step {step}: {w}x{h} refused though ({x},{y}) is free");
                    continue;
                }
                foreach (var q in placed)
                    Assert.False(at.x < q.x + q.w && q.x < at.x + w && at.y < q.y + q.h && q.y < at.y + h, $"step {step}: ({at.x},{at.y}) {w}x{h} overlaps ({q.x},{q.y}) {q.w}x{q.h}");
                placed.Add((at.x, at.y, w, h));
            }
            // Depth is the bottom edge of the lowest rectangle still held, so it must fall when
            // that one goes and stay when a higher one goes.
            Assert.Equal(placed.Count == 0 ? 0 : placed.Max(q => q.y + q.h), packer.Depth);
            Assert.Equal(placed.Sum(q => (double)q.w * q.h) / (256 * 256), packer.Filled, 6);
        }
        foreach (var q in placed) packer.Free(q.x, q.y, q.w, q.h);
        Assert.Equal(0, packer.Depth);
        // A rectangle of the full page fits only if all the freed pieces have joined into one
        // space again.
        Assert.Equal((0, 0), packer.Insert(256, 256));
    }

    [Fact]
    public void APageShrinksOnlyToWhatItHolds()
    {
        var packer = new PagePacker(64, 128);
        Assert.Equal((0, 0), packer.Insert(64, 40));
        Assert.Equal((0, 40), packer.Insert(64, 40));
        // The two rectangles end at row 80, so 79 rows would cut the second; once it is freed, 40
        // are enough.
        Assert.False(packer.Shrink(79));
        Assert.True(packer.Free(0, 40, 64, 40));
        Assert.True(packer.Shrink(40));
        Assert.Equal((64, 40), (packer.Width, packer.Height));
        // The rows cut off must be gone for placing too: the remaining 64x40 is full.
        Assert.Null(packer.Insert(64, 1));
        Assert.Equal(1.0, packer.Filled, 6);
    }

    [Fact]
    public void SheetsOfTheGallerySharePagesWell()
    {
        // The unit sheets as the content makes them: about 2000 wide, of any height, in the
        // order a gallery first draws them.
        var rand = new Rand(3);
        var sheets = Enumerable.Range(0, 42).Select(_ => (w: rand.Range(1820, 2049) + 2 * GpuTextures.Padding, h: rand.Range(340, 1430) + 2 * GpuTextures.Padding)).ToArray();
        var pages = new List<PagePacker>();
        long area = 0;
        foreach (var (w, h) in sheets)
        {
            area += (long)w * h;
            // Insert changes the page it succeeds on, and Any stops at the first success, so each
            // sheet lands on one page only. Trying further pages would place it twice and break
            // the sum of Filled below.
            if (pages.Any(p => p.Insert(w, h) is not null)) continue;
            var fresh = new PagePacker(GpuTextures.PageSize);
            Assert.NotNull(fresh.Insert(w, h));
            pages.Add(fresh);
        }
        var pageArea = (long)GpuTextures.PageSize * GpuTextures.PageSize;
        // No packing can use fewer pages than the area rounded up: 2.3 pages of pixels need 3, and
        // the test then allows 4.
        var least = (int)Math.Ceiling((double)area / pageArea);
        Assert.True(pages.Count <= least + 1, $"{pages.Count} pages for {area / (double)pageArea:0.00} pages of pixels");
        // Confirms that the pages together account for the area of every sheet, none lost or
        // counted twice.
        Assert.Equal((double)area / pageArea, pages.Sum(p => p.Filled), 6);
    }
}

public class PaddingTests
{
    [Fact]
    public void TheBorderRepeatsTheNearestEdgePixel()
    {
        // 3×2 pixels, each pixel's red byte its index, so every copy says where it came from.
        var pixels = new byte[3 * 2 * 4];
        // Red runs from 1 to 6, so a 0 in the result can only be a pixel that was not filled.
        for (var i = 0; i < 6; i++) { pixels[i * 4] = (byte)(i + 1); pixels[i * 4 + 3] = 255; }
        var padded = GpuTextures.Pad(pixels, 3, 2, 2);
        // Three pixels and a border of two on either side: 3 + 2 * 2 = 7 wide, and likewise 2 + 2
        // * 2 = 6 rows.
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
        // The corner lies wholly in the border, so its alpha shows that the copy takes more than
        // the red byte.
        Assert.Equal(255, padded[(0 * pw + 0) * 4 + 3]);
    }
}
