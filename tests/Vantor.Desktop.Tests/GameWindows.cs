namespace Vantor.Desktop.Tests;

/// <summary>Tests that open the game's window share the display, so they run one at a time.</summary>
[CollectionDefinition(nameof(GameWindows))]
public sealed class GameWindows
{
}
