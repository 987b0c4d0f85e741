using System.Numerics;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// How an object's rotation shows on the flat screen: the turn about the screen normal, and
/// the lengths of its own right and up axes projected onto the screen plane as the picture's
/// x and y scale. A turn about its x or y axis thus squashes the picture; a projected up that
/// points to the other side of the right axis flips it vertically.
/// </summary>
internal readonly record struct SpriteSquash(float Angle, float ScaleX, float ScaleY)
{
    private const float Tiny = 1e-6f;

    /// <summary>The squash of an object with world rotation <paramref name="rotation"/> and lossy scale <paramref name="scale"/>.</summary>
    public static SpriteSquash Of(Quaternion rotation, Vector3 scale)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation) * scale.X;
        var up = Vector3.Transform(Vector3.UnitY, rotation) * scale.Y;
        var r = new Vector2(right.X, right.Y);
        var u = new Vector2(up.X, up.Y);
        float rightLength = r.Length();
        float upLength = u.Length();
        if (rightLength < Tiny)
        {
            // Seen edge-on along its x axis: the picture is a line, turned the way its up axis points.
            return new SpriteSquash(MathF.Atan2(u.Y, u.X) - MathF.PI / 2, 0, upLength);
        }
        float cross = r.X * u.Y - r.Y * u.X;
        return new SpriteSquash(MathF.Atan2(r.Y, r.X), rightLength, cross < 0 ? -upLength : upLength);
    }

    /// <summary>Where a point of the picture, in world units from its pivot, lands relative to the object.</summary>
    public Vector2 Apply(Vector2 local)
    {
        var (sin, cos) = MathF.SinCos(Angle);
        float x = local.X * ScaleX;
        float y = local.Y * ScaleY;
        return new Vector2(x * cos - y * sin, x * sin + y * cos);
    }
}
