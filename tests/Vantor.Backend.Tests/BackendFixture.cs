using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vantor.Backend.Limits;

namespace Vantor.Backend.Tests;

/// <summary>
/// The backend on a free loopback port with its database in a temporary folder, a standing clock and an HTTP
/// client that posts forms to it. Requests are few and have a time limit.
/// </summary>
internal sealed class BackendFixture : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    private BackendFixture(string folder, ManualClock clock, EmbeddedBackend backend)
    {
        Folder = folder;
        Clock = clock;
        Backend = backend;
        Http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress), Timeout = TimeSpan.FromSeconds(20) };
    }

    public string Folder { get; }

    public ManualClock Clock { get; }

    public EmbeddedBackend Backend { get; }

    public HttpClient Http { get; }

    public string DatabaseFile => Path.Join(Folder, BackendOptions.DatabaseFileName);

    /// <param name="database">The database to run on; a SQLite file in the fixture's folder when null.</param>
    public static async Task<BackendFixture> StartAsync(
        RateLimits? limits = null, ConnectionLimits? connections = null, string? under = null, IReadOnlyList<System.Net.IPAddress>? proxies = null,
        TestDatabase? database = null, Vantor.Backend.Replays.ReplayCheckOptions? replays = null, IReadOnlyList<string>? metrics = null)
    {
        string folder = Path.Combine(under ?? Path.GetTempPath(), "vantor-backend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var clock = new ManualClock(Start);
        var options = BackendOptions.ForDataFolder(folder) with { Clock = clock, RateLimits = limits ?? RateLimits.None, LogLevel = LogLevel.None };
        // A replay file of an earlier version is looked for in the fixture's folder, never in the tests' working folder.
        var checks = replays ?? new();
        if (checks.VaultFile == new Vantor.Backend.Replays.ReplayCheckOptions().VaultFile)
        {
            checks = checks with { VaultFile = Path.Join(folder, checks.VaultFile) };
        }
        options = options with { Connections = connections ?? options.Connections, TrustedProxies = proxies ?? [], Replays = checks, MetricsUrls = metrics ?? [] };
        if (database is not null)
        {
            options = options with { ConnectionString = database.Setting };
        }
        return new BackendFixture(folder, clock, await EmbeddedBackend.StartAsync(options));
    }

    /// <summary>A client whose connections come from <paramref name="source"/>, another loopback address such as 127.0.0.2.</summary>
    public HttpClient ClientFrom(string source) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            try
            {
                socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(source), 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    {
        BaseAddress = new Uri(Backend.BaseAddress),
        Timeout = TimeSpan.FromSeconds(20),
    };

    public Task<BackendReply> PostAsync(string path, params (string Name, string Value)[] fields) =>
        SendAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    public async Task<BackendReply> SendAsync(string path, HttpContent content)
    {
        using var response = await Http.PostAsync(path, content);
        return new BackendReply((int)response.StatusCode, response.Headers, response.Content.Headers.ContentType?.MediaType ?? "", await response.Content.ReadAsStringAsync());
    }

    public Task<BackendReply> LoginAsync(string device) => PostAsync("/login", ("userId", device), ("os", "EDITOR"));

    public Task<BackendReply> SubmitAsync(string device, int score, int level = 0, int plane = 3) =>
        PostAsync("/leaderboardAdd", ("userId", device), ("level", Decimal(level)), ("score", Decimal(score)), ("plane", Decimal(plane)));

    /// <summary>Waits until every score answered so far is on the published boards (each reply shows its own at once).</summary>
    public Task BoardsPublishedAsync() => Backend.Services.GetRequiredService<Vantor.Backend.Boards.BoardCache>().RefreshedAsync();

    public static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Backend.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
