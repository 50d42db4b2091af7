/*
 * Plays against a running match server through real TCP frames and checks joining, dealing, play,
 * refused moves, lost players and recorded results. Each test starts its own host and drives it
 * with TestPlayer objects, which can play a match by themselves, or with bare FrameClient
 * connections where single frames matter. Replies are read in order, so an unexpected frame makes
 * the next keyed read fail. Counters and stored results change in the server's own time, so tests
 * usually wait for them before checking what follows.
 */
using Server.Match;
using sharedModels;
using Messages = sharedModels.Match;

namespace Server.Tests.Match;

/// <summary>
/// Cards are numbers from 0 to 51 and card / 13 is the suit, so card 27 belongs to suit 2. Players
/// have indices 0 to 3 in play order, and index % 2 is the team, so 0 and 2 play together.
/// </summary>
public class MatchServerTests
{
    [Fact]
    public async Task Four_clients_play_a_whole_match_through_the_frames()
    {
        await using var host = await MatchTestHost.StartAsync();
        string[] names = ["پرستو", "Bob", "کامران", "Dina"];
        var players = new List<TestPlayer>();
        // Players join one at a time, and the lists are read in between, so each list's length is
        // known in advance.
        for (int i = 0; i < 4; i++)
        {
            // The account starts with avatar i + 1 while the join below asks for 10 + i, so later
            // checks can tell which of the two was kept.
            var player = await host.PlayerAsync(names[i], avatar: i + 1);
            players.Add(player);
            // The avatar is the client's choice (kept for the account); the name is the account's.
            await player.JoinAsync(name: "a name the server does not trust", icon: 10 + i);
            // Until the fourth arrives, everyone waiting gets the grown list, starting with themselves.
            for (int j = 0; j <= i && i < 3; j++)
            {
                // After the second join, for example, players 0 and 1 each read a list of two. The
                // fourth join is left out here because its list is read while waiting for the
                // start.
                var list = await players[j].Client.NextAsync<PlayersMatch>(MessageKeys.JoinToGame);
                players[j].Lists.Add(list);
                Assert.Equal(i + 1, list.playerDatas.Count);
                Assert.Equal(players[j].AccountId, list.playerDatas[0].id);
            }
        }
        await Task.WhenAll(players.Select(p => p.WaitForStartAsync()));

        // Hands: 13 cards each, all 52 dealt once; one hakem and match id; player indices 0..3.
        Assert.Equal(Enumerable.Range(0, 52), players.SelectMany(p => p.Start.cards).Order());
        Assert.Single(players.Select(p => (p.Start.hakem, p.Start.matchId)).Distinct());
        // Indices are compared as a sorted set, since the order of joining need not be the order
        // of play.
        Assert.Equal([0, 1, 2, 3], players.Select(p => p.Me).Order());
        // The last list of each player starts with itself and goes on in play order, so seat s shows player Me + s.
        var byIndex = players.ToDictionary(p => p.Me);
        foreach (var player in players)
        {
            var list = player.Lists[^1];
            Assert.Equal(player.Start.matchId, list.matchId);
            Assert.Equal(4, list.playerDatas.Count);
            for (int seat = 0; seat < 4; seat++)
            {
                var shown = list.playerDatas[seat];
                // Adding the seat to the player's own index wraps at four: for player 3, seat 2
                // shows player (3 + 2) % 4 = 1.
                var actual = byIndex[(player.Me + seat) % 4];
                Assert.Equal(actual.AccountId, shown.id);
                // The position in the players list is the order of joining, which is what names
                // and icons follow; the index in the match may differ.
                Assert.Equal(names[players.IndexOf(actual)], shown.name);
                Assert.Equal(10 + players.IndexOf(actual), shown.icon);
            }
        }

        // All four must play at the same time, as each one waits for frames that the others' moves
        // bring about.
        await Task.WhenAll(players.Select(p => p.PlayAsync()));

        // All four saw the same course, ending in the same result.
        var course = players[0].Course.Select(f => f.Key + f.Payload).ToList();
        Assert.All(players, p => Assert.Equal(course, p.Course.Select(f => f.Key + f.Payload)));
        // Each finished trick has four cards, so a course with 10 EndTurn frames must contain 40
        // SendCard frames.
        Assert.Equal(4 * course.Count(c => c.StartsWith(MessageKeys.EndTurn)), course.Count(c => c.StartsWith(MessageKeys.SendCard)));
        int winner = players[0].WinnerTeam;
        // Results are stored in the server's own time, so they are awaited before Won is asked.
        await host.EventuallyRecordedAsync(players.Select(p => p.AccountId));
        // The winner is a team number: if it is 0, players 0 and 2 must be recorded as winners and
        // 1 and 3 must not.
        foreach (var player in players)
            Assert.Equal(player.Me % 2 == winner, host.Accounts.Won(player.AccountId));
        Assert.Equal([10, 11, 12, 13], players.Select(p => host.Accounts.Store.AvatarIndex(p.AccountId)));
        Assert.Equal(1, host.Server.Stats.MatchesFinished);
        // Ordinary play must raise neither counter; this also shows that TestPlayer makes only
        // moves the server accepts.
        Assert.Equal(0, host.Server.Stats.BadFrames);
        Assert.Equal(0, host.Server.Stats.RefusedMoves);
    }

    [Fact]
    public async Task One_client_alone_gets_computer_players_after_the_wait()
    {
        // Shortens the gathering from the 30 seconds of the test options, since nobody else will
        // join.
        await using var host = await MatchTestHost.StartAsync(o => o.BotWait = TestOptions.BotWait);
        // The client finds the socket the way the game does: host and port from "GetServerIP".
        using var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
        var address = (await http.GetStringAsync("GetServerIP")).Split(':');
        // Test options ask for port 0, which lets the system choose, so the address handed out
        // must carry the port really in use.
        Assert.Equal(("127.0.0.1", host.Server.Port), (address[0], int.Parse(address[1].Trim())));
        int account = await host.Accounts.AddAsync("تنها", 2);
        // Connects to the address just read, not to the host's own end point, so the published
        // address itself is put to use.
        await using var player = new TestPlayer(await FrameClient.ConnectAsync(
            new System.Net.IPEndPoint(System.Net.IPAddress.Parse(address[0]), int.Parse(address[1].Trim()))), account,
            host.Accounts.TokenOf(account));

        await player.JoinAsync();
        await player.WaitForStartAsync();

        // Two lists and no more: one with the player alone and one with all four, so the computer
        // players arrive together.
        Assert.Equal(2, player.Lists.Count);
        Assert.Equal([player.AccountId], player.Lists[0].playerDatas.Select(p => p.id));
        var final = player.Lists[1].playerDatas;
        Assert.Equal(4, final.Count);
        Assert.Equal(player.AccountId, final[0].id);
        Assert.All(final.Skip(1), bot => Assert.InRange(bot.icon, 0, 7));
        // Gives three only if the computer players' names all differ and none is empty.
        Assert.Equal(3, final.Skip(1).Select(b => b.name).Distinct().Count(n => n.Length > 0));
        Assert.Equal(0, player.Me);

        await player.PlayAsync();
        await host.EventuallyRecordedAsync([player.AccountId]);
    }

    /// <summary>
    /// Each name switches on one wrong move, at the choice of hokm, at the lead or at the second
    /// card. A name that matched no branch would fail on the refusal counter at the end.
    /// </summary>
    public static TheoryData<string> Cheats => new() { "out of turn", "not in hand", "not following suit", "hokm from another", "another match", "spoofed player", "hokm twice" };

    /// <summary>
    /// Each wrong move is paired with a right one, and the next frame all four players read must
    /// show the right one. That proves the refusal was not broadcast and did not move the turn on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cheats))]
    public async Task Moves_against_the_rules_are_refused_and_change_nothing(string cheat)
    {
        await using var host = await MatchTestHost.StartAsync();
        var players = await host.StartMatchAsync(4);
        // The hakem chooses hokm and leads the first trick; the player one index further on,
        // wrapping at four, plays second.
        var hakem = players.Single(p => p.Me == p.Start.hakem);
        var next = players.Single(p => p.Me == (hakem.Me + 1) % 4);
        int matchId = hakem.Start.matchId;
        int hokm = hakem.Start.cards[0] / 13;

        // Races the hakem's own choice on another connection. Whichever arrives first, this one
        // must be refused, and its value must not decide the result.
        if (cheat == "hokm from another")
            await next.Client.SendAsync(MessageKeys.SelectHokm, new Messages.SelectHokm { hokm = 1, matchId = matchId });
        if (cheat == "another match")
            await hakem.Client.SendAsync(MessageKeys.SelectHokm, new Messages.SelectHokm { hokm = 1, matchId = matchId + 1 });
        await hakem.Client.SendAsync(MessageKeys.SelectHokm, new Messages.SelectHokm { hokm = hokm, matchId = matchId });
        // Always differs from the first choice, for example 3 becomes 4, so a second choice
        // wrongly accepted could not pass unnoticed.
        if (cheat == "hokm twice")
            await hakem.Client.SendAsync(MessageKeys.SelectHokm, new Messages.SelectHokm { hokm = (hokm + 1) % 6, matchId = matchId });
        // Reading one SelectHokm frame from each player also clears it away, so the card checks
        // below start from the next frame.
        Assert.All(await Task.WhenAll(players.Select(p => p.Client.NextAsync<Messages.SelectHokm>(MessageKeys.SelectHokm))),
            s => Assert.Equal(hokm, s.hokm));

        // The hakem leads; the cheat comes from whoever it names, then the right move follows.
        int lead = hakem.Start.cards[0];
        switch (cheat)
        {
            case "out of turn":
                await next.Client.SendAsync(MessageKeys.SendCard, Card(matchId, next.Me, next.Start.cards[0]));
                // It comes on another connection than the lead: if the lead got there first, the card would be in turn.
                await TestOptions.EventuallyAsync(() => host.Server.Stats.RefusedMoves >= 1, "the card out of turn refused");
                break;
            case "not in hand":
                // The right player at the right time, but with a card that lies in the second
                // player's hand.
                await hakem.Client.SendAsync(MessageKeys.SendCard, Card(matchId, hakem.Me, next.Start.cards[0]));
                break;
            case "another match":
                await hakem.Client.SendAsync(MessageKeys.SendCard, Card(matchId + 1, hakem.Me, lead));
                break;
            case "spoofed player":
                // Tried both ways: the second player claims the hakem's index, then the hakem,
                // whose turn it is, claims the second player's. Neither may stand in for the
                // other.
                await next.Client.SendAsync(MessageKeys.SendCard, Card(matchId, hakem.Me, lead));
                await hakem.Client.SendAsync(MessageKeys.SendCard, Card(matchId, next.Me, lead));
                break;
        }
        // Sent for each cheat. The hakem must still be able to lead this card, whatever was
        // refused before.
        await hakem.Client.SendAsync(MessageKeys.SendCard, Card(matchId, hakem.Me, lead));
        Assert.All(await Task.WhenAll(players.Select(p => p.Client.NextAsync<Messages.SendCard>(MessageKeys.SendCard))),
            c => Assert.Equal((hakem.Me, lead), (c.playerId, c.card)));

        if (cheat == "not following suit")
        {
            int suit = lead / 13;
            var hand = next.Start.cards;
            // The fallback is -1 because 0 is a real card and could not mean that none was found.
            int off = hand.FirstOrDefault(c => c / 13 != suit, -1);
            int follow = hand.FirstOrDefault(c => c / 13 == suit, -1);
            // Both kinds are needed: a player without the led suit may play anything, and one with
            // nothing else has no wrong card to offer.
            if (off >= 0 && follow >= 0)
            {
                // Both cards go out on one connection, so the server judges the wrong one first;
                // the broadcast must then show only the second.
                await next.Client.SendAsync(MessageKeys.SendCard, Card(matchId, next.Me, off));
                await next.Client.SendAsync(MessageKeys.SendCard, Card(matchId, next.Me, follow));
                Assert.All(await Task.WhenAll(players.Select(p => p.Client.NextAsync<Messages.SendCard>(MessageKeys.SendCard))),
                    c => Assert.Equal((next.Me, follow), (c.playerId, c.card)));
            }
            else
            {
                Assert.Fail("the seeded deal should give the second player both kinds of card");
            }
        }

        // At least one, not exactly one, because the spoofed player case sends two wrong moves.
        Assert.True(host.Server.Stats.RefusedMoves >= 1, "the cheat was counted");
        // Nothing may be left over in any player's inbox, such as a late broadcast of the refused
        // move.
        Assert.All(players, p => Assert.False(p.Client.TryTake(out _)));
    }

    [Fact]
    public async Task A_player_who_leaves_mid_trick_is_replaced_and_the_match_goes_on()
    {
        await using var host = await MatchTestHost.StartAsync();
        var players = await host.StartMatchAsync(4);
        // Two places after the hakem, who leads, so this player is third in the first trick. With
        // two cards on the table it is the leaver's turn, and the match stands still until someone
        // takes the seat.
        var leaver = players.Single(p => p.Me == (p.Start.hakem + 2) % 4);
        var stayers = players.Where(p => p != leaver).ToList();

        // The leaver plays along until two cards of the first trick lie on the table, then vanishes.
        var playing = stayers.Select(p => p.PlayAsync()).ToList();
        await leaver.PlayAsync(stopAfterCards: 2);
        // Resets the connection instead of closing it in an orderly way.
        leaver.Client.Abort();
        await Task.WhenAll(playing);

        Assert.Single(stayers.Select(p => p.WinnerTeam).Distinct());
        Assert.Equal(1, host.Server.Stats.BotTakeovers);
        // All four accounts get a result, the leaver's included.
        await host.EventuallyRecordedAsync(players.Select(p => p.AccountId));
        Assert.False(host.Accounts.Won(leaver.AccountId));
    }

    [Fact]
    public async Task A_peer_that_stops_reading_is_dropped_when_its_queue_fills()
    {
        await using var host = await MatchTestHost.StartAsync(o =>
        {
            o.BotWait = TestOptions.BotWait;
            // With 1,024-byte frames, small socket buffers on both sides fill after a few frames,
            // and then four more fill the queue.
            o.SendQueueFrames = 4;
            o.SocketSendBuffer = 4096;
            // The client never plays, so its turns have to run out quickly for the match to keep
            // producing frames.
            o.TurnTimeout = TimeSpan.FromSeconds(0.1);
            // Nobody comes back for the dropped seat: the held table is abandoned soon.
            o.ResumeWindow = TimeSpan.FromMilliseconds(200);
        });
        int account = await host.Accounts.AddAsync("کند", 0);
        // A tiny receive window and no reading: a computer-filled match soon fills the server's queue.
        await using var silent = await FrameClient.ConnectAsync(host.EndPoint, read: false, receiveBuffer: 2048);
        await silent.SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(account));

        // If the wait fails, the message shows whether the match started, finished or sent frames
        // at all, and whether the join was refused.
        await TestOptions.EventuallyAsync(() => host.Server.Stats.SlowReaderDrops == 1, "the silent peer dropped", () => $"{host.Server.Stats.MatchesStarted} {host.Server.Stats.MatchesFinished} {host.Server.Stats.FramesOut} {host.Server.Stats.RefusedJoins}");
        await TestOptions.EventuallyAsync(() => host.Server.Stats.MatchesFinished == 1, "its match finished without it");
        Assert.Equal(0, host.Server.Stats.OpenConnections);
    }

    [Fact]
    public async Task Joins_are_refused_for_unknown_accounts_and_busy_ones()
    {
        await using var host = await MatchTestHost.StartAsync();
        int account = await host.Accounts.AddAsync("یک", 0);
        await using var first = await FrameClient.ConnectAsync(host.EndPoint);
        await using var second = await FrameClient.ConnectAsync(host.EndPoint);

        // Refused without an answer: the next frame this client reads must already be the list for
        // the valid join that follows.
        await first.SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(999_999));
        await first.SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(account));
        var list = await first.NextAsync<PlayersMatch>(MessageKeys.JoinToGame);
        Assert.Equal([account], list.playerDatas.Select(p => p.id));

        // The account is already waiting on the first connection, so the same join from a second
        // one must be refused.
        await second.SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(account));
        // One refusal is for the unknown account, the other for the busy one.
        await TestOptions.EventuallyAsync(() => host.Server.Stats.RefusedJoins == 2, "both refusals");
        Assert.False(second.TryTake(out _));
    }

    [Fact]
    public async Task An_accepted_join_keeps_its_avatar_and_one_outside_0_to_15_is_kept_as_0()
    {
        await using var host = await MatchTestHost.StartAsync();
        var store = host.Accounts.Store;
        // The starting avatars 3, 4 and 5 differ from the expected 15, 0 and 0, so a join that
        // stored nothing would be noticed.
        int chosen = await host.Accounts.AddAsync("الف", 3);
        int tooHigh = await host.Accounts.AddAsync("ب", 4);
        int negative = await host.Accounts.AddAsync("پ", 5);
        await using var a = await FrameClient.ConnectAsync(host.EndPoint);
        await using var b = await FrameClient.ConnectAsync(host.EndPoint);
        await using var c = await FrameClient.ConnectAsync(host.EndPoint);
        await using var busy = await FrameClient.ConnectAsync(host.EndPoint);

        // 15 is the highest avatar kept as sent; 16 and -1 below lie just outside the range at
        // either end.
        await a.SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(chosen, 15));
        var list = await a.NextAsync<PlayersMatch>(MessageKeys.JoinToGame);
        Assert.Equal([(chosen, 15)], list.playerDatas.Select(p => (p.id, p.icon)));
        Assert.Equal(15, store.AvatarIndex(chosen));

        // A refused join (the account plays on another connection) keeps nothing.
        await busy.SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(chosen, 9));
        await TestOptions.EventuallyAsync(() => host.Server.Stats.RefusedJoins == 1, "the refusal");

        await b.SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(tooHigh, 16));
        list = await b.NextAsync<PlayersMatch>(MessageKeys.JoinToGame);
        // Own entry first, then the others who wait. The chosen account still shows 15, so the
        // refused join asking for 9 left no trace.
        Assert.Equal([(tooHigh, 0), (chosen, 15)], list.playerDatas.Select(p => (p.id, p.icon)));
        await c.SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(negative, -1));
        list = await c.NextAsync<PlayersMatch>(MessageKeys.JoinToGame);
        Assert.Equal([(negative, 0), (chosen, 15), (tooHigh, 0)], list.playerDatas.Select(p => (p.id, p.icon)));

        Assert.Equal([15, 0, 0], new[] { chosen, tooHigh, negative }.Select(store.AvatarIndex));
        // The league table shows the kept avatar.
        Assert.Contains(await host.League.TopCupsAsync(), r => r.Name == "الف" && r.Avatar == 15);
    }

    /// <summary>
    /// The player index is a parameter of its own, so a test can send a card in another player's
    /// name.
    /// </summary>
    private static Messages.SendCard Card(int matchId, int player, int card) =>
        new() { matchId = matchId, playerId = player, card = card };
}
