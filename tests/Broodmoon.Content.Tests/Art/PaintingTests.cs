using Broodmoon.Content.Art;
using SkiaSharp;

namespace Broodmoon.Content.Tests.Art;

/// <summary>Painting: every frame gets pixels, inside its own cell, in a palette a colour-blind player can tell apart.</summary>
public class PaintingTests
{
    public static TheoryData<string> SheetNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in ArtCatalog.Shared.Sheets) data.Add(s.Plan.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SheetNames))]
    public void EveryFrameIsPaintedWithinItsCell(string name)
    {
        var sheet = ArtCatalog.Shared.Sheets.First(s => s.Plan.Name == name);
        var t = sheet.Texture;
        var px = t.pixels;
        Assert.Equal(t.width * t.height * 4, px.Length);
        Assert.Equal(sheet.Plan.FrameCount, sheet.Frames.Count);
        foreach (var f in sheet.Frames)
        {
            Assert.Equal(sheet.Plan.CellWidth, (int)f.rect.width);
            Assert.Equal(sheet.Plan.CellHeight, (int)f.rect.height);
            int x0 = (int)f.rect.x, y0 = (int)f.rect.y, w = (int)f.rect.width, h = (int)f.rect.height;
            var solid = 0;
            var edge = 0;
            var sides = new int[4];
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var a = px[((y0 + y) * t.width + x0 + x) * 4 + 3];
                    if (a > 8) solid++;
                    // A shape touching the cell border was cut off by the frame box.
                    if (a > 40 && (x == 0 || y == 0 || x == w - 1 || y == h - 1))
                    {
                        edge++;
                        sides[x == 0 ? 0 : x == w - 1 ? 1 : y == 0 ? 2 : 3]++;
                    }
                }
            Assert.True(solid > w * h / 50, $"{f.name} is nearly empty ({solid} visible pixels of {w * h})");
            Assert.True(edge <= 2, $"{f.name} is cut off at its cell border ({edge} border pixels: left {sides[0]}, right {sides[1]}, top {sides[2]}, bottom {sides[3]})");
        }
    }

    [Fact]
    public async Task NothingIsPaintedUntilAPictureIsDrawnThenEverythingIs()
    {
        var cat = new ArtCatalog();
        Assert.Null(cat.Painting);
        Assert.All(cat.Sheets, s => Assert.False(s.Pixels.IsPainted));
        // A host drawing its first picture sets all the others painting on worker threads.
        _ = cat.Sheets[^1].Texture.pixels;
        Assert.NotNull(cat.Painting);
        await cat.Painting!.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.All(cat.Sheets, s => Assert.True(s.Pixels.IsPainted, s.Plan.Name));
    }

    [Theory]
    [InlineData("Queen")]        // a big sheet, many bands
    [InlineData("Bee_E")]        // a small one
    [InlineData("Sky/Morning")]  // painted through the sky's float canvas, not into its memory
    public void APicturePaintedAheadComesBackAsTheSamePixelsAndWaitsOutsideMemory(string name)
    {
        static (Engine.Texture texture, PaintedPixels pixels) Find(ArtCatalog cat, string name)
        {
            var texture = cat.Sprites.TryGetValue(name, out var sprite) ? sprite.texture : cat.Sheets.First(s => s.Plan.Name == name).Texture;
            var sheet = cat.Sheets.FirstOrDefault(s => s.Texture == texture);
            return (texture, sheet?.Pixels ?? cat.PaintedPictures[texture]);
        }
        var ahead = new ArtCatalog();
        var (texture, pixels) = Find(ahead, name);
        pixels.PaintAhead(ahead.Packed);
        Assert.True(pixels.IsPacked);
        Assert.Equal(0, pixels.PackedBytes);
        Assert.True(ahead.Packed.Length > 0, "the packed picture should wait in the scratch file");
        var unpacked = pixels.Take();
        // The copy in the file stays for a host that lets its own go, and still costs no memory.
        Assert.True(pixels.IsPacked);
        Assert.Equal(0, pixels.PackedBytes);

        var (_, direct) = Find(new ArtCatalog(), name);
        Assert.Equal(direct.Take(), unpacked);
        Assert.Equal(unpacked, pixels.Take());
        // The window lets the texture's copy go once it is up: every content picture can be painted again.
        Assert.True(texture.CanRepaint);
    }

    [Theory]
    [InlineData("Worm")]         // a sheet, painted into Skia's memory
    [InlineData("Sky/Evening")]  // painted through the sky's float canvas
    public void APicturePaintedOnTheSpotIsPackedForLaterAndComesBackTheSame(string name)
    {
        var cat = new ArtCatalog();
        var texture = cat.Sprites.TryGetValue(name, out var sprite) ? sprite.texture : cat.Sheets.First(s => s.Plan.Name == name).Texture;
        var pixels = cat.Sheets.FirstOrDefault(s => s.Texture == texture)?.Pixels ?? cat.PaintedPictures[texture];
        pixels.PackForLater(cat.Packed);
        Assert.False(pixels.IsPacked); // nothing painted yet: the painting ahead is for that

        var painted = pixels.Take();
        Assert.False(pixels.IsPacked);
        pixels.PackForLater(cat.Packed);
        Assert.True(pixels.IsPacked);
        Assert.Equal(0, pixels.PackedBytes);
        Assert.Equal(painted, pixels.Take());
    }

    [Fact]
    public void APicturePackedInMemoryGoesOnceUsed()
    {
        // Without a scratch file the packed copy is memory of its own: it is not kept for a next time.
        var pixels = new ArtCatalog().Sheets.First(s => s.Plan.Name == "Bee_E").Pixels;
        pixels.PaintAhead();
        Assert.True(pixels.PackedBytes > 0);
        var first = pixels.Take();
        Assert.False(pixels.IsPacked);
        Assert.Equal(0, pixels.PackedBytes);
        Assert.Equal(first, pixels.Take());
    }

    [Fact]
    public void EveryContentPictureCanBeLetGoOnceItIsUp()
    {
        var cat = new ArtCatalog();
        var unreleasable = cat.Sheets.Select(s => s.Texture).Concat(cat.Sprites.Values.Select(s => s.texture))
            .Where(t => !t.CanRepaint && t.width * t.height > 1).Select(t => t.name).Distinct().ToList();
        Assert.Empty(unreleasable);
    }

    [Fact]
    public void AFailingPainterLeavesItsSheetBlankAndSaysSo()
    {
        var reports = new List<string>();
        void Collect(string m) { lock (reports) reports.Add(m); }
        SheetBuilder.PaintFailed += Collect;
        try
        {
            var sheet = SheetBuilder.Build(new SheetPlan
            {
                Name = "Broken",
                Box = new FrameBox(0.5f, 0.5f, 0.5f, 0.5f),
                Paint = (_, _) => throw new InvalidOperationException("no brush"),
                States = new[] { Motions.Idle("Still", 1f, 2) },
            });
            var px = sheet.Texture.pixels;
            Assert.Equal(sheet.Texture.width * sheet.Texture.height * 4, px.Length);
            Assert.All(px, b => Assert.Equal(0, b));
            Assert.Contains(reports, m => m.Contains("Broken") && m.Contains("no brush"));
            // Its timings stay intact: the clip still plays for its length.
            Assert.Equal(1f, sheet.Clips["Still"].length, 4);
        }
        finally
        {
            SheetBuilder.PaintFailed -= Collect;
        }
    }

    [Fact]
    public void SidesStayApartInLightnessForADeuteranope()
    {
        float L(SKColor c) => Palettes.Lightness(Palettes.Deuteranopia(c));
        var playerDarkest = Palettes.Player.BodyTones.Min(L);
        var enemyLightest = Palettes.Enemy.BodyTones.Max(L);
        Assert.True(playerDarkest - enemyLightest >= 15f,
            $"player body tones reach down to L*={playerDarkest:F1}, enemy ones up to L*={enemyLightest:F1}");
    }

    [Fact]
    public void TheSimulationLosesRedGreenButKeepsGreyAndBlue()
    {
        // A sanity check of the simulation itself: pure red and green collapse toward each other,
        // neutral grey stays put.
        var red = Palettes.Deuteranopia(new SKColor(220, 40, 40));
        var green = Palettes.Deuteranopia(new SKColor(60, 160, 40));
        var grey = Palettes.Deuteranopia(new SKColor(128, 128, 128));
        Assert.InRange(Math.Abs(red.Red - green.Red) + Math.Abs(red.Green - green.Green), 0, 90);
        Assert.InRange(grey.Red, 126, 130);
        Assert.InRange(grey.Blue, 126, 130);
    }
}
