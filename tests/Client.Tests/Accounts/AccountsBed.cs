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

    public AccountsBed(string? baseUrl, Action<IServiceCollection>? sceneServices = null, Action<IServiceProvider, Node>? build = null,
        Ad.AdSettings? ads = null)
    {
        DataDirectory = _dir.Path;
        Address = baseUrl != null ? new ServerAddress(baseUrl) : new ServerAddress();
        Harness = new Harness(extra: services =>
        {
            SessionInstaller.Install(services, DataDirectory);
            services.AddSingleton<IScene>(new TestScene(this, sceneServices, build));
        }, server: Address, ads: ads);
        Harness.Runtime.AddRoot(new Node("ToastWatch")).AddComponent(new ToastWatch(_toasts));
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

    private readonly List<string> _toasts = new();

    /// <summary>Every toast text shown so far, in order.</summary>
    public List<string> Toasts()
    {
        var toasts = new List<Toast>();
        foreach (var root in Harness.Runtime.Roots) root.GetComponentsInChildren(toasts, includeInactive: true);
        ToastWatch.Collect(toasts, _toasts);
        return _toasts.ToList();
    }

    /// <summary>Notes each toast once, every frame, so one that has already left is still counted.</summary>
    private sealed class ToastWatch(List<string> into) : Component
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Toast, object> Seen = new();

        protected override void Update(float dt)
        {
            var toasts = new List<Toast>();
            foreach (var root in Node.Runtime!.Roots) root.GetComponentsInChildren(toasts, includeInactive: true);
            Collect(toasts, into);
        }

        public static void Collect(List<Toast> toasts, List<string> into)
        {
            foreach (var t in toasts)
                if (Seen.TryAdd(t, t)) into.Add(t.text.Value);
        }
    }

    /// <summary>Types into a field as the keyboard would: focus by a tap, then the text.</summary>
    public void Type(Engine.UI.TextField field, string text)
    {
        Harness.Tap(field.Node);
        Harness.Runtime.TextInput.Press(Engine.UI.Key.A, Engine.UI.KeyModifiers.Control);
        Harness.Runtime.TextInput.Press(Engine.UI.Key.Delete, Engine.UI.KeyModifiers.None);
        Harness.Runtime.TextInput.Type(text);
    }

    public T Component<T>(string node) where T : class =>
        Find(node).GetComponent<T>() ?? throw new InvalidOperationException($"{node} has no {typeof(T).Name}");

    public Engine.UI.TextField Field(Node parent, string name) =>
        parent.Find(name)?.GetComponent<Engine.UI.TextField>() ?? throw new InvalidOperationException($"No field {name}");

    /// <summary>Opens the login panel with the login button and waits until it has slid in.</summary>
    public Node OpenLoginPanel()
    {
        RunUntil(() => TryFind("LoginButton") is { ActiveSelf: true }, "the login button");
        Harness.Tap(Find("LoginButton"));
        Harness.Advance(1.2);
        return Find("LoginPanel");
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
            AccountsInstaller.Install(services);
            sceneServices?.Invoke(services);
        }

        public void Build(IServiceProvider services, Node root)
        {
            var bus = services.GetRequiredService<SignalBus>();
            bus.Subscribe<OnlineMenuEvents.OnLoginComplete>(s => bed.Logins.Add(s.Id));
            bus.Subscribe<OnlineMenuEvents.NameChange>(s => bed.NameChanges.Add(s.newName));
            build?.Invoke(services, root);
            var profile = Client.UI.Templates.Box(root, "ProfileSlot", new System.Numerics.Vector2(1000, 420), new System.Numerics.Vector2(440, 300));
            var account = Client.UI.Templates.Box(root, "AccountSlot", new System.Numerics.Vector2(280, 420), new System.Numerics.Vector2(440, 300));
            AccountsInstaller.Build(services, root, profile, account);
        }
    }
}
