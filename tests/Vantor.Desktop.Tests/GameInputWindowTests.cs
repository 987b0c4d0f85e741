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
        using var game = StartGame("--api=");
        var window = GameWindow(game);
        Xdo.Run("windowsize", "--sync", window, "800", "450");
        Thread.Sleep(1000);

        Focus(window, windowManager);
        Xdo.Run("key", "F11");
        Thread.Sleep(1500);
        var shot = Screenshot(game);

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        var pixels = new Pixels(shot);
        // The menu as a whole: sky in both top corners, the white title at the top centre, the amber button low in the middle.
        foreach (var (x, y) in new[] { (5, 5), (1274, 5) })
        {
            Assert.True(pixels.Matches(x, y, (r, g, b) => b > 150 && b > r + 40), $"({x}, {y}) is {pixels.Describe(x, y)}, not sky blue");
        }
        int white = pixels.Count(500, 55, 280, 75, (r, g, b) => r > 210 && g > 210 && b > 210);
        Assert.True(white > 600, $"Only {white} bright title pixels where the menu's title goes.");
        int amber = pixels.Count(520, 560, 240, 80, (r, g, b) => r > 200 && g > 120 && g < 210 && b < 110);
        Assert.True(amber > 2000, $"Only {amber} amber pixels where the play button goes.");
    }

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

    /// <summary>The game's window, once its splash has given way to the menu.</summary>
    private static string GameWindow(GameProcess game)
    {
        var window = Xdo.FindWindow("Vantor", StartLimit);
        Assert.True(window is not null, $"No game window:\n{game.Output}");
        Thread.Sleep(3000);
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
        Xdo.Run("key", "F12");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (data.GetFiles("screenshot-*.png").OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault() is { } file && game.Output.Contains("Screenshot saved", StringComparison.Ordinal))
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
