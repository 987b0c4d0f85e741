namespace Vantor.Engine.Net;

/// <summary>How a form post ended.</summary>
public enum HttpFormOutcome
{
    /// <summary>A final reply with a status below 400.</summary>
    Success,

    /// <summary>A reply with a status of 400 or above; its body was still read.</summary>
    HttpError,

    /// <summary>No usable reply: refused, name resolution, secure channel, transfer failure, time-out or cancellation.</summary>
    NetworkError,
}
