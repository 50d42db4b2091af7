using Engine;
using Engine.Assets;
using Engine.Nodes;

namespace WebRequestManager.Scripts;

/// <summary>
/// Every exchange with the game server's HTTP API. A request operation returns at once; later, on the main thread,
/// either its complete callbacks or its error callbacks run (the defaults registered here first, then the one passed
/// with the call). An error callback gets the client's error text and the HTTP status, or 0 when no response came
/// (no connection, the time-out). Callbacks may run after the screen that made the request has closed.
/// </summary>
public static class Http
{
    private static RequestBehaviour? _requestBehaviour;
    private static HttpConfig? _config;
    private static List<Header> _headers = new();
    private static List<Action<HttpResponse>> _defaultComplete = new();
    private static List<Action<string, int>> _defaultError = new();
    private static string? _dataDirectory;

    /// <summary>
    /// Sets the facade up on <paramref name="runtime"/>: the request host node "Http", the configuration read from
    /// <paramref name="assets"/>, and empty default headers and callbacks. The host calls this once at start; a
    /// second call starts afresh (the old host node is removed and its pending requests no longer call back).
    /// </summary>
    /// <param name="dataDirectory">Where downloaded pictures are kept; the game's data directory when null.</param>
    public static void Initialize(Runtime runtime, AssetStore assets, string? dataDirectory = null) =>
        Initialize(runtime, HttpConfig.Load(assets), dataDirectory);

    public static void Initialize(Runtime runtime, HttpConfig config, string? dataDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(config);
        if (_requestBehaviour is { Node: var old } && !old.IsDestroyed)
        {
            if (old.Runtime is { } oldRuntime) oldRuntime.RemoveRoot(old);
            else old.Destroy();
        }
        _headers = new List<Header>();
        _defaultComplete = new List<Action<HttpResponse>>();
        _defaultError = new List<Action<string, int>>();
        _requestBehaviour = RequestBehaviour.Create(runtime);
        _config = config.Sanitised();
        _dataDirectory = dataDirectory;
    }

    public static bool IsInitialized => _requestBehaviour != null;

    /// <summary>The request host.</summary>
    public static RequestBehaviour RequestBehaviour => _requestBehaviour ?? throw NotInitialized();

    /// <summary>The configuration in force (headers checked, time-out within range).</summary>
    public static HttpConfig Config => _config ?? throw NotInitialized();

    /// <summary>
    /// A runner with the default headers (in the order added), then the configuration's headers, the configured
    /// time-out and copies of the default callbacks as they stand now.
    /// </summary>
    public static Manager CreateManager()
    {
        var config = Config;
        var headers = new OrderedDictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in _headers.Concat(config.Headers)) Manager.AddHeader(headers, h.Key, h.Value, "headers");
        return new Manager(RequestBehaviour, headers, config.Timout, _defaultComplete, _defaultError, _dataDirectory);
    }

    public static void Get(string url, Action<HttpResponse>? onComplete, Action<string, int>? onError,
        IReadOnlyDictionary<string, string>? headers = null) =>
        CreateManager().Get(url, onComplete, onError, headers);

    /// <summary>POST with "Content-Type" and "accept" set to "application/json"; a null body sends none.</summary>
    public static void Post(string url, string? body, Action<HttpResponse>? onComplete, Action<string, int>? onError,
        IReadOnlyDictionary<string, string>? header = null) =>
        CreateManager().Post(url, body, onComplete, onError, header);

    public static void Put(string url, string? body, Action<HttpResponse>? onComplete, Action<string, int>? onError,
        IReadOnlyDictionary<string, string>? headers = null) =>
        CreateManager().Put(url, body, onComplete, onError, headers);

    public static void Delete(string url, Action<HttpResponse>? onComplete, Action<string, int>? onError,
        IReadOnlyDictionary<string, string>? headers = null) =>
        CreateManager().Delete(url, onComplete, onError, headers);

    public static void GetTexture(string url, Action<Sprite?>? onComplete, Action<string, int>? onError,
        IReadOnlyDictionary<string, string>? headers = null) =>
        CreateManager().GetTexture(url, onComplete, onError, headers);

    /// <summary>
    /// The picture from the image cache (called back before this returns, no request made), else downloaded and
    /// kept there. <paramref name="onError"/> must not be null.
    /// </summary>
    public static void GetTextureWithCache(string url, Action<Sprite?>? onComplete, Action<string, int> onError,
        IReadOnlyDictionary<string, string>? headers = null)
    {
        ArgumentNullException.ThrowIfNull(onError);
        CreateManager().GetTextureWithCache(url, onComplete, onError, headers);
    }

    /// <summary>
    /// Adds a header to every later request. Default headers cannot be removed, so a malformed one or a name already
    /// among the default or configured headers is refused here rather than failing every request after it.
    /// </summary>
    public static void AddDefaultHeader(string key, string value)
    {
        Header.Validate(key, value);
        if (_headers.Concat(Config.Headers).Any(h => string.Equals(h.Key, key, StringComparison.OrdinalIgnoreCase)))
            throw new ArgumentException($"The header \"{key}\" is already sent with every request", nameof(key));
        _headers.Add(new Header(key, value));
    }

    /// <summary>Runs <paramref name="onError"/> first, before the per-call one, for every later failed request.</summary>
    public static void AddDefaultError(Action<string, int>? onError)
    {
        Require();
        if (onError != null) _defaultError.Add(onError);
    }

    /// <summary>Removes the first registration of <paramref name="onError"/> (same method on the same object).</summary>
    public static void RemoveDefaultError(Action<string, int>? onError)
    {
        Require();
        if (onError != null) _defaultError.Remove(onError);
    }

    public static void AddDefaultComplete(Action<HttpResponse>? onComplete)
    {
        Require();
        if (onComplete != null) _defaultComplete.Add(onComplete);
    }

    public static void RemoveDefaultComplete(Action<HttpResponse>? onComplete)
    {
        Require();
        if (onComplete != null) _defaultComplete.Remove(onComplete);
    }

    private static void Require()
    {
        if (_requestBehaviour == null) throw NotInitialized();
    }

    private static InvalidOperationException NotInitialized() =>
        new("Http.Initialize has not been called: the host sets the request manager up at start");
}
