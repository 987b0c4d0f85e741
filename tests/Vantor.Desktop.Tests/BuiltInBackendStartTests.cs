using Microsoft.Data.Sqlite;
using Vantor.Backend;
using Vantor.Engine.Logging;
using Vantor.Game.Data;

namespace Vantor.Desktop.Tests;

/// <summary>The game's own backend is taken once it is up; one that fails or is too slow leaves the game offline, told once.</summary>
public sealed class BuiltInBackendStartTests : IDisposable
{
    private readonly List<LogLine> lines = [];
    private readonly GameLog log;
    private readonly ProgramNotices notices = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vantor-start-" + Guid.NewGuid().ToString("N"));

    public BuiltInBackendStartTests()
    {
        log = new GameLog() { Sink = lines.Add };
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_backend_that_comes_up_is_taken_and_stopped_with_the_game()
    {
        var start = BuiltInBackendStart.From(() => EmbeddedBackend.StartAsync(folder), TimeSpan.FromSeconds(30));

        var backend = Take(start);
        start.Dispose();

        Assert.NotNull(backend);
        Assert.StartsWith("http://127.0.0.1:", backend!.BaseAddress, StringComparison.Ordinal);
        Assert.Empty(lines);
        Assert.Empty(notices.Take());
        Assert.False(File.Exists(Path.Join(folder, "backend.db-wal")), "The stopped backend kept its database open.");
    }

    // A start that fails is given a long wait, so a busy test machine cannot turn its failure into a time-out.
    public static TheoryData<string, Func<Task<EmbeddedBackend>>, int, string, string> Failures => new()
    {
        { "fails", () => Task.FromException<EmbeddedBackend>(new IOException("the disk is full")), 30_000, "IOException: the disk is full", "(the disk is full)" },
        { "is held", () => Task.FromException<EmbeddedBackend>(new BackendStartException("the database backend.db cannot be used: SQLite error 5: 'database is locked'.", new SqliteException("SQLite Error 5: 'database is locked'.", 5))), 30_000, "the database backend.db cannot be used", "(its database is in use by another program)" },
        { "hangs", () => new TaskCompletionSource<EmbeddedBackend>().Task, 200, "it was not up after 0.2 s", "(it was not up after 0.2 s)" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_backend_that_cannot_start_in_time_leaves_the_game_offline_with_one_error_line_and_a_notice(string how, Func<Task<EmbeddedBackend>> starting, int limitMs, string why, string told)
    {
        var start = BuiltInBackendStart.From(starting, TimeSpan.FromMilliseconds(limitMs));

        var backend = Take(start);
        start.Dispose();

        Assert.True(backend is null, how);
        var error = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(why, error.Text, StringComparison.Ordinal);
        var notice = Assert.Single(notices.Take());
        Assert.StartsWith("playing offline: ", notice, StringComparison.Ordinal);
        Assert.EndsWith(told + ".", notice, StringComparison.Ordinal);
    }

    /// <summary>Asks as the game does, once a frame, until the start is settled.</summary>
    private EmbeddedBackend? Take(BuiltInBackendStart start)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        EmbeddedBackend? backend;
        while (!start.TryTake(log, notices, out backend))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "The start never settled.");
            Thread.Sleep(16);
        }
        return backend;
    }
}
