using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.Runtime;

namespace Server.Cluster;

/// <summary>
/// Follows the cluster's membership. When a node is declared dead: this node's people waiting in a gathering
/// that lived there join again, its people seated in a match that lived there are freed, the others claim their
/// accounts again (a record that lived there is gone), and the matches living here hand that node's seats to
/// computer players.
/// </summary>
internal sealed class ClusterWatch(IClusterMembershipService membership, ClusterRooms rooms, LocalMatches matches,
    IGrainFactory grains, ILocalSiloDetails silo, ILogger<ClusterWatch> logger) : BackgroundService
{
    private readonly HashSet<SiloAddress> _handled = [];
    private int _lossesHandled;

    /// <summary>Lost nodes whose loss this node has handled to the end.</summary>
    internal int LossesHandled => Volatile.Read(ref _lossesHandled);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Nodes already dead when this one joined hold nothing of ours.
        foreach (var member in membership.CurrentSnapshot.Members.Values)
        {
            if (member.Status == SiloStatus.Dead)
                _handled.Add(member.SiloAddress);
        }
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken))
            {
                foreach (var member in snapshot.Members.Values)
                {
                    if (member.Status == SiloStatus.Dead && !member.SiloAddress.Equals(silo.SiloAddress)
                        && _handled.Add(member.SiloAddress))
                        await NodeLostAsync(member.SiloAddress);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task NodeLostAsync(SiloAddress node)
    {
        logger.LogWarning("Node {Node} left the cluster", node);
        try
        {
            var calls = new List<Task> { rooms.NodeLostAsync(node) };
            calls.AddRange(matches.Snapshot().Select(id => grains.GetGrain<IMatchGrain>(id).NodeLost(node)));
            calls.Add(grains.GetGrain<IGatheringGrain>(ClusterRooms.GatheringKey).NodeLost(node));
            await Task.WhenAll(calls);
        }
        catch (Exception e)
        {
            logger.LogError(e, "The loss of node {Node} was not fully handled", node);
        }
        Interlocked.Increment(ref _lossesHandled);
    }
}
