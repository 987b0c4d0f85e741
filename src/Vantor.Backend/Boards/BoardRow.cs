namespace Vantor.Backend.Boards;

/// <summary>One score kept on a player's board; the player's name lives with the player.</summary>
internal readonly record struct BoardRow(long Id, int Plane, int Score, long Timestamp)
{
    /// <summary>Orders rows by time, then by id for rows of the same second: the later of two rows is the newer.</summary>
    public int CompareAge(BoardRow other)
    {
        int byTime = Timestamp.CompareTo(other.Timestamp);
        return byTime != 0 ? byTime : Id.CompareTo(other.Id);
    }
}
