/*
 * Checks the drawn aircraft pictures by reading their pixels: size, margins, facing, mount points,
 * and how far the planes differ from each other. The art comes from a class fixture, drawn once
 * and shared by all the tests here, so they must only read it. The helpers at the end scan the
 * alpha bytes and convert between world offsets from a sprite's pivot, with y up, and picture
 * pixels, with y down from the top-left corner. A pixel counts as solid from alpha 128.
 */
using System.Numerics;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Content;

public class AircraftArtTests(GameArtFixture fixture) : IClassFixture<GameArtFixture>
{
    private const float PlanePixelsPerUnit = 64f;

    private GameArt Art => fixture.Art;

    /// <summary>
    /// The plane names are built from the plane count, so a new plane is tested without a change
    /// here; a new picture of another kind has to be added by hand.
    /// </summary>
    public static TheoryData<string> AircraftNames() =>
    [
        .. Enumerable.Range(0, GameArt.PlaneCount).Select(id => $"Plane{id}"),
        "Helicopter", "Gunship", "RotorBlur", "TailRotor", "HeadingArrow", "Reticle", "Radar", "RadarBlip",
    ];

    public static TheoryData<int> PlaneIds() => [.. Enumerable.Range(0, GameArt.PlaneCount)];

    [Theory]
    [MemberData(nameof(AircraftNames))]
    public void Every_aircraft_picture_is_in_the_art_and_has_something_solid_on_it(string name)
    {
        var picture = Art.Get(name).Picture;

        Assert.Equal(name, picture.Name);
        Assert.True(SolidPixels(picture).Any(), $"{name} has no solid pixel.");
    }

    [Fact]
    public void There_is_a_plane_picture_for_every_row_of_the_plane_table()
    {
        Assert.Equal(StatsManager.PlaneCount, GameArt.PlaneCount);
        for (int id = 0; id < GameArt.PlaneCount; id++)
        {
            // Looking a plane up by id must give the very same sprite object as looking it up by
            // name, not just an equal picture.
            Assert.Same(Art.Get($"Plane{id}"), Art.Plane(id));
        }
    }

    /// <summary>
    /// The ids just below and just above the range 0 to 15. The 16 is written out, so it must be
    /// raised if the table grows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(16)]
    public void Plane_ids_outside_the_table_are_refused(int id)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Art.Plane(id));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.PlaneWingTip(id));
    }

    [Theory]
    [MemberData(nameof(PlaneIds))]
    public void A_plane_is_about_two_units_long_with_a_clear_margin_all_round(int id)
    {
        var sprite = Art.Plane(id);
        // Two bounds are taken: any drawn pixel at all, for the margin, and solid pixels, for the
        // length, so faint edges don't make the airframe longer.
        var (left, top, right, bottom) = Bounds(sprite.Picture, 1);
        var airframe = Bounds(sprite.Picture, 128);
        // Both edge columns belong to the airframe, hence the + 1. At 64 pixels to the unit, the
        // usual range of 1.6 to 2.3 units is about 103 to 147 pixels.
        float length = (airframe.Right - airframe.Left + 1) / sprite.PixelsPerUnit;

        Assert.Equal(PlanePixelsPerUnit, sprite.PixelsPerUnit);
        // The long twin-engine heavy has a longer collider than the rest.
        var (shortest, longest) = id == 9 ? (2.4f, 2.8f) : (1.6f, 2.3f);
        Assert.InRange(length, shortest, longest);
        // Takes the narrowest of the four margins. At least 2 clear pixels are thus needed on
        // every side, while the upper limit of 4 has to be met by the tightest side alone.
        Assert.InRange(Math.Min(Math.Min(left, top), Math.Min(sprite.Picture.Width - 1 - right, sprite.Picture.Height - 1 - bottom)), 2, 4);
    }

    [Theory]
    [InlineData("Helicopter")]
    [InlineData("Gunship")]
    public void A_helicopter_body_is_about_two_units_long_with_its_rotor_hubs_on_it(string name)
    {
        var sprite = Art.Get(name);
        var (left, top, right, bottom) = Bounds(sprite.Picture, 1);
        var body = Bounds(sprite.Picture, 128);
        var mounts = GameArt.HelicopterRotors(name);

        Assert.Equal(PlanePixelsPerUnit, sprite.PixelsPerUnit);
        Assert.InRange((body.Right - body.Left + 1) / sprite.PixelsPerUnit, 2f, 2.5f);
        Assert.True(left >= 2 && top >= 2 && sprite.Picture.Width - 1 - right >= 2 && sprite.Picture.Height - 1 - bottom >= 2);
        Assert.True(NearSolid(sprite, mounts.MainRotor), $"{name}'s main rotor hub is off the body.");
        Assert.True(NearSolid(sprite, mounts.TailRotor), $"{name}'s tail rotor hub is off the body.");
        // Mounts are offsets from the pivot with y up, and the body faces right, so "on top" is a
        // positive Y and "at the tail" a negative X.
        Assert.True(mounts.MainRotor.Y > 0 && mounts.TailRotor.X < 0, $"{name}'s rotors should be on top and at the tail.");
    }

    [Fact]
    public void Rotors_for_an_unknown_body_are_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.HelicopterRotors("Jeep"));

    [Theory]
    [MemberData(nameof(PlaneIds))]
    public void A_plane_points_its_nose_right_with_its_fin_behind(int id)
    {
        var sprite = Art.Plane(id);
        var picture = sprite.Picture;
        var pivot = PivotPixel(sprite);
        var solid = SolidPixels(picture).ToList();
        int front = solid.Max(p => p.X);
        // The nose is the solid part of the last three columns. Its average row must lie within 8
        // pixels of the pivot's row.
        var nose = solid.Where(p => p.X >= front - 2).ToList();
        // Rows count downwards, so the smallest Y is the highest point. On a tie MinBy keeps the
        // first pixel scanned, which is the leftmost of that row.
        var finTop = solid.MinBy(p => p.Y);

        Assert.InRange(nose.Average(p => p.Y), pivot.Y - 8, pivot.Y + 8);
        Assert.True(finTop.X < pivot.X, $"Plane{id}'s highest point is ahead of its middle, where no fin is.");
        // Tail and nose must each be more than 30% of the picture's width from the pivot; in a
        // picture 150 wide that is over 45 pixels on both sides.
        Assert.True(pivot.X - solid.Min(p => p.X) > 0.3f * picture.Width && front - pivot.X > 0.3f * picture.Width,
            $"Plane{id}'s pivot is not near the middle of its length.");
    }

    [Theory]
    [MemberData(nameof(PlaneIds))]
    public void A_wingtip_lies_on_the_near_wing_below_or_beside_the_fuselage(int id)
    {
        var sprite = Art.Plane(id);
        var tip = GameArt.PlaneWingTip(id);

        Assert.True(NearSolid(sprite, tip), $"Plane{id}'s wingtip {tip} is off the plane.");
        // NearSolid forgives 2 pixels and so would accept a tip just outside the picture; the
        // tip's own pixel is therefore checked against the edges too.
        var (x, y) = Pixel(sprite, tip);
        Assert.InRange(x, 0, sprite.Picture.Width - 1);
        Assert.InRange(y, 0, sprite.Picture.Height - 1);
        // In pixels this is 3.2 to 64 from the pivot, so a tip left at zero fails.
        Assert.InRange(tip.Length(), 0.05f, 1f);
    }

    [Fact]
    public void No_two_planes_share_an_outline_or_a_colour()
    {
        var planes = Enumerable.Range(0, GameArt.PlaneCount).Select(id => Art.Plane(id)).ToArray();
        var masks = planes.Select(SolidAroundPivot).ToArray();
        var colours = planes.Select(s => MeanColour(s.Picture)).ToArray();
        for (int a = 0; a < planes.Length; a++)
        {
            for (int b = a + 1; b < planes.Length; b++)
            {
                // A copy of a plane overlaps it wholly; the closest two designs share about four fifths.
                float overlap = masks[a].Intersect(masks[b]).Count() / (float)masks[a].Union(masks[b]).Count();
                Assert.True(overlap < 0.9f, $"Plane{a} and Plane{b} have nearly the same outline ({overlap:P0} shared).");
                // Colours are means over the solid pixels with channels from 0 to 1. A difference
                // of 0.03 in each of the three channels gives about 0.052 and just passes.
                Assert.True(Vector3.Distance(colours[a], colours[b]) > 0.05f, $"Plane{a} and Plane{b} are painted nearly alike.");
            }
        }
    }

    [Fact]
    public void The_rotor_pictures_are_see_through()
    {
        foreach (var name in new[] { "RotorBlur", "TailRotor" })
        {
            var picture = Art.Get(name).Picture;
            var alphas = Alphas(picture).Where(a => a > 0).ToList();
            // For a picture of 100 by 100, more than 2500 pixels must show at all. If 3000 do,
            // fewer than 300 of them may be above four fifths opaque.
            Assert.True(alphas.Count > picture.Width * picture.Height / 4, $"{name} covers too little.");
            Assert.True(alphas.Count(a => a > 0.8f) < alphas.Count / 10, $"{name} hides what is behind it.");
        }
    }

    [Fact]
    public void The_heading_arrow_points_right()
    {
        var picture = Art.HeadingArrow.Picture;
        var solid = SolidPixels(picture).ToList();
        int front = solid.Max(p => p.X);

        Assert.InRange(solid.Where(p => p.X == front).Average(p => p.Y), picture.Height / 2f - 2, picture.Height / 2f + 2);
        // An arrowhead narrows towards its point, so its right half must hold fewer solid pixels
        // than its left.
        Assert.True(solid.Count(p => p.X > picture.Width / 2) < solid.Count(p => p.X <= picture.Width / 2), "The arrow's arms should trail behind its point.");
    }

    /// <summary>
    /// Yields row by row from the top, left to right within a row. It is lazy and scans the picture
    /// again on each enumeration, which is why callers that need the pixels more than once make a
    /// list. Pixels take four bytes with alpha last: in a picture 10 wide, (2, 1) has its alpha at
    /// (10 + 2) * 4 + 3 = 51.
    /// </summary>
    private static IEnumerable<(int X, int Y)> SolidPixels(Picture picture)
    {
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                if (picture.Pixels[(y * picture.Width + x) * 4 + 3] >= 128)
                {
                    yield return (x, y);
                }
            }
        }
    }

    private static IEnumerable<float> Alphas(Picture picture)
    {
        for (int i = 3; i < picture.Pixels.Length; i += 4)
        {
            yield return picture.Pixels[i] / 255f;
        }
    }

    /// <summary>The columns and rows holding any pixel with at least the given alpha byte.</summary>
    private static (int Left, int Top, int Right, int Bottom) Bounds(Picture picture, byte alpha)
    {
        // Start values that any matching pixel replaces. If none matches they come back unchanged,
        // with right and bottom at -1. All four edges are inclusive.
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                if (picture.Pixels[(y * picture.Width + x) * 4 + 3] >= alpha)
                {
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
            }
        }
        return (left, top, right, bottom);
    }

    /// <summary>The pivot in picture pixels from the top-left corner.</summary>
    private static Vector2 PivotPixel(Sprite sprite) =>
        new(sprite.Pivot.X * sprite.Picture.Width, (1 - sprite.Pivot.Y) * sprite.Picture.Height);

    /// <summary>The pixel a point in world units from the pivot (y up) falls on.</summary>
    private static (int X, int Y) Pixel(Sprite sprite, Vector2 offset)
    {
        var pivot = PivotPixel(sprite);
        // Y is subtracted because rows count downwards: with the pivot at (70, 40) and 64 pixels
        // to the unit, (0.5, 0.25) falls on (102, 24). Floor keeps points left of or above the
        // picture negative, where a plain cast would turn -0.5 into 0.
        return ((int)MathF.Floor(pivot.X + offset.X * sprite.PixelsPerUnit), (int)MathF.Floor(pivot.Y - offset.Y * sprite.PixelsPerUnit));
    }

    /// <summary>
    /// Looks at the 5 by 5 pixels around the point, skipping those outside the picture, so a mount
    /// on a soft or antialiased edge still counts as on the body.
    /// </summary>
    private static bool NearSolid(Sprite sprite, Vector2 offset)
    {
        var (px, py) = Pixel(sprite, offset);
        var picture = sprite.Picture;
        for (int y = py - 2; y <= py + 2; y++)
        {
            for (int x = px - 2; x <= px + 2; x++)
            {
                if (x >= 0 && y >= 0 && x < picture.Width && y < picture.Height && picture.Pixels[(y * picture.Width + x) * 4 + 3] >= 128)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The solid pixels as offsets from the pivot, so pictures of different sizes can be laid over each other.</summary>
    private static HashSet<(int X, int Y)> SolidAroundPivot(Sprite sprite)
    {
        var pivot = PivotPixel(sprite);
        // The pivot is rounded to a whole pixel so that offsets from different pictures are
        // integers and can match exactly in the set operations.
        return SolidPixels(sprite.Picture).Select(p => (p.X - (int)MathF.Round(pivot.X), p.Y - (int)MathF.Round(pivot.Y))).ToHashSet();
    }

    private static Vector3 MeanColour(Picture picture)
    {
        var sum = Vector3.Zero;
        int count = 0;
        foreach (var (x, y) in SolidPixels(picture))
        {
            var c = picture[x, y];
            sum += new Vector3(c.R, c.G, c.B);
            count++;
        }
        // Needs at least one solid pixel; with none this is 0 / 0, which gives NaN, and the colour
        // comparison then fails.
        return sum / count;
    }
}
