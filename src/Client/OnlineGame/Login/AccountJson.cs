using System.Text.Encodings.Web;
using System.Text.Json;

namespace OnlineGame.Login;

/// <summary>How account request bodies are written: keys as the records name them, in order, no white space.</summary>
public static class AccountJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
