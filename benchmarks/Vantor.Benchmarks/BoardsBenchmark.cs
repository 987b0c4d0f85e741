/*
 * Run feeds a BoardBook directly: one Apply and Publish with the whole history, then 200 rounds of
 * the same pair with a few new scores. The clock is a plain number moved by hand, and the
 * generator is seeded with the row count, so each run gets the same input.
 */
using System.Diagnostics;
using System.Globalization;
using Vantor.Backend.Boards;
using Vantor.Backend.Persistence;

namespace Vantor.Benchmarks;

/// <summary>
/// The cost of keeping the prepared boards, without a server or database: for 10,000, 100,000 and 1,000,000 rows
/// (1,000, 10,000 and 50,000 players), the first build from every row, then publications of 50 new scores each,
/// as under load. Prints milliseconds per publication and the board's size, on one thread.
/// </summary>
internal static class BoardsBenchmark
{
    private const int ScoresPerPublication = 50;
    private const int Publications = 200;

    public static int Run()
    {
        foreach (var (rows, players) in (ReadOnlySpan<(int, int)>)[(10_000, 1_000), (100_000, 10_000), (1_000_000, 50_000)])
        {
            var random = new Random(rows);
            long now = 1_800_000_000_000;
            // The name is filled in by a second step because it must match the randomly drawn
            // device: bench-000042 becomes Pilot000042.
            var history = Enumerable.Range(0, rows).Select(i => new FeedScore(i + 1, $"bench-{random.Next(players):D6}", "", 0, random.Next(16),
                random.Next(1, 1_000_000), now - (random.Next(60, 7 * 86_400) * 1000L))).Select(s => s with { Username = "Pilot" + s.DeviceId[6..] }).ToList();
            var book = new BoardBook();
            var watch = Stopwatch.StartNew();
            book.Apply(new BoardFeed(history, [], default, now), now - (7 * 86_400_000L));
            var first = book.Publish(1, now);
            double firstMillis = watch.Elapsed.TotalMilliseconds;

            // New ids go on from the history's last one, so with 10,000 rows the first added score
            // is 10,001.
            long id = rows;
            watch.Restart();
            for (int p = 0; p < Publications; p++)
            {
                // Each round is 20 ms later, so the start of the seven-day window passed to Apply
                // moves too, by 4 s in all.
                now += 20;
                var added = Enumerable.Range(0, ScoresPerPublication).Select(_ =>
                {
                    string device = $"bench-{random.Next(players):D6}";
                    // The division cuts the time down to a whole second, still in milliseconds.
                    return new FeedScore(++id, device, "Pilot" + device[6..], 0, 3, random.Next(1, 1_000_000), now / 1000 * 1000);
                }).ToList();
                book.Apply(new BoardFeed(added, [], default, now), now - (7 * 86_400_000L));
                // The first build used 1, so these run from 2 to 201.
                book.Publish(p + 2, now);
            }

            double each = watch.Elapsed.TotalMilliseconds / Publications;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {rows,9} rows: first build {firstMillis,7:F0} ms, {first.Leaderboards.TextLength / 1024,6} KiB text, {first.Leaderboards.DeflatedLength / 1024,5} KiB deflated in {first.Leaderboards.Segments.Count} segments; " +
                $"a publication of {ScoresPerPublication} new scores {each:F2} ms"));
        }

        return 0;
    }
}
