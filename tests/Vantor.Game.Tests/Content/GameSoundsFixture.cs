using Vantor.Game.Content.Sound;

namespace Vantor.Game.Tests.Content;

/// <summary>The game's sounds, synthesised once for all the tests that listen to them.</summary>
public sealed class GameSoundsFixture
{
    public GameSounds Sounds { get; } = GameSounds.Create();
}
