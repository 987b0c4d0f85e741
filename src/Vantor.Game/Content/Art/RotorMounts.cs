using System.Numerics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// Where a helicopter's rotors go, in world units from the body's pivot with y up, for the body
/// facing right: the hub of the main rotor on top of its mast and the hub of the tail rotor.
/// </summary>
public sealed record RotorMounts(Vector2 MainRotor, Vector2 TailRotor);
