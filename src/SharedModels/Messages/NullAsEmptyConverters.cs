/*
 * Keeps null out of the strings and lists of the match messages in both directions, so receivers
 * can use them without null checks. The serializer calls these converters for fields that name
 * them in a JsonConverter attribute; a token of another kind raises JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace sharedModels;

/// <summary>Reads a JSON <c>null</c> string as an empty one; writes a null string as "".</summary>
public sealed class NullAsEmptyStringConverter : JsonConverter<string>
{
    /// <summary>
    /// Without this the serializer would handle null itself, and neither Read nor Write would see
    /// it.
    /// </summary>
    public override bool HandleNull => true;

    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => "",
            JsonTokenType.String => reader.GetString() ?? "",
            _ => throw new JsonException($"Expected a string, found {reader.TokenType}."),
        };

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value ?? "");
}

/// <summary>Reads a JSON <c>null</c> list as an empty one; writes a null list as [].</summary>
public sealed class NullAsEmptyListConverter<T> : JsonConverter<List<T>>
{
    public override bool HandleNull => true;

    public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return [];
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"Expected an array, found {reader.TokenType}.");

        // Element metadata comes from the caller's options, so entries follow the same settings as
        // the enclosing message.
        var element = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        var list = new List<T>();
        // Each Read steps onto the next entry or the closing bracket, where the reader must stop:
        // [5,4] reads 5, 4, then EndArray.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var item = JsonSerializer.Deserialize(ref reader, element);
            // Only the list itself may be null; a null entry fails the whole payload.
            if (item is null)
                throw new JsonException("A list entry is null.");
            list.Add(item);
        }
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
    {
        var element = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        writer.WriteStartArray();
        if (value is not null)
        {
            foreach (var item in value)
                JsonSerializer.Serialize(writer, item, element);
        }
        writer.WriteEndArray();
    }
}
