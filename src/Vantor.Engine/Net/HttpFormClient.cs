using System.Globalization;
using System.Text;

namespace Vantor.Engine.Net;

/// <summary>
/// Form-post client over one shared <see cref="HttpClient"/>. Safe to call from several threads at once;
/// every failure comes back as an <see cref="HttpFormReply"/>.
/// </summary>
public sealed class HttpFormClient : IHttpFormClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient http;
    private readonly TimeSpan timeout;
    private OriginHeader[] originHeaders = [];
    private bool disposed;

    /// <param name="handler">Message handler to send through; the client owns and disposes it. Null uses the platform's sockets handler.</param>
    /// <param name="timeout">Limit for a whole request including its reply body; null means <see cref="DefaultTimeout"/>.</param>
    public HttpFormClient(HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        this.timeout = timeout ?? DefaultTimeout;
        if (this.timeout != Timeout.InfiniteTimeSpan)
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(this.timeout, TimeSpan.Zero, nameof(timeout));
        }

        // Recycling pooled connections lets a long-running game pick up DNS changes of the backend.
        handler ??= new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        http = new HttpClient(handler, disposeHandler: true) { Timeout = this.timeout };
    }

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

        try
        {
            using HttpResponseMessage response = await http.SendAsync(request, ct);
            int status = (int)response.StatusCode;
            string body = await ReadBodyAsync(response.Content, ct);
            if (status < 400)
            {
                return HttpFormReply.Success(status, body);
            }

            string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? string.Empty : " " + response.ReasonPhrase;
            return HttpFormReply.HttpError(status, body, string.Create(CultureInfo.InvariantCulture, $"HTTP {status}{reason}"));
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return HttpFormReply.NetworkError("Request cancelled");
        }
        catch (OperationCanceledException)
        {
            // HttpClient reports its own time-out as a cancellation the caller did not ask for.
            return HttpFormReply.NetworkError(string.Create(CultureInfo.InvariantCulture, $"No reply within {timeout.TotalSeconds} s"));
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
            http.Dispose();
        }
    }

    private static async Task<string> ReadBodyAsync(HttpContent content, CancellationToken ct)
    {
        try
        {
            return await content.ReadAsStringAsync(ct);
        }
        catch (InvalidOperationException)
        {
            // An unknown charset in the reply's content type: the body is already buffered, so read it as UTF-8.
            byte[] bytes = await content.ReadAsByteArrayAsync(ct);
            return Encoding.UTF8.GetString(bytes);
        }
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
