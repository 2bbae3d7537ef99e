using System.Runtime.InteropServices;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Gives fully transparent pixels next to visible ones the colour of those neighbours (alpha
/// stays 0). Pictures keep black in their transparent pixels; bilinear filtering then mixes
/// that black into every soft edge as a dark fringe. With the neighbours' colour there instead,
/// an edge fades out in its own colour.
/// </summary>
public static class EdgeBleed
{
    /// <summary>A copy of RGBA pixels with the transparent border pixels coloured (the input is left alone).</summary>
    public static byte[] Apply(byte[] pixels, int width, int height)
    {
        var result = (byte[])pixels.Clone();
        ApplyInPlace(result, width, height);
        return result;
    }

    /// <summary>
    /// The same, in place. Safe: only pixels of alpha 0 are written, they keep alpha 0, and only
    /// pixels of alpha above 0 are read for colour, so no written pixel feeds another.
    /// </summary>
    public static void ApplyInPlace(Span<byte> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height * 4) return;
        // Every desktop this runs on is little-endian: read as a uint, a pixel is A B G R from the top byte.
        if (!BitConverter.IsLittleEndian) return;
        var src = MemoryMarshal.Cast<byte, uint>(pixels[..(width * height * 4)]);
        var dst = src;
        const int alphaShift = 24;

        // Which pixels have a visible pixel within one step: the visible mask widened along the
        // rows, then looked up in the rows above and below. Most of a sheet is far from any
        // picture and is passed over after two cheap looks.
        var n = width * height;
        // The mask is as big as the picture is in pixels: kept off the managed heap (and out of
        // the shared pool, which would hold on to the biggest for good), it goes when done.
        using var mask = new NativeBuffer(n);
        var across = mask.Span;
        across.Clear();
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                if ((src[row + x] >> alphaShift & 0xFF) == 0) continue;
                across[row + x] = 1;
                if (x > 0) across[row + x - 1] = 1;
                if (x + 1 < width) across[row + x + 1] = 1;
            }
        }
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                var p = row + x;
                if ((src[p] >> alphaShift & 0xFF) != 0) continue;
                if (across[p] == 0 && (y == 0 || across[p - width] == 0) && (y + 1 == height || across[p + width] == 0)) continue;
                // Alpha-weighted mean of the eight neighbours, so a faint neighbour counts little.
                int r = 0, g = 0, b = 0, wsum = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var ny = y + dy;
                    if (ny < 0 || ny >= height) continue;
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        if (nx < 0 || nx >= width || (dx == 0 && dy == 0)) continue;
                        var q = src[ny * width + nx];
                        var a = (int)(q >> alphaShift & 0xFF);
                        if (a == 0) continue;
                        var rgb = q;
                        r += (int)(rgb & 0xFF) * a;
                        g += (int)(rgb >> 8 & 0xFF) * a;
                        b += (int)(rgb >> 16 & 0xFF) * a;
                        wsum += a;
                    }
                }
                if (wsum == 0) continue;
                var colour = (uint)(r / wsum) | (uint)(g / wsum) << 8 | (uint)(b / wsum) << 16;
                dst[p] = colour;
            }
        }
    }
}
