namespace Vantor.Backend.Persistence;

/// <summary>One stored score with the current name of the device that made it.</summary>
/// <param name="Id">The score's id, unique in the store.</param>
/// <param name="Timestamp">When the score was recorded, in milliseconds since 1970 (UTC), whole seconds.</param>
public sealed record FeedScore(long Id, string DeviceId, string Username, int Level, int Plane, int Score, long Timestamp);
