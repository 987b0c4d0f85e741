namespace Vantor.Backend.Persistence;

/// <summary>
/// Where the backend keeps players, scores and events. Callers pass checked input only (see the endpoints);
/// the store's own clock stamps what it records, in milliseconds since 1970 (UTC), whole seconds.
/// Implementations are safe to call from many requests at once, and from several processes on one database.
/// </summary>
public interface IScoreStore
{
    /// <summary>Creates the tables if they are missing. Called once before the first request.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    /// <summary>The device's current name; a device seen for the first time is registered with a fresh unique name.</summary>
    Task<string> LoginAsync(string deviceId, string os, CancellationToken ct = default);

    /// <summary>True when a device other than <paramref name="deviceId"/> holds a name with key <paramref name="nameKey"/>.</summary>
    Task<bool> IsNameTakenAsync(string nameKey, string deviceId, CancellationToken ct = default);

    /// <summary>Gives the device the name <paramref name="name"/> (whose key is <paramref name="nameKey"/>) unless another device holds that key.</summary>
    Task<RenameOutcome> RenameAsync(string deviceId, string name, string nameKey, CancellationToken ct = default);

    /// <summary>Records a score made now and returns it as committed. Registers an unknown device first.</summary>
    Task<AddedScore> AddScoreAsync(string deviceId, int level, int plane, int score, CancellationToken ct = default);

    /// <summary>The score <paramref name="scoreId"/> when <paramref name="deviceId"/> made it; null otherwise.</summary>
    Task<SubmittedScore?> FindScoreAsync(long scoreId, string deviceId, CancellationToken ct = default);

    /// <summary>
    /// The scores recorded after <paramref name="window"/> before now and the name changes, both since
    /// <paramref name="after"/> (everything in the window when it is null), read at one moment. Scores older than the
    /// window are never read, however long the history.
    /// </summary>
    Task<BoardFeed> ReadBoardFeedAsync(FeedCursor? after, TimeSpan window, CancellationToken ct = default) =>
        ReadBoardFeedAsync(after, window, bestRowsOnly: false, ct);

    /// <summary>
    /// As <see cref="ReadBoardFeedAsync(FeedCursor?, TimeSpan, CancellationToken)"/>; with <paramref name="bestRowsOnly"/>
    /// and a window of at most <see cref="BestRowsWindow"/>, the first read (<paramref name="after"/> null) brings of each
    /// player's scores on each level only those that no later score of his equals or beats: the same boards for every
    /// window start, from a few rows a player instead of every row.
    /// </summary>
    Task<BoardFeed> ReadBoardFeedAsync(FeedCursor? after, TimeSpan window, bool bestRowsOnly, CancellationToken ct = default);

    /// <summary>The longest window whose best rows the store keeps.</summary>
    static readonly TimeSpan BestRowsWindow = TimeSpan.FromDays(7);

    /// <summary>Records one play event as sent.</summary>
    Task AddEventAsync(string deviceId, string eventName, string data, CancellationToken ct = default);

    /// <summary>Deletes the events recorded at or before <paramref name="beforeMillis"/> and returns how many went.</summary>
    Task<long> PurgeEventsAsync(long beforeMillis, CancellationToken ct = default);

    /// <summary>The store's current time in milliseconds since 1970 (UTC), whole seconds.</summary>
    long Now();
}
