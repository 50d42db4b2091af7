using Engine;
using Engine.Assets;

namespace WebRequestManager.Scripts;

/// <summary>Headers sent with every request and the request time-out; shipped as <c>data/HttpConfig.json</c>.</summary>
public sealed class HttpConfig
{
    public const string ResourceName = "HttpConfig";
    public const string AssetPath = "data/" + ResourceName + ".json";
    public const int DefaultTimout = 10;
    /// <summary>The longest time-out honoured, in seconds; a larger value is cut to it.</summary>
    public const int MaxTimout = 3600;

    public List<Header> Headers = new();
    /// <summary>The request time-out in whole seconds.</summary>
    public int Timout = DefaultTimout;

    /// <summary>
    /// Reads the shipped configuration. A missing or broken file gives the defaults (no headers, 10 seconds);
    /// entries that could never be sent are dropped with a log line (see <see cref="Sanitised"/>).
    /// </summary>
    public static HttpConfig Load(AssetStore assets) =>
        assets.LoadJson(AssetPath, () => new HttpConfig()).Sanitised();

    /// <summary>
    /// This configuration with every header that is malformed or repeats an earlier name (names compared without
    /// regard to case, as HTTP does) dropped, and a time-out below 1 second replaced by the default or one above
    /// <see cref="MaxTimout"/> cut to it, each change logged. A bad entry in the asset would otherwise fail every request.
    /// </summary>
    public HttpConfig Sanitised()
    {
        var clean = new HttpConfig { Timout = Timout };
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in Headers ?? new List<Header>())
        {
            if (h == null) continue;
            try { Header.Validate(h.Key, h.Value); }
            catch (ArgumentException e)
            {
                Log.Error($"{ResourceName}: header dropped: {e.Message}");
                continue;
            }
            if (!seen.Add(h.Key))
            {
                Log.Error($"{ResourceName}: header \"{h.Key}\" is listed twice; the later one is dropped");
                continue;
            }
            clean.Headers.Add(new Header(h.Key, h.Value));
        }
        if (clean.Timout < 1)
        {
            Log.Error($"{ResourceName}: time-out {clean.Timout} s is not positive; using {DefaultTimout} s");
            clean.Timout = DefaultTimout;
        }
        else if (clean.Timout > MaxTimout)
        {
            Log.Error($"{ResourceName}: time-out {clean.Timout} s is too long; using {MaxTimout} s");
            clean.Timout = MaxTimout;
        }
        return clean;
    }
}
