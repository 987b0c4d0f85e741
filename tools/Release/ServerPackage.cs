/*
 * Publishes the backend, packs it with its service unit into one archive, and then reads that
 * archive back to verify it. Make returns the path only after Check has passed, so a bad package
 * stops the build with an exception. Root is both the archive's top folder and part of the path
 * that the unit must start.
 */
namespace Vantor.Release;

/// <summary>
/// The backend as a server of its own for Linux: a .tar.gz of the folder <c>vantor-server</c>
/// (unpacked into /opt), holding the program and an example systemd unit.
/// </summary>
internal static class ServerPackage
{
    public const string Runtime = "linux-x64";
    public const string Root = "vantor-server";

    public static string FileName(string version) => $"vantor-server-{version}-{Runtime}.tar.gz";

    public static string Make(string output, string work, string version)
    {
        string published = Path.Combine(work, "server-" + Runtime);
        Publisher.Publish(Repository.Backend, Runtime, published);
        string path = Path.Combine(output, FileName(version));
        // The block closes the archive before Check opens the same path; until then the compressed
        // data is not completely written.
        using (var archive = new TarGzArchive(path))
        {
            archive.AddFolder(Root, published, "Vantor.Backend");
            archive.AddText($"{Root}/vantor-server.service", Templates.Read("vantor-server.service", version));
        }
        Check(path);
        return path;
    }

    public static void Check(string path)
    {
        var contents = PackageContents.Read(path);
        var list = new Checklist(Path.GetFileName(path));
        list.Check(() => list.Require(BinaryChecks.IsLinuxX64(contents.Bytes($"{Root}/Vantor.Backend")) && contents.IsExecutable($"{Root}/Vantor.Backend"),
            "Vantor.Backend is not an executable x86-64 Linux program"));
        list.Require(contents.Has($"{Root}/Vantor.Backend.dll") && contents.Has($"{Root}/libe_sqlite3.so") && contents.Has($"{Root}/libcoreclr.so"),
            "the folder lacks the backend, SQLite or the .NET runtime");
        list.Check(() =>
        {
            string unit = System.Text.Encoding.UTF8.GetString(contents.Bytes($"{Root}/vantor-server.service"));
            // The leading line break makes ExecStart begin a line, so a commented-out
            // "#ExecStart=" does not count, and the trailing space demands the exact program name
            // followed by arguments.
            list.Require(unit.Contains($"\nExecStart=/opt/{Root}/Vantor.Backend ", StringComparison.Ordinal) && unit.Contains("\n[Install]\n", StringComparison.Ordinal),
                "vantor-server.service does not start the unpacked backend");
        });
        list.ThrowIfFailed();
    }
}
