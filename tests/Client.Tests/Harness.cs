using System.Numerics;
using Ad;
using Client;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Microsoft.Extensions.DependencyInjection;

namespace Client.Tests;

/// <summary>The whole game without a window: real scenes and services on a manual clock, no sound device.</summary>
public sealed class Harness : IDisposable
{
    private readonly List<string> _log = new();
    private readonly IDisposable _logSink;
    private readonly Services.TempDir _dataDirectory = new();

    /// <summary>
    /// Builds the game and makes its container the current one for this test (the static facades reach it, and
    /// only it, even while other tests run beside this one); the log lines of this test are captured.
    /// </summary>
    public Harness(int seed = 1, AdSettings? ads = null, bool autoPlay = false, Action<IServiceCollection>? extra = null,
        IPreferences? prefs = null, ServerAddress? server = null)
    {
        Log.WriteToConsole = false;
        _logSink = Log.Capture(line => { lock (_log) _log.Add(line); });
        Prefs = prefs ?? new MemoryPreferences();
        DataDirectory = _dataDirectory.Path;
        Audio = new SilentAudioPlayer();
        Uris = new RecordingUriOpener();
        App = GameApp.Build(Runtime, Audio, new AssetStore(AssetStore.FindRoot()),
            ads ?? new AdSettings { AppKey = new string('a', 70), ZoneId = "0123456789abcdef01234567", LoadSeconds = 0.5f, VideoSeconds = 5f },
            Uris, new RandomService(new Random(seed)), new Game.Card.OfflineTableOptions { AutoPlay = autoPlay },
            extra, Prefs, server: server, dataDirectory: DataDirectory);
    }

    /// <summary>This game's own data directory (device id, session, pictures), removed with the harness.</summary>
    public string DataDirectory { get; }

    public IPreferences Prefs { get; }

    public Runtime Runtime { get; } = new();
    public GameApp App { get; }
    public SilentAudioPlayer Audio { get; }
    public RecordingUriOpener Uris { get; }
    public SceneManager Scenes => App.Scenes;
    public IServiceProvider SceneServices => Scenes.CurrentServices!;
    public T Get<T>() where T : notnull => SceneServices.GetRequiredService<T>();
    public Node Root => Scenes.CurrentRoot!;

    public IReadOnlyList<string> LogLines { get { lock (_log) return _log.ToList(); } }
    public IEnumerable<string> Errors => LogLines.Where(l => l.Contains(" ERROR "));

    public void Load(string scene, Action<IServiceCollection>? extra = null)
    {
        Scenes.Load(scene, extra);
        Runtime.Tick(1f / 60f);
    }

    public void Advance(double seconds) => Runtime.Advance(seconds);

    /// <summary>Advances frame by frame until the condition holds; fails after the limit.</summary>
    public void RunUntil(Func<bool> condition, double limitSeconds = 120, string? what = null)
    {
        var end = Runtime.Now + limitSeconds;
        while (!condition())
        {
            if (Runtime.Now > end) throw new TimeoutException($"Timed out waiting for {what ?? "the condition"}");
            Runtime.Tick(1f / 60f);
        }
    }

    public Node Find(string name) => Root.Find(name) ?? throw new InvalidOperationException($"No node named {name}");

    /// <summary>Taps a node as a player would: press and release at its centre.</summary>
    public void Tap(Node node)
    {
        var p = node.WorldPosition;
        var at = new Vector2(p.X, p.Y);
        Runtime.Pointer.Down(at);
        Runtime.Tick(1f / 60f);
        Runtime.Pointer.Up(at);
        Runtime.Tick(1f / 60f);
    }

    /// <summary>Drags from one canvas point to another in a few moves, a frame apart.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Runtime.Pointer.Down(from);
        Runtime.Tick(1f / 60f);
        for (var i = 1; i <= steps; i++)
        {
            Runtime.Pointer.Move(Vector2.Lerp(from, to, i / (float)steps));
            Runtime.Tick(1f / 60f);
        }
        Runtime.Pointer.Up(to);
        Runtime.Tick(1f / 60f);
    }

    public void Dispose()
    {
        App.Dispose();
        _logSink.Dispose();
        _dataDirectory.Dispose();
    }
}

public sealed class RecordingUriOpener : Client.Platform.IUriOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string uri) => Opened.Add(uri);
}
