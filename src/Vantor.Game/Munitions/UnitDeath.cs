using System.Numerics;

namespace Vantor.Game.Munitions;

/// <summary>One death as its listeners hear it: what died, how, where, and the points it is worth (0 for what awards nothing).</summary>
public readonly record struct UnitDeath(Health Health, DeathCause Cause, Vector2 Place, int Points);
