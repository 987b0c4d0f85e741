namespace Vantor.Backend.Persistence;

/// <summary>The scores of a window as read at <paramref name="TakenAt"/> (milliseconds since 1970), and the newest score's id then.</summary>
public sealed record RecentScores(IReadOnlyList<ScoreRow> Rows, long LatestScoreId, long TakenAt);
