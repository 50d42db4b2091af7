using System.Numerics;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Game.Card;
using Game.Hokm;
using Game.Icon;
using Game.Win;
using Microsoft.Extensions.DependencyInjection;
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
        CardInstaller.Install<CardManager>(services, content, CardInstaller.CreateCardData(content.Table));
        var panels = new Node("Panels") { Pivot = Vector2.Zero, Size = new Vector2(Runtime.DesignWidth, Runtime.DesignHeight) };
        services.AddKeyedSingleton("panels", panels);
        WinHandlerInstaller.Install(services, new WinPanelData
        {
            WinPanel = i => OnlineEndPanelTemplates.Win(i, content, Sound(i)),
            LosePanel = i => OnlineEndPanelTemplates.Lose(i, content, Sound(i)),
            parent = panels,
        });
        SceneInstaller.Install(services);
    }

    private static SoundManager Sound(WinHandlerInstaller installer) => installer.Services.GetRequiredService<SoundManager>();

    public void Build(IServiceProvider services, Node root)
    {
        var inst = services.GetRequiredService<IInstantiator>();
        var layout = content.Table;
        var sound = services.GetRequiredService<SoundManager>();
        var screen = root.RequireRuntime().ScreenSize;

        var bg = Templates.Picture(root, null, screen / 2f, screen, "Background");
        bg.Node.AddComponent(inst.Create<BackGroundChanger>(content.Backgrounds)).background = bg;

        var table = Templates.Box(root, "Table", Vector2.Zero, screen, Vector2.Zero);
        var cardData = services.GetRequiredService<CardData>();
        foreach (var c in cardData.centerPos) table.AddChild(c);
        var seats = layout.seatPoints.Select((p, s) => table.AddChild(p.ToNode($"Seat{s}"))).ToArray();
        for (var team = 0; team < 2; team++)
        {
            var pile = table.AddChild(layout.piles[team].ToNode($"Pile{team}"));
            pile.LocalScale = new Vector2(0.7f);
            pile.AddComponent(inst.Create<PoinCardSpawner>(team)).parent = pile;
        }
        BuildHokmBadge(root, inst, layout.hokmBadge);

        var cardParent = table.AddChild(layout.deck.ToNode("Cards"));
        var manager = services.GetRequiredService<CardManager>();
        manager.cardTargetTransform = seats;
        manager.cardParent = cardParent;
        Templates.Box(root, "Controller", Vector2.Zero, Vector2.Zero).AddComponent(manager);

        var avatars = layout.avatars.Select((p, seat) => OfflineGameScene.BuildAvatar(root, p.Position, seat)).ToList();
        var icons = Templates.Box(root, "IconStarter", Vector2.Zero, Vector2.Zero).AddComponent(inst.Create<IconStarter>());
        icons.players = avatars;

        var backNavigation = services.GetRequiredService<Platform.BackNavigation>();
        var scenes = services.GetRequiredService<SceneManager>();
        void Leave()
        {
            if (services.GetRequiredService<WinHandler>().Opened != null || manager.Phase == MatchPhase.Suspended)
            {
                scenes.Load(OnlineLobbyScene.SceneName);
                return;
            }
            if (root.Find("Confirm") != null) return;
            ConfirmPanel.Open(root, backNavigation, sound, "از بازی خارج می‌شوید؟ یک بازیکن رایانه‌ای جای شما بازی می‌کند و این بازی باخت حساب می‌شود.",
                "خروج", "ادامه", () => scenes.Load(OnlineLobbyScene.SceneName));
        }
        var back = Templates.IconButton(root, content.Ui("back"), new Vector2(1230, 45), 64, name: "Back");
        back.AddListener(sound.ButtonClick);
        back.AddListener(Leave);
        backNavigation.Push(root, Leave);

        root.AddChild(services.GetRequiredKeyedService<Node>("panels"));
        var watcher = root.AddComponent(inst.Create<MatchConnectionWatcher>());
        watcher.canvas = root;
    }

    private void BuildHokmBadge(Node root, IInstantiator inst, TablePoint at)
    {
        var chip = Templates.Box(root, "HokmChip", at.Position, new Vector2(150, 86));
        chip.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 24f });
        Templates.Label(chip, "حکم", new Vector2(38, 0), new Vector2(70, 40), Theme.BodySize, bold: true, color: Theme.Gold);
        var badge = Templates.Picture(chip, null, new Vector2(-32, 0), new Vector2(74, 74), "HokmBadge");
        badge.PreserveAspect = true;
        var place = badge.Node.AddComponent(inst.Create<HokmPlace>());
        place.image = badge;
        place.hokmItems = content.HokmBadges;
    }
}
