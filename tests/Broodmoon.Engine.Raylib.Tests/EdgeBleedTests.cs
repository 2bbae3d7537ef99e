/*
 * Checks that EdgeBleed.Apply gives fully transparent pixels the colour of their visible
 * neighbours while alpha stays as it was. Images are flat RGBA byte arrays, four bytes a pixel,
 * row after row. The result is a new array, and the input must come back unchanged.
 */
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

public class EdgeBleedTests
{
    private static byte[] Pixels(params (byte r, byte g, byte b, byte a)[] px) => px.SelectMany(p => new[] { p.r, p.g, p.b, p.a }).ToArray();

    /// <summary>
    /// Neighbours are weighted by alpha and the result is rounded down. In the second case red
    /// weighs 255 and blue 85, 340 together: 255*255/340 gives 191 and 255*85/340 gives 63. In the
    /// third, the last pixel touches only one that was transparent in the input, so colour spreads
    /// a single pixel.
    /// </summary>
    public static TheoryData<string, byte[], int, byte[]> Cases => new()
    {
        {
            "a transparent pixel beside a red one turns red, still transparent",
            Pixels((255, 0, 0, 255), (0, 0, 0, 0)), 2,
            Pixels((255, 0, 0, 255), (255, 0, 0, 0))
        },
        {
            "a faint neighbour counts by its alpha",
            Pixels((255, 0, 0, 255), (0, 0, 0, 0), (0, 0, 255, 85)), 3,
            Pixels((255, 0, 0, 255), (191, 0, 63, 0), (0, 0, 255, 85))
        },
        {
            "pixels far from anything visible stay as they were",
            Pixels((9, 9, 9, 255), (0, 0, 0, 0), (1, 2, 3, 0)), 3,
            Pixels((9, 9, 9, 255), (9, 9, 9, 0), (1, 2, 3, 0))
        },
        {
            "visible pixels never change",
            Pixels((10, 20, 30, 1), (40, 50, 60, 255)), 2,
            Pixels((10, 20, 30, 1), (40, 50, 60, 255))
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TransparentEdgesTakeTheirNeighboursColour(string why, byte[] pixels, int width, byte[] expected)
    {
        var before = (byte[])pixels.Clone();
        // The height follows from the length: 12 bytes are 3 pixels, which at width 3 make one
        // row.
        var bled = EdgeBleed.Apply(pixels, width, pixels.Length / 4 / width);
        Assert.True(expected.SequenceEqual(bled), $"{why}: {string.Join(",", bled)}");
        Assert.Equal(before, pixels);
    }

    [Fact]
    public void DiagonalNeighboursCountAndRowsDoNotWrap()
    {
        // 3×2: only the top-left pixel is visible. The bottom-right one is two steps away; the
        // top-right one must not take colour from the next row's left edge.
        var pixels = Pixels((0, 200, 0, 255), (0, 0, 0, 0), (0, 0, 0, 0), (0, 0, 0, 0), (0, 0, 0, 0), (0, 0, 0, 0));
        var bled = EdgeBleed.Apply(pixels, 3, 2);
        // The index is pixel times 4 plus 1 for green; pixel 4 is the middle of the second row.
        Assert.Equal(200, bled[1 * 4 + 1]);   // right of it
        Assert.Equal(200, bled[4 * 4 + 1]);   // below right: diagonal
        Assert.Equal(0, bled[2 * 4 + 1]);     // two to the right
        Assert.Equal(0, bled[5 * 4 + 1]);     // bottom right
    }
}
