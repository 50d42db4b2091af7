using System.Text;
using Engine;
using Engine.Nodes;
using Engine.Services;
using NetHttpMethod = System.Net.Http.HttpMethod;

namespace WebRequestManager.Scripts;

/// <summary>
/// Builds, sends and finishes one request. It keeps its own copies of the headers and the default callbacks it was
/// made with; the per-call callbacks run after the defaults. One manager sends one request.
/// </summary>
public sealed class Manager
{
    public enum HttpMethod
    {
        Put = 0,
        Get = 1,
        Post = 2,
        Delete = 3,
        Texture = 4,
    }

    /// <summary>The largest response body read; a longer one fails the request.</summary>
    public const int MaxResponseBytes = 16 * 1024 * 1024;
    public const string TimeoutText = "Request timeout";
    public const string NotPictureText = "The response is not a PNG or JPEG picture";
    public const string NotKeptText = "The picture could not be written to disk";
    public const string JsonType = "application/json";

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        MaxAutomaticRedirections = 5,
    })
    {
        // Each request has its own time-out (the manager's), which covers reading the body as well.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly RequestBehaviour _requestBehaviour;
    private readonly OrderedDictionary<string, string> _headers;
    private readonly int _timout;
    private readonly List<Action<HttpResponse>> _defaultCompletes;
    private readonly List<Action<string, int>> _defaultError;
    private readonly string? _dataDirectory;
    private bool _sent;

    /// <param name="headers">Sent with the request, in this order; names compared without regard to case, as HTTP does.</param>
    /// <param name="timout">The time-out in whole seconds, 1 to <see cref="HttpConfig.MaxTimout"/>.</param>
    /// <param name="dataDirectory">Where the picture folders live; the game's data directory when null.</param>
    public Manager(RequestBehaviour requestBehaviour, IReadOnlyDictionary<string, string> headers, int timout,
        IEnumerable<Action<HttpResponse>?> defaultCompletes, IEnumerable<Action<string, int>?> defaultError,
        string? dataDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(requestBehaviour);
        ArgumentOutOfRangeException.ThrowIfLessThan(timout, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(timout, HttpConfig.MaxTimout);
        _requestBehaviour = requestBehaviour;
        _headers = new OrderedDictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        AddHeaders(_headers, headers, nameof(headers));
        _timout = timout;
        _defaultCompletes = defaultCompletes.OfType<Action<HttpResponse>>().ToList();
        _defaultError = defaultError.OfType<Action<string, int>>().ToList();
        _dataDirectory = dataDirectory;
    }

    public void Get(string url, Action<HttpResponse>? onComplete, Action<string, int>? onError,
        IReadOnlyDictionary<string, string>? headers = null) =>
        SendRequest(HttpMethod.Get, url, headers, null, onComplete, onError);

    /// <summary>Sends <paramref name="body"/> (none when null) with "Content-Type" and "accept" set to JSON.</summary>
    /// <param name="header">Extra headers; it is read, never changed. Holding either JSON header is a caller error.</param>
    public void Post(string url, string? body, Action<HttpResponse>? onComplete, Action<string, int>? onError,
        IReadOnlyDictionary<string, string>? header = null)
    {
        var headers = new OrderedDictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (header != null) AddHeaders(headers, header, nameof(header));
        AddHeader(headers, "Content-Type", JsonType, nameof(header));
        AddHeader(headers, "accept", JsonType, nameof(header));
        SendRequest(HttpMethod.Post, url, headers, body, onComplete, onError);
    }

    public void Put(string url, string? body, Action<HttpResponse>? onComplete, Action<string, int>? onError,
        IReadOnlyDictionary<string, string>? headers = null) =>
        SendRequest(HttpMethod.Put, url, headers, body, onComplete, onError);

    /// <summary>A DELETE request; its response body is not read (the response's text is empty).</summary>
    public void Delete(string url, Action<HttpResponse>? onComplete, Action<string, int>? onError,
        IReadOnlyDictionary<string, string>? headers = null) =>
        SendRequest(HttpMethod.Delete, url, headers, null, onComplete, onError);

    /// <summary>Downloads a PNG or JPEG picture; <paramref name="onComplete"/> receives it.</summary>
    public void GetTexture(string url, Action<Sprite?>? onComplete, Action<string, int>? onError,
        IReadOnlyDictionary<string, string>? headers = null) =>
        Send(HttpMethod.Texture, url, headers, null, TextureCallback(onComplete), onError,
            ImageFiles.PathIn(DataDirectoryPath, ImageFiles.DownloadFolder, url));

    /// <summary>
    /// The picture from the image cache when it holds a readable one for this URL: <paramref name="onComplete"/> is
    /// then called before this returns, and no request is made. Otherwise it is downloaded as by
    /// <see cref="GetTexture"/> and kept in the cache, which is never refreshed; a cache file that is not a readable
    /// picture is removed and fetched again.
    /// </summary>
    public void GetTextureWithCache(string url, Action<Sprite?>? onComplete, Action<string, int> onError,
        IReadOnlyDictionary<string, string>? headers = null)
    {
        ArgumentNullException.ThrowIfNull(onError);
        ValidateUrl(url);
        var path = ImageFiles.PathIn(DataDirectoryPath, ImageFiles.CacheFolder, url);
        if (File.Exists(path))
        {
            if (ImageFiles.TryOpen(path) is { } cached)
            {
                MarkSent();
                if (onComplete != null) Invoke(onComplete, cached, url);
                return;
            }
            Log.Warn($"Cached picture of {Describe(url)} is unreadable; fetching it again");
            ImageFiles.TryDelete(path);
        }
        Send(HttpMethod.Texture, url, headers, null, TextureCallback(onComplete), onError, path);
    }

    /// <summary>
    /// Sends a request of kind <paramref name="method"/>. Headers are checked and the request built now; a bad URL, a
    /// malformed header or a header name given twice raises <see cref="ArgumentException"/> and nothing is sent.
    /// Later, on the main thread, either the complete callbacks or the error callbacks run (defaults first).
    /// </summary>
    public void SendRequest(HttpMethod method, string url, IReadOnlyDictionary<string, string>? headers, string? body,
        Action<HttpResponse>? onComplete, Action<string, int>? onError)
    {
        var texture = method == HttpMethod.Texture ? ImageFiles.PathIn(DataDirectoryPath, ImageFiles.DownloadFolder, url ?? "") : null;
        Send(method, url!, headers, body, onComplete, onError, texture);
    }

    private string DataDirectoryPath => _dataDirectory ?? DataDirectory.Resolve();

    private void Send(HttpMethod method, string url, IReadOnlyDictionary<string, string>? headers, string? body,
        Action<HttpResponse>? onComplete, Action<string, int>? onError, string? textureFile)
    {
        var request = CreateWebRequest(method, url);
        try
        {
            var merged = new OrderedDictionary<string, string>(_headers, StringComparer.OrdinalIgnoreCase);
            if (headers != null) AddHeaders(merged, headers, nameof(headers));
            if (body != null) request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            foreach (var (key, value) in merged)
            {
                if (request.Headers.TryAddWithoutValidation(key, value)) continue;
                // A content header ("Content-Type"): it travels with the body, an empty one when there is none.
                request.Content ??= new ByteArrayContent([]);
                if (!request.Content.Headers.TryAddWithoutValidation(key, value))
                    throw new ArgumentException($"The header \"{key}\" cannot be set on a request", nameof(headers));
            }
            MarkSent();
        }
        catch
        {
            request.Dispose();
            throw;
        }

        if (onComplete != null) _defaultCompletes.Add(onComplete);
        if (onError != null) _defaultError.Add(onError);
        if (!_requestBehaviour.Start(async () =>
            {
                var outcome = await Transfer(request, method, textureFile).ConfigureAwait(false);
                return () => CheckResult(outcome, url);
            }))
            request.Dispose();
    }

    private static HttpRequestMessage CreateWebRequest(HttpMethod method, string url)
    {
        var verb = method switch
        {
            HttpMethod.Put => NetHttpMethod.Put,
            HttpMethod.Get => NetHttpMethod.Get,
            HttpMethod.Post => NetHttpMethod.Post,
            HttpMethod.Delete => NetHttpMethod.Delete,
            HttpMethod.Texture => NetHttpMethod.Get,
            _ => throw new ArgumentOutOfRangeException(nameof(method), method, "Not a request kind"),
        };
        return new HttpRequestMessage(verb, ValidateUrl(url));
    }

    private static Uri ValidateUrl(string url)
    {
        if (url == null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"\"{url}\" is not an absolute http or https URL", nameof(url));
        return uri;
    }

    private void MarkSent()
    {
        if (_sent) throw new InvalidOperationException("A Manager sends one request; make a new one for the next");
        _sent = true;
    }

    private readonly record struct Outcome(HttpResponse? Response, string ErrorText, int Code);

    /// <summary>The exchange, in the background; every failure becomes an outcome.</summary>
    private async Task<Outcome> Transfer(HttpRequestMessage request, HttpMethod method, string? textureFile)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(_timout));
        var code = 0;
        try
        {
            using (request)
            using (var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false))
            {
                code = (int)response.StatusCode;
                if (code >= 400)
                    return new Outcome(null, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), code);
                var bytes = method == HttpMethod.Delete ? [] : await ReadBody(response.Content, timeout.Token).ConfigureAwait(false);
                var headers = ResponseHeaders(response);
                if (method != HttpMethod.Texture) return new Outcome(new HttpResponse(code, bytes, null, headers), "", code);
                if (!ImageFiles.TryReadSize(bytes, out var width, out var height)) return new Outcome(null, NotPictureText, code);
                // The sprite is read from its file; a cache that cannot be written costs a download next time, not this picture.
                if (ImageFiles.Keep(textureFile!, bytes) is not { } kept) return new Outcome(null, NotKeptText, code);
                return new Outcome(new HttpResponse(code, bytes, new Sprite(kept, width, height), headers), "", code);
            }
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            // No whole response arrived, even when its status line did.
            return new Outcome(null, TimeoutText, 0);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return new Outcome(null, e.Message, code);
        }
        catch (Exception e)
        {
            Log.Error("An HTTP transfer failed unexpectedly", e);
            return new Outcome(null, e.Message, code);
        }
    }

    private static Dictionary<string, string> ResponseHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            headers[name] = string.Join(", ", values);
        return headers;
    }

    private static async Task<byte[]> ReadBody(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxResponseBytes) throw TooLarge();
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxResponseBytes) throw TooLarge();
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }

    private static InvalidDataException TooLarge() => new($"The response is larger than {MaxResponseBytes} bytes");

    /// <summary>On the main thread: the complete callbacks on success, else the error callbacks, each in list order.</summary>
    private void CheckResult(Outcome outcome, string url)
    {
        if (outcome.Response is { } response)
            foreach (var callback in _defaultCompletes) Invoke(callback, response, url);
        else
            foreach (var callback in _defaultError) Invoke(callback, outcome.ErrorText, outcome.Code, url);
    }

    // A callback that throws is logged and the next one still runs: one caller's fault (or a screen that has gone
    // away) must not take the other callers' results or the frame with it.
    private static void Invoke<T>(Action<T> callback, T value, string url)
    {
        try { callback(value); }
        catch (Exception e) { CallbackFailed(e, url); }
    }

    private static void Invoke(Action<string, int> callback, string text, int code, string url)
    {
        try { callback(text, code); }
        catch (Exception e) { CallbackFailed(e, url); }
    }

    private static void CallbackFailed(Exception e, string url)
    {
        Log.Error($"A callback of the HTTP request to {Describe(url)} failed", e);
        Log.Error(e.ToString());
    }

    /// <summary>The URL without its query, which may hold personal data (a phone number, a device id).</summary>
    private static string Describe(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Path) : "(bad URL)";

    private static Action<HttpResponse> TextureCallback(Action<Sprite?>? onComplete) =>
        response => onComplete?.Invoke(response.Texture);

    internal static void AddHeaders(OrderedDictionary<string, string> into, IEnumerable<KeyValuePair<string, string>> headers, string paramName)
    {
        foreach (var (key, value) in headers) AddHeader(into, key, value, paramName);
    }

    internal static void AddHeader(OrderedDictionary<string, string> into, string key, string value, string paramName)
    {
        Header.Validate(key, value, paramName);
        if (!into.TryAdd(key, value))
            throw new ArgumentException($"The header \"{key}\" is given twice; nothing was sent", paramName);
    }
}
