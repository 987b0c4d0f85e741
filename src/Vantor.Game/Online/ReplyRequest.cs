using Vantor.Engine.Net;

namespace Vantor.Game.Online;

/// <summary>
/// A backend request in flight, polled once per frame by a routine on the main thread. The reply is read into its
/// record on the thread that receives it, so a large reply never stalls a frame; only the finished task is handed over.
/// </summary>
internal sealed class ReplyRequest<T> where T : class, new()
{
    private readonly Task<ReadReply<T>> completion;

    private ReplyRequest(Task<ReadReply<T>> completion)
    {
        this.completion = completion;
    }

    /// <summary>True once the reply (or the failure) is known and read.</summary>
    public bool IsDone => completion.IsCompleted;

    /// <summary>The outcome once <see cref="IsDone"/> is true.</summary>
    public ReadReply<T> Outcome => completion.Result;

    public static ReplyRequest<T> Start(IHttpFormClient client, string url, IReadOnlyList<FormField> fields) =>
        new(ReadAsync(client, url, fields));

    private static async Task<ReadReply<T>> ReadAsync(IHttpFormClient client, string url, IReadOnlyList<FormField> fields)
    {
        HttpFormReply reply;
        try
        {
            // Continues on the thread that finished the post; a reply that is ready at once is read right here.
            reply = await client.PostAsync(url, fields).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            reply = HttpFormReply.NetworkError("Request cancelled");
        }
#pragma warning disable CA1031 // Any failure of the post is a failed request for the polling routine.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            reply = HttpFormReply.NetworkError(string.IsNullOrEmpty(ex.Message) ? ex.GetType().Name : ex.Message);
        }

        if (!reply.IsSuccess)
        {
            // The backend explains a refusal in the text of its JSON reply.
            string refusal = reply.Kind == HttpFormOutcome.HttpError && ReplyReader.TryRead(reply.Body, out LoginObj? refused, out _) ? refused.text : "";
            return new ReadReply<T>(reply, null, refusal.Length > 0 ? $"{reply.Error}: {refusal}" : reply.Error, refusal, false);
        }

        if (!ReplyReader.TryRead(reply.Body, out T? record, out string error))
        {
            return new ReadReply<T>(reply, null, error, "", false);
        }

        return new ReadReply<T>(reply, record, "", "", ReplyReader.HasArray(reply.Body, "leaderboards"));
    }
}
