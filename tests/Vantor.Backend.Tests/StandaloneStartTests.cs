using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Vantor.Backend.Persistence;

namespace Vantor.Backend.Tests;

/// <summary>The stand-alone server, started as a real process, on an address or a database it cannot use.</summary>
public sealed class StandaloneStartTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vantor-start-" + Guid.NewGuid().ToString("N"));

    public StandaloneStartTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_busy_port_is_named_with_the_reason_and_exit_code_2()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        string url = $"http://127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}";

        using var backend = BackendProcess.Start("--urls", url, "--db", Path.Join(folder, "ok.db"));
        var (code, output, error) = await backend.WaitForExitAsync(Limit);

        Assert.True(code == 2, $"exit {code}: {output} {error}");
        Assert.Contains($"Vantor backend: it cannot listen on {url}", error, StringComparison.Ordinal);
        Assert.Contains("address already in use", error, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Unhandled", error, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> BadDatabases => new()
    {
        { "not a database", "file is not a database" },
        { "truncated", "database disk image is malformed" },
        { "damaged page", "integrity check failed" },
        { "read-only", "readonly database" },
    };

    [Theory]
    [MemberData(nameof(BadDatabases))]
    public async Task A_database_that_cannot_be_used_is_named_with_the_reason_and_exit_code_2(string kind, string reason)
    {
        string file = Path.Join(folder, "backend.db");
        string db = await MakeAsync(kind, file);
        byte[] before = await File.ReadAllBytesAsync(file);

        using var backend = BackendProcess.Start("--urls", "http://127.0.0.1:0", "--db", db);
        var (code, output, error) = await backend.WaitForExitAsync(Limit);

        Assert.True(code == 2, $"exit {code}: {output} {error}");
        Assert.Contains($"Vantor backend: the database {file} cannot be used:", error, StringComparison.Ordinal);
        Assert.True(error.Contains(reason, StringComparison.OrdinalIgnoreCase), error);
        Assert.DoesNotContain("Unhandled", error, StringComparison.Ordinal);
        Assert.Equal(before, await File.ReadAllBytesAsync(file));
    }

    // Writes the kind of bad database asked for at file; returns the --db value that names it.
    private static async Task<string> MakeAsync(string kind, string file)
    {
        if (kind == "not a database")
        {
            await File.WriteAllTextAsync(file, "These are the notes of a pilot, not a database. " + new string('x', 4000));
            return file;
        }

        await MakeGoodAsync(file);
        if (kind == "read-only")
        {
            return $"Data Source={file};Mode=ReadOnly";
        }

        byte[] bytes = await File.ReadAllBytesAsync(file);
        if (kind == "truncated")
        {
            await File.WriteAllBytesAsync(file, bytes[..(bytes.Length / 2)]);
        }
        else
        {
            // Scribble over the header and cell pointers of the last page, a page of the scores table.
            const int page = 4096;
            Array.Fill(bytes, (byte)0xA5, bytes.Length - page, 64);
            await File.WriteAllBytesAsync(file, bytes);
        }

        return file;
    }

    private static async Task MakeGoodAsync(string file)
    {
        using (var store = new SqliteScoreStore(BackendOptions.ConnectionStringForFile(file)))
        {
            await store.InitializeAsync();
            for (int i = 0; i < 400; i++)
            {
                await store.AddScoreAsync("device-" + (i % 40), i % 3, i % 16, 1000 + i);
            }
        }

        SqliteConnection.ClearAllPools();
        await using var connection = new SqliteConnection(BackendOptions.ConnectionStringForFile(file) + ";Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode = DELETE;";
        await command.ExecuteNonQueryAsync();
    }
}
