using System.Numerics;

namespace Vantor.Engine.Input;

/// <summary>A pointer going down, moving while down, or going up, in screen units (origin top-left, y down).</summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position);
