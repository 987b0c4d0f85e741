/*
 * Pins down how reply text becomes typed objects. Gaps in valid JSON are filled with defaults, so
 * callers can follow nested members without null checks, while malformed text or a wrong type
 * makes TryRead return false with an error message. HasArray covers what the filled object can no
 * longer tell: whether an empty array was sent or the member was absent.
 */
using Vantor.Game.Online;

namespace Vantor.Game.Tests.Online;

public sealed class ReplyReaderTests
{
    [Fact]
    public void A_full_login_reply_fills_every_member_and_nested_rows()
    {
        // The score is the largest int, and the timestamp is far beyond the int range, so it is
        // read as a double, which holds it exactly.
        const string json = """
            {"success":true,"text":"hi","user":{"username":"飞行员7"},"adCounterMax":3,
             "leaderboards":[{"leaderboard":[{"username":"a","plane":15,"score":2147483647,"timestamp":1766491200000}]},{"leaderboard":[]}]}
            """;

        Assert.True(ReplyReader.TryRead(json, out LoginObj? login, out string error), error);

        Assert.Equal((true, "hi", "飞行员7", 3), (login.success, login.text, login.user.username, login.adCounterMax));
        Assert.Equal(2, login.leaderboards.Length);
        var row = Assert.Single(login.leaderboards[0].leaderboard);
        Assert.Equal(("a", 15, int.MaxValue, 1766491200000d), (row.username, row.plane, row.score, row.timestamp));
        Assert.Empty(login.leaderboards[1].leaderboard);
    }

    /// <summary>
    /// Names match by exact letter case, so "Success" counts as undeclared and success stays false.
    /// A null user still gives a user object, with an empty name.
    /// </summary>
    public static TheoryData<string, string> LoginsWithGaps => new()
    {
        { "empty object", "{}" },
        { "the JSON null", "null" },
        { "every member null", """{"success":null,"text":null,"user":null,"leaderboards":null,"adCounterMax":null}""" },
        { "nested members null", """{"user":{"username":null}}""" },
        { "only undeclared members", """{"token":"x","user2":{"username":"b"},"extra":[1,2,{"deep":true}]}""" },
        { "names differ in letter case", """{"Success":true,"Text":"x","User":{"Username":"b"},"AdCounterMax":4}""" },
    };

    [Theory]
    [MemberData(nameof(LoginsWithGaps))]
    public void Missing_null_and_undeclared_members_leave_the_defaults(string kind, string json)
    {
        // The case name and the reader's error form the assertion message, so a failure tells
        // which text was refused.
        Assert.True(ReplyReader.TryRead(json, out LoginObj? login, out string error), $"{kind}: {error}");

        Assert.Equal((false, "", "", 0), (login.success, login.text, login.user.username, login.adCounterMax));
        Assert.NotNull(login.leaderboards);
        Assert.Empty(login.leaderboards);
    }

    [Fact]
    public void Null_rows_and_null_numbers_inside_arrays_read_as_defaults()
    {
        const string json = """
            {"leaderboards":[null,{"leaderboard":null},{"leaderboard":[null,{"username":"z","score":null,"timestamp":null}]}],
             "worldTimes":[1.5,null,-2]}
            """;

        Assert.True(ReplyReader.TryRead(json, out LeaderboardAddObj? add, out string error), error);

        // A null element becomes a default object instead of being dropped, so the boards after it
        // keep their index.
        Assert.Equal(3, add.leaderboards.Length);
        Assert.Empty(add.leaderboards[0].leaderboard);
        Assert.Empty(add.leaderboards[1].leaderboard);
        var rows = add.leaderboards[2].leaderboard;
        Assert.Equal([("", 0, 0d), ("z", 0, 0d)], rows.Select(r => (r.username, r.score, r.timestamp)));
        // The null number keeps its place too, as 0 between 1.5 and -2.
        Assert.Equal([1.5f, 0f, -2f], add.worldTimes);
    }

    /// <summary>
    /// Besides broken JSON, wrong types are refused and not converted: neither the string "3" nor
    /// 1.5 is accepted for an int. An array at the root fails even if its element would be valid.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    [InlineData("Internal Server Error")]
    [InlineData("{\"user\":{\"username\":\"a\"}")]
    [InlineData("{\"user\":\"a\"}")]
    [InlineData("{\"adCounterMax\":\"3\"}")]
    [InlineData("{\"adCounterMax\":1.5}")]
    [InlineData("[{\"user\":{}}]")]
    public void A_text_that_is_not_a_reply_in_JSON_is_not_read_and_the_error_quotes_it(string text)
    {
        Assert.False(ReplyReader.TryRead(text, out LoginObj? login, out string error));

        Assert.Null(login);
        Assert.Contains("LoginObj", error, StringComparison.Ordinal);
        // Only the first 20 characters have to appear, so the error may shorten a long text.
        Assert.Contains(text.Length > 20 ? text[..20] : text, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// An array counts even when empty, and the name must match in letter case. Text that is not
    /// JSON gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"leaderboards\":[]}", true)]
    [InlineData("{\"leaderboards\":[{}]}", true)]
    [InlineData("{}", false)]
    [InlineData("{\"leaderboards\":null}", false)]
    [InlineData("{\"Leaderboards\":[]}", false)]
    [InlineData("not json", false)]
    public void HasArray_tells_a_present_array_from_an_absent_or_null_member(string json, bool expected) =>
        Assert.Equal(expected, ReplyReader.HasArray(json, "leaderboards"));
}
