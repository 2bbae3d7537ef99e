using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests.Robustness;

/// <summary>
/// A window dragged down to a sliver scales the interface down with it. Its texts must then
/// share the smallest atlas rather than rasterise the font at a pixel or two, which raylib
/// answers with a warning line for every character.
/// </summary>
public sealed class TinyWindowFontTests
{
    [Theory]
    [InlineData(0.2f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(7.4f)]
    [InlineData(11.4f)]
    public void Interface_texts_smaller_than_the_smallest_shared_size_use_it(float pixels)
    {
        var atlases = new FontAtlases(new byte[] { 1 }, new[] { 65, 0x80DC });
        Assert.Equal(FontAtlases.Sizes[0], atlases.AtlasSizeFor(pixels, forInterface: true));
    }

    [Theory]
    [InlineData(12f, 12)]
    [InlineData(13f, 13)]
    [InlineData(37.6f, 38)]
    public void Readable_interface_texts_keep_an_atlas_of_their_own_size(float pixels, int size)
    {
        var atlases = new FontAtlases(new byte[] { 1 }, new[] { 65, 0x80DC });
        Assert.Equal(size, atlases.AtlasSizeFor(pixels, forInterface: true));
    }
}
