using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantor.BackendProbes;

/// <summary>
/// Connections held open to a server on loopback from many source addresses (127.1.x.y), as a flood of clients would
/// hold them: each silent, or sending its request headers a byte a second and never finishing them, and each opened
/// again a moment after the server closes it, until the flood is disposed.
/// </summary>
internal sealed class ConnectionFlood : IAsyncDisposable
{
    private static readonly byte[] SlowStart = Encoding.ASCII.GetBytes("POST /login HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Slow: ");
    private static readonly byte[] SlowByte = "x"u8.ToArray();

    private readonly CancellationTokenSource stop = new();
    private readonly List<Task> holders = [];
    private readonly IPEndPoint server;
    private readonly bool slowHeaders;
    private int open;
    private int reopened;

    private ConnectionFlood(int port, bool slowHeaders)
    {
        server = new IPEndPoint(IPAddress.Loopback, port);
        this.slowHeaders = slowHeaders;
    }

    /// <summary>Connections open now, as far as the flood can tell: those the server closed but not yet seen as closed count.</summary>
    public int Open => Volatile.Read(ref open);

    /// <summary>How often one of the flood's connections was closed or refused by the server and opened again.</summary>
    public int Reopened => Volatile.Read(ref reopened);

    /// <summary>Starts <paramref name="perAddress"/> connections from each of <paramref name="addresses"/> addresses, one address after another, and waits until they stand.</summary>
    public static async Task<ConnectionFlood> StartAsync(int port, int addresses, int perAddress, bool slowHeaders)
    {
        var flood = new ConnectionFlood(port, slowHeaders);
        for (int a = 0; a < addresses; a++)
        {
            var source = new IPEndPoint(new IPAddress([127, 1, (byte)(a / 250), (byte)(a % 250 + 1)]), 0);
            for (int i = 0; i < perAddress; i++)
            {
                flood.holders.Add(Task.Run(() => flood.HoldAsync(source)));
            }

            // A pause every few addresses lets the server take them in without overflowing its queue of new connections.
            if (a % 8 == 7)
            {
                await Task.Delay(20);
            }
        }

        // Stands once the count of open connections has not grown for 1.5 s (a connection the server's queue dropped tries again after 1 s).
        int last = -1, still = 0;
        for (int wait = 0; wait < 60 && still < 5; wait++)
        {
            still = flood.Open > last ? 0 : still + 1;
            last = Math.Max(last, flood.Open);
            await Task.Delay(300);
        }

        return flood;
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        await Task.WhenAll(holders);
        stop.Dispose();
    }

    private async Task HoldAsync(IPEndPoint source)
    {
        var buffer = new byte[256];
        while (!stop.IsCancellationRequested)
        {
            bool connected = false;
            try
            {
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(source);
                await socket.ConnectAsync(server, stop.Token);
                connected = true;
                Interlocked.Increment(ref open);
                var closed = socket.ReceiveAsync(buffer, SocketFlags.None, stop.Token).AsTask();
                if (slowHeaders)
                {
                    await socket.SendAsync(SlowStart, SocketFlags.None, stop.Token);
                    while (await Task.WhenAny(closed, Task.Delay(1000, stop.Token)) != closed)
                    {
                        await socket.SendAsync(SlowByte, SocketFlags.None, stop.Token);
                    }
                }

                // Whatever the server sends (a refusal, say) is read past until it closes the connection.
                while (await closed > 0)
                {
                    closed = socket.ReceiveAsync(buffer, SocketFlags.None, stop.Token).AsTask();
                }
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
            }
            finally
            {
                if (connected)
                {
                    Interlocked.Decrement(ref open);
                }
            }

            if (stop.IsCancellationRequested)
            {
                return;
            }

            Interlocked.Increment(ref reopened);
            try
            {
                // Spread over a second, so that the connections closed together do not all come back at once.
                await Task.Delay(500 + Random.Shared.Next(1000), stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
