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
/// is up, its CPU copy goes: the window's copy is the one that is drawn. A picture nothing has
/// drawn for a while (a one-shot effect, a kind no longer on the field) goes from the GPU too,
/// its room taken by the next pictures that fit, a page shrinking or going as its pictures go;
/// drawn again, it is unpacked or painted anew, to the same pixels.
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

    /// <summary>
    /// Frames a picture may go undrawn before its GPU copy goes: long enough that what the field
    /// shows now and then (a kind between waves, the menu's pictures behind a dialog) stays, short
    /// enough that a one-shot effect does not hold its room for the rest of the battle.
    /// </summary>
    public const int DefaultIdleFrames = 60 * 20;

    /// <summary>Frames between two looks for pictures gone idle.</summary>
    public const int LookForIdleEvery = 60;

    /// <summary>Frames a picture may go undrawn before its GPU copy goes (0 keeps everything).</summary>
    public int IdleFramesBeforeLetGo { get; init; } = DefaultIdleFrames;

    private sealed class Page
    {
        public uint Id;
        public required PagePacker Packer;
        public FilterMode Filter;
        public uint Key;
        public readonly List<Entry> Members = new();
    }

    private sealed class Entry
    {
        public required Texture Texture;
        public GpuRef Ref;
        public uint Own;
        public Page? Page;
        public int Version;
        public FilterMode Filter;
        public bool Repeat;
        public int Changes;
        public long LastDrawn;

        /// <summary>Its place on its page, border included.</summary>
        public (int x, int y, int width, int height) Slot;
    }

    /// <summary>
    /// Pixel changes after which a texture leaves its page for a GPU texture of its own: a
    /// surface the game keeps painting (the blood on the ground) then goes up straight from its
    /// pixels, without the border copy a page needs.
    /// </summary>
    public const int ChangesBeforeOwnTexture = 2;

    private readonly ITextureDevice _device;
    private readonly List<Page> _pages = new();
    private readonly List<Entry> _own = new();
    private readonly HashSet<uint> _pageKeys = new();
    private readonly Dictionary<uint, uint> _ids = new();
    private uint _nextKey = 1;
    private long _frame;

    public GpuTextures() : this(GlTextureDevice.Instance) { }

    public GpuTextures(ITextureDevice device) => _device = device;

    public int PageCount => _pages.Count;

    /// <summary>"4112x2048, 1024x512": the pages' sizes, for the screenshot line.</summary>
    public string PageSizes => string.Join(", ", _pages.Select(p => $"{p.Packer.Width}x{p.Packer.Height}"));

    /// <summary>Where upload failures are reported.</summary>
    public Log? Log { get; init; }

    /// <summary>How full the pages are, together (0..1 of their area).</summary>
    public double PageFill
    {
        get
        {
            long area = 0;
            double filled = 0;
            foreach (var p in _pages)
            {
                var a = (long)p.Packer.Width * p.Packer.Height;
                area += a;
                filled += p.Packer.Filled * a;
            }
            return area == 0 ? 0 : filled / area;
        }
    }

    public int OwnCount => _own.Count;

    /// <summary>True when the key is an atlas page (which holds a white block for flat colour).</summary>
    public bool IsPage(uint key) => _pageKeys.Contains(key);

    /// <summary>
    /// The GPU texture id behind a key. Keys stay the same while a page grows or shrinks into a
    /// new GPU texture, so a frame's planned runs stay valid.
    /// </summary>
    public uint IdOf(uint key) => _ids.TryGetValue(key, out var id) ? id : 0;

    /// <summary>Pixels of GPU memory the pages and own textures take.</summary>
    public long PixelsHeld => _pages.Sum(p => (long)p.Packer.Width * p.Packer.Height) + _own.Sum(e => (long)e.Ref.Width * e.Ref.Height);

    /// <summary>Pixels of the pictures on the GPU that a frame drew within the last <paramref name="frames"/> frames.</summary>
    public long PixelsDrawnWithin(int frames)
    {
        long pixels = 0;
        foreach (var p in _pages)
            foreach (var e in p.Members)
                if (_frame - e.LastDrawn < frames) pixels += (long)e.Ref.Width * e.Ref.Height;
        foreach (var e in _own)
            if (_frame - e.LastDrawn < frames) pixels += (long)e.Ref.Width * e.Ref.Height;
        return pixels;
    }

    /// <summary>Pictures whose CPU copy went once they were up.</summary>
    public int Released { get; private set; }

    /// <summary>Times a picture nothing drew for a while left the GPU.</summary>
    public int LetGo { get; private set; }

    /// <summary>Pixels those pictures took.</summary>
    public long LetGoPixels { get; private set; }

    /// <summary>Times a page was moved into a smaller GPU texture, its lower pictures gone.</summary>
    public int Shrunk { get; private set; }

    /// <summary>True while a game texture is on the GPU.</summary>
    public bool Holds(Texture texture) => texture.HostData is Entry;

    private readonly List<Texture> _warm = new();

    /// <summary>
    /// Called before a frame is drawn, when nothing of the last one is queued any more: counts the
    /// frame and, now and then, lets go of the pictures nothing has drawn for a while.
    /// </summary>
    public void BeginFrame()
    {
        _frame++;
        if (IdleFramesBeforeLetGo > 0 && _frame % LookForIdleEvery == 0) LetGoOfIdle();
    }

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
            e.LastDrawn = _frame;
            var wantsPage = Packable(texture);
            if (e.Page is { } page && e.Version != texture.Version && ++e.Changes >= ChangesBeforeOwnTexture)
            {
                LeavePage(e);
                e = Own(texture);
                texture.HostData = e;
                return e.Ref;
            }
            if (e.Page is not null && (!wantsPage || e.Filter != texture.filterMode))
            {
                // Its filter or wrap changed: it moves.
                LeavePage(e);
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
        e.LastDrawn = _frame;
        texture.HostData = e;
        return e.Ref;
    }

    private static bool Packable(Texture t) => !t.Repeat && AtlasLayout.Fits(t.width + 2 * Padding, t.height + 2 * Padding);

    private readonly List<PagePacker> _layout = new();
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
        var sizes = _layoutPages.Select(p => (p.Packer.Width, p.Packer.Height)).ToArray();
        if (AtlasLayout.Place(_layout, texture.width + 2 * Padding, texture.height + 2 * Padding) is not { } at) return Own(texture);
        Page page;
        if (at.NewPage) page = NewPage(texture.filterMode, _layout[at.Page]);
        else
        {
            page = _layoutPages[at.Page];
            if (at.Grew) Resize(page, sizes[at.Page].Width, sizes[at.Page].Height);
        }
        return OnPage(page, (at.X, at.Y), texture);
    }

    private Entry OnPage(Page page, (int x, int y) at, Texture texture)
    {
        var e = new Entry
        {
            Texture = texture,
            Page = page,
            Filter = page.Filter,
            Version = texture.Version,
            Ref = new GpuRef(page.Key, at.x + Padding, at.y + Padding, page.Packer.Width, page.Packer.Height, texture.width, texture.height, true),
            Slot = (at.x, at.y, texture.width + 2 * Padding, texture.height + 2 * Padding),
        };
        page.Members.Add(e);
        Upload(e, texture, firstTime: true);
        Release(texture);
        return e;
    }

    /// <summary>Takes a texture off its page; its room takes other pictures.</summary>
    private void LeavePage(Entry e)
    {
        if (e.Page is not { } page) return;
        page.Members.Remove(e);
        page.Packer.Free(e.Slot.x, e.Slot.y, e.Slot.width, e.Slot.height);
        e.Page = null;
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
    /// Lets go of the GPU copies of pictures no frame has drawn for <see cref="IdleFramesBeforeLetGo"/>
    /// frames, as long as they can be painted again as they were (the game's own pictures, such as
    /// the blood on the ground, stay). A page left empty goes; one whose lowest pictures went
    /// moves into a texture only as deep as what it still holds.
    /// </summary>
    private void LetGoOfIdle()
    {
        var before = _frame - IdleFramesBeforeLetGo;
        var flushed = false;
        void FlushOnce()
        {
            // Whatever is queued may still sample what goes.
            if (!flushed) _device.Flush();
            flushed = true;
        }
        for (var i = _own.Count - 1; i >= 0; i--)
        {
            var e = _own[i];
            if (e.LastDrawn > before || !e.Texture.HostForgets()) continue;
            FlushOnce();
            _device.Delete(e.Own);
            _ids.Remove(e.Ref.Key);
            _own.RemoveAt(i);
            Forget(e);
        }
        for (var p = _pages.Count - 1; p >= 0; p--)
        {
            var page = _pages[p];
            var gone = false;
            for (var i = page.Members.Count - 1; i >= 0; i--)
            {
                var e = page.Members[i];
                if (e.LastDrawn > before || !e.Texture.HostForgets()) continue;
                LeavePage(e);
                Forget(e);
                gone = true;
            }
            if (!gone) continue;
            FlushOnce();
            if (page.Members.Count == 0) DropPage(page);
            else if (AtlasLayout.Rows(page.Packer.Depth) < page.Packer.Height) ShrinkToFit(page);
        }
    }

    private void Forget(Entry e)
    {
        e.Texture.HostData = null;
        LetGo++;
        LetGoPixels += (long)e.Ref.Width * e.Ref.Height;
    }

    private void DropPage(Page page)
    {
        _device.Delete(page.Id);
        _pages.Remove(page);
        _pageKeys.Remove(page.Key);
        _ids.Remove(page.Key);
    }

    private void ShrinkToFit(Page page)
    {
        var width = page.Packer.Width;
        var height = page.Packer.Height;
        if (!page.Packer.Shrink(AtlasLayout.Rows(Math.Max(page.Packer.Depth, WhiteBlock)))) return;
        Shrunk++;
        Resize(page, width, height);
    }

    /// <summary>
    /// Moves a page into a GPU texture of the size its layout has now (grown to take a picture,
    /// or shrunk to what it still holds): what it holds is copied over on the GPU side (the
    /// pictures' CPU copies are gone), its key stays, the old texture goes.
    /// </summary>
    private void Resize(Page page, int oldWidth, int oldHeight)
    {
        var width = page.Packer.Width;
        var height = page.Packer.Height;
        // Whatever is queued still samples the old texture: draw it before that goes.
        _device.Flush();
        var old = page.Id;
        page.Id = NewGpuPage(page.Filter, width, height);
        var copied = _device.Copy(old, oldWidth, oldHeight, page.Id, width, height);
        _ids[page.Key] = page.Id;
        foreach (var entry in page.Members)
        {
            entry.Ref = entry.Ref with { PageWidth = width, PageHeight = height };
            // A driver that cannot read a texture back gets the pictures again from the game's pixels.
            if (!copied)
            {
                Upload(entry, entry.Texture, firstTime: true);
                entry.Version = entry.Texture.Version;
                Release(entry.Texture);
            }
        }
        _device.Delete(old);
    }

    private Page NewPage(FilterMode filter, PagePacker packer)
    {
        var page = new Page { Id = NewGpuPage(filter, packer.Width, packer.Height), Packer = packer, Filter = filter, Key = _nextKey++ };
        _pages.Add(page);
        _pageKeys.Add(page.Key);
        _ids[page.Key] = page.Id;
        return page;
    }

    private uint NewGpuPage(FilterMode filter, int width, int height)
    {
        var id = _device.Create(width, height, filter, repeat: false);
        Span<byte> white = stackalloc byte[WhiteBlock * WhiteBlock * 4];
        white.Fill(255);
        _device.Write(id, 0, 0, WhiteBlock, WhiteBlock, white);
        return id;
    }

    private Entry Own(Texture texture)
    {
        var id = _device.Create(texture.width, texture.height, texture.filterMode, texture.Repeat);
        // A picture bigger than the GPU takes draws as nothing; say which one, once.
        if (id == 0) Log?.Warning($"图片“{texture.name}”（{texture.width}x{texture.height}）无法载入显卡，将不会显示。");
        else
        {
            // The bled copy lives outside the managed heap: it is gone again as soon as it is up.
            using var bled = new NativeBuffer(texture.width * texture.height * 4);
            texture.pixels.CopyTo(bled.Span);
            EdgeBleed.ApplyInPlace(bled.Span, texture.width, texture.height);
            _device.Write(id, 0, 0, texture.width, texture.height, bled.Span);
        }
        var e = new Entry
        {
            Texture = texture,
            Own = id,
            Version = texture.Version,
            Filter = texture.filterMode,
            Repeat = texture.Repeat,
            Ref = new GpuRef(_nextKey++, 0, 0, texture.width, texture.height, texture.width, texture.height, false),
        };
        _own.Add(e);
        _ids[e.Ref.Key] = id;
        if (id != 0) Release(texture);
        return e;
    }

    /// <summary>
    /// Sends the pixels up. The first time, soft edges get their colour bled outwards; a texture
    /// that changes again (a painted surface) goes up as it is, since it changes often and is
    /// mostly opaque.
    /// </summary>
    private void Upload(Entry e, Texture texture, bool firstTime)
    {
        if (e.Page is { } page)
        {
            var (x, y, pw, ph) = e.Slot;
            using var padded = new NativeBuffer(pw * ph * 4);
            Pad(texture.pixels, texture.width, texture.height, Padding, padded.Span);
            if (firstTime) EdgeBleed.ApplyInPlace(padded.Span, pw, ph);
            _device.Write(page.Id, x, y, pw, ph, padded.Span);
        }
        else if (e.Own != 0) _device.Write(e.Own, 0, 0, texture.width, texture.height, texture.pixels);
    }

    private void ApplySampling(Entry e, Texture texture)
    {
        if (e.Filter == texture.filterMode && e.Repeat == texture.Repeat) return;
        if (e.Own != 0) _device.SetSampling(e.Own, texture.filterMode, texture.Repeat);
        e.Filter = texture.filterMode;
        e.Repeat = texture.Repeat;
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
        foreach (var p in _pages) _device.Delete(p.Id);
        foreach (var e in _own)
            if (e.Own != 0) _device.Delete(e.Own);
        _pages.Clear();
        _own.Clear();
        _pageKeys.Clear();
        _ids.Clear();
    }
}
