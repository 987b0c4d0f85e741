using System.Runtime.CompilerServices;
using Vantor.Backend.Boards;

namespace Vantor.Backend.Tests;

/// <summary>
/// A reply looks back through the publications before the newest for its own score: as far back as the feeds that
/// came back after its request began and within the time kept, without the older publications' boards staying alive.
/// </summary>
public sealed class BoardSnapshotTests
{
    private const long Keep = 1_000;

    [Theory]
    // score id, the request's start (feed ticks), whether the newest publication holds it
    [InlineData(2L, 0L, true)]
    [InlineData(3L, 0L, true)]
    [InlineData(3L, 300L, true)]
    [InlineData(2L, 250L, false)] // fed before the request began: not its own score's feed
    [InlineData(1L, 0L, false)] // fed longer ago than the time kept
    [InlineData(9L, 0L, false)]
    public void The_newest_publication_holds_the_scores_of_the_feeds_it_looks_back_through(long scoreId, long since, bool holds)
    {
        var first = Publication(previous: null, scoreId: 1, fedAt: 100);
        var second = Publication(first, scoreId: 2, fedAt: 200);
        var third = Publication(second, scoreId: 3, fedAt: 1_150);

        Assert.Equal(holds, third.Holds(scoreId, since));
    }

    [Fact]
    public void Older_publications_boards_are_let_go_while_their_scores_are_still_looked_back_through()
    {
        var (newest, olderBoard) = PublishTwo();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(olderBoard.IsAlive);
        Assert.True(newest.Holds(1, since: 0));
        GC.KeepAlive(newest);
    }

    // Apart, so that no local of the test keeps the older publication alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (BoardSnapshot Newest, WeakReference OlderBoard) PublishTwo()
    {
        var older = Publication(previous: null, scoreId: 1, fedAt: 100);
        return (Publication(older, scoreId: 2, fedAt: 200), new WeakReference(older.Leaderboards));
    }

    private static BoardSnapshot Publication(BoardSnapshot? previous, long scoreId, long fedAt)
    {
        var snapshot = new BoardSnapshot(new PreparedBoard([ReplySegment.Compress("[]"u8.ToArray())]), [], (previous?.Serial ?? 0) + 1, fedAt);
        snapshot.Link(previous, [scoreId], fedAt, Keep);
        return snapshot;
    }
}
