using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Vantor.Backend.Replies;

/// <summary>A JSON reply written straight to the response, for replies that carry the boards' ready-made JSON.</summary>
internal sealed class JsonReply(Action<Utf8JsonWriter> write) : IResult
{
    public async Task ExecuteAsync(HttpContext httpContext)
    {
        ArgumentNullException.ThrowIfNull(httpContext);
        httpContext.Response.StatusCode = StatusCodes.Status200OK;
        httpContext.Response.ContentType = "application/json; charset=utf-8";
        await using (var json = new Utf8JsonWriter(httpContext.Response.BodyWriter))
        {
            write(json);
        }

        await httpContext.Response.BodyWriter.FlushAsync(httpContext.RequestAborted);
    }
}
