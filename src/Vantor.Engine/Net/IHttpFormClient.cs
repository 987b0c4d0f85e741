namespace Vantor.Engine.Net;

/// <summary>Posts form-encoded fields and hands back the reply as text.</summary>
public interface IHttpFormClient
{
    /// <summary>
    /// POSTs <paramref name="fields"/> in the given order as application/x-www-form-urlencoded UTF-8.
    /// Network and HTTP failures, time-outs and cancellation are reported in the returned reply, never thrown.
    /// </summary>
    Task<HttpFormReply> PostAsync(string url, IReadOnlyList<FormField> fields, CancellationToken ct = default);
}
