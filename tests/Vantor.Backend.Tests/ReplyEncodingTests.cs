using System.IO.Compression;
using System.Net;
using System.Text;
using Vantor.Backend.Replies;

namespace Vantor.Backend.Tests;

public sealed class ReplyEncodingTests
{
    [Fact]
    public async Task A_board_reply_in_gzip_unpacks_to_the_same_UTF8_text_as_the_plain_reply_for_every_board_endpoint()
    {
        await using var backend = await BackendFixture.StartAsync();
        await backend.PostAsync("/changeUsername", ("userId", "device-a"), ("username", "飞行员_1"));
        for (int i = 0; i < 300; i++)
        {
            // Enough players for several chunks on each level.
            await backend.SubmitAsync($"device-{i}", 1 + (i * 7919 % 5000), level: i % 3, plane: i % 16);
        }

        await backend.SubmitAsync("device-a", 77, level: 2);
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        (string Path, (string, string)[] Fields)[] requests =
        [
            ("/login", [("userId", "device-a"), ("os", "EDITOR")]),
            ("/leaderboardAdd", [("userId", "device-a"), ("level", "0"), ("score", "-1"), ("plane", "0")]),
            ("/checkUsername", [("userId", "device-a"), ("username", "Zed")]),
        ];
        foreach (var (path, fields) in requests)
        {
            var plain = await SendAsync(backend, path, fields, acceptGzip: false);
            var packed = await SendAsync(backend, path, fields, acceptGzip: true);

            Assert.Null(plain.Encoding);
            Assert.Equal("gzip", packed.Encoding);
            Assert.Equal(plain.Length, plain.Body.Length);
            Assert.Equal(packed.Length, packed.Body.Length);
            // GZipStream checks the member's CRC-32 and length.
            using var unpack = new GZipStream(new MemoryStream(packed.Body), CompressionMode.Decompress);
            using var text = new MemoryStream();
            await unpack.CopyToAsync(text);
            Assert.Equal(Encoding.UTF8.GetString(plain.Body), Encoding.UTF8.GetString(text.ToArray()));
            if (path != "/checkUsername")
            {
                // Names travel as UTF-8, not as \u escapes.
                Assert.Contains("\"飞行员_1\"", Encoding.UTF8.GetString(plain.Body), StringComparison.Ordinal);
                Assert.True(packed.Body.Length * 3 < plain.Body.Length, $"{path}: {packed.Body.Length} bytes packed, {plain.Body.Length} plain");
            }
        }

        // The game's own client asks for compressed replies and reads them.
        using var client = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All }) { BaseAddress = new Uri(backend.Backend.BaseAddress) };
        using var reply = await client.PostAsync("/login", new FormUrlEncodedContent([KeyValuePair.Create("userId", "device-a"), KeyValuePair.Create("os", "EDITOR")]));
        var login = new BackendReply(200, reply.Headers, "", await reply.Content.ReadAsStringAsync()).As<Vantor.Game.Online.LoginObj>();
        Assert.Equal(300 / 3, login.leaderboards[0].leaderboard.Length);
        Assert.Contains(login.leaderboards[2].leaderboard, r => r.username == "飞行员_1" && r.score == 77);
    }

    [Theory]
    [InlineData("gzip", true)]
    [InlineData("br, gzip;q=0.8", true)]
    [InlineData("GZIP", true)]
    [InlineData("*", true)]
    [InlineData("gzip;q=0", false)]
    [InlineData("br", false)]
    [InlineData("identity", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Gzip_is_sent_only_when_the_client_lists_it(string? header, bool gzip) =>
        Assert.Equal(gzip, PreparedReply.AcceptsGzip(header));

    private static async Task<(string? Encoding, long? Length, byte[] Body)> SendAsync(BackendFixture backend, string path, (string Name, string Value)[] fields, bool acceptGzip)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))),
        };
        if (acceptGzip)
        {
            request.Headers.AcceptEncoding.ParseAdd("gzip");
        }

        using var response = await backend.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (response.Content.Headers.ContentEncoding.SingleOrDefault(), response.Content.Headers.ContentLength, await response.Content.ReadAsByteArrayAsync());
    }
}
