using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.Backend.Replies;

/// <summary>The JSON of the message replies, made at build time; member names in lower camel case as the game reads them.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(MessageReply))]
public sealed partial class ReplyJsonContext : JsonSerializerContext
{
}
