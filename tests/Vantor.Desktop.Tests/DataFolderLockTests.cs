using System.Runtime.Versioning;
using Vantor.Game.Data;

namespace Vantor.Desktop.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("vantor-lock-");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void The_folder_is_held_until_its_lock_is_let_go_and_the_lock_file_is_the_owners_alone()
    {
        using (var first = DataFolderLock.TryTake(folder.FullName))
        {
            Assert.NotNull(first);
            // A second take is refused even within the same process.
            Assert.Null(DataFolderLock.TryTake(folder.FullName));
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Join(folder.FullName, DataFolderLock.FileName)));
            }
        }

        // Leaving the block above disposed the first lock, so this take must succeed.
        using var again = DataFolderLock.TryTake(folder.FullName);
        Assert.NotNull(again);
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void A_folder_it_makes_is_the_owners_alone_and_one_already_there_keeps_its_mode()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows keeps the folder's inherited access.");
        var made = Path.Join(folder.FullName, "new", "data");
        var there = Directory.CreateDirectory(Path.Join(folder.FullName, "there"), OwnerOnlyFiles.FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute).FullName;

        using (var first = DataFolderLock.TryTake(made))
        {
            Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(made));
        }
        using (var second = DataFolderLock.TryTake(there))
        {
            Assert.Equal(OwnerOnlyFiles.FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute, File.GetUnixFileMode(there));
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_an_error_not_a_copy_already_running()
    {
        // A plain file as the parent makes creating the data folder below it fail.
        var file = Path.Join(folder.FullName, "not-a-folder");
        File.WriteAllText(file, "");

        Assert.ThrowsAny<IOException>(() => DataFolderLock.TryTake(Path.Join(file, "data")));
    }
}
