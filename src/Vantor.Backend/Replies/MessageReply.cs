namespace Vantor.Backend.Replies;

/// <summary>A reply that only tells how the request went; every refusal is one of these.</summary>
public sealed record MessageReply(bool Success, string Text);
