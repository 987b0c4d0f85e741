namespace Vantor.Benchmarks;

/// <summary>
/// Vehicles crowded on the road: the game scene with the test row's 50 units of road holding 250 vehicles, then
/// 2,000. Vehicles pass through each other, so a crowd should cost about its number of vehicles, not the pairs of
/// them that overlap (which grow with the square). Prints the median frame of each and the cost of 2,000 over 250.
/// </summary>
internal static class CrowdBenchmark
{
    private const int Small = 250;
    private const int Large = 2000;
    private const float RowLength = Small * 0.2f;
    private const int WarmUpFrames = 120;
    private const int Rounds = 31;
    private const int FramesPerRound = 20;

    public static int Run()
    {
        Console.WriteLine($"crowd: the game scene with {Small}, then {Large} vehicles rolling in a row of {RowLength} units of road, median of {Rounds} rounds of {FramesPerRound} frames after {WarmUpFrames} warm-up frames (and a first pass of {Small}, not counted)");
        double small = 0;
        double large = 0;
        // A first pass, not counted, so that neither crowd is measured while the runtime is still compiling the game.
        int code = RoadScene.InTemporaryFolder(folder => Measure(folder, Small, out _, print: false));
        if (code == 0)
        {
            code = RoadScene.InTemporaryFolder(folder => Measure(folder, Small, out small));
        }
        if (code == 0)
        {
            code = RoadScene.InTemporaryFolder(folder => Measure(folder, Large, out large));
        }
        if (code != 0)
        {
            return code;
        }
        Console.WriteLine($"  {Large} over {Small} vehicles          {large / small,8:F2}     (goal: at most 10)");
        return 0;
    }

    private static int Measure(string folder, int count, out double frame, bool print = true)
    {
        frame = 0;
        var scene = RoadScene.Open(folder, count, RowLength / count);
        scene.Host.Step(WarmUpFrames);
        int vehicles = scene.Vehicles;
        if (vehicles != count)
        {
            Console.Error.WriteLine($"crowd: expected {count} vehicles in the scene, found {vehicles}.");
            return 1;
        }
        frame = scene.MedianFrameMs(Rounds, FramesPerRound);
        if (scene.FirstError is { } error)
        {
            Console.Error.WriteLine($"crowd: the game logged errors: {error}");
            return 1;
        }
        string label = $"one frame, {count} vehicles";
        if (print)
        {
            Console.WriteLine($"  {label,-32}{frame,8:F2} ms   ({frame / RoadScene.BudgetMs:F3} of the {RoadScene.BudgetMs:F1} ms budget)");
        }
        return 0;
    }
}
