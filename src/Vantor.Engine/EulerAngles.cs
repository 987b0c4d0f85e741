using System.Numerics;

namespace Vantor.Engine;

/// <summary>Converts rotations to and from angles about x, y and z in degrees, applied z, then x, then y.</summary>
public static class EulerAngles
{
    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var (sx, cx) = RunMath.SinCos(Radians(degrees.X) * 0.5f);
        var (sy, cy) = RunMath.SinCos(Radians(degrees.Y) * 0.5f);
        var (sz, cz) = RunMath.SinCos(Radians(degrees.Z) * 0.5f);
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    /// <summary>Angles within [0, 360) that give back the same rotation.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            x = RunMath.Asin(sinX);
            y = RunMath.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = RunMath.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            // Looking straight up or down: only the sum of y and z is defined, so put it all in y.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = RunMath.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        return new Vector3(Wrap(Degrees(x)), Wrap(Degrees(y)), Wrap(Degrees(z)));
    }

    /// <summary>An angle in degrees brought within [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0)
        {
            wrapped += 360f;
        }
        return wrapped >= 360f ? 0f : wrapped;
    }

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;

    private static float Degrees(float radians) => radians * 180f / MathF.PI;
}
