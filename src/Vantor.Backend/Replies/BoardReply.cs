namespace Vantor.Backend.Replies;

/// <summary>One level's board: every row of the window, oldest first.</summary>
public sealed record BoardReply(IReadOnlyList<RowReply> Leaderboard);
