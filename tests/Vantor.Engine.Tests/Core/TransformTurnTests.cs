/*
 * Tests how Transform stores and reads turns about Z, and how rotations built from angles compare
 * with System.Numerics. An angle set directly must come back exactly, apart from wrapping into one
 * turn, while a rotation set as a quaternion is read back within a tolerance. AssertClose compares
 * quaternions for the random sweep.
 */
using System.Numerics;

namespace Vantor.Engine.Tests.Core;

/// <summary>A turn about the screen normal reads back as the angle given, not one derived from the stored rotation.</summary>
public class TransformTurnTests
{
    public static TheoryData<float, float> Turns() => new()
    {
        { 45.3f, 45.3f },
        { 0.1f, 0.1f },
        { 123.456f, 123.456f },
        { 359.99f, 359.99f },
        { 370f, 10f },
        { -30.7f, 329.3f },
        { 720f, 0f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void An_angle_set_on_an_object_reads_back_as_given_within_a_turn(float set, float read)
    {
        var obj = new GameObject("plane");
        var child = new GameObject("model");
        child.Transform.SetParent(obj.Transform);

        obj.Transform.RotationZ = set;
        child.Transform.LocalRotationZ = set;

        // Exact equality with the wrapped input is the point here; the check against the table
        // allows rounding, since wrapping -30.7 need not give the very float written as 329.3.
        Assert.Equal(EulerAngles.Wrap(set), obj.Transform.RotationZ);
        Assert.Equal(EulerAngles.Wrap(set), child.Transform.LocalRotationZ);
        Assert.Equal(read, obj.Transform.RotationZ, 3);
        Assert.Equal(Transform.AboutZ(set), obj.Transform.LocalRotation);
    }

    [Fact]
    public void A_rotation_set_otherwise_is_read_from_its_axis_and_a_child_adds_its_parents_turn()
    {
        var obj = new GameObject("plane");
        var child = new GameObject("model");
        child.Transform.SetParent(obj.Transform);
        obj.Transform.RotationZ = 100;
        child.Transform.LocalRotationZ = 30;

        Assert.Equal(130, child.Transform.RotationZ, 3);

        // The half turn about X is applied first and leaves the X axis in place, so that axis ends
        // up at 200 degrees. It also flips the object's own Z axis, so the 20 degrees added about
        // it count backwards: 200 - 20 = 180.
        obj.Transform.LocalRotation = Transform.AboutZ(200) * Transform.AboutAxis(Vector3.UnitX, 180);
        Assert.Equal(200, obj.Transform.RotationZ, 3);
        obj.Transform.Rotate(Vector3.UnitZ, 20);
        Assert.Equal(180, obj.Transform.LocalRotationZ, 3);
    }

    [Fact]
    public void Rotations_made_from_angles_agree_with_the_systems_own()
    {
        var random = new Random(2);
        for (int i = 0; i < 2000; i++)
        {
            var degrees = new Vector3(random.NextSingle() * 720 - 360, random.NextSingle() * 720 - 360, random.NextSingle() * 720 - 360);
            var radians = degrees * (MathF.PI / 180f);
            var axis = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));

            // Yaw, pitch and roll take the Y, X and Z angles in that order.
            AssertClose(Quaternion.CreateFromYawPitchRoll(radians.Y, radians.X, radians.Z), EulerAngles.ToQuaternion(degrees));
            AssertClose(Quaternion.CreateFromAxisAngle(axis, radians.X), Transform.AboutAxis(axis, degrees.X));
        }
    }

    /// <summary>
    /// Compares components, so the sign must match too: q and -q are the same rotation but differ
    /// here by a length of 2.
    /// </summary>
    private static void AssertClose(Quaternion want, Quaternion got)
    {
        var difference = want - got;
        Assert.True(difference.Length() < 1e-6f, $"{got} differs from {want}");
    }
}
