namespace Vantor.Backend.Persistence;

/// <summary>What a stored score says of its run: the level, the plane and the score.</summary>
public sealed record SubmittedScore(int Level, int Plane, int Score);
