using System.Numerics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vantor.Engine.Physics;

/// <summary>Conversions between the engine's vectors and degrees and the physics library's vectors and radians.</summary>
internal static class AetherMath
{
    public const float DegreesToRadians = MathF.PI / 180f;

    public const float RadiansToDegrees = 180f / MathF.PI;

    public static AetherVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AetherVector2 v) => new(v.X, v.Y);

    /// <summary>An angle in radians brought within [-π, π].</summary>
    public static float WrapRadians(float radians) => MathF.IEEERemainder(radians, 2f * MathF.PI);

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (sin, cos) = RunMath.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>A rotation about the screen normal only, as the transform stores it.</summary>
    public static Quaternion AboutZ(float radians)
    {
        var (sin, cos) = RunMath.SinCos(radians * 0.5f);
        return new Quaternion(0, 0, sin, cos);
    }

    /// <summary>A point in a body's frame taken to the world.</summary>
    public static AetherVector2 ToWorld(in AetherTransform xf, AetherVector2 local) =>
        new(xf.q.R * local.X - xf.q.i * local.Y + xf.p.X, xf.q.i * local.X + xf.q.R * local.Y + xf.p.Y);

    /// <summary>A direction in a body's frame turned into the world.</summary>
    public static AetherVector2 TurnToWorld(in AetherTransform xf, AetherVector2 local) =>
        new(xf.q.R * local.X - xf.q.i * local.Y, xf.q.i * local.X + xf.q.R * local.Y);
}
