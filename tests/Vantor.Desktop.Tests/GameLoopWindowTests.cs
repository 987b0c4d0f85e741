using System.Diagnostics;
using System.Text.RegularExpressions;
using StbImageSharp;
using Xunit.Abstractions;

namespace Vantor.Desktop.Tests;

/// <summary>
/// Plays the whole loop in the real window with real input events, as a person would: the splash, the menu,
/// a new name, a plane other than the starter, a run flown with the keys, the results with the run's score on
/// the board, and back to plane selection. The pointer and keys come from xdotool; each screen is saved with F12.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameLoopWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(30);

    private GameProcess game = null!;

    [SkippableFact]
    public void A_player_renames_picks_a_plane_flies_a_run_and_finds_his_score_on_the_board()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No X display to open a window on: DISPLAY is unset (run the tests under xvfb-run).");
        Assert.True(Xdo.IsInstalled, "xdotool is needed to play the game's window (apt-get install xdotool).");

        var artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts", "loop");
        Directory.CreateDirectory(artifacts);
        var data = Directory.CreateTempSubdirectory("vantor-loop-");
        File.WriteAllText(Path.Combine(data.FullName, "settings.json"), "{\"language\": \"zh\"}");
        game = GameProcess.Start("--data-dir", data.FullName, "--windowed");
        try
        {
            string window = Xdo.WindowOfProcess(game.Id, Step) ?? throw new Xunit.Sdk.XunitException($"The game's window did not appear:\n{game.Output}");
            WaitFor("Scene: Splash");
            WaitFor("Scene: Menu");
            Thread.Sleep(1500); // the cover lifts and the login comes back
            Shot(window, artifacts, "1-menu");

            // The name: the rename button, typing, the check, then confirm.
            Click(window, 300, 76);
            Thread.Sleep(700);
            Xdo.Run("type", "--delay", "120", "--window", window, "Ace_7");
            Thread.Sleep(1500);
            Shot(window, artifacts, "2-name");
            Click(window, 520, 450);
            Thread.Sleep(1000);

            Click(window, 640, 340); // play
            WaitFor("Scene: PlaneSelect");
            Thread.Sleep(900);
            Click(window, 115, 175); // Zephyr, top left of the grid; the starter is Gale
            Thread.Sleep(600);
            Shot(window, artifacts, "3-planes");
            Click(window, 1080, 658); // fly
            WaitFor("Scene: Game");
            Thread.Sleep(1000);

            // Along the road with bombs and cannon, then up and out of the flight area.
            var flying = Stopwatch.StartNew();
            while (flying.Elapsed < TimeSpan.FromSeconds(20))
            {
                Key(window, "s");
                Key(window, "a");
                Thread.Sleep(150);
            }
            Shot(window, artifacts, "4-run");
            Xdo.Run("keydown", "--window", window, "Up");
            var ended = WaitFor(@"Run ended: (\w+), score (\d+)");
            Xdo.Run("keyup", "--window", window, "Up");
            int score = int.Parse(ended.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(score > 0, $"The run ended ({ended.Groups[1].Value}) without a score: no vehicle was hit.\n{game.Output}");

            WaitFor("Scene: Leaderboard");
            var board = WaitFor(@"Board: (\d+) players, (\S+) in place (\d+) with (\d+)");
            Assert.Equal(("Ace_7", score), (board.Groups[2].Value, int.Parse(board.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture)));
            Thread.Sleep(1200);
            var results = Shot(window, artifacts, "5-results");
            var pixels = new Pixels(ImageResult.FromMemory(File.ReadAllBytes(results), ColorComponents.RedGreenBlue));
            // The player's own row, in its slot under the list, is written in amber.
            int amber = pixels.Count(260, 525, 760, 50, (r, g, b) => r > 200 && g > 150 && g < 225 && b < 120);
            Assert.True(amber > 150, $"Only {amber} amber pixels where the player's own row goes.");

            Click(window, 480, 668); // back to plane selection
            WaitFor("Scene: PlaneSelect", after: board.Index);
            Thread.Sleep(900);
            Shot(window, artifacts, "6-planes-again");

            Key(window, "Escape");
            WaitFor("Scene: Menu", after: board.Index);
            Thread.Sleep(900);
            Click(window, 640, 634); // quit
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), $"The game did not quit:\n{game.Output}");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            game.Dispose();
            output.WriteLine(game.Output);
            data.Delete(recursive: true);
        }
    }

    /// <summary>Waits for a log line matching <paramref name="pattern"/> that begins after <paramref name="after"/>.</summary>
    private Match WaitFor(string pattern, int after = 0)
    {
        var regex = new Regex(pattern);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Step)
        {
            var match = regex.Match(game.Output, after);
            if (match.Success)
            {
                return match;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"No log line \"{pattern}\" within {Step.TotalSeconds} s:\n{game.Output}");
        return Match.Empty;
    }

    /// <summary>Saves the window with the game's own F12 and moves the picture into the artifacts as NAME.png.</summary>
    private string Shot(string window, string artifacts, string name)
    {
        int from = game.Output.Length;
        Key(window, "F12");
        var saved = WaitFor(@"Screenshot saved: (.+\.png) \(", from);
        var target = Path.Combine(artifacts, name + ".png");
        File.Move(saved.Groups[1].Value, target, overwrite: true);
        output.WriteLine($"Screenshot: {target}");
        return target;
    }

    // A press is held a little over a frame: the window reads its input once a frame.
    private static void Click(string window, int x, int y) =>
        Xdo.Run("mousemove", "--window", window, $"{x}", $"{y}", "sleep", "0.05", "mousedown", "1", "sleep", "0.12", "mouseup", "1");

    private static void Key(string window, string key)
    {
        Xdo.Run("keydown", "--window", window, key);
        Thread.Sleep(110);
        Xdo.Run("keyup", "--window", window, key);
    }
}
