/*
 * Builds the game's art and sounds in memory, timing both, and writes them with the mock-ups into
 * one folder. The art comes first because the sheets and scenes are drawn from it; the sounds
 * don't depend on it. Pictures go out through PngWriter and clips through WavWriter, named after
 * the sprite, scene or clip, so two with the same name would share one file.
 */
using System.Diagnostics;
using System.Globalization;
using Vantor.ArtPreview;
using Vantor.Game.Content.Art;
using Vantor.Game.Content.Sound;

// Writes every picture of the game as PNG (plus a contact sheet and mock-ups) and every sound
// as WAV into the folder given, and prints how long drawing and synthesising take.
var folder = args.Length > 0 ? args[0] : "art-preview";
// Does nothing when the folder is already there; files of the same name are overwritten by the
// writers.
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
PngWriter.Write(ScenePreview.Build(art, "scene-shore", new(36, -14), 4), Path.Combine(folder, "scene-shore.png"));
PngWriter.Write(MenuPreview.Build(art), Path.Combine(folder, "menu.png"));
PngWriter.Write(AircraftPreview.Build(art), Path.Combine(folder, "aircraft.png"));
PngWriter.Write(IconSheet.Build(art), Path.Combine(folder, "icons.png"));
// The scenes come from an iterator, so each is drawn just before it is written.
foreach (var scene in UnitScenes.All(art))
{
    PngWriter.Write(scene, Path.Combine(folder, scene.Name + ".png"));
}

var (sounds, soundCold, soundWarm) = Measure(GameSounds.Create);
Console.WriteLine(string.Create(culture, $"Sounds: {sounds.Names.Count} clips, first build {soundCold:F0} ms, then best of 5 {soundWarm:F0} ms"));
foreach (var clip in sounds.All)
{
    WavWriter.Write(clip, Path.Combine(folder, clip.Name + ".wav"));
    var samples = clip.Samples;
    // Max and the first and last indexes need at least one sample; an empty clip would throw here,
    // after its file is written.
    float peak = samples.Max(MathF.Abs);
    double rms = Math.Sqrt(samples.Average(s => (double)s * s));
    Console.WriteLine(string.Create(culture,
        $"  {clip.Name,-10} {clip.Length,6:F2} s  peak {peak:F2}  rms {rms:F3}  first {samples[0]:F4}  last {samples[^1]:F4}"));
}
Console.WriteLine($"Wrote the pictures and sounds to {Path.GetFullPath(folder)}");

// Returns the result of the first build, whose time includes one-off costs such as JIT
// compilation. The five later builds are run just for their time, and the shortest is kept because
// it is the least disturbed by other work.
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
