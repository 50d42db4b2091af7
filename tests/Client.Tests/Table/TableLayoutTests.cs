using System.Numerics;
using Engine.Nodes;
using Game.Card;
using Game.Icon;

namespace Client.Tests.Table;

/// <summary>Every card the table shows lies wholly on the canvas and clear of the score, the hokm, the avatars and the buttons.</summary>
public class TableLayoutTests
{
    /// <summary>What no card may cover.</summary>
    public static readonly string[] HudNames =
        { "ScoreBoard", "HokmChip", "Back", "LastTrickButton", "TrickCount0", "TrickCount1", "Avatar0", "Avatar1", "Avatar2", "Avatar3" };

    private static List<ScreenQuad> Hud(Harness h)
    {
        var quads = new List<ScreenQuad>();
        foreach (var name in HudNames)
        {
            var node = h.Root.Find(name);
            if (node == null) continue;
            quads.Add(ScreenQuad.Of(node));
            // An avatar's name plate hangs below its picture.
            if (node.Find("Name") is { } plate) quads.Add(ScreenQuad.Of(plate, name + "/Name"));
        }
        return quads;
    }

    private static List<string> Faults(IEnumerable<ScreenQuad> cards, IReadOnlyList<ScreenQuad> obstacles)
    {
        var faults = new List<string>();
        foreach (var card in cards)
        {
            if (!card.InsideCanvas) faults.Add($"{card} leaves the canvas");
            faults.AddRange(obstacles.Where(card.Meets).Select(o => $"{card} meets {o}"));
        }
        return faults;
    }

    private static (Harness H, OfflineCardManager Manager) DealtTable()
    {
        var h = new Harness(3, autoPlay: true);
        h.Load("OfflineGame");
        var manager = h.Get<OfflineCardManager>();
        h.RunUntil(() => manager.canSendCart, 60, "the deal");
        // Nobody plays: the test lays the hands out itself.
        manager.canSendCart = false;
        h.Advance(0.6);
        return (h, manager);
    }

    /// <summary>Both trick piles as full as a hand leaves them: six tricks each (a seventh would end the hand).</summary>
    private static List<ScreenQuad> FullPiles(Harness h)
    {
        foreach (var pile in new[] { "Pile0", "Pile1" }.Select(n => h.Find(n).GetComponent<PoinCardSpawner>()!))
            for (var i = 0; i < 6; i++) pile.OnWinPoint(new OfflineGameSignals.WinPoint(pile.teamId));
        h.Advance(0.1);
        return new[] { "Pile0", "Pile1" }
            .SelectMany(n => h.Find(n).GetComponent<PoinCardSpawner>()!._backCards.Select(c => ScreenQuad.Of(c.Node, n + " card")))
            .ToList();
    }

    [Fact]
    public void Hands_of_every_size_lie_on_the_canvas_clear_of_the_hud_and_the_trick_piles()
    {
        var (h, manager) = DealtTable();
        using var _ = h;
        Assert.All(manager.cards, seat => Assert.Equal(13, seat.Count));
        var piles = FullPiles(h);
        var hud = Hud(h);
        Assert.Contains(hud, q => q.Name == "ScoreBoard");
        Assert.Contains(hud, q => q.Name == "HokmChip");
        Assert.Contains(hud, q => q.Name == "Avatar3/Name");

        var faults = Faults(piles, hud);
        for (var n = 13; n >= 1; n--)
        {
            for (var seat = 0; seat < 4; seat++)
            {
                while (manager.cards[seat].Count > n)
                {
                    manager.cards[seat][^1].Node.Destroy();
                    manager.cards[seat].RemoveAt(manager.cards[seat].Count - 1);
                }
            }
            manager.SortAllCards();
            h.Advance(CardSorter.LayoutTime + 0.1);
            var cards = manager.cards.SelectMany((seat, s) => seat.Select(c => ScreenQuad.Of(c.Node, $"seat {s} card of {n}")));
            faults.AddRange(Faults(cards, hud.Concat(piles).ToList()));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(40)));
    }

    [Fact]
    public void Played_cards_form_a_diamond_in_the_middle_clear_of_the_hud_and_the_hands()
    {
        var (h, manager) = DealtTable();
        using var _ = h;
        var cardData = h.Get<CardData>();
        var hands = manager.cards.SelectMany((seat, s) => seat.Select(c => ScreenQuad.Of(c.Node, $"seat {s} hand card"))).ToList();
        var played = new List<ScreenQuad>();
        for (var seat = 0; seat < 4; seat++)
        {
            var center = cardData.centerPos[seat];
            // The landing spot jitters by up to 10 pixels each way.
            var probe = h.Root.AddChild(new Node("Probe") { Size = CardTemplates.CardSize + new Vector2(20) });
            probe.WorldPosition = center.WorldPosition;
            probe.WorldRotation = center.WorldRotation;
            played.Add(ScreenQuad.Of(probe, $"card played by seat {seat}"));
        }
        Assert.Empty(Faults(played, Hud(h).Concat(hands).Concat(FullPiles(h)).ToList()));

        var c = cardData.centerPos.Select(p => p.WorldPosition).ToArray();
        var middle = new Vector3(640, 360, 0);
        // Each spot lies a little toward its own seat: below, right, above and left of the middle.
        Assert.True(c[0].Y < middle.Y && c[1].X > middle.X && c[2].Y > middle.Y && c[3].X < middle.X);
        Assert.InRange(Vector3.Distance(c[0], middle), 40, 140);
        Assert.InRange(Vector3.Distance(c[1], middle), 40, 180);
    }
}
