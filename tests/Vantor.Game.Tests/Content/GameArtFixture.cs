using Vantor.Game.Content.Art;

namespace Vantor.Game.Tests.Content;

/// <summary>The game's art, drawn once for all the tests that look at it.</summary>
public sealed class GameArtFixture
{
    public GameArt Art { get; } = GameArt.Create();
}
