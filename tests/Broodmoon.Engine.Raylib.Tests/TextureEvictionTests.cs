using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

/// <summary>
/// Pictures nothing draws any more leave the GPU (a one-shot effect's sheet held its room for
/// the rest of a battle); drawn again they come back as they were, and the pages they shared
/// stay sound: nothing over anything else, their room taken again, a page as deep as what it holds.
/// </summary>
public class TextureEvictionTests
{
    private const int Idle = 100;

    /// <summary>Enough frames for an undrawn picture to be looked at and let go.</summary>
    private const int UntilLetGo = Idle + GpuTextures.LookForIdleEvery;

    /// <summary>A content picture: the same pixels whenever it is painted, a quarter of them clear (so the edge bleed has work).</summary>
    private static Texture Picture(int width, int height, int seed, Action? painted = null, bool repeat = false) =>
        new(width, height, () =>
        {
            painted?.Invoke();
            var rand = new Rand(seed);
            var px = new byte[width * height * 4];
            for (var i = 0; i < width * height; i++)
            {
                var clear = rand.Range(0, 4) == 0;
                px[i * 4] = (byte)rand.Range(0, 256);
                px[i * 4 + 1] = (byte)rand.Range(0, 256);
                px[i * 4 + 2] = (byte)seed;
                px[i * 4 + 3] = clear ? (byte)0 : (byte)255;
            }
            return px;
        }, $"picture {seed}", canRepaint: true)
        { Repeat = repeat };

    private static void Frames(GpuTextures gpu, int count, params Texture[] drawn)
    {
        for (var f = 0; f < count; f++)
        {
            gpu.BeginFrame();
            foreach (var t in drawn) gpu.Get(t);
        }
    }

    /// <summary>What the GPU holds of a picture (its border included when it is on a page).</summary>
    private static byte[] OnGpu(GpuTextures gpu, MemoryTextureDevice device, Texture t)
    {
        var at = gpu.Get(t);
        var id = gpu.IdOf(at.Key);
        Assert.Equal(device.SizeOf(id), ((int)at.PageWidth, (int)at.PageHeight));
        var pad = gpu.IsPage(at.Key) ? GpuTextures.Padding : 0;
        return device.Read(id, (int)at.X - pad, (int)at.Y - pad, t.width + 2 * pad, t.height + 2 * pad);
    }

    [Theory]
    [InlineData(300, 200, false)]   // on an atlas page
    [InlineData(64, 64, true)]      // a repeating one, on a texture of its own
    [InlineData(5000, 40, false)]   // wider than any page, on a texture of its own
    public void APictureNothingDrawsLeavesTheGpuAndComesBackAsItWas(int width, int height, bool repeat)
    {
        var device = new MemoryTextureDevice();
        var gpu = new GpuTextures(device) { IdleFramesBeforeLetGo = Idle };
        var paints = 0;
        var t = Picture(width, height, 7, () => paints++, repeat);
        Frames(gpu, 1, t);
        var first = OnGpu(gpu, device, t);
        Assert.False(t.IsPainted);

        // The first look comes before it was idle long enough.
        Frames(gpu, GpuTextures.LookForIdleEvery);
        Assert.True(gpu.Holds(t), "let go before its time");
        Frames(gpu, UntilLetGo);
        Assert.False(gpu.Holds(t));
        Assert.Equal(0, gpu.PixelsHeld);
        Assert.Empty(device.Alive);
        Assert.True(device.Flushes > 0, "a texture went while drawing might still sample it");
        Assert.Equal(1, gpu.LetGo);

        Frames(gpu, 1, t);
        Assert.Equal(first, OnGpu(gpu, device, t));
        Assert.Equal(2, paints);
        // Put up again, its CPU copy goes again: coming back does not pin it to the CPU.
        Assert.False(t.IsPainted);
        Frames(gpu, UntilLetGo);
        Assert.False(gpu.Holds(t));
    }

    [Fact]
    public void WhatIsDrawnAndWhatCannotBePaintedAgainStays()
    {
        var device = new MemoryTextureDevice();
        var gpu = new GpuTextures(device) { IdleFramesBeforeLetGo = Idle };
        var drawn = Picture(200, 100, 1);
        var idle = Picture(200, 100, 2);
        // The game's own surface: its pixels are nowhere else.
        var own = new Texture(200, 100, new byte[200 * 100 * 4], "own");
        // A content picture the game read after it went up: it stays on the CPU, and so stays up.
        var read = Picture(200, 100, 3);
        Frames(gpu, 1, drawn, idle, own, read);
        _ = read.pixels;
        var place = gpu.Get(drawn);
        var pixels = OnGpu(gpu, device, drawn);

        Frames(gpu, UntilLetGo * 3, drawn);
        Assert.True(gpu.Holds(drawn));
        Assert.Equal(place, gpu.Get(drawn));
        Assert.Equal(pixels, OnGpu(gpu, device, drawn));
        Assert.False(gpu.Holds(idle));
        Assert.True(gpu.Holds(own));
        Assert.True(gpu.Holds(read));
        Assert.Equal(1, gpu.LetGo);
        // Of what is held, only the one drawn counts as drawn lately.
        Assert.Equal(200 * 100, gpu.PixelsDrawnWithin(1));
        Assert.Equal(3 * 200 * 100, gpu.PixelsDrawnWithin(UntilLetGo * 4));
    }

    [Fact]
    public void TheRoomOfAPictureThatWentTakesTheNextAndAPageShrinksToWhatItHolds()
    {
        var device = new MemoryTextureDevice();
        var gpu = new GpuTextures(device) { IdleFramesBeforeLetGo = Idle };
        // Three sheets stacked on one page, top to bottom.
        var top = Picture(1000, 300, 1);
        var middle = Picture(1000, 300, 2);
        var bottom = Picture(1000, 300, 3);
        Frames(gpu, 1, top, middle, bottom);
        Assert.Equal(1, gpu.PageCount);
        var (y0, y1, y2) = (gpu.Get(top).Y, gpu.Get(middle).Y, gpu.Get(bottom).Y);
        Assert.True(y0 < y1 && y1 < y2, $"not stacked: {y0}, {y1}, {y2}");
        var held = gpu.PixelsHeld;
        var topPixels = OnGpu(gpu, device, top);
        var bottomPixels = OnGpu(gpu, device, bottom);

        // The middle one goes: its room stays (the bottom one still needs the depth) and the next
        // picture that fits goes there instead of growing the page.
        Frames(gpu, UntilLetGo, top, bottom);
        Assert.False(gpu.Holds(middle));
        Assert.Equal(held, gpu.PixelsHeld);
        var next = Picture(990, 290, 4);
        Frames(gpu, 1, top, bottom, next);
        Assert.Equal(y1, gpu.Get(next).Y);
        Assert.Equal(held, gpu.PixelsHeld);

        // The lower two go: the page shrinks to the top one, which keeps its pixels.
        Frames(gpu, UntilLetGo, top);
        Assert.False(gpu.Holds(bottom));
        Assert.False(gpu.Holds(next));
        Assert.True(gpu.PixelsHeld <= held / 2, $"{gpu.PixelsHeld} pixels held after the lower pictures went, {held} before");
        Assert.Equal(gpu.PixelsHeld, device.Pixels);
        Assert.Equal(topPixels, OnGpu(gpu, device, top));
        Assert.True(gpu.Shrunk > 0);

        // The one that went comes back below it, as it was.
        Frames(gpu, 1, top, bottom);
        Assert.Equal(bottomPixels, OnGpu(gpu, device, bottom));
    }

    [Fact]
    public void PicturesComingAndGoingKeepThePagesSound()
    {
        var device = new MemoryTextureDevice();
        var gpu = new GpuTextures(device) { IdleFramesBeforeLetGo = Idle };
        var rand = new Rand(11);
        var pictures = Enumerable.Range(0, 40).Select(i => Picture(rand.Range(20, 2000), rand.Range(10, 900), i)).ToArray();
        var firstSeen = new Dictionary<Texture, byte[]>();
        for (var phase = 0; phase < 12; phase++)
        {
            // A battle's phases: a few kinds on the field at a time, each phase some others.
            var shown = pictures.Where(_ => rand.Range(0, 4) == 0).ToArray();
            Frames(gpu, rand.Range(1, UntilLetGo * 2), shown);

            var held = pictures.Where(gpu.Holds).ToList();
            Assert.All(shown, t => Assert.True(gpu.Holds(t), $"{t.name} was drawn this phase"));
            foreach (var t in held)
            {
                var pixels = OnGpu(gpu, device, t);
                if (firstSeen.TryGetValue(t, out var before)) Assert.Equal(before, pixels);
                else firstSeen[t] = pixels;
            }
            var slots = held.Select(t => (t, at: gpu.Get(t))).Where(p => gpu.IsPage(p.at.Key)).ToList();
            foreach (var (a, pa) in slots)
            {
                Assert.True(pa.X - GpuTextures.Padding >= 0 && pa.Y - GpuTextures.Padding >= 0
                    && pa.X + a.width + GpuTextures.Padding <= pa.PageWidth && pa.Y + a.height + GpuTextures.Padding <= pa.PageHeight, $"{a.name} leaves its page");
                foreach (var (b, pb) in slots)
                {
                    if (a == b || pa.Key != pb.Key) continue;
                    var apart = pa.X + a.width + GpuTextures.Padding <= pb.X - GpuTextures.Padding || pb.X + b.width + GpuTextures.Padding <= pa.X - GpuTextures.Padding
                        || pa.Y + a.height + GpuTextures.Padding <= pb.Y - GpuTextures.Padding || pb.Y + b.height + GpuTextures.Padding <= pa.Y - GpuTextures.Padding;
                    Assert.True(apart, $"phase {phase}: {a.name} and {b.name} overlap");
                }
            }
            // No texture is left behind on the GPU that the bookkeeping has forgotten.
            Assert.Equal(gpu.PixelsHeld, device.Pixels);
            Assert.Equal(gpu.PageCount + gpu.OwnCount, device.Alive.Count);
        }
        Assert.True(gpu.LetGo > 10, $"only {gpu.LetGo} pictures let go");
    }
}
