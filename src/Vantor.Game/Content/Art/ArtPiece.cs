using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>One picture of the game's art: its name, whether it tiles sideways, and how it is drawn.</summary>
internal sealed record ArtPiece(string Name, bool TilesHorizontally, Func<Sprite> Build);
