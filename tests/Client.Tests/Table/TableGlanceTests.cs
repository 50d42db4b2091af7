/*
 * Checks the pieces that show the state of play: hokm notice, crowns, turn glow and countdown
 * ring, trick counts, hand result, last trick and bot names. Table loads the offline scene and
 * destroys its controller, so the tests fire the signals themselves, opening a hand with
 * HandStarted and closing a trick with WinPoint. Two tests run a live table instead, one offline
 * and one online, and compare the notice with the hakem that wears the crown. The pieces carry
 * state from one signal to the next, so the order of firing matters.
 */
using Engine.Input;
using Engine.Nodes;
using Engine.Scenes;
using Game.Card;
using Game.Hokm;
using Game.Icon;
using Game.Table;

namespace Client.Tests.Table;

/// <summary>The offline table's glance pieces on the real scene, driven by the table's signals with the controller removed.</summary>
public class TableGlanceTests
{
    private sealed class Table : IDisposable
    {
        /// <summary>
        /// H can be used here already, because C# runs property initializers before the constructor
        /// body.
        /// </summary>
        public Table()
        {
            H.Load("OfflineGame");
            // The pieces hear the signals fired here, not the table's own deal.
            H.Find("Controller").Destroy();
            H.Advance(0.1);
        }

        public Harness H { get; } = new(3);
        public SignalBus Bus => H.Get<SignalBus>();
        public TableBanner Banner => H.Find("Announcement").GetComponent<TableBanner>()!;
        public string Name(int seat) => H.Get<SeatNames>().Of(seat);

        /// <summary>A trick: four cards from <paramref name="leader"/> round the table, won by <paramref name="team"/>.</summary>
        public void Trick(int leader, int team, params int[] cards)
        {
            // The seat wraps round the table: leader 2 gives seats 2, 3, 0, 1. WinPoint has to
            // come after the cards, since it closes the trick they belong to.
            for (var i = 0; i < cards.Length; i++) Bus.Fire(new OfflineGameSignals.SendCardComplete(cards[i], (leader + i) % 4));
            Bus.Fire(new OfflineGameSignals.WinPoint(team));
        }

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(0, 1, "شما حکم کردید: دل", false)]
    [InlineData(1, 4, " حکم کرد: سَر", true)]
    [InlineData(3, 5, " حکم کرد: نَرس", true)]
    [InlineData(2, 3, " حکم کرد: خشت", false)]
    public void The_hokm_is_announced_with_the_hakem_and_its_name_and_the_two_no_trump_modes_are_explained(int hakem, int hokm, string line, bool explained)
    {
        using var t = new Table();
        t.Bus.Fire(new OfflineGameSignals.HandStarted(hakem));
        t.Bus.Fire(new OfflineGameSignals.HokmSelected(hokm));
        // The notice waits for the badge to fly from the centre to its place, clear of it.
        t.H.Advance(HokmPlace.SettleTime - 0.1);
        Assert.Equal("", t.Banner.Showing);
        // The clock now stands at SettleTime + 0.3, so the notice has to appear within that short
        // span after the badge settles.
        t.H.Advance(0.4);
        // For seat 0 the line is complete and speaks to the player. For the other seats it begins
        // after the name, which is put in front here.
        var expected = hakem == 0 ? line : t.Name(hakem) + line;
        Assert.Equal(expected, t.Banner.Showing);
        Assert.Equal(explained, t.Banner.detail.Node.ActiveSelf);
        // The badge names the hokm too, the two no-trump modes included.
        Assert.Equal(HokmSelector.HokmNames[hokm], t.H.Find("HokmName").GetComponent<Text>()!.Value);
        // Exactly one crown shows: hakem 2 expects false, false, true, false.
        Assert.Equal(Enumerable.Range(0, 4).Select(s => s == hakem), t.H.Find("SeatMarkers").GetComponent<SeatMarkers>()!.crowns.Select(c => c.ActiveSelf));
        t.H.Advance(HokmAnnouncer.ShowTime + 0.5);
        Assert.Equal("", t.Banner.Showing);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_first_hands_hokm_is_announced_with_the_hakem_that_wears_the_crown(int seed)
    {
        using var h = new Harness(seed);
        h.Load("OfflineGame");
        var manager = h.Get<OfflineCardManager>();
        var markers = h.Find("SeatMarkers").GetComponent<SeatMarkers>()!;
        var banner = h.Find("Announcement").GetComponent<TableBanner>()!;
        // Stops at whichever comes first: a notice, when the hokm was chosen without the player,
        // or an open selector, when seat 0 has to choose. In the second case the next line chooses
        // hokm 2; in the first it does nothing and the wait after it ends at once.
        h.RunUntil(() => banner.Showing != "" || manager.OpenHokmSelector != null, 30, "the hokm");
        manager.OpenHokmSelector?.SelectHokm(2);
        h.RunUntil(() => banner.Showing != "", 5, "the announcement");
        // Read only once the notice is up, so the hakem and hokm compared are those of the
        // announced hand.
        var hakem = manager.hakem;
        Assert.Equal(hakem, markers.Hakem);
        Assert.Equal(HokmAnnouncer.Text(h.Get<SeatNames>().Of(hakem), hakem == 0, manager.hokm), banner.Showing);
    }

    [Fact]
    public async Task The_online_tables_first_announcement_names_the_hakem_that_wears_the_crown()
    {
        // The two are disposed in reverse order, so the client goes before the server it talks to.
        await using var server = await Online.OnlineServer.StartAsync(botWait: TimeSpan.FromMilliseconds(200));
        using var client = new Online.OnlineClient(server.BaseUrl, await server.GuestAsync("device-glance-1"), "میز", icon: 1);
        client.OpenLobby();
        client.Pump(() => client.LobbyReady, what: "the connection and the profile");
        client.PressPlay();
        client.Pump(() => client.Scene == "onlineMatch", what: "the match scene");
        var banner = client.H.Find("Announcement").GetComponent<TableBanner>()!;
        client.Pump(() => banner.Showing != "", what: "the hokm announcement", act: true);
        var table = client.Table!;
        // The match data names the hakem by network id, while the markers and the notice work with
        // local seats, where 0 is this player. It has to be converted before the two can be
        // compared.
        var hakem = table.GetLocalIdByNetId(table.MatchData.hakem);
        Assert.Equal(hakem, client.H.Find("SeatMarkers").GetComponent<SeatMarkers>()!.Hakem);
        Assert.Equal(HokmAnnouncer.Text(client.H.Get<SeatNames>().Of(hakem), hakem == 0, table.Hokm), banner.Showing);
        Assert.Empty(client.H.Errors);
    }

    /// <summary>A table that lays out a hand already under way in its first frame, before the pieces built after it start.</summary>
    private sealed class ReplayingTable(SignalBus bus) : Component
    {
        protected override void Start()
        {
            // Seat 3 is hakem and leads, so cards 10 to 13 come from seats 3, 0, 1, 2 and team 1
            // takes the trick. Card 20 then opens another trick that stays unfinished, and the
            // turn is given to seat 0. The asserts in the test below depend on these numbers.
            bus.Fire(new OfflineGameSignals.HandStarted(3));
            bus.Fire(new OfflineGameSignals.HokmSelected(1));
            for (var i = 0; i < 4; i++) bus.Fire(new OfflineGameSignals.SendCardComplete(10 + i, (3 + i) % 4));
            bus.Fire(new OfflineGameSignals.WinPoint(1));
            bus.Fire(new OfflineGameSignals.SendCardComplete(20, 1));
            bus.Fire(new OfflineGameSignals.TurnStarted(0));
        }
    }

    [Fact]
    public void Pieces_built_after_a_table_that_lays_out_its_hand_in_its_first_frame_show_that_hand()
    {
        using var t = new Table();
        var builder = new TableBuilder(t.H.SceneServices, t.H.Get<Client.GameContent>());
        var again = t.H.Root.AddChild(new Node("Again"));
        // Added ahead of the pieces, so its Start fires the whole hand before theirs run. A piece
        // that began to listen only in its own Start, without catching up, would miss it all.
        again.AddChild(new Node("Replay")).AddComponent(new ReplayingTable(t.Bus));
        var hud = again.AddChild(new Node("Hud"));
        builder.BuildPiles(again, hud);
        var (_, markers) = builder.BuildAvatars(hud);
        var banner = builder.BuildNotices(again);
        var last = builder.BuildLastTrick(again, t.H.Get<SoundManager>());
        var controls = builder.BuildHandControls(again, again.AddChild(new Node("Cards")));
        // A single advance covers both the first frame, in which the hand is replayed, and the
        // time the notice waits for the badge.
        t.H.Advance(HokmPlace.SettleTime + 0.3);

        Assert.Equal(3, markers.Hakem);
        Assert.True(markers.crowns[3].ActiveSelf);
        Assert.Equal(0, markers.TurnSeat);
        Assert.True(markers.glows[0].Node.ActiveSelf);
        Assert.Equal(HokmAnnouncer.Text(t.Name(3), false, 1), banner.Showing);
        Assert.Equal(new[] { "0", "1" }, new[] { 0, 1 }.Select(team => hud.Find($"TrickCount{team}")!.GetComponent<TrickCounter>()!.text.Value));
        // Only the finished trick is kept, each card with its seat. Card 20 belongs to the open
        // trick and must not appear.
        Assert.Equal(new[] { (10, 3), (11, 0), (12, 1), (13, 2) }, last.Last);
        Assert.True(last.button.Interactable);
        Assert.False(last.IsShowing);
        Assert.True(controls.MyTurn);
        Assert.False(controls.hintRoot.ActiveSelf);
    }

    [Fact]
    public void Trick_counts_stand_by_the_piles_and_the_hand_ends_with_a_banner_naming_the_winner_and_a_kot()
    {
        using var t = new Table();
        var counts = new[] { "TrickCount0", "TrickCount1" }.Select(n => t.H.Find(n).GetComponent<TrickCounter>()!).ToArray();
        t.Bus.Fire(new OfflineGameSignals.HandStarted(0));
        // Three tricks for team 1 and six for team 0 leave the hand one short of seven, so no
        // banner may show yet.
        for (var i = 0; i < 3; i++) t.Trick(0, 1, 1, 2, 3, 4);
        for (var i = 0; i < 6; i++) t.Trick(0, 0, 1, 2, 3, 4);
        Assert.Equal(("6", "3"), (counts[0].text.Value, counts[1].text.Value));
        Assert.Equal("", t.Banner.Showing);
        // The seventh trick for team 0 ends the hand at 7 to 3.
        t.Trick(0, 0, 1, 2, 3, 4);
        t.H.Advance(0.5);
        Assert.Equal(HandResultBanner.Title(0), t.Banner.Showing);
        Assert.Equal("7 بر 3", t.Banner.detail.Value);
        // The seventh stays shown until the next deal.
        Assert.Equal("7", counts[0].text.Value);

        t.Bus.Fire(new OfflineGameSignals.HandStarted(1));
        Assert.Equal(("0", "0"), (counts[0].text.Value, counts[1].text.Value));
        // Seven tricks to none is the kot, so the detail line must carry that word. The counts
        // were reset by HandStarted just before, or team 1 would stand at 10 here.
        for (var i = 0; i < 7; i++) t.Trick(1, 1, 5, 6, 7, 8);
        t.H.Advance(0.5);
        Assert.Equal(HandResultBanner.Title(1), t.Banner.Showing);
        Assert.Equal(HandResultBanner.Detail(1, 0), t.Banner.detail.Value);
        Assert.Contains("کُت", t.Banner.detail.Value);
        Assert.Equal(("0", "7"), (counts[0].text.Value, counts[1].text.Value));
    }

    [Fact]
    public void The_last_trick_shows_its_four_cards_by_seat_on_a_click_for_a_moment_and_while_the_key_is_held()
    {
        using var t = new Table();
        var last = t.H.Find("LastTrickPanel").GetComponent<LastTrick>()!;
        t.Bus.Fire(new OfflineGameSignals.HandStarted(2));
        Assert.False(last.button.Interactable);
        // No trick has been finished yet, so holding the key must open nothing.
        t.H.Runtime.Keyboard.Press(LastTrick.HoldKey);
        t.H.Advance(0.1);
        Assert.False(last.IsShowing);
        t.H.Runtime.Keyboard.Release(LastTrick.HoldKey);

        t.Trick(2, 1, 10, 11, 12, 13);
        // A card of the next trick does not change what the button shows.
        t.Bus.Fire(new OfflineGameSignals.SendCardComplete(20, 3));
        Assert.True(last.button.Interactable);
        Assert.Equal(new[] { (10, 2), (11, 3), (12, 0), (13, 1) }, last.Last);

        t.H.Runtime.Keyboard.Press(LastTrick.HoldKey);
        // While the key is down the panel stays open, however long that is; only the release
        // closes it.
        t.H.Advance(5);
        Assert.True(last.IsShowing);
        var cards = t.H.Get<Scriptables.CardList>().cards;
        for (var seat = 0; seat < 4; seat++)
        {
            // Slots go by seat and not by order of play. Seat 2 led with 10, followed by 11 from
            // seat 3, 12 from seat 0 and 13 from seat 1, so seats 0 to 3 read 12, 13, 10, 11.
            Assert.Same(cards[new[] { 12, 13, 10, 11 }[seat]], last.slots[seat].Sprite);
            Assert.StartsWith(t.Name(seat), last.labels[seat].Value);
        }
        // Seat 2 led the trick, and its label has to say so.
        Assert.Contains("اول", last.labels[2].Value);
        t.H.Runtime.Keyboard.Release(LastTrick.HoldKey);
        t.H.Advance(0.1);
        Assert.False(last.IsShowing);

        t.H.Tap(last.button.Node);
        Assert.True(last.IsShowing);
        // A click needs no release: the panel closes by itself once ClickShowTime has passed.
        t.H.Advance(LastTrick.ClickShowTime + 0.1);
        Assert.False(last.IsShowing);

        // A new hand forgets the old trick, so the button goes dead again.
        t.Bus.Fire(new OfflineGameSignals.HandStarted(3));
        Assert.False(last.button.Interactable);
    }

    [Fact]
    public void The_seat_on_turn_glows_and_the_countdown_ring_shrinks_onto_it_and_goes()
    {
        using var t = new Table();
        var markers = t.H.Find("SeatMarkers").GetComponent<SeatMarkers>()!;
        t.Bus.Fire(new OfflineGameSignals.HandStarted(1));
        // A new hand alone lights no seat; the glow waits for TurnStarted.
        Assert.All(markers.glows, g => Assert.False(g.Node.ActiveSelf));
        t.Bus.Fire(new OfflineGameSignals.TurnStarted(2));
        Assert.Equal(new[] { false, false, true, false }, markers.glows.Select(g => g.Node.ActiveSelf));

        markers.StartCountdown(2, 10f);
        t.H.Advance(5);
        var ring = markers.rings[2].Node;
        Assert.True(ring.ActiveSelf);
        // Halfway through the ten seconds the ring is still larger than its final size of about 1,
        // and so still on its way in.
        Assert.InRange(ring.LocalScale.X, 1.01f, 1.34f);
        // This brings the total to 10.1 seconds, just past the end of the countdown.
        t.H.Advance(5.1);
        Assert.False(ring.ActiveSelf);

        // A card played ends the glow and the ring of that seat.
        markers.StartCountdown(2, 10f);
        // The countdown has nearly all its time left here, so it is the card from seat 2 that must
        // remove the ring.
        t.Bus.Fire(new OfflineGameSignals.SendCardComplete(3, 2));
        Assert.False(markers.glows[2].Node.ActiveSelf);
        Assert.False(ring.ActiveSelf);
    }

    [Fact]
    public void The_free_table_shows_each_bot_with_its_own_name()
    {
        using var t = new Table();
        var set = t.H.Get<OfflineIcons>().OfflineIconsModel[0];
        for (var seat = 1; seat < 4; seat++)
        {
            var avatar = t.H.Find($"Avatar{seat}").GetComponent<Avatar>()!;
            // The icon set lists only the bots, so seat 1 takes entry 0 and seat 3 takes entry 2.
            // Picture and name come from the same entry and must stay paired.
            Assert.Same(set.nafarIcons[seat - 1].icon, avatar.image.Sprite);
            Assert.Equal(set.nafarIcons[seat - 1].name, avatar.text.Value);
        }
        // The partner opposite the player is the old man of the first bot pictures, not a woman's name.
        Assert.Equal("رضا", t.Name(2));
    }
}
