using Vantor.Engine.Logging;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Data;

/// <summary>The data folder and the player's files in it are readable by their owner only (Linux and macOS).</summary>
public sealed class OwnerOnlyFilesTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "vantor-owner-" + Guid.NewGuid().ToString("N"));
    private readonly FixedTimeProvider clock = new(new DateTimeOffset(2026, 12, 25, 8, 0, 0, TimeSpan.Zero));

    public OwnerOnlyFilesTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>A data folder that does not exist yet, two levels down, so the creator makes it.</summary>
    private string Folder => Path.Combine(root, "share", "Vantor");

    public static TheoryData<string> Creators => [SaveFileName, DeviceIdentity.FileName, PlayerPreferences.FileName];

    private const string SaveFileName = "prod.dat";

    private void Create(string file)
    {
        var log = new GameLog();
        switch (file)
        {
            case SaveFileName:
                var host = new Vantor.Engine.Hosting.HeadlessHost();
                var services = new GameServices(new GameSettings(Folder, "", "", ""), new Vantor.Engine.Net.RecordingHttpFormClient(), "device-1", PlatformKind.Other, clock);
                host.World.Spawn(new Vantor.Engine.GameObject("Storage")).AddComponent(new Storage { services = services }).Save();
                break;
            case DeviceIdentity.FileName:
                DeviceIdentity.GetOrCreate(Folder);
                break;
            default:
                var preferences = PlayerPreferences.Load(Folder, log, clock);
                preferences.language = "en";
                preferences.Save(log);
                break;
        }
        Assert.Equal(0, log.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(Creators))]
    public void The_first_writer_makes_the_folder_and_its_file_owner_only(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // the folder's inherited access applies there
        }

        Create(file);

        Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(Folder));
        Assert.Equal(OwnerOnlyFiles.FileMode, File.GetUnixFileMode(Path.Combine(Folder, file)));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [Theory]
    [MemberData(nameof(Creators))]
    public void A_file_that_others_could_read_is_narrowed_when_it_is_next_written(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, file);
        // Readable content, so each creator keeps the file and the next write replaces it.
        if (file == SaveFileName)
        {
            using var save = File.Create(path);
            SaveFile.Write(save, SaveData.CreateDefault());
        }
        else
        {
            File.WriteAllText(path, file == PlayerPreferences.FileName ? "{}" : "an id from an older game, not one of ours");
        }
        File.SetUnixFileMode(path, OwnerOnlyFiles.FileMode | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The temporary file beside it is left over from a crash, readable by all.
        File.WriteAllText(path + ".tmp", "");
        File.SetUnixFileMode(path + ".tmp", OwnerOnlyFiles.FileMode | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Create(file);

        Assert.Equal(OwnerOnlyFiles.FileMode, File.GetUnixFileMode(path));
    }
}
