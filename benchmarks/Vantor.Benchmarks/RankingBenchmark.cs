using System.Diagnostics;
using Vantor.Game.Data;
using Vantor.Game.Online;

namespace Vantor.Benchmarks;

/// <summary>
/// Builds the weekly board of 100,000 rows from 20,000 players and prints its median time against sorting the same
/// rows by score alone: the ratio shows what filtering and keeping each player's best cost on top of the sort.
/// </summary>
internal static class RankingBenchmark
{
    private const int Rows = 100_000;
    private const int Players = 20_000;
    private const int Rounds = 21;
    private const double Goal = 1.5;

    public static int Run()
    {
        var random = new Random(12);
        double now = 1_766_491_200_000;
        double weekStart = now - 604_800_000;
        var names = Enumerable.Range(0, Players).Select(i => "Pilot" + random.Next(100_000, 999_999) + "_" + i).ToArray();
        var rows = new LeaderboardObj[Rows];
        for (int i = 0; i < Rows; i++)
        {
            rows[i] = new LeaderboardObj
            {
                username = names[random.Next(Players)],
                plane = random.Next(16),
                score = random.Next(1, 200_000),
                // Nearly all within the week, a few just older, as a backend that keeps a little more would send.
                timestamp = now - random.NextDouble() * 620_000_000,
            };
        }
        Comparison<LeaderboardObj> byScore = static (a, b) => b.score.CompareTo(a.score);

        int boardSize = 0;
        var build = Median(() => boardSize = LeaderboardRanking.Build(rows, weekStart).Count);
        var sort = Median(() =>
        {
            var copy = new List<LeaderboardObj>(rows);
            copy.Sort(byScore);
        });

        double ratio = build / sort;
        Console.WriteLine($"ranking: {Rows:N0} rows of {Players:N0} players, board of {boardSize:N0}");
        Console.WriteLine($"  build the board  {build:F2} ms (median of {Rounds})");
        Console.WriteLine($"  sort the rows    {sort:F2} ms");
        Console.WriteLine($"  ratio {ratio:F2} (goal at most {Goal})");
        return 0;
    }

    private static double Median(Action work)
    {
        for (int i = 0; i < 3; i++)
        {
            work();
        }
        var times = new double[Rounds];
        for (int i = 0; i < Rounds; i++)
        {
            var watch = Stopwatch.StartNew();
            work();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[Rounds / 2];
    }
}
