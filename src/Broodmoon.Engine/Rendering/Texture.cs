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
                    // Someone reads a picture the host had let go: it stays on the CPU from now
                    // on, so a texture the game keeps reading is not painted over and over.
                    if (_released) _keep = true;
                    if (!CanRepaint) _painter = null;
                }
                return _pixels;
            }
        }
    }

    /// <summary>True while the pixels exist (a lazy texture that nobody looked at has none yet, nor one whose copy was let go).</summary>
    public bool IsPainted => _pixels is not null;

    /// <summary>
    /// True for a lazily painted texture whose painter makes the same pixels every time (the
    /// content's pictures): once a host holds its own copy it may let the CPU copy go, and
    /// whoever reads the pixels after that gets them painted again.
    /// </summary>
    public bool CanRepaint { get; }

    private bool _released;
    private bool _keep;

    /// <summary>
    /// Lets the CPU copy go, for a host that has uploaded it. Nothing happens to a texture that
    /// cannot be painted again, that was changed (its pixels are the game's own now), or that
    /// was read again after an earlier release. True when the copy went.
    /// </summary>
    public bool ReleasePixels()
    {
        if (!CanRepaint || _pixels is null) return false;
        lock (_paintGate)
        {
            if (_pixels is null || _keep || Version != 1) return false;
            _pixels = null;
            _released = true;
            return true;
        }
    }

    /// <summary>
    /// True when the only copy of the pixels is the host's and the painter can make them again:
    /// a host may then drop its copy as well, and paint the picture anew when it is drawn again.
    /// </summary>
    public bool CanBePaintedAgain => CanRepaint && _released && !_keep && _pixels is null && Version == 1;

    /// <summary>
    /// For a host that drops its own copy of a picture it had let go: the next read is the host
    /// putting it up again, not the game wanting the pixels, so it may be let go again after.
    /// False (and nothing changes) unless <see cref="CanBePaintedAgain"/>.
    /// </summary>
    public bool HostForgets()
    {
        lock (_paintGate)
        {
            if (!CanBePaintedAgain) return false;
            _released = false;
            return true;
        }
    }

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
    /// <param name="canRepaint">The painter makes the same pixels whenever it is called: see <see cref="CanRepaint"/>.</param>
    public Texture(int width, int height, Func<byte[]> painter, string name = "", bool canRepaint = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        this.width = width;
        this.height = height;
        this.name = name;
        _painter = painter;
        CanRepaint = canRepaint;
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
    public void Apply()
    {
        lock (_paintGate) Version++;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
