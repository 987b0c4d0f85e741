/*
 * Inspects finished sprites pixel by pixel, with the name lists below feeding the theories. A test
 * fetches a sprite from the shared fixture and measures it through the small helpers at the end of
 * the class. Pictures count y downwards from the top, while pivots and layout offsets count it
 * upwards, so positions go through PivotPixel and ToPixel or flip y themselves. Mostly, alpha
 * above 0.5 counts as drawn.
 */
using System.Numerics;
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.Game.Tests.Content;

/// <summary>
/// The pictures of the ground war, the munitions, pickups and the flight display: that solid
/// pieces are whole, that vehicles face the city and weapons point along their axis, that the
/// layouts put wheels in their wells and weapons on their mounts, and that the display's dial
/// agrees with the needle's angle.
/// </summary>
public sealed class UnitArtTests(GameArtFixture fixture) : IClassFixture<GameArtFixture>
{
    private static readonly string[] VehicleBodies = ["JeepBody", "TruckBody", "TankBody", "FlakTruckBody", "LauncherTruckBody"];
    private static readonly string[] Wheels = ["Wheel", "TankWheel"];
    private static readonly string[] Weapons = ["TankTurret", "FlakTurret", "Launcher", "ShipTurret", "ShipLauncher"];
    private static readonly string[] Hulls = ["GunboatHull", "FrigateHull", "MissileBoatHull"];
    private static readonly string[] Pickups = ["PickupCannon", "PickupBomb", "PickupNuke", "PickupMissile", "PickupFlare", "PickupHealth"];

    /// <summary>
    /// Static fields are initialised in the order they are written, so this list must stay below
    /// the ones it spreads; above them it would find them null and throw.
    /// </summary>
    private static readonly string[] Solid =
        [.. VehicleBodies, .. Wheels, "TankTrack", .. Weapons, .. Hulls, "Bomb", "Nuke", "Missile", "EnemyMissile", .. Pickups, "ParachuteCrate"];

    private GameArt Art => fixture.Art;

    public static TheoryData<string> SolidNames => new(Solid);

    public static TheoryData<string> WeaponNames => new(Weapons);

    public static TheoryData<string> BodyNames => new(VehicleBodies);

    public static TheoryData<string> HullNames => new(Hulls);

    public static TheoryData<string> WheelNames => new(Wheels);

    /// <summary>
    /// The names come from the layout table itself, so a layout added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> LayoutNames => new([.. GameArt.Layouts.Keys]);

    [Theory]
    [MemberData(nameof(SolidNames))]
    public void Solid_pieces_are_opaque_and_nothing_is_cut_off_at_their_edges(string name)
    {
        var picture = Art.Get(name).Picture;
        // Pixels take four bytes each with alpha last, hence i * 4 + 3.
        Assert.Contains(Enumerable.Range(0, picture.Width * picture.Height), i => picture.Pixels[i * 4 + 3] == 255);
        var edge = Enumerable.Range(0, picture.Width).SelectMany(x => new[] { (x, 0), (x, picture.Height - 1) })
            .Concat(Enumerable.Range(0, picture.Height).SelectMany(y => new[] { (0, y), (picture.Width - 1, y) }));
        foreach (var (x, y) in edge)
        {
            // A limit of 0.03 lets through an alpha byte of at most 7, a faint trace of smoothing.
            Assert.True(Alpha(picture, x, y) < 0.03f, $"{name} is drawn up to its edge at ({x}, {y}).");
        }
    }

    [Theory]
    [MemberData(nameof(WeaponNames))]
    public void Weapons_point_along_plus_x_from_their_pivot_and_are_mirror_symmetric_about_that_axis(string name)
    {
        var sprite = Art.Get(name);
        var picture = sprite.Picture;
        var pivot = PivotPixel(sprite);
        var (left, right, _, _) = OpaqueBounds(picture);
        // The sprite has to reach more than twice as far ahead of the pivot as behind it; this is
        // what tells the muzzle end from the back.
        Assert.True(right - pivot.X > 2 * (pivot.X - left), $"{name} reaches {right - pivot.X} px ahead of its pivot and {pivot.X - left} px behind it.");
        var tip = Enumerable.Range(0, picture.Height).Where(y => Alpha(picture, right, y) > 0.5f).ToList();
        // The tip is the rightmost drawn column. The added half turns row numbers into pixel
        // centres, so the middle of rows 9 and 10 is 10.
        Assert.InRange((tip.Min() + tip.Max()) / 2f + 0.5f, pivot.Y - 1, pivot.Y + 1);
        // Weapons turn right round toward the plane, so the lower half must look like the upper half.
        for (int y = 0; y < picture.Height; y++)
        {
            // Row y has its centre at y + 0.5, and reflecting that about the pivot gives row 2 *
            // pivot - 1 - y. With the pivot at 20, row 12 pairs with row 27.
            int mirror = (int)MathF.Round(2 * pivot.Y - 1 - y);
            if (mirror < 0 || mirror >= picture.Height)
            {
                // The pivot need not be at half height, so some rows have no partner inside the
                // picture and are left out.
                continue;
            }
            for (int x = 0; x < picture.Width; x++)
            {
                Assert.True(MathF.Abs(Alpha(picture, x, y) - Alpha(picture, x, mirror)) < 0.08f, $"{name} is not symmetric at ({x}, {y}).");
            }
        }
    }

    [Theory]
    [MemberData(nameof(BodyNames))]
    public void Vehicles_face_left_with_their_headlamp_at_the_front(string name)
    {
        var picture = Art.Get(name).Picture;
        // Distance ignores alpha, so opacity is checked separately; otherwise faint pixels with
        // the lamp's colour would count.
        var lamps = Pixels(picture).Where(p => p.Colour.A > 0.9f && Distance(p.Colour, Palette.Lamp) < 0.06f).Select(p => p.X).ToList();
        Assert.NotEmpty(lamps);
        // The rightmost match is tested, so lamp-coloured pixels further back on the body fail as
        // well.
        Assert.True(lamps.Max() < picture.Width * 0.15f, $"{name} has its lamp at x {lamps.Max()} of {picture.Width}.");
    }

    [Theory]
    [MemberData(nameof(HullNames))]
    public void Ships_face_left_with_a_raked_bow_and_float_on_the_boot_top_at_their_pivot(string name)
    {
        var sprite = Art.Get(name);
        var picture = sprite.Picture;
        var pivot = PivotPixel(sprite);
        int high = (int)pivot.Y - 14;
        int low = (int)pivot.Y + 4;
        // First throws when the row has no drawn pixel, so both sampled rows must cross the hull.
        int Leftmost(int y) => Enumerable.Range(0, picture.Width).First(x => Alpha(picture, x, y) > 0.5f);
        int Rightmost(int y) => Enumerable.Range(0, picture.Width).Last(x => Alpha(picture, x, y) > 0.5f);
        // Both rakes are positive when the hull is longer at the upper row. If the bow starts at x
        // 10 above and 30 below, it rakes 20 px, and the stern must then rake less than 10.
        int bowRake = Leftmost(low) - Leftmost(high);
        int sternRake = Rightmost(high) - Rightmost(low);
        Assert.True(bowRake > 12 && bowRake > 2 * sternRake, $"{name}: the bow rakes {bowRake} px and the stern {sternRake} px.");
        var waterline = picture[(int)pivot.X, (int)pivot.Y];
        // The three channels together stay below 0.75, an average under a quarter of full
        // brightness.
        Assert.True(waterline.A > 0.95f && waterline.R + waterline.G + waterline.B < 0.75f, $"{name} has {waterline} at its pivot, not the dark boot top.");
    }

    [Theory]
    [MemberData(nameof(WheelNames))]
    public void Wheels_are_round_about_their_pivot(string name)
    {
        var sprite = Art.Get(name);
        var picture = sprite.Picture;
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                // The wheel spins in the game picture about its middle, so each pixel is compared
                // with the one opposite, reached by a half turn.
                float turned = Alpha(picture, picture.Width - 1 - x, picture.Height - 1 - y);
                Assert.True(MathF.Abs(Alpha(picture, x, y) - turned) < 0.1f, $"{name} changes under a half turn at ({x}, {y}).");
            }
        }
    }

    [Theory]
    [MemberData(nameof(LayoutNames))]
    public void Layouts_put_weapons_on_their_mounts_and_wheels_in_their_wells(string body)
    {
        var layout = GameArt.Layouts[body];
        var hull = Art.Get(layout.Body);
        foreach (var mount in layout.Mounts)
        {
            // The result is dropped; the piece is only looked up.
            Art.Get(mount.Piece);
            var at = ToPixel(hull, mount.At);
            Assert.True(Alpha(hull.Picture, (int)at.X, (int)at.Y) > 0.9f, $"{mount.Piece} on {body} stands on nothing at {at}.");
        }
        if (layout.Wheel is null)
        {
            // Without a wheel picture there must be no axle positions either, and none of the
            // wheel checks below apply.
            Assert.Empty(layout.Wheels);
            return;
        }
        var wheel = Art.Get(layout.Wheel);
        // The layout gives the radius in world units; the hull's scale turns it into pixels.
        float radius = layout.WheelRadius * hull.PixelsPerUnit;
        int underside = OpaqueBounds(hull.Picture).Bottom;
        Assert.NotEmpty(layout.Wheels);
        foreach (var axle in layout.Wheels)
        {
            var at = ToPixel(hull, axle);
            Assert.InRange(at.X, 0, hull.Picture.Width);
            // With y running down, a larger value is lower: the wheel must reach more than 4 px
            // below the body's lowest drawn row.
            Assert.True(at.Y + radius > underside + 4, $"{body} scrapes the ground: wheel bottom {at.Y + radius}, body bottom {underside}.");
            if (layout.Track is null)
            {
                // On bodies without a track the axle must fall where the hull is clear, and the
                // wheel picture must be about as big as the layout says. Tracked bodies are
                // checked against their track instead.
                Assert.True(Alpha(hull.Picture, (int)at.X, (int)at.Y) < 0.1f, $"{body} has no wheel well at {at}.");
                Assert.Equal(radius, wheel.Picture.Width / 2f, 2.5f);
            }
        }
        if (layout.Track is { } trackName)
        {
            var track = Art.Get(trackName);
            var trackPivot = PivotPixel(track);
            foreach (var axle in layout.Wheels)
            {
                // The axle is made relative to the track's own origin, then y is flipped and
                // scaled by the track's pixels per unit.
                var at = trackPivot + (axle - layout.TrackAt) * new Vector2(1, -1) * track.PixelsPerUnit;
                Assert.True(Alpha(track.Picture, (int)at.X, (int)at.Y) > 0.9f, $"A road wheel of {body} is off its track at {at}.");
                int bottom = Enumerable.Range(0, track.Picture.Height).Last(y => Alpha(track.Picture, (int)at.X, y) > 0.5f);
                // The radius was scaled by the hull and the axle by the track, so this comparison
                // relies on both having the same scale. The wheel must end within 1.5 px of the
                // track's lowest drawn row under its axle.
                Assert.InRange(at.Y + radius, bottom - 1.5f, bottom + 1.5f);
            }
        }
    }

    [Fact]
    public void The_dial_has_its_ticks_where_the_needle_points_and_amber_at_the_top_of_its_scale()
    {
        var dial = Art.Get("Speedometer").Picture;
        var centre = new Vector2(dial.Width / 2f);
        Rgba At(float speed, float radius)
        {
            var p = centre + GameArt.SpeedDialDirection(speed) * radius;
            return dial[(int)p.X, (int)p.Y];
        }
        for (int speed = 0; speed <= GameArt.SpeedDialTopSpeed; speed += 100)
        {
            var tick = At(speed, 66);
            // Blue separates the pale ticks from the rest: it is above 0.8 on a tick and below 0.5
            // in the gap.
            Assert.True(tick.A > 0.85f && tick.B > 0.8f, $"No long tick at {speed}: {tick}.");
            // There is no gap to test after the last tick, as 12.5 more would lie beyond the
            // scale.
            if (speed < GameArt.SpeedDialTopSpeed)
            {
                var between = At(speed + 12.5f, 66);
                Assert.True(between.B < 0.5f, $"A tick in the gap after {speed}: {between}.");
            }
        }
        var amber = At(540, 71);
        // Amber is strong in red and weak in blue, and the same test must fail at 200.
        Assert.True(amber.R > 0.8f && amber.B < 0.45f, $"No amber near the top speed: {amber}.");
        var plain = At(200, 71);
        Assert.False(plain.R > 0.8f && plain.B < 0.45f, $"Amber in the middle of the scale: {plain}.");
        // The game turns the needle clockwise by speed / 600 of a full turn; the scale must agree.
        Assert.Equal(0f, GameArt.SpeedNeedleDegrees(0), 3);
        Assert.Equal(270f, GameArt.SpeedNeedleDegrees(450), 3);
        Assert.Equal(360f, GameArt.SpeedNeedleDegrees(GameArt.SpeedDialTopSpeed), 3);
        // Past the top speed the needle stays at 360 degrees; without the stop, twice the speed
        // would give 720.
        Assert.Equal(GameArt.SpeedNeedleDegrees(GameArt.SpeedDialTopSpeed), GameArt.SpeedNeedleDegrees(GameArt.SpeedDialTopSpeed * 2), 3);
    }

    [Fact]
    public void The_needle_points_straight_up_from_its_pivot_at_the_bottom_middle()
    {
        var sprite = Art.Get("SpeedNeedle");
        var picture = sprite.Picture;
        var (left, right, top, _) = OpaqueBounds(picture);
        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
        Assert.True(top < 5, $"The needle starts {top} px below the top.");
        // Equal clear margins left and right make the two columns add up to the width less one: in
        // 12 px, columns 4 and 7 give 11.
        Assert.Equal(picture.Width - 1, left + right);
    }

    [Theory]
    [InlineData("HpBarFill")]
    [InlineData("WeaponButton")]
    public void Tinted_pieces_are_grey_so_a_tint_gives_its_own_colour(string name)
    {
        // Pixels that are almost clear are left out of the colour check.
        foreach (var (x, y, c) in Pixels(Art.Get(name).Picture).Where(p => p.Colour.A > 0.05f))
        {
            Assert.True(MathF.Abs(c.R - c.G) < 0.02f && MathF.Abs(c.G - c.B) < 0.02f, $"{name} has colour {c} at ({x}, {y}).");
        }
    }

    [Theory]
    [InlineData("HpBarFrame")]
    [InlineData("HpBarFill")]
    [InlineData("AlertBanner")]
    public void Nine_slice_borders_leave_a_middle_to_stretch(string name)
    {
        var sprite = Art.Get(name);
        var border = sprite.Border;
        Assert.True(border.X > 0 && border.Y > 0 && border.Z > 0 && border.W > 0, $"{name} has no border: {border}.");
        // X and Z are the left and right borders, Y and W the bottom and top. Each pair must add
        // up to less than the picture, so at least some of it is left to stretch.
        Assert.True(border.X + border.Z < sprite.Picture.Width, $"{name}: left and right borders {border.X} + {border.Z} fill its width.");
        Assert.True(border.Y + border.W < sprite.Picture.Height, $"{name}: bottom and top borders {border.Y} + {border.W} fill its height.");
    }

    [Fact]
    public void The_hit_point_fill_fits_inside_its_frame()
    {
        var frame = Art.Get("HpBarFrame").Picture;
        var fill = Art.Get("HpBarFill").Picture;
        // The inset applies on both sides, so it is taken off twice.
        Assert.Equal(frame.Width - 2 * GameArt.HpBarFillInset, fill.Width);
        Assert.Equal(frame.Height - 2 * GameArt.HpBarFillInset, fill.Height);
    }

    [Fact]
    public void Pickups_are_alike_in_size_and_told_apart_by_colour()
    {
        var faces = Pickups.Select(name =>
        {
            var picture = Art.Get(name).Picture;
            Assert.Equal((96, 96), (picture.Width, picture.Height));
            // The average is taken over a ring 31 to 35 px from the centre of the 96 px picture,
            // measured at pixel centres, so the symbol in the middle does not affect it.
            var ring = Pixels(picture).Where(p => Vector2.Distance(new(p.X + 0.5f, p.Y + 0.5f), new(48, 48)) is > 31 and < 35).ToList();
            return (Name: name, Colour: new Vector3(ring.Average(p => p.Colour.R), ring.Average(p => p.Colour.G), ring.Average(p => p.Colour.B)));
        }).ToList();
        foreach (var a in faces)
        {
            // Comparing names by order takes each pair once and leaves out a pickup paired with
            // itself: 15 pairs for six pickups.
            foreach (var b in faces.Where(b => string.CompareOrdinal(a.Name, b.Name) < 0))
            {
                Assert.True(Vector3.Distance(a.Colour, b.Colour) > 0.2f, $"{a.Name} and {b.Name} look alike: {a.Colour} and {b.Colour}.");
            }
        }
    }

    /// <summary>
    /// Casting to uint turns a negative coordinate into a huge one, so a single comparison checks
    /// both ends. Anything outside the picture reads as clear, which lets the layout test probe
    /// points beyond the hull.
    /// </summary>
    private static float Alpha(Picture picture, int x, int y) =>
        (uint)x < (uint)picture.Width && (uint)y < (uint)picture.Height ? picture.Pixels[(y * picture.Width + x) * 4 + 3] / 255f : 0f;

    private static IEnumerable<(int X, int Y, Rgba Colour)> Pixels(Picture picture)
    {
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                yield return (x, y, picture[x, y]);
            }
        }
    }

    /// <summary>
    /// Only red, green and blue are compared; callers have to check alpha themselves.
    /// </summary>
    private static float Distance(Rgba a, Rgba b) => Vector3.Distance(new(a.R, a.G, a.B), new(b.R, b.G, b.B));

    /// <summary>The pivot as a pixel point of the picture, x right and y down.</summary>
    private static Vector2 PivotPixel(Sprite sprite) =>
        new(sprite.Pivot.X * sprite.Picture.Width, (1 - sprite.Pivot.Y) * sprite.Picture.Height);

    /// <summary>A world offset from a sprite's pivot as a pixel point of its picture.</summary>
    private static Vector2 ToPixel(Sprite sprite, Vector2 offset) => PivotPixel(sprite) + offset * new Vector2(1, -1) * sprite.PixelsPerUnit;

    /// <summary>
    /// The bounds are inclusive pixel numbers. A picture with nothing drawn makes Min throw, which
    /// fails the calling test.
    /// </summary>
    private static (int Left, int Right, int Top, int Bottom) OpaqueBounds(Picture picture)
    {
        var opaque = Pixels(picture).Where(p => p.Colour.A > 0.5f).ToList();
        return (opaque.Min(p => p.X), opaque.Max(p => p.X), opaque.Min(p => p.Y), opaque.Max(p => p.Y));
    }
}
