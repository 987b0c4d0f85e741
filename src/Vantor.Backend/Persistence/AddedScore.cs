namespace Vantor.Backend.Persistence;

/// <summary>A score as committed: its id, the name its device had then and its time in milliseconds since 1970 (UTC).</summary>
public readonly record struct AddedScore(long Id, string Username, long Timestamp);
