using System.Buffers;
using Vantor.Backend.Persistence;
using Vantor.Backend.Replies;

namespace Vantor.Backend.Boards;

/// <summary>
/// Serves the boards to the replies from one published snapshot. A snapshot serves a request when it is less than a
/// second old and, for a rename, when its publication began after the rename was committed; a new score does not
/// wait for a publication: its reply carries its own row besides the snapshot (<see cref="OwnRow"/>), and the score
/// joins the published boards in the background within <see cref="RefreshDelay"/>, many scores in one publication.
/// So a reply always shows the request's own write and is never more than a second behind the window or another
/// process's writes. Only one publication runs at a time; requests that arrive meanwhile wait for the next one, which
/// reads only what changed since the one before (<see cref="IScoreStore.ReadBoardFeedAsync"/>) and writes only the
/// chunks of the players it touched.
/// </summary>
internal sealed class BoardCache(IScoreStore store, Replays.IReplayVault? replays = null, Replays.ReplayCheckOptions? checks = null) : IDisposable
{
    /// <summary>Scores older than this are left off the boards.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromDays(7);

    /// <summary>How long a snapshot may serve, in the store's milliseconds.</summary>
    public const long MaxAgeMillis = 1000;

    /// <summary>How long a new score waits, at most, before a publication in the background takes it in.</summary>
    public static readonly TimeSpan RefreshDelay = TimeSpan.FromMilliseconds(50);

    // Publications a reply looks back through for its own score: far longer than a score's write takes.
    private static readonly long KeepLinked = System.Diagnostics.Stopwatch.Frequency * 5;
    private const long OwnRowMillis = 60_000;

    private readonly SemaphoreSlim publishing = new(1, 1);

    // A publication changes the book's ranked boards in place; replies read them in between.
    private readonly ReaderWriterLockSlim ranking = new();
    private int refreshQueued;
    private Task refreshed = Task.CompletedTask;
    private BoardMarks? marks = NewMarks(replays, checks);
    private int rebuildAsked;
    private BoardBook? book;
    private FeedCursor? cursor;
    private BoardSnapshot? latest;
    private long started;

    /// <summary>Taken right after a write: a snapshot with a higher <see cref="BoardSnapshot.Serial"/> has seen it.</summary>
    public long Ticket() => Interlocked.Read(ref started);

    /// <summary>A fresh snapshot; with <paramref name="ticket"/>, one that has seen the write the ticket was taken after.</summary>
    public Task<BoardSnapshot> GetAsync(long? ticket, CancellationToken ct) =>
        Usable(Volatile.Read(ref latest), ticket) is { } ready ? ready.Completed : PublishAsync(ticket, ct);

    private async Task<BoardSnapshot> PublishAsync(long? ticket, CancellationToken ct)
    {
        await publishing.WaitAsync(ct);
        try
        {
            // Another request may have published one while this one waited.
            if (Usable(latest, ticket) is { } fresh)
            {
                return fresh;
            }

            long serial = Interlocked.Increment(ref started);
            if (Interlocked.Exchange(ref rebuildAsked, 0) == 1)
            {
                // Read whole again: the rows the database now hides leave the boards, and the waiting ones with them.
                (book, cursor, marks) = (null, null, NewMarks(replays, checks));
            }

            // Showing verified scores only, a player's older verified row must not be lost to a newer unchecked one: every row.
            BoardFeed feed = await store.ReadBoardFeedAsync(cursor, Window, bestRowsOnly: marks is not { VerifiedOnly: true }, ct);
            long fedAt = System.Diagnostics.Stopwatch.GetTimestamp();
            BoardSnapshot snapshot;
            ranking.EnterWriteLock();
            try
            {
                book ??= new BoardBook(marks);
                book.Apply(feed, feed.TakenAt - (long)Window.TotalMilliseconds);
                marks?.Apply(book, feed.TakenAt - (long)Window.TotalMilliseconds);
                cursor = feed.Next;
                snapshot = book.Publish(serial, feed.TakenAt);
            }
            finally
            {
                ranking.ExitWriteLock();
            }

            // Only scores of the last minute can be a waiting reply's own; the first feed of a long window brings many more.
            var scoreIds = new HashSet<long>();
            foreach (FeedScore score in feed.Scores)
            {
                if (score.Timestamp >= feed.TakenAt - OwnRowMillis)
                {
                    scoreIds.Add(score.Id);
                }
            }

            snapshot.Link(latest, scoreIds, fedAt, KeepLinked);
            Volatile.Write(ref latest, snapshot);
            return snapshot;
        }
        finally
        {
            publishing.Release();
        }
    }

    /// <summary>
    /// Called after a score was committed: a publication in the background takes it (and every score committed until
    /// it begins) in, so the next replies show it without any of them waiting.
    /// </summary>
    public void Wrote()
    {
        if (Interlocked.CompareExchange(ref refreshQueued, 1, 0) == 0)
        {
            Volatile.Write(ref refreshed, RefreshAsync(System.Diagnostics.Stopwatch.GetTimestamp()));
        }
    }

    /// <summary>Completes when the scores committed before the call are on the published boards; for tests.</summary>
    public Task RefreshedAsync() => Volatile.Read(ref refreshed);

    /// <summary>
    /// The pieces of a reply that show the request's own new score (written by a request that began at
    /// <paramref name="since"/>, in <see cref="System.Diagnostics.Stopwatch"/> ticks) on a <paramref name="snapshot"/>,
    /// and, when the boards show verified scores only, the player's scores that wait for their verdict, marked as
    /// being checked; null when there is nothing to add. The player's older rows that the score beats stay in the
    /// reply until the next publication; they change no board, since the new row, as new and as good, stands in every
    /// window they do. <paramref name="ownShown"/> tells whether the pieces carry the new score's row (the boards
    /// may hold it already).
    /// </summary>
    public BoardInsert? OwnRow(BoardSnapshot snapshot, long since, string deviceId, int level, int plane, int score, AddedScore added, out bool ownShown)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var waiting = OwnWaitingRows(deviceId);
        bool shown = !snapshot.Holds(added.Id, since) && waiting?.Shows(added.Id) != true && level is >= 0 and < Rules.InputRules.LevelCount;
        ownShown = shown || waiting?.Shows(added.Id) == true;
        if (!shown && waiting is null)
        {
            return null;
        }

        var rows = new byte[]?[Rules.InputRules.LevelCount];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = waiting?.Level(i);
        }

        if (shown)
        {
            var row = new ArrayBufferWriter<byte>(128 + (added.Username.Length * 3));
            BoardChunk.WriteRow(row, System.Text.Encoding.UTF8.GetBytes(JsonText.Quote(added.Username)), new BoardRow(added.Id, plane, score, added.Timestamp),
                verified: false, checking: marks is { VerifiedOnly: true });
            if (rows[level] is { } older)
            {
                row.Write(","u8);
                row.Write(older);
            }

            rows[level] = row.WrittenSpan.ToArray();
        }

        return snapshot.Leaderboards.Insert(rows);
    }

    /// <summary>
    /// The pieces of a reply to <paramref name="deviceId"/> that show its scores waiting for their verdict when the
    /// boards show verified scores only; null when none waits. Read after the snapshot, so that it is at least as new.
    /// </summary>
    public BoardInsert? OwnWaiting(BoardSnapshot snapshot, string deviceId)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (OwnWaitingRows(deviceId) is not { } waiting)
        {
            return null;
        }

        var rows = new byte[]?[Rules.InputRules.LevelCount];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = waiting.Level(i);
        }

        return snapshot.Leaderboards.Insert(rows);
    }

    /// <summary>
    /// The ranked boards for the player of <paramref name="deviceId"/> (see <see cref="RankedBoards"/>) as they stand
    /// at the latest publication, read after <see cref="GetAsync"/>. They show <paramref name="added"/>, a score he
    /// sent just now on <paramref name="level"/>, and, when the boards show verified scores only, his scores that wait
    /// for their verdict, marked as being checked.
    /// </summary>
    public PreparedBoard Ranked(string deviceId, int level = -1, int plane = 0, int score = 0, AddedScore? added = null)
    {
        var own = new List<OwnCandidate>?[Rules.InputRules.LevelCount];
        if (OwnWaitingRows(deviceId) is { } waiting)
        {
            for (int i = 0; i < own.Length; i++)
            {
                if (waiting.Rows(i) is { } rows)
                {
                    foreach (BoardRow row in rows)
                    {
                        (own[i] ??= []).Add(new OwnCandidate(row, waiting.QuotedName, Checking: true));
                    }
                }
            }
        }

        if (added is { } mine && level is >= 0 and < Rules.InputRules.LevelCount)
        {
            var name = System.Text.Encoding.UTF8.GetBytes(JsonText.Quote(mine.Username));
            (own[level] ??= []).Add(new OwnCandidate(new BoardRow(mine.Id, plane, score, mine.Timestamp), name, marks is { VerifiedOnly: true }));
        }

        ranking.EnterReadLock();
        try
        {
            return book is null ? PreparedBoard.Empty : book.Ranked(deviceId, own);
        }
        finally
        {
            ranking.ExitReadLock();
        }
    }

    private OwnRows? OwnWaitingRows(string deviceId) => marks is { VerifiedOnly: true } ? marks.OwnWaiting(deviceId) : null;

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

    /// <summary>An operator hid rows from the boards: the next publication reads every board anew, and no reply waits for it no longer than for a score.</summary>
    public void Rebuild() => Volatile.Write(ref rebuildAsked, 1);

    private static BoardMarks? NewMarks(Replays.IReplayVault? replays, Replays.ReplayCheckOptions? checks) =>
        replays is null ? null : new BoardMarks(replays.IsVerified, checks?.VerifiedOnly ?? false);

    /// <summary>A score's replay was judged: the next snapshot marks its row anew.</summary>
    public void MarkChanged(long scoreId) => marks?.Changed(scoreId);

    public void Dispose()
    {
        publishing.Dispose();
        ranking.Dispose();
    }

    // wroteAt: when the first score this refresh takes in was committed, for the publication lag's metric.
    private async Task RefreshAsync(long wroteAt)
    {
        try
        {
            await Task.Delay(RefreshDelay);
            // A full fence before the ticket is read: a score committed after it calls for a refresh of its own.
            Interlocked.Exchange(ref refreshQueued, 0);
            await GetAsync(Ticket(), CancellationToken.None);
            Telemetry.BackendMetrics.PublicationLag.Record(System.Diagnostics.Stopwatch.GetElapsedTime(wroteAt).TotalSeconds);
        }
#pragma warning disable CA1031 // A refresh that fails leaves the boards to the next request, which reports what fails.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private BoardSnapshot? Usable(BoardSnapshot? snapshot, long? ticket)
    {
        // A verdict that landed since is shown at once, as a score is.
        if (snapshot is null || snapshot.Serial <= (ticket ?? 0) || marks is { HasChanges: true } || Volatile.Read(ref rebuildAsked) == 1)
        {
            return null;
        }

        long age = store.Now() - snapshot.TakenAt;
        return age is >= 0 and < MaxAgeMillis ? snapshot : null;
    }
}
