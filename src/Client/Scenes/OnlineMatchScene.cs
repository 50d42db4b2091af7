/*
 * Registers and builds the table for one online Hokm match. Install puts the signal, table, card,
 * win-panel and online services into the container; Build then resolves them and hangs the node
 * tree on the root. The "panels" node links the two: it is made in Install, given to the win
 * handler as its parent, and attached to the root near the end of Build. Build makes the table,
 * seats and avatars early because the card manager, icon starter and turn timer take what those
 * steps return.
 */
using System.Numerics;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Game.Card;
using Game.Hokm;
using Game.Icon;
using Game.Table;
using Game.Win;
using Microsoft.Extensions.DependencyInjection;
using OnlineGame;
using OnlineGame.GameScene;

namespace Client.Scenes;

/// <summary>
/// The online Hokm table. The lobby's match starter hands it the socket trio, the gathered players and the
/// match; the server's messages drive it.
/// </summary>
public sealed class OnlineMatchScene(GameContent content) : IScene
{
    public const string SceneName = "onlineMatch";

    public string Name => SceneName;

    public void Install(IServiceCollection services)
    {
        OfflineGameSignalInstaller.Install(services);
        TableInstaller.Install(services);
        CardInstaller.Install<CardManager>(services, content, CardInstaller.CreateCardData(content.Table));
        var panels = new Node("Panels") { Pivot = Vector2.Zero, Size = new Vector2(Runtime.DesignWidth, Runtime.DesignHeight) };
        services.AddKeyedSingleton("panels", panels);
        // Both panels are functions of the installer, so the sound manager is resolved only when
        // one is called, not while services are still being registered.
        WinHandlerInstaller.Install(services, new WinPanelData
        {
            WinPanel = i => OnlineEndPanelTemplates.Win(i, content, Sound(i)),
            LosePanel = i => OnlineEndPanelTemplates.Lose(i, content, Sound(i)),
            parent = panels,
        });
        OnlineGame.GameScene.SceneInstaller.Install(services);
    }

    private static SoundManager Sound(WinHandlerInstaller installer) => installer.Services.GetRequiredService<SoundManager>();

    public void Build(IServiceProvider services, Node root)
    {
        var inst = services.GetRequiredService<IInstantiator>();
        var sound = services.GetRequiredService<SoundManager>();
        var screen = root.RequireRuntime().ScreenSize;

        // Created with no picture; the changer added to the same node holds this image and the
        // background list.
        var bg = Templates.Picture(root, null, screen / 2f, screen, "Background");
        bg.Node.AddComponent(inst.Create<BackGroundChanger>(content.Backgrounds)).background = bg;

        var builder = new TableBuilder(services, content);
        var (table, seats) = builder.BuildTable(root, services.GetRequiredService<CardData>());
        var hud = Templates.Box(root, "Hud", Vector2.Zero, screen, Vector2.Zero);
        builder.BuildPiles(table, hud);
        builder.BuildHokmBadge(hud);
        // An online match is one hand.
        var bus = services.GetRequiredService<SignalBus>();
        OfflineGameScene.BuildScoreBoard(hud, team => new TurnTextChanger(bus, team), 1, content.Table.scoreBoard);
        var (avatars, markers) = builder.BuildAvatars(hud);

        var cardParent = table.AddChild(content.Table.deck.ToNode("Cards"));
        var manager = services.GetRequiredService<CardManager>();
        // Seats and card parent are set before the manager is added to the tree, so it never sits
        // there without them.
        manager.cardTargetTransform = seats;
        manager.cardParent = cardParent;
        Templates.Box(root, "Controller", Vector2.Zero, Vector2.Zero).AddComponent(manager);
        var icons = Templates.Box(root, "IconStarter", Vector2.Zero, Vector2.Zero).AddComponent(inst.Create<IconStarter>());
        icons.players = avatars.ToList();
        builder.BuildHandControls(root, cardParent);
        var banner = builder.BuildNotices(root);
        // Built after the avatars, the notices and the manager because it uses the markers, the
        // banner and the manager itself.
        var timer = Templates.Box(root, "TurnTimer", Vector2.Zero, Vector2.Zero).AddComponent(inst.Create<TurnTimer>());
        timer.markers = markers;
        timer.banner = banner;
        timer.manager = manager;
        builder.BuildLastTrick(root, sound);

        // The match goes on at the server whatever the player does here, so leaving is asked first.
        var backNavigation = services.GetRequiredService<Platform.BackNavigation>();
        var scenes = services.GetRequiredService<SceneManager>();
        // Has three outcomes: go straight to the lobby, do nothing, or ask first. The back button
        // and back navigation both call it, so the same checks hold for each.
        void Leave()
        {
            // With an end panel open or the match suspended there is nothing to confirm. This path
            // does not call SeatReleased; only the confirmed exit below does.
            if (services.GetRequiredService<WinHandler>().Opened != null || manager.Phase == MatchPhase.Suspended)
            {
                scenes.Load(OnlineLobbyScene.SceneName);
                return;
            }
            // The dialog is looked up by node name, so pressing back again while it is open does
            // not stack a second one.
            if (root.Find("Confirm") != null) return;
            ConfirmPanel.Open(root, backNavigation, sound, "از بازی خارج می‌شوید؟ یک بازیکن رایانه‌ای جای شما بازی می‌کند و این بازی باخت حساب می‌شود.",
                "خروج", "ادامه", () =>
                {
                    // Left on purpose: the lobby does not ask for this seat back.
                    services.GetRequiredService<PlayerIdentity>().SeatReleased();
                    scenes.Load(OnlineLobbyScene.SceneName);
                });
        }
        var back = Templates.IconButton(root, content.Ui("back"), new Vector2(1230, 45), 64, name: "Back");
        back.AddListener(sound.ButtonClick);
        back.AddListener(Leave);
        backNavigation.Push(root, Leave);

        // Attached after the table, HUD and back button, so it follows them among the root's
        // children. Until this line, whatever is put in it is not under the root.
        root.AddChild(services.GetRequiredKeyedService<Node>("panels"));
        var watcher = root.AddComponent(services.GetRequiredService<MatchConnectionWatcher>());
        watcher.canvas = root;
    }
}
