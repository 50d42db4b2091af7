/*
 * Plays online matches from lobby to end panel, with headless clients and a server that run in one
 * process. The clients move only when Pump ticks them, while the server answers in real time, so
 * each step waits for a visible state before the next one begins. With act set, Pump also lets the
 * clients choose the hokm and play cards. The tests cover a lone player, four players together,
 * the health gate, dropped connections and a match reported lost. The server's RefusedMoves count
 * and the clients' error logs show whether a match ran properly.
 */
using OnlineGame.GameScene;
using sharedModels;

namespace Client.Tests.Online;

/// <summary>Whole online matches between headless games and the real server on loopback.</summary>
public sealed class OnlineMatchTests
{
    [Fact]
    public async Task A_lone_player_plays_a_whole_match_against_the_servers_computer_players_and_returns_to_the_lobby()
    {
        // A short wait lets computer players take the empty seats after 200 ms; with a long one
        // the lone player would sit in matchmaking.
        await using var server = await OnlineServer.StartAsync(botWait: TimeSpan.FromMilliseconds(200));
        var account = await server.GuestAsync("device-lone-1");
        using var client = new OnlineClient(server.BaseUrl, account, "تنها", icon: 2);

        client.OpenLobby();
        Assert.Equal("OnlieGame", client.Scene);
        client.Pump(() => client.LobbyReady, what: "the connection and the profile");
        client.PressPlay();
        client.Pump(() => client.Scene == "onlineMatch", what: "the match scene");

        // Kept in a local because client.Table is null whenever another scene is loaded.
        var table = client.Table!;
        client.Pump(() => client.EndPanel != null, limitSeconds: 120, what: "the end panel", act: true);
        Assert.Equal(MatchPhase.Ended, table.Phase);
        // Seven of the thirteen tricks decide a match, since the other side can then reach six at
        // most.
        Assert.True(table.Tricks[0] >= 7 || table.Tricks[1] >= 7);
        // Every card the player dragged out was one the server took: nothing out of turn, no second card.
        Assert.Equal(0, server.Matches.Stats.RefusedMoves);
        Assert.Empty(client.H.Errors);

        client.H.Advance(2);
        client.H.Tap(client.EndPanel!.Node.Find("BackButton")!);
        client.Pump(() => client.Scene == "OnlieGame", what: "the lobby again");
    }

    [Fact]
    public async Task A_lobby_connection_that_drops_is_made_again_and_one_that_drops_in_matchmaking_is_told_and_made_again_on_play()
    {
        // Nobody else joins within five minutes, so the player is still waiting when the
        // connection is cut in matchmaking.
        await using var server = await OnlineServer.StartAsync(botWait: TimeSpan.FromMinutes(5));
        var account = await server.GuestAsync("device-lobby-1");
        using var client = new OnlineClient(server.BaseUrl, account, "لابی");
        client.OpenLobby();
        client.Pump(() => client.LobbyReady, what: "the connection and the profile");

        // Idle in the lobby (the server closes idle connections): a fresh connection, without a word.
        var first = client.Connector!;
        first.Sever();
        // IsConnect alone could still be true from before the drop, so the log must also hold a
        // second connect line: one from opening the lobby, one from the new connection.
        client.Pump(() => first.IsConnect() && client.H.LogLines.Count(l => l.Contains("Connected to the match server")) == 2,
            what: "the connection made again");
        // An idle drop is repaired silently; only a drop while waiting for players is announced.
        Assert.Empty(client.Toasts());

        // Waiting for players: the wait ends and the player is told.
        client.PressPlay();
        client.Pump(() => client.Get<OnlineGame.MatchMaking.Factory>()!.Open is { HasList: true }, what: "the gathering list");
        first.Sever();
        client.Pump(() => client.Toasts().Contains(OnlineGame.ConnectionWatcher.Lost), what: "the notice");
        client.Pump(() => client.Get<OnlineGame.MatchMaking.Factory>()!.Open == null, what: "the wait closed");

        // The next press connects afresh and joins.
        client.PressPlay();
        client.Pump(() => client.Get<OnlineGame.MatchMaking.Factory>()!.Open is { HasList: true }, what: "the gathering list again");
        // The same Connector object is connected again, so references to it stay valid across a
        // drop.
        Assert.True(first.IsConnect());
        Assert.Empty(client.H.Errors);
    }

    [Fact]
    public async Task The_play_button_spends_one_health_and_with_none_left_opens_the_refill_panel_and_joins_nothing()
    {
        await using var server = await OnlineServer.StartAsync(botWait: TimeSpan.FromMinutes(5));
        using var client = new OnlineClient(server.BaseUrl, await server.GuestAsync("device-health-1"), "جان");
        client.OpenLobby();
        client.Pump(() => client.LobbyReady, what: "the connection and the profile");
        var profile = client.Get<OnlineGame.GetCupAndHealth>()!;
        var health = client.H.Find("Health").GetComponent<Engine.Nodes.Text>()!;

        // Sets the profile on the client to no health, without spending anything on the server.
        // PressPlay still works because it waits only for a profile to be present.
        profile.SetData(new OnlineGame.GetCupAndHealth.GetDataModel { cup = 0, health = 0, username = "جان" });
        client.PressPlay();
        client.Tick();
        Assert.NotNull(client.H.Root.Find("HealthWithAd"));
        Assert.Null(client.Get<OnlineGame.MatchMaking.Factory>()!.Open);
        Assert.Equal("0", health.Value);
        client.H.Advance(0.5);
        // Checked on the server too: a join that went out despite the refill panel would show up
        // here as one waiting player.
        Assert.Equal(0, server.Matches.Waiting);

        profile.SetData(new OnlineGame.GetCupAndHealth.GetDataModel { cup = 0, health = 1, username = "جان" });
        // The refill panel is still in the scene from the first press and is removed before Play
        // is tapped again.
        client.H.Root.Find("HealthWithAd")!.Destroy();
        client.PressPlay();
        // Health goes from 1 to 0 with the press itself; this is read before waiting for the
        // server's list.
        Assert.Equal("0", health.Value);
        client.Pump(() => client.Get<OnlineGame.MatchMaking.Factory>()!.Open is { HasList: true }, what: "the gathering list");
        Assert.Equal(1, server.Matches.Waiting);
    }

    [Fact]
    public async Task Four_games_play_one_match_with_each_other_and_agree_on_seats_tricks_and_the_winner()
    {
        // The long wait keeps computer players out, so the four seats can only go to the four
        // clients.
        await using var server = await OnlineServer.StartAsync(botWait: TimeSpan.FromMinutes(5));
        // Filled inside the try, so that clients already created are disposed even when a later
        // one fails to start.
        var clients = new List<OnlineClient>();
        try
        {
            for (var i = 0; i < 4; i++)
                clients.Add(new OnlineClient(server.BaseUrl, await server.GuestAsync($"device-four-{i}"), $"بازیکن {i + 1}", icon: i, seed: i + 1));
            foreach (var c in clients) c.OpenLobby();
            // The clients are pumped together: one that is not ticked would stand still and hold
            // up the others.
            OnlineClient.Pump(clients, () => clients.All(c => c.LobbyReady), what: "four connections and profiles");
            foreach (var c in clients) c.PressPlay();
            OnlineClient.Pump(clients, () => clients.All(c => c.Scene == "onlineMatch"), what: "four match scenes");

            var tables = clients.Select(c => c.Table!).ToList();
            Assert.Single(tables.Select(t => t.MatchData.matchId).Distinct());
            // Sorted, the indexes must be exactly 0 to 3, which rules out two clients given the
            // same seat.
            Assert.Equal(new[] { 0, 1, 2, 3 }, tables.Select(t => t.MatchData.playerIndex).Order());
            Assert.Single(tables.Select(t => t.MatchData.hakem).Distinct());
            // Four hands of thirteen different cards that make one deck.
            Assert.Equal(52, tables.SelectMany(t => t.MatchData.cards).Distinct().Count());
            // Each game's avatars show the others from its own seat on, in play order.
            foreach (var c in clients)
            {
                var own = c.Table!.MatchData.playerIndex;
                var ids = c.Get<PlayersMatch>()!.playerDatas.Select(p => p.id).ToList();
                for (var s = 0; s < 4; s++)
                {
                    // Turns a place at this client's table into a match index. For own index 2,
                    // places 0, 1, 2, 3 belong to players 2, 3, 0, 1.
                    var other = clients.Single(o => o.Table!.MatchData.playerIndex == (own + s) % 4);
                    Assert.Equal(other.AccountId, ids[s]);
                }
            }

            OnlineClient.Pump(clients, () => clients.All(c => c.EndPanel != null), limitSeconds: 180, what: "four end panels", act: true);
            Assert.Equal(0, server.Matches.Stats.RefusedMoves);
            // Partners see the same result, opponents the other; the tricks agree from each side.
            var byIndex = clients.ToDictionary(c => c.Table!.MatchData.playerIndex);
            // Partners sit opposite each other, so index % 2 names the side: 0 and 2 give 0, 1 and
            // 3 give 1. Two winning partners therefore leave a single value.
            var winners = clients.Where(c => c.EndPanel is WinPanel).Select(c => c.Table!.MatchData.playerIndex % 2).Distinct().ToList();
            Assert.Single(winners);
            Assert.Equal(2, clients.Count(c => c.EndPanel is WinPanel));
            // Tricks[0] counts a client's own side and Tricks[1] the other. Player 3, for example,
            // must match Tricks[0] of player 1 and find its own Tricks[0] as Tricks[1] at player
            // 0.
            for (var p = 0; p < 4; p++)
            {
                Assert.Equal(byIndex[p].Table!.Tricks[0], byIndex[(p + 2) % 4].Table!.Tricks[0]);
                Assert.Equal(byIndex[p].Table!.Tricks[0], byIndex[(p + 1) % 4].Table!.Tricks[1]);
                Assert.Empty(byIndex[p].H.Errors);
            }
            // The winning side's number, 0 or 1, is also the index of one of its players, so it
            // can serve as a key here.
            Assert.True(byIndex[winners[0]].Table!.Tricks[0] == 7);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    [Fact]
    public async Task A_match_the_server_lost_stops_the_table_says_so_and_leads_back_to_the_lobby()
    {
        // The computer players' delay of 150 ms a move keeps the match running while the notices
        // are tested.
        await using var server = await OnlineServer.StartAsync(botWait: TimeSpan.FromMilliseconds(200), botPlayDelay: TimeSpan.FromMilliseconds(150));
        var account = await server.GuestAsync("device-lost-1");
        using var client = new OnlineClient(server.BaseUrl, account, "گمشده", icon: 3);
        client.OpenLobby();
        client.Pump(() => client.LobbyReady, what: "the connection and the profile");
        client.PressPlay();
        client.Pump(() => client.Scene == "onlineMatch", what: "the match scene");
        var table = client.Table!;
        // Stops at a moment when the table is in play and not busy, so that a later change could
        // only come from a message it should have ignored.
        client.Pump(() => table.Tricks.Sum() >= 1 && table.Phase == MatchPhase.Playing && !table.IsBusy,
            limitSeconds: 60, what: "a trick played", act: true);
        var watcher = client.Get<MatchConnectionWatcher>()!;
        var receiver = client.Get<OnlineGame.Socket.Receiver>()!;
        var matchId = table.MatchData.matchId;

        // Another match's notice changes nothing.
        receiver.Dispatch(MessageKeys.MatchLost, MessageJson.Write(new Match.MatchLost { matchId = matchId + 1 }));
        client.H.Advance(0.1);
        Assert.Null(watcher.Panel);
        Assert.Equal(MatchPhase.Playing, table.Phase);

        // Handed to the client's receiver as if it had come over the socket. The server itself has
        // lost nothing and keeps playing, which the checks below rely on.
        receiver.Dispatch(MessageKeys.MatchLost, MessageJson.Write(new Match.MatchLost { matchId = matchId }));
        client.H.Advance(0.1);
        Assert.True(watcher.MatchLost);
        Assert.Equal(MatchPhase.Suspended, table.Phase);
        var panel = watcher.Panel!;
        Assert.NotNull(panel);
        Assert.Contains(panel.Children.SelectMany(Texts), t => t == MatchConnectionWatcher.ServerLost);
        Assert.Equal(MatchConnectionWatcher.NoCupsChanged, panel.Find("Status")!.GetComponent<Engine.Nodes.Text>()!.Value);
        // The retry button is part of the panel but inactive, so its state is checked and not its
        // absence.
        Assert.False(panel.Find("RetryButton")!.ActiveSelf);

        // The server's match goes on; the stopped table takes none of it and the connection stays.
        var tricks = table.Tricks.ToArray();
        // A copy, like the tricks above: comparing the live collection with itself would pass even
        // if the table had changed.
        var hand = table.playerCards.ToArray();
        client.H.Advance(3);
        Assert.Equal(tricks, table.Tricks);
        Assert.Equal(hand, table.playerCards);
        Assert.Null(client.EndPanel);
        Assert.True(client.Connector!.IsConnect());
        Assert.Empty(client.H.Errors);

        client.H.Tap(panel.Find("LobbyButton")!);
        client.Pump(() => client.Scene == "OnlieGame", what: "the lobby again");
    }

    /// <summary>
    /// Walks the tree depth first, giving a node's own text before those of its children; a node
    /// without a Text component adds nothing. Active state is not looked at, so hidden texts are
    /// included.
    /// </summary>
    private static IEnumerable<string> Texts(Engine.Nodes.Node node) =>
        (node.GetComponent<Engine.Nodes.Text>() is { } t ? [t.Value] : Array.Empty<string>())
        .Concat(node.Children.SelectMany(Texts));

    /// <summary>
    /// Both ways of coming back share the checks: false cuts the connection of a running game, true
    /// throws the game away and builds a new one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_player_whose_connection_drops_in_the_middle_of_a_trick_gets_the_seat_back(bool restartTheGame)
    {
        // The computer players take their time, so the match is still on when the player comes back.
        await using var server = await OnlineServer.StartAsync(botWait: TimeSpan.FromMilliseconds(200), botPlayDelay: TimeSpan.FromMilliseconds(150));
        var account = await server.GuestAsync("device-drop-1");
        // Not a using declaration, because the restart assigns a new client to this variable; the
        // finally block disposes whichever one is current.
        var client = new OnlineClient(server.BaseUrl, account, "برگشته", icon: 1);
        try
        {
            client.OpenLobby();
            client.Pump(() => client.LobbyReady, what: "the connection and the profile");
            client.PressPlay();
            client.Pump(() => client.Scene == "onlineMatch", what: "the match scene");
            var before = client.Table!;
            // Two tricks played, then on the player's turn with cards of others on the table.
            client.Pump(() => before.Tricks.Sum() >= 2 && before.Phase == MatchPhase.Playing && !before.IsBusy
                              && before.turn == before.MatchData.playerIndex && before.centerCards.Count > 0,
                limitSeconds: 60, what: "the player's turn in the middle of a trick", act: true);
            // Remembered before the drop, to prove that the player returns to the same match and
            // not to a new one.
            var matchId = before.MatchData.matchId;

            if (restartTheGame)
            {
                // The game dies and is opened again: a new process with the same account.
                client.Connector!.Sever();
                // Handed to the new client, which would otherwise start with empty preferences.
                // The old game's data directory is deleted with its harness and does not carry
                // over.
                var prefs = client.Preferences;
                client.Dispose();
                client = new OnlineClient(server.BaseUrl, account, "برگشته", icon: 1, seed: 9, prefs: prefs);
                client.OpenLobby();
            }
            else
            {
                client.Connector!.Sever();
                // The notice has to appear before the phase is read, since the client learns of
                // the drop only while it is pumped.
                client.Pump(() => client.Get<MatchConnectionWatcher>()?.Panel != null, what: "the connection-lost notice");
                Assert.Equal(MatchPhase.Suspended, before.Phase);
            }
            // The old table can still be in place for a while after a drop, so the wait is for a
            // different CardManager object.
            client.Pump(() => client.Table is { } t && t != before, what: "the table again");
            var after = client.Table!;
            Assert.Equal(matchId, after.MatchData.matchId);
            client.Pump(() => after.Phase == MatchPhase.Playing && !after.IsBusy, what: "the table laid out again");

            // The hand, the trick counts and the cards on the table are the server's, and they add up.
            var played = after.Tricks.Sum();
            Assert.True(played >= 2);
            // Each finished trick costs one card, and so does a card lying in the current trick.
            // After 3 tricks the hand holds 10 cards, or 9 if the player's own, under key 0, is on
            // the table.
            Assert.Equal(13 - played - (after.centerCards.ContainsKey(0) ? 1 : 0), after.playerCards.Count);
            // Compares the card numbers with the card objects on the table, so a card without a
            // view, or a view left over, is caught. Both are sorted because their order may
            // differ.
            Assert.Equal(after.playerCards.Order(), after.cards[0].OfType<Game.Card.PlayerCard>().Select(c => c.cardIndex).Order());
            // The other three hands are compared by number of cards only, with the same sum as the
            // player's own.
            for (var seat = 1; seat < 4; seat++)
                Assert.Equal(13 - played - (after.centerCards.ContainsKey(seat) ? 1 : 0), after.cards[seat].Count);
            Assert.True(after.Hokm is >= 0 and <= 5);

            // Playing on to the end shows that the regained seat really works: the server must
            // accept the moves made after the return as well as those before it.
            client.Pump(() => client.EndPanel != null, limitSeconds: 120, what: "the end panel", act: true);
            Assert.True(after.Tricks[0] == 7 || after.Tricks[1] == 7);
            Assert.Equal(0, server.Matches.Stats.RefusedMoves);
            Assert.Empty(client.H.Errors);
        }
        finally
        {
            client.Dispose();
        }
    }
}
