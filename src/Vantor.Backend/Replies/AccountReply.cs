namespace Vantor.Backend.Replies;

/// <summary>The reply of "/login", "/checkUsername" and "/changeUsername".</summary>
public sealed record AccountReply(bool Success, string Text, UserReply User, IReadOnlyList<BoardReply> Leaderboards, int AdCounterMax);
