namespace Vantor.Desktop.Rendering;

/// <summary>
/// Which parts of a picture cover what lies behind them: rectangles, in picture pixels from the top-left, that
/// are wholly opaque, and those that are partly see-through; the rest of the picture is clear and need not be
/// drawn. A software renderer pays for every pixel a quad covers, so clear parts are left out and opaque parts
/// drawn without blending, which lets it drop what they hide. A cell counts as clear or opaque only when the
/// ring of pixels round it is too, so that the filtering at a cell's edge sees the same pixels either way.
/// </summary>
internal sealed class PictureCover
{
    /// <summary>Cells are this many pixels square.</summary>
    public const int Cell = 16;

    /// <summary>Pictures smaller than this on both sides are drawn whole: splitting them would save little.</summary>
    public const int SmallestSplit = 64;

    private enum Kind : byte
    {
        Clear,
        Partial,
        Opaque,
    }

    private PictureCover(PixelRect[] opaque, PixelRect[] partial)
    {
        Opaque = opaque;
        Partial = partial;
    }

    /// <summary>Wholly opaque rectangles.</summary>
    public IReadOnlyList<PixelRect> Opaque { get; }

    /// <summary>Rectangles with some see-through pixels.</summary>
    public IReadOnlyList<PixelRect> Partial { get; }

    /// <summary>The cover of a straight- or premultiplied-alpha RGBA picture; null when it is too small to be worth splitting.</summary>
    public static PictureCover? Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < SmallestSplit && height < SmallestSplit)
        {
            return null;
        }
        int columns = (width + Cell - 1) / Cell;
        int rows = (height + Cell - 1) / Cell;
        var kinds = new Kind[columns * rows];
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                kinds[row * columns + column] = Classify(rgba, width, height, column * Cell, row * Cell);
            }
        }
        var opaque = Merge(kinds, columns, rows, Kind.Opaque, width, height);
        var partial = Merge(kinds, columns, rows, Kind.Partial, width, height);
        return new PictureCover(opaque, partial);
    }

    /// <summary>A cell's kind, judged over the cell and one pixel round it (clamped to the picture, as its texture's edge is).</summary>
    private static Kind Classify(ReadOnlySpan<byte> rgba, int width, int height, int left, int top)
    {
        int x0 = Math.Max(0, left - 1);
        int y0 = Math.Max(0, top - 1);
        int x1 = Math.Min(width, left + Cell + 1);
        int y1 = Math.Min(height, top + Cell + 1);
        bool anyShown = false;
        bool allOpaque = true;
        for (int y = y0; y < y1; y++)
        {
            int at = (y * width + x0) * 4 + 3;
            for (int x = x0; x < x1; x++, at += 4)
            {
                byte a = rgba[at];
                anyShown |= a != 0;
                allOpaque &= a == 255;
            }
        }
        return allOpaque ? Kind.Opaque : anyShown ? Kind.Partial : Kind.Clear;
    }

    /// <summary>Joins cells of one kind into runs along each row, then stacks runs of equal span on the rows below.</summary>
    private static PixelRect[] Merge(Kind[] kinds, int columns, int rows, Kind kind, int width, int height)
    {
        var open = new List<PixelRect>();
        var done = new List<PixelRect>();
        var runs = new List<(int Left, int Right)>();
        for (int row = 0; row < rows; row++)
        {
            runs.Clear();
            for (int column = 0; column < columns;)
            {
                if (kinds[row * columns + column] != kind)
                {
                    column++;
                    continue;
                }
                int start = column;
                while (column < columns && kinds[row * columns + column] == kind)
                {
                    column++;
                }
                runs.Add((start * Cell, Math.Min(width, column * Cell)));
            }
            int top = row * Cell;
            int bottom = Math.Min(height, top + Cell);
            var next = new List<PixelRect>(runs.Count);
            foreach (var (left, right) in runs)
            {
                int above = open.FindIndex(r => r.Left == left && r.Right == right);
                if (above >= 0)
                {
                    next.Add(open[above] with { Bottom = bottom });
                    open.RemoveAt(above);
                }
                else
                {
                    next.Add(new PixelRect(left, top, right, bottom));
                }
            }
            done.AddRange(open);
            open = next;
        }
        done.AddRange(open);
        return [.. done];
    }
}
