using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace sharedModels;

/// <summary>
/// JSON of the match messages. Written compact, keys exactly as the field names and in field order, every
/// character but quote, backslash, control characters and "&amp;" unescaped (Persian names stay readable;
/// "&amp;" is written as \u0026 because it separates a frame's key from its payload). Read with names matched
/// exactly or regardless of case, unknown keys ignored, missing keys left at their defaults, <c>null</c>
/// strings and lists read as empty, and trailing NUL characters (a frame's zero fill) ignored.
/// </summary>
public static class MessageJson
{
    /// <summary>Nesting allowed in a payload; the deepest message (<see cref="PlayersMatch"/>) needs 3.</summary>
    public const int MaxDepth = 8;

    private static readonly byte[] EscapedAmpersand = "\\u0026"u8.ToArray();

    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>The compact JSON text of <paramref name="message"/>.</summary>
    public static string Write<T>(T message) where T : class
    {
        var utf8 = WriteToScratch(message);
        return Encoding.UTF8.GetString(utf8);
    }

    /// <summary>The compact JSON of <paramref name="message"/> as UTF-8 bytes.</summary>
    public static byte[] WriteUtf8<T>(T message) where T : class => WriteToScratch(message).ToArray();

    /// <summary>
    /// Writes the UTF-8 JSON of <paramref name="message"/> into <paramref name="destination"/>;
    /// false, with nothing promised about <paramref name="destination"/>, when it does not fit.
    /// </summary>
    public static bool TryWriteUtf8<T>(T message, Span<byte> destination, out int written) where T : class
    {
        var utf8 = WriteToScratch(message);
        written = utf8.Length;
        if (utf8.Length > destination.Length)
            return false;
        utf8.CopyTo(destination);
        return true;
    }

    /// <summary>Reads a payload; throws <see cref="JsonException"/> for anything that is not one such record.</summary>
    public static T Read<T>(string payload) where T : class =>
        Read<T>(Encoding.UTF8.GetBytes(payload.TrimEnd('\0')));

    /// <summary>Reads a UTF-8 payload; throws <see cref="JsonException"/> for anything that is not one such record.</summary>
    public static T Read<T>(ReadOnlySpan<byte> utf8) where T : class
    {
        int end = utf8.LastIndexOfAnyExcept((byte)0);
        var json = utf8[..(end + 1)];
        return JsonSerializer.Deserialize(json, TypeInfo<T>())
               ?? throw new JsonException($"The payload is null, not a {typeof(T).Name}.");
    }

    /// <summary>Like <see cref="Read{T}(ReadOnlySpan{byte})"/>, reporting a failure instead of throwing.</summary>
    public static bool TryRead<T>(ReadOnlySpan<byte> utf8, out T message, out string error) where T : class
    {
        try
        {
            message = Read<T>(utf8);
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            message = null!;
            error = e.Message;
            return false;
        }
    }

    private static ReadOnlySpan<byte> WriteToScratch<T>(T message) where T : class
    {
        ArgumentNullException.ThrowIfNull(message);
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = t_writer ??= new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            SkipValidation = true,
        });
        writer.Reset(buffer);
        JsonSerializer.Serialize(writer, message, TypeInfo<T>());
        writer.Flush();

        var raw = buffer.WrittenSpan;
        int ampersands = raw.Count((byte)'&');
        if (ampersands == 0)
            return raw;

        // '&' can only stand inside a string here (JSON has no other use for it), so \u0026 is equivalent.
        var escaped = new byte[raw.Length + ampersands * (EscapedAmpersand.Length - 1)];
        int at = 0;
        foreach (byte b in raw)
        {
            if (b == (byte)'&')
            {
                EscapedAmpersand.CopyTo(escaped, at);
                at += EscapedAmpersand.Length;
            }
            else
            {
                escaped[at++] = b;
            }
        }
        return escaped;
    }

    private static JsonTypeInfo<T> TypeInfo<T>() =>
        Options.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
        ?? throw new NotSupportedException($"{typeof(T).Name} is not a match message.");

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions(MessageJsonContext.Default.Options)
        {
            MaxDepth = MaxDepth,
        };
        options.MakeReadOnly();
        return options;
    }
}

[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    NumberHandling = JsonNumberHandling.Strict,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(PlayersMatch))]
[JsonSerializable(typeof(Match.StartMatch))]
[JsonSerializable(typeof(Match.SelectHokm))]
[JsonSerializable(typeof(Match.SendCard))]
[JsonSerializable(typeof(Match.WinTurn))]
[JsonSerializable(typeof(Match.EndGame))]
[JsonSerializable(typeof(Match.BackToGame))]
[JsonSerializable(typeof(Match.ResumeGame))]
[JsonSerializable(typeof(Match.MatchLost))]
[JsonSerializable(typeof(Match.TableCard))]
[JsonSerializable(typeof(int))]
internal sealed partial class MessageJsonContext : JsonSerializerContext;
