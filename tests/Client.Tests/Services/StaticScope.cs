using Ad;
using Engine;
using Engine.Services;
using Tracker;

namespace Client.Tests.Services;

/// <summary>Records every event it is sent, and its name into a shared order log.</summary>
internal sealed class RecordingTracker(List<string> order) : ITracker
{
    public List<(string Name, List<EventTracker.TrackerData> Parameters)> Events { get; } = new();

    public void Send(string name, List<EventTracker.TrackerData> parameters)
    {
        Events.Add((name, parameters));
        order.Add("event:" + name);
    }

    public void Send(string name) => Send(name, new List<EventTracker.TrackerData>());
}

/// <summary>Preferences that count their writes.</summary>
internal sealed class CountingPreferences : IPreferences
{
    private readonly MemoryPreferences _inner = new();
    public int Writes { get; private set; }
    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) { Writes++; _inner.SetInt(key, value); }
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetString(string key, string value) { Writes++; _inner.SetString(key, value); }
    public bool HasKey(string key) => _inner.HasKey(key);
    public IDisposable Batch() => _inner.Batch();
}

/// <summary>
/// Gives a test fresh process-wide state (memory preferences, one recording tracker, a log capture) and puts the
/// previous state back afterwards.
/// </summary>
internal sealed class StaticScope : IDisposable
{
    private readonly IPreferences _prefs = PlayerPrefs.Store;
    private readonly AnalyticsService _analytics = AnalyticsService.Current;
    private readonly IAdService? _ads = RewardedAd.Service;
    private readonly IDisposable _sink;
    private readonly List<Action<int>> _coinListeners = new();

    public StaticScope()
    {
        Prefs = new CountingPreferences();
        PlayerPrefs.Store = Prefs;
        Tracker = new RecordingTracker(Order);
        EventTracker.Trackers = new List<ITracker> { Tracker };
        _sink = Log.AddSink(line => { lock (LogLines) LogLines.Add(line); });
    }

    public CountingPreferences Prefs { get; }
    public RecordingTracker Tracker { get; }
    /// <summary>What happened, in order: "event:&lt;name&gt;" from the tracker, and whatever tests add.</summary>
    public List<string> Order { get; } = new();
    public List<string> LogLines { get; } = new();

    public IEnumerable<string> EventNames => Tracker.Events.Select(e => e.Name);

    /// <summary>Subscribes a coin listener for the length of the test.</summary>
    public void OnCoinChange(Action<int> listener)
    {
        _coinListeners.Add(listener);
        CoinManager.Subscribe(listener);
    }

    public void Dispose()
    {
        foreach (var l in _coinListeners) CoinManager.UnSubscribe(l);
        _sink.Dispose();
        PlayerPrefs.Store = _prefs;
        AnalyticsService.Current = _analytics;
        RewardedAd.Service = _ads;
        EventTracker.Trackers = null;
    }
}

internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("hokm-tests-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
