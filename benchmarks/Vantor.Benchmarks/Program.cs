/*
 * Hands control to the one benchmark whose name matches the first argument exactly, case included,
 * and returns its result as the process's exit code.
 */
namespace Vantor.Benchmarks;

/// <summary>Runs one named benchmark: <c>dotnet run -c Release --project benchmarks/Vantor.Benchmarks -- physics</c> (or <c>vehicles</c>, <c>crowd</c>, <c>backend</c>, <c>startup</c>).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "physics";
        switch (name)
        {
            case "physics":
                return PhysicsBenchmark.Run();
            case "backend":
                // The whole array goes along, name included, so the row limit is read from
                // args[1], the database from args[2].
                return BackendBenchmark.Run(args);
            case "boards":
                return BoardsBenchmark.Run();
            // BackendBenchmark starts this same assembly again with this name to get its server
            // process, which needs at least three arguments.
            case "backend-host":
                return BackendBenchHost.Run(args);
            case "level":
                return LevelBenchmark.Run();
            case "crowd":
                return CrowdBenchmark.Run();
            case "vehicles":
                return VehiclesBenchmark.Run();
            case "ranking":
                return RankingBenchmark.Run();
            case "startup":
                return StartupBenchmark.Run();
            case "replay":
                return ReplayBenchmark.Run();
            default:
                Console.Error.WriteLine($"No benchmark is named \"{name}\". Known: physics, vehicles, crowd, level, backend, boards, ranking, startup, replay.");
                // Differs from the 1 that benchmarks return when a run fails.
                return 2;
        }
    }
}
