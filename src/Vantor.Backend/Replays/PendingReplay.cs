namespace Vantor.Backend.Replays;

/// <summary>A replay waiting for its check, with the score it came for.</summary>
public sealed record PendingReplay(long ScoreId, int Level, int Plane, int Score, byte[] Bytes);
