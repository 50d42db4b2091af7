using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace sharedModels;

/// <summary>Why a received frame could not be read (or <see cref="Ok"/>).</summary>
public enum FrameStatus
{
    Ok,
    /// <summary>Not exactly <see cref="SocketFrame.Size"/> bytes.</summary>
    WrongLength,
    /// <summary>Nothing but zero fill.</summary>
    Empty,
    /// <summary>Non-zero bytes after the zero fill began.</summary>
    DataAfterFill,
    /// <summary>The text is not valid UTF-8.</summary>
    InvalidUtf8,
    /// <summary>The text has no "&amp;" between key and payload.</summary>
    NoSeparator,
    /// <summary>The text starts with "&amp;".</summary>
    EmptyKey,
    /// <summary>The key is longer than <see cref="SocketFrame.MaxKeyLength"/> bytes.</summary>
    KeyTooLong,
    /// <summary>The key is none of <see cref="MessageKeys.All"/>.</summary>
    UnknownKey,
}

/// <summary>A decoded frame: its key (one of <see cref="MessageKeys.All"/>) and its UTF-8 JSON payload.</summary>
public readonly ref struct FrameView
{
    public FrameView(string key, ReadOnlySpan<byte> payload)
    {
        Key = key;
        Payload = payload;
    }

    public string Key { get; }

    /// <summary>The bytes between the first "&amp;" and the next one (or the zero fill).</summary>
    public ReadOnlySpan<byte> Payload { get; }

    public string PayloadText => Encoding.UTF8.GetString(Payload);
}

/// <summary>
/// The socket frame of online play: exactly <see cref="Size"/> bytes holding the UTF-8 text
/// key + "&amp;" + payload, then zero bytes to the end. There is no length field; the zero fill ends the text.
/// </summary>
public static class SocketFrame
{
    public const int Size = 1024;
    public const byte Separator = (byte)'&';
    public const int MaxKeyLength = 32;

    /// <summary>
    /// Writes a frame for <paramref name="key"/> and a payload text into <paramref name="frame"/>
    /// (at least <see cref="Size"/> bytes; the first <see cref="Size"/> are written). False when the key is not
    /// a printable ASCII name without "&amp;", the payload holds "&amp;" or a NUL, or the text does not fit.
    /// </summary>
    public static bool TryEncode(string key, string payload, Span<byte> frame)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (frame.Length < Size || !IsValidKey(key) || payload.AsSpan().IndexOfAny('&', '\0') >= 0)
            return false;
        var text = frame[..Size];
        if (Encoding.UTF8.GetMaxByteCount(payload.Length) > Size - key.Length - 1
            && Encoding.UTF8.GetByteCount(payload) > Size - key.Length - 1)
            return false;
        int at = Encoding.ASCII.GetBytes(key, text);
        text[at++] = Separator;
        at += Encoding.UTF8.GetBytes(payload, text[at..]);
        text[at..].Clear();
        return true;
    }

    /// <summary>As <see cref="TryEncode(string, string, Span{byte})"/> with a UTF-8 payload.</summary>
    public static bool TryEncode(string key, ReadOnlySpan<byte> payload, Span<byte> frame)
    {
        if (frame.Length < Size || !IsValidKey(key) || payload.IndexOfAny(Separator, (byte)0) >= 0
            || key.Length + 1 + payload.Length > Size || !Utf8.IsValid(payload))
            return false;
        var text = frame[..Size];
        int at = Encoding.ASCII.GetBytes(key, text);
        text[at++] = Separator;
        payload.CopyTo(text[at..]);
        text[(at + payload.Length)..].Clear();
        return true;
    }

    /// <summary>Writes a frame whose payload is the JSON of <paramref name="message"/>; false when it does not fit.</summary>
    public static bool TryEncodeMessage<T>(string key, T message, Span<byte> frame) where T : class
    {
        if (frame.Length < Size || !IsValidKey(key))
            return false;
        var text = frame[..Size];
        int at = Encoding.ASCII.GetBytes(key, text);
        text[at++] = Separator;
        if (!MessageJson.TryWriteUtf8(message, text[at..], out int written))
            return false;
        text[(at + written)..].Clear();
        return true;
    }

    /// <summary>A new frame for a key and payload text; throws <see cref="ArgumentException"/> when it cannot be made.</summary>
    public static byte[] Encode(string key, string payload)
    {
        var frame = new byte[Size];
        if (!TryEncode(key, payload, frame))
            throw new ArgumentException($"A \"{key}\" frame cannot hold this payload ({payload.Length} characters).");
        return frame;
    }

    /// <summary>A new frame for a key and a message; throws <see cref="ArgumentException"/> when it does not fit.</summary>
    public static byte[] EncodeMessage<T>(string key, T message) where T : class
    {
        var frame = new byte[Size];
        if (!TryEncodeMessage(key, message, frame))
            throw new ArgumentException($"A \"{key}\" frame cannot hold this {typeof(T).Name}.");
        return frame;
    }

    /// <summary>
    /// Reads one received frame. The payload is the text between the first "&amp;" and the next one, as the
    /// receiving side of this protocol has always read it; anything after a second "&amp;" is dropped.
    /// </summary>
    public static FrameStatus Decode(ReadOnlySpan<byte> frame, out FrameView view)
    {
        view = default;
        if (frame.Length != Size)
            return FrameStatus.WrongLength;

        int length = frame.IndexOf((byte)0);
        if (length < 0)
            length = Size;
        if (length == 0)
            return FrameStatus.Empty;
        if (frame[length..].IndexOfAnyExcept((byte)0) >= 0)
            return FrameStatus.DataAfterFill;

        var text = frame[..length];
        if (!Utf8.IsValid(text))
            return FrameStatus.InvalidUtf8;

        int separator = text.IndexOf(Separator);
        if (separator < 0)
            return FrameStatus.NoSeparator;
        if (separator == 0)
            return FrameStatus.EmptyKey;
        if (separator > MaxKeyLength)
            return FrameStatus.KeyTooLong;

        string? key = MessageKeys.Find(text[..separator]);
        if (key is null)
            return FrameStatus.UnknownKey;

        var payload = text[(separator + 1)..];
        int next = payload.IndexOf(Separator);
        if (next >= 0)
            payload = payload[..next];
        view = new FrameView(key, payload);
        return FrameStatus.Ok;
    }

    /// <summary>A key is 1..<see cref="MaxKeyLength"/> printable ASCII characters other than "&amp;".</summary>
    public static bool IsValidKey(string key) =>
        !string.IsNullOrEmpty(key) && key.Length <= MaxKeyLength && !key.AsSpan().ContainsAnyExcept(KeyCharacters);

    private static readonly SearchValues<char> KeyCharacters = SearchValues.Create(
        "!\"#$%'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~");
}
