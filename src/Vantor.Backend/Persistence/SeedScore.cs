namespace Vantor.Backend.Persistence;

/// <summary>A score to load into a store as if it had been recorded at <paramref name="Timestamp"/>, by a device named <paramref name="Username"/>.</summary>
public readonly record struct SeedScore(string DeviceId, string Username, int Level, int Plane, int Score, long Timestamp);
