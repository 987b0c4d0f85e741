namespace Vantor.Backend.Tests;

/// <summary>Tests that run the game's client reach its static singletons, so they run one at a time.</summary>
[CollectionDefinition(nameof(GameSingletons))]
public sealed class GameSingletons
{
}
