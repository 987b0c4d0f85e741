using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantor.Engine.Tests.Net;

/// <summary>
/// TcpListener on 127.0.0.1 for replies HttpListener cannot make: it reads each request, then writes the
/// given bytes verbatim and closes, or with a null reply keeps the connection open without answering. A reply in
/// pieces writes each piece after its delay, as a slow server or network would.
/// </summary>
internal sealed class RawReplyServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IReadOnlyList<(byte[] Bytes, TimeSpan Delay)>? pieces;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public RawReplyServer(string? reply)
        : this(reply is null ? null : [(Encoding.UTF8.GetBytes(reply), TimeSpan.Zero)])
    {
    }

    public RawReplyServer(IReadOnlyList<(byte[] Bytes, TimeSpan Delay)>? pieces)
    {
        this.pieces = pieces;
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/form";
        loop = Task.Run(ServeAsync);
    }

    public string Url { get; }

    /// <summary>The head (request line and headers) of the last request read.</summary>
    public string RequestHead { get; private set; } = "";

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        loop.Wait(TimeSpan.FromSeconds(5));
        stop.Dispose();
    }

    private async Task ServeAsync()
    {
        var held = new List<TcpClient>();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client = await listener.AcceptTcpClientAsync(stop.Token);
                if (pieces is null)
                {
                    held.Add(client);
                    continue;
                }

                using (client)
                {
                    NetworkStream stream = client.GetStream();
                    RequestHead = await ReadRequestAsync(stream, stop.Token);
                    foreach (var (bytes, delay) in pieces)
                    {
                        await Task.Delay(delay, stop.Token);
                        await stream.WriteAsync(bytes, stop.Token);
                        await stream.FlushAsync(stop.Token);
                    }

                    client.Client.Shutdown(SocketShutdown.Send);
                }
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
        {
            // Stopped by Dispose.
        }
        finally
        {
            foreach (TcpClient client in held)
            {
                client.Dispose();
            }
        }
    }

    // Reads the head and the Content-Length body so that closing afterwards does not reset the connection.
    private static async Task<string> ReadRequestAsync(NetworkStream stream, CancellationToken ct)
    {
        var received = new List<byte>();
        var buffer = new byte[4096];
        int headEnd = -1;
        int contentLength = 0;
        while (true)
        {
            if (headEnd < 0)
            {
                string text = Encoding.ASCII.GetString(received.ToArray());
                int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end >= 0)
                {
                    headEnd = end + 4;
                    foreach (string line in text[..end].Split("\r\n"))
                    {
                        if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                        {
                            contentLength = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                        }
                    }
                }
            }

            if (headEnd >= 0 && received.Count >= headEnd + contentLength)
            {
                return Encoding.ASCII.GetString(received.ToArray(), 0, headEnd);
            }

            int read = await stream.ReadAsync(buffer, ct);
            if (read == 0)
            {
                return "";
            }

            received.AddRange(buffer.AsSpan(0, read).ToArray());
        }
    }
}
