/*
 * Loads a whole .zip or .tar.gz into memory, so that the package checks can ask for files by their
 * full name within the archive. Read picks the format by the file's extension and fills one
 * dictionary, which Has, Bytes and IsExecutable then query in the same way for both formats.
 * Folder entries are left out.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Vantor.Release;

/// <summary>A written package read back: every file's name, Unix mode and bytes, for checking its layout.</summary>
internal sealed class PackageContents
{
    private readonly Dictionary<string, (UnixFileMode Mode, byte[] Data)> files = new(StringComparer.Ordinal);

    private PackageContents(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public IEnumerable<string> Names => files.Keys;

    public static PackageContents Read(string path)
    {
        var contents = new PackageContents(path);
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var entry in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
            {
                using var stream = entry.Open();
                // The high 16 bits of the attributes hold the Unix mode; the mask keeps its 12
                // permission bits and drops the file type, so octal 100755 becomes 755.
                contents.files[entry.FullName] = ((UnixFileMode)((entry.ExternalAttributes >> 16) & 0xFFF), ReadAll(stream));
            }
        }
        else
        {
            using var file = File.OpenRead(path);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } entry)
            {
                if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                {
                    // The data is copied at once because the gzip stream only runs forward. An
                    // empty file has no data stream and becomes an empty array.
                    contents.files[entry.Name] = (entry.Mode, entry.DataStream is null ? [] : ReadAll(entry.DataStream));
                }
            }
        }
        return contents;
    }

    public bool Has(string name) => files.ContainsKey(name);

    /// <summary>A file's bytes; a missing file is a failed check.</summary>
    public byte[] Bytes(string name) => files.TryGetValue(name, out var file) ? file.Data
        : throw new ReleaseException($"{System.IO.Path.GetFileName(Path)} has no {name}");

    public bool IsExecutable(string name) => files.TryGetValue(name, out var file) && (file.Mode & UnixFileMode.UserExecute) != 0;

    private static byte[] ReadAll(Stream stream)
    {
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }
}
