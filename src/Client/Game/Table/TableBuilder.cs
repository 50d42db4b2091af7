using System.Numerics;
using Client;
using Client.Scenes;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Game.Card;
using Game.Hokm;
using Game.Icon;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Table;

/// <summary>
/// Builds a card table's screen from the one table layout (<see cref="TableLayout"/>, assets/data/table.json):
/// seat and centre points, trick piles with their counts, hokm badge, avatars with turn glow and crown, the
/// notices, the last-trick view and the player's hand controls. The offline, online and Seven Khabis tables
/// all build from it; each takes the pieces it needs.
/// </summary>
public sealed class TableBuilder(IServiceProvider services, GameContent content)
{
    public static readonly Vector2 BannerSize = new(620, 118);
    public static readonly Vector2 LastTrickPanelSize = new(500, 380);
    public static readonly Vector2 TrickCountSize = new(104, 40);

    private readonly IInstantiator _inst = services.GetRequiredService<IInstantiator>();
    public TableLayout Layout => content.Table;

    /// <summary>The table node with the centre points (from <paramref name="cardData"/>) and the four seat points.</summary>
    public (Node Table, Node[] Seats) BuildTable(Node root, CardData cardData)
    {
        var screen = root.RequireRuntime().ScreenSize;
        var table = Templates.Box(root, "Table", Vector2.Zero, screen, Vector2.Zero);
        foreach (var c in cardData.centerPos) table.AddChild(c);
        var seats = Layout.seatPoints.Select((p, s) => table.AddChild(p.ToNode($"Seat{s}"))).ToArray();
        return (table, seats);
    }

    /// <summary>The two trick piles, each with its team's trick count beside it.</summary>
    public void BuildPiles(Node table, Node hud)
    {
        for (var team = 0; team < 2; team++)
        {
            var pile = table.AddChild(Layout.piles[team].ToNode($"Pile{team}"));
            pile.LocalScale = new Vector2(Layout.pileScale);
            pile.AddComponent(_inst.Create<PoinCardSpawner>(team)).parent = pile;

            var at = team < Layout.trickCounts.Count ? Layout.trickCounts[team].Position : Layout.piles[team].Position + new Vector2(0, 50);
            var chip = Templates.Box(hud, $"TrickCount{team}", at, TrickCountSize);
            chip.AddComponent(new Image { Color = Theme.Dim, CornerRadius = TrickCountSize.Y / 2f, Outline = Theme.Gold, OutlineWidth = 2f });
            // The team's name on the right, as Persian reads, its tricks on the left.
            var half = new Vector2(TrickCountSize.X / 2f, TrickCountSize.Y);
            Templates.Label(chip, SeatNames.Team(team), new Vector2(half.X / 2f, 1), half, Theme.SmallSize - 2f, color: Theme.TextDim, name: "Team");
            var count = Templates.Label(chip, "0", new Vector2(-half.X / 2f, 1), half, Theme.BodySize, bold: true, color: Theme.Gold);
            chip.AddComponent(_inst.Create<TrickCounter>(team)).text = count;
        }
    }

    /// <summary>The hokm badge with the hokm's name under it.</summary>
    public HokmPlace BuildHokmBadge(Node root)
    {
        var chip = Templates.Box(root, "HokmChip", Layout.hokmBadge.Position, new Vector2(150, 86));
        chip.AddComponent(new Image { Color = Theme.Chip, CornerRadius = 24f });
        Templates.Label(chip, "حکم", new Vector2(38, 16), new Vector2(70, 36), Theme.SmallSize, bold: true, color: Theme.Gold);
        var name = Templates.Label(chip, "", new Vector2(38, -18), new Vector2(76, 36), Theme.BodySize - 2f, bold: true, name: "HokmName");
        var badge = Templates.Picture(chip, null, new Vector2(-32, 0), new Vector2(74, 74), "HokmBadge");
        badge.PreserveAspect = true;
        var place = badge.Node.AddComponent(_inst.Create<HokmPlace>());
        place.image = badge;
        place.nameText = name;
        place.hokmItems = content.HokmBadges;
        return place;
    }

    /// <summary>The four seats' avatars (index = seat) with their turn glow, countdown ring and hakem crown.</summary>
    public (Avatar[] Avatars, SeatMarkers Markers) BuildAvatars(Node root)
    {
        var avatars = Layout.avatars.Select((p, seat) => OfflineGameScene.BuildAvatar(root, p.Position, seat)).ToArray();
        services.GetRequiredService<SeatNames>().avatars = avatars;
        var markers = Templates.Box(root, "SeatMarkers", Vector2.Zero, Vector2.Zero).AddComponent(_inst.Create<SeatMarkers>());
        var crown = content.Ui("crown");
        var decorated = avatars.Select(a => SeatMarkers.Decorate(a, crown)).ToArray();
        markers.glows = decorated.Select(d => d.Glow).ToArray();
        markers.rings = decorated.Select(d => d.Ring).ToArray();
        markers.crowns = decorated.Select(d => d.Crown).ToArray();
        return (avatars, markers);
    }

    /// <summary>The notice over the middle, with the hokm announcement and the hand result on it.</summary>
    public TableBanner BuildNotices(Node root)
    {
        var node = Templates.Box(root, "Announcement", new Vector2(640, 380), BannerSize);
        node.AddComponent(new Image { Color = Color.Hex("#101a30e6"), CornerRadius = 26f, Outline = Theme.PanelOutline, OutlineWidth = 2f, Shadow = 16f });
        var banner = new TableBanner
        {
            title = Templates.Label(node, "", new Vector2(0, 20), new Vector2(BannerSize.X - 30, 50), Theme.HeadingSize, bold: true, color: Theme.Gold),
            detail = Templates.Label(node, "", new Vector2(0, -28), new Vector2(BannerSize.X - 30, 36), Theme.SmallSize, color: Theme.Text),
        };
        node.AddComponent(banner);
        Templates.Box(root, "HokmAnnouncer", Vector2.Zero, Vector2.Zero).AddComponent(_inst.Create<HokmAnnouncer>()).banner = banner;
        Templates.Box(root, "HandResult", Vector2.Zero, Vector2.Zero).AddComponent(_inst.Create<HandResultBanner>()).banner = banner;
        Templates.Box(root, "TableSounds", Vector2.Zero, Vector2.Zero).AddComponent(_inst.Create<TableSounds>());
        return banner;
    }

    /// <summary>The last-trick button and the view it opens.</summary>
    public LastTrick BuildLastTrick(Node root, SoundManager sound)
    {
        var button = Templates.Button(root, "دست قبل", Layout.lastTrickButton.Position, new Vector2(130, 48), Theme.Blue, Theme.BlueDark,
            fontSize: Theme.SmallSize, name: "LastTrickButton");
        button.AddListener(sound.ButtonClick);
        var panel = Templates.Panel(root, "LastTrickPanel", new Vector2(640, 380), LastTrickPanelSize).Node;
        Templates.Label(panel, "دستی که گذشت", new Vector2(0, 160), new Vector2(400, 44), Theme.BodySize, bold: true, color: Theme.Gold);
        // Each seat's card where that seat sits: the player below, the partner above, the opponents at the sides.
        Vector2[] at = { new(0, -70), new(160, 10), new(0, 85), new(-160, 10) };
        var slots = new Image[4];
        var labels = new Text[4];
        for (var s = 0; s < 4; s++)
        {
            slots[s] = Templates.Picture(panel, null, at[s], CardTemplates.CardSize * 0.62f, $"Slot{s}");
            labels[s] = Templates.Label(slots[s].Node, "", new Vector2(0, -58), new Vector2(150, 30), Theme.SmallSize - 2f, bold: true);
        }
        var view = panel.AddComponent(_inst.Create<LastTrick>());
        view.button = button;
        view.panel = panel;
        view.slots = slots;
        view.labels = labels;
        return view;
    }

    /// <summary>Hover, keys, dimming and the one-line explanation for the player's hand in <paramref name="cards"/>.</summary>
    public HandControls BuildHandControls(Node root, Node cards)
    {
        var pill = Templates.Box(root, "PlayHint", new Vector2(640, 246), new Vector2(520, 44));
        pill.AddComponent(new Image { Color = Color.Hex("#000000b3"), CornerRadius = 22f });
        var hint = Templates.Label(pill, "", new Vector2(0, 1), new Vector2(500, 44), Theme.SmallSize, bold: true);
        pill.SetActive(false);
        var controls = Templates.Box(root, "HandControls", Vector2.Zero, Vector2.Zero).AddComponent(_inst.Create<HandControls>());
        controls.cards = cards;
        controls.hint = hint;
        controls.hintRoot = pill;
        return controls;
    }
}
