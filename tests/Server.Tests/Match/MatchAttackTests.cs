/*
 * Puts a match server under hostile or unlucky conditions on loopback: too many connections,
 * floods of refused joins, a connection lost as its match starts, a locked database. Most checks
 * read the server's counters, log lines or replies, and wait through EventuallyAsync where the
 * server gets there in its own time. Each host is started with the options its test needs, often
 * with other limits raised so that only one is in play. The connection ceiling's arithmetic and
 * the random source are also checked by direct calls.
 */
using System.Net;
using Server.Accounts;
using Server.Hosting;
using Server.Match;
using sharedModels;

namespace Server.Tests.Match;

/// <summary>Attacks that once worked against the match server, tried on loopback.</summary>
public sealed class MatchAttackTests
{
    /// <summary>
    /// Loopback accepts any 127.x.x.x source address, so one machine can appear to the server as
    /// several peers.
    /// </summary>
    private static IPAddress Loopback(int last) => new([127, 0, 0, (byte)last]);

    [Fact]
    public async Task Connections_over_the_per_address_cap_or_the_ceiling_are_refused_while_the_connected_play_on()
    {
        await using var host = await MatchTestHost.StartAsync(o =>
        {
            o.MaxConnectionsPerAddress = 4;
            o.MaxConnections = 7;
        });
        // The ceiling in force must be the one asked for, since the counts below rely on exactly
        // seven places.
        Assert.Equal(7, host.Server.MaxConnections);
        var players = await host.StartMatchAsync(4); // from 127.0.0.1
        var match = Task.WhenAll(players.Select(p => p.PlayAsync()));

        await using var fifth = await FrameClient.ConnectAsync(host.EndPoint);
        await fifth.WaitClosedAsync();
        var others = new List<FrameClient>();
        for (int i = 0; i < 3; i++)
            others.Add(await FrameClient.ConnectAsync(host.EndPoint, from: Loopback(2)));
        await using var overCeiling = await FrameClient.ConnectAsync(host.EndPoint, from: Loopback(3));
        await overCeiling.WaitClosedAsync();
        // The two are the fifth connection from the players' address and the one over the ceiling.
        Assert.Equal(2, host.Server.Stats.RefusedConnections);

        // Those let in work: a join from 127.0.0.2 is answered with its list.
        int account = await host.Accounts.AddAsync("دوم", 0);
        await others[0].SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(account));
        Assert.Equal([account], (await others[0].NextAsync<PlayersMatch>(MessageKeys.JoinToGame)).playerDatas.Select(p => p.id));
        await match;
        Assert.All(players, p => Assert.True(p.WinnerTeam >= 0));

        // A freed place is taken again.
        await others[2].DisposeAsync();
        // Four players and two others remain. Without this wait the next connection could arrive
        // before the server has noticed the close, and be refused.
        await TestOptions.EventuallyAsync(() => host.Server.Stats.OpenConnections == 6, "the closed connection counted out");
        await using var later = await FrameClient.ConnectAsync(host.EndPoint, from: Loopback(3));
        int third = await host.Accounts.AddAsync("سوم", 0);
        await later.SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(third));
        Assert.Equal(2, (await later.NextAsync<PlayersMatch>(MessageKeys.JoinToGame)).playerDatas.Count);
        // The third of these was disposed above; a second disposal does no harm, as its socket is
        // already closed and its read loop has ended.
        foreach (var other in others)
            await other.DisposeAsync();
    }

    /// <summary>
    /// The rows agree with min(wanted, limit - min(reserve, limit / 2)). For a limit of 1,024 the
    /// reserve shrinks from 4,096 to 512, which leaves 512; for 20,000 it stays whole and leaves
    /// 15,904; for 65,536 the wanted 20,000 is the smaller number.
    /// </summary>
    [Theory]
    [InlineData(20_000, 4096, 1024, 512)] // the reserve is at most half the limit
    [InlineData(20_000, 4096, 65_536, 20_000)]
    [InlineData(20_000, 4096, 20_000, 15_904)]
    [InlineData(100, 0, 1024, 100)]
    public void The_connection_ceiling_stays_below_the_descriptor_limit_minus_the_reserve(int wanted, int reserve, int limit, int expected) =>
        Assert.Equal(expected, DescriptorBudget.MatchConnections(wanted, reserve, limit));

    [Fact]
    public async Task Refused_joins_count_as_bad_frames_and_one_connection_logs_only_so_many_lines()
    {
        await using var host = await MatchTestHost.StartAsync(o =>
        {
            // Both limits are far above the 50 frames sent, so the connection survives them and
            // only the log limit takes effect.
            o.FrameBurst = 1000;
            o.MaxBadFrames = 1000;
            o.LogLinesPerConnection = 5;
        });
        await using var noisy = await FrameClient.ConnectAsync(host.EndPoint);
        // No account with this id is created here, so each join is refused.
        var join = SocketFrame.EncodeMessage(MessageKeys.JoinToGame, new PlayerData { id = 999_999 });
        for (int i = 0; i < 50; i++)
            await noisy.SendRawAsync(join);
        await TestOptions.EventuallyAsync(() => host.Server.Stats.RefusedJoins == 50, "all 50 refusals");
        // Five lines, and one that says the rest are left out.
        Assert.Equal(6, host.Log.Lines.Count(l => l.StartsWith("Connection ", StringComparison.Ordinal)));

        // Refused joins count towards the bad frames that close a connection.
        await using var strict = await MatchTestHost.StartAsync();
        await using var refused = await FrameClient.ConnectAsync(strict.EndPoint);
        // The loop runs to the limit inclusive, so it sends one frame more than MaxBadFrames.
        for (int i = 0; i <= strict.Server.Options.MaxBadFrames; i++)
            await refused.SendRawAsync(join);
        await refused.WaitClosedAsync();
    }

    [Fact]
    public async Task Without_a_test_seed_every_table_draws_from_the_secure_source()
    {
        // Clears the fixed seed that test options otherwise carry.
        await using var host = await MatchTestHost.StartAsync(o => o.Seed = null);
        Assert.IsType<CryptoRandom>(host.Server.NewRandom());
        // These two servers are never started; they only hand out a random source, to show that
        // equal seeds deal equal hands.
        await using var seeded = new MatchServer(new MatchServerOptions { Seed = 7 }, host.Accounts.Store);
        await using var again = new MatchServer(new MatchServerOptions { Seed = 7 }, host.Accounts.Store);
        var deal = HokmGame.Deal(seeded.NewRandom());
        var same = HokmGame.Deal(again.NewRandom());
        Assert.Equal(Enumerable.Range(0, 4).SelectMany(deal.Hand), Enumerable.Range(0, 4).SelectMany(same.Hand));

        // The secure source's draws keep their ranges, and a deal from it has every card once.
        var random = new CryptoRandom();
        // Collects the draws from 0 to 9. After 2,000 of them, missing even one of the ten values
        // is practically impossible with an even source.
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(random.Next(10), 0, 9);
            // Upper bounds are exclusive: Next(-3, 4) gives -3 to 3, and NextInt64(5, 7) gives 5
            // or 6.
            Assert.InRange(random.Next(-3, 4), -3, 3);
            Assert.InRange(random.NextInt64(5, 7), 5, 6);
            Assert.InRange(random.NextDouble(), 0, 0.9999999999);
            seen.Add(random.Next(10));
        }
        Assert.Equal(10, seen.Count);
        // An empty range returns its lower bound instead of throwing, as System.Random does.
        Assert.Equal(0, random.Next(0));
        Assert.Equal(4, random.Next(4, 4));
        var secure = HokmGame.Deal(random);
        // The four hands, joined and sorted, must read 0 to 51, which rules out both a missing and
        // a doubled card.
        Assert.Equal(Enumerable.Range(0, 52), Enumerable.Range(0, 4).SelectMany(secure.Hand).Order());
    }

    [Fact]
    public async Task A_match_faster_than_people_play_counts_no_cups()
    {
        // Test options set this minimum to zero so that instant matches count; here the default
        // from ServerOptions is put back.
        await using var host = await MatchTestHost.StartAsync(o => o.MinCountedMatch = TimeSpan.FromSeconds(new ServerOptions().MinCountedMatchSeconds));
        var players = await host.StartMatchAsync(4);
        await Task.WhenAll(players.Select(p => p.PlayAsync()));
        // Has to come before the checks below: they look for absent results, and would pass just
        // as well if the server had not yet decided.
        await TestOptions.EventuallyAsync(() => host.Log.Contains("faster than people play"), "the uncounted match logged");
        Assert.All(players, p => Assert.False(host.Accounts.HasResult(p.AccountId)));
        Assert.DoesNotContain(await host.League.TopMatchCupsAsync(), r => r.Cups > AccountStore.CupsForWin);
    }

    /// <summary>
    /// A waiting player's connection closes just as the fourth join starts the match. Whichever comes first, a
    /// seat of the match must never stay with the closed connection: if the player was seated, a computer player
    /// takes the seat over.
    /// </summary>
    [Fact]
    public async Task A_close_racing_the_fourth_join_never_leaves_a_ghost_seat()
    {
        // The clients of all rounds share one address and stay open until the end, which adds up
        // to hundreds of connections.
        await using var host = await MatchTestHost.StartAsync(o => o.MaxConnectionsPerAddress = 10_000);
        var store = host.Accounts.Store;
        // Returns once the join is sent, not once it is accepted; the caller waits for the lobby's
        // count instead.
        async Task<(FrameClient Client, int Account)> JoinedAsync()
        {
            var session = await store.CreateGuestAsync("ghost");
            var client = await FrameClient.ConnectAsync(host.EndPoint);
            await client.SendAsync(MessageKeys.JoinToGame, new PlayerData { id = session.Id, token = session.Token });
            return (client, session.Id);
        }
        // Reads up to the start of the match and returns the last list seen before it, which names
        // the four players seated.
        async Task<List<PlayerData>> SeatsAsync(FrameClient client)
        {
            var list = new List<PlayerData>();
            while (true)
            {
                var frame = await client.NextAsync();
                if (frame.Key == MessageKeys.StartGame)
                    return list;
                if (frame.Key == MessageKeys.JoinToGame)
                    list = frame.Read<PlayersMatch>().playerDatas;
            }
        }

        // Reads the staying player's frames until the race is decided: true with the seats if the
        // match started, false if the fourth player joined a lobby the leaver had already left.
        async Task<(bool Started, List<PlayerData> Seats)> SettledAsync(FrameClient client, int fourth, int leaving)
        {
            var list = new List<PlayerData>();
            while (true)
            {
                var frame = await client.NextAsync();
                if (frame.Key == MessageKeys.StartGame)
                    return (true, list);
                if (frame.Key != MessageKeys.JoinToGame)
                    continue;
                list = frame.Read<PlayersMatch>().playerDatas;
                // A list of three alone decides nothing, because leaver, stayer and third produce
                // one before the race. It must also contain the fourth and lack the leaver.
                if (list.Count == 3 && list.Any(p => p.id == fourth) && list.All(p => p.id != leaving))
                    return (false, list);
            }
        }

        var clients = new List<FrameClient>();
        // Counts the rounds in which the leaver still got a seat; each of them must lead to one
        // takeover.
        int seatedThenGone = 0;
        // A few rounds in every run; HOKM_ATTACK_ROUNDS=2000 tries it as long as the race once took to show.
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("HOKM_ATTACK_ROUNDS"), out int set) ? set : 60;
        for (int round = 0; round < rounds; round++)
        {
            var leaving = await JoinedAsync();
            var staying = await JoinedAsync();
            var third = await JoinedAsync();
            // With exactly three waiting, the next join is the one that starts the match.
            await TestOptions.EventuallyAsync(() => host.Server.Lobby.Waiting == 3, "three waiting");
            var session = await store.CreateGuestAsync("ghost");
            var fourth = await FrameClient.ConnectAsync(host.EndPoint);
            // The connection and the frame are ready beforehand, so that only the send itself
            // races against the close.
            var join = SocketFrame.EncodeMessage(MessageKeys.JoinToGame, new PlayerData { id = session.Id, token = session.Token });
            // Two pool threads let either side win. Abort closes with a zero linger time, so the
            // connection is reset at once.
            await Task.WhenAll(Task.Run(() => leaving.Client.Abort()), Task.Run(() => fourth.SendRawAsync(join)));
            clients.AddRange([staying.Client, third.Client, fourth]);
            // Either the match starts, or (the close came first) the fourth joins the two left.
            var (started, seats) = await SettledAsync(staying.Client, session.Id, leaving.Account);
            // The stayer, the third and the fourth are still waiting. A filler starts their match,
            // which also empties the lobby for the next round.
            if (!started)
            {
                var filler = await JoinedAsync();
                clients.Add(filler.Client);
                seats = await SeatsAsync(staying.Client);
            }
            if (seats.Any(p => p.id == leaving.Account))
                seatedThenGone++;
        }
        // Compared as a total over all rounds: a lower count means a seat left with a dead
        // connection, a higher one that a living player lost a seat. The remaining clients are
        // disposed only afterwards, since closing them earlier could add takeovers of their own.
        await TestOptions.EventuallyAsync(() => host.Server.Stats.BotTakeovers == seatedThenGone,
            "every seat of a closed connection taken over", () => $"{host.Server.Stats.BotTakeovers} of {seatedThenGone}");
        foreach (var client in clients)
            await client.DisposeAsync();
    }

    [Fact]
    public async Task A_join_whose_health_write_fails_leaves_the_account_free_to_join_again()
    {
        await using var host = await MatchTestHost.StartAsync();
        int account = await host.Accounts.AddAsync("قفل", 0);
        await using var client = await FrameClient.ConnectAsync(host.EndPoint);
        // Another writer holds the database past the busy timeout: the join's health write fails.
        using (var locker = new Microsoft.Data.Sqlite.SqliteConnection(
                   $"Data Source={Path.Combine(host.Directory, "server.db")};Pooling=False"))
        {
            // Pooling is off, so disposing this connection really closes it and lets go of the
            // database file.
            locker.Open();
            // A transaction that is not deferred takes the write lock at once, before any
            // statement runs. Leaving the block disposes it, which rolls back and frees the lock.
            using var hold = locker.BeginTransaction(deferred: false);
            await client.SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(account));
            // Waits inside the block, so that the lock is held until the join has failed.
            await TestOptions.EventuallyAsync(() => host.Server.Stats.RefusedJoins == 1, "the failed join refused");
        }
        // The refusal is counted before its log line is written.
        await TestOptions.EventuallyAsync(() => host.Log.Contains("the account store failed"), "the store failure logged");
        // The same account on the same connection: had the failed join left it marked as playing,
        // this one would be refused too.
        await client.SendAsync(MessageKeys.JoinToGame, host.Accounts.Join(account));
        Assert.Equal([account], (await client.NextAsync<PlayersMatch>(MessageKeys.JoinToGame)).playerDatas.Select(p => p.id));
    }
}
