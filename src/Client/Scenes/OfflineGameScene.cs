/*
 * Puts together the offline table in two phases. Install registers the signals, table, cards,
 * icons, end panels and fallbacks for a start without a menu choice; Build then resolves them and
 * creates the nodes, with TableBuilder making most of the table. The OfflineCardManager receives
 * its seats and card parent from what Build has just created, so the table comes before the
 * manager. Leaving goes through one local function, shared by the back button and Escape.
 */
using System.Numerics;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Engine.UI;
using Game.Card;
using Game.Hokm;
using Game.Icon;
using Game.Table;
using Game.Win;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Scriptables;

namespace Client.Scenes;

/// <summary>The offline Hokm table.</summary>
public sealed class OfflineGameScene(GameContent content) : IScene
{
    public const string SceneName = "OfflineGame";
    public static readonly Vector2 AvatarSize = new(86, 86);
    public static readonly Vector2 NamePlateSize = new(120, 30);

    public string Name => SceneName;

    public void Install(IServiceCollection services)
    {
        OfflineGameSignalInstaller.Install(services);
        TableInstaller.Install(services);
        CardInstaller.Install<OfflineCardManager>(services, content, CardInstaller.CreateCardData(content.Table));
        services.AddSingleton(content.OfflineIcons);
        // A factory, so the mode is read only when the levels are first requested. That lets the
        // fallback mode be registered further down.
        services.AddSingleton(sp => content.OfflineIcons.LevelsFor(sp.GetRequiredKeyedService<int>("mode")));
        // Created before the scene root exists because the win panel data needs its parent now.
        // Build attaches it to the root near its end.
        var panels = new Node("Panels") { Pivot = Vector2.Zero, Size = new Vector2(Runtime.DesignWidth, Runtime.DesignHeight) };
        services.AddKeyedSingleton("panels", panels);
        WinHandlerInstaller.Install(services, new WinPanelData
        {
            WinPanel = i => EndPanelTemplates.Win(i, content, Sound(i)),
            LosePanel = i => EndPanelTemplates.Lose(i, content, Sound(i)),
            parent = panels,
        });
        // Started without a menu entry (a direct start), the table plays the first entry.
        services.TryAddSingleton(content.MenuData.menuList[0]);
        // Gives the levels factory above a mode to resolve when the menu has not supplied one.
        services.TryAddKeyedValue("mode", 0);
        services.TryAddSingleton<global::Menu.GameLoader>();
        services.AddSingleton<OfflineReplay>();
    }

    /// <summary>
    /// The end panels are built long after Install, so the sound manager is taken from the
    /// installer's services at that moment; there is no container yet when the lambdas are written.
    /// </summary>
    private static SoundManager Sound(WinHandlerInstaller installer) => installer.Services.GetRequiredService<SoundManager>();

    public void Build(IServiceProvider services, Node root)
    {
        var inst = services.GetRequiredService<IInstantiator>();
        var layout = content.Table;
        var sound = services.GetRequiredService<SoundManager>();
        var screen = root.RequireRuntime().ScreenSize;

        // Starts without a sprite; the BackGroundChanger is handed the picture through its
        // background field.
        var bg = Templates.Picture(root, null, screen / 2f, screen, "Background");
        bg.Node.AddComponent(inst.Create<BackGroundChanger>(content.Backgrounds)).background = bg;

        var builder = new TableBuilder(services, content);
        var cardData = services.GetRequiredService<CardData>();
        var (table, seats) = builder.BuildTable(root, cardData);
        var hud = Templates.Box(root, "Hud", Vector2.Zero, screen, Vector2.Zero);
        builder.BuildPiles(table, hud);
        // The target comes from the chosen menu entry, or from the first one when the fallback
        // applies. The instantiator makes one counter per team and passes the team number to its
        // constructor.
        BuildScoreBoard(hud, team => inst.Create<TurnTextChanger>(team), services.GetRequiredService<Scriptables.Menu>().turnCount, layout.scoreBoard);
        builder.BuildHokmBadge(hud);
        var (avatars, _) = builder.BuildAvatars(hud);
        var setter = Templates.Box(root, "AvatarSetter", Vector2.Zero, Vector2.Zero).AddComponent(inst.Create<AvatarSetter>(content.Avatars));
        // Index 0 is the player's own avatar; 1 to 3 are the other seats and keep that order in
        // the list.
        setter.player = avatars[0];
        setter.players = new List<Avatar> { avatars[1], avatars[2], avatars[3] };

        var cardParent = table.AddChild(layout.deck.ToNode("Cards"));
        var manager = services.GetRequiredService<OfflineCardManager>();
        // Seats and card parent are assigned before the manager joins a node, so they are in place
        // when it starts.
        manager.cardTargetTransform = seats;
        manager.cardParent = cardParent;
        Templates.Box(root, "Controller", Vector2.Zero, Vector2.Zero).AddComponent(manager);
        builder.BuildHandControls(root, cardParent);
        builder.BuildNotices(root);
        builder.BuildLastTrick(root, sound);

        // Leaving a game under way forfeits its entry price, so the player is asked first.
        var backNavigation = services.GetRequiredService<Platform.BackNavigation>();
        var scenes = services.GetRequiredService<SceneManager>();
        void Leave()
        {
            // Once an end panel has been opened there is nothing left to confirm, so the menu
            // loads at once.
            if (services.GetRequiredService<WinHandler>().Opened != null)
            {
                scenes.Load("Menu");
                return;
            }
            // The panel is found by its node name, so pressing back again while the question is
            // open does not stack a second one.
            if (root.Find("Confirm") != null) return;
            var confirm = ConfirmPanel.Open(root, backNavigation, sound, "از بازی خارج می‌شوید؟ سکه‌ی ورودی برنمی‌گردد.", "خروج", "ادامه",
                () => scenes.Load("Menu"));
            // The table waits while the player makes up their mind.
            services.GetRequiredService<TablePause>().Hold(confirm.Node);
        }
        var back = Templates.IconButton(root, content.Ui("back"), new Vector2(1230, 45), 64, name: "Back");
        back.AddListener(sound.ButtonClick);
        // Listeners are added separately so that the button clicks and then leaves, while Escape
        // runs Leave alone, without the click sound.
        back.AddListener(Leave);
        backNavigation.Push(root, Leave);

        root.AddChild(services.GetRequiredKeyedService<Node>("panels"));
        Templates.Box(root, "ScreenView", Vector2.Zero, Vector2.Zero).AddComponent(inst.Create<OfflineGameScreenViewSetter>());
    }

    /// <summary>The hands-won box: the target and each side's count, kept by the given counters.</summary>
    public static void BuildScoreBoard(Node root, Func<int, TurnTextChanger> counter, int target, TablePoint at)
    {
        var board = Templates.Panel(root, "ScoreBoard", at.Position, new Vector2(170, 104)).Node;
        Templates.Label(board, $"هدف: {target} دست", new Vector2(0, 30), new Vector2(160, 34), Theme.SmallSize, color: Theme.Gold);
        string[] names = { "ما", "حریف" };
        for (var team = 0; team < 2; team++)
        {
            // Our side on the right, as Persian reads.
            var x = team == 0 ? 40f : -40f;
            // Each column is 80 wide and centred at 40 or -40, so the two meet at the middle and
            // stay within the 170-wide board, with 5 to spare on either side.
            Templates.Label(board, names[team], new Vector2(x, -2), new Vector2(80, 30), Theme.SmallSize, color: Theme.TextDim);
            var points = Templates.Label(board, "0", new Vector2(x, -30), new Vector2(80, 36), Theme.HeadingSize, bold: true);
            // The label shows 0 until the counter, which now holds it, writes a new value.
            points.Node.AddComponent(counter(team)).text = points;
        }
    }

    /// <summary>
    /// Builds the parts with no picture and an empty name, and returns an Avatar that refers to
    /// them so they can be filled later. The seat number serves only to name the node.
    /// </summary>
    public static Avatar BuildAvatar(Node parent, Vector2 position, int seat)
    {
        var node = Templates.Box(parent, $"Avatar{seat}", position, AvatarSize);
        var avatar = node.AddComponent(new Avatar());
        // The picture is 78 across inside the 86 frame, which leaves 4 on each side, the width of
        // the gold outline.
        avatar.image = Templates.Picture(node, null, Vector2.Zero, AvatarSize - new Vector2(8), "Picture");
        var frame = Templates.Box(node, "Frame", Vector2.Zero, AvatarSize);
        // A corner radius of half the width, 43, turns the square into a circle; the transparent
        // fill leaves just the ring visible.
        avatar.border = frame.AddComponent(new Image { Color = Color.Transparent, CornerRadius = AvatarSize.X / 2f, Outline = Theme.Gold, OutlineWidth = 4f });
        // The plate's centre lies at -43 - 14 = -57. Being 30 high, it reaches up to -42 and so
        // overlaps the avatar's lower edge by 1.
        var label = Templates.Box(node, "Name", new Vector2(0, -AvatarSize.Y / 2f - 14f), NamePlateSize);
        label.AddComponent(new Image { Color = Theme.Dim, CornerRadius = NamePlateSize.Y / 2f });
        // A long name shrinks, then loses its end to an ellipsis, inside the plate's straight middle.
        avatar.text = Templates.Label(label, "", new Vector2(0, 1), new Vector2(NamePlateSize.X - 14f, NamePlateSize.Y), Theme.SmallSize - 2f, bold: true);
        avatar.nameFit = avatar.text.Node.AddComponent(new FitToWidth(avatar.text) { MinScale = 0.7f });
        return avatar;
    }
}
