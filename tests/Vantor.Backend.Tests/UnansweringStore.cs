using Vantor.Backend.Persistence;

namespace Vantor.Backend.Tests;

/// <summary>
/// A store on a SQLite file whose logins and scores wait for a database that never answers, until their request's
/// token is cancelled; everything else is the file's. <see cref="Waiting"/> counts the requests that wait.
/// </summary>
internal sealed class UnansweringStore(string connectionString, TimeProvider clock) : IScoreStore, IDisposable
{
    private readonly SqliteScoreStore file = new(connectionString, clock);
    private int waiting;

    public int Waiting => Volatile.Read(ref waiting);

    public Task InitializeAsync(CancellationToken ct = default) => file.InitializeAsync(ct);

    public Task<string> LoginAsync(string deviceId, string os, CancellationToken ct = default) => WaitForeverAsync<string>(ct);

    public Task<bool> IsNameTakenAsync(string nameKey, string deviceId, CancellationToken ct = default) => file.IsNameTakenAsync(nameKey, deviceId, ct);

    public Task<RenameOutcome> RenameAsync(string deviceId, string name, string nameKey, CancellationToken ct = default) => file.RenameAsync(deviceId, name, nameKey, ct);

    public Task<AddedScore> AddScoreAsync(string deviceId, int level, int plane, int score, CancellationToken ct = default) => WaitForeverAsync<AddedScore>(ct);

    public Task<SubmittedScore?> FindScoreAsync(long scoreId, string deviceId, CancellationToken ct = default) => file.FindScoreAsync(scoreId, deviceId, ct);

    public Task<BoardFeed> ReadBoardFeedAsync(FeedCursor? after, TimeSpan window, CancellationToken ct = default) => file.ReadBoardFeedAsync(after, window, ct);

    public Task AddEventAsync(string deviceId, string eventName, string data, CancellationToken ct = default) => file.AddEventAsync(deviceId, eventName, data, ct);

    public Task<long> PurgeEventsAsync(long beforeMillis, CancellationToken ct = default) => file.PurgeEventsAsync(beforeMillis, ct);

    public long Now() => file.Now();

    public void Dispose() => file.Dispose();

    private async Task<T> WaitForeverAsync<T>(CancellationToken ct)
    {
        Interlocked.Increment(ref waiting);
        try
        {
            await Task.Delay(Timeout.Infinite, ct);
            throw new InvalidOperationException("An infinite wait ended.");
        }
        finally
        {
            Interlocked.Decrement(ref waiting);
        }
    }
}
