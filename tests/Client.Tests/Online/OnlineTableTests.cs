/*
 * Checks how the online table turns server messages into cards, turns, rings and scores. Each test
 * builds a Table, which connects a real socket to a silent peer, loads the match scene in a
 * harness and records the tricks, ends and turn changes it signals. The tests then play the
 * server's side with Server and Card, which skip the socket, and move the clock with Advance or
 * RunUntil before looking at the CardManager. Players are named by index in messages and in the
 * manager's turn, while its card lists go by seat, with the local player at seat 0.
 */
using Game.Card;
using Microsoft.Extensions.DependencyInjection;
using OnlineGame.GameScene;
using OnlineGame.Socket;
using sharedModels;

namespace Client.Tests.Online;

/// <summary>
/// The online table on the manual clock with the server's messages handed straight to its receiver: the deal, the
/// play check, the turn, tricks and the end, as the table shows them.
/// </summary>
public sealed class OnlineTableTests
{
    // Suit 0: 0..4; suit 1: 13..16; suit 2: 26..29.
    private static readonly int[] Hand = { 0, 1, 2, 3, 4, 13, 14, 15, 16, 26, 27, 28, 29 };

    /// <summary>
    /// One loaded match with its connection and the record of what it signalled. Tests dispose it,
    /// as it holds a listener, two sockets and a harness.
    /// </summary>
    private sealed class Table : IDisposable
    {
        public Table(int own, int hakem, int matchId = 5, int[]? hand = null)
        {
            // A connection to a quiet peer, so what the table sends goes out; the server's side is played below.
            var connector = new Connector(Receiver, H.Runtime, H.App.Services.GetRequiredService<ConnectionRegistry>(), new global::ServerAddress());
            _listener.Start();
            connector.OnAddress($"127.0.0.1:{((System.Net.IPEndPoint)_listener.LocalEndpoint).Port}");
            _peer = _listener.AcceptSocket();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The connection is not up when OnAddress returns, so GatData is called in real time
            // until it is. The manual clock plays no part here.
            while (!connector.IsConnect() && clock.Elapsed.TotalSeconds < 10)
            {
                connector.GatData();
                Thread.Sleep(1);
            }
            Connector = connector;
            Match = new Match.StartMatch { hakem = hakem, playerIndex = own, matchId = matchId, cards = (hand ?? Hand).ToList() };
            var players = new PlayersMatch { matchId = matchId };
            // The list starts with the local player and goes on in play order: own 2 gives P2, P3,
            // P0, P1. The icon number equals the seat.
            for (var s = 0; s < 4; s++) players.playerDatas.Add(new PlayerData { name = $"P{(own + s) % 4}", icon = s });
            Receiver.Hold();
            H.Load("onlineMatch", services =>
            {
                services.AddSingleton(players);
                services.AddSingleton(Receiver);
                services.AddSingleton(new Sender(connector));
                services.AddSingleton(connector);
                services.AddSingleton(Match);
            });
            // Bus and manager are fetched after the scene has loaded, so the three lists hold only
            // what is signalled from here on.
            var bus = H.Get<Engine.Scenes.SignalBus>();
            // The clock time is kept with the team so that a test can measure how long after the
            // server's message a trick was counted.
            bus.Subscribe<OfflineGameSignals.WinPoint>(p => Tricks.Add((p.team, H.Runtime.Now)));
            bus.Subscribe<OfflineGameSignals.EndGame>(e => Ends.Add(e.team));
            M.OnTurnChange += t => Turns.Add(t);
        }

        private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        private readonly System.Net.Sockets.Socket _peer;

        public Harness H { get; } = new();
        public Receiver Receiver { get; } = new();
        public Connector Connector { get; }
        public Match.StartMatch Match { get; }
        public CardManager M => H.Get<CardManager>();
        public float D => H.Get<CardData>().delayAfterCreat;
        public List<(int Team, double At)> Tricks { get; } = new();
        public List<int> Ends { get; } = new();
        public List<int> Turns { get; } = new();

        /// <summary>
        /// Goes through the same JSON as a real message but straight into the receiver, so no
        /// network delay lies between the call and the asserts after it.
        /// </summary>
        public void Server(string key, object message) => Receiver.Dispatch(key, MessageJson.Write(message));

        /// <summary>
        /// Takes a player index, not a seat. The seat is (player - own + 4) % 4, so with own 1 a
        /// card from player 0 lies at seat 3.
        /// </summary>
        public void Card(int player, int card) => Server(MessageKeys.SendCard, new Match.SendCard { matchId = Match.matchId, playerId = player, card = card });

        /// <summary>The hokm fixed by the server and the rest dealt, up to the play.</summary>
        public void DealAll(int hokm = 3)
        {
            // The answer is sent only after the first deal has reached the choice. The second wait
            // needs the phase and an idle manager, so tests start with the dealing over.
            H.RunUntil(() => M.Phase == MatchPhase.ChoosingHokm, 10, "the hokm choice");
            Server(MessageKeys.SelectHokm, new Match.SelectHokm { hokm = hokm, matchId = Match.matchId });
            H.RunUntil(() => M.Phase == MatchPhase.Playing && !M.IsBusy, 10, "the play");
        }

        public void Dispose()
        {
            // The client side closes before the peer and the listener, and the harness goes last
            // because the connector was built on its runtime.
            Connector.Close();
            _peer.Dispose();
            _listener.Stop();
            H.Dispose();
        }
    }

    [Fact]
    public void The_first_deal_goes_from_the_hakems_seat_round_the_table_and_then_the_wait_panel_opens()
    {
        // Player index 2, hakem 3: the hakem sits at seat 1.
        using var t = new Table(own: 2, hakem: 3);
        var d = t.D;
        // Hand sizes by seat, so index 1 is the hakem here.
        int[] Counts() => t.M.cards.Select(c => c.Count).ToArray();
        var seen = new List<int[]>();
        foreach (var k in new[] { 0, 1, 2, 3 })
        {
            // The half step puts every look between two deals: the looks fall at 0.5d, 5.5d, 10.5d
            // and 15.5d, and five cards reach the next seat before each one.
            t.H.Advance(k == 0 ? d / 2 : 5 * d);
            seen.Add(Counts());
        }
        Assert.Equal(new[] { 0, 5, 0, 0 }, seen[0]);
        Assert.Equal(new[] { 0, 5, 5, 0 }, seen[1]);
        Assert.Equal(new[] { 0, 5, 5, 5 }, seen[2]);
        Assert.Equal(new[] { 5, 5, 5, 5 }, seen[3]);
        // All twenty cards are out at 15.5d, yet the panel may open only after the last seat's own
        // pause, so it is looked for at 20.5d and one frame later.
        Assert.Null(t.M.waitPanelInstance);
        t.H.Advance(5 * d);
        t.H.Runtime.Tick(1f / 60f);
        Assert.NotNull(t.M.waitPanelInstance);
        // The choice belongs to the hakem, and the local player is not the hakem here.
        Assert.Null(t.M.hokmPanelInstance);
        Assert.All(t.M.playerCards, c => Assert.False(t.M.CanSendCard(c)));
    }

    [Fact]
    public void The_second_deal_fills_every_hand_to_thirteen_in_dealing_order_and_play_opens_with_the_hakem()
    {
        using var t = new Table(own: 0, hakem: 0);
        t.H.RunUntil(() => t.M.Phase == MatchPhase.ChoosingHokm, 10);
        // Own index and hakem are the same, so the choice panel opens instead of the wait panel.
        Assert.NotNull(t.M.hokmPanelInstance);
        // The local hakem's choice goes to the server; nothing is dealt until the server's answer.
        t.M.SelectHokm(2);
        t.H.Advance(2);
        Assert.All(t.M.cards, c => Assert.Equal(5, c.Count));
        Assert.False(t.M.CanSendCard(0));

        t.Server(MessageKeys.SelectHokm, new Match.SelectHokm { hokm = 2, matchId = t.Match.matchId });
        t.H.RunUntil(() => t.M.Phase == MatchPhase.Playing, 10);
        Assert.All(t.M.cards, c => Assert.Equal(13, c.Count));
        // The hand keeps the order of the server's card list: the first five cards from the first
        // deal, then the other eight.
        Assert.Equal(Hand, t.M.cards[0].OfType<PlayerCard>().Select(c => c.cardIndex));
        Assert.Equal(0, t.M.turn);
        Assert.Equal(2, t.M.Hokm);
        // The local player leads and no suit has been led, so all thirteen cards are allowed.
        Assert.All(Hand, c => Assert.True(t.M.CanSendCard(c)));
    }

    [Fact]
    public void The_play_check_follows_the_led_suit_and_the_turn_moves_with_the_servers_cards()
    {
        // Player index 1, hakem 0: the hakem (seat 3) leads.
        using var t = new Table(own: 1, hakem: 0);
        t.DealAll();
        // Play has opened, but the turn is with player 0, so the local hand stays locked.
        Assert.All(Hand, c => Assert.False(t.M.CanSendCard(c)));

        t.Card(0, 40); // suit 3, which the hand lacks: every card may follow
        // The turn is a player index: player 1 is the local player, who sits at seat 0.
        Assert.Equal(1, t.M.turn);
        Assert.All(Hand, c => Assert.True(t.M.CanSendCard(c)));
        Assert.Equal(1, t.Turns[^1]);

        // A new trick led with suit 1 by the seat before: only the suit-1 cards.
        t.Card(1, 13);
        t.Card(2, 41);
        t.Card(3, 42);
        // The trick is complete with four cards, and the message names player 0 as the next to
        // lead.
        t.Server(MessageKeys.EndTurn, new Match.WinTurn { matchId = t.Match.matchId, winnerTeam = 0, playerTurn = 0 });
        // The won trick must be cleared away first, so that the next card counts as a lead and not
        // as a fifth card.
        t.H.RunUntil(() => !t.M.IsBusy, 5);
        // Card 17 is of suit 1 (17 / 13 = 1). The hand began with 13 to 16 in that suit and 13
        // went in the first trick, which leaves 14, 15 and 16.
        t.Card(0, 17);
        Assert.Equal(new[] { 14, 15, 16 }, Hand.Where(t.M.CanSendCard).Order());
    }

    [Fact]
    public void Another_seats_card_passes_the_turn_3_to_0_no_second_card_leaves_before_the_echo_and_a_second_echo_is_dropped()
    {
        using var t = new Table(own: 0, hakem: 3);
        t.DealAll();
        t.Card(3, 40);
        Assert.Equal(0, t.M.turn);
        // Baseline for the asserts below: the first echo may add one turn change, the second none.
        var turns = t.Turns.Count;

        // The player's own card is shown only when the server's echo comes; a second echo is dropped.
        var view = t.M.cards[0].OfType<PlayerCard>().First(c => c.cardIndex == 0);
        // Plays the card from the hand as the player would. Until the echo comes the whole hand is
        // locked, even though the turn is still 0.
        view.SendToCenter(false);
        t.H.Advance(1);
        Assert.True(t.M.AwaitingEcho || !t.M.centerCards.ContainsKey(0));
        Assert.All(Hand, c => Assert.False(t.M.CanSendCard(c)));
        t.Card(0, 0);
        // The echo passes the turn on, so the next seat is marked and no further card may leave the hand.
        Assert.Equal(1, t.M.turn);
        Assert.Equal(turns + 1, t.Turns.Count);
        t.Card(0, 0);
        // Player 3's card and the player's own: the repeated echo added nothing to the centre, and
        // the hand lost one card, not two.
        Assert.Equal(2, t.M.centerCards.Count);
        Assert.Equal(1, t.M.turn);
        Assert.Equal(turns + 1, t.Turns.Count);
        Assert.Equal(12, t.M.playerCards.Count);
        Assert.All(t.M.playerCards, c => Assert.False(t.M.CanSendCard(c)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ring_runs_on_the_seat_on_turn_and_goes_with_its_card_and_a_card_played_for_the_player_is_explained(bool played)
    {
        using var t = new Table(own: 0, hakem: 3);
        t.DealAll();
        var markers = t.H.Find("SeatMarkers").GetComponent<Game.Table.SeatMarkers>()!;
        var banner = t.H.Find("Announcement").GetComponent<Game.Table.TableBanner>()!;
        // One flag per seat, true where the ring is visible. Own index 0 makes seats and player
        // indexes the same in this test.
        bool[] Rings() => markers.rings.Select(r => r.Node.ActiveInHierarchy).ToArray();
        Assert.Equal(new[] { false, false, false, true }, Rings());

        t.Card(3, 40);
        Assert.Equal(new[] { true, false, false, false }, Rings());
        var ring = markers.rings[0].Node;
        var start = ring.LocalScale.X;
        t.H.Advance(TurnTimer.TurnSeconds / 2);
        // Halfway through the turn the ring must have shrunk from its starting scale but still be
        // larger than 1, which shows that it moves with the clock and has not run out.
        Assert.InRange(ring.LocalScale.X, 1.01f, start - 0.01f);
        Assert.True(ring.ActiveInHierarchy);

        // Both cases end with the same server card. Only when the player sent it first is it an
        // echo; otherwise the table takes it as played for the player and shows the timed-out
        // line.
        if (played)
        {
            t.M.cards[0].OfType<PlayerCard>().First(c => c.cardIndex == 0).SendToCenter(false);
            t.H.Advance(0.5);
        }
        // The echo of the player's card, or the server's own pick when the time ran out.
        t.Card(0, 0);
        Assert.Equal(new[] { false, true, false, false }, Rings());
        t.H.Runtime.Tick(1f / 60f);
        Assert.Equal(played ? "" : TurnTimer.TimedOutLine, banner.Showing);
        Assert.Equal(12, t.M.playerCards.Count);
        Assert.DoesNotContain(0, t.M.playerCards);
    }

    [Fact]
    public void The_score_box_counts_the_hand_once_when_the_seventh_trick_and_the_end_both_name_it()
    {
        using var t = new Table(own: 0, hakem: 0);
        t.DealAll();
        var hands = new List<int>();
        // This signal stands for a whole hand won, unlike WinPoint, which comes for each trick.
        t.H.Get<Engine.Scenes.SignalBus>().Subscribe<OfflineGameSignals.WinTurn>(w => hands.Add(w.team));
        // The clock stands still in this loop, so all seven tricks and the end arrive at one
        // moment and are worked off during RunUntil. The other seats can repeat 40, 41 and 42,
        // since the table is given only the local hand.
        for (var trick = 0; trick < 7; trick++)
        {
            t.Card(0, Hand[trick]);
            t.Card(1, 40);
            t.Card(2, 41);
            t.Card(3, 42);
            t.Server(MessageKeys.EndTurn, new Match.WinTurn { matchId = t.Match.matchId, winnerTeam = 0, playerTurn = 0 });
        }
        t.Server(MessageKeys.EndGame, new Match.EndGame { winnerTeam = 0 });
        t.H.RunUntil(() => t.Ends.Count > 0, 30, "the end");
        // Leaves time for a second count to show itself before the list is checked.
        t.H.Advance(0.5);
        Assert.Equal(new[] { 0 }, hands);
        var board = t.H.Find("ScoreBoard");
        Assert.Contains(board.Children, c => c.GetComponent<Engine.Nodes.Text>()?.Value == "1");
        Assert.Empty(t.H.Errors);
    }

    [Fact]
    public void A_trick_won_leaves_below_the_screen_and_counts_1_6_seconds_later_and_the_end_names_the_side()
    {
        using var t = new Table(own: 2, hakem: 2);
        t.DealAll();
        var before = t.M.cards.Select(c => c.Count).ToArray();
        t.Card(2, 0);
        t.Card(3, 40);
        t.Card(0, 41);
        t.Card(1, 42);
        // Copied before the trick ends, because the manager empties centerCards and the views
        // could not be reached through it afterwards.
        var views = t.M.centerCards.Values.ToList();
        var at = t.H.Runtime.Now;
        t.Server(MessageKeys.EndTurn, new Match.WinTurn { matchId = t.Match.matchId, winnerTeam = 0, playerTurn = 2 });
        // The turn passes to the winner at once, while the cards are still on their way out.
        Assert.Equal(2, t.M.turn);
        // The two steps stand on either side of the count: at 1.45 s the cards are off the screen
        // but nothing is counted, and by 1.7 s exactly one trick is.
        t.H.Advance(1.45);
        Assert.All(views, v => Assert.True(v.Node.WorldPosition.Y < 0, "the trick leaves below the bottom edge"));
        Assert.Empty(t.Tricks);
        t.H.Advance(0.25);
        Assert.Equal(0, Assert.Single(t.Tricks).Team);
        Assert.InRange(t.Tricks[0].At - at, 1.55, 1.7);
        Assert.Empty(t.M.centerCards);
        // Each seat gave one card to the trick, so every hand is down from 13 to 12.
        Assert.Equal(before.Select(n => n - 1), t.M.cards.Select(c => c.Count));

        // Messages of another match change nothing; the end with the other side's team is a loss.
        t.Server(MessageKeys.SendCard, new Match.SendCard { matchId = 99, playerId = 2, card = 1 });
        Assert.Empty(t.M.centerCards);
        t.Server(MessageKeys.EndGame, new Match.EndGame { winnerTeam = 1 });
        t.H.Advance(0.1);
        Assert.Equal(new[] { 1 }, t.Ends);
        Assert.Empty(t.H.Errors);
    }
}
