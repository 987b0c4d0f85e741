/*
 * Sends real HTTP requests to an embedded backend and checks both the reply and what reached its
 * database. xUnit makes a new instance for each case, so InitializeAsync starts a server on a
 * folder of its own and DisposeAsync stops it and removes the folder. The guard cases describe
 * their headers as short strings that Rename turns into a request, and UsersAsync then counts the
 * users in the database file. The flood test uses the game's own client instead, beside many
 * silent connections.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Vantor.Engine.Net;

namespace Vantor.Backend.Tests;

/// <summary>The game's built-in server against requests that a web page, or another program, could make to it.</summary>
public sealed class BuiltInGuardTests : IAsyncLifetime
{
    /// <summary>
    /// A fresh name for each case keeps the user counts apart: every case starts from zero users.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vantor-guard-" + Guid.NewGuid().ToString("N"));
    private EmbeddedBackend backend = null!;
    private HttpClient http = null!;

    public async Task InitializeAsync()
    {
        backend = await EmbeddedBackend.StartAsync(BackendOptions.ForBuiltInGame(folder) with { LogLevel = LogLevel.None });
        http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        // The server stops before its folder is deleted, since it works on the database file in
        // there.
        await backend.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the headers in Rename's notation, and a part
    /// of the expected reply. From the third row on the right key is sent, so the refusal can only
    /// come from the check on the site or the Host, not from the key.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "no key", "", "the game key is missing or wrong." },
        { "wrong key", "key=not-the-key", "the game key is missing or wrong." },
        { "cross-site form post", "key;Origin=https://evil.example", "the request comes from another site." },
        { "opaque origin", "key;Origin=null", "the request comes from another site." },
        { "fetch metadata", "key;Sec-Fetch-Site=cross-site", "the request comes from another site." },
        { "same-site page", "key;Sec-Fetch-Site=same-site", "the request comes from another site." },
        { "rebound name", "key;Host=evil.example", "the Host is not its address." },
        { "other loopback name", "key;Host=localhost:{port}", "the Host is not its address." },
        { "other port", "key;Host=127.0.0.1:1", "the Host is not its address." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_request_not_from_its_own_game_is_refused_and_changes_nothing(string what, string headers, string reason)
    {
        using var reply = await http.SendAsync(Rename(headers));

        string body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == HttpStatusCode.Forbidden, $"{what}: {(int)reply.StatusCode} {body}");
        Assert.Contains(reason, body, StringComparison.Ordinal);
        // The same rename with acceptable headers leaves one user behind, so a count of zero shows
        // that the refused one was stopped before it wrote anything.
        Assert.Equal(0, await UsersAsync());
    }

    [Theory]
    [InlineData("key")]
    [InlineData("key;Sec-Fetch-Site=none")]
    [InlineData("key;Origin=http://127.0.0.1:{port}")]
    public async Task The_game_with_its_key_is_served(string headers)
    {
        using var reply = await http.SendAsync(Rename(headers));

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(1, await UsersAsync());
    }

    [Fact]
    public async Task Another_program_holding_every_connection_idle_does_not_shut_the_game_out()
    {
        // The game's own client, as the desktop game sets it up, allowed 2 s for each request.
        using var game = new HttpFormClient(timeout: TimeSpan.FromSeconds(2), connectTimeout: TimeSpan.FromSeconds(2));
        // The client sends the key with its requests to this address, as the guard demands;
        // without it the logins would fail for a reason that has nothing to do with the flood.
        game.AddOriginHeader(backend.BaseAddress, EmbeddedBackend.SecretHeader, backend.Secret!);
        using var other = new HttpFormClient(timeout: TimeSpan.FromSeconds(2), connectTimeout: TimeSpan.FromSeconds(2));
        other.AddOriginHeader(backend.BaseAddress, EmbeddedBackend.SecretHeader, backend.Secret!);
        FormField[] login = [new("userId", "dev"), new("os", "EDITOR")];
        var flood = new List<TcpClient>();
        try
        {
            await FloodAsync(flood, 40);
            var first = await game.PostAsync(backend.BaseAddress + "/login", login);
            Assert.True(first.IsSuccess, first.Error);

            // More idle ones: the game's open connection is kept, and a new one of the game is served too.
            await FloodAsync(flood, 40);
            var again = await game.PostAsync(backend.BaseAddress + "/login", login);
            // This client has sent nothing so far, so it must open its first connection while 80
            // idle ones have been opened, and still be answered within its 2 s.
            var fresh = await other.PostAsync(backend.BaseAddress + "/login", login);
            Assert.True(again.IsSuccess, again.Error);
            Assert.True(fresh.IsSuccess, fresh.Error);
        }
        finally
        {
            flood.ForEach(c => c.Dispose());
        }
    }

    // Opens connections to the server that send nothing, as another program on this machine could.
    private Task FloodAsync(List<TcpClient> flood, int count) => IdleConnections.OpenAsync(flood, new Uri(backend.BaseAddress).Port, count);

    // A rename to "Mallory" with the headers given as "key" (the right key), "key=VALUE" or "Name=VALUE", ";" between.
    private HttpRequestMessage Rename(string headers)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, backend.BaseAddress + "/changeUsername")
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("userId", "dev"), KeyValuePair.Create("username", "Mallory")]),
        };
        string port = new Uri(backend.BaseAddress).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // An empty string yields no entries, so the "no key" case goes out with no added header at
        // all.
        foreach (string header in headers.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // At most two parts, so a value may hold "=" itself. "key" gives one part and sends
            // the real secret; "key=not-the-key" gives two and sends the second. "{port}" is
            // filled in here because the port is known only once the server runs.
            string[] parts = header.Replace("{port}", port, StringComparison.Ordinal).Split('=', 2);
            if (parts[0] == "key")
            {
                request.Headers.Add(EmbeddedBackend.SecretHeader, parts.Length > 1 ? parts[1] : backend.Secret);
            }
            else if (parts[0] == "Host")
            {
                request.Headers.Host = parts[1];
            }
            else
            {
                // Added without validation, so that a value such as "null" goes out just as the
                // case writes it.
                request.Headers.TryAddWithoutValidation(parts[0], parts[1]);
            }
        }

        return request;
    }

    private async Task<long> UsersAsync()
    {
        // Reads the file beside the running server: read-only, so that the check cannot create or
        // change anything, and unpooled, so that no handle outlives it and holds up the folder's
        // deletion.
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Join(folder, BackendOptions.DatabaseFileName),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM users;";
        // SQLite returns the count as a boxed long, which can be unboxed only as long.
        return (long)(await command.ExecuteScalarAsync())!;
    }
}
