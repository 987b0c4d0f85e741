/*
 * Starts the backend inside the test process, as the game does, and checks its address, its
 * secret, its database file and what is left after a stop. StartAsync takes only the data folder;
 * the port and the secret are read from the backend it returns. The last test has a second SQLite
 * connection hold the file locked, to see that a start fails soon and with a clear reason.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using System.Net.Sockets;
using Vantor.Engine.Net;

namespace Vantor.Backend.Tests;

public sealed class EmbeddedBackendTests
{
    [Fact]
    public async Task The_embedded_backend_serves_on_a_loopback_port_keeps_its_file_in_the_data_folder_and_lets_go_when_stopped()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-embedded-" + Guid.NewGuid().ToString("N"));
        var backend = await EmbeddedBackend.StartAsync(folder);
        var uri = new Uri(backend.BaseAddress);
        using var http = new HttpFormClient(timeout: TimeSpan.FromSeconds(10));
        // Without this header the server would refuse the login, since it serves only requests
        // that carry its key.
        http.AddOriginHeader(backend.BaseAddress, EmbeddedBackend.SecretHeader, backend.Secret!);

        var reply = await http.PostAsync(backend.BaseAddress + "/login", [new("userId", "dev"), new("os", "EDITOR")]);
        Assert.Equal(("http", "127.0.0.1", 200), (uri.Scheme, uri.Host, reply.StatusCode));
        Assert.True(File.Exists(Path.Join(folder, "backend.db")));

        await backend.StopAsync();
        // Deleted only after the stop; on Windows this would fail if the backend still had its
        // file open.
        Directory.Delete(folder, recursive: true);
        using var probe = new TcpClient();
        // Nothing may listen on the old port any more, so a connection must be refused.
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(uri.Host, uri.Port));
    }

    [Fact]
    public async Task Two_embedded_backends_get_their_own_ports_and_secrets()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-embedded-" + Guid.NewGuid().ToString("N"));
        await using var first = await EmbeddedBackend.StartAsync(folder);
        // Both use one folder and so one database file: the second must start while the first is
        // running.
        await using var second = await EmbeddedBackend.StartAsync(folder);

        Assert.NotEqual(first.BaseAddress, second.BaseAddress);
        Assert.NotEqual(first.Secret, second.Secret);
        Assert.True(first.Secret!.Length >= 40, first.Secret);
    }

    [Fact]
    public async Task An_embedded_backend_on_a_database_another_program_holds_gives_up_after_a_moment_instead_of_keeping_the_game_waiting()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-embedded-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Another program in the middle of a long write: it holds the file's exclusive lock.
            await using (var holder = new SqliteConnection(BackendOptions.ConnectionStringForFile(Path.Join(folder, BackendOptions.DatabaseFileName)) + ";Pooling=False"))
            {
                await holder.OpenAsync();
                await using (var take = holder.CreateCommand())
                {
                    // The table is created before the transaction, which is then left open, so the
                    // exclusive lock lasts until the holder is disposed.
                    take.CommandText = "CREATE TABLE held (x INTEGER); BEGIN EXCLUSIVE; INSERT INTO held VALUES (1);";
                    await take.ExecuteNonQueryAsync();
                }
                var clock = Stopwatch.StartNew();

                // The lower bound below shows that the start did wait for the lock, and the upper
                // one that it gave up well before the driver would.
                var refused = await Assert.ThrowsAsync<BackendStartException>(() => EmbeddedBackend.StartAsync(folder));
                Assert.Contains("locked", refused.Message, StringComparison.Ordinal);

                // The driver's own wait would be 30 s; the game's backend waits about a second.
                Assert.InRange(clock.Elapsed, EmbeddedBackend.DatabaseWait, TimeSpan.FromSeconds(15));
            }
        }
        finally
        {
            // The failed start may have left pooled connections to the file, which would get in
            // the way of deleting the folder.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
