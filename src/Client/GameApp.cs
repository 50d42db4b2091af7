using Ad;
using Client.Platform;
using Client.Scenes;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Scenes;
using Engine.Services;
using Microsoft.Extensions.DependencyInjection;
using Tracker;
using WebRequestManager.Scripts;

namespace Client;

/// <summary>
/// The composition root of the game: the application-wide container with every service as a single instance, its
/// scenes, on a given runtime and platform (the desktop window and sound, or nothing at all in headless tests). The
/// static facades (<see cref="CoinManager"/>, <see cref="Tracker.EventTracker"/>, <see cref="PlayerPrefs"/>,
/// <c>Http</c>, <see cref="HttpServerConfig"/>) forward to this container while the game runs (<see cref="AppServices"/>).
/// </summary>
public sealed class GameApp : IDisposable
{
    private readonly IDisposable _entered;

    private GameApp(AppContainer container, Runtime runtime, IDisposable entered)
    {
        Container = container;
        Runtime = runtime;
        _entered = entered;
        Scenes = container.Services.GetRequiredService<SceneManager>();
        Back = container.Services.GetRequiredService<BackNavigation>();
        runtime.BackRequested += OnBack;
    }

    public AppContainer Container { get; }
    public IServiceProvider Services => Container.Services;
    public Runtime Runtime { get; }
    public SceneManager Scenes { get; }
    public BackNavigation Back { get; }

    /// <param name="preferences">The stored preferences; kept in memory when null.</param>
    /// <param name="analytics">Where analytics events are recorded; the log only when null.</param>
    /// <param name="server">The game server's address; unknown (online calls fail clearly) when null.</param>
    /// <param name="dataDirectory">Where the device id, the session and downloaded pictures are kept; the game's data directory when null.</param>
    public static GameApp Build(Runtime runtime, IAudioPlayer audio, AssetStore assets, AdSettings adSettings,
        IUriOpener? uriOpener = null, IRandom? random = null, Game.Card.OfflineTableOptions? table = null,
        Action<IServiceCollection>? extra = null, IPreferences? preferences = null, AnalyticsService? analytics = null,
        ServerAddress? server = null, string? dataDirectory = null)
    {
        var content = new GameContent(assets);
        var services = new ServiceCollection();
        services.AddSingleton(runtime);
        services.AddSingleton(assets);
        services.AddSingleton(content);
        services.AddSingleton(audio);
        services.AddSingleton(random ?? new RandomService());
        services.AddSingleton(preferences ?? new MemoryPreferences());
        services.AddSingleton(analytics ?? new LogOnlyAnalytics());
        services.AddSingleton<EventTrackerService>();
        services.AddSingleton<CoinService>();
        services.AddSingleton<Shop.ShopStore>();
        services.AddSingleton(server ?? new ServerAddress());
        services.AddSingleton(_ => new HttpService(runtime, assets, dataDirectory));
        services.AddSingleton(adSettings);
        services.AddSingleton(_ => new LocalAdService(runtime, adSettings, assets));
        services.AddSingleton<IAdService>(sp => sp.GetRequiredService<LocalAdService>());
        services.AddSingleton<RewardedVideos>();
        services.AddSingleton(table ?? new Game.Card.OfflineTableOptions());
        services.AddSingleton(uriOpener ?? new SystemUriOpener());
        services.AddSingleton<SceneManager>();
        services.AddSingleton<IScene>(new MainScene(content));
        services.AddSingleton<IScene>(new MenuScene(content));
        services.AddSingleton<IScene>(new OfflineGameScene(content));
        services.AddSingleton<IScene>(new OnlineLobbyScene(content));
        services.AddSingleton<IScene>(new OnlineMatchScene(content));
        services.AddSingleton<OnlineGame.Socket.ConnectionRegistry>();
        services.AddSingleton<IScene>(new SevenKhabisScene(content));
        GameInstaller.Install(services);
        OnlineGame.Login.SessionInstaller.Install(services, dataDirectory);
        global::Update.Installer.Install(services);
        global::Rate.Installer.Install(services);
        extra?.Invoke(services);

        var container = AppContainer.Build(services);
        var entered = AppServices.Enter(container.Services);
        // The request host's node goes in now, beneath every scene.
        container.Services.GetRequiredService<HttpService>();
        var back = container.Services.GetRequiredService<BackNavigation>();
        container.Services.GetRequiredService<LocalAdService>().Opened += (overlay, close) => back.Push(overlay, close);
        GameInstaller.Start(container.Services);
        global::Update.Installer.Start(container.Services);
        global::Rate.Installer.Start(container.Services);
        return new GameApp(container, runtime, entered);
    }

    public void Start(string scene) => Scenes.LoadNow(scene);

    private void OnBack()
    {
        if (!Back.Back()) Runtime.RequestQuit();
    }

    public void Dispose()
    {
        Runtime.BackRequested -= OnBack;
        Container.Dispose();
        _entered.Dispose();
    }
}
