namespace Vantor.Engine.Net;

/// <summary>
/// Outcome of one form post. <see cref="StatusCode"/> is 0 and <see cref="Body"/> empty when no reply
/// arrived; <see cref="Error"/> is empty on success.
/// </summary>
public sealed record HttpFormReply(HttpFormOutcome Kind, int StatusCode, string Body, string Error)
{
    /// <summary>True for <see cref="HttpFormOutcome.Success"/>; callers treat everything else as a failed request.</summary>
    public bool IsSuccess => Kind == HttpFormOutcome.Success;

    /// <summary>How long the server asked the client to wait before sending again (its Retry-After), when it said so.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public static HttpFormReply Success(int statusCode, string body)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(statusCode, 100);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(statusCode, 400);
        ArgumentNullException.ThrowIfNull(body);
        return new HttpFormReply(HttpFormOutcome.Success, statusCode, body, string.Empty);
    }

    public static HttpFormReply HttpError(int statusCode, string body, string error)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(statusCode, 400);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(error);
        return new HttpFormReply(HttpFormOutcome.HttpError, statusCode, body, error);
    }

    public static HttpFormReply NetworkError(string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(error);
        return new HttpFormReply(HttpFormOutcome.NetworkError, 0, string.Empty, error);
    }
}
