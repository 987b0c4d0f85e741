/*
 * Builds the whole release in one run and reports what it made. Run creates the output folder with
 * a scratch folder inside it, then calls each package type's Make in turn, the macOS one once per
 * runtime. Each Make returns the path of its archive, and those paths drive the size listing at
 * the end.
 */
using System.Diagnostics;
using System.Globalization;
using Vantor.Game;

namespace Vantor.Release;

/// <summary>Publishes and packs every package into one folder, checks each one's layout and prints their names and sizes.</summary>
internal static class ReleaseBuild
{
    public static int Run(string output)
    {
        var watch = Stopwatch.StartNew();
        string version = GameVersion.Text;
        Directory.CreateDirectory(output);
        string work = Path.Combine(output, "work");
        Directory.CreateDirectory(work);
        Console.WriteLine($"Vantor {version}: packages into {output}");

        var icons = new IconImages();
        var packages = new List<string>
        {
            LinuxGamePackage.Make(output, work, version, icons),
            WindowsGamePackage.Make(output, work, version, icons),
        };
        foreach (var runtime in MacGamePackage.Runtimes)
        {
            packages.Add(MacGamePackage.Make(output, work, version, runtime, icons));
        }
        packages.Add(ServerPackage.Make(output, work, version));
        // Reached only when each Make has returned; an exception before this leaves the scratch
        // folder on disk.
        Directory.Delete(work, recursive: true);

        var culture = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine("Packages (each checked: programs, icons, bundle list):");
        foreach (var path in packages)
        {
            long bytes = new FileInfo(path).Length;
            // Dividing by 1048576 gives MiB, so 52428800 bytes print as 50.0 MiB.
            Console.WriteLine(string.Create(culture, $"  {Path.GetFileName(path),-42} {bytes / 1048576.0,7:F1} MiB  ({bytes:N0} bytes)"));
        }
        Console.WriteLine(string.Create(culture, $"Made in {watch.Elapsed.TotalSeconds:F0} s."));
        return 0;
    }
}
