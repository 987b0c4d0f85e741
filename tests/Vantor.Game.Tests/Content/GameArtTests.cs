/*
 * Checks the pictures that the game draws in code: that the set is complete, that each one shows
 * something, and that tiling, framed and icon pictures have the properties their use needs. The
 * names are kept in static lists by kind, which feed the theories and together must equal the
 * names the art reports. The art comes from a class fixture, so it is drawn once and shared by the
 * tests, which only read it. Pixels are read straight from the array, four channels to a pixel
 * with alpha last, row after row.
 */
using Vantor.Engine.Graphics;
using Vantor.Game.Content.Art;

namespace Vantor.Game.Tests.Content;

public class GameArtTests(GameArtFixture fixture) : IClassFixture<GameArtFixture>
{
    /// <summary>
    /// These names must also be the ones the art reports as tileable, so a picture added here has
    /// to be marked there too.
    /// </summary>
    private static readonly string[] Tiling = ["HillsFar", "HillsNear", "Land", "Road", "Sea", "SeaSurface"];

    private static readonly string[] Icons =
    [
        "IconPlay", "IconPause", "IconMenu", "IconRestart", "IconLeaderboard", "IconSfxOn", "IconSfxOff",
        "IconMusicOn", "IconMusicOff", "IconClose", "IconStar", "IconCheck", "IconCannon", "IconBomb", "IconNuke", "IconMissile", "IconFlare",
    ];

    /// <summary>
    /// Pictures stretched as nine slices; each needs a border on all four sides.
    /// </summary>
    private static readonly string[] Framed = ["Button", "ButtonWide", "Panel", "Dialog", "Bar", "BarFill"];

    private static readonly string[] Others =
    [
        "Sky", "Sun", "Cloud1", "Cloud2", "Cloud3", "Cloud4", "CitySkyline", "Beach", "Knob", "StickBase",
        "Logo", "AppIcon", "SoftDot", "Spark", "SmokePuff", "MarkerArrow", "EdgeGlow", "FocusFrame",
        "ThreatArrow",
    ];

    /// <summary>
    /// The planes are numbered from 0 to PlaneCount - 1, so a new plane joins the tests through the
    /// constant alone.
    /// </summary>
    private static readonly string[] Aircraft =
    [
        .. Enumerable.Range(0, GameArt.PlaneCount).Select(id => $"Plane{id}"),
        "Helicopter", "Gunship", "RotorBlur", "TailRotor", "HeadingArrow", "Reticle", "Radar", "RadarBlip",
    ];

    private static readonly string[] GroundWar =
    [
        "JeepBody", "TruckBody", "FlakTruckBody", "LauncherTruckBody", "TankBody", "Wheel", "TankWheel", "TankTrack", "TankTurret",
        "FlakTurret", "Launcher", "GunboatHull", "MissileBoatHull", "FrigateHull", "ShipTurret", "ShipLauncher", "Shell", "EnemyShell",
        "FlakShell", "Bomb", "Nuke", "Missile", "EnemyMissile", "Flare", "PickupCannon", "PickupBomb", "PickupNuke", "PickupMissile",
        "PickupFlare", "PickupHealth", "ParachuteCrate", "ExplosionFlash", "Fireball", "Shockwave", "Debris", "SplashDrop", "Bubble",
        "FireFlame", "Flash", "Speedometer", "SpeedNeedle", "HpBarFrame", "HpBarFill", "CityIcon", "VehicleIcon", "AlertBanner",
        "WeaponButton",
    ];

    private static readonly string[] Scenery =
    [
        "LightningBolt", "RainStreak", "StormCloud", "Lighthouse", "LighthouseBeam",
        .. Enumerable.Range(0, 4).Select(i => $"LighthouseLamp{i}"),
    ];

    /// <summary>
    /// xUnit makes a new test object for each case but hands each the same fixture. A test that
    /// changed a picture would spoil it for the others.
    /// </summary>
    private GameArt Art => fixture.Art;

    /// <summary>
    /// Theory data is read through static members, without the fixture at hand, so the names come
    /// from the lists and not from the art itself.
    /// </summary>
    public static TheoryData<string> AllNames => new(Tiling.Concat(Icons).Concat(Framed).Concat(Others).Concat(Aircraft).Concat(GroundWar).Concat(Scenery));

    public static TheoryData<string> TilingNames => new(Tiling);

    public static TheoryData<string> IconNames => new(Icons);

    public static TheoryData<string> FramedNames => new(Framed);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_picture_exists_and_shows_something(string name)
    {
        var sprite = Art.Get(name);

        Assert.Equal(name, sprite.Name);
        Assert.True(sprite.PixelsPerUnit > 0);
        Assert.InRange(sprite.Pivot.X, 0f, 1f);
        Assert.InRange(sprite.Pivot.Y, 0f, 1f);
        var pixels = sprite.Picture.Pixels;
        int shown = 0;
        // Starts at 3 and goes in fours to visit alpha alone. An alpha of 8 or less counts as not
        // shown.
        for (int i = 3; i < pixels.Length; i += 4)
        {
            shown += pixels[i] > 8 ? 1 : 0;
        }
        // At least a twentieth of the picture has to show. An icon of 96 by 96 has 9216 pixels, a
        // twentieth in whole numbers is 460, so it needs 461 or more.
        Assert.True(shown > pixels.Length / 4 / 20, $"{name} shows only {shown} pixels.");
    }

    [Fact]
    public void The_art_holds_the_listed_pictures_and_knows_which_tile()
    {
        // Both sides are sorted, so order does not matter, but duplicates do: a name missing from
        // the lists, left over in them or put in two of them fails here.
        Assert.Equal(Tiling.Concat(Icons).Concat(Framed).Concat(Others).Concat(Aircraft).Concat(GroundWar).Concat(Scenery).Order(), Art.Names.Order());
        Assert.Equal(Tiling.Order(), Art.Tileable.Order());
    }

    [Theory]
    [MemberData(nameof(TilingNames))]
    public void Tiling_pictures_run_on_across_their_left_and_right_edges(string name)
    {
        var picture = Art.Get(name).Picture;
        int w = picture.Width;

        // Gives the mean absolute difference per channel between two columns, taken over the full
        // height, so that pictures of different heights can be held to the same limit.
        double Difference(int a, int b)
        {
            double sum = 0;
            for (int y = 0; y < picture.Height; y++)
            {
                for (int c = 0; c < 4; c++)
                {
                    sum += Math.Abs(picture.Pixels[(y * w + a) * 4 + c] - picture.Pixels[(y * w + b) * 4 + c]);
                }
            }
            return sum / (picture.Height * 4);
        }

        // The average over neighbouring columns tells how much the picture changes from one column
        // to the next anyway. The range stops at w - 2 so that x + 1 is still a column.
        double inside = Enumerable.Range(0, w - 1).Average(x => Difference(x, x + 1));
        double seam = Difference(w - 1, 0);
        // When a picture repeats, its last column meets its first, and that step may be 2.5 times
        // the usual one plus 1. With an average of 2 the limit is 6; the 1 keeps a nearly flat
        // picture, whose average is close to 0, from failing over a trifle.
        Assert.True(seam <= inside * 2.5 + 1, $"{name}: the seam differs by {seam:F2} a channel, neighbouring columns by {inside:F2}.");
    }

    [Fact]
    public void The_beach_starts_as_the_land_ends_so_the_two_join()
    {
        var land = Art.Land.Picture;
        var beach = Art.Beach.Picture;
        // Equal heights and pivots make the rows line up when the two stand side by side; without
        // that, comparing row by row would mean nothing.
        Assert.Equal(land.Height, beach.Height);
        Assert.Equal(Art.Land.Pivot.Y, Art.Beach.Pivot.Y);
        double sum = 0;
        for (int y = 0; y < land.Height; y++)
        {
            for (int c = 0; c < 4; c++)
            {
                // The first column of each is compared, not the land's last. The land tiles, so
                // its first column is what would follow its last, and a beach that begins with it
                // carries on without a visible step. Each picture uses its own width to find the
                // row.
                sum += Math.Abs(land.Pixels[y * land.Width * 4 + c] - beach.Pixels[y * beach.Width * 4 + c]);
            }
        }
        Assert.True(sum / (land.Height * 4) < 3, $"The beach's first column differs from the land's by {sum / (land.Height * 4):F2} a channel.");
    }

    [Theory]
    [MemberData(nameof(FramedNames))]
    public void Nine_slice_borders_leave_a_middle_to_stretch(string name)
    {
        var sprite = Art.Get(name);
        var b = sprite.Border;

        // The border holds left, bottom, right and top in X, Y, Z and W.
        Assert.All(new[] { b.X, b.Y, b.Z, b.W }, edge => Assert.True(edge > 0, $"{name} has a border of {edge}."));
        // The sum must stay strictly below the width: borders of 20 and 20 in a picture 40 wide
        // would leave no middle column to stretch.
        Assert.True(b.X + b.Z < sprite.Picture.Width, $"{name}: left and right borders {b.X}+{b.Z} fill its width {sprite.Picture.Width}.");
        Assert.True(b.Y + b.W < sprite.Picture.Height, $"{name}: bottom and top borders {b.Y}+{b.W} fill its height {sprite.Picture.Height}.");
    }

    [Theory]
    [MemberData(nameof(IconNames))]
    public void Icons_are_white_on_clear_at_96_pixels_so_they_can_be_tinted(string name)
    {
        var picture = Art.Get(name).Picture;

        Assert.Equal((96, 96), (picture.Width, picture.Height));
        for (int i = 0; i < picture.Pixels.Length; i += 4)
        {
            // Colour is ignored where alpha is 0. Half-clear edge pixels must be full white as
            // well, so colour stored already multiplied by alpha, such as 128,128,128 at alpha
            // 128, would fail.
            if (picture.Pixels[i + 3] > 0)
            {
                Assert.Equal((255, 255, 255), (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]));
            }
        }
        // The alpha of the first pixel, a corner: a picture filled with white from edge to edge
        // would pass the loop but not this.
        Assert.Equal(0, picture.Pixels[3]);
    }

    [Fact]
    public void The_named_properties_give_the_pictures_of_their_names()
    {
        // Pairs each property with the name it should return, which catches a property that was
        // copied and still fetches its neighbour's picture.
        var typed = new (Sprite Sprite, string Name)[]
        {
            (Art.Sky, "Sky"), (Art.Sun, "Sun"), (Art.HillsFar, "HillsFar"), (Art.HillsNear, "HillsNear"), (Art.Land, "Land"),
            (Art.Road, "Road"), (Art.Sea, "Sea"), (Art.SeaSurface, "SeaSurface"), (Art.Beach, "Beach"), (Art.CitySkyline, "CitySkyline"),
            (Art.Button, "Button"), (Art.ButtonWide, "ButtonWide"), (Art.Panel, "Panel"), (Art.Dialog, "Dialog"), (Art.Bar, "Bar"),
            (Art.BarFill, "BarFill"), (Art.Knob, "Knob"), (Art.StickBase, "StickBase"), (Art.IconPlay, "IconPlay"),
            (Art.IconPause, "IconPause"), (Art.IconMenu, "IconMenu"), (Art.IconRestart, "IconRestart"),
            (Art.IconLeaderboard, "IconLeaderboard"), (Art.IconSfxOn, "IconSfxOn"), (Art.IconSfxOff, "IconSfxOff"),
            (Art.IconMusicOn, "IconMusicOn"), (Art.IconMusicOff, "IconMusicOff"), (Art.IconClose, "IconClose"),
            (Art.IconStar, "IconStar"), (Art.Logo, "Logo"), (Art.SoftDot, "SoftDot"), (Art.Spark, "Spark"), (Art.SmokePuff, "SmokePuff"),
            (Art.Helicopter, "Helicopter"), (Art.Gunship, "Gunship"), (Art.RotorBlur, "RotorBlur"), (Art.TailRotor, "TailRotor"),
            (Art.HeadingArrow, "HeadingArrow"), (Art.Reticle, "Reticle"), (Art.Radar, "Radar"), (Art.RadarBlip, "RadarBlip"),
            (Art.JeepBody, "JeepBody"), (Art.TruckBody, "TruckBody"), (Art.FlakTruckBody, "FlakTruckBody"),
            (Art.LauncherTruckBody, "LauncherTruckBody"), (Art.TankBody, "TankBody"), (Art.Wheel, "Wheel"), (Art.TankWheel, "TankWheel"),
            (Art.TankTrack, "TankTrack"), (Art.TankTurret, "TankTurret"), (Art.FlakTurret, "FlakTurret"), (Art.Launcher, "Launcher"),
            (Art.GunboatHull, "GunboatHull"), (Art.MissileBoatHull, "MissileBoatHull"), (Art.FrigateHull, "FrigateHull"),
            (Art.ShipTurret, "ShipTurret"), (Art.ShipLauncher, "ShipLauncher"), (Art.Shell, "Shell"), (Art.EnemyShell, "EnemyShell"),
            (Art.FlakShell, "FlakShell"), (Art.Bomb, "Bomb"), (Art.Nuke, "Nuke"), (Art.Missile, "Missile"), (Art.EnemyMissile, "EnemyMissile"),
            (Art.Flare, "Flare"), (Art.PickupCannon, "PickupCannon"), (Art.PickupBomb, "PickupBomb"), (Art.PickupNuke, "PickupNuke"),
            (Art.PickupMissile, "PickupMissile"), (Art.PickupFlare, "PickupFlare"), (Art.PickupHealth, "PickupHealth"),
            (Art.ParachuteCrate, "ParachuteCrate"), (Art.ExplosionFlash, "ExplosionFlash"), (Art.Fireball, "Fireball"),
            (Art.Shockwave, "Shockwave"), (Art.Debris, "Debris"), (Art.SplashDrop, "SplashDrop"), (Art.Bubble, "Bubble"),
            (Art.FireFlame, "FireFlame"), (Art.Flash, "Flash"), (Art.Speedometer, "Speedometer"), (Art.SpeedNeedle, "SpeedNeedle"),
            (Art.HpBarFrame, "HpBarFrame"), (Art.HpBarFill, "HpBarFill"), (Art.CityIcon, "CityIcon"), (Art.VehicleIcon, "VehicleIcon"),
            (Art.AlertBanner, "AlertBanner"), (Art.WeaponButton, "WeaponButton"), (Art.IconCannon, "IconCannon"), (Art.IconBomb, "IconBomb"),
            (Art.IconNuke, "IconNuke"), (Art.IconMissile, "IconMissile"), (Art.IconFlare, "IconFlare"),
        };

        Assert.All(typed, t => Assert.Equal(t.Name, t.Sprite.Name));
        // The clouds come as a sequence, so their order is checked along with their names.
        Assert.Equal(["Cloud1", "Cloud2", "Cloud3", "Cloud4"], Art.Clouds.Select(c => c.Name));
    }

    [Fact]
    public void Asking_for_a_missing_picture_names_it_and_suggests_the_right_spelling()
    {
        // "Tank" is only the beginning of names such as "TankBody", which must not count as a
        // match. "iconplay" differs from a real name in case alone; it is refused too, but the
        // message has to offer the right spelling.
        var missing = Assert.Throws<KeyNotFoundException>(() => Art.Get("Tank"));
        var misspelt = Assert.Throws<KeyNotFoundException>(() => Art.Get("iconplay"));

        Assert.Contains("\"Tank\"", missing.Message, StringComparison.Ordinal);
        Assert.Contains("\"IconPlay\"", misspelt.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Drawing_the_art_again_gives_the_same_pixels()
    {
        var again = GameArt.Create();

        // Pictures are matched by name and their pixels compared one by one, so any randomness in
        // the drawing has to repeat exactly from one run to the next.
        Assert.All(Art.All, sprite => Assert.Equal(sprite.Picture.Pixels, again.Get(sprite.Name).Picture.Pixels));
    }
}
