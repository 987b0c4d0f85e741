using System.Buffers;
using Vantor.Backend.Persistence;
using Vantor.Backend.Replies;
using Vantor.Backend.Rules;

namespace Vantor.Backend.Boards;

/// <summary>
/// A player's scores that wait for their verdict, as the rows his own replies carry (marked as being checked): per
/// level, the JSON of those that can be his best in some window, joined by commas, ready to go into a prepared board.
/// Made once when they change, read by any number of replies.
/// </summary>
internal sealed class OwnRows
{
    private readonly byte[]?[] levels;
    private readonly HashSet<long> ids = [];

    private readonly List<BoardRow>?[] rows;

    private OwnRows(byte[]?[] levels, List<BoardRow>?[] rows, byte[] quotedName)
    {
        this.levels = levels;
        this.rows = rows;
        QuotedName = quotedName;
    }

    /// <summary>The player's name as the UTF-8 of a JSON string literal.</summary>
    public byte[] QuotedName { get; }

    /// <summary>The waiting rows of level <paramref name="level"/> that can be his best in some window, oldest first; null when none.</summary>
    public IReadOnlyList<BoardRow>? Rows(int level) => level >= 0 && level < rows.Length ? rows[level] : null;

    /// <summary>The rows of level <paramref name="level"/>, "{…},{…}", or null when none of its scores waits.</summary>
    public byte[]? Level(int level) => level >= 0 && level < levels.Length ? levels[level] : null;

    /// <summary>True when one of the rows is the score <paramref name="scoreId"/>.</summary>
    public bool Shows(long scoreId) => ids.Contains(scoreId);

    public static OwnRows Of(IReadOnlyList<FeedScore> scores)
    {
        var kept = new List<BoardRow>?[InputRules.LevelCount];
        string name = "";
        long newest = long.MinValue;
        foreach (FeedScore score in scores)
        {
            if (score.Level is < 0 or >= InputRules.LevelCount)
            {
                continue;
            }

            CompactRows.Add(kept[score.Level] ??= [], new BoardRow(score.Id, score.Plane, score.Score, score.Timestamp));
            if (score.Timestamp >= newest)
            {
                (newest, name) = (score.Timestamp, score.Username);
            }
        }

        byte[] quoted = System.Text.Encoding.UTF8.GetBytes(JsonText.Quote(name));
        var text = new byte[]?[kept.Length];
        var rows = new OwnRows(text, kept, quoted);
        var json = new ArrayBufferWriter<byte>(256);
        for (int level = 0; level < kept.Length; level++)
        {
            if (kept[level] is not { Count: > 0 } list)
            {
                continue;
            }

            json.ResetWrittenCount();
            foreach (BoardRow row in list)
            {
                if (json.WrittenCount > 0)
                {
                    json.Write(","u8);
                }

                BoardChunk.WriteRow(json, quoted, row, verified: false, checking: true);
                rows.ids.Add(row.Id);
            }

            text[level] = json.WrittenSpan.ToArray();
        }

        return rows;
    }
}
