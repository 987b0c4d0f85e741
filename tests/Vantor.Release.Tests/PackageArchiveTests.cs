/*
 * Packs small files into a tar.gz or a zip and checks names, bytes and modes, once through
 * PackageContents and once with the system's tar. Each test works in its own temporary folder,
 * deleted with everything in it by Dispose. An archive must be disposed before it is read, which
 * is why the writing sits in using blocks.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Vantor.Release.Tests;

/// <summary>Both archive kinds keep the layout, the bytes and which files may run, as the packages need.</summary>
[UnsupportedOSPlatform("windows")] // the packages are made where Unix file modes exist
public sealed class PackageArchiveTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("vantor-archive-");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// The file name also chooses the format: the test below picks the zip writer for .zip and the
    /// tar writer otherwise.
    /// </summary>
    public static TheoryData<string> Kinds => new("package.tar.gz", "package.zip");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Files_come_back_with_their_bytes_and_only_the_programs_executable(string name)
    {
        var build = Directory.CreateDirectory(Path.Combine(folder.FullName, "build"));
        File.WriteAllText(Path.Combine(build.FullName, "Game"), "program");
        File.WriteAllText(Path.Combine(build.FullName, "helper"), "left executable by the build");
        File.WriteAllText(Path.Combine(build.FullName, "library.so"), "executable bit, but a library");
        Directory.CreateDirectory(Path.Combine(build.FullName, "sub"));
        File.WriteAllText(Path.Combine(build.FullName, "sub", "data.json"), "{}");
        // Mode 744, executable for the owner. The helper and the library get the same bits but
        // must come back differently, so the bit alone does not make a file a program.
        File.SetUnixFileMode(Path.Combine(build.FullName, "helper"), (UnixFileMode)0b111_100_100);
        File.SetUnixFileMode(Path.Combine(build.FullName, "library.so"), (UnixFileMode)0b111_100_100);

        string path = Path.Combine(folder.FullName, name);
        using (var archive = name.EndsWith(".zip", StringComparison.Ordinal) ? (PackageArchive)new ZipFileArchive(path) : new TarGzArchive(path))
        {
            // The Windows line ends must come back as plain line feeds: with a carriage return
            // left in the first line, Unix would look for an interpreter named "/bin/sh\r".
            archive.AddText("top/run.sh", "#!/bin/sh\r\necho hi\r\n", executable: true);
            archive.AddBytes("top/icon.png", [1, 2, 3]);
            // Game was written without an executable bit; being named here is what makes it a
            // program.
            archive.AddFolder("top/app", build.FullName, "Game");
        }
        var contents = PackageContents.Read(path);

        // Compares the full sorted list, so an extra entry, such as one for a folder, would fail
        // as well as a missing one.
        Assert.Equal(["top/app/Game", "top/app/helper", "top/app/library.so", "top/app/sub/data.json", "top/icon.png", "top/run.sh"], contents.Names.Order(StringComparer.Ordinal));
        Assert.Equal("#!/bin/sh\necho hi\n"u8.ToArray(), contents.Bytes("top/run.sh"));
        Assert.Equal([1, 2, 3], contents.Bytes("top/icon.png"));
        Assert.Equal("{}"u8.ToArray(), contents.Bytes("top/app/sub/data.json"));
        string[] executable = ["top/run.sh", "top/app/Game", "top/app/helper"];
        // Checks both directions: the three programs must be executable and all other entries must
        // not be.
        Assert.All(contents.Names, n => Assert.Equal(executable.Contains(n), contents.IsExecutable(n)));
        Assert.Throws<ReleaseException>(() => contents.Bytes("top/missing"));
    }

    [Fact]
    public void The_system_tar_unpacks_a_package_with_its_folders_and_modes()
    {
        string path = Path.Combine(folder.FullName, "package.tar.gz");
        using (var archive = new TarGzArchive(path))
        {
            archive.AddText("top/bin/run", "#!/bin/sh\n", executable: true);
            archive.AddText("top/readme", "text");
        }
        var into = Directory.CreateDirectory(Path.Combine(folder.FullName, "out"));
        // Runs the tar found on the machine, so the package is judged by a reader that shares no
        // code with the writer.
        using (var tar = Process.Start("tar", ["-xzf", path, "-C", into.FullName]))
        {
            tar.WaitForExit();
            Assert.Equal(0, tar.ExitCode);
        }

        // The modes are 755 for the program and its folder and 644 for the text. A folder needs
        // its executable bits, or nobody could enter it.
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(Path.Combine(into.FullName, "top", "bin", "run")));
        Assert.Equal((UnixFileMode)0b110_100_100, File.GetUnixFileMode(Path.Combine(into.FullName, "top", "readme")));
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(Path.Combine(into.FullName, "top", "bin")));
    }
}
