namespace Vantor.Backend.Admin;

/// <summary>
/// A stored score as the operator sees it, with its player's current name and where it stands:
/// <c>removed</c>, or its replay's status (<c>none</c>, <c>pending</c>, <c>verified</c>, <c>rejected</c>).
/// </summary>
public sealed record ScoreRecord(long Id, string DeviceId, string Name, int Level, int Plane, int Score, long CreatedMs, string Standing);
