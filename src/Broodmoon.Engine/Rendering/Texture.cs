namespace Broodmoon.Engine;

public enum FilterMode { Point, Bilinear }

/// <summary>
/// RGBA pixels kept on the CPU (rows from the top, 4 bytes a pixel, straight alpha). Game code
/// may paint into it; the host re-uploads whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    private volatile byte[]? _pixels;
    private Func<byte[]>? _painter;
    private readonly object _paintGate = new();

    /// <summary>The pixels; a lazily painted texture paints itself on first access.</summary>
    public byte[] pixels
    {
        get
        {
            if (_pixels is { } ready) return ready;
            // Content textures are shared by every loop in the process (tests run side by side):
            // the first reader paints, the others wait for it instead of painting again.
            lock (_paintGate)
            {
                if (_pixels is null)
                {
                    var painted = _painter!();
                    if (painted.Length != width * height * 4) throw new InvalidOperationException($"Texture '{name}' painted {painted.Length} bytes for {width}x{height}.");
                    _pixels = painted;
                    _painter = null;
                }
                return _pixels;
            }
        }
    }

    /// <summary>True once the pixels exist (a lazy texture that nobody looked at has none yet).</summary>
    public bool IsPainted => _pixels is not null;
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public bool Repeat { get; set; }

    /// <summary>Changes every time the pixels were applied; hosts compare it to their uploaded copy.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Free for the host to keep its GPU handle on.</summary>
    public object? HostData { get; set; }

    public Texture(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        this.width = width;
        this.height = height;
        this.name = name;
        _pixels = rgba ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
    }

    /// <summary>A texture whose pixels are painted the first time anyone needs them.</summary>
    public Texture(int width, int height, Func<byte[]> painter, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        this.width = width;
        this.height = height;
        this.name = name;
        _painter = painter;
    }

    /// <summary>Sets one pixel; x from the left, y from the top. Outside pixels are ignored.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.Clear;
        var i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Always true: every texture keeps its pixels on the CPU, so any of them can be read and painted.</summary>
    public bool isReadable => true;

    /// <summary>A writable copy with the same pixels (painting it leaves this one as it is).</summary>
    public Texture Clone(string? name = null) =>
        new(width, height, (byte[])pixels.Clone(), name ?? this.name) { filterMode = filterMode, Repeat = Repeat };

    /// <summary>
    /// Sets one pixel counting rows from the bottom, as world-facing code thinks of a picture
    /// (its v runs up like the world's y). Outside pixels are ignored.
    /// </summary>
    public void SetPixelFromBottom(int x, int y, Color c) => SetPixel(x, height - 1 - y, c);

    public Color GetPixelFromBottom(int x, int y) => GetPixel(x, height - 1 - y);

    /// <summary>Marks the pixels changed so the host uploads them again.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
