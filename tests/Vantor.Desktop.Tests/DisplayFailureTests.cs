/*
 * Checks how start-up failures for want of a display are recognised, worded and acted on. Two
 * tables feed DisplayFailure directly, one with exceptions and one with video driver names beside
 * made-up environment values, so those cases open no window. The last test starts the real game
 * with its display variables set to null, then checks its exit code, its output and the mode of
 * the data folder it made.
 */
using Microsoft.Xna.Framework.Graphics;
using Vantor.Game.Data;

namespace Vantor.Desktop.Tests;

public sealed class DisplayFailureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each table row, so each case gets its own folder and finds
    /// nothing left by another.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("vantor-display-");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// The same InvalidOperationException type appears with both answers, so the message or an
    /// inner exception has to decide, not the type alone.
    /// </summary>
    public static TheoryData<Exception, bool> Failures => new()
    {
        { new NoSuitableGraphicsDeviceException("Failed to create graphics device!"), true },
        { new InvalidOperationException("start-up failed", new NoSuitableGraphicsDeviceException("no device")), true },
        { new InvalidOperationException("No available video device"), true },
        { new InvalidOperationException("Could not create GL context"), true },
        { new InvalidOperationException("The scene list is empty."), false },
        { new NullReferenceException(), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Tells_a_missing_display_or_OpenGL_from_other_faults(Exception failure, bool isDisplay)
    {
        Assert.Equal(isDisplay, DisplayFailure.Matches(failure));
    }

    [Fact]
    public void Describes_the_failure_with_its_causes()
    {
        var failure = new InvalidOperationException("outer", new NoSuitableGraphicsDeviceException("inner"));

        Assert.Equal("outer inner", DisplayFailure.Describe(failure));
    }

    /// <summary>
    /// A driver named in SDL_VIDEODRIVER counts as asked for, also inside a comma-separated list:
    /// "dummy" passes with "x11,dummy", while "offscreen" with "x11" is reported as a fallback.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?> Drivers => new()
    {
        // driver, SDL_VIDEODRIVER, DISPLAY, and what the reason must say (null: the window can be seen)
        { "x11", null, ":0", null },
        { "wayland", null, null, null },
        { null, null, null, null },
        { "offscreen", null, null, "no display could be opened (DISPLAY and WAYLAND_DISPLAY are unset); SDL fell back to its \"offscreen\" video driver" },
        { "dummy", null, ":97", "no display could be opened (DISPLAY=:97)" },
        { "offscreen", "offscreen", null, null },
        { "dummy", "x11,dummy", null, null },
        { "offscreen", "x11", null, "\"offscreen\" video driver" },
    };

    [Theory]
    [MemberData(nameof(Drivers))]
    public void A_window_on_a_driver_that_shows_nothing_is_a_missing_display_unless_asked_for(string? driver, string? requested, string? display, string? reason)
    {
        var environment = new Dictionary<string, string?> { ["SDL_VIDEODRIVER"] = requested, ["DISPLAY"] = display };

        // Names absent from the dictionary, such as WAYLAND_DISPLAY, come back as null, so the
        // machine's real variables cannot sway the result.
        var said = DisplayFailure.UnseenWindow(driver, name => environment.GetValueOrDefault(name));

        if (reason is null)
        {
            Assert.Null(said);
        }
        else
        {
            // The rows hold only fragments of the message; a null result fails here too.
            Assert.Contains(reason, said, StringComparison.Ordinal);
        }
    }

    // Without a display the game must not play on in a window nobody sees: it says so and exits, however its data
    // folder is given, and the folder it made on the way is the player's alone.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_display_the_game_says_so_and_exits_3_leaving_an_owner_only_data_folder(bool dataDirGiven)
    {
        var data = Path.Join(folder.FullName, "given", "data");
        // XDG_DATA_HOME points into the temporary folder, so a run without --data-dir makes its
        // folder there and not in the user's home.
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
            ["SDL_VIDEODRIVER"] = null,
            [GameSettings.DataDirVariable] = null,
            ["XDG_DATA_HOME"] = Path.Join(folder.FullName, "xdg"),
        };
        string[] args = dataDirGiven ? ["--data-dir", data, "--api="] : ["--api="];

        using var game = GameProcess.Start(args, environment);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), $"The game still runs without a display:\n{game.Output}");
        Assert.True(game.ExitCode == Program.NoDisplay, $"The game exited with {game.ExitCode}:\n{game.Output}");
        Assert.Contains(DisplayFailure.Marker, game.Output, StringComparison.Ordinal);
        // File.GetUnixFileMode throws on Windows, so the mode is checked elsewhere only.
        if (!OperatingSystem.IsWindows())
        {
            var made = dataDirGiven ? data : Path.Join(folder.FullName, "xdg", "Vantor");
            // The whole mode is compared, so a single extra group or other bit fails the test.
            Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(made));
        }
    }
}
