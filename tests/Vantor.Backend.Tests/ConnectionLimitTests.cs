using System.Net;
using System.Net.Sockets;
using Vantor.Backend.Limits;

namespace Vantor.Backend.Tests;

public sealed class ConnectionLimitTests
{
    [Fact]
    public async Task A_flood_of_idle_connections_from_one_address_is_cut_at_its_limit_and_other_clients_are_served()
    {
        var connections = new ConnectionLimits
        {
            MaxConnections = 40,
            MaxConnectionsPerAddress = 8,
            KeepAliveTimeout = TimeSpan.FromMinutes(1),
            RequestHeadersTimeout = TimeSpan.FromMinutes(1),
        };
        await using var backend = await BackendFixture.StartAsync(connections: connections);
        var port = new Uri(backend.Backend.BaseAddress).Port;
        var flood = new List<TcpClient>();
        try
        {
            await IdleConnections.OpenAsync(flood, port, 60);

            // A connection the server dropped reads its end at once; one it keeps stays silent.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(3));
            bool[] closed = await Task.WhenAll(flood.Select(c => IsClosedAsync(c, wait.Token)));
            Assert.Equal(8, closed.Count(c => !c));

            using var other = backend.ClientFrom("127.0.0.2");
            using var reply = await other.PostAsync("/login", new FormUrlEncodedContent([KeyValuePair.Create("userId", "other"), KeyValuePair.Create("os", "EDITOR")]));
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }
        finally
        {
            flood.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task An_idle_connection_is_closed_after_the_header_time_limit()
    {
        var connections = new ConnectionLimits { KeepAliveTimeout = TimeSpan.FromSeconds(1), RequestHeadersTimeout = TimeSpan.FromSeconds(1) };
        await using var backend = await BackendFixture.StartAsync(connections: connections);
        using var idle = new TcpClient();
        await idle.ConnectAsync(IPAddress.Loopback, new Uri(backend.Backend.BaseAddress).Port);
        await idle.GetStream().WriteAsync("POST /login HTTP/1.1\r\nHost: x\r\n"u8.ToArray());

        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        Assert.True(await IsClosedAsync(idle, wait.Token));
    }

    private static async Task<bool> IsClosedAsync(TcpClient client, CancellationToken ct)
    {
        var buffer = new byte[512];
        try
        {
            while (true)
            {
                if (await client.GetStream().ReadAsync(buffer, ct) == 0)
                {
                    return true;
                }
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }
}
