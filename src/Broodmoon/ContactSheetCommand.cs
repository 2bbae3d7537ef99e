/*
 * Paints the art catalogue, lays it out on one page and saves that as a PNG, with a recoloured
 * copy beside it for each ColorBlindness value. Run wraps sheets and loose sprites in Blocks, asks
 * each for its size, places them in rows, and only then creates the bitmap, because the page
 * height comes out of the placing. Measure and Draw in Block walk the same rows and steps, so a
 * change to one needs the same change in the other or neighbours overlap. Pixels reach Skia
 * through ToImage, which keeps converted images in a static dictionary.
 */
using System.Runtime.InteropServices;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using SkiaSharp;

namespace Broodmoon;

/// <summary>
/// --contact-sheet: writes every picture of the game into one PNG, without a window: each sheet
/// with every frame of every state, its name, timings and events (a red mark under the frame an
/// event fires on), then every registered loose sprite.
/// </summary>
internal static class ContactSheetCommand
{
    /// <summary>
    /// Scales both the cells and the pivot in Block.Draw, so the ground line stays on the feet when
    /// this changes.
    /// </summary>
    private const float Thumb = 0.5f;       // frames at half their field size
    private const int PageWidth = 3800;
    private const int Gap = 14;
    private const int LabelHeight = 18;

    /// <summary>
    /// Returns 0 once the page and its previews are written, 1 after a path or file error. The
    /// result is meant as an exit code, so the error goes to the error stream rather than to the
    /// caller as an exception.
    /// </summary>
    public static int Run(string path)
    {
        try
        {
            var cat = ArtCatalog.Shared;
            var paintSeconds = cat.PaintAll();
            using var typeface = LoadTypeface();
            using var font = new SKFont(typeface, 13f);
            using var title = new SKFont(typeface, 16f) { Embolden = true };

            // BROODMOON_CONTACT_ONLY=Queen,Zapper keeps the sheets whose names contain one of the words
            // (handy while working on a few pictures); unset, the sheet shows everything.
            var only = Environment.GetEnvironmentVariable("BROODMOON_CONTACT_ONLY")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Matches any part of a name and ignores case, so "queen" keeps a sheet called
            // "QueenHead". A value of only commas or blanks leaves an empty array and counts as
            // unset.
            bool Wanted(string name) => only is null || only.Length == 0 || only.Any(w => name.Contains(w, StringComparison.OrdinalIgnoreCase));
            var blocks = cat.Sheets.Where(s => Wanted(s.Plan.Name)).Select(s => new Block(s, null)).ToList();
            // A sprite registered under exactly a sheet's name is left out here, since the sheet's
            // own block stands for it.
            var loose = cat.Sprites.Where(kv => !cat.Sheets.Any(s => s.Plan.Name == kv.Key) && Wanted(kv.Key)).ToList();
            blocks.AddRange(loose.Select(kv => new Block(null, kv)));

            // Shelf packing: blocks left to right, a new shelf when the page is full.
            var placed = new List<(Block Block, int X, int Y)>();
            // The extra 30 pixels keep the first shelf, at y = 44, clear of the heading, whose
            // baseline is at 22.
            int x = Gap, y = Gap + 30, shelf = 0;
            foreach (var b in blocks)
            {
                var (w, h) = b.Measure(font);
                // The right limit is 3800 - 14 = 3786, so a block 800 wide at x = 3000 moves to
                // the next shelf. Without the x > Gap test, a block wider than the page would
                // leave an empty shelf above it; it stays at the left edge instead and is cut off
                // on the right.
                if (x + w > PageWidth - Gap && x > Gap)
                {
                    x = Gap;
                    y += shelf + Gap;
                    shelf = 0;
                }
                placed.Add((b, x, y));
                x += w + Gap;
                // The tallest block sets the shelf's height, so the next shelf clears all blocks
                // of this one.
                shelf = Math.Max(shelf, h);
            }
            // With no blocks at all this is 44 + 0 + 14 = 58, a page with just the heading.
            var height = y + shelf + Gap;

            using var bitmap = new SKBitmap(new SKImageInfo(PageWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(new SKColor(0x2B, 0x2E, 0x3A));
                using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
                // The counts cover the whole catalogue, even when the name filter leaves fewer
                // blocks on the page.
                canvas.DrawText($"Broodmoon contact sheet: {cat.Sheets.Count} sheets, {cat.Sheets.Sum(s => s.Frames.Count)} frames, {cat.Controllers.Count} controllers, {cat.Sprites.Count} sprites; painted in {paintSeconds:F2} s",
                    Gap, 22, SKTextAlign.Left, title, text);
                foreach (var (b, bx, by) in placed) b.Draw(canvas, bx, by, font, title);
            }
            using var image = SKImage.FromBitmap(bitmap);
            using var data = image.Encode(SKEncodedImageFormat.Png, 90);
            // A bare "sheet.png" has no folder part; the full path supplies one for
            // CreateDirectory, which does nothing if the folder exists.
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var file = File.Create(full)) data.SaveTo(file);
            Console.WriteLine($"Contact sheet written to {full} ({PageWidth}x{height}); painting all frames took {paintSeconds:F2} s.");

            // The same sheet as players with the two common red-green colour blindnesses see it,
            // so the two swarms can be checked apart by lightness and hue for them too.
            foreach (var kind in Enum.GetValues<ColorBlindness>())
            {
                var preview = PreviewPath(full, kind);
                // Works from the bitmap still in memory rather than from the saved PNG, so the
                // bitmap has to live until this loop ends.
                using var seen = ColorVision.Simulate(bitmap, kind);
                using var seenImage = SKImage.FromBitmap(seen);
                using var seenData = seenImage.Encode(SKEncodedImageFormat.Png, 90);
                using (var file = File.Create(preview)) seenData.SaveTo(file);
                Console.WriteLine($"{kind} preview written to {preview}.");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A failure on a preview also lands here, when the main sheet may already be on disk.
            // Other exceptions, such as the InvalidOperationException from ToImage, pass through.
            Console.Error.WriteLine($"The contact sheet could not be written to '{path}': {e.Message}");
            return 1;
        }
    }

    /// <summary>"sheet.png" becomes "sheet.deuteranopia.png" and "sheet.protanopia.png".</summary>
    public static string PreviewPath(string path, ColorBlindness kind)
    {
        // The previews stay in the folder of the main sheet. A path without an extension gets one:
        // "out/sheet" gives "out/sheet.protanopia.png".
        var dir = Path.GetDirectoryName(path) ?? "";
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        return Path.Combine(dir, $"{stem}.{kind.ToString().ToLowerInvariant()}{(ext.Length > 0 ? ext : ".png")}");
    }

    private static SKTypeface LoadTypeface()
    {
        // Climbs from the program's folder to the root, so a build output deep inside the source
        // tree still finds the assets folder above it. A file that Skia can't load doesn't end the
        // search. The fallback face has other letter widths, which can change the layout.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts", "wqy-microhei-subset.ttf");
            if (File.Exists(candidate) && SKTypeface.FromFile(candidate) is { } face) return face;
        }
        return SKTypeface.Default;
    }

    /// <summary>One sheet (all its states) or one loose sprite on the page.</summary>
    private sealed class Block(BuiltSheet? sheet, KeyValuePair<string, Sprite>? loose)
    {
        /// <summary>
        /// One of sheet and loose is set and the other null; a null sheet is what selects the loose
        /// branch throughout, which is why loose! holds there. Tiny sprites are raised to 8 pixels
        /// a side so they stay visible.
        /// </summary>
        private int CellW => sheet is null ? Math.Max(8, (int)(loose!.Value.Value.rect.width * Scale(loose.Value.Value))) : (int)(sheet.Plan.CellWidth * Thumb);
        private int CellH => sheet is null ? Math.Max(8, (int)(loose!.Value.Value.rect.height * Scale(loose.Value.Value))) : (int)(sheet.Plan.CellHeight * Thumb);

        /// <summary>
        /// Half size until the longer side passes 440, then whatever brings that side to 220: an
        /// 880x440 sprite gets 0.25 and shows as 220x110. The inner Max avoids dividing by zero for
        /// an empty rect.
        /// </summary>
        private static float Scale(Sprite s) => Math.Min(Thumb, 220f / Math.Max(1f, Math.Max(s.rect.width, s.rect.height)));

        public (int W, int H) Measure(SKFont font)
        {
            if (sheet is null) return (Math.Max(CellW, (int)font.MeasureText(loose!.Value.Key) + 4), CellH + LabelHeight + 4);
            // Max throws on an empty list, so a sheet needs at least one state.
            var labelW = sheet.Plan.States.Max(s => (int)font.MeasureText(Label(s))) + 8;
            var maxFrames = sheet.Plan.States.Max(s => s.Frames.Count);
            var w = Math.Max(labelW, maxFrames * (CellW + 2));
            // A title row, then for each state a label row, the frames and a row for event marks.
            // With cells 64 high, three states take 22 + 3 * 100 = 322.
            var h = LabelHeight + 4 + sheet.Plan.States.Count * (LabelHeight + CellH + LabelHeight);
            return (w, h);
        }

        /// <summary>
        /// Shared by Measure and Draw, so the width reserved is that of the text drawn, for example
        /// "Fly  loop 0.50s  6f -&gt; Land".
        /// </summary>
        private static string Label(StatePlan s) =>
            $"{s.Name}  {(s.Loop ? "loop" : "once")} {s.Length:F2}s  {s.Frames.Count}f" + (s.Next is null ? "" : $" -> {s.Next}");

        public void Draw(SKCanvas c, int x, int y, SKFont font, SKFont title)
        {
            using var text = new SKPaint { Color = new SKColor(0xE8, 0xE8, 0xF0), IsAntialias = true };
            using var dim = new SKPaint { Color = new SKColor(0xA0, 0xA4, 0xB4), IsAntialias = true };
            using var cell = new SKPaint { Color = new SKColor(0x3A, 0x3E, 0x4E) };
            using var line = new SKPaint { Color = new SKColor(0x70, 0x74, 0x88), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
            using var mark = new SKPaint { Color = new SKColor(0xFF, 0x40, 0x40), IsAntialias = true };
            if (sheet is null)
            {
                var (name, sprite) = loose!.Value;
                c.DrawRect(x, y, CellW, CellH, cell);
                DrawSprite(c, sprite, x, y, CellW, CellH);
                c.DrawText(name, x, y + CellH + LabelHeight, SKTextAlign.Left, font, dim);
                return;
            }
            c.DrawText($"{sheet.Plan.Name}  ({sheet.Texture.width}x{sheet.Texture.height}, ppu {sheet.Frames[0].pixelsPerUnit:F0})", x, y + LabelHeight - 2, SKTextAlign.Left, title, text);
            var top = y + LabelHeight + 4;
            foreach (var state in sheet.Plan.States)
            {
                c.DrawText(Label(state), x, top + LabelHeight - 4, SKTextAlign.Left, font, text);
                var fy = top + LabelHeight;
                var clip = sheet.Clips[state.Name];
                for (var i = 0; i < state.Frames.Count; i++)
                {
                    var fx = x + i * (CellW + 2);
                    c.DrawRect(fx, fy, CellW, CellH, cell);
                    // Ground line through the pivot.
                    var s = clip.frames[i]!;
                    var py = fy + CellH - s.pivot.Y * Thumb;
                    c.DrawLine(fx, py, fx + CellW, py, line);
                    DrawSprite(c, s, fx, fy, CellW, CellH);
                }
                foreach (var e in state.Events)
                {
                    // An event at or past the end is looked up just before it, so the time asked
                    // for lies inside the clip: at length 0.6, an event at 0.6 is looked up at
                    // 0.5999. The label still prints the planned time.
                    var i = clip.FrameAt(e.Time >= clip.length ? clip.length - 1e-4f : e.Time);
                    var fx = x + i * (CellW + 2);
                    c.DrawCircle(fx + 5, fy + CellH + 6, 4, mark);
                    c.DrawText($"{e.Function} @{e.Time:F2}s", fx + 12, fy + CellH + 11, SKTextAlign.Left, font, mark);
                }
                top = fy + CellH + LabelHeight;
            }
        }

        private static void DrawSprite(SKCanvas c, Sprite s, int x, int y, int w, int h)
        {
            // Not disposed here, because the cache owns the image and later frames draw from it.
            var image = ToImage(s.texture);
            var src = new SKRect(s.rect.x, s.rect.y, s.rect.x + s.rect.width, s.rect.y + s.rect.height);
            using var paint = new SKPaint { IsAntialias = true };
            c.DrawImage(image, src, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        }
    }

    /// <summary>
    /// Entries stay until the process ends. The pixels are copied at first use, so a texture
    /// changed afterwards would still show its old picture.
    /// </summary>
    private static readonly Dictionary<Texture, SKImage> Images = new();

    /// <summary>An image of a texture's pixels, kept for the run: the same sheet backs many frames.</summary>
    private static SKImage ToImage(Texture t)
    {
        if (Images.TryGetValue(t, out var cached)) return cached;
        var info = new SKImageInfo(t.width, t.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Pinned because the garbage collector may otherwise move the array while Skia reads it by
        // address. FromPixelCopy takes its own copy, so the pin can go as soon as it returns, and
        // the finally block frees it on failure too.
        var handle = GCHandle.Alloc(t.pixels, GCHandleType.Pinned);
        try
        {
            // The last argument is the row length in bytes, four a pixel: 1024 for a texture 256
            // wide.
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), t.width * 4);
            var image = SKImage.FromPixelCopy(pixmap) ?? throw new InvalidOperationException($"Texture '{t.name}' could not be copied.");
            Images[t] = image;
            return image;
        }
        finally
        {
            handle.Free();
        }
    }
}
