namespace Broodmoon.Content.Art;

/// <summary>
/// Where one picture's pixels come from. The first to ask paints them; a background painter may
/// get there first, and then keeps them packed (<see cref="PackedPixels"/>) until they are
/// asked for, so a battle's first unit of a kind only unpacks its sheet instead of painting it.
/// Nothing is kept in memory once handed over: the texture holds them until its host has its
/// own copy. A packed copy that waits in the scratch file stays there, so a host that let its
/// copy go (a picture nothing drew for a while) unpacks it again in a few milliseconds; without
/// one, a later ask paints the pixels afresh, to the same pixels.
/// </summary>
public sealed class PaintedPixels
{
    private readonly Func<byte[]> _paint;
    private readonly Action<IntPtr>? _paintInto;
    private readonly int _length;
    private readonly object _gate = new();
    private PackedPixels? _packed;
    private volatile bool _painted;

    public PaintedPixels(Func<byte[]> paint) => _paint = paint;

    /// <param name="length">Bytes of the picture.</param>
    /// <param name="paint">Paints a fresh array (for a texture to keep).</param>
    /// <param name="paintInto">Paints the same pixels into memory of that length: painting ahead of need then makes no garbage.</param>
    public PaintedPixels(int length, Func<byte[]> paint, Action<IntPtr> paintInto)
    {
        _paint = paint;
        _paintInto = paintInto;
        _length = length;
    }

    /// <summary>True once painted at least once (by whoever asked, or ahead of need).</summary>
    public bool IsPainted => _painted;

    /// <summary>True while a packed copy waits for its first use, or, in the scratch file, for the next.</summary>
    public bool IsPacked => Volatile.Read(ref _packed) is not null;

    /// <summary>Bytes the packed copy takes in memory (0 when there is none, or it waits in a file).</summary>
    public long PackedBytes => Volatile.Read(ref _packed)?.PackedBytes ?? 0;

    /// <summary>The pixels, a fresh array each time: unpacked if they were painted ahead, painted now otherwise.</summary>
    public byte[] Take()
    {
        lock (_gate)
        {
            _painted = true;
            if (_packed is { } packed)
            {
                // What waits in memory goes once used; what waits in the file costs nothing there.
                if (!packed.InFile) _packed = null;
                return packed.Unpack();
            }
            return _paint();
        }
    }

    /// <summary>
    /// Paints and packs the pixels ahead of need, unless they were painted already (a picture
    /// someone asked for is with its texture). Thread-safe: whoever asks meanwhile waits for it.
    /// </summary>
    /// <param name="file">Where the packed pixels wait; none keeps them in memory.</param>
    public void PaintAhead(PackedFile? file = null)
    {
        if (_painted) return;
        lock (_gate)
        {
            if (_painted) return;
            if (_paintInto is { } into) SkiaPixels.WithScratch(_length, (at, length) => _packed = PackUnmanaged(into, at, length, file));
            else _packed = PackedPixels.Pack(_paint(), file);
            _painted = true;
        }
    }

    /// <summary>
    /// For a picture painted on the spot (asked for before the painting ahead reached it): paints
    /// it once more and keeps it packed in the file, so a host that later lets its copy go (the
    /// worm gone from the field a while) unpacks it in milliseconds instead of painting it in the
    /// middle of a frame. Nothing happens without a file to keep it in, or when a copy waits already.
    /// </summary>
    public void PackForLater(PackedFile file)
    {
        if (!_painted || Volatile.Read(ref _packed) is not null || !file.Usable) return;
        lock (_gate)
        {
            if (_packed is not null) return;
            PackedPixels packed;
            if (_paintInto is { } into)
            {
                PackedPixels? made = null;
                SkiaPixels.WithScratch(_length, (at, length) => made = PackUnmanaged(into, at, length, file));
                packed = made!;
            }
            else packed = PackedPixels.Pack(_paint(), file);
            // A copy that did not reach the file would be memory of its own: it is not worth keeping.
            if (packed.InFile) _packed = packed;
        }
    }

    private static unsafe PackedPixels PackUnmanaged(Action<IntPtr> paintInto, IntPtr at, int length, PackedFile? file)
    {
        paintInto(at);
        return PackedPixels.Pack(new ReadOnlySpan<byte>((void*)at, length), file);
    }
}
