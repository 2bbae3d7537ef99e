using System.Buffers;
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

    // Each band is in memory, or in the file at an offset with a length.
    private readonly byte[]?[] _bands;
    private readonly (long at, int length)[] _filed;
    private readonly PackedFile? _file;

    private PackedPixels(byte[]?[] bands, (long at, int length)[] filed, PackedFile? file, int length)
    {
        _bands = bands;
        _filed = filed;
        _file = file;
        Length = length;
    }

    /// <summary>Bytes the pixels take unpacked.</summary>
    public int Length { get; }

    /// <summary>True when every band went to the file: keeping this copy costs no memory.</summary>
    public bool InFile => Array.TrueForAll(_bands, b => b is null);

    /// <summary>Bytes they take packed, in memory (what went to the file is not counted).</summary>
    public long PackedBytes => _bands.Sum(b => (long)(b?.Length ?? 0));

    /// <param name="file">Where the packed bands go; none, or one that cannot be written, keeps them in memory.</param>
    public static PackedPixels Pack(ReadOnlySpan<byte> pixels, PackedFile? file = null)
    {
        var count = Math.Max(1, (pixels.Length + BandBytes - 1) / BandBytes);
        var bands = new byte[]?[count];
        var filed = new (long at, int length)[count];
        using var packed = new MemoryStream(BandBytes / 4);
        for (var i = 0; i < count; i++)
        {
            var start = i * BandBytes;
            var length = Math.Min(BandBytes, pixels.Length - start);
            packed.SetLength(0);
            using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                deflate.Write(pixels.Slice(start, length));
            var bytes = packed.GetBuffer().AsSpan(0, (int)packed.Length);
            if (file?.Put(bytes) is { } at) filed[i] = (at, bytes.Length);
            else bands[i] = bytes.ToArray();
        }
        return new PackedPixels(bands, filed, file, pixels.Length);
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
        if (_bands[i] is { } inMemory)
        {
            Inflate(inMemory, inMemory.Length, into, start, length);
            return;
        }
        var (at, size) = _filed[i];
        var read = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            _file!.Read(at, read.AsSpan(0, size));
            Inflate(read, size, into, start, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(read);
        }
    }

    private static void Inflate(byte[] packed, int packedLength, byte[] into, int start, int length)
    {
        using var deflate = new DeflateStream(new MemoryStream(packed, 0, packedLength, writable: false), CompressionMode.Decompress);
        deflate.ReadExactly(into, start, length);
    }
}
