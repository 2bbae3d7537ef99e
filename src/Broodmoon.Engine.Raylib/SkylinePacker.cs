namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Places rectangles on one square page, each as high up as it fits (then as far left): the
/// page keeps the lower outline of what is placed (its "skyline") and a new rectangle rests on
/// it. Sprite sheets come in about half a page wide and of any height, which rows of fixed
/// height waste; resting on the outline stacks them in columns instead. Nothing ever moves.
/// </summary>
public sealed class SkylinePacker
{
    // The outline from left to right: each segment starts at X, runs Width, and is filled down to Y.
    private readonly List<(int x, int y, int width)> _skyline = new();

    public SkylinePacker(int size)
    {
        Size = size;
        _skyline.Add((0, 0, size));
    }

    public int Size { get; private set; }

    /// <summary>
    /// Makes the page bigger: what is placed stays where it is, the new room lies to the right
    /// and below.
    /// </summary>
    public void Grow(int size)
    {
        if (size <= Size) return;
        var (x, y, width) = _skyline[^1];
        if (y == 0) _skyline[^1] = (x, 0, width + size - Size);
        else _skyline.Add((Size, 0, size - Size));
        Filled *= (double)Size * Size / ((double)size * size);
        Size = size;
    }

    /// <summary>Share of the page covered so far (0..1).</summary>
    public double Filled { get; private set; }

    /// <summary>The top-left corner for a rectangle, or null when the page has no room for it.</summary>
    public (int x, int y)? Insert(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Size || height > Size) return null;
        var bestIndex = -1;
        var bestY = int.MaxValue;
        var bestX = 0;
        for (var i = 0; i < _skyline.Count; i++)
        {
            var x = _skyline[i].x;
            if (x + width > Size) break;
            // The rectangle rests on the highest segment it spans.
            var y = 0;
            var covered = 0;
            for (var j = i; j < _skyline.Count && covered < width; j++)
            {
                y = Math.Max(y, _skyline[j].y);
                covered += _skyline[j].width;
            }
            if (y + height > Size) continue;
            if (y < bestY)
            {
                bestY = y;
                bestX = x;
                bestIndex = i;
            }
        }
        if (bestIndex < 0) return null;

        // The placed rectangle's bottom becomes the outline under its width.
        var bottom = bestY + height;
        var end = bestX + width;
        var rebuilt = new List<(int x, int y, int width)>(_skyline.Count + 2);
        for (var i = 0; i < bestIndex; i++) rebuilt.Add(_skyline[i]);
        rebuilt.Add((bestX, bottom, width));
        for (var i = bestIndex; i < _skyline.Count; i++)
        {
            var (sx, sy, sw) = _skyline[i];
            var sEnd = sx + sw;
            if (sEnd <= end) continue;
            if (sx < end) rebuilt.Add((end, sy, sEnd - end));
            else rebuilt.Add((sx, sy, sw));
        }
        // Neighbours at the same depth merge, so the outline stays short.
        _skyline.Clear();
        foreach (var s in rebuilt)
        {
            if (_skyline.Count > 0 && _skyline[^1].y == s.y)
            {
                var last = _skyline[^1];
                _skyline[^1] = (last.x, last.y, last.width + s.width);
            }
            else _skyline.Add(s);
        }
        Filled += (double)width * height / ((double)Size * Size);
        return (bestX, bestY);
    }
}
