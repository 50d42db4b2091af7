/*
 * Runs whole matches against a test server and checks what "BackToGame" answers and what it does
 * to the seat. Course keeps the test's own copy of the match, built from the frames the clients
 * receive, so the state the server hands back can be compared with it value by value. The first
 * test drops a player at three moments and plays on after the return, the second expects refusals,
 * and the third claims a seat whose old connection is still open. Calls on Course must follow the
 * match: ChooseHokmAsync or the computer's choice first, then PlayAsync once per card.
 */
using sharedModels;
using Messages = sharedModels.Match;

namespace Server.Tests.Match;

/// <summary>"BackToGame": a player whose connection dropped takes the seat back from the computer player.</summary>
public sealed class ResumeTests
{
    /// <summary>Four people played by the test, one frame at a time, each client checked to see every move.</summary>
    private sealed class Course(List<TestPlayer> players)
    {
        /// <summary>
        /// Sorted by seat, so index s in Clients and Hands is seat s whatever the order of joining.
        /// A null entry marks a dropped seat, which PlayAsync skips.
        /// </summary>
        public readonly FrameClient[] Clients = [.. players.OrderBy(p => p.Me).Select(p => p.Client)];
        /// <summary>
        /// Copies keep the dealt order and leave Start.cards untouched as cards are removed; the
        /// order matters because the resumed hand is compared as a sequence.
        /// </summary>
        public readonly List<int>[] Hands = [.. players.OrderBy(p => p.Me).Select(p => new List<int>(p.Start.cards))];
        /// <summary>
        /// Keeps the cards in the order played, as the comparison with the resumed table needs.
        /// </summary>
        public readonly OrderedDictionary<int, int> Trick = new();
        public readonly int[] Points = new int[2];
        public int Hakem = players[0].Start.hakem;
        public int MatchId = players[0].Start.matchId;
        /// <summary>
        /// Stays -1 until the hokm is named, since 0 is already a valid suit.
        /// </summary>
        public int Hokm = -1;
        public int Turn = players[0].Start.hakem;
        public int Winner = -1;

        /// <summary>
        /// Needs all four connections alive, because this loop has no check for a dropped seat.
        /// </summary>
        public async Task ChooseHokmAsync()
        {
            Hokm = CardConvertor.SuitOf(Hands[Hakem][0]);
            await Clients[Hakem].SendAsync(MessageKeys.SelectHokm, new Messages.SelectHokm { hokm = Hokm, matchId = MatchId });
            foreach (var client in Clients)
                Assert.Equal(Hokm, (await client.NextAsync<Messages.SelectHokm>(MessageKeys.SelectHokm)).hokm);
        }

        /// <summary>The player on turn plays its first legal card, unless <paramref name="byComputer"/> (the server plays it).</summary>
        public async Task PlayAsync(bool byComputer = false)
        {
            int player = Turn;
            // The card stays in the hand until its echo arrives, so the server's broadcast and not
            // the request moves the course on.
            if (!byComputer)
                await Clients[player].SendAsync(MessageKeys.SendCard, new Messages.SendCard
                {
                    matchId = MatchId,
                    playerId = player,
                    card = Hands[player].First(c => HokmRules.CanPlay(Hands[player], Trick, c)),
                });
            // The first connected client sets the card and the later ones must report the same
            // one.
            Messages.SendCard? seen = null;
            for (int p = 0; p < 4; p++)
            {
                if (Clients[p] is not { } client)
                    continue;
                var card = await client.NextAsync<Messages.SendCard>(MessageKeys.SendCard);
                Assert.Equal(player, card.playerId);
                Assert.True(seen is null || seen.card == card.card);
                seen = card;
            }
            // Also proves that a card the computer chose really came from the dropped player's
            // hand.
            Assert.True(Hands[player].Remove(seen!.card));
            Trick.Add(player, seen.card);
            Turn = (Turn + 1) % 4;
            if (Trick.Count < 4)
                return;
            // The winner is worked out from the tracked trick before it is cleared, then compared
            // with the server's verdict.
            int winner = BotCardSelector.SelectMaxCard(Trick, HokmRules.LedSuit(Trick), Hokm);
            foreach (var client in Clients.OfType<FrameClient>())
                Assert.Equal(winner, (await client.NextAsync<Messages.WinTurn>(MessageKeys.EndTurn)).playerTurn);
            // Seats 0 and 2 form team 0, seats 1 and 3 team 1, so a trick won by seat 3 counts for
            // team 1.
            Points[winner % 2]++;
            Trick.Clear();
            // Replaces the simple step to the next seat made above: the winner leads the next
            // trick.
            Turn = winner;
            // The seventh trick decides the match, and only then is there an "EndGame" frame to
            // read.
            if (Points[winner % 2] < 7)
                return;
            foreach (var client in Clients.OfType<FrameClient>())
                Assert.Equal(winner % 2, (await client.NextAsync<Messages.EndGame>(MessageKeys.EndGame)).winnerTeam);
            Winner = winner % 2;
        }
    }

    /// <summary>
    /// With seat 1 as hakem, "after its card" drops seat 2 with two cards on the table, "on its
    /// turn" drops seat 2 after one card, and "before the hokm" drops seat 1 itself. When the
    /// player returns, the turn is at seat 3, 3 and 2 in that order, always a connected person.
    /// </summary>
    public static TheoryData<string> Drops => new() { "after its card", "on its turn", "before the hokm" };

    [Theory]
    [MemberData(nameof(Drops))]
    public async Task A_player_dropped_mid_trick_gets_the_seat_back_with_the_state_and_plays_on(string drop)
    {
        await using var host = await MatchTestHost.StartAsync();
        var players = await host.StartMatchAsync(4);
        var course = new Course(players);
        int hakem = course.Hakem;
        // The hakem's partner-to-be-dropped is the player after the hakem, or the hakem itself before the hokm.
        int dropped = drop == "before the hokm" ? hakem : (hakem + 1) % 4;
        var leaver = players.Single(p => p.Me == dropped);

        if (drop != "before the hokm")
        {
            await course.ChooseHokmAsync();
            await course.PlayAsync();
            if (drop == "after its card")
                await course.PlayAsync();
        }
        leaver.Client.Abort();
        course.Clients[dropped] = null!;
        // The server notices the abort in its own time, so the test waits for the takeover before
        // it goes on.
        await TestOptions.EventuallyAsync(() => host.Server.Stats.BotTakeovers == 1, "the computer took the seat");
        if (drop == "on its turn")
            await course.PlayAsync(byComputer: true); // the computer plays for the dropped player at once
        if (drop == "before the hokm")
        {
            // The computer names the hokm for the dropped hakem at once.
            foreach (var client in course.Clients.OfType<FrameClient>())
                course.Hokm = (await client.NextAsync<Messages.SelectHokm>(MessageKeys.SelectHokm)).hokm;
            // The hakem leads the first trick, so the computer also plays one card before a person
            // is on turn.
            await course.PlayAsync(byComputer: true);
        }

        // Now a person is on turn and waits: the state stands still while the player comes back.
        await using var back = await FrameClient.ConnectAsync(host.EndPoint);
        // The request names only the account and its token; match and seat must come back in the
        // answer.
        await back.SendAsync(MessageKeys.BackToGame,
            new Messages.BackToGame { playerId = leaver.AccountId, token = host.Accounts.TokenOf(leaver.AccountId)! });
        var state = await back.NextAsync<Messages.ResumeGame>(MessageKeys.ResumeGame);

        Assert.True(state.found);
        Assert.Equal((course.MatchId, dropped, hakem, course.Hokm), (state.matchId, state.playerIndex, state.hakem, state.hokm));
        Assert.Equal(players.OrderBy(p => p.Me).Select(p => p.AccountId), state.players.Select(p => p.id));
        Assert.All(state.players, p => Assert.Null(p.token));
        Assert.Equal(course.Hands[dropped], state.cards);
        Assert.Equal(course.Trick.Select(t => (t.Key, t.Value)), state.table.Select(t => (t.playerId, t.card)));
        Assert.Equal(course.Turn, state.playerTurn);
        Assert.Equal(course.Points, state.points);

        // The ordinary messages go on, and the returned player plays its own cards from the new connection.
        course.Clients[dropped] = back;
        while (course.Winner < 0)
            await course.PlayAsync();
        // Still one: coming back adds no takeover, and the seat was not lost again.
        Assert.Equal(1, host.Server.Stats.BotTakeovers);
        await host.EventuallyRecordedAsync(players.Select(p => p.AccountId));
        // Won compares cups with two wins' worth, one of them given at creation, so the returned
        // player must share its team's result.
        Assert.Equal(course.Winner == dropped % 2, host.Accounts.Won(leaver.AccountId));
    }

    /// <summary>
    /// Each case spoils one condition of a valid return.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "never seated", "wrong token", "another's token", "after the window", "in a gathering" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Without_a_seat_to_give_back_the_answer_is_not_found_and_nothing_changes(string why)
    {
        await using var host = await MatchTestHost.StartAsync(o =>
        {
            if (why == "after the window")
                o.ResumeWindow = TimeSpan.Zero;
        });
        var players = await host.StartMatchAsync(4);
        // Leaver and other sit next to each other, and neither is the hakem.
        var leaver = players.Single(p => p.Me == (p.Start.hakem + 2) % 4);
        var other = players.Single(p => p.Me == (p.Start.hakem + 1) % 4);
        leaver.Client.Abort();
        await TestOptions.EventuallyAsync(() => host.Server.Stats.BotTakeovers == 1, "the computer took the seat");

        int account = why == "never seated" ? await host.Accounts.AddAsync("تازه", 0) : leaver.AccountId;
        // The default arm gives the account's right token, so in those cases the refusal must have
        // another cause.
        string token = why switch
        {
            "wrong token" => "guess",
            "another's token" => host.Accounts.TokenOf(other.AccountId)!,
            _ => host.Accounts.TokenOf(account)!,
        };
        await using var back = await FrameClient.ConnectAsync(host.EndPoint);
        // The connection already waits in a gathering for another account. Reading its list proves
        // the join was handled and leaves no frame to upset the TryTake check below.
        if (why == "in a gathering")
        {
            int waiting = await host.Accounts.AddAsync("منتظر", 0);
            await back.SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(waiting));
            await back.NextAsync<PlayersMatch>(MessageKeys.JoinToGame);
        }
        await back.SendAsync(MessageKeys.BackToGame, new Messages.BackToGame { playerId = account, token = token });

        var state = await back.NextAsync<Messages.ResumeGame>(MessageKeys.ResumeGame);
        Assert.False(state.found);
        // The hokm is -1 and not 0, because 0 would read as a chosen suit.
        Assert.Equal((0, 0, 0, -1, 0), (state.matchId, state.playerIndex, state.hakem, state.hokm, state.playerTurn));
        Assert.Empty(state.players);
        Assert.Empty(state.cards);
        // The computer keeps the seat: no frame of the match comes to the refused connection.
        Assert.False(back.TryTake(out _));
        Assert.Equal(1, host.Server.Stats.BotTakeovers);
    }

    [Fact]
    public async Task A_seat_still_held_by_a_dead_connection_of_the_account_is_given_to_the_new_one()
    {
        await using var host = await MatchTestHost.StartAsync();
        var players = await host.StartMatchAsync(4);
        var course = new Course(players);
        await course.ChooseHokmAsync();
        // The last seat to play in the first trick; with hakem 2 it is seat 1.
        int returning = (course.Hakem + 3) % 4;
        var player = players.Single(p => p.Me == returning);

        // The old connection never closed (a lost network): the new one, with the token, wins.
        await using var back = await FrameClient.ConnectAsync(host.EndPoint);
        await back.SendAsync(MessageKeys.BackToGame,
            new Messages.BackToGame { playerId = player.AccountId, token = host.Accounts.TokenOf(player.AccountId)! });
        var state = await back.NextAsync<Messages.ResumeGame>(MessageKeys.ResumeGame);

        Assert.True(state.found);
        Assert.Equal(returning, state.playerIndex);
        // The old connection must be closed by the server, as the test never closes it before this
        // point.
        await player.Client.WaitClosedAsync();
        course.Clients[returning] = back;
        while (course.Winner < 0)
            await course.PlayAsync();
    }
}
