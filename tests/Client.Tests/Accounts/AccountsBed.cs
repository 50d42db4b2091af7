using System.Diagnostics;
using System.Numerics;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;
using OnlineGame;
using OnlineGame.Login;

namespace Client.Tests.Accounts;

/// <summary>
/// The whole game without a window plus a small stand-in of the online menu ("AccountsTest") that carries the
/// account pieces, talking to a real game server on loopback. Waiting ticks the game with a real-time limit.
/// </summary>
public sealed class AccountsBed : IDisposable
{
    public const string SceneName = "AccountsTest";
    private readonly Services.TempDir _dir = new();

    public AccountsBed(string? baseUrl, Action<IServiceCollection>? sceneServices = null, Action<IServiceProvider, Node>? build = null)
    {
        DataDirectory = _dir.Path;
        Address = baseUrl != null ? new ServerAddress(baseUrl) : new ServerAddress();
        Harness = new Harness(extra: services =>
        {
            SessionInstaller.Install(services, DataDirectory);
            services.AddSingleton<IScene>(new TestScene(this, sceneServices, build));
        }, server: Address);
    }

    /// <summary>The game server's address the game uses; a test may set it later.</summary>
    public ServerAddress Address { get; }

    public Harness Harness { get; }
    public string DataDirectory { get; }
    public List<int> Logins { get; } = new();
    public List<string> NameChanges { get; } = new();
    public Session Session => Harness.App.Services.GetRequiredService<Session>();

    public void Load() => Harness.Load(SceneName);

    public Node Find(string name) => Harness.Find(name);
    public Node? TryFind(string name) => Harness.Root.Find(name);

    /// <summary>Ticks until <paramref name="condition"/> holds; fails after a real-time limit (the transfers are real I/O).</summary>
    public void RunUntil(Func<bool> condition, string what, double limitSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > limitSeconds) throw new TimeoutException($"Timed out waiting for {what}");
            Harness.Runtime.Tick(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Ticks until no request is pending.</summary>
    public void Settle() => RunUntil(() => global::WebRequestManager.Scripts.Http.RequestBehaviour.Pending == 0, "the pending requests");

    /// <summary>Every toast text shown so far under the scene.</summary>
    public List<string> Toasts()
    {
        var toasts = new List<Toast>();
        foreach (var root in Harness.Runtime.Roots) root.GetComponentsInChildren(toasts, includeInactive: true);
        return toasts.Select(t => t.text.Value).ToList();
    }

    public void Dispose()
    {
        Harness.Dispose();
        _dir.Dispose();
    }

    private sealed class TestScene(AccountsBed bed, Action<IServiceCollection>? sceneServices, Action<IServiceProvider, Node>? build) : IScene
    {
        public string Name => SceneName;

        public void Install(IServiceCollection services)
        {
            OnlineGameSignalInstaller.Install(services);
            sceneServices?.Invoke(services);
        }

        public void Build(IServiceProvider services, Node root)
        {
            var bus = services.GetRequiredService<SignalBus>();
            bus.Subscribe<OnlineMenuEvents.OnLoginComplete>(s => bed.Logins.Add(s.Id));
            bus.Subscribe<OnlineMenuEvents.NameChange>(s => bed.NameChanges.Add(s.newName));
            build?.Invoke(services, root);
            GuestsCreator.Build(root, services.GetRequiredService<IInstantiator>(), new Vector2(640, 60));
        }
    }
}
