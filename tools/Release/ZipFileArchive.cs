using System.IO.Compression;

namespace Vantor.Release;

/// <summary>
/// A zip file. Each entry carries its Unix mode in the high half of its external attributes,
/// which macOS's unpacker honours, so the app bundle's program stays executable.
/// </summary>
internal sealed class ZipFileArchive : PackageArchive
{
    private const int RegularFile = 0x8000;
    private const int Directory = 0x4000;

    private readonly ZipArchive zip;

    public ZipFileArchive(string path)
    {
        zip = new ZipArchive(File.Create(path), ZipArchiveMode.Create, leaveOpen: false);
    }

    public override void Dispose() => zip.Dispose();

    protected override void WriteFolder(string name, DateTimeOffset time)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.NoCompression);
        entry.ExternalAttributes = (Directory | (int)Executable) << 16;
        entry.LastWriteTime = time;
    }

    protected override void WriteFile(string name, Stream data, UnixFileMode mode, DateTimeOffset time)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
        entry.ExternalAttributes = (RegularFile | (int)mode) << 16;
        entry.LastWriteTime = time;
        using var target = entry.Open();
        data.CopyTo(target);
    }
}
