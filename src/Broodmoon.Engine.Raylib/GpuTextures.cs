using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// The window's copies of the game's textures. Each texture is uploaded the first time it is
/// drawn and again whenever its pixels were applied (its version changed).
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public FilterMode Filter;
        public bool Repeat;
    }

    private readonly List<Entry> _all = new();

    public int Count => _all.Count;

    /// <summary>The GPU texture for a game texture, uploading it if it is new or changed.</summary>
    public unsafe Texture2D Get(Texture texture)
    {
        if (texture.HostData is not Entry e)
        {
            var pixels = texture.pixels;
            Texture2D gpu;
            fixed (byte* p = pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p,
                    Width = texture.width,
                    Height = texture.height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = Raylib.LoadTextureFromImage(image);
            }
            e = new Entry { Gpu = gpu, Version = texture.Version, Filter = (FilterMode)(-1), Repeat = !texture.Repeat };
            texture.HostData = e;
            _all.Add(e);
        }
        else if (e.Version != texture.Version)
        {
            Raylib.UpdateTexture(e.Gpu, texture.pixels);
            e.Version = texture.Version;
        }
        if (e.Filter != texture.filterMode)
        {
            Raylib.SetTextureFilter(e.Gpu, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            e.Filter = texture.filterMode;
        }
        if (e.Repeat != texture.Repeat)
        {
            Raylib.SetTextureWrap(e.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Repeat = texture.Repeat;
        }
        return e.Gpu;
    }

    public void Dispose()
    {
        foreach (var e in _all) Raylib.UnloadTexture(e.Gpu);
        _all.Clear();
    }
}
