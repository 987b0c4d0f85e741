namespace Vantor.Benchmarks;

/// <summary>
/// Vehicles crowded on the road: the game scene with a row of 250 vehicles, then one of 2,000, each row as densely packed.
/// Vehicles pass through each other, so a crowd's cost should grow with the number of vehicles, not with the pairs
/// of them that overlap. Prints the median frame of each and the cost of 2,000 over 250.
/// </summary>
internal static class CrowdBenchmark
{
    private const int Small = 250;
    private const int Large = 2000;
    private const int WarmUpFrames = 120;
    private const int Rounds = 21;
    private const int FramesPerRound = 10;

    public static int Run()
    {
        float stretch = float.Parse(Environment.GetEnvironmentVariable("CROWD_STRETCH") ?? "50", System.Globalization.CultureInfo.InvariantCulture);
        bool fixedSpacing = Environment.GetEnvironmentVariable("CROWD_FIXED") == "1";
        double small = 0, large = 0;
        int code = RoadScene.InTemporaryFolder(folder => Measure(folder, Small, fixedSpacing ? 0.2f : stretch / Small, out small));
        if (code != 0)
        {
            return code;
        }
        code = RoadScene.InTemporaryFolder(folder => Measure(folder, Large, fixedSpacing ? 0.2f : stretch / Large, out large));
        if (code != 0)
        {
            return code;
        }
        Console.WriteLine($"  ratio {Large} / {Small} {large / small,8:F2}");
        return 0;
    }

    private static int Measure(string folder, int count, float spacing, out double frame)
    {
        frame = 0;
        var scene = RoadScene.Open(folder, count, spacing);
        scene.Host.Step(WarmUpFrames);
        int vehicles = scene.Vehicles;
        frame = scene.MedianFrameMs(Rounds, FramesPerRound);
        Console.WriteLine($"  {count} vehicles spacing {spacing}: {vehicles} at start, {scene.Vehicles} after, {scene.Host.World.ObjectCount} objects, frame {frame:F2} ms");
        return 0;
    }
}
