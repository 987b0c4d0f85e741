using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Tests.RunPath;

/// <summary>
/// Nothing a run computes may follow the system, processor or process it runs on, or a replay recorded on one
/// plays back otherwise on another. These read the IL of the assemblies a run executes for calls that do.
/// </summary>
public class RunPathTests
{
    /// <summary>
    /// Code that runs beside a run but never feeds it: callers by the start of their type's name, and optionally
    /// their method's name, and why each may follow the platform.
    /// </summary>
    private static readonly (string Type, string? Method, string Why)[] OffThePath =
    [
        ("Vantor.Game.Content.Art.", null, "drawings are made on each system for itself"),
        ("Vantor.Game.Content.Sound.", null, "sounds are made on each system for itself"),
        ("", "ToString", "text for people to read"),
        ("", "GetHashCode", "a hash code places an entry in a table; it does not order what the table holds"),
        ("Vantor.Engine.Graphics.", null, "drawing"),
        ("Vantor.Engine.UI.", null, "where widgets stand and which one a pointer is over, in screen space"),
        ("Vantor.Engine.Net.", null, "web requests"),
        ("Vantor.Engine.Randomness.GameRandom", ".ctor", "a world made without a seed records no run"),
        ("Vantor.Game.Screens.", null, "menus"),
        ("Vantor.Game.Content.Scenes.", "Build", "labels of screens and markers"),
        ("Vantor.Game.Content.Scenes.AwarenessBuilder", "Markers", "labels of off-screen markers"),
        ("Vantor.Game.Mission.ScreenView", "Bounds", "where a widget stands on the screen, for the HUD and the menus"),
        ("Vantor.Game.Enemies.Spawner", "Message", "chooses the text of an alert"),
        ("Vantor.Game.Data.Storage", null, "the dates of saved files"),
        ("Vantor.Game.Data.PlayerPreferences", "MoveAside", "the date in the name of a preferences file set aside"),
        ("Vantor.Game.Content.Templates.VehicleTemplates", "Build", "names parts with their index, which is never negative"),
        ("nkast.Aether.Physics2D.Dynamics.World", "Step", "times the step for the library's statistics, which nothing reads"),
        ("nkast.Aether.Physics2D.Dynamics.Island", "Solve", "times the solver for the library's statistics, which nothing reads"),
        ("nkast.Aether.Physics2D.Dynamics.World", ".ctor", "the step's stopwatch"),
        ("nkast.Aether.Physics2D.Dynamics.Island", ".ctor", "the solver's stopwatch"),
        ("nkast.Aether.Physics2D.Common.WorldXml", null, "the engine never saves or loads a world as XML"),
        ("nkast.Aether.Physics2D.Common.Decomposition.", null, "the engine never decomposes polygons"),
    ];

    private static bool IsOffThePath(CallSite call) =>
        OffThePath.Any(off => call.CallerType.StartsWith(off.Type, StringComparison.Ordinal) && (off.Method is null || off.Method == call.CallerMethod));

    public static TheoryData<string> RunAssemblies => new()
    {
        typeof(RunMath).Assembly.Location,
        typeof(World).Assembly.Location,
        typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly.Location,
        typeof(GameSetup).Assembly.Location,
    };

    public static TheoryData<string, string> Samples => new()
    {
        { nameof(PlatformDependentSamples.WideVector), "as wide as the processor" },
        { nameof(PlatformDependentSamples.Fused), "fused multiply-add" },
        { nameof(PlatformDependentSamples.Estimated), "fused multiply-add" },
        { nameof(PlatformDependentSamples.Transformed), "multiply-add estimate" },
        { nameof(PlatformDependentSamples.Reflected), "multiply-add estimate" },
        { nameof(PlatformDependentSamples.ParallelSum), "parallel loop" },
        { nameof(PlatformDependentSamples.ParallelQuery), "parallel loop" },
        { nameof(PlatformDependentSamples.Clock), "wall clock" },
        { nameof(PlatformDependentSamples.Timer), "wall clock" },
        { nameof(PlatformDependentSamples.ReadNumber), "current culture" },
        { nameof(PlatformDependentSamples.WriteNumber), "current culture" },
        { nameof(PlatformDependentSamples.Hash), "hash codes" },
        { nameof(PlatformDependentSamples.Dice), "unseeded" },
        { nameof(PlatformDependentSamples.Safe), "" },
    };

    /// <summary>The check itself: each kind of call is caught in a method that makes it, and the safe counterparts pass.</summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void EachKindOfPlatformCallIsCaught(string method, string reason)
    {
        var rules = new PlatformDependentCalls(RuntimeMultiplyAdds.All);
        var reasons = IlCalls.Read(typeof(PlatformDependentSamples).Assembly.Location)
            .Where(call => call.CallerType == typeof(PlatformDependentSamples).FullName && call.CallerMethod == method)
            .Select(rules.Reason)
            .OfType<string>()
            .Distinct()
            .ToList();

        if (reason.Length == 0)
        {
            Assert.Empty(reasons);
        }
        else
        {
            Assert.Contains(reasons, r => r.Contains(reason, StringComparison.Ordinal));
        }
    }

    [Theory]
    [MemberData(nameof(RunAssemblies))]
    public void TheRunCallsNothingThatFollowsThePlatform(string assembly)
    {
        var rules = new PlatformDependentCalls(RuntimeMultiplyAdds.All);
        var found = IlCalls.Read(assembly)
            .Where(call => !IsOffThePath(call))
            .Select(call => (call, reason: rules.Reason(call)))
            .Where(c => c.reason is not null)
            .Select(c => $"{c.call}: {c.reason}")
            .Distinct()
            .ToList();

        Assert.True(found.Count == 0, $"{Path.GetFileName(assembly)}:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// The runtime's quaternion product and rotation of a point reach a multiply-add estimate, but only ever with
    /// +1 or -1 as a factor, so they are exact whether fused or not: they equal, to the bit, the same sums with every
    /// step rounded on its own. Should the runtime change them, this fails and the exemption must go.
    /// </summary>
    [Fact]
    public void TheRuntimesQuaternionProductsRoundAlikeFusedOrNot()
    {
        var random = new System.Random(7);
        float Next() => random.NextSingle() * 4f - 2f;
        for (int i = 0; i < 10_000; i++)
        {
            var a = new Quaternion(Next(), Next(), Next(), Next());
            var b = new Quaternion(Next(), Next(), Next(), Next());
            var point = new Vector3(Next() * 50f, Next() * 50f, Next());
            Assert.Equal(RoundedStepByStep(a, b), a * b);
            var turned = RoundedStepByStep(b, RoundedStepByStep(new Quaternion(point, 1f), Quaternion.Conjugate(b)));
            Assert.Equal(new Vector3(turned.X, turned.Y, turned.Z), Vector3.Transform(point, b));
        }
    }

    /// <summary>The product <paramref name="a"/> × <paramref name="b"/> summed in the runtime's order, each step rounded to a float.</summary>
    private static Quaternion RoundedStepByStep(Quaternion a, Quaternion b) => new(
        b.X * a.W + b.W * a.X + b.Z * a.Y - b.Y * a.Z,
        b.Y * a.W - b.Z * a.X + b.W * a.Y + b.X * a.Z,
        b.Z * a.W + b.Y * a.X - b.X * a.Y + b.W * a.Z,
        b.W * a.W - b.X * a.X - b.Y * a.Y - b.Z * a.Z);
}
