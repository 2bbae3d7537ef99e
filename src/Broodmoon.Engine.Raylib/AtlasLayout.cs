namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Where pictures go on a set of atlas pages, and how big the pages are: the part of the
/// window's texture bookkeeping that needs no GPU. Small pictures and sprite sheets keep to pages
/// of their own width (<see cref="PageWidthFor"/>): a sheet beside a narrow picture leaves a
/// strip too narrow for the next sheet, and a page of both was a third empty. A picture goes on
/// the first page of its width with room; failing that, on one that grows deeper (by
/// <see cref="HeightStep"/> rows at a time) to take it; failing that, on a new page just deep
/// enough for it. Pages stay close to what they hold: with a software GL driver every texel of a
/// page is the process's own memory.
/// </summary>
public static class AtlasLayout
{
    /// <summary>The most a page measures either way.</summary>
    public const int MaxSide = GpuTextures.PageSize;

    /// <summary>
    /// The widths a page comes in: small pictures (up to this wide, border included: everything
    /// but the sheets, the widest of them the egg bar at 1140), and two columns of sheets (the
    /// content's widest is 2048, plus borders).
    /// </summary>
    public static readonly int[] Widths = { 1152, MaxSide };

    /// <summary>Rows a page grows by at a time.</summary>
    public const int HeightStep = 512;

    /// <summary>Where a picture went: the page's index, its place on it, and whether that page is new or grew for it.</summary>
    public readonly record struct Placement(int Page, int X, int Y, bool NewPage, bool Grew);

    /// <summary>True when a picture of this size (its border included) can go on a page at all.</summary>
    public static bool Fits(int w, int h) => w <= MaxSide && h <= MaxSide - GpuTextures.WhiteBlock;

    /// <summary>The width of the pages a picture this wide (its border included) shares.</summary>
    public static int PageWidthFor(int w) => Widths.First(s => s >= Math.Min(w, MaxSide));

    /// <summary>
    /// Places a picture of <paramref name="w"/> × <paramref name="h"/> (its border included) on the
    /// pages of its width among <paramref name="pages"/>, growing one or adding one as needed; a
    /// new page gets its white block first. Null when it is too big for any page.
    /// </summary>
    public static Placement? Place(List<PagePacker> pages, int w, int h)
    {
        if (!Fits(w, h)) return null;
        var width = PageWidthFor(w);
        for (var i = 0; i < pages.Count; i++)
            if (pages[i].Width == width && pages[i].Insert(w, h) is { } at) return new Placement(i, at.x, at.y, false, false);
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].Width != width || GrownSize(pages[i], w, h) is not { } size) continue;
            pages[i].Grow(size.width, size.height);
            if (pages[i].Insert(w, h) is { } at) return new Placement(i, at.x, at.y, false, true);
        }
        var fresh = new PagePacker(width, Rows(h + GpuTextures.WhiteBlock)) { ColumnWidth = width == MaxSide ? MaxSide / 2 : 0 };
        // The white block sits in the top-left corner.
        fresh.Insert(GpuTextures.WhiteBlock, GpuTextures.WhiteBlock);
        pages.Add(fresh);
        return fresh.Insert(w, h) is { } first ? new Placement(pages.Count - 1, first.x, first.y, true, false) : null;
    }

    /// <summary>Rows rounded up to the page's step, at most a full page.</summary>
    public static int Rows(int rows) => Math.Min(MaxSide, (rows + HeightStep - 1) / HeightStep * HeightStep);

    /// <summary>The smallest size a page can grow to (deeper, as wide) that takes a rectangle; none when no growth would do.</summary>
    public static (int width, int height)? GrownSize(PagePacker packer, int w, int h)
    {
        if (packer.DepthNeeded(w, h) is not { } depth || depth > MaxSide) return null;
        return (packer.Width, Math.Max(packer.Height, Rows(depth)));
    }
}
