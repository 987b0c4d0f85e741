/*
 * Pins how HostOptions.Parse turns command-line arguments into window options: accepted forms with
 * their results, the scene name, and argument lists that must throw HostOptionsException.
 */
namespace Vantor.Desktop.Tests;

public class HostOptionsTests
{
    /// <summary>
    /// The columns are the arguments, then the expected screenshot path, delay and full-screen
    /// flag. When both window modes are given the later one wins, and a --fullscreen after a bare
    /// -- has no effect.
    /// </summary>
    public static TheoryData<string[], string?, double, bool> Valid => new()
    {
        { [], null, 0, false },
        { ["--scene", "Game", "--fullscreen"], null, 0, true },
        { ["--data-dir", "/tmp/x"], null, 0, false },
        { ["--screenshot", "/tmp/a.png"], "/tmp/a.png", 0, false },
        { ["--screenshot", "a.png", "--screenshot-after", "3"], "a.png", 3, false },
        { ["--screenshot=a.png", "--screenshot-after=0.25"], "a.png", 0.25, false },
        { ["--fullscreen"], null, 0, true },
        { ["--fullscreen", "--windowed"], null, 0, false },
        { ["--windowed", "--fullscreen", "--api", "https://x"], null, 0, true },
        { ["--", "--fullscreen"], null, 0, false },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Reads_the_window_options_and_leaves_the_rest(string[] args, string? path, double after, bool fullScreen)
    {
        var options = HostOptions.Parse(args);

        // Scene is cleared first because the row with --scene Game would otherwise differ from an
        // expected value built without a scene.
        Assert.Equal(new HostOptions(path, after, fullScreen), options with { Scene = null });
    }

    [Theory]
    [InlineData(new[] { "--scene", "Game" }, "Game")]
    [InlineData(new[] { "--scene=Menu" }, "Menu")]
    [InlineData(new[] { "--scene=" }, null)]
    public void Reads_the_scene_to_open_with(string[] args, string? scene) => Assert.Equal(scene, HostOptions.Parse(args).Scene);

    /// <summary>
    /// Rejected are a missing or empty path, an option standing where a value belongs, a delay that
    /// is no number, negative or NaN, and a delay without a screenshot.
    /// </summary>
    [Theory]
    [InlineData("--screenshot")]
    [InlineData("--scene")]
    [InlineData("--screenshot", "--fullscreen")]
    [InlineData("--screenshot=")]
    [InlineData("--screenshot", "a.png", "--screenshot-after", "soon")]
    [InlineData("--screenshot", "a.png", "--screenshot-after", "-1")]
    [InlineData("--screenshot", "a.png", "--screenshot-after", "NaN")]
    [InlineData("--screenshot-after", "3")]
    public void Rejects_unusable_window_options(params string[] args)
    {
        Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
    }
}
