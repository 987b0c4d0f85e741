/*
 * Writes package entries through a chain of three streams: the tar writer feeds the gzip stream,
 * which feeds the file. The archive is complete only after Dispose.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Vantor.Release;

/// <summary>A gzip-compressed tar file, as Linux users unpack with <c>tar -xzf</c>.</summary>
internal sealed class TarGzArchive : PackageArchive
{
    private readonly FileStream file;
    private readonly GZipStream gzip;
    private readonly TarWriter tar;

    public TarGzArchive(string path)
    {
        file = File.Create(path);
        gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: true);
    }

    public override void Dispose()
    {
        // The order matters: the tar writer adds its end marker to the gzip stream, which then
        // flushes its last block and trailer into the file. Closing the file first would lose
        // both.
        tar.Dispose();
        gzip.Dispose();
        file.Dispose();
    }

    protected override void WriteFolder(string name, DateTimeOffset time) =>
        tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, name) { Mode = Executable, ModificationTime = time });

    protected override void WriteFile(string name, Stream data, UnixFileMode mode, DateTimeOffset time) =>
        tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name) { Mode = mode, ModificationTime = time, DataStream = data });
}
