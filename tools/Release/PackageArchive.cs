namespace Vantor.Release;

/// <summary>
/// A package being written: files under one top folder, each marked executable or not, so the
/// unpacked programs and scripts can be run where file modes count.
/// </summary>
internal abstract class PackageArchive : IDisposable
{
    protected const UnixFileMode Executable = (UnixFileMode)0b111_101_101; // rwxr-xr-x
    protected const UnixFileMode Plain = (UnixFileMode)0b110_100_100; // rw-r--r--

    private readonly HashSet<string> folders = new(StringComparer.Ordinal);

    public abstract void Dispose();

    public void AddText(string name, string text, bool executable = false) =>
        AddBytes(name, System.Text.Encoding.UTF8.GetBytes(text.ReplaceLineEndings("\n")), executable);

    public void AddBytes(string name, byte[] data, bool executable = false)
    {
        AddFolders(name);
        using var stream = new MemoryStream(data, writable: false);
        WriteFile(name, stream, executable ? Executable : Plain, DateTimeOffset.UtcNow);
    }

    /// <summary>
    /// Adds every file under <paramref name="source"/> below <paramref name="prefix"/>; the files
    /// named in <paramref name="executables"/>, and programs without an extension that the build
    /// left executable, stay executable. Libraries need no execute bit.
    /// </summary>
    public void AddFolder(string prefix, string source, params string[] executables)
    {
        foreach (var path in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(source, path).Replace('\\', '/');
            bool executable = executables.Contains(relative, StringComparer.Ordinal)
                || (!OperatingSystem.IsWindows() && !Path.HasExtension(path) && (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0);
            string name = prefix + "/" + relative;
            AddFolders(name);
            using var stream = File.OpenRead(path);
            WriteFile(name, stream, executable ? Executable : Plain, File.GetLastWriteTimeUtc(path));
        }
    }

    protected abstract void WriteFolder(string name, DateTimeOffset time);

    protected abstract void WriteFile(string name, Stream data, UnixFileMode mode, DateTimeOffset time);

    // Folders get entries of their own, so that they unpack readable and searchable whatever the umask.
    private void AddFolders(string fileName)
    {
        for (int slash = fileName.IndexOf('/'); slash > 0; slash = fileName.IndexOf('/', slash + 1))
        {
            string folder = fileName[..(slash + 1)];
            if (folders.Add(folder))
            {
                WriteFolder(folder, DateTimeOffset.UtcNow);
            }
        }
    }
}
