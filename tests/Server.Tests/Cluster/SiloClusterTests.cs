using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans.Runtime;
using Orleans.TestingHost;
using Server.Cluster;
using Server.Tests.Match;
using sharedModels;
using Messages = sharedModels.Match;

namespace Server.Tests.Cluster;

/// <summary>Matches whose players sit on different nodes of an in-process Orleans cluster.</summary>
public sealed class SiloClusterTests
{
    [Fact]
    public async Task A_match_split_over_two_nodes_is_played_to_the_end_and_a_node_joining_later_plays_at_once()
    {
        await using var nodes = await SiloCluster.StartAsync(silos: 2);
        var (a, b) = (nodes.Cluster.Silos[0], nodes.Cluster.Silos[1]);
        var players = await nodes.StartMatchAsync(a, b, a, b);

        Assert.Single(players.Select(p => p.Start.matchId).Distinct());
        Assert.Single(players.Select(p => p.Start.hakem).Distinct());
        Assert.Equal([0, 1, 2, 3], players.Select(p => p.Me).Order());
        // The last list is the match's own: everyone, from the receiver onwards, with the match id.
        Assert.All(players, p => Assert.Equal(4, p.Lists[^1].playerDatas.Count));
        Assert.All(players, p => Assert.Equal(p.Start.matchId, p.Lists[^1].matchId));
        Assert.All(players, p => Assert.Equal(p.AccountId, p.Lists[^1].playerDatas[0].id));

        await Task.WhenAll(players.Select(p => p.PlayAsync()));
        Assert.Single(players.Select(p => p.WinnerTeam).Distinct());
        // Every frame each player saw came in the order the match made them: the same course for all four.
        Assert.Single(players.Select(p => string.Join(',', p.Course.Select(f => f.Key + f.Payload.Length))).Distinct());

        await TestOptions.EventuallyAsync(() => players.All(p => nodes.Accounts.HasResult(p.AccountId)), "results stored");
        int winners = players.Count(p => nodes.Accounts.Won(p.AccountId));
        Assert.Equal(2, winners);
        Assert.Equal(4, nodes.Cluster.Silos.Sum(s => nodes.ServerOf(s).Stats.MatchesFinished) * 4);

        // A node that joins the running cluster takes players at once, in matches with the nodes already there.
        int firstMatch = players[0].Start.matchId;
        var c = await nodes.Cluster.StartAdditionalSiloAsync();
        var again = await nodes.StartMatchAsync(c, a, c, b);
        Assert.Single(again.Select(p => p.Start.matchId).Distinct());
        Assert.NotEqual(firstMatch, again[0].Start.matchId);
        await Task.WhenAll(again.Select(p => p.PlayAsync()));
        Assert.Single(again.Select(p => p.WinnerTeam).Distinct());
    }

    [Fact]
    public async Task People_whose_match_could_not_be_started_are_gathered_again_and_play()
    {
        await using var nodes = await SiloCluster.StartAsync(silos: 2);
        var (a, b) = (nodes.Cluster.Silos[0], nodes.Cluster.Silos[1]);
        // Every try of the first start fails (as when the chosen node has just been lost): the four wait again.
        nodes.FailMatchStarts(3);
        var players = await nodes.StartMatchAsync(a, b, a, b);

        Assert.Single(players.Select(p => p.Start.matchId).Distinct());
        Assert.Equal([0, 1, 2, 3], players.Select(p => p.Me).Order());
        await Task.WhenAll(players.Select(p => p.PlayAsync()));
        Assert.Single(players.Select(p => p.WinnerTeam).Distinct());
    }

    [Fact]
    public async Task A_seat_whose_node_was_lost_while_its_match_was_being_started_goes_to_a_computer_player_at_once()
    {
        await using var nodes = await SiloCluster.StartAsync(silos: 3);
        var silos = nodes.Cluster.Silos.ToArray();
        var held = nodes.HoldMatchStarts();
        var seats = new[] { silos[0], silos[1], silos[0], silos[2] };
        var players = new List<TestPlayer>();
        for (int i = 0; i < seats.Length; i++)
        {
            var player = await nodes.PlayerAsync(seats[i], $"بازیکن {i}");
            await player.JoinAsync();
            players.Add(player);
        }
        // The gathering hands the four to a match; before the match exists, a node with one player and not the
        // gathering's is lost, and every node has handled the loss (nothing there for a match that is not yet).
        var gatheringAddress = await held;
        var victim = silos[1].SiloAddress.Equals(gatheringAddress) ? silos[2] : silos[1];
        await nodes.Cluster.KillSiloAsync(victim);
        var alive = nodes.Cluster.Silos.Where(s => s.IsActive).ToList();
        var watches = alive.Select(s => nodes.Services(s).GetServices<IHostedService>().OfType<ClusterWatch>().Single()).ToList();
        await TestOptions.EventuallyAsync(() => watches.All(w => w.LossesHandled == 1), "the lost node handled everywhere");
        nodes.ReleaseMatchStarts();

        var survivors = players.Where((_, i) => seats[i] != victim).ToList();
        await Task.WhenAll(survivors.Select(p => p.WaitForStartAsync()));
        // Without the takeover the lost seat's turns would each wait for the turn time-out (30 s).
        await Task.WhenAll(survivors.Select(p => p.PlayAsync()));
        Assert.Single(survivors.Select(p => p.WinnerTeam).Distinct());
        Assert.Equal(1, alive.Sum(s => nodes.ServerOf(s).Stats.BotTakeovers));
    }

    [Fact]
    public async Task A_node_lost_mid_match_hands_its_seats_to_computer_players_and_counts_nothing_for_them()
    {
        await using var nodes = await SiloCluster.StartAsync(silos: 3);
        var silos = nodes.Cluster.Silos.ToArray();
        var players = await nodes.StartMatchAsync(silos[0], silos[1], silos[0], silos[1]);
        var host = nodes.MatchHost();
        Assert.NotNull(host);
        // A node with two players on it that does not run the match.
        var victim = host == silos[0] ? silos[1] : silos[0];
        var survivors = players.Where((_, i) => silos[i % 2] != victim).ToList();
        var lost = players.Where((_, i) => silos[i % 2] == victim).ToList();

        await nodes.Cluster.KillSiloAsync(victim);
        await Task.WhenAll(survivors.Select(p => p.PlayAsync()));

        Assert.Single(survivors.Select(p => p.WinnerTeam).Distinct());
        await TestOptions.EventuallyAsync(() => survivors.All(p => nodes.Accounts.HasResult(p.AccountId)), "results stored");
        Assert.All(lost, p => Assert.False(nodes.Accounts.HasResult(p.AccountId)));
        Assert.Equal(2, nodes.Cluster.Silos.Where(s => s.IsActive).Sum(s => nodes.ServerOf(s).Stats.BotTakeovers));
    }

    [Fact]
    public async Task A_match_whose_node_is_lost_ends_for_the_others_without_a_result_and_they_may_play_again()
    {
        await using var nodes = await SiloCluster.StartAsync(silos: 3);
        var silos = nodes.Cluster.Silos.ToArray();
        var players = await nodes.StartMatchAsync(silos[0], silos[1], silos[0], silos[1]);
        var host = nodes.MatchHost();
        Assert.NotNull(host);
        var stayers = players.Where((_, i) => silos[i % 2] != host).ToList();
        Assert.NotEmpty(stayers);

        await nodes.Cluster.KillSiloAsync(host!);
        var rooms = nodes.Cluster.Silos.Where(s => s.IsActive && s != silos[2])
            .Select(s => nodes.Services(s).GetRequiredService<ClusterRooms>()).ToList();
        await TestOptions.EventuallyAsync(() => rooms.All(r => r.Links.All(l => l.State == LinkState.Idle)),
            "the lost match let go");
        Assert.All(players, p => Assert.False(nodes.Accounts.HasResult(p.AccountId)));
        // Each stayer is told which match ended, after whatever frames of it were on the way.
        foreach (var player in stayers)
            Assert.Equal(player.Start.matchId, (await NextMatchLostAsync(player)).matchId);

        foreach (var player in stayers)
            await player.JoinAsync();
        // Waiting, or already seated again when all four stayed.
        await TestOptions.EventuallyAsync(() => rooms.Sum(r => r.Links.Count(l => l.InGame)) == stayers.Count,
            "the stayers gathering again",
            () => string.Join("; ", rooms.SelectMany(r => r.Links).Select(l => l.State.ToString())));
    }

    [Fact]
    public async Task An_account_waiting_on_one_node_is_refused_on_another_as_on_one_node_and_spends_health_once()
    {
        await using var nodes = await SiloCluster.StartAsync(silos: 2);
        var (a, b) = (nodes.Cluster.Silos[0], nodes.Cluster.Silos[1]);
        var first = await nodes.PlayerAsync(a, "یکی");
        int account = first.AccountId;
        int health = Health(nodes, account);
        await first.JoinAsync();
        Assert.Equal([account], (await first.Client.NextAsync<PlayersMatch>(MessageKeys.JoinToGame)).playerDatas.Select(p => p.id));

        // The same account on the other node: refused without a frame, no health spent, nobody else told.
        await using var second = await ConnectAsync(nodes, b);
        await second.SendAsync(MessageKeys.JoinToGame, nodes.Accounts.Join(account, icon: 9));
        await TestOptions.EventuallyAsync(() => nodes.ServerOf(b).Stats.RefusedJoins == 1, "the refusal on the other node");
        Assert.Equal(health - 1, Health(nodes, account));
        Assert.Equal(0, nodes.Accounts.Store.AvatarIndex(account));
        Assert.False(second.TryTake(out _));
        Assert.False(first.Client.TryTake(out _));

        // Once the holder's connection ends, the account joins on the other node at once, spending health then.
        first.Client.Abort();
        var rooms = nodes.Services(a).GetRequiredService<ClusterRooms>();
        await TestOptions.EventuallyAsync(() => rooms.Links.Count == 0, "the holder's close seen");
        await second.SendAsync(MessageKeys.JoinToGame, nodes.Accounts.Join(account));
        Assert.Equal([account], (await second.NextAsync<PlayersMatch>(MessageKeys.JoinToGame)).playerDatas.Select(p => p.id));
        Assert.Equal(health - 2, Health(nodes, account));
    }

    [Fact]
    public async Task An_account_held_on_a_lost_node_joins_again_on_another()
    {
        await using var nodes = await SiloCluster.StartAsync(silos: 3);
        var silos = nodes.Cluster.Silos.ToArray();
        var first = await nodes.PlayerAsync(silos[0], "یکی");
        await first.JoinAsync();
        await first.Client.NextAsync<PlayersMatch>(MessageKeys.JoinToGame);
        int health = Health(nodes, first.AccountId);

        await nodes.Cluster.KillSiloAsync(silos[0]);
        await TestOptions.EventuallyAsync(() => SeenDead(nodes, silos[1], silos[0]), "the node declared dead");
        await using var again = await ConnectAsync(nodes, silos[1]);
        await again.SendAsync(MessageKeys.JoinToGame, nodes.Accounts.Join(first.AccountId));
        var list = await again.NextAsync<PlayersMatch>(MessageKeys.JoinToGame);
        Assert.Contains(first.AccountId, list.playerDatas.Select(p => p.id));
        Assert.Equal(health - 1, Health(nodes, first.AccountId));
    }

    [Fact]
    public async Task An_account_whose_record_is_lost_with_a_node_stays_held_by_its_player_on_another()
    {
        await using var nodes = await SiloCluster.StartAsync(silos: 3);
        var (record, holder, other) = (nodes.Cluster.Silos[0], nodes.Cluster.Silos[1], nodes.Cluster.Silos[2]);
        var player = await nodes.PlayerAsync(holder, "یکی");
        // The account's record is made on one node (a seat kept for it keeps the record there), the player joins on another.
        var grains = nodes.Services(record).GetRequiredService<Orleans.IGrainFactory>();
        await grains.GetGrain<IAccountGrain>(player.AccountId).SeatLeft(matchId: 1);
        await player.JoinAsync();
        await player.Client.NextAsync<PlayersMatch>(MessageKeys.JoinToGame);

        await nodes.Cluster.KillSiloAsync(record);
        var rooms = nodes.Services(holder).GetRequiredService<ClusterRooms>();
        await TestOptions.EventuallyAsync(() => rooms.NodesHandled == 1, "the loss handled where the player is");
        await using var second = await ConnectAsync(nodes, other);
        await second.SendAsync(MessageKeys.JoinToGame, nodes.Accounts.Join(player.AccountId));
        await TestOptions.EventuallyAsync(() => nodes.ServerOf(other).Stats.RefusedJoins == 1, "the refusal on the third node");
        Assert.False(second.TryTake(out _));
    }

    [Theory]
    [InlineData("closed")]
    [InlineData("never closed")]
    public async Task A_player_dropped_on_one_node_takes_the_seat_back_on_another_and_plays_to_the_end(string oldConnection)
    {
        bool closed = oldConnection == "closed";
        await using var nodes = await SiloCluster.StartAsync(silos: 2);
        var (a, b) = (nodes.Cluster.Silos[0], nodes.Cluster.Silos[1]);
        var players = await nodes.StartMatchAsync(a, b, a, b);
        // Everyone stops after five cards: the match then waits for a person.
        await Task.WhenAll(players.Select(p => p.PlayAsync(stopAfterCards: 5)));
        var leaver = players[2];
        var hand = leaver.Hand.ToList();
        int takeovers = closed ? 1 : 0;
        if (closed)
            leaver.Client.Abort();
        await TestOptions.EventuallyAsync(() => nodes.Cluster.Silos.Sum(s => nodes.ServerOf(s).Stats.BotTakeovers) == takeovers,
            "the computer took the seat");

        await using var back = await ConnectAsync(nodes, b);
        var state = await AskBackAsync(nodes, back, leaver);

        Assert.True(state.found);
        Assert.Equal((leaver.Start.matchId, leaver.Me, leaver.Start.hakem), (state.matchId, state.playerIndex, state.hakem));
        Assert.True(state.hokm >= 0);
        Assert.Equal(players.OrderBy(p => p.Me).Select(p => p.AccountId), state.players.Select(p => p.id));
        // Its hand as it left it, less the card the computer may have played for it since.
        Assert.Subset(hand.ToHashSet(), state.cards.ToHashSet());
        Assert.InRange(hand.Count - state.cards.Count, 0, takeovers);
        // A connection that never closed (a lost network) is let go: the new one, with the token, wins.
        if (!closed)
            await leaver.Client.WaitClosedAsync();

        var returned = TestPlayer.Resumed(back, leaver.AccountId, nodes.Accounts.TokenOf(leaver.AccountId), state);
        var stayers = players.Where(p => p != leaver).ToList();
        await Task.WhenAll(stayers.Select(p => p.PlayAsync()).Append(returned.PlayAsync()));

        Assert.Single(stayers.Select(p => p.WinnerTeam).Append(returned.WinnerTeam).Distinct());
        // From its return on, the returned player saw the very frames the others saw, in the same order.
        var seen = returned.Course.Select(f => f.Key + f.Payload).ToList();
        Assert.NotEmpty(seen);
        Assert.All(stayers, p => Assert.Equal(seen, p.Course.Select(f => f.Key + f.Payload).TakeLast(seen.Count)));
        Assert.Equal(takeovers, nodes.Cluster.Silos.Sum(s => nodes.ServerOf(s).Stats.BotTakeovers));
        await TestOptions.EventuallyAsync(() => players.All(p => nodes.Accounts.HasResult(p.AccountId)), "results stored");
        Assert.Equal(returned.WinnerTeam == leaver.Me % 2, nodes.Accounts.Won(leaver.AccountId));
    }

    [Fact]
    public async Task A_match_its_only_person_left_waits_for_the_return_and_plays_on_from_another_node()
    {
        await using var nodes = await SiloCluster.StartAsync(silos: 2, o => o.BotWait = TestOptions.BotWait);
        var (a, b) = (nodes.Cluster.Silos[0], nodes.Cluster.Silos[1]);
        var player = await nodes.PlayerAsync(a, "تنها");
        await player.JoinAsync();
        await player.WaitForStartAsync();
        await player.PlayAsync(stopAfterCards: 5);
        var hand = player.Hand.ToList();
        player.Client.Abort();
        await TestOptions.EventuallyAsync(() => nodes.Cluster.Silos.Sum(s => nodes.ServerOf(s).Stats.BotTakeovers) == 1,
            "the computer took the seat");

        // With nobody left to play for, the computers do not play the match out: it waits for the person.
        await using var back = await ConnectAsync(nodes, b);
        var state = await AskBackAsync(nodes, back, player);
        Assert.True(state.found);
        Assert.Equal((player.Start.matchId, player.Me), (state.matchId, state.playerIndex));
        Assert.Equal(hand.Order(), state.cards.Order());

        var returned = TestPlayer.Resumed(back, player.AccountId, nodes.Accounts.TokenOf(player.AccountId), state);
        await returned.PlayAsync();
        Assert.InRange(returned.WinnerTeam, 0, 1);
        await TestOptions.EventuallyAsync(() => nodes.Accounts.HasResult(player.AccountId), "the result stored");
        Assert.Equal(returned.WinnerTeam == player.Me % 2, nodes.Accounts.Won(player.AccountId));
    }

    private static int Health(SiloCluster nodes, int account) =>
        nodes.Accounts.Store.ProfileAsync(account).GetAwaiter().GetResult()!.Health;

    private static Task<FrameClient> ConnectAsync(SiloCluster nodes, SiloHandle silo) =>
        FrameClient.ConnectAsync(new IPEndPoint(IPAddress.Loopback, nodes.ServerOf(silo).Port));

    /// <summary>"BackToGame" for <paramref name="player"/>'s account on <paramref name="back"/>: the answer.</summary>
    private static async Task<Messages.ResumeGame> AskBackAsync(SiloCluster nodes, FrameClient back, TestPlayer player)
    {
        await back.SendAsync(MessageKeys.BackToGame, new Messages.BackToGame
        {
            playerId = player.AccountId,
            token = nodes.Accounts.TokenOf(player.AccountId)!,
        });
        return await back.NextAsync<Messages.ResumeGame>(MessageKeys.ResumeGame);
    }

    private static bool SeenDead(SiloCluster nodes, SiloHandle by, SiloHandle node) =>
        nodes.Services(by).GetRequiredService<IClusterMembershipService>().CurrentSnapshot
            .GetSiloStatus(node.SiloAddress) == SiloStatus.Dead;

    private static async Task<Messages.MatchLost> NextMatchLostAsync(TestPlayer player)
    {
        while (true)
        {
            var frame = await player.Client.NextAsync();
            Assert.NotEqual(MessageKeys.EndGame, frame.Key);
            if (frame.Key == MessageKeys.MatchLost)
                return frame.Read<Messages.MatchLost>();
        }
    }
}
