using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Vantor.Engine.Net;

/// <summary>
/// Form-post client over one shared <see cref="HttpClient"/>. Safe to call from several threads at once;
/// every failure comes back as an <see cref="HttpFormReply"/>. It asks for compressed replies (gzip, Brotli, deflate)
/// and unpacks them. Two time-outs bound a request: one for opening the connection, and one for each wait on the
/// server (for the reply to begin, then between pieces of its body), so a large reply that keeps arriving is never
/// cut off, while a server that stops answering is given up on.
/// </summary>
public sealed class HttpFormClient : IHttpFormClient, IDisposable
{
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultReadTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The longest Retry-After taken from a server; a larger one is cut to this.</summary>
    public static readonly TimeSpan MaxRetryAfter = TimeSpan.FromHours(1);

    private const int ReadBufferBytes = 64 * 1024;

    // Made on a worker: setting up the HTTP stack takes the first caller, often the game's start, about 10 ms.
    private readonly Task<HttpClient> http;
    private readonly TimeSpan readTimeout;
    private readonly TimeSpan connectTimeout;
    private OriginHeader[] originHeaders = [];
    private bool disposed;

    /// <param name="handler">Message handler to send through; the client owns and disposes it. Null uses the platform's sockets handler.</param>
    /// <param name="timeout">The read time-out: the longest wait for the reply to begin or for its next piece; null means <see cref="DefaultReadTimeout"/>.</param>
    /// <param name="connectTimeout">The longest wait for a connection (with the platform's handler only); null means <see cref="DefaultConnectTimeout"/>.</param>
    public HttpFormClient(HttpMessageHandler? handler = null, TimeSpan? timeout = null, TimeSpan? connectTimeout = null)
    {
        readTimeout = timeout ?? DefaultReadTimeout;
        this.connectTimeout = connectTimeout ?? DefaultConnectTimeout;
        foreach (TimeSpan limit in (ReadOnlySpan<TimeSpan>)[readTimeout, this.connectTimeout])
        {
            if (limit != Timeout.InfiniteTimeSpan)
            {
                ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(limit, TimeSpan.Zero, nameof(timeout));
            }
        }

        TimeSpan connectLimit = this.connectTimeout;
        http = Task.Run(() => new HttpClient(handler ?? PlatformHandler(connectLimit), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan });
    }

    // Recycling pooled connections lets a long-running game pick up DNS changes of the backend.
    private static SocketsHttpHandler PlatformHandler(TimeSpan connectTimeout) => new()
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = connectTimeout,
        AutomaticDecompression = DecompressionMethods.All,
    };

    /// <summary>
    /// Sends the header <paramref name="name"/>: <paramref name="value"/> with every request to the scheme, host and
    /// port of <paramref name="baseAddress"/>, and to no other address (a key meant for one server stays with it).
    /// </summary>
    public void AddOriginHeader(string baseAddress, string name, string value)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        var origin = new Uri(baseAddress, UriKind.Absolute);
        var header = new OriginHeader(origin.Scheme, origin.IdnHost, origin.Port, name, value);
        OriginHeader[] before, after;
        do
        {
            before = Volatile.Read(ref originHeaders);
            after = [.. before, header];
        }
        while (Interlocked.CompareExchange(ref originHeaders, after, before) != before);
    }

    public async Task<HttpFormReply> PostAsync(string url, IReadOnlyList<FormField> fields, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(fields);
        ObjectDisposedException.ThrowIf(disposed, this);

        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            return HttpFormReply.NetworkError($"Not an absolute http(s) address: '{url}'");
        }

        // FormUrlEncodedContent keeps the order given and percent-encodes names and values as UTF-8.
        var pairs = new KeyValuePair<string, string>[fields.Count];
        for (int i = 0; i < pairs.Length; i++)
        {
            pairs[i] = new KeyValuePair<string, string>(fields[i].Name ?? string.Empty, fields[i].Value ?? string.Empty);
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(pairs) };
        foreach (OriginHeader header in Volatile.Read(ref originHeaders))
        {
            if (header.Matches(uri))
            {
                request.Headers.TryAddWithoutValidation(header.Name, header.Value);
            }
        }

        using var waiting = CancellationTokenSource.CreateLinkedTokenSource(ct);
        waiting.CancelAfter(readTimeout);
        try
        {
            var client = await http;
            using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, waiting.Token);
            int status = (int)response.StatusCode;
            string body = await ReadBodyAsync(response.Content, waiting);
            if (status < 400)
            {
                return HttpFormReply.Success(status, body);
            }

            string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? string.Empty : " " + response.ReasonPhrase;
            return HttpFormReply.HttpError(status, body, string.Create(CultureInfo.InvariantCulture, $"HTTP {status}{reason}"))
                with { RetryAfter = RetryAfterOf(response.Headers.RetryAfter) };
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return HttpFormReply.NetworkError("Request cancelled");
        }
        catch (OperationCanceledException) when (waiting.IsCancellationRequested)
        {
            return HttpFormReply.NetworkError(string.Create(CultureInfo.InvariantCulture, $"No reply within {readTimeout.TotalSeconds} s"));
        }
        catch (OperationCanceledException)
        {
            // The handler's own connect time-out.
            return HttpFormReply.NetworkError(string.Create(CultureInfo.InvariantCulture, $"No connection within {connectTimeout.TotalSeconds} s"));
        }
        catch (HttpRequestException ex)
        {
            return HttpFormReply.NetworkError(Describe(ex));
        }
        catch (IOException ex)
        {
            return HttpFormReply.NetworkError(Describe(ex));
        }
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            http.GetAwaiter().GetResult().Dispose();
        }
    }

    /// <summary>The delay a Retry-After header asks for, zero or more and at most <see cref="MaxRetryAfter"/>; null without one.</summary>
    internal static TimeSpan? RetryAfterOf(RetryConditionHeaderValue? header, DateTimeOffset? now = null)
    {
        TimeSpan? delay = header?.Delta ?? (header?.Date is { } date ? date - (now ?? DateTimeOffset.UtcNow) : null);
        return delay is { } d ? TimeSpan.FromTicks(Math.Clamp(d.Ticks, 0, MaxRetryAfter.Ticks)) : null;
    }

    // Reads the body piece by piece, giving each piece the whole read time-out.
    private async Task<string> ReadBodyAsync(HttpContent content, CancellationTokenSource waiting)
    {
        await using Stream stream = await content.ReadAsStreamAsync(waiting.Token);
        using var bytes = new MemoryStream();
        var buffer = new byte[ReadBufferBytes];
        while (true)
        {
            waiting.CancelAfter(readTimeout);
            int read = await stream.ReadAsync(buffer, waiting.Token);
            if (read == 0)
            {
                break;
            }

            bytes.Write(buffer, 0, read);
        }

        bytes.Position = 0;
        using var reader = new StreamReader(bytes, EncodingOf(content.Headers.ContentType), detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync(waiting.Token);
    }

    // The reply's charset when it names a known one; UTF-8 otherwise.
    private static Encoding EncodingOf(MediaTypeHeaderValue? type)
    {
        if (type?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                return Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }

        return Encoding.UTF8;
    }

    private sealed record OriginHeader(string Scheme, string Host, int Port, string Name, string Value)
    {
        public bool Matches(Uri uri) =>
            uri.Port == Port
            && string.Equals(uri.Scheme, Scheme, StringComparison.OrdinalIgnoreCase)
            && string.Equals(uri.IdnHost, Host, StringComparison.OrdinalIgnoreCase);
    }

    private static string Describe(Exception ex) =>
        ex.InnerException is { } inner && !string.IsNullOrEmpty(inner.Message) && inner.Message != ex.Message
            ? ex.Message + " " + inner.Message
            : ex.Message;
}
