namespace Vantor.Release;

/// <summary>
/// The backend as a server of its own for Linux: a .tar.gz of the folder <c>vantor-server</c>
/// (unpacked into /opt), holding the program, the replay verifier beside it (which the backend finds
/// there, so that it checks scores by their replays) and an example systemd unit.
/// </summary>
internal static class ServerPackage
{
    public const string Runtime = "linux-x64";
    public const string Root = "vantor-server";

    public static string FileName(string version) => $"vantor-server-{version}-{Runtime}.tar.gz";

    public static string Make(string output, string work, string version)
    {
        string published = Path.Combine(work, "server-" + Runtime);
        string verifier = Path.Combine(work, "verifier-" + Runtime);
        Publisher.Publish(Repository.Backend, Runtime, published);
        Publisher.Publish(Repository.Verifier, Runtime, verifier);
        MergeInto(published, verifier);
        string path = Path.Combine(output, FileName(version));
        using (var archive = new TarGzArchive(path))
        {
            archive.AddFolder(Root, published, "Vantor.Backend", "Vantor.Verifier");
            archive.AddText($"{Root}/vantor-server.service", Templates.Read("vantor-server.service", version));
        }
        Check(path);
        return path;
    }

    /// <summary>
    /// Copies the verifier's published files into the backend's folder. Both carry the same .NET runtime; a file of
    /// both that differs would leave one of them with the other's copy, so it stops the build.
    /// </summary>
    internal static void MergeInto(string backend, string verifier)
    {
        foreach (string file in Directory.EnumerateFiles(verifier, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(verifier, file);
            string target = Path.Combine(backend, relative);
            if (File.Exists(target))
            {
                if (!File.ReadAllBytes(target).AsSpan().SequenceEqual(File.ReadAllBytes(file)))
                {
                    throw new ReleaseException($"The backend and the verifier publish different files {relative}: they cannot share one folder.");
                }
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public static void Check(string path)
    {
        var contents = PackageContents.Read(path);
        var list = new Checklist(Path.GetFileName(path));
        list.Check(() => list.Require(BinaryChecks.IsLinuxX64(contents.Bytes($"{Root}/Vantor.Backend")) && contents.IsExecutable($"{Root}/Vantor.Backend"),
            "Vantor.Backend is not an executable x86-64 Linux program"));
        list.Require(contents.Has($"{Root}/Vantor.Backend.dll") && contents.Has($"{Root}/libe_sqlite3.so") && contents.Has($"{Root}/libcoreclr.so"),
            "the folder lacks the backend, SQLite or the .NET runtime");
        // The backend looks for the verifier beside itself; without it, scores wait unchecked and every one shows.
        string verifier = $"{Root}/Vantor.Verifier";
        list.Require(contents.Has(verifier) && BinaryChecks.IsLinuxX64(contents.Bytes(verifier)) && contents.IsExecutable(verifier),
            "Vantor.Verifier is not an executable x86-64 Linux program beside the backend");
        list.Require(contents.Has($"{Root}/Vantor.Verifier.dll") && contents.Has($"{Root}/Vantor.Verifier.runtimeconfig.json") && contents.Has($"{Root}/Vantor.Game.dll"),
            "the folder lacks the verifier's program or the game it plays the replays with");
        list.Check(() =>
        {
            string unit = System.Text.Encoding.UTF8.GetString(contents.Bytes($"{Root}/vantor-server.service"));
            string start = unit.Split('\n').FirstOrDefault(line => line.StartsWith("ExecStart=", StringComparison.Ordinal)) ?? "";
            list.Require(start.StartsWith($"ExecStart=/opt/{Root}/Vantor.Backend ", StringComparison.Ordinal) && unit.Contains("\n[Install]\n", StringComparison.Ordinal),
                "vantor-server.service does not start the unpacked backend");
            list.Require(!start.Contains("--all-scores", StringComparison.Ordinal) && !start.Contains("--verifier", StringComparison.Ordinal),
                "vantor-server.service turns the checks of the replays off or points away from the verifier beside the backend");
        });
        list.ThrowIfFailed();
    }
}
