/*
 * Runs the game world headless and counts the "Plane heading" lines that PlaneTrace adds to the
 * world's log. One host and one trace serve both runs, so state left from the first run can show
 * up in the second.
 */
using Vantor.Engine.Hosting;
using Vantor.Engine.Net;
using Vantor.Game;
using Vantor.Game.Data;
using Vantor.Game.Screens;

namespace Vantor.Desktop.Tests;

/// <summary><c>--trace-plane</c>: the plane's heading and place, four times a second of every run.</summary>
public sealed class PlaneTraceTests : IDisposable
{
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("vantor-trace-");

    public void Dispose() => data.Delete(recursive: true);

    [Fact]
    public void Every_run_is_traced_from_its_start_also_one_shorter_than_the_run_before()
    {
        var services = new GameServices(new GameSettings(data.FullName, "", "", ""), new RecordingHttpFormClient(), "device-test", PlatformKind.Other, TimeProvider.System);
        var host = new HeadlessHost(world: GameSetup.CreateWorld(services, seed: 1));
        var trace = new PlaneTrace(host.World);

        // The longer run goes first: a trace still waiting for a time reached in the 3 s run would
        // stay silent throughout the 1 s run.
        foreach (double seconds in new[] { 3.0, 1.0 })
        {
            host.Load(SceneNames.Game);
            // The log keeps the earlier run's lines, so only the growth since loading is counted.
            int before = Traced();
            for (int frame = 0; frame < seconds / host.FrameTime; frame++)
            {
                host.Step();
                trace.Update();
            }

            int lines = Traced() - before;
            // One line of slack is allowed: at four a second, 3 s needs at least 11 lines and 1 s
            // at least 3.
            Assert.True(lines >= seconds / PlaneTrace.Period - 1, $"{lines} trace lines in a run of {seconds} s.");
        }

        int Traced() => host.World.Log.Lines.Count(line => line.Text.StartsWith("Plane heading", StringComparison.Ordinal));
    }
}
