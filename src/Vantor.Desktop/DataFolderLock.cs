using Vantor.Game.Data;

namespace Vantor.Desktop;

/// <summary>
/// Keeps a second copy of the game off a data folder that one is already using: a lock file in the folder,
/// held open with the system's file lock for as long as the game runs. The system lets go of it when the
/// process ends, however it ends, so a crash leaves nothing to clean up.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "vantor.lock";

    private readonly FileStream file;

    private DataFolderLock(FileStream file)
    {
        this.file = file;
    }

    /// <summary>Takes the folder's lock; null when another process holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all.</exception>
    /// <exception cref="UnauthorizedAccessException">The lock file may not be made or opened.</exception>
    public static DataFolderLock? TryTake(string dataFolder)
    {
        // Made owner-only here, as the first to need it; a folder that is already there keeps its mode.
        OwnerOnlyFiles.CreateFolder(dataFolder);
        var path = Path.Join(dataFolder, FileName);
        var how = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            how.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        try
        {
            return new DataFolderLock(new FileStream(path, how));
        }
        catch (IOException) when (File.Exists(path))
        {
            // The file is there but locked: another copy of the game has it open.
            return null;
        }
    }

    public void Dispose() => file.Dispose();
}
