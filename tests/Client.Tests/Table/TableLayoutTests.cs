using System.Numerics;
using Engine.MonoGame;
using Engine.MonoGame.Text;
using Engine.Nodes;
using Engine.UI;
using Game.Table;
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

    /// <summary>Names of every kind a seat may carry: short, a guest's, very long Persian, long Latin, digits alone.</summary>
    public static readonly string[] PlateNames =
        { "علی", "مهمان 48660", "محمدحسین عبدالرحیم‌زاده اصفهانیان", "Maximilian Alexander Wolfgang", "123456789012345678901234" };

    public static readonly Lazy<TextRasterizer> Fonts = new(() =>
    {
        var fonts = Path.Combine(Engine.Assets.AssetStore.FindRoot(), "fonts");
        return new TextRasterizer(Path.Combine(fonts, "Vazirmatn-Regular.ttf"), Path.Combine(fonts, "Vazirmatn-Bold.ttf"));
    });

    /// <summary>The line's width as the renderer lays it out in a window that shows the canvas at <paramref name="scale"/>, in canvas pixels.</summary>
    private static float DrawnWidth(Text text, float scale) =>
        Fonts.Value.Layout(text.Value, new TextStyle(text.FontSize * scale, text.Bold, Align: Engine.MonoGame.Text.TextAlign.Left)).Width / scale;

    /// <summary>
    /// Faults of a name fitted to its text's box: wider than the box as drawn at either window scale, under the
    /// floor, changed without a cut, cut before the floor, its start not shown, the ellipsis at the wrong end.
    /// </summary>
    internal static void CheckFit(string where, string name, Text text, float normal, RasterizerTextMeasurer measurer, List<string> faults)
    {
        // 1280×720 shows the canvas at its own size, 960×540 at three quarters.
        foreach (var scale in new[] { 1f, 0.75f })
            if (DrawnWidth(text, scale) > text.Node.RectSize.X)
                faults.Add($"{where}: {DrawnWidth(text, scale):0.0} wide at scale {scale} in {text.Node.RectSize.X}");
        if (text.FontSize < normal * 0.7f - 0.01f) faults.Add($"{where}: below the floor");
        if (!text.Value.Contains(TextFit.Ellipsis))
        {
            if (text.Value != name) faults.Add($"{where}: changed without a cut");
            return;
        }
        if (text.FontSize > normal * 0.7f + 0.01f) faults.Add($"{where}: cut before it was shrunk to the floor");
        var head = text.Value.Replace(TextFit.Ellipsis, "");
        if (head.Length < 3 || !name.StartsWith(head, StringComparison.Ordinal)) faults.Add($"{where}: its start is not shown");
        // The ellipsis stands where the reading stops: the left end for Persian, the right end for Latin and digits.
        var cells = measurer.Cells(text.Value, text.FontSize, text.Bold);
        var dot = cells.Single(c => text.Value.Substring(c.Start, c.Length) == TextFit.Ellipsis);
        var atRight = dot.Right >= cells.Max(c => c.Right) - 0.01f;
        var atLeft = dot.Left <= 0.01f;
        if (TextFit.ReadsLeftToRight(name) ? !atRight : !atLeft) faults.Add($"{where}: the ellipsis is at the wrong end");
    }

    [Theory]
    [InlineData("OfflineGame")]
    [InlineData("onlineMatch")]
    [InlineData("SevenKhabis")]
    public async Task Every_name_fits_its_plate_shrunk_no_further_than_the_floor_and_cut_at_the_end_it_reads_to(string scene)
    {
        await using var server = scene == "onlineMatch" ? await Online.OnlineServer.StartAsync(botWait: TimeSpan.FromMilliseconds(200)) : null;
        using var client = server == null ? null : new Online.OnlineClient(server.BaseUrl, await server.GuestAsync("device-plates-1"), "میز", icon: 1);
        using var own = client == null ? new Harness() : null;
        var h = client?.H ?? own!;
        var measurer = new RasterizerTextMeasurer(Task.FromResult<TextRasterizer?>(Fonts.Value));
        h.Runtime.TextInput.Measurer = measurer;
        if (client != null)
        {
            client.OpenLobby();
            client.Pump(() => client.LobbyReady, what: "the connection and the profile");
            client.PressPlay();
            client.Pump(() => client.Scene == scene, what: "the match scene");
        }
        else h.Load(scene);
        // The seats take their own names as the table starts; the test's names come after.
        h.Advance(1.0);
        var avatars = Enumerable.Range(0, 4).Select(s => h.Find($"Avatar{s}").GetComponent<Avatar>()!).ToArray();
        var normal = avatars[0].nameFit!.NormalSize;
        Assert.All(avatars, a => Assert.Equal(normal, a.nameFit!.NormalSize));
        var faults = new List<string>();
        foreach (var name in PlateNames)
        {
            foreach (var avatar in avatars) avatar.Name = name;
            h.Runtime.Tick(1f / 60f);
            for (var seat = 0; seat < 4; seat++)
            {
                var avatar = avatars[seat];
                var text = avatar.text;
                var plate = avatar.Node.Find("Name")!;
                var where = $"{scene} seat {seat} '{name}' drawn as '{text.Value}' at {text.FontSize}";
                if (h.Get<SeatNames>().Of(seat) != name) faults.Add($"{where}: the table calls the seat '{h.Get<SeatNames>().Of(seat)}'");
                if (text.Node.RectSize.X > plate.RectSize.X) faults.Add($"{where}: the text's box is wider than its plate");
                CheckFit(where, name, text, normal, measurer, faults);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The short name and the guest's name are shown whole at the normal size; the three long ones are cut.
        Assert.Equal(("علی", normal), (Fitted(avatars[2], "علی").Value, Fitted(avatars[2], "علی").FontSize));
        Assert.Contains(TextFit.Ellipsis, Fitted(avatars[2], PlateNames[2]).Value);
        Assert.Empty(h.Errors);

        (string Value, float FontSize) Fitted(Avatar avatar, string name)
        {
            avatar.Name = name;
            return (avatar.text.Value, avatar.text.FontSize);
        }
    }
}
