using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Scenes;
using Engine.Services;
using WebRequestManager.Scripts;

namespace Update;

/// <summary>
/// Asks the game server once per run for its latest version and opens the update panel when that is newer than the
/// running one. A compulsory update is remembered ("ForceUpdate"), so the panel returns while the server is out of reach.
/// </summary>
public sealed class Checker(Modal.Factory _factory, SceneManager scenes, Runtime runtime, IPreferences prefs, AppVersion app,
    ServerAddress address)
{
    public const string ForceUpdateKey = "ForceUpdate";

    /// <summary>How long the check waits for the game server's address, in seconds of game time.</summary>
    public const double AddressWaitSeconds = 60;
    private const double PollSeconds = 0.25;

    public bool firstTime = true;

    public void Initialize()
    {
        scenes.SceneLoaded += _ => CheckVersion();
        CheckVersion();
    }

    /// <summary>Runs the server check; only the first call does anything.</summary>
    public void CheckVersion()
    {
        if (!firstTime) return;
        firstTime = false;
        WaitForServer(runtime.Now + AddressWaitSeconds);
    }

    // The game's own server may still be starting: wait for its address rather than fail. Without one the check
    // counts as failed, quietly: this is background work and the server's own start logs why it is missing.
    private void WaitForServer(double giveUpAt)
    {
        if (address.IsSet)
            Http.Get(address.GetUrl("GetLastVersion"), r => OnReply(r.Text), (_, _) => OnFailure());
        else if (runtime.Now >= giveUpAt)
        {
            Log.Warn("No game server to ask for the latest version");
            OnFailure();
        }
        else runtime.Scheduler.Delay(PollSeconds, () => WaitForServer(giveUpAt));
    }

    /// <summary>
    /// Whether <paramref name="version"/> is newer than the running application's: the numbers compared part by part
    /// in order, a missing part counting as 0. Throws <see cref="FormatException"/> when either holds a part that is
    /// not a decimal number.
    /// </summary>
    public bool CheckVersion(string version) => IsNewer(version, app.Value);

    /// <inheritdoc cref="CheckVersion(string)"/>
    public static bool IsNewer(string version, string runningVersion)
    {
        var server = Parts(version);
        var running = Parts(runningVersion);
        for (var i = 0; i < Math.Max(server.Length, running.Length); i++)
        {
            var s = i < server.Length ? server[i] : 0;
            var a = i < running.Length ? running[i] : 0;
            if (s != a) return s > a;
        }
        return false;
    }

    private static long[] Parts(string version)
    {
        var parts = (version ?? "").Split('.');
        var numbers = new long[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Length is 0 or > 9 || !parts[i].All(char.IsAsciiDigit))
                throw new FormatException($"\"{version}\" is not a version of dot-separated numbers");
            numbers[i] = long.Parse(parts[i], CultureInfo.InvariantCulture);
        }
        return numbers;
    }

    private void OnReply(string text)
    {
        if (Read(text) is not { } data || Newer(data) is not { } newer) return;
        if (!newer)
        {
            prefs.SetString(ForceUpdateKey, "");
            return;
        }
        if (data.is_force) prefs.SetString(ForceUpdateKey, text);
        _factory.Create(data);
    }

    private void OnFailure()
    {
        var stored = prefs.GetString(ForceUpdateKey, "");
        if (stored.Length == 0 || Read(stored) is not { } data || Newer(data) is not { } newer) return;
        if (newer) _factory.Create(data);
        else prefs.SetString(ForceUpdateKey, "");
    }

    private bool? Newer(VersionData data)
    {
        try { return CheckVersion(data.version); }
        catch (FormatException e)
        {
            Log.Error($"The version check is left undone: {e.Message} (running {app.Value})");
            return null;
        }
    }

    private static VersionData? Read(string text)
    {
        try
        {
            var data = JsonSerializer.Deserialize<VersionData>(text, Json);
            if (data is { version: not null }) return data;
        }
        catch (JsonException) { }
        Log.Error($"The latest-version reply is not readable ({text.Length} characters); no update panel");
        return null;
    }

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };
}
