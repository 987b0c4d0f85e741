using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Input;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Enemies;
using Vantor.Game.Mission;
using Vantor.Game.Player;
using Vantor.Game.Screens;
using Vantor.Game.Tests.Munitions;

namespace Vantor.Game.Tests.Mission;

/// <summary>The run's awareness aids: the flight-area edge warning, off-screen markers, fading controls, the first-run guide and the gamepad note.</summary>
public sealed class AwarenessTests : IDisposable
{
    private readonly Battle battle = new();

    /// <summary>
    /// xUnit builds a new instance per test, so this clearing is repeated for each one. ToList
    /// copies the found spawners before the loop starts destroying them, and the closing step lets
    /// the destruction take effect before a test places anything.
    /// </summary>
    public AwarenessTests()
    {
        // Only the units a test places: the level's own spawners stay quiet.
        foreach (var spawner in battle.World.FindComponents<Spawner>().ToList())
        {
            battle.World.Destroy(spawner.gameObject);
        }
        battle.Game.Host.Step();
    }

    public void Dispose() => battle.Dispose();

    private World World => battle.World;

    /// <summary>
    /// The null-forgiving operator means a missing component shows up as a null reference at its
    /// first use in the test.
    /// </summary>
    private T Find<T>() where T : class => World.FindComponent<T>()!;

    private Camera Camera => battle.Control.cameraObj.GetComponent<Camera>()!;

    /// <summary>
    /// Built anew from the camera on each read. Code that needs several consistent numbers keeps
    /// one copy in a local, as the fade test does.
    /// </summary>
    private ScreenView View => ScreenView.Of(Camera, World.Ui.ScreenSize);

    public static TheoryData<float, float, float, bool, float, float> Places => new()
    {
        // plane x, y, heading; warned; the way back (x, y up)
        { 0, 0, 0, false, 0, 0 },
        { -50, -12, 0, false, 0, 0 },    // where a run starts, ten from the left edge, flying away from it
        { -57, -5, 0, false, 0, 0 },     // flying away, clear of the turn's reach
        { 55, 0, 0, true, -1, 0 },
        { -57, -5, 180, true, 1, 0 },
        { -57, -5, 90, true, 1, 0 },     // along the edge: a turn would cross it
        { -59, -5, 0, true, 1, 0 },      // flying away, but within the turn's reach
        { 10, 12, 0, true, 0, -1 },
        { 58, 13, 45, true, -0.707f, -0.707f }, // a corner: back along the diagonal
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_edge_warning_shows_near_an_edge_with_the_way_back_and_not_in_the_middle(float x, float y, float heading, bool warned, float backX, float backY)
    {
        battle.FreezePlane(new Vector2(x, y));
        Aim(heading);
        battle.Game.Host.Step(2);

        var warning = Find<EdgeWarning>();
        Assert.Equal(warned, warning.Showing);
        Assert.Equal(warned, warning.bannerObj!.ActiveSelf);
        Assert.False(battle.Control.dead);
        if (warned)
        {
            Assert.Equal(backX, warning.ReturnDirection.X, 2);
            Assert.Equal(backY, warning.ReturnDirection.Y, 2);
            Assert.Contains(((int)MathF.Ceiling(warning.Distance)).ToString(System.Globalization.CultureInfo.InvariantCulture), warning.distanceText!.Value, StringComparison.Ordinal);
        }
    }

    /// <summary>Points the plane's nose, and the heading it holds, at <paramref name="heading"/> degrees.</summary>
    private void Aim(float heading)
    {
        var plane = battle.Plane;
        plane.plaA = plane.dirA = heading;
        plane.transform.RotationZ = heading;
    }

    /// <summary>A new run of the level with plane <paramref name="plane"/>, its spawners quiet.</summary>
    private void StartRun(int plane)
    {
        Storage.self!.saveData.planeCurrent = plane;
        battle.Game.Host.Load(SceneNames.Game);
        battle.Game.Host.Step();
        foreach (var spawner in World.FindComponents<Spawner>().ToList())
        {
            World.Destroy(spawner.gameObject);
        }
        battle.Game.Host.Step();
    }

    // Gale and Breeze start the game; Sirocco is the fastest of the first planes, Vortex the fastest of all,
    // Monsoon the slowest, with half the others' turn.
    [Theory]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(2)]
    [InlineData(14)]
    [InlineData(9)]
    public void A_pilot_who_turns_back_two_seconds_after_the_warning_stays_in_the_area_whatever_the_plane(int planeId)
    {
        StartRun(planeId);
        var warning = Find<EdgeWarning>();
        var plane = battle.Plane;
        // The run starts flying away from the near left edge: nothing to warn of.
        battle.Game.Host.RunSeconds(1);
        Assert.False(warning.Showing);

        // Level, at cruise, straight at the right edge from well inside.
        plane.transform.Position = new Vector3(0, 0, 0);
        Aim(0);
        battle.Game.Host.RunUntil(() => warning.Showing, 60);
        float warnedAt = battle.Game.World.Service<RunLevel>()!.FlightAreaRight - plane.transform.Position.X;
        Assert.True(warnedAt >= plane.speedMax * warning.warningSeconds, $"warned {warnedAt:F1} from the edge, less than {warning.warningSeconds} s at the top speed {plane.speedMax:F2}");

        battle.Game.Host.RunSeconds(warning.warningSeconds);
        Assert.False(battle.Control.dead, "the run ended before the pilot could react");
        World.Input.PressKey(Vantor.Engine.Input.Key.Comma);
        Assert.True(battle.Game.Host.RunUntil(() => plane.transform.Right.X < -0.9f || battle.Control.dead, 10));
        World.Input.ReleaseKey(Vantor.Engine.Input.Key.Comma);
        battle.Game.Host.RunSeconds(0.5);
        Assert.False(battle.Control.dead, $"the plane crossed the edge in its turn, warned {warnedAt:F1} from it");
    }

    public static TheoryData<float, float, float, int> Sides => new()
    {
        // where the plane sets out, its heading; the edge the banner stands for
        { 40, 0, 0, EdgeWarning.RightEdge },
        { -40, 0, 180, EdgeWarning.LeftEdge },
        { 0, -5, 90, EdgeWarning.TopEdge },
        { 45, 0, 30, EdgeWarning.RightEdge },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void The_warning_banner_sits_at_the_screens_side_clear_of_the_plane(float x, float y, float heading, int edge)
    {
        var plane = battle.Plane;
        plane.transform.Position = new Vector3(x, y, 0);
        battle.Control.cameraObj.Transform.Position = new Vector3(x, y - 1, -10);
        Aim(heading);
        battle.Game.Host.RunSeconds(1); // the camera settles behind the plane
        var warning = Find<EdgeWarning>();
        Assert.True(battle.Game.Host.RunUntil(() => warning.Showing, 10));
        battle.Game.Host.RunSeconds(0.5);
        Assert.False(battle.Control.dead);
        World.Ui.Layout();

        Assert.Equal(edge, warning.BannerEdge);
        var (min, max) = ScreenView.Bounds(warning.bannerObj!.GetComponent<Widget>()!);
        var screen = World.Ui.ScreenSize;
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= screen.X && max.Y <= screen.Y, $"the banner {min}–{max} leaves the screen");
        // The plane's model reaches about a unit around its middle.
        var at = View.ToScreen(plane.transform.Position2D);
        float reach = View.PixelsPerUnit * 1.2f;
        bool clear = max.X < at.X - reach || min.X > at.X + reach || max.Y < at.Y - reach || min.Y > at.Y + reach;
        Assert.True(clear, $"the banner {min}–{max} covers the plane at {at}");
        // On the side of the way back: the right for the left edge, else the left.
        if (edge == EdgeWarning.LeftEdge)
        {
            Assert.True(min.X > screen.X / 2, $"the left edge's banner {min}–{max} is not on the right");
        }
        else
        {
            Assert.True(max.X < screen.X / 2, $"the banner {min}–{max} is not on the left");
        }
    }

    [Fact]
    public void The_warning_grows_towards_the_edge_and_the_run_still_ends_past_it()
    {
        var warning = Find<EdgeWarning>();
        // The right edge lies between 59.5, where the plane lives, and 60.5, where it is dead. The
        // glow is sampled at 54 and again at 59.5, and must be stronger at the second.
        battle.FreezePlane(new Vector2(54, 0));
        battle.Game.Host.Step(2);
        float far = warning.rightGlow!.Color.A;
        battle.FreezePlane(new Vector2(59.5f, 0));
        battle.Game.Host.Step(2);
        Assert.True(warning.rightGlow.Color.A > far, $"glow {warning.rightGlow.Color.A} at the edge, {far} further in");
        // Near the right edge the opposite glow must be off, so the glow also tells the side.
        Assert.False(warning.leftGlow!.Enabled);

        battle.FreezePlane(new Vector2(60.5f, 0));
        battle.Game.Host.Step(2);
        Assert.True(battle.Control.dead);
        Assert.False(warning.Showing);
    }

    /// <summary>The enabled marker arrow whose turn points from the screen's middle at a world point, if any.</summary>
    private Image? ArrowAt(Vector2 world)
    {
        // Screen y grows downwards, so it is negated to get a counter-clockwise angle: a point 300
        // right of and 300 below the middle gives -45 degrees.
        var d = View.ToScreen(world) - World.Ui.ScreenSize / 2;
        float turn = MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI;
        // Atan2 gives -180 to 180, and a plain subtraction could put two close headings on either
        // side of 180 almost 360 apart, so the comparison goes through HeadingDifference. One
        // degree of tolerance is allowed.
        return Find<OffscreenMarkers>().arrows.FirstOrDefault(a => a.Enabled && HeadingDifference(a.transform.LocalRotationZ, turn) < 1f);
    }

    private static float HeadingDifference(float a, float b) => HeadingLaw.AngleBetween(a, b);

    [Fact]
    public void A_marker_points_at_an_unit_out_of_view_from_the_screen_edge_and_goes_when_it_comes_into_view()
    {
        battle.FreezePlane(new Vector2(-20, 0));
        battle.Game.Host.RunSeconds(3); // the camera settles over the plane
        // Fifty to the right of the plane and 16.5 below it, which is beyond the view once the
        // camera has settled.
        var unit = battle.Unit(new Vector2(30, -16.5f));
        battle.Game.Host.Step();

        var arrow = ArrowAt(unit.transform.Position2D);
        Assert.NotNull(arrow);
        var at = new Vector2(arrow.transform.LocalPosition.X, arrow.transform.LocalPosition.Y);
        var markers = Find<OffscreenMarkers>();
        // Either edge is accepted because the screen's proportions decide which one the line to
        // the unit crosses first. The arrow is held back from the edge by inset, within half a
        // pixel.
        Assert.True(MathF.Abs(at.X - (World.Ui.ScreenSize.X - markers.inset)) < 0.5f || MathF.Abs(at.Y - (World.Ui.ScreenSize.Y - markers.inset)) < 0.5f,
            $"The arrow at {at} is not on the right or bottom edge.");
        Assert.Equal(OffscreenMarkers.UnitColor, arrow.Color);

        // Placed relative to the camera rather than the plane, so it is in view wherever the
        // camera came to rest.
        unit.transform.Position = new Vector3(Camera.transform.Position2D + new Vector2(2, -2), 0);
        battle.Game.Host.Step();
        Assert.Equal(0, markers.Showing);
    }

    [Fact]
    public void Aircraft_get_their_own_colour_the_nearest_come_first_and_hideUi_hides_them()
    {
        battle.FreezePlane(new Vector2(0, 0));
        battle.Game.Host.RunSeconds(3);
        var markers = Find<OffscreenMarkers>();
        // Three more aircraft than there are arrows, so the pool runs out and the count must stop
        // at its size. They stand at x = 40, 41, 42 and so on, the first being nearest.
        for (int i = 0; i < markers.arrows.Count + 3; i++)
        {
            World.Spawn(new GameObject("Fighter " + i, EnemyScan.AircraftTag)).Transform.Position = new Vector3(40 + i, 10, 0);
        }
        battle.Game.Host.Step();

        Assert.Equal(markers.arrows.Count, markers.Showing);
        Assert.All(markers.arrows, a => Assert.Equal(OffscreenMarkers.AircraftColor, a.Color));
        // Arrows are handed out nearest first and scaled by distance, so the first may not be
        // smaller than the last.
        Assert.True(markers.arrows[0].transform.LocalScale.X >= markers.arrows[^1].transform.LocalScale.X);

        Storage.self!.hideUi = true;
        battle.Game.Host.Step();
        Assert.Equal(0, markers.Showing);
        // Checks the images as well as the count, since a zero count alone would not prove that
        // the arrows had gone.
        Assert.All(markers.arrows, a => Assert.False(a.Enabled));
    }

    [Fact]
    public void The_city_marker_shows_while_a_unit_is_close_to_the_city_out_of_view()
    {
        battle.FreezePlane(new Vector2(30, 0));
        battle.Game.Host.RunSeconds(3);
        var markers = Find<OffscreenMarkers>();
        var unit = battle.Unit(new Vector2(10, -16.5f));
        battle.Game.Host.Step(2);
        Assert.False(markers.CityShowing);

        unit.transform.Position = new Vector3(battle.Game.World.Service<RunLevel>()!.battlefield.cityAlertLine - 5, -16.5f, 0);
        battle.Game.Host.Step(2);
        Assert.True(markers.CityShowing);
        Assert.True(markers.cityMarkerObj!.Transform.LocalPosition.X < World.Ui.ScreenSize.X / 2, "The city marker is not towards the city on the left.");
    }

    [Fact]
    public void The_weapon_buttons_fade_while_a_unit_is_behind_them_and_come_back_after()
    {
        battle.FreezePlane(new Vector2(0, 0));
        battle.Game.Host.RunSeconds(3);
        var fade = Find<HudFade>();
        var weapons = World.Find("Weapons")!.GetComponent<Widget>()!;
        var (min, max) = ScreenView.Bounds(weapons);
        var behind = (min + max) / 2;
        var view = View;
        // Inverts the world-to-screen mapping, flipping y. On a 1280 by 720 screen at 100 pixels
        // per unit, the point (1180, 620) lies 5.4 right of and 2.6 below the camera.
        var world = view.CameraPosition + new Vector2(behind.X - view.ScreenSize.X / 2, view.ScreenSize.Y / 2 - behind.Y) / view.PixelsPerUnit;
        var unit = battle.Unit(world);
        // A kinematic body is not moved by gravity or forces, so the unit stays behind the buttons
        // while the fade runs.
        unit.rB.BodyType = Engine.Physics.RigidbodyType2D.Kinematic;

        battle.Game.Host.RunSeconds(1);
        Assert.Equal(fade.opacity, fade.OpacityOf(weapons), 2);
        var cannon = battle.Control.btnCannon!.Target!;
        // Reads the button's own graphic, to show that the fade reaches what is drawn and not just
        // the value OpacityOf reports.
        Assert.True(cannon.Color.A < 0.5f);

        World.Destroy(unit.gameObject);
        battle.Game.Host.RunSeconds(1);
        Assert.Equal(1f, fade.OpacityOf(weapons), 2);
    }

    [Fact]
    public void The_HUD_size_setting_scales_the_weapon_buttons_and_the_stick_and_its_travel()
    {
        Storage.self!.preferences.hudScale = 1.2f;
        battle.Game.Host.RunSeconds(1); // the scene's fade has cleared and lets pointers through

        Assert.Equal(1.2f, World.Find("Weapons")!.Transform.LocalScale.X, 3);
        var stick = NBControl.self!;
        Assert.Equal(1.2f, stick.transform.Parent!.LocalScale.X, 3);
        Assert.Equal(120, stick.MovementRange);

        // A drag of the full travel is a full push, and the knob is drawn at the pointer.
        var rest = stick.GetComponent<Widget>()!.ScreenCenter;
        World.Input.PointerDown(0, rest);
        World.Input.PointerMove(0, rest + new Vector2(120, 0));
        battle.Game.Host.Step();
        // A push to the right reads as -1: deltaVec has the opposite sign to the pointer's
        // movement on this axis.
        Assert.Equal(-1f, stick.deltaVec.X, 3);
        // Layout is run by hand so that ScreenCenter reflects the knob's new place. The check that
        // follows rounds to whole pixels.
        World.Ui.Layout();
        Assert.Equal(rest.X + 120, stick.GetComponent<Widget>()!.ScreenCenter.X, 0);
        World.Input.PointerUp(0, rest);
        battle.Game.Host.Step();
    }
}
