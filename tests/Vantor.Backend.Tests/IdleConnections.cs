using System.Net;
using System.Net.Sockets;

namespace Vantor.Backend.Tests;

/// <summary>Connections to a server on loopback that send nothing, as a flood of idle clients holds them.</summary>
internal static class IdleConnections
{
    /// <summary>Opens <paramref name="count"/> into <paramref name="flood"/>; one the server resets at once is left out.</summary>
    public static async Task OpenAsync(List<TcpClient> flood, int port, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var idle = new TcpClient();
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
}
