using System.Globalization;
using Engine;
using Engine.Services;
using WebRequestManager.Scripts;

namespace OnlineGame.Login;

/// <summary>
/// The player's account on the game server: the id (stored preference "id") and the secret token that proves it,
/// kept in its own file in the data directory, never in the preferences, the analytics or the log. Every request
/// after a login carries the token as "Authorization: Bearer".
/// </summary>
public sealed class Session
{
    public const string TokenFileName = "session-token";
    public const string TokenHeader = "X-Session-Token";
    public const int MaxTokenLength = 512;

    private readonly IPreferences _prefs;
    private readonly string _tokenPath;
    private string? _token;
    private IReadOnlyDictionary<string, string>? _headers;

    public Session(IPreferences prefs, string dataDirectory)
    {
        _prefs = prefs;
        _tokenPath = Path.Combine(dataDirectory, TokenFileName);
        SetToken(ReadToken());
    }

    /// <summary>The account id, 0 while there is none.</summary>
    public int Id => _prefs.GetInt(PrefKeys.Id);

    /// <summary>The session token of <see cref="Id"/>, or null when the server gave none.</summary>
    public string? Token => _token;

    /// <summary>The per-call headers of a request on the player's behalf: the bearer token, or null without one.</summary>
    public IReadOnlyDictionary<string, string>? Headers => _headers;

    /// <summary>
    /// Takes the account from a reply that gives one: the body as a decimal id, the token from its header. The id is
    /// stored and the token replaces the old one (a reply without a token leaves none, since the old one belonged
    /// to the old login). False, with nothing changed, when the body is not a positive decimal id.
    /// </summary>
    public bool TryAccept(HttpResponse response, out int id)
    {
        if (!int.TryParse(response.Text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out id) || id <= 0)
        {
            Log.Error($"The server's account reply is not an account id ({response.Text.Length} characters); nothing is stored");
            id = 0;
            return false;
        }
        var token = response.Header(TokenHeader)?.Trim();
        if (token != null && !IsAcceptableToken(token))
        {
            Log.Error("The server's session token is malformed; it is not kept");
            token = null;
        }
        Store(id, token);
        return true;
    }

    /// <summary>Keeps <paramref name="id"/> and its token (or none).</summary>
    public void Store(int id, string? token)
    {
        try
        {
            if (token == null) SecretFile.Delete(_tokenPath);
            else SecretFile.Write(_tokenPath, token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The session could not be written to the data directory ({e.Message}); it lasts for this run only");
        }
        SetToken(token);
        _prefs.SetInt(PrefKeys.Id, id);
    }

    private void SetToken(string? token)
    {
        _token = token;
        _headers = token == null ? null : new Dictionary<string, string> { ["Authorization"] = "Bearer " + token };
    }

    private string? ReadToken()
    {
        try
        {
            if (!File.Exists(_tokenPath)) return null;
            var token = File.ReadAllText(_tokenPath).Trim();
            if (IsAcceptableToken(token)) return token;
            Log.Error("The stored session token is malformed; it is ignored");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The stored session token could not be read ({e.Message})");
        }
        return null;
    }

    /// <summary>Printable ASCII without spaces, so it can travel in a header as it stands.</summary>
    private static bool IsAcceptableToken(string token) =>
        token.Length is > 0 and <= MaxTokenLength && token.All(c => c is > ' ' and < '\u007f');
}
