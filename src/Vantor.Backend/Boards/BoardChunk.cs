using System.Globalization;
using System.Text;

namespace Vantor.Backend.Boards;

/// <summary>
/// A few players of one level whose rows are written and compressed together. A change of one player writes only
/// his chunk anew, so the cost of a new score does not grow with the size of the board.
/// </summary>
internal sealed class BoardChunk
{
    public const int Capacity = 16;

    private ReplySegment? segment;

    public List<BoardPlayer> Players { get; } = new(Capacity);

    public bool IsFull => Players.Count >= Capacity;

    /// <summary>Marks the chunk for writing anew at the next publication.</summary>
    public void Touch() => segment = null;

    /// <summary>The rows of its players, "{…},{…}", as text and compressed; null when it holds no rows.</summary>
    public ReplySegment? Segment()
    {
        if (segment is not null || Players.Count == 0)
        {
            return segment;
        }

        var json = new StringBuilder(Players.Count * 160);
        foreach (BoardPlayer player in Players)
        {
            foreach (BoardRow row in player.Rows)
            {
                if (json.Length > 0)
                {
                    json.Append(',');
                }

                json.Append("{\"username\":").Append(player.QuotedName)
                    .Append(",\"plane\":").Append(row.Plane.ToString(CultureInfo.InvariantCulture))
                    .Append(",\"score\":").Append(row.Score.ToString(CultureInfo.InvariantCulture))
                    .Append(",\"timestamp\":").Append(row.Timestamp.ToString(CultureInfo.InvariantCulture))
                    .Append('}');
            }
        }

        segment = json.Length == 0 ? null : ReplySegment.Compress(Encoding.UTF8.GetBytes(json.ToString()));
        return segment;
    }
}
