using System.Numerics;

namespace Vantor.Game.Content.Art;

/// <summary>A turning part of a unit, the picture it shows and where its pivot sits, in world units from the pivot of the unit's body.</summary>
public readonly record struct UnitMount(string Piece, Vector2 At);
