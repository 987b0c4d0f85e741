/*
 * Scan-converts closed contours into per-row coverage. Fill has BuildEdges flatten the contours
 * into top-down edges, sorts them by top and walks the canvas rows with a list of the edges
 * touching each row. Every sample line collects its crossings, sorts them by x and turns them into
 * spans under the fill rule; AddSpan accumulates these and Emit sums them into the caller's row.
 * The scratch arrays are instance fields reused between fills, so one instance serves one Fill at
 * a time.
 */
using System.Numerics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// Turns a shape into how much of each pixel it covers: sixteen sample lines a pixel row, each
/// crossing the edges at exact positions, so coverage is exact across a row and in sixteenths
/// down it. Rows come out one at a time to a callback; a canvas that wraps sideways gets its
/// coverage folded back across the left and right edges.
/// </summary>
internal sealed class CoverageRasteriser
{
    private const int SubRows = 16;
    private const float SubWeight = 1f / SubRows;

    private RasterEdge[] edges = new RasterEdge[64];
    private int edgeCount;
    /// <summary>
    /// Indices into the sorted edges, not edges themselves, so the order of that array must stay
    /// put while rows are walked.
    /// </summary>
    private int[] active = new int[64];
    private float[] crossX = new float[64];
    private int[] crossWinding = new int[64];
    /// <summary>
    /// Partial coverage of single columns. Together with delta it must be all zero between rows;
    /// Emit clears what it reads instead of wiping the whole buffer.
    /// </summary>
    private float[] cover = [];
    /// <summary>
    /// Changes in the running coverage from a column onward, so a long span costs two writes
    /// however many columns it crosses.
    /// </summary>
    private float[] delta = [];

    /// <summary>Receives one row's coverage, valid from <paramref name="from"/> to <paramref name="to"/> inclusive.</summary>
    public delegate void RowHandler(int y, float[] coverage, int from, int to);

    /// <summary>
    /// The row buffer belongs to the caller, needs at least width entries and is overwritten by
    /// later rows, so the handler must use it before returning. Rows without coverage bring no
    /// call, and a wrapped row may bring two.
    /// </summary>
    public void Fill(Shape shape, FillRule rule, int width, int height, bool wrapX, float[] row, RowHandler handler)
    {
        BuildEdges(shape);
        if (edgeCount == 0)
        {
            return;
        }
        // The sample buffer runs over [lo, hi) in canvas columns; a wrapping canvas takes one width either side.
        int lo = wrapX ? -width : 0;
        int hi = wrapX ? 2 * width : width;
        int length = hi - lo;
        // The two spare entries let AddSpan write at index length when a span reaches the far
        // edge.
        if (cover.Length < length + 2)
        {
            cover = new float[length + 2];
            delta = new float[length + 2];
        }

        edges.AsSpan(0, edgeCount).Sort(static (a, b) => a.Top.CompareTo(b.Top));
        float minY = edges[0].Top;
        float maxY = float.MinValue;
        for (int i = 0; i < edgeCount; i++)
        {
            maxY = Math.Max(maxY, edges[i].Bottom);
        }
        int firstRow = Math.Max(0, (int)MathF.Floor(minY));
        int lastRow = Math.Min(height - 1, (int)MathF.Ceiling(maxY));
        int nextEdge = 0;
        int activeCount = 0;

        for (int y = firstRow; y <= lastRow; y++)
        {
            float rowTop = y;
            float rowBottom = y + 1;
            // Edges are sorted by top, so the first one starting below this row ends the search;
            // those starting above the canvas all enter on the first row.
            while (nextEdge < edgeCount && edges[nextEdge].Top < rowBottom)
            {
                if (activeCount == active.Length)
                {
                    Array.Resize(ref active, active.Length * 2);
                }
                active[activeCount++] = nextEdge++;
            }
            int kept = 0;
            for (int i = 0; i < activeCount; i++)
            {
                if (edges[active[i]].Bottom > rowTop)
                {
                    active[kept++] = active[i];
                }
            }
            activeCount = kept;
            if (activeCount == 0)
            {
                continue;
            }

            int spanMin = int.MaxValue;
            int spanMax = int.MinValue;
            for (int s = 0; s < SubRows; s++)
            {
                float sy = rowTop + (s + 0.5f) * SubWeight;
                int crossings = 0;
                for (int i = 0; i < activeCount; i++)
                {
                    ref var e = ref edges[active[i]];
                    // Half-open in y, so a sample line through a vertex where one edge ends and
                    // the next begins counts one crossing, not two.
                    if (sy >= e.Top && sy < e.Bottom)
                    {
                        if (crossings == crossX.Length)
                        {
                            Array.Resize(ref crossX, crossings * 2);
                            Array.Resize(ref crossWinding, crossings * 2);
                        }
                        crossX[crossings] = e.X + (sy - e.Top) * e.Slope;
                        crossWinding[crossings] = e.Winding;
                        crossings++;
                    }
                }
                if (crossings < 2)
                {
                    continue;
                }
                SortCrossings(crossings);
                int winding = 0;
                float spanStart = 0;
                for (int i = 0; i < crossings; i++)
                {
                    // Two overlapping contours of the same direction wind 0, 1, 2, 1, 0: NonZero
                    // gives one joined span, EvenOdd two spans with a gap between.
                    bool wasInside = Inside(winding, rule);
                    winding += crossWinding[i];
                    bool isInside = Inside(winding, rule);
                    if (!wasInside && isInside)
                    {
                        spanStart = crossX[i];
                    }
                    else if (wasInside && !isInside)
                    {
                        AddSpan(spanStart - lo, crossX[i] - lo, length, ref spanMin, ref spanMax);
                    }
                }
            }
            if (spanMin > spanMax)
            {
                continue;
            }
            Emit(y, width, lo, wrapX, spanMin, spanMax, row, handler);
        }
    }

    private void Emit(int y, int width, int lo, bool wrapX, int spanMin, int spanMax, float[] row, RowHandler handler)
    {
        float running = 0;
        if (!wrapX)
        {
            for (int i = spanMin; i <= spanMax; i++)
            {
                running += delta[i];
                row[i] = cover[i] + running;
                cover[i] = 0;
                delta[i] = 0;
            }
            handler(y, row, spanMin, Math.Min(spanMax, width - 1));
            return;
        }

        // A span at least as wide as the canvas touches every column, so the whole row is reported
        // from 0.
        bool wide = spanMax - spanMin + 1 >= width;
        int from = wide ? 0 : FloorMod(spanMin + lo, width);
        int count = Math.Min(width, spanMax - spanMin + 1);
        for (int k = 0; k < count; k++)
        {
            // Several buffer columns can fold onto one pixel, so the row is added to below and
            // must start from zero.
            row[(from + k) % width] = 0;
        }
        for (int i = spanMin; i <= spanMax; i++)
        {
            running += delta[i];
            row[FloorMod(i + lo, width)] += cover[i] + running;
            cover[i] = 0;
            delta[i] = 0;
        }
        if (wide || from + count <= width)
        {
            handler(y, row, from, from + count - 1);
        }
        else
        {
            // The covered range runs over the right edge: with width 100, from 95 and count 10, it
            // is reported as 95 to 99, then 0 to 4.
            handler(y, row, from, width - 1);
            handler(y, row, 0, from + count - 1 - width);
        }
    }

    /// <summary>
    /// Takes buffer coordinates, already shifted by lo. A span from 2.25 to 5.5 adds 0.75 of a
    /// sample to column 2, a full one to columns 3 and 4 through delta, and 0.5 to column 5.
    /// </summary>
    private void AddSpan(float xa, float xb, int length, ref int spanMin, ref int spanMax)
    {
        xa = Math.Clamp(xa, 0f, length);
        xb = Math.Clamp(xb, 0f, length);
        if (xb <= xa)
        {
            return;
        }
        int ia = (int)xa;
        int ib = (int)xb;
        if (ia == ib)
        {
            cover[ia] += (xb - xa) * SubWeight;
        }
        else
        {
            cover[ia] += (ia + 1 - xa) * SubWeight;
            delta[ia + 1] += SubWeight;
            delta[ib] -= SubWeight;
            cover[ib] += (xb - ib) * SubWeight;
        }
        spanMin = Math.Min(spanMin, ia);
        spanMax = Math.Max(spanMax, Math.Min(ib, length - 1));
        if (ib >= length)
        {
            // The span ends on the buffer's far edge: nothing of it lies beyond, so drop what spilled there.
            cover[length] = 0;
            delta[length] = 0;
        }
    }

    private static bool Inside(int winding, FillRule rule) => rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;

    /// <summary>
    /// Keeps each winding beside its x. Insertion sort suits the usual short lists; ties may fall
    /// in any order, since a span between equal positions has no width.
    /// </summary>
    private void SortCrossings(int count)
    {
        if (count > 48)
        {
            Array.Sort(crossX, crossWinding, 0, count);
            return;
        }
        for (int i = 1; i < count; i++)
        {
            float x = crossX[i];
            int w = crossWinding[i];
            int j = i - 1;
            while (j >= 0 && crossX[j] > x)
            {
                crossX[j + 1] = crossX[j];
                crossWinding[j + 1] = crossWinding[j];
                j--;
            }
            crossX[j + 1] = x;
            crossWinding[j + 1] = w;
        }
    }

    private void BuildEdges(Shape shape)
    {
        edgeCount = 0;
        foreach (var contour in shape.Contours)
        {
            for (int i = 0; i < contour.Length; i++)
            {
                // The modulo joins the last point back to the first, closing the contour.
                AddEdge(contour[i], contour[(i + 1) % contour.Length]);
            }
        }
    }

    private void AddEdge(Vector2 a, Vector2 b)
    {
        // A horizontal edge crosses no sample line and would divide by zero in the slope.
        if (a.Y == b.Y || !float.IsFinite(a.X + a.Y + b.X + b.Y))
        {
            return;
        }
        // Edges are stored top first, with the original direction kept in the sign: (4, 10) to (0,
        // 2) becomes top 2, bottom 10, x 0, slope 0.5, winding -1.
        int winding = 1;
        if (a.Y > b.Y)
        {
            (a, b) = (b, a);
            winding = -1;
        }
        if (edgeCount == edges.Length)
        {
            Array.Resize(ref edges, edges.Length * 2);
        }
        float slope = (b.X - a.X) / (b.Y - a.Y);
        edges[edgeCount++] = new RasterEdge(a.Y, b.Y, a.X, slope, winding);
    }

    /// <summary>
    /// The % operator keeps the sign of the value, so column -5 on a width of 100 needs the
    /// correction to reach 95.
    /// </summary>
    private static int FloorMod(int value, int modulus)
    {
        int r = value % modulus;
        return r < 0 ? r + modulus : r;
    }
}
