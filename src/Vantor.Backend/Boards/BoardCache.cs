using Vantor.Backend.Persistence;

namespace Vantor.Backend.Boards;

/// <summary>
/// Serves the boards to the replies from one published snapshot. A snapshot serves a request when it is less than a
/// second old and, for a request that wrote (a score, a rename), when its publication began after the write was
/// committed; so a reply always shows the request's own write and is never more than a second behind the window or
/// another process's writes. Only one publication runs at a time; requests that arrive meanwhile wait for the next
/// one, which reads only what changed since the one before (<see cref="IScoreStore.ReadBoardFeedAsync"/>) and writes
/// only the chunks of the players it touched.
/// </summary>
internal sealed class BoardCache(IScoreStore store, Replays.ReplayVault? replays = null, Replays.ReplayCheckOptions? checks = null) : IDisposable
{
    /// <summary>Scores older than this are left off the boards.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromDays(7);

    /// <summary>How long a snapshot may serve, in the store's milliseconds.</summary>
    public const long MaxAgeMillis = 1000;

    private readonly SemaphoreSlim publishing = new(1, 1);
    private readonly BoardMarks? marks = replays is null ? null : new BoardMarks(replays.IsVerified, checks?.VerifiedOnly ?? false);
    private BoardBook? book;
    private FeedCursor? cursor;
    private BoardSnapshot? latest;
    private long started;

    /// <summary>Taken right after a write: a snapshot with a higher <see cref="BoardSnapshot.Serial"/> has seen it.</summary>
    public long Ticket() => Interlocked.Read(ref started);

    /// <summary>A fresh snapshot; with <paramref name="ticket"/>, one that has seen the write the ticket was taken after.</summary>
    public async Task<BoardSnapshot> GetAsync(long? ticket, CancellationToken ct)
    {
        if (Usable(Volatile.Read(ref latest), ticket) is { } ready)
        {
            return ready;
        }

        await publishing.WaitAsync(ct);
        try
        {
            // Another request may have published one while this one waited.
            if (Usable(latest, ticket) is { } fresh)
            {
                return fresh;
            }

            long serial = Interlocked.Increment(ref started);
            BoardFeed feed = await store.ReadBoardFeedAsync(cursor, Window, ct);
            book ??= new BoardBook(marks);
            book.Apply(feed, feed.TakenAt - (long)Window.TotalMilliseconds);
            marks?.Apply(book, feed.TakenAt - (long)Window.TotalMilliseconds);
            cursor = feed.Next;
            var snapshot = book.Publish(serial, feed.TakenAt);
            Volatile.Write(ref latest, snapshot);
            return snapshot;
        }
        finally
        {
            publishing.Release();
        }
    }

    /// <summary>Reads the boards once in the background, so that the first request after a start does not wait for a long history.</summary>
    public void Warm(Action<Exception> failed) => _ = Task.Run(async () =>
    {
        try
        {
            await GetAsync(null, CancellationToken.None);
        }
#pragma warning disable CA1031 // The first request reads the boards itself and reports what fails.
        catch (Exception e)
#pragma warning restore CA1031
        {
            try
            {
                failed(e);
            }
            catch (ObjectDisposedException)
            {
                // Stopped before the first reading was done: nobody is left to tell.
            }
        }
    });

    /// <summary>A score's replay was judged: the next snapshot marks its row anew.</summary>
    public void MarkChanged(long scoreId) => marks?.Changed(scoreId);

    public void Dispose() => publishing.Dispose();

    private BoardSnapshot? Usable(BoardSnapshot? snapshot, long? ticket)
    {
        // A verdict that landed since is shown at once, as a score is.
        if (snapshot is null || snapshot.Serial <= (ticket ?? 0) || marks is { HasChanges: true })
        {
            return null;
        }

        long age = store.Now() - snapshot.TakenAt;
        return age is >= 0 and < MaxAgeMillis ? snapshot : null;
    }
}
