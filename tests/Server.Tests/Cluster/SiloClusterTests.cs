using Microsoft.Extensions.DependencyInjection;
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
