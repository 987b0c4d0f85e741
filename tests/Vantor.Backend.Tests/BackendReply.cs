using System.Net.Http.Headers;
using System.Text.Json;
using Vantor.Game.Online;

namespace Vantor.Backend.Tests;

/// <summary>One reply of the backend: its status, headers and body, readable as JSON or as the game's records.</summary>
internal sealed record BackendReply(int Status, HttpResponseHeaders Headers, string ContentType, string Body)
{
    public JsonElement Json => JsonDocument.Parse(Body).RootElement;

    public string Text => Json.GetProperty("text").GetString()!;

    public bool Success => Json.GetProperty("success").GetBoolean();

    /// <summary>The body as the game reads it; fails the test when the game could not.</summary>
    public T As<T>() where T : class, new()
    {
        Assert.True(ReplyReader.TryRead(Body, out T? record, out string error), error);
        return record;
    }
}
