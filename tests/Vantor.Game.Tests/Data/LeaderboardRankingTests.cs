/*
 * Checks that LeaderboardRanking.Build keeps the rows after a window start, reduces them to the
 * best row per player and sorts them best first, and that RankOf gives a place counted from 1, or
 * 0 for a player who isn't on the board. Most rows come from Row, with times in milliseconds
 * relative to Start. The last test goes through Storage in a running game, to cover levels without
 * rows.
 */
using Vantor.Game.Data;
using Vantor.Game.Online;

namespace Vantor.Game.Tests.Data;

public sealed class LeaderboardRankingTests
{
    private const double Start = 1_000_000;

    private static LeaderboardObj Row(string name, int score, double at = Start + 1000, int plane = 0) =>
        new() { username = name, score = score, timestamp = at, plane = plane };

    [Fact]
    public void A_row_at_the_window_start_is_out_and_one_a_millisecond_later_is_in()
    {
        // The window's start is exclusive: a row stamped exactly Start is dropped although it
        // scores more.
        var board = LeaderboardRanking.Build([Row("Edge", 10, Start), Row("Inside", 5, Start + 1)], Start);

        Assert.Equal(["Inside"], board.Select(r => r.username));
    }

    [Fact]
    public void Each_player_stands_once_with_his_best_row_at_the_place_it_earns_and_case_tells_players_apart()
    {
        // Ace's better row comes after a worse one, so keeping the first row found would fail. Old
        // has the highest score but lies one millisecond before the window.
        var best = Row("Ace", 800);
        var rows = new[] { Row("Ace", 500), Row("Bo", 600), best, Row("ace", 700), Row("Old", 9999, Start - 1) };

        var board = LeaderboardRanking.Build(rows, Start);

        Assert.Equal(["Ace", "ace", "Bo"], board.Select(r => r.username));
        Assert.Same(best, board[0]);
        Assert.Equal((1, 0), (LeaderboardRanking.RankOf(board, "Ace"), LeaderboardRanking.RankOf(board, "Old")));
        Assert.Equal(0, LeaderboardRanking.RankOf(board, null));
    }

    [Fact]
    public void The_daily_board_is_a_subset_of_the_weekly_and_nobody_scores_more_on_it()
    {
        // The fixed seed gives the same rows on each run, and 2000 rows for 300 names make players
        // repeat.
        var random = new Random(5);
        var rows = Enumerable.Range(0, 2000).Select(i => Row("P" + random.Next(300), random.Next(100_000), Start + random.Next(7 * 86_400_000))).ToList();
        // The last of the seven days that the rows are spread over.
        double dayStart = Start + 6 * 86_400_000.0;

        var weekly = LeaderboardRanking.Build(rows, Start).ToDictionary(r => r.username, r => r.score);
        var daily = LeaderboardRanking.Build(rows, dayStart);

        Assert.NotEmpty(daily);
        // The lookup throws for a name missing from the weekly board, so it proves the subset as
        // well.
        Assert.All(daily, r => Assert.True(weekly[r.username] >= r.score));
        Assert.True(daily.Zip(daily.Skip(1)).All(p => p.First.score >= p.Second.score), "best first");
        Assert.Equal(daily.Count, daily.Select(r => r.username).Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Storage_builds_an_empty_board_and_rank_0_for_a_level_it_holds_no_rows_of()
    {
        using var game = new GameFixture();
        game.Host.Load(GameSetup.FirstScene);
        game.Host.Step();
        var storage = Storage.self!;
        storage.saveData.username = "Me";

        Assert.Empty(storage.GetLeaderboard(0, 0));
        storage.leaderboards = [new LeaderboardsObj { leaderboard = [Row("Me", 3)] }];
        // Only level 0 has a board, so 1 is past the end and -1 before the start; both give 0.
        Assert.Equal((1, 0, 0), (storage.GetLeaderboardRank(0, Start), storage.GetLeaderboardRank(1, Start), storage.GetLeaderboardRank(-1, Start)));
    }
}
