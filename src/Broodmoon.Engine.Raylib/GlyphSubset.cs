using System.Text;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// The characters a large atlas holds. Sizes above <see cref="FontAtlases.SubsetAbove"/> pixels
/// draw a few titles and banners, and the whole character set at one of them costs more than all
/// the other atlases together (16 MB at the largest), so such an atlas holds only what has been
/// drawn at its size, and '?', which raylib draws for a character an atlas lacks (so a character
/// outside the game's set still shows as it would from the whole set). A text that brings a
/// character of the game's set not held yet has the atlas made again with it.
/// </summary>
internal sealed class GlyphSubset
{
    /// <summary>Raylib's stand-in for a character missing from an atlas.</summary>
    public const int StandIn = '?';

    private readonly int[] _gameSet;
    private readonly SortedSet<int> _held = new();
    private int[]? _codepoints;

    /// <param name="gameSet">The game's character set, sorted and without repeats.</param>
    public GlyphSubset(int[] gameSet)
    {
        _gameSet = gameSet;
        if (Array.BinarySearch(_gameSet, StandIn) >= 0) _held.Add(StandIn);
    }

    /// <summary>The characters held, in order: what the atlas is made of.</summary>
    public int[] Codepoints => _codepoints ??= _held.ToArray();

    /// <summary>Takes in the text's characters of the game's set; true when any was not held yet.</summary>
    public bool Take(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c < 32 || _held.Contains(c) || Array.BinarySearch(_gameSet, c) < 0) continue;
            _held.Add(c);
            grew = true;
        }
        if (grew) _codepoints = null;
        return grew;
    }
}
