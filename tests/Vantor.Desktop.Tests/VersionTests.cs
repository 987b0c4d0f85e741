using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Vantor.Desktop.Tests;

/// <summary>The one version number: set in Directory.Build.props, printed by the game's and the backend's <c>--version</c>.</summary>
public partial class VersionTests
{
    [Theory]
    [InlineData(new[] { "--version" }, true)]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--version" }, true)]
    [InlineData(new[] { "--", "--version" }, false)]
    [InlineData(new[] { "--versions" }, false)]
    [InlineData(new string[0], false)]
    public void The_version_is_asked_for_by_the_option_anywhere_before_a_double_dash(string[] args, bool asked) =>
        Assert.Equal(asked, VersionCommand.IsRequested(args));

    // Each program also gets an option it would refuse, or a data folder it could not use, so
    // only a version answer given before anything else starts can exit 0.
    [Theory]
    [InlineData("Vantor.dll", "Vantor", new[] { "--data-dir", "/dev/null/unusable", "--version" })]
    [InlineData("Vantor.Backend.dll", "Vantor backend", new[] { "--no-such-option", "--version" })]
    public async Task Each_program_prints_the_version_set_for_the_build_and_exits_0(string program, string name, string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);

        Assert.Equal(0, process.ExitCode);
        Assert.Equal($"{name} {BuildVersion()}", (await output).Trim());
        Assert.Equal("", (await errors).Trim());
    }

    /// <summary>The version as Directory.Build.props sets it, found above the test's build folder.</summary>
    private static string BuildVersion()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var props = Path.Combine(folder.FullName, "Directory.Build.props");
            if (File.Exists(props))
            {
                var match = VersionElement().Match(File.ReadAllText(props));
                Assert.True(match.Success, $"{props} sets no <Version>");
                return match.Groups[1].Value;
            }
        }
        Assert.Fail($"No Directory.Build.props above {AppContext.BaseDirectory}");
        return "";
    }

    [GeneratedRegex(@"<Version>\s*([^<\s]+)\s*</Version>")]
    private static partial Regex VersionElement();
}
