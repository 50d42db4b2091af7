using Orleans;
using Orleans.GrainDirectory;
using Orleans.Placement;
using Orleans.Runtime;

namespace Server.Cluster;

/// <summary>
/// One account in the cluster: the one link that holds it (waiting or seated) and the match where a computer player
/// keeps its seat since it left. Placed on the node that first asks, which is the holder's, and gone once it
/// holds nothing, so a claim is lost with its holder's node; a claim of a node that was declared dead counts as free.
/// </summary>
[PreferLocalPlacement]
[GrainDirectory(GrainDirectoryName = ClusterHosting.DirectoryName)]
internal sealed class AccountGrain(IClusterMembershipService membership) : Grain, IAccountGrain
{
    private IPlayerLink? _holder;
    private SiloAddress? _holderNode;
    private int _holderMatch;
    private int _leftMatch;

    public Task<bool> Claim(IPlayerLink link, SiloAddress node)
    {
        if (!Free(link))
            return Task.FromResult(false);
        Hold(link, node);
        return Task.FromResult(true);
    }

    public Task<int> Return(IPlayerLink link, SiloAddress node)
    {
        int match;
        if (Free(link))
            match = _leftMatch;
        else if (_holderMatch != 0)
        {
            // A link still seated (a connection that died without closing): the match hands the seat over.
            match = _holderMatch;
        }
        else
            return Task.FromResult(0);
        if (match == 0)
        {
            Settle();
            return Task.FromResult(0);
        }
        Hold(link, node);
        _holderMatch = match;
        if (_leftMatch == match)
            _leftMatch = 0;
        return Task.FromResult(match);
    }

    public Task Seated(IPlayerLink link, int matchId)
    {
        if (GatheringGrain.Same(_holder, link))
            _holderMatch = matchId;
        if (_leftMatch == matchId)
            _leftMatch = 0;
        return Task.CompletedTask;
    }

    public Task Release(IPlayerLink link, int leftMatch)
    {
        if (GatheringGrain.Same(_holder, link))
        {
            // Known here before the match's own word (SeatLeft), so a return right after the drop finds the seat.
            if (leftMatch != 0)
                _leftMatch = leftMatch;
            Drop();
        }
        Settle();
        return Task.CompletedTask;
    }

    public Task SeatLeft(int matchId)
    {
        _leftMatch = matchId;
        return Task.CompletedTask;
    }

    public Task MatchOver(int matchId)
    {
        if (_leftMatch == matchId)
            _leftMatch = 0;
        if (_holderMatch == matchId)
            _holderMatch = 0;
        Settle();
        return Task.CompletedTask;
    }

    /// <summary>Nobody holds the account, or <paramref name="link"/> does, or the holder's node is gone.</summary>
    private bool Free(IPlayerLink link) =>
        _holder is null || GatheringGrain.Same(_holder, link)
        || membership.CurrentSnapshot.GetSiloStatus(_holderNode!) == SiloStatus.Dead;

    private void Hold(IPlayerLink link, SiloAddress node)
    {
        if (!GatheringGrain.Same(_holder, link))
            _holderMatch = 0;
        _holder = link;
        _holderNode = node;
        // Held for as long as the link needs it, not for Orleans' idle collection.
        DelayDeactivation(TimeSpan.FromDays(1));
    }

    private void Drop()
    {
        _holder = null;
        _holderNode = null;
        _holderMatch = 0;
    }

    /// <summary>Holding nothing: gone, so the next claim places it on its own node.</summary>
    private void Settle()
    {
        if (_holder is null && _leftMatch == 0)
            DeactivateOnIdle();
    }
}
