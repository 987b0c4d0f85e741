/*
 * Runs a real HTTP endpoint on a free loopback port for tests. The constructor binds the listener
 * and starts one background loop, which takes requests one at a time, reads the body, queues a
 * record and only then replies. A client that has its answer can therefore already find its
 * request in the recorded list. Dispose closes the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Text;

namespace Vantor.Engine.Tests.Net;

/// <summary>
/// HttpListener on 127.0.0.1 that records each request and answers every one with
/// <see cref="StatusCode"/> and <see cref="ReplyBody"/> as UTF-8 JSON.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly ConcurrentQueue<ReceivedRequest> requests = new();
    private readonly Task loop;

    public LoopbackHttpServer()
    {
        // The free port can be taken between probing and binding; try a few.
        for (int attempt = 0; ; attempt++)
        {
            // The exception filter lets attempts 0 to 4 go round again with a new port; on attempt
            // 5 the exception leaves the constructor, so at most six ports are tried.
            int port = LoopbackPort.GetFree();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                listener = candidate;
                BaseAddress = $"http://127.0.0.1:{port}";
                Url = BaseAddress + "/form";
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                candidate.Close();
            }
        }

        // Started last because ServeAsync reads the listener field at once.
        loop = Task.Run(ServeAsync);
    }

    /// <summary>The server's address without a path, for clients that append their own.</summary>
    public string BaseAddress { get; }

    public string Url { get; }

    /// <summary>
    /// Read again for each request, so a test can change the answer between calls.
    /// </summary>
    public int StatusCode { get; set; } = 200;

    public string ReplyBody { get; set; } = "{}";

    public IReadOnlyList<ReceivedRequest> Requests => requests.ToArray();

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, which ServeAsync takes as its cue to
        // return.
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
                return;
            }

            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            requests.Enqueue(new ReceivedRequest(context.Request.HttpMethod, context.Request.ContentType, body.ToArray(), new NameValueCollection(context.Request.Headers)));

            byte[] reply = Encoding.UTF8.GetBytes(ReplyBody);
            context.Response.StatusCode = StatusCode;
            context.Response.ContentType = "application/json; charset=utf-8";
            // The length counts encoded bytes, not characters, which differ once the reply holds
            // non-ASCII text.
            context.Response.ContentLength64 = reply.Length;
            await context.Response.OutputStream.WriteAsync(reply);
            context.Response.Close();
        }
    }
}
