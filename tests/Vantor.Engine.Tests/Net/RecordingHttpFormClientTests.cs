/*
 * Checks that the recording form client keeps each post with the fields as they were at the time
 * of the call, and that its default reply is a success with an empty JSON object.
 */
using Vantor.Engine.Net;

namespace Vantor.Engine.Tests.Net;

public class RecordingHttpFormClientTests
{
    [Fact]
    public async Task Records_a_copy_of_each_post_and_answers_200_with_empty_json_by_default()
    {
        var client = new RecordingHttpFormClient();
        var fields = new List<FormField> { new("userId", "abc") };

        HttpFormReply first = await client.PostAsync("https://api.test/login", fields);
        // Alters the caller's list after the post; the first record must still hold "abc".
        fields[0] = new FormField("userId", "changed later");
        await client.PostAsync("https://api.test/checkUsername", [new("username", "ace")]);

        Assert.Equal(HttpFormReply.Success(200, "{}"), first);
        Assert.Collection(
            client.Posts,
            p => Assert.Equal(("https://api.test/login", "abc"), (p.Url, p.ValueOf("userId"))),
            p => Assert.Equal(("https://api.test/checkUsername", "ace"), (p.Url, p.ValueOf("username"))));
    }
}
