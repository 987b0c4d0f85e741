using System.Net;
using System.Net.Sockets;

namespace Vantor.Engine.Tests.Net;

/// <summary>Finds a loopback port that nothing listens on at the moment of asking.</summary>
internal static class LoopbackPort
{
    public static int GetFree()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
