namespace Vantor.Backend.Replies;

/// <summary>One submitted score on a board; <paramref name="Timestamp"/> in milliseconds since 1970 (UTC).</summary>
public sealed record RowReply(string Username, int Plane, int Score, double Timestamp);
