using System.Numerics;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;
using OnlineGame;

namespace Client.Scenes;

/// <summary>
/// The online lobby: the connection to the match server, the play button with matchmaking, the competition
/// setting panel, and the places where the account, profile and league pieces sit.
/// </summary>
public sealed class OnlineLobbyScene(GameContent content) : IScene
{
    public const string SceneName = "OnlieGame";

    public string Name => SceneName;

    public void Install(IServiceCollection services)
    {
        // Login, profile and league go before the socket's installer, so their services start before the connection.
        AccountsInstaller.Install(services);
        OnlineGame.Socket.Installer.Install(services);
        SceneInstaller.Install(services);
        OnlineGame.MatchMaking.Installer.Install(services);
    }

    public void Build(IServiceProvider services, Node root)
    {
        var inst = services.GetRequiredService<IInstantiator>();
        var screen = root.RequireRuntime().ScreenSize;

        Templates.Picture(root, content.Assets.LoadSprite("images/backgrounds/menu.png"), screen / 2f, screen, "Background");
        Templates.Label(root, "بازی آنلاین", new Vector2(640, 668), new Vector2(600, 60), Theme.TitleSize, bold: true, color: Theme.Gold);
        SceneChrome.CoinChip(root, inst, content);

        // Where the profile card (name, cups, health, avatar), the login button and the league button go.
        var profile = Templates.Box(root, "ProfileSlot", new Vector2(1000, 420), new Vector2(440, 300));
        var account = Templates.Box(root, "AccountSlot", new Vector2(280, 420), new Vector2(440, 300));
        AccountsInstaller.Build(services, root, profile, account);

        var actions = Templates.Box(root, "Actions", new Vector2(640, 220), new Vector2(440, 260));
        var starter = actions.AddComponent(inst.Create<Starter>());
        starter.canvas = root;
        Templates.Button(actions, "شروع بازی", new Vector2(0, 60), new Vector2(380, 100), Theme.Green, Theme.GreenDark, starter.StartGame,
            content.Ui("play"), Theme.TitleSize, "PlayButton");
        var setting = actions.AddComponent(inst.Create<OnlineGame.MatchSetting.Creator>());
        setting.canvas = root;
        Templates.Button(actions, "مسابقه‌ی این دوره", new Vector2(0, -60), new Vector2(320, 70), Theme.Gold, Theme.GoldDark,
            () => setting.Create(), content.Ui("trophy"), Theme.BodySize, "SettingButton");

        var watcher = root.AddComponent(inst.Create<ConnectionWatcher>());
        watcher.canvas = root;

        var back = Templates.Box(root, "BackLoader", Vector2.Zero, Vector2.Zero).AddComponent(inst.Create<MainSceneLoader>());
        Templates.IconButton(root, content.Ui("back"), new Vector2(1210, 668), 70, back.Click, "BackButton");
        services.GetRequiredService<Platform.BackNavigation>().Push(root, back.Click);
    }
}
