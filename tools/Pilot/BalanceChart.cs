/*
 * Draws two box plots, score and survival time by plane, and stacks them into one PNG. Save picks
 * the planes once and hands the same list to both Panel calls, so their columns line up. Panel
 * reduces each plane's values to five quantiles through BalanceTable.Quantile and returns a
 * bitmap, which Save copies onto a surface twice a panel's height.
 */
using ScottPlot;
using SkiaSharp;

namespace Vantor.Pilot;

/// <summary>The picture of <c>play</c>: per plane, a box of the runs' scores above a box of their survival times.</summary>
internal static class BalanceChart
{
    private const int Width = 1400;
    private const int Height = 520;

    public static void Save(IReadOnlyList<RunRecord> runs, string path)
    {
        var planes = runs.Select(r => r.Plane).Distinct().Order().ToArray();
        using var score = Panel(runs, planes, r => r.Score, "Score per run", "score");
        using var survival = Panel(runs, planes, r => r.Seconds, "Survival per run", "seconds");
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height * 2));
        surface.Canvas.Clear(SKColors.White);
        surface.Canvas.DrawBitmap(score, 0, 0);
        surface.Canvas.DrawBitmap(survival, 0, Height);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // Replaces an existing picture. The folder must exist by now; PlayCommand.Run creates it
        // first.
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    private static SKBitmap Panel(IReadOnlyList<RunRecord> runs, int[] planes, Func<RunRecord, double> value, string title, string unit)
    {
        var plot = new Plot();
        var boxes = new List<Box>();
        foreach (int plane in planes)
        {
            // Holds at least one value, since the planes were taken from these same runs. With a
            // single run all five quantiles are equal and the box is flat.
            var values = runs.Where(r => r.Plane == plane).Select(value).ToList();
            boxes.Add(new Box
            {
                Position = plane + 1,
                WhiskerMin = BalanceTable.Quantile(values, 0.05),
                BoxMin = BalanceTable.Quantile(values, 0.25),
                BoxMiddle = BalanceTable.Quantile(values, 0.5),
                BoxMax = BalanceTable.Quantile(values, 0.75),
                WhiskerMax = BalanceTable.Quantile(values, 0.95),
            });
        }
        plot.Add.Boxes(boxes);
        plot.Axes.Bottom.SetTicks(planes.Select(p => (double)(p + 1)).ToArray(), planes.Select(p => $"plane {p + 1}").ToArray());
        plot.Title(title + " (box: middle half, line: median, whiskers: 5 % to 95 %)");
        plot.YLabel(unit);
        plot.Axes.Margins(bottom: 0);
        // The plot passes through PNG bytes to become an SKBitmap, which Save owns and disposes.
        return SKBitmap.Decode(plot.GetImage(Width, Height).GetImageBytes(ImageFormat.Png));
    }
}
