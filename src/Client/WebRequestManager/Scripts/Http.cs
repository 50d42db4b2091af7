using Engine.Nodes;
using Engine.Services;

namespace WebRequestManager.Scripts;

/// <summary>
/// Every exchange with the game server's HTTP API. A request operation returns at once; later, on the main thread,
/// either its complete callbacks or its error callbacks run (the defaults registered here first, then the one passed
/// with the call). An error callback gets the client's error text and the HTTP status, or 0 when no response came
/// (no connection, the time-out). Callbacks may run after the screen that made the request has closed.
/// </summary>
public static class Http
{
    private static HttpService Current => AppServices.Get<HttpService>();

    /// <summary>The request host.</summary>
    public static RequestBehaviour RequestBehaviour => Current.RequestBehaviour;

    /// <summary>The configuration in force (headers checked, time-out within range).</summary>
    public static HttpConfig Config => Current.Config;

    /// <inheritdoc cref="HttpService.CreateManager"/>
    public static Manager CreateManager() => Current.CreateManager();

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

    /// <inheritdoc cref="HttpService.AddDefaultHeader"/>
    public static void AddDefaultHeader(string key, string value) => Current.AddDefaultHeader(key, value);

    /// <inheritdoc cref="HttpService.AddDefaultError"/>
    public static void AddDefaultError(Action<string, int>? onError) => Current.AddDefaultError(onError);

    /// <inheritdoc cref="HttpService.RemoveDefaultError"/>
    public static void RemoveDefaultError(Action<string, int>? onError) => Current.RemoveDefaultError(onError);

    public static void AddDefaultComplete(Action<HttpResponse>? onComplete) => Current.AddDefaultComplete(onComplete);

    public static void RemoveDefaultComplete(Action<HttpResponse>? onComplete) => Current.RemoveDefaultComplete(onComplete);
}
