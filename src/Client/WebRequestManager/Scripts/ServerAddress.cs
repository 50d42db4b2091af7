using Engine;

/// <summary>
/// The game server's base URL, a container singleton that <see cref="HttpServerConfig"/> forwards to. It is either
/// known at start (a configured server) or arrives when the embedded server has started; a request made before that
/// waits for it, up to <see cref="WaitLimit"/>.
/// </summary>
public sealed class ServerAddress
{
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(15);

    private readonly Task<string?> _pending;
    private string? _baseUrl;

    /// <summary>A server whose address is known now.</summary>
    public ServerAddress(string baseUrl)
    {
        _baseUrl = Normalise(baseUrl);
        _pending = Task.FromResult<string?>(_baseUrl);
    }

    /// <summary>A server whose address comes later; a null result means there is none (online play is off).</summary>
    public ServerAddress(Task<string?> pending) => _pending = pending ?? throw new ArgumentNullException(nameof(pending));

    /// <summary>No server at all: every address fails with a clear error.</summary>
    public static ServerAddress None() => new(Task.FromResult<string?>(null));

    /// <summary>
    /// An absolute http or https address with no query, fragment or user name, always ending in "/" (one is added
    /// when missing, so a path can never run into the host name).
    /// </summary>
    public string BaseUrl => _baseUrl ??= Resolve();

    /// <summary>Whether the address is known (without waiting for it).</summary>
    public bool IsSet => _baseUrl != null || (_pending.IsCompletedSuccessfully && _pending.Result != null);

    /// <summary><see cref="BaseUrl"/> followed directly by <paramref name="path"/>, which may hold a query string.</summary>
    public string GetUrl(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return BaseUrl + path;
    }

    private string Resolve()
    {
        if (!_pending.IsCompleted && !_pending.Wait(WaitLimit))
            throw new InvalidOperationException($"The game server did not start within {WaitLimit.TotalSeconds:0} seconds");
        var url = _pending.IsCompletedSuccessfully ? _pending.Result : null;
        if (url == null) throw new InvalidOperationException("No game server is available: its address has not been set");
        return Normalise(url);
    }

    public static string Normalise(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var url = value.Trim();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The game server's address \"{value}\" is not an absolute http or https URL", nameof(value));
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new ArgumentException($"The game server's address \"{value}\" must not hold a query, fragment or user name", nameof(value));
        if (!url.EndsWith('/')) url += "/";
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            Log.Warn($"The game server at {url} is reached without encryption; use https outside a local network");
        return url;
    }
}
