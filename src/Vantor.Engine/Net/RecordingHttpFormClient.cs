using System.Collections.Concurrent;

namespace Vantor.Engine.Net;

/// <summary>
/// Stand-in client for tests of code that posts forms: records every post and answers with
/// <see cref="Reply"/>, or with <see cref="Responder"/> when set (which may also hold a reply back
/// by returning an unfinished task).
/// </summary>
public sealed class RecordingHttpFormClient : IHttpFormClient
{
    private readonly ConcurrentQueue<RecordedFormPost> posts = new();

    /// <summary>Reply given when no <see cref="Responder"/> is set; a 200 with body "{}" unless changed.</summary>
    public HttpFormReply Reply { get; set; } = HttpFormReply.Success(200, "{}");

    /// <summary>Computes the reply for each post; takes precedence over <see cref="Reply"/>.</summary>
    public Func<RecordedFormPost, Task<HttpFormReply>>? Responder { get; set; }

    /// <summary>The posts so far, oldest first.</summary>
    public IReadOnlyList<RecordedFormPost> Posts => posts.ToArray();

    public Task<HttpFormReply> PostAsync(string url, IReadOnlyList<FormField> fields, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(fields);
        var post = new RecordedFormPost(url, fields.ToArray());
        posts.Enqueue(post);
        return Responder is { } responder ? responder(post) : Task.FromResult(Reply);
    }
}
