namespace Vantor.Backend.Persistence;

/// <summary>What the tests and the benchmark ask of a store beyond the game's needs.</summary>
internal interface IStoreDiagnostics
{
    /// <summary>Loads many scores at once, registering their devices under the names given.</summary>
    Task SeedAsync(IReadOnlyList<SeedScore> scores, CancellationToken ct = default);

    /// <summary>How the database runs the first board read and a later one: its own query-plan text for each.</summary>
    Task<(string First, string Later)> ExplainBoardReadsAsync(CancellationToken ct = default);

    /// <summary>How many scores and events are stored, and whether the database finds itself intact.</summary>
    Task<(long Scores, long Events, bool Intact)> CountAsync(CancellationToken ct = default);
}
