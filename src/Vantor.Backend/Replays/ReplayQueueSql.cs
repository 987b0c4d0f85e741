namespace Vantor.Backend.Replays;

/// <summary>
/// The statements of the checking queue and of the replays' retention that read alike on SQLite and PostgreSQL
/// (parameters as <c>@name</c>, which both take). Both read the scores table beside the replays.
/// </summary>
internal static class ReplayQueueSql
{
    /// <summary>Indexes on the scores for a claim's rank on its board and for the rows that still stand.</summary>
    public const string ScoreIndexes = """
        CREATE INDEX IF NOT EXISTS scores_by_level_score ON scores (level, score);
        CREATE INDEX IF NOT EXISTS scores_by_device_level ON scores (device_id, level);
        """;

    /// <summary>The index for a device's count of waiting replays and bytes kept.</summary>
    public const string DeviceIndex = "CREATE INDEX IF NOT EXISTS score_replays_by_device ON score_replays (device_id, received_ms);";

    /// <summary>How many replays of a device wait for their check, and how many bytes of its replays are kept.</summary>
    public const string DeviceUsage = """
        SELECT COALESCE(SUM(CASE WHEN status = @pending THEN 1 ELSE 0 END), 0), COALESCE(SUM(length(replay)), 0)
        FROM score_replays WHERE device_id = @device;
        """;

    /// <summary>
    /// 1 when fewer than <c>@top</c> players have a better score of the level on the board, so that this one would
    /// rank among the top; the scan stops at the <c>@top</c>-th better player.
    /// </summary>
    public const string TopClaim = """
        (SELECT CASE WHEN COUNT(*) < @top THEN 1 ELSE 0 END FROM (
            SELECT DISTINCT device_id FROM scores WHERE level = @level AND score > @score AND created_ms >= @board_since LIMIT @top) AS better)
        """;

    /// <summary>How far back a device's replays count towards its turn.</summary>
    public static readonly TimeSpan TurnMemory = TimeSpan.FromHours(1);

    /// <summary>
    /// Each waiting replay's turn: how many replays its device sent within <see cref="TurnMemory"/> up to this one,
    /// checked or not. So every device's first comes before anyone's second, and a device that has just sent many
    /// waits behind one that sends its first, however long ago the many came.
    /// </summary>
    public const string Turns = """
        SELECT w.score_id, 1 + (SELECT COUNT(*) FROM score_replays AS e WHERE e.device_id = w.device_id AND e.received_ms >= @turn_since
            AND (e.received_ms < w.received_ms OR (e.received_ms = w.received_ms AND e.score_id < w.score_id))) AS turn
        FROM score_replays AS w WHERE w.status = @pending AND w.replay IS NOT NULL
        """;

    /// <summary>
    /// Deletes the files of rejected replays and of verified ones older than the recent window whose score no longer
    /// stands on a board (a row of the board's days that no later row of its player on its level equals or beats).
    /// The rows stay, with their verdict and hashes.
    /// </summary>
    public const string Purge = """
        UPDATE score_replays SET replay = NULL
        WHERE replay IS NOT NULL AND (status = @rejected OR (status = @verified AND received_ms < @recent_since AND NOT EXISTS (
            SELECT 1 FROM scores AS s WHERE s.id = score_replays.score_id AND s.created_ms >= @board_since
                AND NOT EXISTS (SELECT 1 FROM scores AS l WHERE l.device_id = s.device_id AND l.level = s.level AND l.id > s.id AND l.score >= s.score))));
        """;

    /// <summary>Deletes the files of rejected replays only, where no scores are beside them.</summary>
    public const string PurgeRejected = "UPDATE score_replays SET replay = NULL WHERE replay IS NOT NULL AND status = @rejected;";
}
