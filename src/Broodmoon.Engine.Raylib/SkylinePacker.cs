namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Places rectangles on one page, each as high up as it fits (then as far left): the page keeps
/// the lower outline of what is placed (its "skyline") and a new rectangle rests on it. Sprite
/// sheets come in about half a page wide and of any height, which rows of fixed height waste;
/// resting on the outline stacks them in columns instead. Nothing ever moves.
/// </summary>
public sealed class SkylinePacker
{
    // The outline from left to right: each segment starts at X, runs Width, and is filled down to Y.
    private readonly List<(int x, int y, int width)> _skyline = new();

    public SkylinePacker(int size) : this(size, size) { }

    public SkylinePacker(int width, int height)
    {
        Width = width;
        Height = height;
        _skyline.Add((0, 0, width));
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>
    /// Makes the page bigger: what is placed stays where it is, the new room lies to the right
    /// and below.
    /// </summary>
    public void Grow(int width, int height)
    {
        width = Math.Max(width, Width);
        height = Math.Max(height, Height);
        if (width == Width && height == Height) return;
        if (width > Width)
        {
            var (x, y, w) = _skyline[^1];
            if (y == 0) _skyline[^1] = (x, 0, w + width - Width);
            else _skyline.Add((Width, 0, width - Width));
        }
        Filled *= (double)Width * Height / ((double)width * height);
        Width = width;
        Height = height;
    }

    public void Grow(int size) => Grow(size, size);

    /// <summary>Share of the page covered so far (0..1).</summary>
    public double Filled { get; private set; }

    /// <summary>
    /// How far down the page would have to reach for a rectangle to go on it, were the page
    /// <paramref name="pageWidth"/> wide (its own width unless given): the bottom of the
    /// rectangle where it would rest, however high the page. Null when it is wider than that.
    /// </summary>
    public int? DepthNeeded(int width, int height, int? pageWidth = null)
    {
        var across = Math.Max(Width, pageWidth ?? Width);
        if (width <= 0 || height <= 0 || width > across) return null;
        var outline = _skyline;
        if (across > Width)
        {
            outline = new List<(int x, int y, int width)>(_skyline) { (Width, 0, across - Width) };
        }
        return Best(outline, across, width, height, int.MaxValue) is { } at ? at.y + height : null;
    }

    /// <summary>The top-left corner for a rectangle, or null when the page has no room for it.</summary>
    public (int x, int y)? Insert(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Width || height > Height) return null;
        if (Best(_skyline, Width, width, height, Height) is not { } best) return null;
        var (bestX, bestY, bestIndex) = best;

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
        Filled += (double)width * height / ((double)Width * Height);
        return (bestX, bestY);
    }

    /// <summary>Where a rectangle rests highest (then furthest left) with its bottom no lower than <paramref name="bottom"/>.</summary>
    private static (int x, int y, int index)? Best(List<(int x, int y, int width)> skyline, int pageWidth, int width, int height, int bottom)
    {
        var bestIndex = -1;
        var bestY = int.MaxValue;
        var bestX = 0;
        for (var i = 0; i < skyline.Count; i++)
        {
            var x = skyline[i].x;
            if (x + width > pageWidth) break;
            // The rectangle rests on the highest segment it spans.
            var y = 0;
            var covered = 0;
            for (var j = i; j < skyline.Count && covered < width; j++)
            {
                y = Math.Max(y, skyline[j].y);
                covered += skyline[j].width;
            }
            if ((long)y + height > bottom) continue;
            if (y < bestY)
            {
                bestY = y;
                bestX = x;
                bestIndex = i;
            }
        }
        return bestIndex < 0 ? null : (bestX, bestY, bestIndex);
    }
}
