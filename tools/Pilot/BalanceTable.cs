/*
 * Turns the finished runs into Markdown text: one table of results per plane, one of mean kills
 * per plane, and one per pilot style. Write first collects the ends and unit types that occur in
 * the runs, and these set the columns, so header, separator and rows must all walk the same lists
 * in the same order. Quantile supplies the medians and 90th percentiles here and the boxes in
 * BalanceChart.
 */
using System.Globalization;
using System.Text;

namespace Vantor.Pilot;

/// <summary>The table per plane: runs, median and 90th-percentile survival and score, kills per run by unit type, and how the runs ended.</summary>
internal static class BalanceTable
{
    public static string Write(IReadOnlyList<RunRecord> runs, int level)
    {
        var text = new StringBuilder();
        // Only ends that occurred get a column. Ordinal order keeps the columns the same whatever
        // the order of the runs or the machine's culture.
        var ends = runs.Select(r => r.End).Distinct().Order(StringComparer.Ordinal).ToList();
        var units = runs.SelectMany(r => r.Kills.Keys).Distinct().Order(StringComparer.Ordinal).ToList();
        text.AppendLine(CultureInfo.InvariantCulture, $"Level {level + 1}, {runs.Count} runs.");
        text.AppendLine();
        text.Append("| Plane | Runs | Survival median (s) | Survival p90 (s) | Score median | Score p90 | ");
        text.AppendJoin(" | ", ends.Select(e => "End: " + e));
        text.AppendLine(" |");
        text.Append("|---|---:|---:|---:|---:|---:|");
        text.AppendLine(string.Concat(ends.Select(_ => "---:|")));
        foreach (var plane in runs.GroupBy(r => r.Plane).OrderBy(g => g.Key))
        {
            var list = plane.ToList();
            text.Append(CultureInfo.InvariantCulture,
                $"| {plane.Key + 1} | {list.Count} | {Quantile(list.Select(r => r.Seconds), 0.5):F0} | {Quantile(list.Select(r => r.Seconds), 0.9):F0} | {Quantile(list.Select(r => (double)r.Score), 0.5):F0} | {Quantile(list.Select(r => (double)r.Score), 0.9):F0} | ");
            text.AppendJoin(" | ", ends.Select(e => Percent(list.Count(r => r.End == e), list.Count)));
            text.AppendLine(" |");
        }
        text.AppendLine();
        text.AppendLine("Units destroyed per run (mean):");
        text.AppendLine();
        text.Append("| Plane | ");
        text.AppendJoin(" | ", units);
        text.AppendLine(" |");
        text.Append("|---|");
        text.AppendLine(string.Concat(units.Select(_ => "---:|")));
        foreach (var plane in runs.GroupBy(r => r.Plane).OrderBy(g => g.Key))
        {
            var list = plane.ToList();
            text.Append(CultureInfo.InvariantCulture, $"| {plane.Key + 1} | ");
            // Divides by all runs of the plane, including those without a kill of this type: 3
            // kills in one run of four give 0.8 (0.75 rounded).
            text.AppendJoin(" | ", units.Select(u => (list.Sum(r => r.Kills.GetValueOrDefault(u)) / (double)list.Count).ToString("F1", CultureInfo.InvariantCulture)));
            text.AppendLine(" |");
        }
        text.AppendLine();
        text.AppendLine("By style (all planes):");
        text.AppendLine();
        text.AppendLine("| Style | Runs | Survival median (s) | Score median |");
        text.AppendLine("|---|---:|---:|---:|");
        foreach (var style in runs.GroupBy(r => r.Style).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            text.AppendLine(CultureInfo.InvariantCulture,
                $"| {style.Key} | {style.Count()} | {Quantile(style.Select(r => r.Seconds), 0.5):F0} | {Quantile(style.Select(r => (double)r.Score), 0.5):F0} |");
        }
        return text.ToString();
    }

    /// <summary>The value below which a share <paramref name="q"/> of the values lie, between the two nearest ranks.</summary>
    public static double Quantile(IEnumerable<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            // No values give 0 rather than an exception.
            return 0;
        }
        // The rank is a fractional index into the sorted values. For 10, 20, 30, 40 and q = 0.9 it
        // is 2.7, so the result lies between indexes 2 and 3: 30 + 10 × 0.7 = 37.
        double rank = q * (sorted.Length - 1);
        int low = (int)Math.Floor(rank);
        // At q = 1, or with a single value, low is already the last index; the cap keeps high
        // inside the array.
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (rank - low);
    }

    /// <summary>
    /// A dash means that no run ended this way, while "0 %" means a few did: 1 of 300 rounds to 0
    /// %.
    /// </summary>
    private static string Percent(int count, int of) =>
        count == 0 ? "–" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * count / of:F0} %");
}
