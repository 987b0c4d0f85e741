/*
 * Checks that a reply with the leaderboards carries the same text whether it goes out plain or as
 * gzip. One test asks a running backend over HTTP through SendAsync, which hands back the body
 * still packed, and ends with a client that unpacks by itself. Two others run PreparedReply into
 * an in-memory HttpContext, where the sizes of the pieces and the rows put in can be chosen, then
 * unpack the body and compare it with what went in. The Accept-Encoding cases call the header's
 * parser alone, with no server.
 */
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
        // i % 3 deals the 300 devices out evenly, 100 to a level, which the row count at the end
        // relies on. The product scatters the scores: i = 1 submits 1 + 2919 = 2920, i = 2 submits
        // 1 + 838 = 839.
        for (int i = 0; i < 300; i++)
        {
            // Enough players for several chunks on each level.
            await backend.SubmitAsync($"device-{i}", 1 + (i * 7919 % 5000), level: i % 3, plane: i % 16);
        }

        // This goes to level 2 so that level 0 keeps exactly its 100 players.
        await backend.SubmitAsync("device-a", 77, level: 2);
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        (string Path, (string, string)[] Fields)[] requests =
        [
            ("/login", [("userId", "device-a"), ("os", "EDITOR")]),
            ("/leaderboardAdd", [("userId", "device-a"), ("level", "0"), ("score", "-1"), ("plane", "0")]),
            ("/checkUsername", [("userId", "device-a"), ("username", "Zed")]),
        ];
        // Each request goes out twice with the same fields and both texts must match, so the first
        // sending must not change the reply to the second.
        foreach (var (path, fields) in requests)
        {
            var plain = await SendAsync(backend, path, fields, acceptGzip: false);
            var packed = await SendAsync(backend, path, fields, acceptGzip: true);

            Assert.Null(plain.Encoding);
            Assert.Equal("gzip", packed.Encoding);
            // The declared length must be there and count the bytes as sent, packed ones for gzip;
            // a reply without Content-Length gives null and fails here.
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
                // Packing must save more than two thirds: 3,000 plain bytes may take 999 packed,
                // not 1,000.
                Assert.True(packed.Body.Length * 3 < plain.Body.Length, $"{path}: {packed.Body.Length} bytes packed, {plain.Body.Length} plain");
            }
        }

        // The game's own client asks for compressed replies and reads them.
        using var client = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All }) { BaseAddress = new Uri(backend.Backend.BaseAddress) };
        // The handler adds Accept-Encoding and unpacks the body before it is read, so the text
        // below is already plain JSON.
        using var reply = await client.PostAsync("/login", new FormUrlEncodedContent([KeyValuePair.Create("userId", "device-a"), KeyValuePair.Create("os", "EDITOR")]));
        var login = new BackendReply(200, reply.Headers, "", await reply.Content.ReadAsStringAsync()).As<Vantor.Game.Online.LoginObj>();
        Assert.Equal(300 / 3, login.leaderboards[0].leaderboard.Length);
        Assert.Contains(login.leaderboards[2].leaderboard, r => r.username == "飞行员_1" && r.score == 77);
    }

    /// <summary>
    /// Encodings match as whole names in any case, and * stands for gzip too. A weight of zero
    /// refuses gzip however it is spaced or written, even after another parameter, while 0.001
    /// still accepts it. An empty or missing header gets the plain reply.
    /// </summary>
    [Theory]
    [InlineData("gzip", true)]
    [InlineData("br, gzip;q=0.8", true)]
    [InlineData("GZIP", true)]
    [InlineData("*", true)]
    [InlineData("gzip;q=0", false)]
    [InlineData("gzip ; q = 0.000", false)]
    [InlineData("gzip;level=1;q=0", false)]
    [InlineData("gzip;q=0.001", true)]
    [InlineData(" , deflate,\tgzip ", true)]
    [InlineData("gzipx, xgzip", false)]
    [InlineData("br", false)]
    [InlineData("identity", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Gzip_is_sent_only_when_the_client_lists_it(string? header, bool gzip) =>
        Assert.Equal(gzip, PreparedReply.AcceptsGzip(header));

    // A board larger than the writer's blocks, with pieces smaller than a block, of exactly one and larger than one,
    // so that pieces are split across blocks; as plain text and as gzip.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_board_of_many_pieces_larger_than_a_block_is_written_whole_and_in_order(bool acceptGzip)
    {
        // The fixed seed gives the same letters on each run, so a failure can be repeated.
        var random = new Random(12);
        var texts = new List<byte[]>();
        foreach (int length in (int[])[3, 70_000, 1, 65_536, 65_535, 200_000, .. Enumerable.Repeat(517, 400)])
        {
            // Letters of a small alphabet: compressible, yet each piece differs.
            texts.Add(Enumerable.Range(0, length).Select(_ => (byte)('a' + random.Next(6))).ToArray());
        }

        // Each text is compressed by itself before the board is built, so the gzip reply is joined
        // from pieces packed apart. The texts are bare letters, not JSON, which is why the result
        // is compared as bytes and never parsed.
        var board = new Vantor.Backend.Boards.PreparedBoard(texts.Select(Vantor.Backend.Boards.ReplySegment.Compress).ToList());
        var http = new Microsoft.AspNetCore.Http.DefaultHttpContext();
        using var body = new MemoryStream();
        // A DefaultHttpContext throws its body away unless it is given a stream, so this must come
        // before the reply is executed.
        http.Response.Body = body;
        if (acceptGzip)
        {
            http.Request.Headers.AcceptEncoding = "gzip";
        }

        await new PreparedReply("\"success\":true", board).ExecuteAsync(http);

        byte[] sent = body.ToArray();
        // Compared before unpacking, because Content-Length counts the bytes sent; below, sent is
        // replaced by the unpacked text.
        Assert.Equal(http.Response.ContentLength, sent.Length);
        if (acceptGzip)
        {
            Assert.Equal("gzip", http.Response.Headers.ContentEncoding.ToString());
            using var unpack = new GZipStream(new MemoryStream(sent), CompressionMode.Decompress);
            using var text = new MemoryStream();
            await unpack.CopyToAsync(text);
            sent = text.ToArray();
        }

        // The reply wraps the given fields in braces and adds the boards after them. The pieces
        // make 607,875 bytes and the wrapping 31 before and 1 after, 607,907 in all.
        byte[] expected = [.. "{\"success\":true,\"leaderboards\":"u8, .. texts.SelectMany(t => t), .. "}"u8];
        Assert.Equal(expected.Length, sent.Length);
        Assert.True(expected.AsSpan().SequenceEqual(sent), "the reply differs from its pieces in a row");
    }

    // A reply puts its own rows into the prepared boards: into a level with rows (a comma follows them), into
    // an empty one (none may), first and last level, several levels at once (a player's scores being checked);
    // the gzip member's CRC-32 is joined around the rows.
    [Theory]
    [InlineData("0", false)]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("1", true)]
    [InlineData("2", true)]
    [InlineData("0,1,2", false)]
    [InlineData("0,1,2", true)]
    [InlineData("0,2", true)]
    [InlineData("1,2", true)]
    public async Task Rows_put_into_the_prepared_boards_land_first_on_their_levels_and_leave_the_rest_as_they_were(string levels, bool acceptGzip)
    {
        var book = new Vantor.Backend.Boards.BoardBook();
        long now = BackendFixture.Start.ToUnixTimeMilliseconds();
        // Even i goes to level 0 and odd i to level 2, 100 rows each, so level 1 stays empty and
        // stands for the case without a following comma. The times run back one second a row, 199
        // seconds at most, well inside the seven days passed to Apply.
        var scores = Enumerable.Range(0, 200).Select(i => new Vantor.Backend.Persistence.FeedScore(i + 1, $"device-{i}", $"P{i}", i % 2 == 0 ? 0 : 2, i % 16, 1000 + i, now - (i * 1000))).ToList();
        book.Apply(new Vantor.Backend.Persistence.BoardFeed(scores, [], new Vantor.Backend.Persistence.FeedCursor(200, 0), now), now - (7 * 86_400_000L));
        var board = book.Publish(1, now).Leaderboards;
        int[] own = [.. levels.Split(',').Select(int.Parse)];
        // A level that gets no rows keeps null here, which the Insert for several levels must take
        // as nothing to add.
        var inserted = new byte[]?[3];
        foreach (int level in own)
        {
            // Two rows on the first level, as a player's scores being checked come.
            var row = new System.Buffers.ArrayBufferWriter<byte>();
            for (int n = 0; n < (level == own[0] ? 2 : 1); n++)
            {
                // Only the comma between two own rows is written here; the one before the board's
                // first row is left to the reply, which knows whether the level has any.
                if (n > 0)
                {
                    System.Buffers.BuffersExtensions.Write(row, ","u8);
                }
                // The name is handed over already quoted and escaped as JSON, hence
                // JsonText.Quote. Scores tell the rows apart: on level 2 the first row has 4323,
                // and a second would have 4324 and be marked as being checked.
                Vantor.Backend.Boards.BoardChunk.WriteRow(row, Encoding.UTF8.GetBytes(JsonText.Quote("Ünter \"x\"")), new Vantor.Backend.Boards.BoardRow(500 + n, 7, 4321 + level + n, now), verified: false, checking: n > 0);
            }
            inserted[level] = row.WrittenSpan.ToArray();
        }
        // A single level takes the overload with a level number and several take the array, so the
        // cases cover both.
        var insert = own.Length == 1 ? board.Insert(own[0], inserted[own[0]]) : board.Insert(inserted);

        var http = new Microsoft.AspNetCore.Http.DefaultHttpContext();
        using var body = new MemoryStream();
        http.Response.Body = body;
        if (acceptGzip)
        {
            http.Request.Headers.AcceptEncoding = "gzip";
        }

        await new PreparedReply("\"success\":true", board, insert).ExecuteAsync(http);
        byte[] sent = body.ToArray();
        Assert.Equal(http.Response.ContentLength, sent.Length);
        if (acceptGzip)
        {
            // GZipStream checks the member's CRC-32 and length.
            using var unpack = new GZipStream(new MemoryStream(sent), CompressionMode.Decompress);
            using var text = new MemoryStream();
            await unpack.CopyToAsync(text);
            sent = text.ToArray();
            byte[] packed = body.ToArray();
            // A gzip member ends with the CRC-32 of its unpacked text and then the length, four
            // bytes each in little-endian order, so the sum starts eight bytes before the end. It
            // is compared with one worked out afresh over the whole text.
            Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(sent), System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(packed.AsSpan(packed.Length - 8)));
        }

        var reply = new BackendReply(200, null!, "", Encoding.UTF8.GetString(sent)).As<Vantor.Game.Online.LeaderboardAddObj>();
        for (int i = 0; i < 3; i++)
        {
            var rows = reply.leaderboards[i].leaderboard;
            // Both sides are sorted before they are compared, so a lost, doubled or changed row
            // fails but the order of the old rows is not checked.
            var others = scores.Where(s => s.Level == i).Select(s => (s.Username, s.Score)).Order().ToArray();
            if (own.Contains(i))
            {
                Assert.Equal(("Ünter \"x\"", 7, 4321 + i, (double)now), (rows[0].username, rows[0].plane, rows[0].score, rows[0].timestamp));
                // Own rows are cut off the front as they are checked, so that only the board's
                // earlier rows remain for the last comparison; on level 1 that must be none.
                rows = rows[1..];
            }
            // Only the first chosen level got two rows: for "0,2", level 0 starts with 4321 and
            // 4322, level 2 with 4323 alone.
            if (i == own[0])
            {
                Assert.Equal((4322 + i, true), (rows[0].score, rows[0].checking));
                rows = rows[1..];
            }

            Assert.Equal(others, rows.Select(r => (r.username, r.score)).Order().ToArray());
        }
    }

    /// <summary>
    /// Posts a form and returns the body as it came, with the headers that describe it. Encoding is
    /// null for a plain reply, and more than one encoding throws; any status but 200 fails the test
    /// here.
    /// </summary>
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
