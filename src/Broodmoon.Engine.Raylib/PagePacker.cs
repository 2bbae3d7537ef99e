namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Places rectangles on one page, each as high up as it fits (then as far left), and takes them
/// back again. Sprite sheets come in about half a page wide and of any height, which rows of
/// fixed height waste; placing each as high as it goes stacks them in columns instead. A page
/// holds a few dozen pictures, so the packer simply keeps them all and tries the corners they
/// make: a rectangle given back leaves room the next ones that fit go into, and when the lowest
/// ones go the page's <see cref="Depth"/> rises, so it can shrink. Nothing placed ever moves.
/// </summary>
public sealed class PagePacker
{
    private readonly List<(int x, int y, int width, int height)> _placed = new();
    private readonly List<int> _xs = new();
    private readonly List<int> _ys = new();
    private long _area;

    public PagePacker(int size) : this(size, size) { }

    public PagePacker(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>
    /// When above 0, the page is split into columns this wide and a rectangle that fits in one
    /// never straddles two: sheets a little under half a page wide then stand in two clean
    /// columns, not pushed off the page's middle by a narrower one beside them.
    /// </summary>
    public int ColumnWidth { get; init; }

    /// <summary>Rectangles on the page.</summary>
    public int Count => _placed.Count;

    /// <summary>Share of the page covered (0..1).</summary>
    public double Filled => Width <= 0 || Height <= 0 ? 0 : _area / ((double)Width * Height);

    /// <summary>Rows down to the bottom of the lowest rectangle: a page may shrink to this depth.</summary>
    public int Depth
    {
        get
        {
            var depth = 0;
            foreach (var r in _placed) depth = Math.Max(depth, r.y + r.height);
            return depth;
        }
    }

    /// <summary>
    /// Makes the page bigger: what is placed stays where it is, the new room lies to the right
    /// and below.
    /// </summary>
    public void Grow(int width, int height)
    {
        Width = Math.Max(width, Width);
        Height = Math.Max(height, Height);
    }

    public void Grow(int size) => Grow(size, size);

    /// <summary>
    /// Makes the page no deeper than <paramref name="height"/>; false (and nothing changes) when a
    /// rectangle reaches below it.
    /// </summary>
    public bool Shrink(int height)
    {
        if (height <= 0 || height < Depth || height > Height) return false;
        Height = height;
        return true;
    }

    /// <summary>
    /// How far down the page would have to reach for a rectangle to go on it, were the page
    /// <paramref name="pageWidth"/> wide (its own width unless given): the bottom of the
    /// rectangle where it would rest, however high the page. Null when it is wider than that.
    /// </summary>
    public int? DepthNeeded(int width, int height, int? pageWidth = null)
    {
        var across = Math.Max(Width, pageWidth ?? Width);
        if (width <= 0 || height <= 0 || width > across) return null;
        return Best(across, int.MaxValue, width, height) is { } at ? at.y + height : null;
    }

    /// <summary>The top-left corner for a rectangle, or null when the page has no room for it.</summary>
    public (int x, int y)? Insert(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Width || height > Height) return null;
        if (Best(Width, Height, width, height) is not { } at) return null;
        _placed.Add((at.x, at.y, width, height));
        _area += (long)width * height;
        return at;
    }

    /// <summary>Gives back a rectangle placed earlier, exactly as it was placed; false when there is none such.</summary>
    public bool Free(int x, int y, int width, int height)
    {
        var i = _placed.IndexOf((x, y, width, height));
        if (i < 0) return false;
        _placed.RemoveAt(i);
        _area -= (long)width * height;
        return true;
    }

    /// <summary>
    /// The highest (then leftmost) free place for a rectangle on a page of the given size. A
    /// rectangle that rests as high and as far left as it can has its top on the page's top or
    /// on some rectangle's bottom, and its left on the page's left or some rectangle's right:
    /// those corners are all there is to try.
    /// </summary>
    private (int x, int y)? Best(int pageWidth, int pageHeight, int width, int height)
    {
        _xs.Clear();
        _ys.Clear();
        _xs.Add(0);
        _ys.Add(0);
        var column = ColumnWidth > 0 && width <= ColumnWidth ? ColumnWidth : 0;
        if (column > 0)
            for (var c = column; c < pageWidth; c += column) _xs.Add(c);
        foreach (var r in _placed)
        {
            _xs.Add(r.x + r.width);
            _ys.Add(r.y + r.height);
        }
        _xs.Sort();
        _ys.Sort();
        for (var j = 0; j < _ys.Count; j++)
        {
            var y = _ys[j];
            if (j > 0 && y == _ys[j - 1]) continue;
            if ((long)y + height > pageHeight) break;
            for (var i = 0; i < _xs.Count; i++)
            {
                var x = _xs[i];
                if (i > 0 && x == _xs[i - 1]) continue;
                if (x + width > pageWidth) break;
                if (column > 0 && x / column != (x + width - 1) / column) continue;
                if (IsFree(x, y, width, height)) return (x, y);
            }
        }
        return null;
    }

    private bool IsFree(int x, int y, int width, int height)
    {
        foreach (var r in _placed)
            if (x < r.x + r.width && r.x < x + width && y < r.y + r.height && r.y < y + height) return false;
        return true;
    }
}
