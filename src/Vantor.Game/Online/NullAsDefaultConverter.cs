using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.Game.Online;

/// <summary>
/// Reads a JSON null as the value type's default (0, false) instead of failing; every other token goes to the
/// serializer's own converter for <typeparamref name="T"/>.
/// </summary>
internal sealed class NullAsDefaultConverter<T> : JsonConverter<T> where T : struct
{
    private static readonly JsonConverter<T> Inner = (JsonConverter<T>)JsonSerializerOptions.Default.GetConverter(typeof(T));

    public override bool HandleNull => true;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? default : Inner.Read(ref reader, typeToConvert, options);

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => Inner.Write(writer, value, options);
}
