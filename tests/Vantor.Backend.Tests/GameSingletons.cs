namespace Vantor.Backend.Tests;

/// <summary>
/// Tests that run the game's client reach its static singletons, so they run one at a time; and apart from the
/// other tests, since making the game's content takes memory and processor time that timing and memory checks would feel.
/// </summary>
[CollectionDefinition(nameof(GameSingletons), DisableParallelization = true)]
public sealed class GameSingletons
{
}
