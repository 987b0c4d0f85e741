/*
 * Publishes the game for linux-x64, packs the result into a .tar.gz and reads that archive back to
 * check it. Make writes the archive and hands its path to Check, which gathers the failed
 * requirements in a Checklist and throws them together at the end. Both build entry names from
 * Root, so an entry renamed in one must be renamed in the other.
 */
namespace Vantor.Release;

/// <summary>
/// The game for Linux: a .tar.gz of one folder with the launcher <c>vantor</c>, a desktop entry,
/// the icon and a script that adds the entry to the user's menu; the program itself is in <c>app/</c>.
/// </summary>
internal static class LinuxGamePackage
{
    public const string Runtime = "linux-x64";

    public static string Root(string version) => $"vantor-{version}-{Runtime}";

    public static string FileName(string version) => Root(version) + ".tar.gz";

    public static string Make(string output, string work, string version, IconImages icons)
    {
        string published = Path.Combine(work, Runtime);
        Publisher.Publish(Repository.Game, Runtime, published);
        string path = Path.Combine(output, FileName(version));
        string root = Root(version);
        // The braces dispose the archive before Check opens the same path.
        using (var archive = new TarGzArchive(path))
        {
            archive.AddText(root + "/vantor", Templates.Read("vantor", version), executable: true);
            archive.AddText(root + "/install-desktop-entry.sh", Templates.Read("install-desktop-entry.sh", version), executable: true);
            archive.AddText(root + "/vantor.desktop", Templates.Read("vantor.desktop", version));
            archive.AddBytes(root + "/vantor.png", icons.Png(256));
            // Naming "Vantor" gives it the execute bit even when packing on Windows, where the
            // published files have no Unix mode to read.
            archive.AddFolder(root + "/app", published, "Vantor");
        }
        Check(path, version);
        return path;
    }

    public static void Check(string path, string version)
    {
        var contents = PackageContents.Read(path);
        var list = new Checklist(Path.GetFileName(path));
        string root = Root(version);
        foreach (var script in new[] { "vantor", "install-desktop-entry.sh" })
        {
            // Bytes throws for a missing script, and list.Check turns that into one more problem,
            // so the remaining checks still run.
            list.Check(() => list.Require(contents.Bytes($"{root}/{script}").AsSpan().StartsWith("#!/bin/sh\n"u8) && contents.IsExecutable($"{root}/{script}"),
                $"{script} is not an executable shell script"));
        }
        list.Check(() => list.Require(BinaryChecks.IsLinuxX64(contents.Bytes($"{root}/app/Vantor")) && contents.IsExecutable($"{root}/app/Vantor"),
            "app/Vantor is not an executable x86-64 Linux program"));
        // Has returns false for a missing file instead of throwing, so no list.Check is needed
        // around it.
        list.Require(contents.Has($"{root}/app/Vantor.dll") && contents.Has($"{root}/app/libSDL2-2.0.so.0") && contents.Has($"{root}/app/libcoreclr.so"),
            "app/ lacks the game, SDL or the .NET runtime");
        list.Check(() =>
        {
            string entry = System.Text.Encoding.UTF8.GetString(contents.Bytes($"{root}/vantor.desktop"));
            // The leading "\n" ties each key to the start of a line: "TryExec=" alone does not
            // pass for "Exec=".
            list.Require(entry.StartsWith("[Desktop Entry]\n", StringComparison.Ordinal) && entry.Contains("\nExec=", StringComparison.Ordinal)
                && entry.Contains("\nIcon=", StringComparison.Ordinal) && entry.Contains("\nType=Application\n", StringComparison.Ordinal),
                "vantor.desktop is not an application's desktop entry");
        });
        list.Check(() => list.Require(BinaryChecks.PngSize(contents.Bytes($"{root}/vantor.png")) == (256, 256), "vantor.png is not a 256×256 PNG"));
        list.ThrowIfFailed();
    }
}
