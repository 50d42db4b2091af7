using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace Server.Api;

/// <summary>How the endpoints read bodies and ids and write replies and refusals.</summary>
internal static class ApiResults
{
    private const string TextType = "text/plain; charset=utf-8";

    public static readonly ApiJson Json = new(new JsonSerializerOptions(JsonSerializerDefaults.Web)
    {
        PropertyNameCaseInsensitive = true,
        // Persian names stay readable; characters that matter to HTML are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    });

    /// <summary>The "id" of the query: a positive decimal number, else null.</summary>
    public static int? Id(HttpRequest request) =>
        int.TryParse(request.Query["id"], NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id > 0
            ? id
            : null;

    public static IResult Text(string text) => Results.Text(text, TextType);

    public static IResult Number(int value) => Text(value.ToString(CultureInfo.InvariantCulture));

    public static IResult Refuse(int status, string reason) => Results.Text(reason, TextType, statusCode: status);

    public static IResult BadId() => Refuse(400, "id must be a positive whole number");

    public static IResult NoAccount() => Refuse(404, "no such account");

    /// <summary>503 with Retry-After: the password hashing pool is full.</summary>
    public static IResult Busy(HttpResponse response)
    {
        response.Headers.RetryAfter = "1";
        return Refuse(503, "busy, try again in a moment");
    }

    /// <summary>
    /// Reads a JSON body: one that is not declared application/json is 415 (so a cross-site form cannot post
    /// it), a malformed one 400, one over the size limit 413.
    /// </summary>
    public static async Task<(T? Body, IResult? Error)> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> type,
        CancellationToken ct) where T : class
    {
        if (!request.HasJsonContentType())
            return (null, Refuse(415, "the body must be application/json"));
        try
        {
            var body = await JsonSerializer.DeserializeAsync(request.Body, type, ct);
            return body is null ? (null, Refuse(400, "a JSON object is needed")) : (body, null);
        }
        catch (JsonException)
        {
            return (null, Refuse(400, "the body is not the expected JSON"));
        }
        catch (BadHttpRequestException e)
        {
            return (null, Refuse(e.StatusCode, "the body was refused"));
        }
    }
}
