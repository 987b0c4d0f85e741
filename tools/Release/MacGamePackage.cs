/*
 * Publishes the game for one macOS runtime, packs it as an app bundle in a zip and reads the zip
 * back to check it. Make draws the icon elements, writes the archive and calls Check. Check takes
 * the program's and the icon's names from the packed Info.plist, so it tests that the plist and
 * the files agree, not just that the files exist. Problems gather in a Checklist and are thrown
 * together.
 */
using System.Xml.Linq;

namespace Vantor.Release;

/// <summary>
/// The game for macOS on one processor: a zipped <c>Vantor.app</c> bundle with its
/// <c>Info.plist</c>, the program and its libraries in <c>Contents/MacOS</c> and the icon in
/// <c>Contents/Resources</c>.
/// </summary>
internal static class MacGamePackage
{
    public const string Bundle = "Vantor.app";

    public static readonly string[] Runtimes = ["osx-x64", "osx-arm64"];

    public static string FileName(string version, string runtime) => $"vantor-{version}-{runtime}.zip";

    public static string Make(string output, string work, string version, string runtime, IconImages icons)
    {
        string published = Path.Combine(work, runtime);
        Publisher.Publish(Repository.Game, runtime, published);
        string path = Path.Combine(output, FileName(version, runtime));
        // Several element types share a size, such as "icp5" and "ic11" at 32 pixels. IconImages
        // keeps what it has drawn, so the eleven elements need only seven drawings.
        var icns = IcnsFile.Write([.. IcnsFile.Elements.Select(e => (e.Type, icons.Png(e.Size)))]);
        using (var archive = new ZipFileArchive(path))
        {
            archive.AddText($"{Bundle}/Contents/Info.plist", Templates.Read("Info.plist", version));
            archive.AddText($"{Bundle}/Contents/PkgInfo", "APPL????");
            archive.AddBytes($"{Bundle}/Contents/Resources/Vantor.icns", icns);
            archive.AddFolder($"{Bundle}/Contents/MacOS", published, "Vantor");
        }
        Check(path, version, runtime);
        return path;
    }

    public static void Check(string path, string version, string runtime)
    {
        var contents = PackageContents.Read(path);
        var list = new Checklist(Path.GetFileName(path));
        // A missing or unreadable Info.plist ends this whole block with one problem, since
        // everything inside depends on it. The nested list.Check calls catch their own failures,
        // so a missing program does not keep the icon and version from being checked.
        list.Check(() =>
        {
            var plist = ReadPlist(contents.Bytes($"{Bundle}/Contents/Info.plist"));
            string executable = plist.GetValueOrDefault("CFBundleExecutable", "");
            string program = $"{Bundle}/Contents/MacOS/{executable}";
            list.Require(executable.Length > 0 && contents.IsExecutable(program), $"Info.plist names the program \"{executable}\", which is not an executable file in Contents/MacOS");
            // Cutting "osx-" off "osx-arm64" leaves "arm64", which must match the spelling
            // MacProcessor returns.
            list.Check(() => list.Require(BinaryChecks.MacProcessor(contents.Bytes(program)) == runtime["osx-".Length..], $"{executable} is not a Mach-O program for {runtime}"));
            list.Check(() => list.Require(BinaryChecks.HasCodeSignature(contents.Bytes(program)), $"{executable} carries no code signature"));
            string icon = plist.GetValueOrDefault("CFBundleIconFile", "");
            list.Check(() =>
            {
                // The icon name is looked up exactly as the plist gives it, so it must include the
                // .icns extension to match the packed file.
                var elements = IcnsFile.Read(contents.Bytes($"{Bundle}/Contents/Resources/{icon}"));
                foreach (var (type, size) in IcnsFile.Elements)
                {
                    // The type and the PNG's real pixel size must both match, so an image stored
                    // under the wrong type is reported.
                    list.Require(elements.Any(e => e.Type == type && BinaryChecks.PngSize(e.Data) == (size, size)), $"{icon} has no {size}×{size} PNG as \"{type}\"");
                }
            });
            list.Require(plist.GetValueOrDefault("CFBundleShortVersionString") == version, $"Info.plist gives the version {plist.GetValueOrDefault("CFBundleShortVersionString")}, not {version}");
            list.Require(plist.GetValueOrDefault("CFBundlePackageType") == "APPL", "Info.plist does not call the bundle an application");
        });
        list.Require(contents.Has($"{Bundle}/Contents/MacOS/Vantor.dll") && contents.Has($"{Bundle}/Contents/MacOS/libSDL2-2.0.0.dylib")
            && contents.Has($"{Bundle}/Contents/MacOS/libcoreclr.dylib"), "Contents/MacOS lacks the game, SDL or the .NET runtime");
        list.ThrowIfFailed();
    }

    /// <summary>The string values of a property list's top dictionary, by key.</summary>
    private static Dictionary<string, string> ReadPlist(byte[] file)
    {
        XDocument document;
        try
        {
            using var stream = new MemoryStream(file);
            document = XDocument.Load(stream, LoadOptions.None);
        }
        catch (System.Xml.XmlException e)
        {
            throw new ReleaseException($"Info.plist is not XML: {e.Message}");
        }
        var dict = document.Root?.Element("dict") ?? throw new ReleaseException("Info.plist has no top dictionary");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in dict.Elements("key"))
        {
            // A plist dictionary lists each key followed by its value as siblings, so only the
            // very next element is looked at. With key A before a true element and key B before a
            // string, only B is kept; A does not pick up B's string. A repeated key keeps its last
            // string.
            if (key.ElementsAfterSelf().FirstOrDefault() is { Name.LocalName: "string" } value)
            {
                values[key.Value] = value.Value;
            }
        }
        return values;
    }
}
