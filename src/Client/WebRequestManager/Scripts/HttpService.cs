using Engine;
using Engine.Assets;
using Engine.Nodes;

namespace WebRequestManager.Scripts;

/// <summary>
/// The request manager of one game: the request host node "Http", the configuration, and the default headers and
/// callbacks added at run time. A container singleton; <see cref="Http"/> forwards to it. Disposing it removes the
/// host node, after which pending requests no longer call back.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly List<Header> _headers = new();
    private readonly List<Action<HttpResponse>> _defaultComplete = new();
    private readonly List<Action<string, int>> _defaultError = new();
    private readonly string? _dataDirectory;

    /// <param name="dataDirectory">Where downloaded pictures are kept; the game's data directory when null.</param>
    public HttpService(Runtime runtime, AssetStore assets, string? dataDirectory = null)
        : this(runtime, HttpConfig.Load(assets), dataDirectory)
    {
    }

    public HttpService(Runtime runtime, HttpConfig config, string? dataDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(config);
        RequestBehaviour = RequestBehaviour.Create(runtime);
        Config = config.Sanitised();
        _dataDirectory = dataDirectory;
    }

    /// <summary>The request host.</summary>
    public RequestBehaviour RequestBehaviour { get; }

    /// <summary>The configuration in force (headers checked, time-out within range).</summary>
    public HttpConfig Config { get; }

    /// <summary>
    /// A runner with the default headers (in the order added), then the configuration's headers, the configured
    /// time-out and copies of the default callbacks as they stand now.
    /// </summary>
    public Manager CreateManager()
    {
        var headers = new OrderedDictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in _headers.Concat(Config.Headers)) Manager.AddHeader(headers, h.Key, h.Value, "headers");
        return new Manager(RequestBehaviour, headers, Config.Timout, _defaultComplete, _defaultError, _dataDirectory);
    }

    /// <summary>
    /// Adds a header to every later request. Default headers cannot be removed, so a malformed one or a name already
    /// among the default or configured headers is refused here rather than failing every request after it.
    /// </summary>
    public void AddDefaultHeader(string key, string value)
    {
        Header.Validate(key, value);
        if (_headers.Concat(Config.Headers).Any(h => string.Equals(h.Key, key, StringComparison.OrdinalIgnoreCase)))
            throw new ArgumentException($"The header \"{key}\" is already sent with every request", nameof(key));
        _headers.Add(new Header(key, value));
    }

    /// <summary>Runs <paramref name="onError"/> first, before the per-call one, for every later failed request.</summary>
    public void AddDefaultError(Action<string, int>? onError)
    {
        if (onError != null) _defaultError.Add(onError);
    }

    /// <summary>Removes the first registration of <paramref name="onError"/> (same method on the same object).</summary>
    public void RemoveDefaultError(Action<string, int>? onError)
    {
        if (onError != null) _defaultError.Remove(onError);
    }

    public void AddDefaultComplete(Action<HttpResponse>? onComplete)
    {
        if (onComplete != null) _defaultComplete.Add(onComplete);
    }

    public void RemoveDefaultComplete(Action<HttpResponse>? onComplete)
    {
        if (onComplete != null) _defaultComplete.Remove(onComplete);
    }

    public void Dispose()
    {
        var node = RequestBehaviour.Node;
        if (node.IsDestroyed) return;
        if (node.Runtime is { } runtime) runtime.RemoveRoot(node);
        else node.Destroy();
    }
}
