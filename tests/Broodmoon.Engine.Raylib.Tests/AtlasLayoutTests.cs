using Broodmoon.Content.Art;
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

/// <summary>
/// Atlas pages are as big as what they hold: with a software GL driver every texel of a page is
/// the process's own memory, and a page made at full size for a few pictures was most of a
/// window's textures.
/// </summary>
public class AtlasLayoutTests
{
    private sealed record Placed(int Page, int X, int Y, int W, int H);

    private static (List<PagePacker> pages, List<Placed> placed) Lay(IEnumerable<(int w, int h)> pictures)
    {
        var pages = new List<PagePacker>();
        var placed = new List<Placed>();
        foreach (var (w, h) in pictures)
        {
            var at = AtlasLayout.Place(pages, w, h);
            Assert.NotNull(at);
            placed.Add(new Placed(at.Value.Page, at.Value.X, at.Value.Y, w, h));
        }
        return (pages, placed);
    }

    /// <summary>Every picture on its page, none over another, and each page no deeper than its lowest picture needs.</summary>
    private static void AssertTight(List<PagePacker> pages, List<Placed> placed)
    {
        for (var p = 0; p < pages.Count; p++)
        {
            var on = placed.Where(q => q.Page == p).ToList();
            foreach (var a in on)
            {
                Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= pages[p].Width && a.Y + a.H <= pages[p].Height, $"{a} leaves page {p}");
                foreach (var b in on)
                    Assert.False(!ReferenceEquals(a, b) && a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
            }
            var lowest = on.Count == 0 ? 0 : on.Max(q => q.Y + q.H);
            Assert.True(pages[p].Height - lowest < AtlasLayout.HeightStep, $"page {p} is {pages[p].Width}x{pages[p].Height} for pictures down to row {lowest}");
            Assert.True(on.All(q => AtlasLayout.PageWidthFor(q.W) == pages[p].Width), $"page {p} ({pages[p].Width} wide) holds a picture of another width's pages");
            // Sheets stand in two columns: none straddles the middle of a page of sheets.
            var middle = AtlasLayout.MaxSide / 2;
            if (pages[p].Width == AtlasLayout.MaxSide)
                Assert.DoesNotContain(on, q => q.W <= middle && q.X < middle && q.X + q.W > middle);
        }
    }

    private static IEnumerable<(int w, int h)> Bordered(IEnumerable<Texture> textures) =>
        textures.Select(t => (t.width + 2 * GpuTextures.Padding, t.height + 2 * GpuTextures.Padding)).Where(s => AtlasLayout.Fits(s.Item1, s.Item2));

    [Fact]
    public void EveryPictureOfTheGameGoesOnPagesLittleBiggerThanItIs()
    {
        // Every sheet and loose picture the content paints, in the order the catalogue holds
        // them: more than any one battle draws, and of every size.
        var cat = ArtCatalog.Shared;
        var textures = cat.Sheets.Select(s => s.Texture).Concat(cat.Sprites.Values.Select(s => s.texture)).Where(t => !t.Repeat).Distinct().ToList();
        var (pages, placed) = Lay(Bordered(textures));
        AssertTight(pages, placed);
        long used = placed.Sum(p => (long)p.W * p.H);
        long held = pages.Sum(p => (long)p.Width * p.Height);
        Assert.True(held <= used * 1.25, $"{held / 1048576.0:0.0} M texels of pages for {used / 1048576.0:0.0} M of pictures on {pages.Count} pages");
    }

    [Fact]
    public void SmallPicturesAndSheetsKeepToPagesOfTheirOwnWidth()
    {
        var (pages, placed) = Lay(new[] { (200, 120), (310, 90), (64, 64) });
        Assert.Single(pages);
        Assert.Equal((AtlasLayout.Widths[0], AtlasLayout.HeightStep), (pages[0].Width, pages[0].Height));
        AssertTight(pages, placed);

        // A sheet opens a page of sheets, where the next one goes beside it; small pictures stay together.
        var sheets = new[] { (2052, 700), (1900, 600), (100, 100), (2000, 300) };
        foreach (var (w, h) in sheets)
        {
            var at = AtlasLayout.Place(pages, w, h);
            Assert.NotNull(at);
            placed.Add(new Placed(at.Value.Page, at.Value.X, at.Value.Y, w, h));
        }
        Assert.Equal(2, pages.Count);
        Assert.Equal((AtlasLayout.Widths[0], AtlasLayout.HeightStep), (pages[0].Width, pages[0].Height));
        Assert.Equal(AtlasLayout.MaxSide, pages[1].Width);
        Assert.Equal(placed[3].Y, placed[4].Y);
        AssertTight(pages, placed);

        // A small page fills all the way down before another opens; it never widens.
        for (var i = 0; i < 40; i++)
        {
            var at = AtlasLayout.Place(pages, 1000, 300);
            Assert.NotNull(at);
            placed.Add(new Placed(at.Value.Page, at.Value.X, at.Value.Y, 1000, 300));
        }
        Assert.All(pages.Where(p => p.Width == AtlasLayout.Widths[0]).SkipLast(1), p => Assert.True(p.Height > AtlasLayout.MaxSide - 300, $"a small page stopped at {p.Height} rows"));
        AssertTight(pages, placed);

        Assert.Null(AtlasLayout.Place(pages, AtlasLayout.MaxSide + 1, 10));
    }
}
