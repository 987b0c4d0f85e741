using System.Globalization;
using Vantor.Game.Data;

namespace Vantor.Game.Replays;

/// <summary>
/// The replays kept in the data folder's <c>replays</c> folder: for each level the last run and the
/// best one (<c>last-level-1.vrp</c>, <c>best-level-1.vrp</c>), nothing else, so the folder never grows.
/// Files are written beside their place and moved over it, readable by the owner only.
/// </summary>
public sealed class ReplayLibrary(string dataFolder)
{
    public const string FolderName = "replays";
    public const string Extension = ".vrp";

    public string Folder { get; } = Path.Join(dataFolder, FolderName);

    public string LastPath(int level) => Path.Join(Folder, string.Create(CultureInfo.InvariantCulture, $"last-level-{level + 1}{Extension}"));

    public string BestPath(int level) => Path.Join(Folder, string.Create(CultureInfo.InvariantCulture, $"best-level-{level + 1}{Extension}"));

    /// <summary>The last error met while keeping a replay, for the log; null when all went well.</summary>
    public string? LastError { get; private set; }

    /// <summary>Keeps <paramref name="replay"/> as its level's last run, and as its best when it beats the best kept.</summary>
    public void Keep(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        int level = replay.Header.Level;
        try
        {
            OwnerOnlyFiles.CreateFolder(Folder);
            var bytes = replay.ToBytes();
            WriteOver(LastPath(level), bytes);
            var best = TryLoad(BestPath(level));
            if (best is null || replay.Header.Score > best.Header.Score)
            {
                WriteOver(BestPath(level), bytes);
            }
            LastError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastError = $"The replay could not be kept in {Folder}: {e.Message}";
        }
    }

    /// <summary>The replay at <paramref name="path"/>, or null when there is none this version can play.</summary>
    public static Replay? TryLoad(string path)
    {
        try
        {
            return File.Exists(path) ? Replay.Load(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            return null;
        }
    }

    private static void WriteOver(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        using (var stream = OwnerOnlyFiles.CreateFile(temporary))
        {
            stream.Write(bytes);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
