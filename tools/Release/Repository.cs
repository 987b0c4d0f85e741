/*
 * Finds the repository root by climbing from a starting folder to the nearest one that holds the
 * solution file, and builds the project paths from it.
 */
namespace Vantor.Release;

/// <summary>Where the repository's projects are, found from the working folder or from this tool's build folder.</summary>
internal static class Repository
{
    private const string Marker = "Vantor.sln";

    /// <summary>
    /// Searched once, when the type is initialised, so a later change of the working folder does
    /// not move it.
    /// </summary>
    public static string Root { get; } = Find();

    public static string Game => Path.Combine(Root, "src", "Vantor.Desktop", "Vantor.Desktop.csproj");

    public static string Backend => Path.Combine(Root, "src", "Vantor.Backend", "Vantor.Backend.csproj");

    public static string Verifier => Path.Combine(Root, "src", "Vantor.Verifier", "Vantor.Verifier.csproj");

    private static string Find()
    {
        // The working folder and its parents come first, so the checkout one stands in wins over
        // the one the tool was built in.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, Marker)))
                {
                    return folder.FullName;
                }
            }
        }
        throw new ReleaseException($"No {Marker} above {Environment.CurrentDirectory} or {AppContext.BaseDirectory}: run the tool inside the repository.");
    }
}
