using System.Numerics;

namespace Vantor.Engine.Physics;

/// <summary>A contact that began during a step, waiting to be delivered; the normal points from A to B.</summary>
internal readonly record struct PendingContact(Collider2D A, Collider2D B, Vector2 Point, Vector2 Normal);
