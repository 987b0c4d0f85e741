/*
 * Finds the repository root from the test's build folder, then reads the project.assets.json files
 * that NuGet's restore left under src and fails on any message logged in them.
 */
using System.Text.Json;

namespace Vantor.Desktop.Tests;

/// <summary>What a new player sees on a first <c>dotnet run</c>: the restore of the game's projects warns of nothing.</summary>
public sealed class RestoreTests
{
    [SkippableFact]
    public void The_restore_of_every_game_project_has_no_warnings()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs until a folder holds the solution file; above the drive's root Parent is null,
        // which ends the loop and leads to the skip.
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Vantor.sln")))
        {
            root = root.Parent;
        }
        Skip.If(root is null, "The tests do not run inside the repository, so there is no restore to look at.");
        var assets = Directory.GetFiles(Path.Combine(root!.FullName, "src"), "project.assets.json", SearchOption.AllDirectories);
        Skip.If(assets.Length == 0, "The projects under src/ have not been restored into their obj folders.");

        foreach (var file in assets)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            // A missing "logs" property counts as no warnings. Every logged entry counts, whatever
            // its level.
            var warnings = json.RootElement.TryGetProperty("logs", out var logs)
                ? logs.EnumerateArray().Select(log => $"{log.GetProperty("code").GetString()}: {log.GetProperty("message").GetString()}").ToList()
                : [];
            Assert.True(warnings.Count == 0, $"{file} was restored with warnings:\n{string.Join('\n', warnings)}");
        }
    }
}
