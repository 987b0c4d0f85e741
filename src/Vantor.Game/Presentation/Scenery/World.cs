using Vantor.Engine;

namespace Vantor.Game.Presentation.Scenery;

/// <summary>Marks the root of a level's scenery; it has no behaviour. Code that also uses the engine's world names it through an alias.</summary>
public sealed class World : Component
{
}
