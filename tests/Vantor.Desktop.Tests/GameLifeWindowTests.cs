using Microsoft.Data.Sqlite;
using Vantor.Game.Data;
using Xunit.Abstractions;

namespace Vantor.Desktop.Tests;

/// <summary>
/// How the real game process starts and ends around its window: stop signals quit it like closing the window,
/// and a second copy on the same data folder is turned away with a message while the first plays on.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameLifeWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    // A quiet machine quits well inside 2 s; the bound is wider so that a busy test machine does not fail it.
    private static readonly TimeSpan QuitLimit = TimeSpan.FromSeconds(10);

    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("vantor-life-");

    public void Dispose() => data.Delete(recursive: true);

    [SkippableTheory]
    [InlineData(GameProcess.SigTerm)]
    [InlineData(GameProcess.SigInt)]
    public void A_stop_signal_quits_like_closing_the_window(int signal)
    {
        Skip.If(Display.IsMissing, Display.SkipReason);
        Skip.If(signal == GameProcess.SigInt && !GameProcess.StartsWithSigIntAtDefault,
            "The tests run with SIGINT ignored (started in the background or under nohup), a game started from them keeps ignoring it, and this env cannot reset it (GNU coreutils 8.31 or later can).");
        using var game = StartPlaying();

        var watch = System.Diagnostics.Stopwatch.StartNew();
        game.Signal(signal);

        Assert.True(game.WaitForExit(QuitLimit), $"The game still runs {QuitLimit.TotalSeconds} s after signal {signal}:\n{game.Output}");
        output.WriteLine($"Quit {watch.ElapsedMilliseconds} ms after signal {signal}.");
        output.WriteLine(game.Output);
        Assert.True(game.ExitCode == 0, $"The game exited with {game.ExitCode}:\n{game.Output}");
        using (var save = File.OpenRead(Path.Combine(data.FullName, "prod.dat")))
        {
            Assert.Equal(SaveData.CreateDefault().planeCurrent, SaveFile.Read(save).planeCurrent);
        }
        // The backend was stopped: its database closed its write-ahead log, and the folder is free for the next start.
        Assert.False(File.Exists(Path.Combine(data.FullName, "backend.db-wal")), "The backend's database was not closed.");
        using var folder = DataFolderLock.TryTake(data.FullName);
        Assert.NotNull(folder);
    }

    [SkippableFact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_leaves_the_first_playing_which_frees_the_folder_even_when_it_crashes()
    {
        Skip.If(Display.IsMissing, Display.SkipReason);
        using var first = StartPlaying();

        using var second = GameProcess.Start("--data-dir", data.FullName);
        Assert.True(second.WaitForOutput("already running", StartLimit), $"The second copy did not say it:\n{second.Output}");
        var message = Xdo.FindWindow("Vantor is already running", StartLimit);
        Assert.True(message is not null, $"No message window came up:\n{second.Output}");
        Xdo.Run("windowfocus", "--sync", message!);
        Xdo.Run("key", "Return");
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(20)), "The second copy did not quit when its message was closed.");
        output.WriteLine(second.Output);
        Assert.Equal(Program.AlreadyRunning, second.ExitCode);
        Assert.Contains(data.FullName, second.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Built-in backend", second.Output, StringComparison.Ordinal);
        Assert.False(first.HasExited, "The first copy stopped.");

        first.Signal(GameProcess.SigKill);
        Assert.True(first.WaitForExit(QuitLimit));
        using var third = GameProcess.Start("--data-dir", data.FullName, "--screenshot", Path.Combine(data.FullName, "third.png"), "--screenshot-after", "0.5");
        Assert.True(third.WaitForExit(StartLimit), "The copy after the crash did not finish.");
        Assert.True(third.ExitCode == 0, $"The copy after the crash exited with {third.ExitCode}:\n{third.Output}");
    }

    [SkippableFact]
    public void A_backend_whose_database_another_program_holds_leaves_the_game_playing_offline_with_a_notice_on_the_menu()
    {
        Skip.If(Display.IsMissing, Display.SkipReason);
        var shot = Path.Combine(AppContext.BaseDirectory, "artifacts", "menu-offline.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        using var holder = new SqliteConnection($"Data Source={Path.Combine(data.FullName, "backend.db")};Pooling=False");
        holder.Open();
        using (var take = holder.CreateCommand())
        {
            take.CommandText = "CREATE TABLE held (x INTEGER); BEGIN EXCLUSIVE; INSERT INTO held VALUES (1);";
            take.ExecuteNonQuery();
        }

        using var game = GameProcess.Start("--data-dir", data.FullName, "--screenshot", shot, "--screenshot-after", "8");
        Assert.True(game.WaitForExit(StartLimit), $"The game did not finish:\n{game.Output}");
        output.WriteLine(game.Output);
        Skip.If(game.ExitCode == Program.NoDisplay && game.Output.Contains(DisplayFailure.Marker, StringComparison.Ordinal), $"No OpenGL window could be had: {game.Output.Trim()}");

        Assert.True(game.ExitCode == 0, $"The game exited with {game.ExitCode}:\n{game.Output}");
        // Told once, in one line; the requests the menu then makes fail on their own, as they do offline.
        var errors = game.Output.Split('\n').Where(line => line.Contains("built-in backend", StringComparison.OrdinalIgnoreCase)).ToList();
        var error = Assert.Single(errors);
        Assert.StartsWith("[ERROR]", error, StringComparison.Ordinal);
        Assert.Contains("playing offline", error, StringComparison.Ordinal);
        Assert.Contains("database is locked", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Built-in backend at", game.Output, StringComparison.Ordinal);
        // The notice's dark panel across the menu where its notices go, over the sky.
        var pixels = new Pixels(StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue));
        const int top = 222; // where the menu's notices begin, 1280×720
        int panel = pixels.Count(100, top + 10, 1080, 30, (r, g, b) => r < 70 && g < 80 && b < 100);
        Assert.True(panel > 20000, $"Only {panel} pixels of a notice panel at the top of the menu.");
    }

    /// <summary>The game with its window and built-in backend up, on this test's data folder.</summary>
    private GameProcess StartPlaying()
    {
        var game = GameProcess.Start("--data-dir", data.FullName);
        if (!game.WaitForOutput("Built-in backend at", StartLimit))
        {
            var text = game.Output;
            game.Dispose();
            Skip.If(text.Contains(DisplayFailure.Marker, StringComparison.Ordinal), $"No OpenGL window could be had: {text.Trim()}");
            Assert.Fail($"The game did not come up with its backend:\n{text}");
        }
        return game;
    }
}
