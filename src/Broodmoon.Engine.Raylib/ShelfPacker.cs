namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Places rectangles on one square page in rows ("shelves"): each row is as tall as the first
/// thing put on it; a rectangle goes on the first row with room, else a new row opens below.
/// Sprite sheets come in a few heights, so rows fill well and nothing ever needs to move.
/// </summary>
public sealed class ShelfPacker
{
    private readonly List<(int y, int height, int used)> _shelves = new();
    private int _top;

    public ShelfPacker(int size) => Size = size;

    public int Size { get; }

    /// <summary>Share of the page covered so far (0..1).</summary>
    public double Filled { get; private set; }

    /// <summary>The top-left corner for a rectangle, or null when the page has no room for it.</summary>
    public (int x, int y)? Insert(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Size || height > Size) return null;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var (y, h, used) = _shelves[i];
            // A much lower rectangle on a tall row would waste the row; it waits for a row of its own size.
            if (height > h || height < h / 2 || used + width > Size) continue;
            _shelves[i] = (y, h, used + width);
            Filled += (double)width * height / ((double)Size * Size);
            return (used, y);
        }
        if (_top + height > Size)
        {
            // No new row fits: take any row with room after all, wasted height or not.
            for (var i = 0; i < _shelves.Count; i++)
            {
                var (y, h, used) = _shelves[i];
                if (height > h || used + width > Size) continue;
                _shelves[i] = (y, h, used + width);
                Filled += (double)width * height / ((double)Size * Size);
                return (used, y);
            }
            return null;
        }
        _shelves.Add((_top, height, width));
        var at = (0, _top);
        _top += height;
        Filled += (double)width * height / ((double)Size * Size);
        return at;
    }
}
