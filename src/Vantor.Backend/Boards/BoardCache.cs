using Vantor.Backend.Persistence;

namespace Vantor.Backend.Boards;

/// <summary>
/// Shares one reading of the boards among the requests that need them at about the same time. Every reply carries
/// all rows of the last 7 days, so under load reading and writing them anew for each reply would cost far more than
/// the request itself. A snapshot serves a request when it has seen the request's own score (or the newest score
/// when the request sent none), no rename has happened since it was read, and it is less than a second old, so a
/// reply is never older than the request nor more than a second behind the window or another process's renames.
/// Only one snapshot is read at a time; requests that arrive meanwhile wait for the next one. A new snapshot reads
/// only the scores added since the one before, unless a rename came between or the last full reading is a second old.
/// </summary>
internal sealed class BoardCache(IScoreStore store, Replays.ReplayVault? replays = null, Replays.ReplayCheckOptions? checks = null) : IDisposable
{
    /// <summary>Scores older than this are left off the boards.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromDays(7);

    /// <summary>How long a snapshot may serve, in the store's milliseconds.</summary>
    public const long MaxAgeMillis = 1000;

    private readonly SemaphoreSlim reading = new(1, 1);
    private BoardSnapshot? latest;
    private long generation;
    private long fullReadAt = long.MinValue;

    /// <summary>Makes every snapshot read so far unusable; called after each rename.</summary>
    public void Invalidate() => Interlocked.Increment(ref generation);

    /// <summary>A snapshot that has seen the score <paramref name="scoreId"/>, or the newest score when it is null.</summary>
    public async Task<BoardSnapshot> GetAsync(long? scoreId, CancellationToken ct)
    {
        long needed = scoreId ?? await store.GetLatestScoreIdAsync(ct);
        if (Usable(Volatile.Read(ref latest), needed) is { } ready)
        {
            return ready;
        }

        await reading.WaitAsync(ct);
        try
        {
            // Another request may have read one while this one waited.
            if (Usable(latest, needed) is { } fresh)
            {
                return fresh;
            }

            long before = Interlocked.Read(ref generation);
            var snapshot = BoardSnapshot.Build(await ReadAsync(latest, before, ct), before, replays is null ? null : replays.IsVerified, checks?.VerifiedOnly ?? false);
            Volatile.Write(ref latest, snapshot);
            return snapshot;
        }
        finally
        {
            reading.Release();
        }
    }

    public void Dispose() => reading.Dispose();

    // Only the new scores are read when the previous snapshot has every other row with its current name; the rows
    // that have left the window since are dropped from its front (scores are kept in the order they came).
    private async Task<RecentScores> ReadAsync(BoardSnapshot? previous, long renames, CancellationToken ct)
    {
        long now = store.Now();
        if (previous is null || previous.Generation != renames || now - fullReadAt is < 0 or >= MaxAgeMillis)
        {
            var full = await store.GetRecentScoresAsync(Window, afterId: 0, ct);
            fullReadAt = full.TakenAt;
            return full;
        }

        var added = await store.GetRecentScoresAsync(Window, previous.LatestScoreId, ct);
        long since = added.TakenAt - (long)Window.TotalMilliseconds;
        int expired = 0;
        while (expired < previous.Rows.Count && previous.Rows[expired].Timestamp <= since)
        {
            expired++;
        }

        var rows = new List<ScoreRow>(previous.Rows.Count - expired + added.Rows.Count);
        for (int i = expired; i < previous.Rows.Count; i++)
        {
            rows.Add(previous.Rows[i]);
        }

        rows.AddRange(added.Rows);
        return added with { Rows = rows };
    }

    private BoardSnapshot? Usable(BoardSnapshot? snapshot, long needed)
    {
        if (snapshot is null || snapshot.LatestScoreId < needed || snapshot.Generation != Interlocked.Read(ref generation))
        {
            return null;
        }

        long age = store.Now() - snapshot.TakenAt;
        return age is >= 0 and < MaxAgeMillis ? snapshot : null;
    }
}
