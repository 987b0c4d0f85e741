/*
 * Checks FormPostRequest, which starts a post in the background and is polled through IsDone until
 * Reply is there. One test goes through a real client and a local server. The others use a
 * recording client whose Responder decides when and how the post ends.
 */
using Vantor.Engine.Net;

namespace Vantor.Engine.Tests.Net;

public class FormPostRequestTests
{
    [Fact]
    public async Task Request_to_local_server_becomes_done_with_the_reply()
    {
        using var server = new LoopbackHttpServer { ReplyBody = "{\"success\":true}" };
        using var client = new HttpFormClient();

        var request = FormPostRequest.Start(client, server.Url, [new("userId", "abc"), new("os", "EDITOR")]);
        await PollUntilDoneAsync(request);

        Assert.NotNull(request.Reply);
        Assert.Equal(HttpFormOutcome.Success, request.Reply.Kind);
        Assert.Equal("{\"success\":true}", request.Reply.Body);
        Assert.Equal("userId=abc&os=EDITOR", System.Text.Encoding.ASCII.GetString(Assert.Single(server.Requests).Body));
    }

    [Fact]
    public async Task Request_is_not_done_and_has_no_reply_until_the_worker_finishes()
    {
        // Keeps SetResult from running the waiting code inline, so the request finishes on its own
        // as it would after real network work.
        var pending = new TaskCompletionSource<HttpFormReply>(TaskCreationOptions.RunContinuationsAsynchronously);
        var client = new RecordingHttpFormClient { Responder = _ => pending.Task };

        var request = FormPostRequest.Start(client, "https://api.test/login", [new("userId", "abc")]);

        Assert.False(request.IsDone);
        Assert.Null(request.Reply);

        var sent = HttpFormReply.HttpError(500, "oops", "HTTP 500");
        // Completed from a pool thread, so the result has to cross threads before the poll sees
        // it.
        await Task.Run(() => pending.SetResult(sent));
        await PollUntilDoneAsync(request);

        // The client's reply is handed on as the same object, even when it is an HTTP error.
        Assert.Same(sent, request.Reply);
        Assert.Equal("abc", Assert.Single(client.Posts).ValueOf("userId"));
    }

    [Theory]
    [InlineData("throws at once")]
    [InlineData("faulted task")]
    [InlineData("cancelled task")]
    public async Task Client_that_fails_instead_of_replying_gives_a_network_error(string failure)
    {
        var client = new RecordingHttpFormClient
        {
            Responder = failure switch
            {
                "throws at once" => _ => throw new InvalidOperationException("boom"),
                "faulted task" => _ => Task.FromException<HttpFormReply>(new InvalidOperationException("boom")),
                _ => _ => Task.FromCanceled<HttpFormReply>(new CancellationToken(canceled: true)),
            },
        };

        var request = FormPostRequest.Start(client, "https://api.test/login", []);
        await PollUntilDoneAsync(request);

        Assert.NotNull(request.Reply);
        Assert.Equal(HttpFormOutcome.NetworkError, request.Reply.Kind);
        Assert.NotEmpty(request.Reply.Error);
    }

    // Polls as a resumable routine would, once per frame, with an upper bound.
    private static async Task PollUntilDoneAsync(FormPostRequest request)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request did not finish in time");
            // Roughly one frame at 60 frames per second.
            await Task.Delay(16);
        }
    }
}
