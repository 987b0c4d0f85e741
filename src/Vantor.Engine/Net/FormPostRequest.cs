namespace Vantor.Engine.Net;

/// <summary>
/// A form post in flight that a resumable routine polls once per frame on the main thread.
/// The post completes on a worker thread; the finished task is the only thing handed over, so no lock is needed.
/// </summary>
public sealed class FormPostRequest
{
    private readonly Task<HttpFormReply> completion;

    private FormPostRequest(Task<HttpFormReply> completion)
    {
        this.completion = completion;
    }

    /// <summary>True once the reply (or the failure) is known.</summary>
    public bool IsDone => completion.IsCompleted;

    /// <summary>The outcome once <see cref="IsDone"/> is true; null before.</summary>
    public HttpFormReply? Reply => completion.IsCompleted ? completion.Result : null;

    public static FormPostRequest Start(IHttpFormClient client, string url, IReadOnlyList<FormField> fields, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(fields);
        return new FormPostRequest(PostSafelyAsync(client, url, fields, ct));
    }

    // Keeps the task from ever faulting, so reading Result on the main thread cannot throw even if a client breaks its contract.
    private static async Task<HttpFormReply> PostSafelyAsync(IHttpFormClient client, string url, IReadOnlyList<FormField> fields, CancellationToken ct)
    {
        try
        {
            return await client.PostAsync(url, fields, ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return HttpFormReply.NetworkError("Request cancelled");
        }
#pragma warning disable CA1031 // Any failure of the post is a failed request for the polling routine.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            return HttpFormReply.NetworkError(string.IsNullOrEmpty(ex.Message) ? ex.GetType().Name : ex.Message);
        }
    }
}
