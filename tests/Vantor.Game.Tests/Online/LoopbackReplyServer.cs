/*
 * Answers real HTTP requests on the loopback address so that a client can be tested over actual
 * sockets. The constructor binds a port and starts a background loop, which takes one request at a
 * time, queues its path and body, and replies with the status and body set at that moment. Dispose
 * closes the listener, and that is what ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantor.Game.Tests.Online;

/// <summary>
/// An HTTP listener on 127.0.0.1 that records each request's path and raw body and answers every one with
/// <see cref="StatusCode"/> and <see cref="ReplyBody"/>.
/// </summary>
internal sealed class LoopbackReplyServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly ConcurrentQueue<(string Path, string Body)> requests = new();
    private readonly Task loop;

    public LoopbackReplyServer()
    {
        // A free port can be taken between probing and binding; try a few.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                listener = candidate;
                BaseAddress = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Attempts 0 to 4 land here and try another port; a sixth failure leaves the
                // constructor as an exception.
                candidate.Close();
            }
        }
        // Started only after the listener is assigned, because the loop reads that field at once.
        loop = Task.Run(ServeAsync);
    }

    public string BaseAddress { get; }

    public int StatusCode { get; set; } = 200;

    public string ReplyBody { get; set; } = "{}";

    /// <summary>
    /// Returns a snapshot; requests that arrive later do not appear in it.
    /// </summary>
    public IReadOnlyList<(string Path, string Body)> Requests => requests.ToArray();

    /// <summary>A loopback port that nothing listens on at the moment of asking.</summary>
    public static int FreePort()
    {
        // Port 0 asks the system to choose a free port, which has to be read before the probe
        // stops.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw, so this is the normal way
                // out.
                return;
            }

            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            requests.Enqueue((context.Request.Url!.AbsolutePath, await reader.ReadToEndAsync()));
            byte[] reply = Encoding.UTF8.GetBytes(ReplyBody);
            context.Response.StatusCode = StatusCode;
            context.Response.ContentType = "application/json; charset=utf-8";
            // Counts encoded bytes, not characters, which differ for non-ASCII text.
            context.Response.ContentLength64 = reply.Length;
            await context.Response.OutputStream.WriteAsync(reply);
            context.Response.Close();
        }
    }
}
