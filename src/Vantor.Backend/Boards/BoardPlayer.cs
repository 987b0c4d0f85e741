using Vantor.Backend.Replies;

namespace Vantor.Backend.Boards;

/// <summary>One device on one level's board: its current name, its compact rows and the chunk that writes them.</summary>
internal sealed class BoardPlayer(string deviceId, string name, BoardChunk chunk)
{
    public string DeviceId { get; } = deviceId;

    public string Name { get; private set; } = name;

    /// <summary>The name as the UTF-8 of a JSON string literal, ready for the rows.</summary>
    public byte[] QuotedName { get; private set; } = System.Text.Encoding.UTF8.GetBytes(JsonText.Quote(name));

    public List<BoardRow> Rows { get; } = new(2);

    public BoardChunk Chunk { get; } = chunk;

    /// <summary>Per window of <see cref="RankedBoards.Windows"/>, the row that stands for him there, or null.</summary>
    public BoardRow?[] Best { get; } = new BoardRow?[RankedBoards.Windows.Length];

    /// <summary>True once the player has left the board; an entry of the expiry queue may still point here.</summary>
    public bool Gone { get; set; }

    /// <summary>Takes the name <paramref name="name"/>; true when it differs from the one before.</summary>
    public bool Rename(string name)
    {
        if (string.Equals(Name, name, StringComparison.Ordinal))
        {
            return false;
        }

        Name = name;
        QuotedName = System.Text.Encoding.UTF8.GetBytes(JsonText.Quote(name));
        return true;
    }
}
