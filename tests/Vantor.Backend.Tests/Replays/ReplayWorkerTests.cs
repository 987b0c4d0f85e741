using System.Globalization;
using Vantor.Backend.Replays;

namespace Vantor.Backend.Tests.Replays;

/// <summary>
/// The verifier's worker through the real backend on loopback, with a stand-in verifier that takes a second a check
/// and notes when each begins and ends: as many checks at once as set, never more, and a device with as many replays
/// waiting as it may is told to send later.
/// </summary>
public sealed class ReplayWorkerTests
{
    public static TheoryData<int, int, int, string> Cases => new()
    {
        { 1, 1, 1, TestDatabase.Sqlite },
        { 3, 2, 3, TestDatabase.Sqlite },
        { 3, 2, 3, TestDatabase.Postgres },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Checks_run_as_many_at_once_as_set_and_a_device_waits_its_turn(int atOnce, int fewest, int most, string kind)
    {
        Skip.If(OperatingSystem.IsWindows(), "The stand-in verifier is a shell script.");
        await using var database = await TestDatabase.CreateAsync(kind);
        string log = Path.Join(database.Folder, "checks.log");
        string verifier = SlowVerifier(database.Folder, log);
        await using var backend = await BackendFixture.StartAsync(database: database, replays: new ReplayCheckOptions
        {
            VerifierPath = verifier,
            ChecksAtOnce = atOnce,
            WaitingPerDevice = 1,
        });

        // The flooding device's second replay comes while its first waits or is checked.
        await backend.LoginAsync("device-flood");
        Assert.Equal(200, (await ReplayRequests.UploadAsync(backend, "device-flood", await SubmitAsync(backend, "device-flood"), [1])).Status);
        var refused = await ReplayRequests.UploadAsync(backend, "device-flood", await SubmitAsync(backend, "device-flood"), [2]);
        Assert.Equal(429, refused.Status);
        Assert.Contains("waiting for their check", refused.Text, StringComparison.Ordinal);
        Assert.NotNull(refused.Headers.RetryAfter);

        var scores = new List<(string Device, long Id)>();
        for (int i = 0; i < 5; i++)
        {
            string device = "device-check-" + i.ToString(CultureInfo.InvariantCulture);
            await backend.LoginAsync(device);
            long id = await SubmitAsync(backend, device);
            Assert.Equal(200, (await ReplayRequests.UploadAsync(backend, device, id, [3, (byte)i])).Status);
            scores.Add((device, id));
        }
        foreach (var (device, id) in scores)
        {
            Assert.Equal("rejected: stand-in", await ReplayRequests.SettledStatusAsync(backend, device, id));
        }

        int running = 0, highest = 0;
        foreach (string line in await File.ReadAllLinesAsync(log))
        {
            running += line == "start" ? 1 : -1;
            highest = Math.Max(highest, running);
        }
        Assert.InRange(highest, fewest, most);
    }

    /// <summary>A verifier that reads its replay, takes a second, rejects it and notes its start and end in <paramref name="log"/>.</summary>
    private static string SlowVerifier(string folder, string log)
    {
        string path = Path.Join(folder, "slow-verifier.sh");
        File.WriteAllText(path, $"""
            #!/bin/sh
            cat > /dev/null
            echo start >> '{log}'
            sleep 1
            echo end >> '{log}'
            echo '{"{"}"verified": false, "reason": "stand-in"{"}"}'
            """);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    private static async Task<long> SubmitAsync(BackendFixture backend, string device)
    {
        var reply = await backend.SubmitAsync(device, 100, level: 0, plane: 5);
        Assert.Equal(200, reply.Status);
        return reply.Json.GetProperty("scoreId").GetInt64();
    }
}
