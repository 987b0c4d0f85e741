namespace Vantor.Backend.Replies;

/// <summary>The player in an account reply.</summary>
public sealed record UserReply(string Username);
