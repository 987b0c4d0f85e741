/*
 * Checks HttpFormClient against servers on the local machine: how form fields are encoded, how
 * status codes are sorted and how every kind of failure comes back as a reply instead of an
 * exception. LoopbackHttpServer records well-formed requests for inspection, while RawReplyServer
 * sends exact bytes, with delays if wanted, to produce silence, stalls and broken replies.
 * AssertNetworkError holds the shape that all network failures share, and DecodeForm reads a body
 * back without using the client's own code.
 */
using System.Diagnostics;
using System.Text;
using Vantor.Engine.Net;

namespace Vantor.Engine.Tests.Net;

public class HttpFormClientTests
{
    /// <summary>
    /// Upper limit for calls that could hang: WaitAsync then throws, and the test fails instead of
    /// blocking the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Rows aim at what an encoder can get wrong: sorting, merging repeated names, characters with
    /// a meaning in forms, text outside ASCII, empty values and an empty list.
    /// </summary>
    public static TheoryData<string, FormField[]> FieldSets => new()
    {
        { "order kept, not sorted", [new("userId", "abc123"), new("os", "EDITOR"), new("a", "last")] },
        {
            "tricky values",
            [
                new("space", "a b"), new("plus", "1+1=2"), new("amp", "x&y=z"), new("pct", "100%"),
                new("name", "飞行员"), new("accent", "émile/?#[]"), new("emoji", "🛩️"),
                new("newline", "a\r\nb"), new("empty", ""),
            ]
        },
        { "tricky names", [new("user name", "1"), new("k&=+", "2"), new("名前", "3")] },
        { "repeated name in order", [new("v", "2"), new("v", "1")] },
        { "no fields", [] },
    };

    [Theory]
    [MemberData(nameof(FieldSets))]
    public async Task Post_sends_fields_in_order_and_percent_encoded_as_utf8(string _, FormField[] fields)
    {
        using var server = new LoopbackHttpServer();
        using var client = new HttpFormClient();

        HttpFormReply reply = await client.PostAsync(server.Url, fields);

        Assert.Equal(HttpFormOutcome.Success, reply.Kind);
        ReceivedRequest request = Assert.Single(server.Requests);
        // Text outside ASCII has to travel as escapes, for example 飞 as %E9%A3%9E.
        Assert.All(request.Body, b => Assert.True(b < 0x80, "the encoded body must be plain ASCII"));
        // Compares element by element, so a changed order or a dropped duplicate fails as well as
        // a wrong value.
        Assert.Equal(fields, DecodeForm(Encoding.ASCII.GetString(request.Body)));
    }

    [Fact]
    public async Task Post_uses_POST_with_form_content_type_and_returns_reply_text()
    {
        using var server = new LoopbackHttpServer { ReplyBody = "{\"user\":{\"username\":\"飞行员 ü\"}}" };
        using var client = new HttpFormClient();

        HttpFormReply reply = await client.PostAsync(server.Url, [new("userId", "x")]);

        ReceivedRequest request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.NotNull(request.ContentType);
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("{\"user\":{\"username\":\"飞行员 ü\"}}", reply.Body);
    }

    /// <summary>
    /// 399 and 400 sit on either side of the border between success and error.
    /// </summary>
    [Theory]
    [InlineData(200, HttpFormOutcome.Success)]
    [InlineData(201, HttpFormOutcome.Success)]
    [InlineData(399, HttpFormOutcome.Success)]
    [InlineData(400, HttpFormOutcome.HttpError)]
    [InlineData(404, HttpFormOutcome.HttpError)]
    [InlineData(500, HttpFormOutcome.HttpError)]
    [InlineData(503, HttpFormOutcome.HttpError)]
    public async Task Status_below_400_is_success_and_above_is_http_error_with_body(int status, HttpFormOutcome expected)
    {
        using var server = new LoopbackHttpServer { StatusCode = status, ReplyBody = "{\"text\":\"reply " + status + "\"}" };
        using var client = new HttpFormClient();

        HttpFormReply reply = await client.PostAsync(server.Url, [new("userId", "x")]);

        Assert.Equal(expected, reply.Kind);
        Assert.Equal(status, reply.StatusCode);
        // The body is kept for errors too, so a caller can read what the server said about a
        // refusal.
        Assert.Equal("{\"text\":\"reply " + status + "\"}", reply.Body);
        if (expected == HttpFormOutcome.Success)
        {
            Assert.Empty(reply.Error);
        }
        else
        {
            Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), reply.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Refused_connection_is_a_network_error()
    {
        using var client = new HttpFormClient();

        // A port that was just found free has no server behind it, so the connection is refused.
        HttpFormReply reply = await client.PostAsync($"http://127.0.0.1:{LoopbackPort.GetFree()}/form", [new("userId", "x")])
            .WaitAsync(Bound);

        AssertNetworkError(reply);
    }

    [Fact]
    public async Task Server_that_never_answers_times_out_as_network_error()
    {
        using var server = new RawReplyServer(reply: null);
        using var client = new HttpFormClient(timeout: TimeSpan.FromMilliseconds(300));
        var clock = Stopwatch.StartNew();

        HttpFormReply reply = await client.PostAsync(server.Url, [new("userId", "x")]).WaitAsync(Bound);

        AssertNetworkError(reply);
        // Shows that the client really waited instead of failing at once. The limit is 250 ms and
        // not 300 so that timer inaccuracy does not fail the test.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(250), $"gave up after {clock.Elapsed}, before the time-out");
    }

    /// <summary>
    /// The time-out is 400 ms. Six pieces 150 ms apart take about 900 ms in all, yet no single wait
    /// is too long, so the reply is read. In the second case the next piece would come after 5000
    /// ms, so the client gives up.
    /// </summary>
    [Theory]
    [InlineData("a reply that keeps coming, slower in all than the read time-out", 6, 150, true)]
    [InlineData("a reply whose body stalls after its first piece", 2, 5000, false)]
    public async Task The_read_time_out_bounds_each_wait_on_the_server_not_the_whole_reply(string _, int pieces, int gapMillis, bool read)
    {
        string body = "{\"boards\":\"" + new string('x', 600) + "\"}";
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        // The head announces the full length even when only two pieces follow, so the client keeps
        // waiting for the rest.
        var reply = new List<(byte[], TimeSpan)> { (Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\n\r\n"), TimeSpan.Zero) };
        int size = bytes.Length / 6;
        for (int i = 0; i < pieces; i++)
        {
            // The body has 613 bytes, so a piece is 613 / 6 = 102 bytes and the sixth takes the
            // remaining 103. In the stalling case the first piece is sent at once, which puts the
            // stall inside the body.
            reply.Add((bytes[(i * size)..(i == 5 ? bytes.Length : (i + 1) * size)], TimeSpan.FromMilliseconds(i == 0 && !read ? 0 : gapMillis)));
        }

        using var server = new RawReplyServer(reply);
        using var client = new HttpFormClient(timeout: TimeSpan.FromMilliseconds(400));
        var clock = Stopwatch.StartNew();

        HttpFormReply outcome = await client.PostAsync(server.Url, [new("userId", "x")]).WaitAsync(Bound);

        if (read)
        {
            // Must lie well above the 400 ms time-out, or a limit on the whole reply would pass
            // unnoticed.
            Assert.True(clock.Elapsed > TimeSpan.FromMilliseconds(700), $"done in {clock.Elapsed}: the pieces came too fast to show anything");
            Assert.Equal((HttpFormOutcome.Success, body), (outcome.Kind, outcome.Body));
        }
        else
        {
            AssertNetworkError(outcome);
            Assert.Equal("No reply within 0.4 s", outcome.Error);
        }
    }

    [Fact]
    public async Task Replies_are_asked_for_compressed_and_unpacked()
    {
        string body = "{\"user\":{\"username\":\"飞行员\"}," + string.Concat(Enumerable.Repeat("\"x\":1,", 200)) + "\"y\":2}";
        using var packed = new MemoryStream();
        // The inner block closes the gzip stream, which writes its last bytes, before the length
        // and content are taken. leaveOpen keeps the memory stream usable after that.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes(body));
        }

        // Content-Length counts the packed bytes that are sent, not the length of the text.
        byte[] head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Encoding: gzip\r\nContent-Length: {packed.Length}\r\n\r\n");
        using var server = new RawReplyServer([(head, TimeSpan.Zero), (packed.ToArray(), TimeSpan.Zero)]);
        using var client = new HttpFormClient();

        HttpFormReply reply = await client.PostAsync(server.Url, [new("userId", "x")]).WaitAsync(Bound);

        Assert.Equal((HttpFormOutcome.Success, body), (reply.Kind, reply.Body));
        // The client has to offer compression itself, and in one single header line.
        string accepted = server.RequestHead.Split("\r\n").Single(l => l.StartsWith("Accept-Encoding:", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("gzip", accepted, StringComparison.Ordinal);
        Assert.Contains("br", accepted, StringComparison.Ordinal);
    }

    /// <summary>
    /// A wait of 7 s is passed on as it is, 90000 s is cut to one hour, a date in the past becomes
    /// 0 instead of a negative wait, and a missing header stays null.
    /// </summary>
    [Theory]
    [InlineData("Retry-After: 7\r\n", 7.0)]
    [InlineData("Retry-After: 90000\r\n", 3600.0)]
    [InlineData("Retry-After: Thu, 01 Jan 2015 00:00:00 GMT\r\n", 0.0)]
    [InlineData("", null)]
    public async Task A_refusal_carries_the_servers_Retry_After_within_an_hour(string header, double? seconds)
    {
        // The doubled braces stand for a literal {} in an interpolated string, which is the two
        // bytes that Content-Length announces.
        using var server = new RawReplyServer($"HTTP/1.1 429 Too Many Requests\r\n{header}Content-Length: 2\r\n\r\n{{}}");
        using var client = new HttpFormClient();

        HttpFormReply reply = await client.PostAsync(server.Url, [new("userId", "x")]).WaitAsync(Bound);

        Assert.Equal((HttpFormOutcome.HttpError, 429), (reply.Kind, reply.StatusCode));
        Assert.Equal(seconds, reply.RetryAfter?.TotalSeconds);
    }

    [Fact]
    public async Task Cancelled_request_is_a_network_error()
    {
        using var server = new RawReplyServer(reply: null);
        using var client = new HttpFormClient();
        // The server stays silent, so the token is what ends the call after 200 ms. The
        // cancellation must come back as a reply and not as an OperationCanceledException.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));

        HttpFormReply reply = await client.PostAsync(server.Url, [new("userId", "x")], cancel.Token).WaitAsync(Bound);

        AssertNetworkError(reply);
    }

    /// <summary>
    /// The last case promises 100 bytes and delivers 8. Although its head said 200, the result must
    /// carry neither that status nor the partial body.
    /// </summary>
    [Theory]
    [InlineData("closed without a reply", "")]
    [InlineData("not HTTP", "HELLO THERE\r\n\r\n")]
    [InlineData("body cut short", "HTTP/1.1 200 OK\r\nContent-Length: 100\r\nContent-Type: application/json\r\n\r\n{\"short\"")]
    public async Task Broken_reply_is_a_network_error(string _, string rawReply)
    {
        using var server = new RawReplyServer(rawReply);
        using var client = new HttpFormClient();

        HttpFormReply reply = await client.PostAsync(server.Url, [new("userId", "x")]).WaitAsync(Bound);

        AssertNetworkError(reply);
    }

    [Fact]
    public async Task Reply_with_unknown_charset_is_read_as_utf8()
    {
        const string Json = "{\"n\":\"飞行\"}";
        // The length is counted in bytes, because each Chinese character takes three in UTF-8: 14
        // bytes for 10 characters. The charset name is one that no encoding has, which must not
        // cost the caller the reply.
        using var server = new RawReplyServer(
            "HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=bogus\r\n"
            + $"Content-Length: {Encoding.UTF8.GetByteCount(Json)}\r\nConnection: close\r\n\r\n{Json}");
        using var client = new HttpFormClient();

        HttpFormReply reply = await client.PostAsync(server.Url, [new("userId", "x")]).WaitAsync(Bound);

        Assert.Equal(HttpFormOutcome.Success, reply.Kind);
        Assert.Equal(Json, reply.Body);
    }

    /// <summary>
    /// Covers an empty string, text that is no address, a path without a host and a scheme that is
    /// not HTTP.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("/login")]
    [InlineData("ftp://127.0.0.1/login")]
    public async Task Unusable_address_is_a_network_error_not_an_exception(string url)
    {
        using var client = new HttpFormClient();

        HttpFormReply reply = await client.PostAsync(url, [new("userId", "x")]);

        AssertNetworkError(reply);
    }

    [Fact]
    public async Task An_origin_header_goes_to_its_own_server_only()
    {
        using var own = new LoopbackHttpServer();
        using var other = new LoopbackHttpServer();
        using var client = new HttpFormClient();
        // Registered for the first server's address only. Both servers then get the same post
        // through the same client, so the address alone decides who receives the header.
        client.AddOriginHeader(own.BaseAddress, "Vantor-Game-Key", "k-1");

        await client.PostAsync(own.Url, [new("a", "1")]);
        await client.PostAsync(other.Url, [new("a", "1")]);

        Assert.Equal("k-1", Assert.Single(own.Requests).Headers["Vantor-Game-Key"]);
        Assert.Null(Assert.Single(other.Requests).Headers["Vantor-Game-Key"]);
    }

    /// <summary>
    /// A network failure has status 0 and an empty body, which sets it apart from an HTTP error,
    /// and always has some error text.
    /// </summary>
    private static void AssertNetworkError(HttpFormReply reply)
    {
        Assert.Equal(HttpFormOutcome.NetworkError, reply.Kind);
        Assert.Equal(0, reply.StatusCode);
        Assert.Empty(reply.Body);
        Assert.NotEmpty(reply.Error);
    }

    // Decodes independently of the client: '+' is a space, %XX sequences are UTF-8 bytes.
    private static FormField[] DecodeForm(string body)
    {
        // Splitting an empty string would give one empty piece and so one field with an empty
        // name, where no field was sent.
        if (body.Length == 0)
        {
            return [];
        }

        // Cuts each pair at its first equals sign only, and a pair without one gets an empty
        // value.
        return body.Split('&')
            .Select(pair => pair.Split('=', 2))
            .Select(parts => new FormField(Decode(parts[0]), Decode(parts.Length > 1 ? parts[1] : "")))
            .ToArray();

        // The plus signs are replaced before unescaping, so that an escaped plus survives:
        // 1%2B1%3D2 becomes 1+1=2, while a+b becomes "a b".
        static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
    }
}
