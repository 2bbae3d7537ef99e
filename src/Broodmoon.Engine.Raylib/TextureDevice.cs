using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// The few things the window's texture bookkeeping asks of the GPU: RGBA textures made empty,
/// written in rectangles, copied into a texture of another size, and freed. Kept this narrow so
/// the bookkeeping (which pictures share a page, which go when nothing draws them) runs in the
/// tests against a texture store in memory, and in the window against GL.
/// </summary>
internal interface ITextureDevice
{
    /// <summary>An empty texture; 0 when the GPU refuses one this big.</summary>
    uint Create(int width, int height, FilterMode filter, bool repeat);

    /// <summary>Writes <paramref name="width"/> × <paramref name="height"/> tightly packed RGBA pixels at a place in the texture.</summary>
    void Write(uint id, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>
    /// Copies the top-left <paramref name="width"/> × <paramref name="height"/> of one texture
    /// into the top-left of another; false when the driver cannot read a texture back.
    /// </summary>
    bool Copy(uint from, int fromWidth, int fromHeight, uint to, int width, int height);

    void SetSampling(uint id, FilterMode filter, bool repeat);

    void Delete(uint id);

    /// <summary>Draws whatever is queued, before a texture it may sample changes or goes.</summary>
    void Flush();
}

/// <summary>The window's GPU, through raylib's GL layer.</summary>
internal sealed class GlTextureDevice : ITextureDevice
{
    public static readonly GlTextureDevice Instance = new();

    public unsafe uint Create(int width, int height, FilterMode filter, bool repeat)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id != 0) SetSampling(id, filter, repeat);
        return id;
    }

    public unsafe void Write(uint id, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* data = rgba) Rlgl.UpdateTexture(id, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, data);
    }

    public unsafe bool Copy(uint from, int fromWidth, int fromHeight, uint to, int width, int height)
    {
        var copy = Rlgl.ReadTexturePixels(from, fromWidth, fromHeight, PixelFormat.UncompressedR8G8B8A8);
        if (copy is null) return false;
        try
        {
            // The rows read back are the old texture's width apart: copy whole rows of it, the
            // narrower of the two widths, as deep as both go.
            var across = Math.Min(width, fromWidth);
            var down = Math.Min(height, fromHeight);
            if (across == fromWidth) Rlgl.UpdateTexture(to, 0, 0, across, down, PixelFormat.UncompressedR8G8B8A8, copy);
            else
                for (var row = 0; row < down; row++)
                    Rlgl.UpdateTexture(to, 0, row, across, 1, PixelFormat.UncompressedR8G8B8A8, (byte*)copy + (long)row * fromWidth * 4);
        }
        finally { Raylib.MemFree(copy); }
        return true;
    }

    public void SetSampling(uint id, FilterMode filter, bool repeat)
    {
        var texture = new Texture2D { Id = id, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public void Delete(uint id) => Rlgl.UnloadTexture(id);

    public void Flush() => Rlgl.DrawRenderBatchActive();
}
