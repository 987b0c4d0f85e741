using System.Text;
using System.Text.Json;
using Vantor.Backend.Boards;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Tests;

/// <summary>
/// The boards sent are each player's compact rows; the game ranks them by keeping the rows newer than a start time and
/// then each player's best. Whatever the history, the order the rows arrive in, and the start time, that ranking of
/// the rows sent equals the ranking of every row of the window.
/// </summary>
public sealed class CompactBoardTests
{
    private const long Day = 86_400_000;
    private static readonly long Window = (long)BoardCache.Window.TotalMilliseconds;

    [Fact]
    public void The_game_ranks_the_compact_boards_as_it_would_rank_every_row_of_the_window()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            var random = new Random(seed);
            int devices = random.Next(1, 9);
            var names = Enumerable.Range(0, devices).Select(d => $"P{d}").ToArray();
            long origin = 1_800_000_000_000;
            // Few distinct seconds and scores, so that equal times and equal scores are common.
            var times = Enumerable.Range(0, random.Next(1, 30)).Select(_ => origin + (random.Next(0, 10 * 86_400) * 1000L)).ToArray();
            var history = Enumerable.Range(0, random.Next(0, 80)).Select(id => new FeedScore(
                id + 1, $"device-{random.Next(devices)}", "", random.Next(3), random.Next(16), random.Next(1, 12),
                times[random.Next(times.Length)])).ToList();

            var book = new BoardBook();
            long takenAt = origin + (random.Next(3 * 86_400, 12 * 86_400) * 1000L);
            long cutoff = takenAt - Window;
            // The rows arrive in any order, some more than once, in batches, with renames in between.
            var arrivals = history.Concat(history.Where(_ => random.Next(4) == 0)).OrderBy(_ => random.Next()).ToList();
            for (int at = 0; at < arrivals.Count || at == 0;)
            {
                var renames = new List<NameChange>();
                if (random.Next(3) == 0)
                {
                    int d = random.Next(devices);
                    names[d] = $"P{d}-{at}";
                    renames.Add(new NameChange($"device-{d}", names[d]));
                }

                // A feed's scores carry the names of the moment it was read.
                int count = random.Next(1, 20);
                var batch = arrivals.Skip(at).Take(count).Select(s => s with { Username = names[DeviceIndex(s)] }).ToList();

                book.Apply(new BoardFeed(batch, renames, default, takenAt), cutoff);
                at += count;
            }

            var sent = Read(book.Publish(1, takenAt));
            var window = history.Where(s => s.Timestamp > cutoff).ToList();
            for (int level = 0; level < 3; level++)
            {
                var all = window.Where(s => s.Level == level).Select(s => (Name: names[DeviceIndex(s)], s.Score, s.Plane, s.Timestamp)).ToList();
                Assert.All(sent[level], row => Assert.Contains(row, all));
                var starts = all.SelectMany(r => (long[])[r.Timestamp - 1, r.Timestamp, r.Timestamp + 1])
                    .Concat([cutoff - (30 * Day), cutoff, takenAt - Day, takenAt, takenAt + (30 * Day), random.NextInt64(cutoff - Day, takenAt + Day)]);
                foreach (long start in starts)
                {
                    Assert.True(Rank(all, start).SequenceEqual(Rank(sent[level], start)), $"seed {seed}, level {level}, start {start}");
                }
            }
        }
    }

    [Fact]
    public void Rows_leave_in_time_and_a_row_that_arrives_late_still_takes_its_place()
    {
        var book = new BoardBook();
        long t0 = 1_800_000_000_000;
        FeedScore Score(long id, int score, long at) => new(id, "device-a", "Ace", 0, 1, score, at);

        // Scores 900 then 500 then 700 a day apart; the 700 arrives first, as another server's commit may.
        book.Apply(new BoardFeed([Score(3, 700, t0 + (2 * Day))], [], default, t0 + (2 * Day)), t0 + (2 * Day) - Window);
        book.Apply(new BoardFeed([Score(1, 900, t0), Score(2, 500, t0 + Day)], [], default, t0 + (2 * Day)), t0 + (2 * Day) - Window);
        Assert.Equal([900, 700], Read(book.Publish(1, t0 + (2 * Day)))[0].Select(r => r.Score));

        long later = t0 + Window; // the 900 is exactly 7 days old: out
        book.Apply(new BoardFeed([], [], default, later), later - Window);
        var snapshot = book.Publish(2, later);
        Assert.Equal([700], Read(snapshot)[0].Select(r => r.Score));
        Assert.Equal([5f * 24, -1f, -1f], snapshot.WorldTimes);

        book.Apply(new BoardFeed([], [], default, later + Window), later + Window - Window);
        Assert.Empty(Read(book.Publish(3, later + Window))[0]);
        Assert.Equal([-1f, -1f, -1f], book.Publish(4, later + Window).WorldTimes);
    }

    private static int DeviceIndex(FeedScore score) => int.Parse(score.DeviceId["device-".Length..], System.Globalization.CultureInfo.InvariantCulture);

    // The game's ranking: rows strictly newer than the start, then each name's best score, highest first. Rows of
    // equal score may stand in either order and either row of one player may stand for him, so only names and scores count.
    private static List<(string Name, int Score)> Rank(IEnumerable<(string Name, int Score, int Plane, long Timestamp)> rows, long start) =>
        rows.Where(r => r.Timestamp > start).GroupBy(r => r.Name).Select(g => (g.Key, g.Max(r => r.Score)))
            .OrderByDescending(r => r.Item2).ThenBy(r => r.Key, StringComparer.Ordinal).ToList();

    private static List<(string Name, int Score, int Plane, long Timestamp)>[] Read(BoardSnapshot snapshot)
    {
        string json = Encoding.UTF8.GetString(snapshot.Leaderboards.Segments.SelectMany(s => s.Text).ToArray());
        using var document = JsonDocument.Parse(json);
        return document.RootElement.EnumerateArray().Select(level => level.GetProperty("leaderboard").EnumerateArray()
            .Select(r => (r.GetProperty("username").GetString()!, r.GetProperty("score").GetInt32(), r.GetProperty("plane").GetInt32(), r.GetProperty("timestamp").GetInt64()))
            .ToList()).ToArray();
    }
}
