using System.Diagnostics;
using StbImageSharp;
using Xunit.Abstractions;

namespace Vantor.Desktop.Tests;

/// <summary>
/// The real game driven with real X input: full screen from a small window, with and without a window manager,
/// and the on-screen stick dragged with the mouse.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameInputWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("vantor-input-");

    public void Dispose() => data.Delete(recursive: true);

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Full_screen_from_a_small_window_shows_the_whole_picture(bool windowManager)
    {
        Skip.If(Display.IsMissing, Display.SkipReason);
        using var manager = windowManager ? StartWindowManager() : null;
        using var game = StartGame("--api=", "--scene", "Menu");
        var window = GameWindow(game, settle: TimeSpan.FromSeconds(1.5));
        Xdo.Run("windowsize", "--sync", window, "800", "450");
        Thread.Sleep(1000);

        Focus(window, windowManager);
        Xdo.Run("key", "F11");
        Thread.Sleep(1500);
        var shot = Screenshot(game);

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        var pixels = new Pixels(shot);
        // The menu as a whole: sky in both top corners, the white letters of the title at the top centre and the
        // amber play button under them, where the 1280×720 picture has them.
        foreach (var (x, y) in new[] { (5, 5), (1274, 5) })
        {
            Assert.True(pixels.Matches(x, y, (r, g, b) => b > 150 && b > r + 40), $"({x}, {y}) is {pixels.Describe(x, y)}, not sky blue");
        }
        int white = pixels.Count(450, 120, 380, 80, (r, g, b) => r > 210 && g > 210 && b > 210);
        Assert.True(white > 3000, $"Only {white} bright pixels where the title's letters go.");
        int amber = pixels.Count(520, 290, 240, 60, (r, g, b) => r > 200 && g > 120 && g < 210 && b < 110);
        Assert.True(amber > 2000, $"Only {amber} amber pixels where the play button goes.");
    }

    [SkippableFact]
    public void A_run_in_a_window_taller_than_the_picture_keeps_black_bars_above_and_below_it()
    {
        Skip.If(Display.IsMissing, Display.SkipReason);
        using var game = StartGame("--api=", "--scene", "Game");
        var window = GameWindow(game, settle: TimeSpan.FromSeconds(1.5));
        Xdo.Run("windowsize", "--sync", window, "960", "720");
        Thread.Sleep(1000);
        Focus(window, windowManager: false);
        var shot = Screenshot(game);

        // 960×720 holds the 16:9 picture as 960×540 with bars of 90 pixels above and below: the bars stay black
        // (the sky's colour behind the world covers the picture only), the sky and the sea reach the picture's own edges.
        Assert.Equal((960, 720), (shot.Width, shot.Height));
        var pixels = new Pixels(shot);
        int dark = pixels.Count(0, 0, 960, 85, (r, g, b) => r < 8 && g < 8 && b < 8) + pixels.Count(0, 635, 960, 85, (r, g, b) => r < 8 && g < 8 && b < 8);
        Assert.True(dark == 2 * 960 * 85, $"Only {dark} of the bars' {2 * 960 * 85} pixels are black; (5, 40) is {pixels.Describe(5, 40)}.");
        int sky = pixels.Count(270, 92, 80, 10, (r, g, b) => b > 70 && b > r + 10);
        Assert.True(sky > 600, $"Only {sky} sky pixels along the picture's top edge, between the score panel and the counters; (300, 95) is {pixels.Describe(300, 95)}.");
        int sea = pixels.Count(300, 610, 200, 20, (r, g, b) => g > 120 && b > 120 && r < 120);
        Assert.True(sea > 2000, $"Only {sea} sea pixels along the picture's bottom edge.");
    }

    [SkippableFact]
    public void Dragging_the_stick_with_the_mouse_moves_the_knob_and_turns_the_plane()
    {
        Skip.If(Display.IsMissing, Display.SkipReason);
        using var game = StartGame("--api=", "--scene", "Game", "--trace-plane");
        var window = GameWindow(game, settle: TimeSpan.FromSeconds(2));
        Focus(window, windowManager: false);
        var origin = Origin(window);
        var level = new Pixels(Screenshot(game));
        double before = LatestHeading(game);
        var rest = (origin.X + KnobRest.X, origin.Y + KnobRest.Y);
        var up = (origin.X + KnobRest.X, origin.Y + KnobRest.Y - 120);

        ImageResult? held = null;
        double after = double.NaN;
        Xdo.Drag(rest, up, steps: 6, whileHeld: () =>
        {
            Thread.Sleep(1200);
            held = Screenshot(game);
            after = LatestHeading(game);
        });
        var climbing = new Pixels(held!);
        output.WriteLine($"The plane's heading was {before:F1}° before the drag and {after:F1}° while it was held.");

        // The knob went up with the pointer: its bright face left its resting place for the one above.
        Assert.True(KnobFace(level, KnobRest.X, KnobRest.Y) > 2000, $"The knob is not at rest before the drag ({KnobFace(level, KnobRest.X, KnobRest.Y)} face pixels).");
        Assert.True(KnobFace(climbing, KnobRest.X, KnobRest.Y - 100) > 2000, $"The knob did not follow the drag up ({KnobFace(climbing, KnobRest.X, KnobRest.Y - 100)} face pixels there).");
        Assert.True(KnobFace(climbing, KnobRest.X, KnobRest.Y) < 1000, "The knob is still at rest during the drag.");
        // The plane flew level to the right, then turned up after the stick: 0° is right, 90° straight up.
        Assert.True(before < 20 || before > 340, $"The plane does not fly level before the drag: {before:F1}°.");
        Assert.InRange(after, 45, 135);
    }

    [SkippableFact]
    public void A_drag_on_the_stick_begun_just_after_Fly_turns_the_plane_once_the_run_is_on()
    {
        Skip.If(Display.IsMissing, Display.SkipReason);
        using var game = StartGame("--api=", "--scene", "PlaneSelect", "--trace-plane");
        var window = GameWindow(game, settle: TimeSpan.FromSeconds(1.5));
        Focus(window, windowManager: false);
        var origin = Origin(window);
        var rest = (origin.X + KnobRest.X, origin.Y + KnobRest.Y);
        var up = (origin.X + KnobRest.X, origin.Y + KnobRest.Y - 120);

        // Fly, then the knob pressed and dragged up while plane selection still darkens.
        Xdo.Tap((origin.X + 1080, origin.Y + 660));
        Thread.Sleep(150);
        double after = double.NaN;
        Xdo.Drag(rest, up, steps: 6, whileHeld: () =>
        {
            Assert.True(game.WaitForOutput("Scene: Game", StartLimit), $"Fly did not start a run:\n{game.Output}");
            Thread.Sleep(1500);
            after = LatestHeading(game);
        });
        output.WriteLine($"The plane's heading was {after:F1}° 1.5 s into the run, with the stick held up since before it.");

        Assert.InRange(after, 45, 135);
    }

    [SkippableFact]
    public void A_click_shorter_than_a_frame_presses_the_button_under_it()
    {
        Skip.If(Display.IsMissing, Display.SkipReason);
        using var game = StartGame("--api=", "--scene", "PlaneSelect");
        var window = GameWindow(game, settle: TimeSpan.FromSeconds(1.5));
        Focus(window, windowManager: false);
        var origin = Origin(window);

        // Plane selection's Menu button leads to the menu, whose Settings button leads on to the settings.
        foreach (var (x, y, scene) in new[] { (160, 660, "Menu"), (640, 494, "Settings") })
        {
            Xdo.Tap((origin.X + x, origin.Y + y));
            Assert.True(game.WaitForOutput($"Scene: {scene}", TimeSpan.FromSeconds(5)), $"A short click at ({x}, {y}) did not lead to {scene}:\n{game.Output}");
            Thread.Sleep(1000);
        }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_cannot_be_made_smaller_than_640_by_360(bool windowManager)
    {
        Skip.If(Display.IsMissing, Display.SkipReason);
        using var manager = windowManager ? StartWindowManager() : null;
        using var game = StartGame("--api=", "--scene", "Menu");
        var window = GameWindow(game, settle: TimeSpan.FromSeconds(1.5));
        Focus(window, windowManager);

        Xdo.Run("windowsize", window, "200", "120");
        Thread.Sleep(1500);
        var shot = Screenshot(game);

        var size = Geometry(window);
        Assert.True(size.Width >= 640 && size.Height >= 360, $"The window is {size.Width}×{size.Height}.");
        Assert.Equal((size.Width, size.Height), (shot.Width, shot.Height));
    }

    // The run's plane traces its flight four times a second of game time: while the run is paused none come.
    [SkippableTheory]
    [InlineData("another window takes the focus")]
    [InlineData("minimised")]
    public void A_run_pauses_when_its_window_goes_into_the_background_and_no_key_sticks(string how)
    {
        Skip.If(Display.IsMissing, Display.SkipReason);
        bool windowManager = how == "minimised";
        using var manager = windowManager ? StartWindowManager() : null;
        using var game = StartGame("--api=", "--scene", "Game", "--trace-plane");
        var window = GameWindow(game, settle: TimeSpan.FromSeconds(2));
        Focus(window, windowManager);
        using var other = windowManager ? null : OtherWindow();

        // Up held as the window goes, let go while it is away: the window never hears that it was let go.
        Xdo.Run("keydown", "Up");
        Thread.Sleep(250);
        if (other is not null)
        {
            Xdo.Run("windowfocus", "--sync", other.Window);
        }
        else
        {
            Xdo.Run("windowminimize", "--sync", window);
        }
        Xdo.Run("keyup", "Up");
        Thread.Sleep(500);
        int before = Traces(game).Count;
        Thread.Sleep(2000);
        int away = Traces(game).Count - before;

        Focus(window, windowManager);
        Xdo.Run("key", "Escape");
        Thread.Sleep(500);
        int resumed = Traces(game).Count;
        Thread.Sleep(1500);
        var after = Traces(game).Skip(resumed).ToList();
        output.WriteLine($"{away} traces while away; headings after the resume: {string.Join(", ", after)}");

        Assert.Equal(0, away);
        Assert.True(after.Count >= 4, $"The run did not go on after Esc:\n{game.Output}");
        Assert.All(after, heading => Assert.Equal(after[0], heading, 1));
    }

    /// <summary>The headings of every plane trace line so far.</summary>
    private static List<double> Traces(GameProcess game) =>
        [.. game.Output.Split('\n').Where(l => l.Contains("Plane heading ", StringComparison.Ordinal))
            .Select(l => double.Parse(l.Split("Plane heading ", 2)[1].Split(' ', 2)[0], System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>A small window of another program, to take the focus from the game's.</summary>
    private static OtherProgramWindow OtherWindow() => OtherProgramWindow.Start(StartLimit);

    /// <summary>The heading in the game's latest plane trace line.</summary>
    private static double LatestHeading(GameProcess game)
    {
        Thread.Sleep(300); // a trace line comes every quarter second
        var line = game.Output.Split('\n').LastOrDefault(l => l.Contains("Plane heading ", StringComparison.Ordinal));
        Assert.True(line is not null, $"The game traced no heading:\n{game.Output}");
        var text = line!.Split("Plane heading ", 2)[1].Split(' ', 2)[0];
        return double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Where the knob rests, in window pixels of the 1280×720 window.</summary>
    private static readonly (int X, int Y) KnobRest = (170, 550);

    /// <summary>How many of the knob face's bright pixels lie around a point.</summary>
    private static int KnobFace(Pixels pixels, int x, int y) =>
        pixels.Count(x - 30, y - 30, 60, 60, (r, g, b) => r > 200 && Math.Abs(r - g) < 16 && Math.Abs(g - b) < 16);

    private static (int X, int Y) Origin(string window)
    {
        var values = GeometryValues(window);
        return (int.Parse(values["X"], System.Globalization.CultureInfo.InvariantCulture), int.Parse(values["Y"], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static (int Width, int Height) Geometry(string window)
    {
        var values = GeometryValues(window);
        return (int.Parse(values["WIDTH"], System.Globalization.CultureInfo.InvariantCulture), int.Parse(values["HEIGHT"], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static Dictionary<string, string> GeometryValues(string window) =>
        Xdo.Run("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=', 2)).Where(pair => pair.Length == 2).ToDictionary(pair => pair[0], pair => pair[1]);

    private GameProcess StartGame(params string[] extra)
    {
        var game = GameProcess.Start(["--data-dir", data.FullName, .. extra]);
        if (!game.WaitForOutput("Data folder", StartLimit))
        {
            var text = game.Output;
            game.Dispose();
            Skip.If(text.Contains(DisplayFailure.Marker, StringComparison.Ordinal), $"No OpenGL window could be had: {text.Trim()}");
            Assert.Fail($"The game did not come up:\n{text}");
        }
        return game;
    }

    /// <summary>The game's window, shown, once its first scene has had <paramref name="settle"/> since it was loaded.</summary>
    private static string GameWindow(GameProcess game, TimeSpan settle)
    {
        var window = Xdo.FindWindow("Vantor", StartLimit);
        Assert.True(window is not null, $"No game window:\n{game.Output}");
        Assert.True(game.WaitForOutput("Scene: ", StartLimit), $"The game loaded no scene:\n{game.Output}");
        Assert.True(Xdo.WaitViewable(window!, StartLimit), $"The game's window was never shown:\n{game.Output}");
        Thread.Sleep(settle);
        return window!;
    }

    private static void Focus(string window, bool windowManager)
    {
        Xdo.Run("mousemove", "--window", window, "200", "200");
        Xdo.Run(windowManager ? "windowactivate" : "windowfocus", "--sync", window);
        Thread.Sleep(200);
    }

    /// <summary>Has the game save a screenshot with F12 and reads it.</summary>
    private ImageResult Screenshot(GameProcess game)
    {
        var taken = data.GetFiles("screenshot-*.png").Select(f => f.Name).ToHashSet();
        Xdo.Run("key", "F12");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            var file = data.GetFiles("screenshot-*.png").FirstOrDefault(f => !taken.Contains(f.Name));
            if (file is not null && game.Output.Contains($"Screenshot saved: {file.FullName}", StringComparison.Ordinal))
            {
                output.WriteLine($"Screenshot: {file.FullName}");
                var copy = Path.Combine(Artifacts(), file.Name);
                File.Copy(file.FullName, copy, overwrite: true);
                return ImageResult.FromMemory(File.ReadAllBytes(file.FullName), ColorComponents.RedGreenBlue);
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"F12 saved no screenshot:\n{game.Output}");
        return null!;
    }

    private static string Artifacts()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static WindowManager StartWindowManager() => WindowManager.Start();
}
