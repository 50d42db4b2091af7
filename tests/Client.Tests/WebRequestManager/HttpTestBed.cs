using System.Diagnostics;
using Engine;
using Engine.Assets;
using Engine.Services;
using Microsoft.Extensions.DependencyInjection;
using WebRequestManager.Scripts;

namespace Client.Tests.WebRequestManager;

/// <summary>
/// The request manager set up on a hand-ticked runtime, a real loopback server and a private data directory.
/// Waiting ticks the runtime until a condition holds, with a real-time limit (the transfers are real I/O).
/// </summary>
public sealed class HttpTestBed : IDisposable
{
    public const string ConfigHeader = "X-Config";
    private const double LimitSeconds = 15;

    private readonly IDisposable _logSink;
    private readonly List<string> _log = new();
    private readonly Services.TempDir _dir = new();
    private readonly List<string> _offFrame = new();
    private ServiceProvider? _services;
    private IDisposable? _entered;

    public HttpTestBed(int timout = 10, byte[]? image = null)
    {
        Log.WriteToConsole = false;
        _logSink = Log.Capture(line => { lock (_log) _log.Add(line); });
        Server = new LoopbackServer(image);
        DataDirectory = Path.Combine(_dir.Path, "data");
        Use(new HttpConfig { Headers = { new Header(ConfigHeader, "config") }, Timout = timout });
    }

    /// <summary>
    /// Sets the request manager up afresh with this configuration, and the game server's address when given: the
    /// previous one is disposed with its host node.
    /// </summary>
    public void Use(HttpConfig config, ServerAddress? server = null) =>
        Use(new HttpService(Runtime, config, DataDirectory), server);

    public void Use(AssetStore assets) => Use(new HttpService(Runtime, assets, DataDirectory), null);

    private void Use(HttpService http, ServerAddress? server)
    {
        Release();
        var services = new ServiceCollection();
        // Made by a factory, so the container disposes it (and removes its host node) with itself.
        services.AddSingleton(_ => http);
        if (server != null) services.AddSingleton(server);
        _services = services.BuildServiceProvider();
        _entered = AppServices.Enter(_services);
    }

    private void Release()
    {
        _entered?.Dispose();
        _services?.Dispose();
    }

    public Runtime Runtime { get; } = new();
    public LoopbackServer Server { get; }
    public string DataDirectory { get; }
    public string AssetsRoot => _dir.Path;
    /// <summary>True while the runtime is inside a frame: callbacks must only ever see it true.</summary>
    public bool InFrame { get; private set; }
    public int MainThread { get; } = Environment.CurrentManagedThreadId;

    public IReadOnlyList<string> Errors { get { lock (_log) return _log.Where(l => l.Contains(" ERROR ")).ToList(); } }

    public string Url(string path) => Server.Url(path);

    public void Tick()
    {
        InFrame = true;
        try { Runtime.Tick(1f / 60f); }
        finally { InFrame = false; }
    }

    /// <summary>Ticks until <paramref name="condition"/> holds; fails after a real-time limit.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > LimitSeconds) throw new TimeoutException($"Timed out waiting for {what}");
            Tick();
            Thread.Yield();
        }
    }

    /// <summary>Ticks until no request is pending (every callback has run).</summary>
    public void Settle() => RunUntil(() => Http.RequestBehaviour.Pending == 0, "the pending requests");

    /// <summary>
    /// Notes a callback that runs off the main thread or outside a frame (an assertion inside a callback would only
    /// be logged); the bed fails the test on disposal if there was one.
    /// </summary>
    public void CheckMainThread()
    {
        if (Environment.CurrentManagedThreadId != MainThread || !InFrame)
            lock (_offFrame) _offFrame.Add($"thread {Environment.CurrentManagedThreadId}, in frame: {InFrame}");
    }

    public static byte[] ShippedPng(string relative = "images/ui/cards.png") =>
        File.ReadAllBytes(new AssetStore(AssetStore.FindRoot()).PathOf(relative));

    public void Dispose()
    {
        Release();
        Server.Dispose();
        _logSink.Dispose();
        _dir.Dispose();
        Assert.Empty(_offFrame);
    }
}
