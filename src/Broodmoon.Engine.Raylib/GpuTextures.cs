using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Where a game texture lives on the GPU: the key of its GPU texture (see
/// <see cref="GpuTextures.IdOf"/>) and the offset of its pixels in it. Most textures share big
/// atlas pages, so sprites of different kinds still draw under one bind.
/// </summary>
internal readonly record struct GpuRef(uint Key, float X, float Y, float PageWidth, float PageHeight, int Width, int Height, bool HasWhite)
{
    /// <summary>Page uv of a texture pixel position (x right, y down from the texture's top row).</summary>
    public (float u, float v) PixelUv(float x, float y) => ((X + x) / PageWidth, (Y + y) / PageHeight);

    /// <summary>Page uv of a uv normalised over the texture.</summary>
    public (float u, float v) NormalisedUv(float u, float v) => ((X + u * Width) / PageWidth, (Y + v * Height) / PageHeight);

    /// <summary>A pixel of solid white on the page, for flat colour drawn without changing texture.</summary>
    public (float u, float v) WhiteUv => (GpuTextures.WhiteTexel / PageWidth, GpuTextures.WhiteTexel / PageHeight);
}

/// <summary>
/// The window's copies of the game's textures. A texture is uploaded the first time it is drawn
/// and again whenever its pixels were applied (its version changed). Textures up to a page in
/// size go onto shared atlas pages (one set of pages per filter mode), each with a border of
/// its own edge pixels so bilinear filtering never picks up a neighbour; repeating textures
/// and bigger ones keep a GPU texture of their own. Once a picture that can be painted again
/// is up, its CPU copy goes: the window's copy is the one that is drawn.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    /// <summary>
    /// Page side in pixels: two sprite sheets of the content's widest (2048) with their borders
    /// side by side, and the white block. Not a power of two; every GPU the window runs on takes that.
    /// </summary>
    public const int PageSize = 2 * (2048 + 2 * Padding) + 2 * WhiteBlock;

    /// <summary>Border of repeated edge pixels around each texture on a page.</summary>
    public const int Padding = 2;

    /// <summary>The white block every page keeps in its top-left corner (a 4×4 square; its centre is sampled).</summary>
    public const int WhiteBlock = 4;

    public const float WhiteTexel = WhiteBlock / 2f;

    private sealed class Page
    {
        public Texture2D Gpu;
        public required SkylinePacker Packer;
        public FilterMode Filter;
        public uint Key;
        public readonly List<(Texture texture, Entry entry)> Members = new();
    }

    private sealed class Entry
    {
        public GpuRef Ref;
        public Texture2D Own;
        public Page? Page;
        public int Version;
        public FilterMode Filter;
        public bool Repeat;
        public int Changes;
    }

    /// <summary>
    /// Pixel changes after which a texture leaves its page for a GPU texture of its own: a
    /// surface the game keeps painting (the blood on the ground) then goes up straight from its
    /// pixels, without the border copy a page needs.
    /// </summary>
    public const int ChangesBeforeOwnTexture = 2;

    private readonly List<Page> _pages = new();
    private readonly List<Entry> _own = new();
    private readonly HashSet<uint> _pageKeys = new();
    private readonly Dictionary<uint, uint> _ids = new();
    private uint _nextKey = 1;

    public int PageCount => _pages.Count;

    /// <summary>"4112x2048, 1024x512": the pages' sizes, for the screenshot line.</summary>
    public string PageSizes => string.Join(", ", _pages.Select(p => $"{p.Packer.Width}x{p.Packer.Height}"));

    /// <summary>Where upload failures are reported.</summary>
    public Log? Log { get; init; }

    /// <summary>How full the pages are, together (0..1 of their area).</summary>
    public double PageFill => _pages.Count == 0 ? 0 : _pages.Sum(p => p.Packer.Filled) / _pages.Count;
    public int OwnCount => _own.Count;

    /// <summary>True when the key is an atlas page (which holds a white block for flat colour).</summary>
    public bool IsPage(uint key) => _pageKeys.Contains(key);

    /// <summary>
    /// The GPU texture id behind a key. Keys stay the same while a page grows into a new GPU
    /// texture, so a frame's planned runs stay valid.
    /// </summary>
    public uint IdOf(uint key) => _ids.TryGetValue(key, out var id) ? id : 0;

    /// <summary>Pixels of GPU memory the pages and own textures take.</summary>
    public long PixelsHeld => _pages.Sum(p => (long)p.Packer.Width * p.Packer.Height) + _own.Sum(e => (long)e.Ref.Width * e.Ref.Height);

    /// <summary>Pictures whose CPU copy went once they were up.</summary>
    public int Released { get; private set; }

    private readonly List<Texture> _warm = new();

    /// <summary>
    /// Paints, side by side on worker threads, the pictures a frame is about to put up for the
    /// first time, instead of one after another as the drawing reaches them (the first frame of
    /// a scene waits for its slowest picture, not for all of them in a row), and puts them up a
    /// batch at a time, so only a batch of them is ever held whole on the CPU at once.
    /// </summary>
    public void Warm(List<DrawCommand> world, List<DrawCommand> overlay)
    {
        _warm.Clear();
        Collect(world);
        Collect(overlay);
        if (_warm.Count > 1)
        {
            var batch = Math.Max(2, Environment.ProcessorCount);
            for (var start = 0; start < _warm.Count; start += batch)
            {
                var count = Math.Min(batch, _warm.Count - start);
                Parallel.For(start, start + count, i => _ = _warm[i].pixels);
                for (var i = start; i < start + count; i++) Get(_warm[i]);
            }
        }
        _warm.Clear();
    }

    private void Collect(List<DrawCommand> commands)
    {
        foreach (var c in commands)
        {
            var t = c.Texture;
            if (t is null || t.HostData is not null || t.IsPainted || _warm.Contains(t)) continue;
            _warm.Add(t);
        }
    }

    /// <summary>The GPU place of a game texture, uploading it if it is new or changed.</summary>
    public GpuRef Get(Texture texture)
    {
        if (texture.HostData is Entry e)
        {
            var wantsPage = Packable(texture);
            if (e.Page is { } page && e.Version != texture.Version && ++e.Changes >= ChangesBeforeOwnTexture)
            {
                page.Members.RemoveAll(m => m.entry == e);
                e = Own(texture);
                texture.HostData = e;
                return e.Ref;
            }
            if (e.Page is not null && (!wantsPage || e.Filter != texture.filterMode))
            {
                // Its filter or wrap changed: it moves (the old slot stays unused).
                e.Page.Members.RemoveAll(m => m.entry == e);
                texture.HostData = null;
                return Get(texture);
            }
            if (e.Version != texture.Version)
            {
                Upload(e, texture, firstTime: false);
                e.Version = texture.Version;
            }
            if (e.Page is null) ApplySampling(e, texture);
            return e.Ref;
        }
        e = Place(texture);
        texture.HostData = e;
        return e.Ref;
    }

    private static bool Packable(Texture t) => !t.Repeat && AtlasLayout.Fits(t.width + 2 * Padding, t.height + 2 * Padding);

    private readonly List<SkylinePacker> _layout = new();
    private readonly List<Page> _layoutPages = new();

    private Entry Place(Texture texture)
    {
        if (!Packable(texture)) return Own(texture);
        // The pages of the texture's filter, as the layout sees them.
        _layout.Clear();
        _layoutPages.Clear();
        foreach (var p in _pages)
        {
            if (p.Filter != texture.filterMode) continue;
            _layout.Add(p.Packer);
            _layoutPages.Add(p);
        }
        var sizes = _layoutPages.Select(p => (p.Gpu.Width, p.Gpu.Height)).ToArray();
        if (AtlasLayout.Place(_layout, texture.width + 2 * Padding, texture.height + 2 * Padding) is not { } at) return Own(texture);
        Page page;
        if (at.NewPage) page = NewPage(texture.filterMode, _layout[at.Page]);
        else
        {
            page = _layoutPages[at.Page];
            if (at.Grew) Grow(page, sizes[at.Page].Width, sizes[at.Page].Height);
        }
        return OnPage(page, (at.X, at.Y), texture);
    }

    private Entry OnPage(Page page, (int x, int y) at, Texture texture)
    {
        var e = new Entry
        {
            Page = page,
            Filter = page.Filter,
            Version = texture.Version,
            Ref = new GpuRef(page.Key, at.x + Padding, at.y + Padding, page.Packer.Width, page.Packer.Height, texture.width, texture.height, true),
        };
        page.Members.Add((texture, e));
        Upload(e, texture, firstTime: true);
        Release(texture);
        return e;
    }

    private void Release(Texture texture)
    {
        if (!texture.ReleasePixels()) return;
        Released++;
        ReleasedBytes += (long)texture.width * texture.height * 4;
    }

    /// <summary>Bytes of CPU copies let go so far (they wait for a collection).</summary>
    public long ReleasedBytes { get; private set; }

    /// <summary>
    /// Moves a page into a bigger GPU texture, the size its layout grew to: what it holds is
    /// copied over from the old one on the GPU side (the pictures' CPU copies are gone), its key
    /// stays, the old texture goes.
    /// </summary>
    private unsafe void Grow(Page page, int oldWidth, int oldHeight)
    {
        var width = page.Packer.Width;
        var height = page.Packer.Height;
        // Whatever is queued still samples the old texture: draw it before that goes.
        Rlgl.DrawRenderBatchActive();
        var old = page.Gpu;
        page.Gpu = NewGpuPage(page.Filter, width, height);
        var copy = Rlgl.ReadTexturePixels(old.Id, oldWidth, oldHeight, PixelFormat.UncompressedR8G8B8A8);
        if (copy is not null)
        {
            Rlgl.UpdateTexture(page.Gpu.Id, 0, 0, oldWidth, oldHeight, PixelFormat.UncompressedR8G8B8A8, copy);
            Raylib.MemFree(copy);
        }
        _ids[page.Key] = page.Gpu.Id;
        foreach (var (texture, entry) in page.Members)
        {
            entry.Ref = entry.Ref with { PageWidth = width, PageHeight = height };
            // A driver that cannot read a texture back gets the pictures again from the game's pixels.
            if (copy is null)
            {
                Upload(entry, texture, firstTime: true);
                entry.Version = texture.Version;
                Release(texture);
            }
        }
        Rlgl.UnloadTexture(old.Id);
    }

    private Page NewPage(FilterMode filter, SkylinePacker packer)
    {
        var page = new Page { Gpu = NewGpuPage(filter, packer.Width, packer.Height), Packer = packer, Filter = filter, Key = _nextKey++ };
        _pages.Add(page);
        _pageKeys.Add(page.Key);
        _ids[page.Key] = page.Gpu.Id;
        return page;
    }

    private static unsafe Texture2D NewGpuPage(FilterMode filter, int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var gpu = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(gpu, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        var white = new byte[WhiteBlock * WhiteBlock * 4];
        Array.Fill(white, (byte)255);
        Raylib.UpdateTextureRec(gpu, new Rectangle(0, 0, WhiteBlock, WhiteBlock), white);
        return gpu;
    }

    private unsafe Entry Own(Texture texture)
    {
        Texture2D gpu;
        // The bled copy lives outside the managed heap: it is gone again as soon as it is up.
        using (var bled = new NativeBuffer(texture.width * texture.height * 4))
        {
            texture.pixels.CopyTo(bled.Span);
            EdgeBleed.ApplyInPlace(bled.Span, texture.width, texture.height);
            var image = new Raylib_cs.Image
            {
                Data = bled.Pointer,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        // A picture bigger than the GPU takes draws as nothing; say which one, once.
        if (gpu.Id == 0) Log?.Warning($"图片“{texture.name}”（{texture.width}x{texture.height}）无法载入显卡，将不会显示。");
        var e = new Entry
        {
            Own = gpu,
            Version = texture.Version,
            Filter = (FilterMode)(-1),
            Repeat = !texture.Repeat,
            Ref = new GpuRef(_nextKey++, 0, 0, texture.width, texture.height, texture.width, texture.height, false),
        };
        ApplySampling(e, texture);
        _own.Add(e);
        _ids[e.Ref.Key] = gpu.Id;
        if (gpu.Id != 0) Release(texture);
        return e;
    }

    /// <summary>
    /// Sends the pixels up. The first time, soft edges get their colour bled outwards; a texture
    /// that changes again (a painted surface) goes up as it is, since it changes often and is
    /// mostly opaque.
    /// </summary>
    private static void Upload(Entry e, Texture texture, bool firstTime)
    {
        if (e.Page is { } page)
        {
            var pw = texture.width + 2 * Padding;
            var ph = texture.height + 2 * Padding;
            using var padded = new NativeBuffer(pw * ph * 4);
            Pad(texture.pixels, texture.width, texture.height, Padding, padded.Span);
            if (firstTime) EdgeBleed.ApplyInPlace(padded.Span, pw, ph);
            var rect = new Rectangle(e.Ref.X - Padding, e.Ref.Y - Padding, pw, ph);
            unsafe { Raylib.UpdateTextureRec(page.Gpu, rect, padded.Pointer); }
        }
        else Raylib.UpdateTexture(e.Own, texture.pixels);
    }

    private static void ApplySampling(Entry e, Texture texture)
    {
        if (e.Filter != texture.filterMode)
        {
            Raylib.SetTextureFilter(e.Own, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            e.Filter = texture.filterMode;
        }
        if (e.Repeat != texture.Repeat)
        {
            Raylib.SetTextureWrap(e.Own, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Repeat = texture.Repeat;
        }
    }

    /// <summary>
    /// RGBA pixels with a border of <paramref name="pad"/> pixels that repeats the nearest edge
    /// pixel, so filtering at the texture's edge sees the texture and not the page around it.
    /// </summary>
    public static byte[] Pad(byte[] pixels, int width, int height, int pad)
    {
        var result = new byte[(width + 2 * pad) * (height + 2 * pad) * 4];
        Pad(pixels, width, height, pad, result);
        return result;
    }

    /// <summary>The same into memory the caller holds, (width + 2 pad) × (height + 2 pad) × 4 bytes.</summary>
    public static void Pad(ReadOnlySpan<byte> pixels, int width, int height, int pad, Span<byte> result)
    {
        var pw = width + 2 * pad;
        var ph = height + 2 * pad;
        if (width <= 0 || height <= 0) return;
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - pad, 0, height - 1);
            var srcRow = sy * width * 4;
            var dstRow = y * pw * 4;
            // The middle of the row in one copy, the borders pixel by pixel.
            pixels.Slice(srcRow, width * 4).CopyTo(result.Slice(dstRow + pad * 4));
            for (var x = 0; x < pad; x++)
            {
                pixels.Slice(srcRow, 4).CopyTo(result.Slice(dstRow + x * 4));
                pixels.Slice(srcRow + (width - 1) * 4, 4).CopyTo(result.Slice(dstRow + (pad + width + x) * 4));
            }
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages) Rlgl.UnloadTexture(p.Gpu.Id);
        foreach (var e in _own) Raylib.UnloadTexture(e.Own);
        _pages.Clear();
        _own.Clear();
        _pageKeys.Clear();
        _ids.Clear();
    }
}
