namespace Vantor.Desktop.Rendering;

/// <summary>
/// Places rectangles on pages of one size, each at the lowest spot its page's skyline (the top edge of what is
/// placed so far) leaves for it, leftmost among equals; a rectangle no open page has room for opens a new page.
/// Unlike shelves, a short rectangle beside a tall one fills the space above its neighbours rather than a whole
/// shelf's height, so pictures of many heights share a page with little waste.
/// </summary>
internal sealed class SkylinePacker(int pageWidth, int pageHeight)
{
    private readonly List<List<Segment>> pages = [];

    public int PageWidth { get; } = pageWidth;

    public int PageHeight { get; } = pageHeight;

    public int PageCount => pages.Count;

    /// <summary>The highest point the rectangles on <paramref name="page"/> reach.</summary>
    public int UsedHeight(int page)
    {
        int top = 0;
        foreach (var segment in pages[page])
        {
            top = Math.Max(top, segment.Y);
        }
        return top;
    }

    /// <summary>Places a <paramref name="width"/>×<paramref name="height"/> rectangle: its page and its top-left corner.</summary>
    public (int Page, int X, int Y) Place(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > PageWidth || height > PageHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width}×{height} rectangle does not fit a {PageWidth}×{PageHeight} page.");
        }
        for (int page = 0; page < pages.Count; page++)
        {
            if (TryPlace(pages[page], width, height, out int x, out int y))
            {
                return (page, x, y);
            }
        }
        var fresh = new List<Segment> { new(0, 0, PageWidth) };
        pages.Add(fresh);
        TryPlace(fresh, width, height, out int freshX, out int freshY);
        return (pages.Count - 1, freshX, freshY);
    }

    private bool TryPlace(List<Segment> skyline, int width, int height, out int bestX, out int bestY)
    {
        bestX = -1;
        bestY = int.MaxValue;
        int bestIndex = -1;
        for (int i = 0; i < skyline.Count; i++)
        {
            int x = skyline[i].X;
            if (x + width > PageWidth)
            {
                break;
            }
            // The rectangle rests on the highest segment under its width.
            int y = 0;
            for (int j = i; j < skyline.Count && skyline[j].X < x + width; j++)
            {
                y = Math.Max(y, skyline[j].Y);
            }
            if (y + height <= PageHeight && y < bestY)
            {
                bestX = x;
                bestY = y;
                bestIndex = i;
            }
        }
        if (bestIndex < 0)
        {
            return false;
        }
        Raise(skyline, bestIndex, bestX, width, bestY + height);
        return true;
    }

    // The segments under [x, x + width) give way to one at the rectangle's top; a segment it only partly covers keeps its rest.
    private static void Raise(List<Segment> skyline, int first, int x, int width, int top)
    {
        int end = x + width;
        int last = first;
        while (last < skyline.Count && skyline[last].End <= end)
        {
            last++;
        }
        // skyline[last], if there is one, reaches past the rectangle's right edge and keeps the part beyond it.
        if (last < skyline.Count && skyline[last].X < end)
        {
            skyline[last] = new Segment(end, skyline[last].Y, skyline[last].End - end);
        }
        skyline.RemoveRange(first, last - first);
        skyline.Insert(first, new Segment(x, top, width));
        // Neighbours at the same height become one segment, so that the list stays short.
        if (first + 1 < skyline.Count && skyline[first + 1].Y == top)
        {
            skyline[first] = new Segment(x, top, width + skyline[first + 1].Width);
            skyline.RemoveAt(first + 1);
        }
        if (first > 0 && skyline[first - 1].Y == top)
        {
            skyline[first - 1] = new Segment(skyline[first - 1].X, top, skyline[first - 1].Width + skyline[first].Width);
            skyline.RemoveAt(first);
        }
    }

    private readonly record struct Segment(int X, int Y, int Width)
    {
        public int End => X + Width;
    }
}
