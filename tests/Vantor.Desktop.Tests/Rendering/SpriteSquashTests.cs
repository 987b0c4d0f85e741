/*
 * Checks how a sprite turned in three dimensions is flattened to a picture with one angle and two
 * scales. Each test builds a rotation from a short text such as "x 60", passes it to
 * SpriteSquash.Of with a scale, and looks at the result. One theory compares the angle and scales
 * with a table; the other tests map points with Apply and compare where they land, so they hold
 * however the squash splits a turn into angle and scales.
 */
using System.Numerics;
using Vantor.Desktop.Rendering;
using Vantor.Engine;

namespace Vantor.Desktop.Tests.Rendering;

public class SpriteSquashTests
{
    private const float Degrees = MathF.PI / 180f;

    /// <summary>
    /// A turn about x scales the height by its cosine, so 60 degrees gives 0.5 and 120 gives -0.5,
    /// which is a flip; a turn about y does the same to the width. In "z 40 then y 90" the
    /// picture's x axis shrinks to a point, so the angle of 40 can only be read from its y axis.
    /// </summary>
    public static TheoryData<string, float, float, float> Turns => new()
    {
        // turn, expected angle in degrees, x scale, y scale
        { "none", 0, 1, 1 },
        { "z 90", 90, 1, 1 },
        { "x 60", 0, 1, 0.5f },
        { "x 90", 0, 1, 0 },
        { "x 120", 0, 1, -0.5f },
        { "x 180", 0, 1, -1 },
        { "y 60", 0, 0.5f, 1 },
        { "z 30 then x 180", 30, 1, -1 },
        { "y 90", 0, 0, 1 },
        { "z 40 then y 90", 40, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_in_depth_shows_as_a_squash(string turn, float angle, float scaleX, float scaleY)
    {
        var squash = SpriteSquash.Of(Rotation(turn), Vector3.One);

        Assert.Equal(angle, Wrap(squash.Angle / Degrees), 2);
        Assert.Equal(scaleX, squash.ScaleX, 4);
        Assert.Equal(scaleY, squash.ScaleY, 4);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("z 90")]
    [InlineData("x 60")]
    [InlineData("x 120")]
    [InlineData("y 60")]
    [InlineData("z 30 then x 180")]
    [InlineData("z 200 then x 75")]
    [InlineData("z 70 then y 130")]
    public void Picture_points_land_where_the_turned_object_projects_them(string turn)
    {
        var rotation = Rotation(turn);
        var scale = new Vector3(2, 3, 1);
        var squash = SpriteSquash.Of(rotation, scale);

        foreach (var local in new[] { new Vector2(1, 0), new Vector2(0, 1), new Vector2(-0.7f, 0.4f) })
        {
            // The reference result: scale first, then turn, then drop z. For "x 60" the point (0,
            // 1) becomes (0, 3, 0) and lands at y 1.5.
            var projected = Vector3.Transform(new Vector3(local * new Vector2(scale.X, scale.Y), 0), rotation);
            var drawn = squash.Apply(local);
            Assert.True(Vector2.Distance(new Vector2(projected.X, projected.Y), drawn) < 1e-4f, $"{turn}: {local} drawn at {drawn}, projects to {projected}");
        }
    }

    [Fact]
    public void A_negative_scale_mirrors_the_picture()
    {
        var squash = SpriteSquash.Of(Quaternion.Identity, new Vector3(-1, 1, 1));

        Assert.True(Vector2.Distance(new Vector2(-1, 0), squash.Apply(Vector2.UnitX)) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(0, 1), squash.Apply(Vector2.UnitY)) < 1e-5f);
    }

    /// <summary>
    /// In a product the right-hand quaternion acts first, so the x or y turn squashes the upright
    /// picture and the z turn then rotates it.
    /// </summary>
    private static Quaternion Rotation(string turn) => turn switch
    {
        "none" => Quaternion.Identity,
        "z 90" => Transform.AboutZ(90),
        "x 60" => About(Vector3.UnitX, 60),
        "x 90" => About(Vector3.UnitX, 90),
        "x 120" => About(Vector3.UnitX, 120),
        "x 180" => About(Vector3.UnitX, 180),
        "y 60" => About(Vector3.UnitY, 60),
        "y 90" => About(Vector3.UnitY, 90),
        "z 30 then x 180" => Transform.AboutZ(30) * About(Vector3.UnitX, 180),
        "z 40 then y 90" => Transform.AboutZ(40) * About(Vector3.UnitY, 90),
        "z 200 then x 75" => Transform.AboutZ(200) * About(Vector3.UnitX, 75),
        "z 70 then y 130" => Transform.AboutZ(70) * About(Vector3.UnitY, 130),
        _ => throw new ArgumentException(turn, nameof(turn)),
    };

    private static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * Degrees);

    /// <summary>
    /// Brings an angle into 0 to 360 and counts anything above 359.99 as 0, so a rounding error
    /// such as -0.001 compares equal to 0.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360) + 360) % 360 is var d && d > 359.99f ? 0 : d;
}
