/*
 * Creates a SQLite store in a new folder, writes to it, and checks the Unix mode of the database
 * and the files beside it.
 */
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Tests;

public sealed class DatabaseFileTests
{
    [Fact]
    public async Task A_new_database_and_its_journal_files_are_readable_by_their_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // the folder's inherited access applies there
        }
        string folder = Path.Combine(Path.GetTempPath(), "vantor-db-" + Guid.NewGuid().ToString("N"));
        string path = Path.Join(folder, "backend.db");
        var store = new SqliteScoreStore($"Data Source={path}");
        try
        {
            await store.InitializeAsync();
            // A write while the store stays open, so that journal files are there to be checked;
            // closing the store first could remove them.
            await store.LoginAsync("device-1", "EDITOR");

            var files = Directory.GetFiles(folder, "backend.db*");
            Assert.Contains(path, files);
            const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
            foreach (var file in files)
            {
                // The mask leaves only the read and write bits of group and others, which must be
                // 0. The file's name stands on both sides so that a failure shows which file it
                // was.
                Assert.Equal((file, (UnixFileMode)0), (file, File.GetUnixFileMode(file) & others));
            }
        }
        finally
        {
            store.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}
