namespace Vantor.Backend.Boards;

/// <summary>
/// One player's rows reduced to those that can still be his best in some window "newer than a start time": a row
/// stays only while no newer row of his scores as much or more. For every start time, his best row among the kept
/// rows scores the same as his best among all rows, so the boards the game ranks come out the same. The list is kept
/// oldest first, so its scores fall strictly from front to back.
/// </summary>
internal static class CompactRows
{
    private static readonly Comparer<BoardRow> ByAge = Comparer<BoardRow>.Create(static (a, b) => a.CompareAge(b));

    /// <summary>Adds <paramref name="row"/> wherever its time puts it; false when it is dominated or already there.</summary>
    public static bool Add(List<BoardRow> rows, BoardRow row)
    {
        int found = rows.BinarySearch(row, ByAge);
        if (found >= 0)
        {
            return false;
        }

        int at = ~found;
        // The first newer row scores the most of all newer rows.
        if (at < rows.Count && rows[at].Score >= row.Score)
        {
            return false;
        }

        // The older rows it equals or beats are the run right before it.
        int from = at;
        while (from > 0 && rows[from - 1].Score <= row.Score)
        {
            from--;
        }

        if (from < at)
        {
            rows.RemoveRange(from, at - from);
        }

        rows.Insert(from, row);
        return true;
    }

    /// <summary>Drops the rows made at or before <paramref name="cutoff"/>; returns how many went.</summary>
    public static int Expire(List<BoardRow> rows, long cutoff)
    {
        int count = 0;
        while (count < rows.Count && rows[count].Timestamp <= cutoff)
        {
            count++;
        }

        rows.RemoveRange(0, count);
        return count;
    }
}
