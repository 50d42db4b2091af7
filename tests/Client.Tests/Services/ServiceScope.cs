using Ad;
using Engine;
using Engine.Services;
using Microsoft.Extensions.DependencyInjection;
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
/// Gives a test its own game services (memory preferences that count their writes, one recording tracker, the coin
/// service, and an ad service when given), current for this test only, and a capture of the test's log lines.
/// </summary>
internal sealed class ServiceScope : IDisposable
{
    private readonly ServiceProvider _services;
    private readonly IDisposable _entered;
    private readonly IDisposable _sink;

    public ServiceScope(IAdService? ads = null, Action<IServiceCollection>? extra = null)
    {
        Prefs = new CountingPreferences();
        Tracker = new RecordingTracker(Order);
        var services = new ServiceCollection();
        services.AddSingleton<IPreferences>(Prefs);
        services.AddSingleton<AnalyticsService>(new LogOnlyAnalytics());
        services.AddSingleton<EventTrackerService>();
        services.AddSingleton<CoinService>();
        if (ads != null) services.AddSingleton(ads);
        extra?.Invoke(services);
        _services = services.BuildServiceProvider();
        _services.GetRequiredService<EventTrackerService>().Trackers = [Tracker];
        _entered = AppServices.Enter(_services);
        _sink = Log.Capture(line => { lock (LogLines) LogLines.Add(line); });
    }

    public IServiceProvider Services => _services;
    public CountingPreferences Prefs { get; }
    public RecordingTracker Tracker { get; }
    /// <summary>What happened, in order: "event:&lt;name&gt;" from the tracker, and whatever tests add.</summary>
    public List<string> Order { get; } = new();
    public List<string> LogLines { get; } = new();

    public IEnumerable<string> EventNames => Tracker.Events.Select(e => e.Name);

    /// <summary>Subscribes a coin listener (the scope's coin service goes with the scope).</summary>
    public void OnCoinChange(Action<int> listener) => CoinManager.Subscribe(listener);

    public void Dispose()
    {
        _sink.Dispose();
        _entered.Dispose();
        _services.Dispose();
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
