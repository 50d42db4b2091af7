using Engine;

/// <summary>
/// The game server's base URL, a container singleton that <see cref="HttpServerConfig"/> forwards to. It is either
/// known at start (a configured server) or set when the game's own server has started in the background
/// (<see cref="WhenSet"/> waits for it); until then, and for good when no server starts, addresses fail clearly.
/// </summary>
public sealed class ServerAddress
{
    /// <summary>How long <see cref="WhenSet"/> waits for the address by default, in seconds of game time.</summary>
    public const double DefaultWaitSeconds = 30;
    private const double PollSeconds = 0.1;

    // Set from the thread that starts the embedded server, read on the main thread.
    private volatile string? _baseUrl;

    /// <summary>An address that is not known yet.</summary>
    public ServerAddress()
    {
    }

    /// <summary>An address known now.</summary>
    public ServerAddress(string baseUrl) => Set(baseUrl);

    /// <summary>
    /// An absolute http or https address with no query, fragment or user name, always ending in "/" (one is added
    /// when missing, so a path can never run into the host name).
    /// </summary>
    public string BaseUrl =>
        _baseUrl ?? throw new InvalidOperationException("The game server's address (HttpServerConfig.BaseUrl) has not been set");

    /// <summary>Whether the address is known.</summary>
    public bool IsSet => _baseUrl != null;

    /// <summary>Makes <paramref name="baseUrl"/> the address (checked and given its final "/"); it may come from any thread.</summary>
    public void Set(string baseUrl) => _baseUrl = Normalise(baseUrl);

    /// <summary><see cref="BaseUrl"/> followed directly by <paramref name="path"/>, which may hold a query string.</summary>
    public string GetUrl(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return BaseUrl + path;
    }

    /// <summary>
    /// Runs <paramref name="ready"/> on the main thread as soon as the address is known (at once when it is), so a
    /// request made while the game's own server is still starting waits for it instead of failing. When no address
    /// comes within <paramref name="waitSeconds"/>, <paramref name="unavailable"/> runs instead. Bound to
    /// <paramref name="owner"/> when given: nothing runs after the owner is destroyed.
    /// </summary>
    public void WhenSet(Runtime runtime, Action ready, Action unavailable, Engine.Nodes.Node? owner = null,
        double waitSeconds = DefaultWaitSeconds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (IsSet)
        {
            ready();
            return;
        }
        var giveUpAt = runtime.Now + waitSeconds;
        void Poll()
        {
            if (IsSet) ready();
            else if (runtime.Now >= giveUpAt)
            {
                Log.Error($"The game server's address was not known after {waitSeconds:0} s; the request is not sent");
                unavailable();
            }
            else runtime.Scheduler.Delay(PollSeconds, Poll, owner);
        }
        runtime.Scheduler.Delay(PollSeconds, Poll, owner);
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
