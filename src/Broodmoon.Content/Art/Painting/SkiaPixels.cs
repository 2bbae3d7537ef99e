using System.Runtime.InteropServices;
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// Paints with Skia straight into the memory the picture is kept in: no bitmap of Skia's own is
/// made (a native allocation the size of the picture per painter thread, which the system
/// allocator keeps long after), and the premultiplied colour Skia draws in is turned into the
/// texture's straight alpha in place.
/// </summary>
public static class SkiaPixels
{
    /// <summary>RGBA rows from the top, straight alpha: what the paint left on a clear picture.</summary>
    public static unsafe byte[] Paint(int width, int height, Action<SKCanvas> paint)
    {
        var bytes = new byte[width * height * 4];
        fixed (byte* at = bytes) PaintInto((IntPtr)at, width, height, paint);
        return bytes;
    }

    /// <summary>The same into memory the caller holds (<paramref name="width"/> × <paramref name="height"/> × 4 bytes, any content).</summary>
    public static void PaintInto(IntPtr at, int width, int height, Action<SKCanvas> paint)
    {
        var drawn = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var bitmap = new SKBitmap())
        {
            if (!bitmap.InstallPixels(drawn, at, width * 4)) throw new InvalidOperationException($"Skia refused a {width}x{height} picture.");
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
            canvas.Flush();
        }
        // Skia converts a row at a time, reading each run of pixels before it writes it back,
        // so the conversion may go over the pixels it reads.
        using var premul = new SKPixmap(drawn, at, width * 4);
        if (!premul.ReadPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), at, width * 4, 0, 0))
            throw new InvalidOperationException($"A {width}x{height} picture could not be read back.");
    }

    /// <summary>Memory for a picture painted only to be packed, outside the managed heap, so it goes back to the system at once.</summary>
    public static unsafe void WithScratch(int bytes, Action<IntPtr, int> use)
    {
        var at = NativeMemory.Alloc((nuint)bytes);
        try
        {
            use((IntPtr)at, bytes);
        }
        finally
        {
            NativeMemory.Free(at);
        }
    }
}
