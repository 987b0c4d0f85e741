using System.Runtime.Versioning;

namespace Vantor.Release.Tests;

/// <summary>The server package's check: the backend, its runtime, the verifier beside it and a unit that leaves the checks on.</summary>
[UnsupportedOSPlatform("windows")] // the packages are made where Unix file modes exist
public sealed class ServerPackageTests : IDisposable
{
    private static readonly byte[] LinuxProgram = [0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 0, 0x3E, 0, 1, 0, 0, 0];

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("vantor-server-package-");

    public void Dispose() => folder.Delete(recursive: true);

    public static TheoryData<string, string?> Cases => new()
    {
        { "as made", null },
        { "without Vantor.Verifier", "Vantor.Verifier is not an executable x86-64 Linux program beside the backend" },
        { "without Vantor.Verifier.dll", "the folder lacks the verifier's program" },
        { "without Vantor.Game.dll", "the folder lacks the verifier's program" },
        { "a unit that shows every score", "vantor-server.service turns the checks of the replays off" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_requires_the_verifier_beside_the_backend_and_the_checks_on(string change, string? problem)
    {
        string unit = Templates.Read("vantor-server.service", "9.9.9");
        if (change == "a unit that shows every score")
        {
            unit = unit.Replace("--data-dir /var/lib/vantor-server", "--data-dir /var/lib/vantor-server --all-scores", StringComparison.Ordinal);
        }
        string path = Path.Combine(folder.FullName, "server.tar.gz");
        using (var archive = new TarGzArchive(path))
        {
            foreach (string name in (string[])["Vantor.Backend", "Vantor.Verifier"])
            {
                if (change != "without " + name)
                {
                    archive.AddBytes($"{ServerPackage.Root}/{name}", LinuxProgram, executable: true);
                }
            }
            foreach (string name in (string[])["Vantor.Backend.dll", "libe_sqlite3.so", "libcoreclr.so", "Vantor.Verifier.dll", "Vantor.Verifier.runtimeconfig.json", "Vantor.Game.dll"])
            {
                if (change != "without " + name)
                {
                    archive.AddBytes($"{ServerPackage.Root}/{name}", [1]);
                }
            }
            archive.AddText($"{ServerPackage.Root}/vantor-server.service", unit);
        }

        if (problem is null)
        {
            ServerPackage.Check(path);
            return;
        }
        var failure = Assert.Throws<ReleaseException>(() => ServerPackage.Check(path));
        Assert.Contains(problem, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_verifier_joins_the_backend_s_folder_and_a_file_of_both_that_differs_stops_the_build()
    {
        var backend = Directory.CreateDirectory(Path.Combine(folder.FullName, "backend"));
        var verifier = Directory.CreateDirectory(Path.Combine(folder.FullName, "verifier"));
        File.WriteAllText(Path.Combine(backend.FullName, "libcoreclr.so"), "runtime");
        File.WriteAllText(Path.Combine(verifier.FullName, "libcoreclr.so"), "runtime");
        File.WriteAllText(Path.Combine(verifier.FullName, "Vantor.Verifier.dll"), "verifier");
        ServerPackage.MergeInto(backend.FullName, verifier.FullName);
        Assert.Equal(["Vantor.Verifier.dll", "libcoreclr.so"], backend.EnumerateFiles().Select(f => f.Name).Order(StringComparer.Ordinal));

        File.WriteAllText(Path.Combine(verifier.FullName, "libcoreclr.so"), "another runtime");
        Assert.Contains("libcoreclr.so", Assert.Throws<ReleaseException>(() => ServerPackage.MergeInto(backend.FullName, verifier.FullName)).Message, StringComparison.Ordinal);
    }
}
