using System.Diagnostics;
using System.Globalization;
using Vantor.ArtPreview;
using Vantor.Game.Content.Art;

// Writes every picture of the game as PNG, plus a contact sheet, into the folder given, and
// prints how long drawing takes.
var folder = args.Length > 0 ? args[0] : "art-preview";
Directory.CreateDirectory(folder);
var culture = CultureInfo.InvariantCulture;

var (art, artCold, artWarm) = Measure(GameArt.Create);
Console.WriteLine(string.Create(culture, $"Art: {art.Names.Count} pictures, first build {artCold:F0} ms, then best of 5 {artWarm:F0} ms"));

foreach (var sprite in art.All)
{
    PngWriter.Write(sprite.Picture, Path.Combine(folder, sprite.Name + ".png"));
}
PngWriter.Write(ContactSheet.Build(art.All.ToList()), Path.Combine(folder, "contact-sheet.png"));
PngWriter.Write(ScenePreview.Build(art, "scene-city", new(-44, -8), 9), Path.Combine(folder, "scene-city.png"));
PngWriter.Write(ScenePreview.Build(art, "scene-coast", new(30, -6), 12), Path.Combine(folder, "scene-coast.png"));
PngWriter.Write(MenuPreview.Build(art), Path.Combine(folder, "menu.png"));
foreach (var scene in UnitScenes.All(art))
{
    PngWriter.Write(scene, Path.Combine(folder, scene.Name + ".png"));
}
Console.WriteLine($"Wrote the pictures to {Path.GetFullPath(folder)}");

static (T Result, double ColdMs, double WarmMs) Measure<T>(Func<T> build)
{
    var watch = Stopwatch.StartNew();
    var result = build();
    double cold = watch.Elapsed.TotalMilliseconds;
    double best = double.MaxValue;
    for (int i = 0; i < 5; i++)
    {
        watch.Restart();
        build();
        best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
    }
    return (result, cold, best);
}
