/*
 * Builds the Windows game package and checks the result by reading the zip back. Make writes the
 * icon, publishes the game with it, packs the published folder and returns the path only once
 * Check has passed. The versioned top folder from Root is used for both packing and checking, so
 * the two stay in step.
 */
using System.Reflection.PortableExecutable;

namespace Vantor.Release;

/// <summary>The game for Windows: a .zip of one folder holding <c>Vantor.exe</c>, which carries the icon and opens no console.</summary>
internal static class WindowsGamePackage
{
    public const string Runtime = "win-x64";

    public static string Root(string version) => $"Vantor-{version}";

    public static string FileName(string version) => $"vantor-{version}-{Runtime}.zip";

    public static string Make(string output, string work, string version, IconImages icons)
    {
        string ico = Path.Combine(work, "Vantor.ico");
        // The icon file has to exist before publishing, because the build receives its path as a
        // property.
        File.WriteAllBytes(ico, IcoFile.Write([.. IcoFile.Sizes.Select(size => (size, icons.Png(size)))]));
        string published = Path.Combine(work, Runtime);
        Publisher.Publish(Repository.Game, Runtime, published, new Dictionary<string, string> { ["VantorApplicationIcon"] = ico });
        string path = Path.Combine(output, FileName(version));
        // The archive must be closed before Check reads it, since a zip's central directory is
        // written last.
        using (var archive = new ZipFileArchive(path))
        {
            archive.AddFolder(Root(version), published);
        }
        Check(path, version);
        return path;
    }

    public static void Check(string path, string version)
    {
        var contents = PackageContents.Read(path);
        var list = new Checklist(Path.GetFileName(path));
        string root = Root(version);
        list.Check(() =>
        {
            var (machine, windowed, iconSizes) = BinaryChecks.WindowsProgram(contents.Bytes($"{root}/Vantor.exe"));
            list.Require(machine == Machine.Amd64, $"Vantor.exe is for {machine}, not x64");
            list.Require(windowed, "Vantor.exe would open a console window");
            // The found sizes are sorted but IcoFile.Sizes is not, so that list must stay in
            // ascending order. A missing, extra or repeated size fails the comparison.
            list.Require(iconSizes.Order().SequenceEqual(IcoFile.Sizes), $"Vantor.exe's icon has the sizes [{string.Join(", ", iconSizes)}], not the game's [{string.Join(", ", IcoFile.Sizes)}]");
        });
        list.Require(contents.Has($"{root}/Vantor.dll") && contents.Has($"{root}/SDL2.dll") && contents.Has($"{root}/coreclr.dll"),
            "the folder lacks the game, SDL or the .NET runtime");
        list.ThrowIfFailed();
    }
}
