using System.Text;
using System.Text.Json;
using Vantor.Backend.Boards;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Tests;

/// <summary>
/// Boards that show verified scores only: a score without a verdict stays off them and shows in its own player's rows
/// being checked, under his current name; a verified one joins the boards, a rejected one leaves every view, and one
/// that falls out of the window leaves the waiting scores.
/// </summary>
public sealed class BoardMarksTests
{
    private const long Now = 1_800_000_000_000;
    private static readonly long Window = (long)BoardCache.Window.TotalMilliseconds;

    private readonly HashSet<long> verified = [4];
    private readonly BoardMarks marks;
    private readonly BoardBook book;
    private long serial;

    public BoardMarksTests()
    {
        marks = new BoardMarks(verified.Contains, verifiedOnly: true);
        book = new BoardBook(marks);
    }

    [Fact]
    public void A_score_waits_beside_the_boards_seen_by_its_player_only_until_its_verdict_or_the_window_s_end()
    {
        Feed(Now, [Score(1, "a", 0, 500, Now - 3000), Score(2, "a", 0, 300, Now - 2000), Score(3, "b", 2, 900, Now - 1000), Score(4, "c", 0, 100, Now - 500)]);
        Assert.Equal([(0, 100, true)], Board());
        Assert.Equal(3, marks.WaitingCount);
        Assert.Equal([(0, "a", 500), (0, "a", 300)], Own("a"));
        Assert.Equal([(2, "b", 900)], Own("b"));
        Assert.Null(marks.OwnWaiting("c"));

        Feed(Now, [], [new NameChange("a", "Ace")]);
        Assert.Equal([(0, "Ace", 500), (0, "Ace", 300)], Own("a"));

        // Score 1 verified, score 3 rejected.
        verified.Add(1);
        marks.Changed(1);
        marks.Changed(3);
        Feed(Now, []);
        Assert.Equal([(0, 100, true), (0, 500, true)], Board());
        Assert.Equal([(0, "Ace", 300)], Own("a"));
        Assert.Null(marks.OwnWaiting("b"));

        // The window passes score 2 by.
        Feed(Now - 2000 + Window, []);
        Assert.Null(marks.OwnWaiting("a"));
        Assert.Equal(0, marks.WaitingCount);
    }

    private static FeedScore Score(long id, string device, int level, int score, long at) => new(id, device, device, level, 1, score, at);

    private void Feed(long takenAt, List<FeedScore> scores, List<NameChange>? names = null)
    {
        book.Apply(new BoardFeed(scores, names ?? [], new FeedCursor(0, 0), takenAt), takenAt - Window);
        marks.Apply(book, takenAt - Window);
    }

    private List<(int Level, int Score, bool Verified)> Board()
    {
        var snapshot = book.Publish(++serial, Now);
        string text = Encoding.UTF8.GetString([.. snapshot.Leaderboards.Segments.SelectMany(s => s.Text)]);
        using var json = JsonDocument.Parse(text);
        return [.. json.RootElement.EnumerateArray().SelectMany((level, i) => level.GetProperty("leaderboard").EnumerateArray()
            .Select(r => (i, r.GetProperty("score").GetInt32(), r.GetProperty("verified").GetBoolean()))).Order()];
    }

    // The player's rows being checked, level by level, each marked so and never verified.
    private List<(int Level, string Name, int Score)> Own(string device)
    {
        var own = marks.OwnWaiting(device)!;
        var rows = new List<(int, string, int)>();
        for (int level = 0; level < 3; level++)
        {
            if (own.Level(level) is not { } text)
            {
                continue;
            }
            using var json = JsonDocument.Parse("[" + Encoding.UTF8.GetString(text) + "]");
            foreach (var row in json.RootElement.EnumerateArray())
            {
                Assert.True(row.GetProperty("checking").GetBoolean() && !row.GetProperty("verified").GetBoolean());
                rows.Add((level, row.GetProperty("username").GetString()!, row.GetProperty("score").GetInt32()));
            }
        }
        return rows;
    }
}
