namespace Vantor.Benchmarks;

/// <summary>
/// The game scene with the test spawner's 250 vehicles rolling along the road (the level's own spawners taken
/// out, the plane held still above them): prints the median cost of one 60 Hz frame and its share of the frame's budget.
/// </summary>
internal static class VehiclesBenchmark
{
    private const int WarmUpFrames = 120;
    private const int Rounds = 31;
    private const int FramesPerRound = 20;

    public static int Run() => RoadScene.InTemporaryFolder(Measure);

    private static int Measure(string folder)
    {
        var scene = RoadScene.Open(folder, TestRows.TestRow.Count, TestRows.TestRow.Spacing);
        scene.Host.Step(WarmUpFrames);
        int vehicles = scene.Vehicles;
        if (vehicles != TestRows.TestRow.Count)
        {
            Console.Error.WriteLine($"vehicles: expected {TestRows.TestRow.Count} vehicles in the scene, found {vehicles}.");
            return 1;
        }
        double frame = scene.MedianFrameMs(Rounds, FramesPerRound);
        if (scene.FirstError is { } error)
        {
            Console.Error.WriteLine($"vehicles: the game logged errors: {error}");
            return 1;
        }
        Console.WriteLine($"vehicles: the game scene with the test spawner's 250 vehicles rolling ({scene.Vehicles} still in the scene, {scene.Host.World.ObjectCount} objects), median of {Rounds} rounds of {FramesPerRound} frames after {WarmUpFrames} warm-up frames");
        Console.WriteLine($"  one frame                       {frame,8:F2} ms");
        Console.WriteLine($"  share of the {RoadScene.BudgetMs:F1} ms budget     {frame / RoadScene.BudgetMs,8:F3}     (goal: at most 0.25)");
        return 0;
    }
}
