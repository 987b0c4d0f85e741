using System.Text;
using Microsoft.Data.Sqlite;

namespace Vantor.Backend.Tests;

public sealed class ValidationTests
{
    /// <summary>
    /// It is 30 characters long, so as a whole name it fails on length; its first 12, "Robert');
    /// DR", just fit the name limit and so reach the check on characters instead.
    /// </summary>
    private const string SqlText = "Robert'); DROP TABLE scores;--";

    public static TheoryData<string, string, string> Refusals => new()
    {
        { "/login", "os=EDITOR", "The field userId is missing." },
        { "/login", "userId=&os=EDITOR", "The field userId must hold 1 to 128 characters." },
        { "/login", "userId=" + new string('a', 129) + "&os=EDITOR", "The field userId must hold 1 to 128 characters." },
        { "/login", "userId=a%20b&os=EDITOR", "The field userId may hold only letters, digits and - _ . : characters." },
        { "/login", "userId=a%27--&os=EDITOR", "The field userId may hold only letters, digits and - _ . : characters." },
        { "/login", "userId=dev", "The field os is missing." },
        { "/login", "userId=dev&os=" + new string('X', 17), "The field os must hold at most 16 characters." },
        { "/changeUsername", "userId=dev", "The field username is missing." },
        { "/changeUsername", "userId=dev&username=ab", "The name is too short: use at least 3 characters." },
        { "/changeUsername", "userId=dev&username=abcdefghijklm", "The name is too long: use at most 12 characters." },
        { "/changeUsername", "userId=dev&username=a+b", "Use only letters, digits, _ and - in a name." },
        { "/changeUsername", "userId=dev&username=" + Uri.EscapeDataString(SqlText[..12]), "Use only letters, digits, _ and - in a name." },
        { "/leaderboardAdd", "userId=dev&score=5&plane=0", "The field level is missing." },
        { "/leaderboardAdd", "userId=dev&level=0&score=5", "The field plane is missing." },
        { "/leaderboardAdd", "userId=dev&level=3&score=5&plane=0", "The field level must be 0 to 2." },
        { "/leaderboardAdd", "userId=dev&level=-1&score=5&plane=0", "The field level must be 0 to 2." },
        { "/leaderboardAdd", "userId=dev&level=0&score=5&plane=16", "The field plane must be 0 to 15." },
        { "/leaderboardAdd", "userId=dev&level=0&score=0&plane=0", "The field score must be 1 to 10000000, or -1 for no score." },
        { "/leaderboardAdd", "userId=dev&level=0&score=-2&plane=0", "The field score must be 1 to 10000000, or -1 for no score." },
        { "/leaderboardAdd", "userId=dev&level=0&score=10000001&plane=0", "The field score must be 1 to 10000000, or -1 for no score." },
        { "/leaderboardAdd", "userId=dev&level=0&score=99999999999&plane=0", "The field score must be a whole number." },
        { "/leaderboardAdd", "userId=dev&level=0&score=12.5&plane=0", "The field score must be a whole number." },
        { "/leaderboardAdd", "userId=dev&level=0&score=+%201&plane=0", "The field score must be a whole number." },
        { "/leaderboardAdd", "userId=dev&level=0&score=%E2%88%921&plane=0", "The field score must be a whole number." },
        { "/analyticsLog", "deviceId=dev&data=x", "The field event is missing." },
        { "/analyticsLog", "deviceId=dev&event=&data=x", "The field event must hold 1 to 64 characters." },
        { "/analyticsLog", "deviceId=dev&event=" + new string('E', 65) + "&data=x", "The field event must hold 1 to 64 characters." },
        { "/analyticsLog", "deviceId=dev&event=A%0AB&data=x", "The field event holds a control character." },
        { "/analyticsLog", "deviceId=dev&event=E&data=" + new string('d', 257), "The field data must hold at most 256 characters." },
        { "/analyticsLog", "userId=dev&event=E&data=x", "The field deviceId is missing." },
        // A NUL, escaped or not, in any field of any endpoint is named as what it is.
        { "/checkUsername", "userId=dev&username=ab%00cd", "The field username holds a control character." },
        { "/changeUsername", "userId=dev&username=ab\0cd", "The field username holds a control character." },
        { "/login", "userId=dev%00&os=EDITOR", "The field userId holds a control character." },
        { "/login", "userId=dev&os=ED%00", "The field os holds a control character." },
        { "/leaderboardAdd", "userId=dev&level=0&score=5%00&plane=0", "The field score holds a control character." },
        { "/analyticsLog", "deviceId=dev&event=E&data=a\0b", "The field data holds a control character." },
        { "/RA", "deviceId=dev&game=VAN%00TOR", "The field game holds a control character." },
        { "/replayStatus", "userId=dev&scoreId=1%00", "The field scoreId holds a control character." },
        { "/replayAdd", "userId=dev&scoreId=1&replay=AAAA%00", "The field replay holds a control character." },
        { "/login", "user%00Id=dev&os=EDITOR", "A field's name holds a control character." },
        { "/login", "userId=dev&os=E" + string.Concat(Enumerable.Range(0, 16).Select(i => $"&f{i}=1")), "The form has too many or too long fields." },
        { "/login", "userId=dev&os=" + new string('E', 5000), "The form has too many or too long fields." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Input_that_breaks_a_rule_gets_400_with_a_JSON_message_and_records_nothing(string path, string form, string message)
    {
        await using var backend = await BackendFixture.StartAsync();

        // The body goes out as written, not built from name and value pairs, so that escapes,
        // empty values and missing fields reach the backend unchanged.
        var reply = await backend.SendAsync(path, new StringContent(form, Encoding.ASCII, "application/x-www-form-urlencoded"));

        Assert.Equal((400, "application/json", false, message), (reply.Status, reply.ContentType, reply.Success, reply.Text));
        // A refusal must come before any write: even the user row for a valid userId must not
        // appear when another field is wrong.
        Assert.Equal((0, 0, 0), await CountsAsync(backend));
    }

    /// <summary>
    /// Length is judged before characters: the full SQL text breaks both rules and gets the length
    /// message, while "Bob');DROP--" has exactly 12 characters and gets the other. Length does not
    /// count UTF-8 bytes, since 12 Chinese characters pass and 13 fail. A combining accent is
    /// accepted after a letter but not as the first character. U+3164 is a letter by Unicode
    /// category yet shows as blank, so it has its own message. Digits, _ and - belong to no script,
    /// so "Ωμέγα_-1" is not mixed.
    /// </summary>
    [Theory]
    [InlineData("ab", "The name is too short: use at least 3 characters.")]
    [InlineData("", "The name is too short: use at least 3 characters.")]
    [InlineData("飞行", "The name is too short: use at least 3 characters.")]
    [InlineData("abcdefghijklm", "The name is too long: use at most 12 characters.")]
    [InlineData("保卫城市保卫城市保卫城市保", "The name is too long: use at most 12 characters.")]
    [InlineData("a b", "Use only letters, digits, _ and - in a name.")]
    [InlineData("ace!", "Use only letters, digits, _ and - in a name.")]
    [InlineData("👍👍👍", "Use only letters, digits, _ and - in a name.")]
    [InlineData("\u0301ab", "Use only letters, digits, _ and - in a name.")]
    [InlineData(SqlText, "The name is too long: use at most 12 characters.")]
    [InlineData("Bob');DROP--", "Use only letters, digits, _ and - in a name.")]
    [InlineData("\u3164\u3164\u3164", "The name holds an invisible, filler or variation character.")]
    [InlineData("飞行员", "username okay")]
    [InlineData("保卫城市保卫城市保卫城市", "username okay")]
    [InlineData("नमस्ते", "username okay")]
    [InlineData("Ωmega_-1", "The name mixes the scripts Greek, Latin: use one script, or Latin with Chinese, Japanese or Korean.")]
    [InlineData("Ωμέγα_-1", "username okay")]
    [InlineData("Ame\u0301lie", "username okay")]
    [InlineData("123", "username okay")]
    public async Task A_name_check_answers_200_with_okay_or_the_message_to_show(string name, string text)
    {
        await using var backend = await BackendFixture.StartAsync();

        var reply = await backend.PostAsync("/checkUsername", ("userId", "dev"), ("username", name));

        // A refused name is still a 200 here, with success false, whereas /changeUsername answers
        // 400 with the same messages. The expected flag is derived from the text, so a row needs
        // no third value.
        Assert.Equal((200, text, text == "username okay"), (reply.Status, reply.Text, reply.Success));
    }

    [Fact]
    public async Task Requests_that_are_not_form_posts_are_refused_in_JSON()
    {
        await using var backend = await BackendFixture.StartAsync();

        // The fields themselves would be valid for a login, which leaves the content type as the
        // reason for the 400.
        var json = await backend.SendAsync("/login", new StringContent("{\"userId\":\"dev\",\"os\":\"EDITOR\"}", Encoding.UTF8, "application/json"));
        var big = await backend.PostAsync("/analyticsLog", ("deviceId", "dev"), ("event", "E"), ("data", new string('x', 20_000)));
        using var get = await backend.Http.GetAsync("/login");
        var unknown = await backend.PostAsync("/admin", ("userId", "dev"));

        Assert.Equal((400, "Send the fields as a form (application/x-www-form-urlencoded)."), (json.Status, json.Text));
        // Either answer will do: 20,000 characters may be stopped by a limit on body size (413) or
        // by the 256-character rule for data (400).
        Assert.True(big.Status is 400 or 413, $"status {big.Status}");
        Assert.False(big.Success);
        Assert.Equal(405, (int)get.StatusCode);
        // The match is on raw text, so it also relies on the JSON having no space after the colon.
        Assert.Contains("\"success\":false", await get.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal((404, false), (unknown.Status, unknown.Success));
        Assert.Equal((0, 0, 0), await CountsAsync(backend));
    }

    [Fact]
    public async Task Text_that_looks_like_SQL_is_kept_as_plain_text_and_runs_nothing()
    {
        await using var backend = await BackendFixture.StartAsync();
        // Puts one user and one score in place, so there are rows that a statement hidden in the
        // texts could drop, delete or reveal.
        await backend.SubmitAsync("dev-1", 700);
        string[] texts = [SqlText, "'; DELETE FROM users; --", "\" OR 1=1 --", "x'||(SELECT username FROM users)||'", "\\'; PRAGMA writable_schema=1;"];

        foreach (string text in texts)
        {
            Assert.Equal(200, (await backend.PostAsync("/analyticsLog", ("deviceId", "dev-1"), ("event", text), ("data", text))).Status);
        }
        // The ping is logged as an event too: its name is RA and its data joins the other fields
        // as name=value pairs, without deviceId.
        var ping = await backend.PostAsync("/RA", ("function", "Analytics"), ("game", "VANTOR"), ("os", "';DROP TABLE x"), ("deviceId", "dev-1"), ("ctl", "true"));
        var check = await backend.PostAsync("/checkUsername", ("userId", "dev-1"), ("username", SqlText));

        Assert.Equal(200, ping.Status);
        Assert.Equal("The name is too long: use at most 12 characters.", check.Text);
        // Five texts and the ping make six events; the name check adds no row, and the user and
        // score from the start are still there.
        Assert.Equal((1, 1, texts.Length + 1), await CountsAsync(backend));
        await using var connection = await OpenAsync(backend);
        await using var command = connection.CreateCommand();
        // The posts were awaited one at a time, so ordering by id gives the rows in the order they
        // were sent.
        command.CommandText = "SELECT event, data FROM events ORDER BY id;";
        var stored = new List<(string, string)>();
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                stored.Add((reader.GetString(0), reader.GetString(1)));
            }
        }
        Assert.Equal(texts.Select(t => (t, t)).Append(("RA", "function=Analytics;game=VANTOR;os=';DROP TABLE x;ctl=true")), stored);
        await backend.BoardsPublishedAsync();
        // A score of -1 means no score, so dev-2 gets the board without joining it, and Single
        // fails unless the 700 of dev-1 is the one entry.
        Assert.Equal(700, (await backend.SubmitAsync("dev-2", -1)).As<Vantor.Game.Online.LeaderboardAddObj>().leaderboards[0].leaderboard.Single().score);
    }

    /// <summary>
    /// One statement with three subqueries returns exactly one row, so a single read is enough and
    /// the counts all come from the same moment.
    /// </summary>
    private static async Task<(long Users, long Scores, long Events)> CountsAsync(BackendFixture backend)
    {
        await using var connection = await OpenAsync(backend);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT (SELECT COUNT(*) FROM users), (SELECT COUNT(*) FROM scores), (SELECT COUNT(*) FROM events);";
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    }

    /// <summary>
    /// The caller must dispose the connection. Read-only mode keeps the check from changing what it
    /// measures and makes a missing file an error, not a new empty database. Without pooling,
    /// disposing really closes the file, so no handle outlives the test.
    /// </summary>
    private static async Task<SqliteConnection> OpenAsync(BackendFixture backend)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = backend.DatabaseFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        await connection.OpenAsync();
        return connection;
    }
}
