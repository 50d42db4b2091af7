using Ad;
using Client.Platform;
using Client.Scenes;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Scenes;
using Engine.Services;
using Microsoft.Extensions.DependencyInjection;

namespace Client;

/// <summary>
/// The composition of the game: the application-wide container, its scenes and services, on a given runtime and
/// platform (the desktop window and sound, or nothing at all in headless tests).
/// </summary>
public sealed class GameApp : IDisposable
{
    private GameApp(AppContainer container, Runtime runtime)
    {
        Container = container;
        Runtime = runtime;
        Scenes = container.Services.GetRequiredService<SceneManager>();
        Back = container.Services.GetRequiredService<BackNavigation>();
        runtime.BackRequested += OnBack;
    }

    public AppContainer Container { get; }
    public IServiceProvider Services => Container.Services;
    public Runtime Runtime { get; }
    public SceneManager Scenes { get; }
    public BackNavigation Back { get; }

    public static GameApp Build(Runtime runtime, IAudioPlayer audio, AssetStore assets, AdSettings adSettings,
        IUriOpener? uriOpener = null, IRandom? random = null, Game.Card.OfflineTableOptions? table = null,
        Action<IServiceCollection>? extra = null)
    {
        var content = new GameContent(assets);
        var services = new ServiceCollection();
        services.AddSingleton(runtime);
        services.AddSingleton(assets);
        services.AddSingleton(content);
        services.AddSingleton(audio);
        services.AddSingleton(random ?? new RandomService());
        services.AddSingleton(PlayerPrefs.Store);
        services.AddSingleton(adSettings);
        services.AddSingleton(table ?? new Game.Card.OfflineTableOptions());
        services.AddSingleton(uriOpener ?? new SystemUriOpener());
        services.AddSingleton<SceneManager>();
        services.AddSingleton<IScene>(new MainScene(content));
        services.AddSingleton<IScene>(new MenuScene(content));
        services.AddSingleton<IScene>(new OfflineGameScene(content));
        services.AddSingleton<IScene>(new OnlineLobbyScene(content));
        services.AddSingleton<IScene>(new OnlineMatchScene(content));
        services.AddSingleton<OnlineGame.Socket.ConnectionRegistry>();
        GameInstaller.Install(services);
        extra?.Invoke(services);

        WebRequestManager.Scripts.Http.Initialize(runtime, assets);
        var ads = new LocalAdService(runtime, adSettings, assets);
        RewardedAd.Service = ads;
        var container = AppContainer.Build(services);
        var back = container.Services.GetRequiredService<BackNavigation>();
        ads.Opened += (overlay, close) => back.Push(overlay, close);
        GameInstaller.Start(container.Services);
        return new GameApp(container, runtime);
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
    }
}
