using System.Text;
using Engine.Nodes;

namespace WebRequestManager.Scripts;

/// <summary>A read-only view of a finished request's response.</summary>
public sealed class HttpResponse
{
    private readonly byte[] _bytes;
    private string? _text;

    public HttpResponse(int responseCode, byte[] bytes, Sprite? texture = null,
        IReadOnlyDictionary<string, string>? headers = null)
    {
        ResponseCode = responseCode;
        _bytes = bytes;
        Texture = texture;
        Headers = headers ?? new Dictionary<string, string>();
    }

    /// <summary>The response's headers (names compared without regard to case); repeated values joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The value of header <paramref name="name"/>, or null when the response has none.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>The HTTP status of the response.</summary>
    public int ResponseCode { get; }

    /// <summary>The body decoded as UTF-8 (a leading byte-order mark dropped); empty for an empty body.</summary>
    public string Text => _text ??= Decode(_bytes);

    /// <summary>The body's raw bytes.</summary>
    public ReadOnlyMemory<byte> Bytes => _bytes;

    /// <summary>The downloaded picture of an image request, else null.</summary>
    public Sprite? Texture { get; }

    private static string Decode(byte[] bytes)
    {
        var preamble = Encoding.UTF8.Preamble;
        var body = bytes.AsSpan();
        if (body.StartsWith(preamble)) body = body[preamble.Length..];
        return Encoding.UTF8.GetString(body);
    }
}
