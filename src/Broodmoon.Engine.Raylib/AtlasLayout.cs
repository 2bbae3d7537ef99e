namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Where pictures go on a set of atlas pages, and how big the pages are: the part of the
/// window's texture bookkeeping that needs no GPU. A picture goes on the first page with room;
/// failing that, on a page that grows to take it (deeper by <see cref="HeightStep"/> rows at a
/// time, or wider); failing that, on a new page just big enough for it. Pages stay close to what
/// they hold: with a software GL driver every texel of a page is the process's own memory.
/// </summary>
public static class AtlasLayout
{
    /// <summary>The most a page measures either way.</summary>
    public const int MaxSide = GpuTextures.PageSize;

    /// <summary>
    /// The widths a page comes in: a small scene's pictures, and two columns of sheets (the
    /// content's widest is 2048, plus borders). A page is never deeper than it is wide: a narrow
    /// page that filled all the way down and then had to widen would leave most of its new side
    /// empty.
    /// </summary>
    public static readonly int[] Widths = { 1024, MaxSide };

    /// <summary>Rows a page grows by at a time.</summary>
    public const int HeightStep = 512;

    /// <summary>Where a picture went: the page's index, its place on it, and whether that page is new or grew for it.</summary>
    public readonly record struct Placement(int Page, int X, int Y, bool NewPage, bool Grew);

    /// <summary>True when a picture of this size (its border included) can go on a page at all.</summary>
    public static bool Fits(int w, int h) => w <= MaxSide && h <= MaxSide - GpuTextures.WhiteBlock;

    /// <summary>
    /// Places a picture of <paramref name="w"/> × <paramref name="h"/> (its border included) on the
    /// pages, growing one or adding one as needed; a new page gets its white block first. Null
    /// when it is too big for any page.
    /// </summary>
    public static Placement? Place(List<PagePacker> pages, int w, int h)
    {
        if (!Fits(w, h)) return null;
        for (var i = 0; i < pages.Count; i++)
            if (pages[i].Insert(w, h) is { } at) return new Placement(i, at.x, at.y, false, false);
        for (var i = 0; i < pages.Count; i++)
        {
            if (GrownSize(pages[i], w, h) is not { } size) continue;
            pages[i].Grow(size.width, size.height);
            if (pages[i].Insert(w, h) is { } at) return new Placement(i, at.x, at.y, false, true);
        }
        var width = Widths.First(s => s >= w && Rows(h + GpuTextures.WhiteBlock) <= s);
        var fresh = new PagePacker(width, Rows(h + GpuTextures.WhiteBlock));
        // The white block sits in the top-left corner.
        fresh.Insert(GpuTextures.WhiteBlock, GpuTextures.WhiteBlock);
        pages.Add(fresh);
        return fresh.Insert(w, h) is { } first ? new Placement(pages.Count - 1, first.x, first.y, true, false) : null;
    }

    /// <summary>Rows rounded up to the page's step, at most a full page.</summary>
    public static int Rows(int rows) => Math.Min(MaxSide, (rows + HeightStep - 1) / HeightStep * HeightStep);

    /// <summary>
    /// The smallest size a page can grow to that takes a rectangle: deeper if it is wide enough,
    /// else wider as well (a wider page has room at the top on its new right-hand side), never
    /// deeper than wide. None when no growth would do.
    /// </summary>
    public static (int width, int height)? GrownSize(PagePacker packer, int w, int h)
    {
        foreach (var width in Widths.Prepend(packer.Width))
        {
            if (width < packer.Width) continue;
            if (packer.DepthNeeded(w, h, width) is { } depth && Rows(depth) <= width && depth <= MaxSide)
                return (width, Math.Max(packer.Height, Rows(depth)));
        }
        return null;
    }
}
