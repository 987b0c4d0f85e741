using System.Net;
using System.Net.Sockets;

namespace Vantor.Backend.Tests;

/// <summary>Connections to a server on loopback that send nothing, as a flood of idle clients holds them.</summary>
internal static class IdleConnections
{
    /// <summary>
    /// Opens <paramref name="count"/> into <paramref name="flood"/> from <paramref name="source"/> (127.0.0.1 when null);
    /// one the server resets at once is left out.
    /// </summary>
    public static async Task OpenAsync(List<TcpClient> flood, int port, int count, string? source = null)
    {
        for (int i = 0; i < count; i++)
        {
            var idle = source is null ? new TcpClient() : new TcpClient(new IPEndPoint(IPAddress.Parse(source), 0));
            try
            {
                await idle.ConnectAsync(IPAddress.Loopback, port);
                flood.Add(idle);
            }
            catch (SocketException)
            {
                idle.Dispose();
            }
        }
    }

    /// <summary>Opens a connection that sends one whole request, reads the start of its reply and then stays idle.</summary>
    public static async Task<TcpClient> OpenWorkingAsync(int port)
    {
        var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        await client.GetStream().WriteAsync("GET /nothing HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
        var start = new byte[1];
        await client.GetStream().ReadExactlyAsync(start);
        return client;
    }

    /// <summary>Whether the server closes the connection before <paramref name="ct"/> ends the wait; what it sends first is read past.</summary>
    public static async Task<bool> IsClosedAsync(TcpClient client, CancellationToken ct)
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
