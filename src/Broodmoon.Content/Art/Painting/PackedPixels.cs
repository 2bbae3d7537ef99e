using System.IO.Compression;

namespace Broodmoon.Content.Art;

/// <summary>
/// A picture's pixels deflated, in bands packed apart (a band is a unit of work a caller may
/// spread over threads). The content's sheets are mostly clear, so a painted sheet waiting for
/// its first use takes about a sixth of its size this way, and unpacking it costs a few
/// milliseconds where painting it takes tens.
/// </summary>
internal sealed class PackedPixels
{
    /// <summary>
    /// Bytes of pixels a band holds at most: small enough that its packed bytes and the buffer
    /// they are gathered in stay among the small objects, which the runtime gives back soon.
    /// </summary>
    public const int BandBytes = 1 << 18;

    private readonly byte[][] _bands;

    private PackedPixels(byte[][] bands, int length)
    {
        _bands = bands;
        Length = length;
    }

    /// <summary>Bytes the pixels take unpacked.</summary>
    public int Length { get; }

    /// <summary>Bytes they take packed.</summary>
    public long PackedBytes => _bands.Sum(b => (long)b.Length);

    public static PackedPixels Pack(ReadOnlySpan<byte> pixels)
    {
        var count = Math.Max(1, (pixels.Length + BandBytes - 1) / BandBytes);
        var bands = new byte[count][];
        for (var i = 0; i < count; i++)
        {
            var start = i * BandBytes;
            var length = Math.Min(BandBytes, pixels.Length - start);
            using var packed = new MemoryStream(length / 4 + 64);
            using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                deflate.Write(pixels.Slice(start, length));
            bands[i] = packed.ToArray();
        }
        return new PackedPixels(bands, pixels.Length);
    }

    /// <summary>
    /// The pixels again, as a fresh array. One thread does it all: the callers already unpack
    /// several pictures side by side, and work spread from inside them would only wait for
    /// threads they hold.
    /// </summary>
    public byte[] Unpack()
    {
        var pixels = new byte[Length];
        for (var i = 0; i < _bands.Length; i++) UnpackBand(i, pixels);
        return pixels;
    }

    private void UnpackBand(int i, byte[] into)
    {
        var start = i * BandBytes;
        var length = Math.Min(BandBytes, Length - start);
        using var deflate = new DeflateStream(new MemoryStream(_bands[i], writable: false), CompressionMode.Decompress);
        deflate.ReadExactly(into, start, length);
    }
}
