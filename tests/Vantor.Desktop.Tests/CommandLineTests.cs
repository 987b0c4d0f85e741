using System.Text.RegularExpressions;

namespace Vantor.Desktop.Tests;

/// <summary>The game's command line: <c>--help</c> lists the options the README lists, and anything else stops the start.</summary>
public partial class CommandLineTests
{
    public static TheoryData<string[]> Accepted => new()
    {
        { [] },
        { ["--data-dir", "/tmp/x", "--api=", "--scene", "Game", "--windowed", "--trace-plane"] },
        { ["--screenshot=a.png", "--screenshot-after", "0.5", "--fullscreen", "--read-timeout=5", "--connect-timeout", "3"] },
        { ["--replay", "run.vrp", "--ping-url", "https://p.example/RA", "--store-url=https://s.example"] },
        { ["--", "--anything", "at", "all"] },
        { ["-psn_0_12345"] },
        // A missing value is the option parsers' to report, with their own message.
        { ["--scene"] },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Takes_every_option_of_the_game_and_leaves_what_follows_a_double_dash(string[] args) => CommandLine.CheckKnown(args);

    [Theory]
    [InlineData("Unknown option --no-such-option", "--no-such-option")]
    [InlineData("Unknown option --datadir", "--datadir=/tmp/x")]
    [InlineData("Unknown option -x", "--windowed", "-x")]
    [InlineData("takes no value", "--fullscreen=yes")]
    [InlineData("Unexpected argument \"extra\"", "--data-dir", "/tmp/x", "extra")]
    [InlineData("Unexpected argument \"Game\"", "--windowed", "Game")]
    public void Rejects_what_is_no_option_of_the_game(string message, params string[] args)
    {
        var e = Assert.Throws<HostOptionsException>(() => CommandLine.CheckKnown(args));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    // The game's process: help and errors come before anything starts, so none of these needs a display.
    [Theory]
    [InlineData(0, "Usage: Vantor", "--help")]
    [InlineData(0, "--screenshot-after SECONDS", "-h", "--no-such-option")]
    [InlineData(2, "Vantor: Unknown option --no-such-option. Vantor --help lists the options.", "--data-dir", "/dev/null/unusable", "--no-such-option")]
    [InlineData(2, "Vantor: The option --windowed takes no value", "--windowed=no")]
    [InlineData(2, "is not a time-out in seconds", "--read-timeout", "soon")]
    [InlineData(2, "--screenshot-after needs --screenshot PATH", "--screenshot-after", "3")]
    public void Help_exits_0_and_a_command_line_it_cannot_use_exits_2_saying_what_is_wrong(int exitCode, string text, params string[] args)
    {
        using var game = GameProcess.Start(args);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), $"The game still runs:\n{game.Output}");
        Assert.True(game.ExitCode == exitCode, $"Exit code {game.ExitCode}:\n{game.Output}");
        Assert.Contains(text, game.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option_with_what_it_does()
    {
        foreach (var option in CommandLine.WindowOptions.Concat(CommandLine.SettingOptions))
        {
            Assert.Contains(option.Usage, CommandLine.HelpText, StringComparison.Ordinal);
            Assert.Contains(option.Description, CommandLine.HelpText, StringComparison.Ordinal);
        }
    }

    [SkippableFact]
    public void The_README_lists_the_window_options_and_the_settings_that_help_prints()
    {
        var readme = Readme();
        Skip.If(readme is null, "The tests do not run inside the repository, so there is no README to compare.");

        var window = Section(readme!, "Window");
        var listed = Code().Matches(window).Select(m => m.Groups[1].Value).Where(code => code.Length > 2 && code.StartsWith("--", StringComparison.Ordinal)).ToHashSet();
        Assert.Equal(CommandLine.WindowOptions.Select(o => o.Usage).Order(), listed.Order());

        var rows = Section(readme!, "Settings").Split('\n').Where(line => line.StartsWith('|')).Select(line => line.Split('|')).ToList();
        var table = rows.Where(cells => cells.Length > 3 && cells[2].Trim().StartsWith("`--", StringComparison.Ordinal))
            .Select(cells => (Option: cells[2].Trim().Trim('`'), Variable: cells[3].Trim().Trim('`')))
            .ToList();
        Assert.Equal(CommandLine.SettingOptions.Select(o => (o.Usage, o.Variable!)).Order(), table.Order());
    }

    /// <summary>The README at the root of the repository the tests were built in; null outside one.</summary>
    private static string? Readme()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Vantor.sln")))
            {
                return File.ReadAllText(Path.Combine(folder.FullName, "README.md"));
            }
        }
        return null;
    }

    /// <summary>The text under the README's heading <c>## name</c>, up to the next heading of that level.</summary>
    private static string Section(string readme, string name)
    {
        int start = readme.IndexOf($"\n## {name}\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"The README has no section \"{name}\".");
        int end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        return end < 0 ? readme[start..] : readme[start..end];
    }

    [GeneratedRegex("`([^`\n]+)`")]
    private static partial Regex Code();
}
