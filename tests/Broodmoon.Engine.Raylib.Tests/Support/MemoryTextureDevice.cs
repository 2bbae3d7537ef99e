/*
 * Keeps each texture as an RGBA byte array under its id, so tests can read back what was uploaded
 * and see which textures are still alive. Create adds an entry to one shared dictionary, Write and
 * Copy fill it, and Delete removes it. Misuse, such as a write past an edge or a second delete,
 * fails the running test through an assertion.
 */
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

/// <summary>A GPU whose textures are arrays: what the window's bookkeeping put where can be read back.</summary>
internal sealed class MemoryTextureDevice : ITextureDevice
{
    private sealed record Stored(int Width, int Height, byte[] Pixels);

    private readonly Dictionary<uint, Stored> _textures = new();
    /// <summary>
    /// Ids count up from 1 and are not handed out again after a delete, so a stale id fails its
    /// lookup instead of reaching a newer texture.
    /// </summary>
    private uint _next = 1;

    /// <summary>Times the queued drawing was flushed.</summary>
    public int Flushes { get; private set; }

    /// <summary>Texture ids that are alive.</summary>
    public IReadOnlyCollection<uint> Alive => _textures.Keys;

    /// <summary>Pixels all live textures take.</summary>
    public long Pixels => _textures.Values.Sum(t => (long)t.Width * t.Height);

    public (int width, int height) SizeOf(uint id) => (_textures[id].Width, _textures[id].Height);

    public uint Create(int width, int height, FilterMode filter, bool repeat)
    {
        var id = _next++;
        _textures[id] = new Stored(width, height, new byte[width * height * 4]);
        return id;
    }

    public void Write(uint id, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var t = _textures[id];
        // The row copy alone would not notice a rectangle that is too wide: its bytes would run on
        // into the next row.
        Assert.True(x >= 0 && y >= 0 && x + width <= t.Width && y + height <= t.Height, $"a write of {width}x{height} at ({x},{y}) leaves a {t.Width}x{t.Height} texture");
        for (var row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(t.Pixels.AsSpan(((y + row) * t.Width + x) * 4));
    }

    /// <summary>
    /// Copies the overlap of the two sizes from the top-left corner, so a 100x80 source put into
    /// 100x40 keeps its top 40 rows. The caller's source size must match the stored one.
    /// </summary>
    public bool Copy(uint from, int fromWidth, int fromHeight, uint to, int width, int height)
    {
        var source = _textures[from];
        Assert.Equal((source.Width, source.Height), (fromWidth, fromHeight));
        var across = Math.Min(width, fromWidth);
        for (var row = 0; row < Math.Min(height, fromHeight); row++)
            Write(to, 0, row, across, 1, source.Pixels.AsSpan(row * fromWidth * 4, across * 4));
        return true;
    }

    public void SetSampling(uint id, FilterMode filter, bool repeat) => Assert.True(_textures.ContainsKey(id));

    public void Delete(uint id) => Assert.True(_textures.Remove(id), $"texture {id} freed twice");

    public void Flush() => Flushes++;

    /// <summary>The pixels of a rectangle of a texture, rows from the top.</summary>
    public byte[] Read(uint id, int x, int y, int width, int height)
    {
        var t = _textures[id];
        var result = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
            t.Pixels.AsSpan(((y + row) * t.Width + x) * 4, width * 4).CopyTo(result.AsSpan(row * width * 4));
        return result;
    }
}
