namespace Vantor.Pilot;

/// <summary>One run a worker flew: on what, by which style and seed, and how it went.</summary>
public sealed record RunRecord(int Plane, string Style, int Seed, int Score, string End, double Seconds, Dictionary<string, int> Kills);
