/*
 * Sets up a Seven Khabis round and lays out its screen. Install reuses the Hokm table's card data
 * but swaps in this table's own centre nodes, then registers the status, the end panel function
 * and the round end handler. Build resolves those same singletons, gives them the nodes they work
 * on and adds them to the tree. Seat numbers run through all of it: seat 0 is the player, and the
 * same index picks the centre point, avatar and card count chip.
 */
using System.Numerics;
using _7Khabis;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Game.Card;
using Game.Icon;
using Game.Table;
using Microsoft.Extensions.DependencyInjection;

namespace Client.Scenes;

/// <summary>The Seven Khabis table: the player against three computer seats.</summary>
public sealed class SevenKhabisScene(GameContent content) : IScene
{
    public const string SceneName = "SevenKhabis";

    /// <summary>The draw pile, left of the middle; the centre pile gathers right of it, each seat's card a little toward that seat.</summary>
    public static readonly TablePoint DrawPile = new(545, 385);
    /// <summary>
    /// Indexed by seat. Each point lies 25 from the middle at (735, 385): seat 0 at y 360, seat 1
    /// at x 760, seat 2 at y 410 and seat 3 at x 710. The order must stay in step with the seats,
    /// because Install turns the index into the node's seat number.
    /// </summary>
    public static readonly TablePoint[] CenterPoints =
    {
        new(735, 360), new(760, 385, 90), new(735, 410), new(710, 385, 90),
    };

    public string Name => SceneName;

    public void Install(IServiceCollection services)
    {
        OfflineGameSignalInstaller.Install(services);
        TableInstaller.Install(services);
        services.DeclareSignal<KhabisSignals.TableChanged>();
        services.DeclareSignal<KhabisSignals.RoundEnded>();
        // The Hokm table's dealing settings and card sizes, with this table's own centre pile.
        var cardData = CardInstaller.CreateCardData(content.Table);
        // Replaced before the card data is handed to CardInstaller below. ToList makes the four
        // nodes once, named Center0 to Center3, so list position equals seat.
        cardData.centerPos = CenterPoints.Select((p, seat) => p.ToNode($"Center{seat}")).ToList();
        CardInstaller.Install<CradManager>(services, content, cardData);
        new SceneInstaller
        {
            _select = KhabisTemplates.SuitPanel,
            icons = content.OfflineIcons,
            cardAction = KhabisTemplates.SeatPanel,
            cardPick = KhabisTemplates.CardPick,
        }.Install(services);
        services.AddSingleton<TableStatus>();
        var panels = new Node("Panels") { Pivot = Vector2.Zero, Size = new Vector2(Runtime.DesignWidth, Runtime.DesignHeight) };
        services.AddKeyedSingleton("panels", panels);
        // Registered as a function because the winner is not known at install time; each call
        // builds a panel for the seat it is given.
        services.AddSingleton<Func<int, KhabisEndPanel>>(sp => winner => KhabisTemplates.EndPanel(sp, winner));
        // The handler must also be bound as itself, not just by its interfaces, since Leave in
        // Build resolves it by class to read Opened.
        services.BindInterfacesAndSelfTo<RoundEndHandler>();
    }

    public void Build(IServiceProvider services, Node root)
    {
        var inst = services.GetRequiredService<IInstantiator>();
        var layout = content.Table;
        var sound = services.GetRequiredService<SoundManager>();
        var screen = root.RequireRuntime().ScreenSize;

        var bg = Templates.Picture(root, null, screen / 2f, screen, "Background");
        bg.Node.AddComponent(inst.Create<BackGroundChanger>(content.Backgrounds)).background = bg;

        var builder = new TableBuilder(services, content);
        var (table, seats) = builder.BuildTable(root, services.GetRequiredService<CardData>());
        var drawPile = table.AddChild(DrawPile.ToNode("DrawPile"));

        var manager = services.GetRequiredService<CradManager>();
        manager.cardTargetTransform = seats;
        // Takes the draw pile's node despite the field's name. The four centre pile nodes reach
        // the game through the card data set in Install.
        manager.centerPos = drawPile;
        manager.cardParent = table.AddChild(new Node("Cards"));

        var status = services.GetRequiredService<TableStatus>();
        // Between the middle cards and the hand, clear of both.
        var statusChip = Templates.Box(root, "Status", new Vector2(640, 268), new Vector2(760, 72));
        statusChip.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 22f });
        // The status component writes to three labels: the small gold note and the bold text under
        // it in this chip, and the pile count in a chip of its own. All are assigned before the
        // component is added to the tree.
        status.note = Templates.Label(statusChip, "", new Vector2(0, 17), new Vector2(740, 32), Theme.SmallSize - 2f, color: Theme.Gold, name: "Note");
        status.text = Templates.Label(statusChip, "", new Vector2(0, -14), new Vector2(740, 36), Theme.SmallSize, bold: true);
        // Placed from the DrawPile constant, 100 to its left at (445, 385), so moving the pile
        // moves its count too.
        var pileChip = Templates.Box(root, "PileCount", DrawPile.Position + new Vector2(-100, 0), new Vector2(96, 34));
        pileChip.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 17f });
        status.pileCount = Templates.Label(pileChip, "", new Vector2(0, 1), new Vector2(90, 34), Theme.SmallSize, bold: true, color: Theme.Gold);
        statusChip.AddComponent(status);

        BuildSuitBadge(root, inst, layout.hokmBadge);
        BuildAvatars(root, inst, builder);
        Templates.Box(root, "Controller", Vector2.Zero, Vector2.Zero).AddComponent(manager);

        var backNavigation = services.GetRequiredService<Platform.BackNavigation>();
        var scenes = services.GetRequiredService<SceneManager>();
        // Goes straight to the main scene once the end panel is open, does nothing while a
        // "Confirm" node is already under the root, and asks first in the remaining case.
        void Leave()
        {
            if (services.GetRequiredService<RoundEndHandler>().Opened != null)
            {
                scenes.Load(MainScene.SceneName);
                return;
            }
            if (root.Find("Confirm") != null) return;
            // The panel is kept in a variable because its node is what the table pause is held on
            // below.
            var confirm = ConfirmPanel.Open(root, backNavigation, sound, "از این دست خارج می‌شوید؟", "خروج", "ادامه", () => scenes.Load(MainScene.SceneName));
            // The computer seats wait while the player makes up their mind.
            services.GetRequiredService<TablePause>().Hold(confirm.Node);
        }
        var back = Templates.IconButton(root, content.Ui("back"), new Vector2(1230, 45), 64, name: "Back");
        back.AddListener(sound.ButtonClick);
        back.AddListener(Leave);
        backNavigation.Push(root, Leave);
        var help = Templates.IconButton(root, content.Ui("info"), new Vector2(1150, 45), 64, name: "HelpButton");
        help.AddListener(sound.ButtonClick);
        help.AddListener(() => KhabisTemplates.HelpPanel(root, backNavigation, sound));

        // The node registered in Install joins the tree here; anything put in it earlier only
        // comes under the root now.
        root.AddChild(services.GetRequiredKeyedService<Node>("panels"));
        Templates.Box(root, "ScreenView", Vector2.Zero, Vector2.Zero).AddComponent(new KhabisScreenViewSetter());
    }

    /// <summary>
    /// Uses the Hokm badge's place from the shared table layout, moved 30 to the right to suit this
    /// wider chip, with the picture on the left half and the label on the right.
    /// </summary>
    private void BuildSuitBadge(Node root, IInstantiator inst, TablePoint at)
    {
        var chip = Templates.Box(root, "SuitChip", at.Position + new Vector2(30, 0), new Vector2(180, 86));
        chip.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 24f });
        var label = Templates.Label(chip, "", new Vector2(45, 0), new Vector2(96, 40), Theme.BodySize, bold: true, color: Theme.Gold);
        var picture = Templates.Picture(chip, null, new Vector2(-50, 0), new Vector2(74, 74), "SuitBadge");
        picture.PreserveAspect = true;
        var badge = chip.AddComponent(inst.Create<SuitBadge>());
        badge.image = picture;
        badge.label = label;
        // Keeps the first four badges in their order; a shorter list would give a shorter array
        // rather than throw.
        badge.suits = content.HokmBadges.Take(4).ToArray();
    }

    /// <summary>
    /// Relies on BuildAvatars returning avatars in seat order with at least four entries, since
    /// both the split below and the loop index by seat.
    /// </summary>
    private void BuildAvatars(Node root, IInstantiator inst, TableBuilder builder)
    {
        var (avatars, markers) = builder.BuildAvatars(root);
        var select = Templates.Box(root, "AvatarSelect", Vector2.Zero, Vector2.Zero).AddComponent(inst.Create<AvatarSelect>(content.Avatars));
        // Seat 0 is the player's own avatar. The other three move down by one in their array, so
        // seat 1 is at index 0 there.
        select.playerAvatar = avatars[0];
        select.avatars = avatars.Skip(1).ToArray();
        for (var seat = 0; seat < 4; seat++)
        {
            var avatar = avatars[seat];
            var chip = Templates.Box(avatar.Node, "CardCount", new Vector2(40, 36), new Vector2(40, 40));
            chip.AddComponent(new Image { Color = Theme.Red, CornerRadius = 20f, Outline = Theme.Text, OutlineWidth = 2f });
            var count = Templates.Label(chip, "", new Vector2(0, 1), new Vector2(40, 40), Theme.SmallSize - 2f, bold: true);
            // Each indicator gets its own seat number but the whole set of markers, shared by all
            // four. The chip is a child of the avatar's node, so it moves with it.
            var indicator = chip.AddComponent(inst.Create<SeatIndicator>(seat));
            indicator.markers = markers;
            indicator.count = count;
        }
    }
}
