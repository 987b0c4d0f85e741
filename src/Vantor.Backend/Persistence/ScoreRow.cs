namespace Vantor.Backend.Persistence;

/// <summary>One submitted score with the current name of the player who made it.</summary>
/// <param name="Timestamp">When the score was recorded, in milliseconds since 1970 (UTC), whole seconds.</param>
public sealed record ScoreRow(int Level, string Username, int Plane, int Score, long Timestamp, long Id = 0);
