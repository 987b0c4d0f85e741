namespace Vantor.Backend.Admin;

/// <summary>
/// The lock file beside a SQLite database (<c>FILE.lock</c>) that tells a restore whether a server uses the file: every
/// server holds a shared lock on it while it runs, a restore an exclusive one, so neither starts while the other holds it.
/// </summary>
public sealed class DatabaseInUse : IDisposable
{
    private FileStream? held;

    public static string LockPath(string database) => Path.GetFullPath(database) + ".lock";

    /// <summary>Takes the server's shared lock; false when a restore holds the file.</summary>
    public bool TryShare(string database) => TryTake(database, exclusive: false);

    /// <summary>Takes the restore's exclusive lock; false when a server (or another restore) holds the file.</summary>
    public bool TryTakeAlone(string database) => TryTake(database, exclusive: true);

    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }

    // .NET locks the file with flock: shared for a read-only handle that others may open, exclusive for one they may not.
    private bool TryTake(string database, bool exclusive)
    {
        string path = LockPath(database);
        Persistence.SqliteScoreStore.CreateOwnerOnly(path);
        try
        {
            held = new FileStream(path, FileMode.Open, exclusive ? FileAccess.ReadWrite : FileAccess.Read, exclusive ? FileShare.None : FileShare.ReadWrite);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
