using System.Buffers;
using System.Text.Json;
using Vantor.Backend.Persistence;
using Vantor.Backend.Rules;

namespace Vantor.Backend.Boards;

/// <summary>
/// Every level's board as read at one moment, already written as the JSON array the replies carry, and the
/// "worldTimes" of that moment: per level, the hours since its newest row, or −1 for a level without rows.
/// </summary>
internal sealed class BoardSnapshot
{
    private BoardSnapshot(IReadOnlyList<ScoreRow> rows, byte[] leaderboardsJson, float[] worldTimes, long latestScoreId, long takenAt, long generation)
    {
        Rows = rows;
        LeaderboardsJson = leaderboardsJson;
        WorldTimes = worldTimes;
        LatestScoreId = latestScoreId;
        TakenAt = takenAt;
        Generation = generation;
    }

    /// <summary>The rows of the window, oldest first.</summary>
    public IReadOnlyList<ScoreRow> Rows { get; }

    /// <summary>The "leaderboards" array: one object per level with its "leaderboard" rows, oldest first.</summary>
    public byte[] LeaderboardsJson { get; }

    public IReadOnlyList<float> WorldTimes { get; }

    /// <summary>The newest score that the snapshot has seen.</summary>
    public long LatestScoreId { get; }

    /// <summary>When it was read, in milliseconds since 1970.</summary>
    public long TakenAt { get; }

    /// <summary>The count of renames made before it was read.</summary>
    public long Generation { get; }

    /// <summary>The snapshot of <paramref name="scores"/>, read when the count of renames was <paramref name="generation"/>.</summary>
    /// <param name="verified">Tells whether a score's replay proved it; each row says so in "verified". Null: none is.</param>
    /// <param name="verifiedOnly">Leaves out the rows that are not verified.</param>
    public static BoardSnapshot Build(RecentScores scores, long generation, Func<long, bool>? verified = null, bool verifiedOnly = false)
    {
        var byLevel = new List<ScoreRow>[InputRules.LevelCount];
        for (int i = 0; i < byLevel.Length; i++)
        {
            byLevel[i] = [];
        }

        var times = new float[InputRules.LevelCount];
        Array.Fill(times, -1f);
        foreach (ScoreRow row in scores.Rows)
        {
            if (row.Level is >= 0 and < InputRules.LevelCount)
            {
                byLevel[row.Level].Add(row);
                float hours = Math.Max(0, scores.TakenAt - row.Timestamp) / 3_600_000f;
                times[row.Level] = times[row.Level] < 0 ? hours : Math.Min(times[row.Level], hours);
            }
        }

        var buffer = new ArrayBufferWriter<byte>(64 + (scores.Rows.Count * 72));
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (List<ScoreRow> rows in byLevel)
            {
                json.WriteStartObject();
                json.WriteStartArray("leaderboard");
                foreach (ScoreRow row in rows)
                {
                    bool proved = verified?.Invoke(row.Id) ?? false;
                    if (verifiedOnly && !proved)
                    {
                        continue;
                    }

                    json.WriteStartObject();
                    json.WriteString("username", row.Username);
                    json.WriteNumber("plane", row.Plane);
                    json.WriteNumber("score", row.Score);
                    json.WriteNumber("timestamp", row.Timestamp);
                    json.WriteBoolean("verified", proved);
                    json.WriteEndObject();
                }

                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        return new BoardSnapshot(scores.Rows, buffer.WrittenSpan.ToArray(), times, scores.LatestScoreId, scores.TakenAt, generation);
    }
}
