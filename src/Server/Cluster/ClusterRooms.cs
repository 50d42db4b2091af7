using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.Runtime;
using Server.Match;
using sharedModels;
using Messages = sharedModels.Match;

namespace Server.Cluster;

/// <summary>
/// The match server's rooms on a node of the cluster: each accepted join gets a <see cref="PlayerLink"/> and
/// goes to the cluster's gathering grain; moves go to the match grain of the connection's seat. Calls to grains
/// are not awaited on the receive loop; a failed one is logged.
/// </summary>
internal sealed class ClusterRooms(IServiceProvider services, IGrainFactory grains, ILocalSiloDetails silo,
    ILogger<ClusterRooms> logger) : IMatchRooms
{
    /// <summary>Key of the one gathering grain.</summary>
    public const long GatheringKey = 0;

    private readonly ConcurrentDictionary<long, PlayerLink> _links = new();
    private MatchServer? _server;
    private int _nodesHandled;

    private MatchServer Server => _server ??= services.GetRequiredService<MatchServer>();

    private IGatheringGrain Gathering => grains.GetGrain<IGatheringGrain>(GatheringKey);

    /// <summary>Links of this node's open connections.</summary>
    public ICollection<PlayerLink> Links => _links.Values;

    public bool InGame(Connection connection) => _links.TryGetValue(connection.Id, out var link) && link.InGame;

    public bool TryJoin(Connection connection, int account, int icon)
    {
        if (Begin(connection, LinkState.Waiting, account) is not { } link)
            return false;
        _ = JoinAsync(link, account, icon);
        return true;
    }

    public bool TryReturn(Connection connection, int account)
    {
        if (Begin(connection, LinkState.Returning, account) is not { } link)
            return false;
        _ = ReturnAsync(link, account);
        return true;
    }

    /// <summary>The connection's link, now in <paramref name="state"/> for <paramref name="account"/>; null if closed or busy.</summary>
    private PlayerLink? Begin(Connection connection, LinkState state, int account)
    {
        var link = _links.GetOrAdd(connection.Id, _ => NewLink(connection));
        if (connection.IsClosed)
        {
            OnClosed(connection, serverStopping: false);
            return null;
        }
        if (!link.TryStart(state, account))
            return null;
        connection.IdleSince = 0;
        return link;
    }

    public void OnHokm(Connection connection, Messages.SelectHokm message)
    {
        if (!Seated(connection, out var link))
            return;
        Observe(grains.GetGrain<IMatchGrain>(link.MatchId).Hokm(link.Player, link.Reference, message.hokm, message.matchId),
            "hokm", connection);
    }

    public void OnCard(Connection connection, Messages.SendCard message)
    {
        if (!Seated(connection, out var link))
            return;
        Observe(grains.GetGrain<IMatchGrain>(link.MatchId)
            .Card(link.Player, link.Reference, message.playerId, message.card, message.matchId), "card", connection);
    }

    public void OnClosed(Connection connection, bool serverStopping)
    {
        if (!_links.TryGetValue(connection.Id, out var link))
            return;
        var was = link.Close();
        if (was == LinkState.Closed)
            return;
        // The account is let go before the link leaves this node's list: a join elsewhere that follows finds it free.
        if (was != LinkState.Idle && link.Account != 0)
            Observe(Account(link).Release(link.Reference, was == LinkState.Playing ? link.MatchId : 0), "release", connection);
        if (was == LinkState.Waiting)
            Observe(Gathering.Leave(link.Reference), "leave", connection);
        else if (was == LinkState.Playing)
            Observe(grains.GetGrain<IMatchGrain>(link.MatchId).Left(link.Player, link.Reference, counted: !serverStopping),
                "leave", connection);
        _links.TryRemove(connection.Id, out _);
        try
        {
            grains.DeleteObjectReference<IPlayerLink>(link.Reference);
        }
        catch (Exception e)
        {
            logger.LogDebug(e, "Connection {Id}: its link was not released", connection.Id);
        }
    }

    /// <summary>Nodes whose loss this node has handled to the end.</summary>
    public int NodesHandled => Volatile.Read(ref _nodesHandled);

    /// <summary>
    /// A node left the cluster: waiting people whose gathering lived there join again; players of matches that
    /// lived there are told ("MatchLost") and let go. Account records that lived there are gone with it, so the
    /// people still here claim their accounts again.
    /// </summary>
    public async Task NodeLostAsync(SiloAddress node)
    {
        foreach (var link in _links.Values)
        {
            if (!node.Equals(link.Host))
                continue;
            if (link.State == LinkState.Waiting && link.Entry is { } entry)
            {
                logger.LogInformation("Connection {Id}: the gathering's node {Node} was lost; joining again",
                    link.Connection.Id, node);
                _ = JoinAsync(link, entry);
            }
            else if (link.State == LinkState.Playing)
            {
                int matchId = link.MatchId;
                var notice = FrameText.Of(MessageKeys.MatchLost, new Messages.MatchLost { matchId = matchId });
                if (link.EndLost(matchId, notice))
                    logger.LogWarning(
                        "Connection {Id}: match {Match} lived on the lost node {Node}; it ends here without a result, no cups change",
                        link.Connection.Id, matchId, node);
            }
        }
        var claims = new List<Task>();
        foreach (var link in _links.Values)
        {
            if (link.Account != 0 && (link.State == LinkState.Playing || link.State == LinkState.Waiting && link.Entry is not null))
                claims.Add(ClaimAgainAsync(link));
        }
        await Task.WhenAll(claims).ConfigureAwait(false);
        Interlocked.Increment(ref _nodesHandled);
    }

    private async Task ClaimAgainAsync(PlayerLink link)
    {
        try
        {
            var record = Account(link);
            int matchId = link.MatchId;
            if (!await record.Claim(link.Reference, silo.SiloAddress).ConfigureAwait(false))
                logger.LogWarning("Connection {Id}: account {Account} was taken on another node while its record was lost with a node",
                    link.Connection.Id, link.Account);
            else if (link.State == LinkState.Playing)
                await record.Seated(link.Reference, matchId).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "Connection {Id}: account {Account} was not claimed again", link.Connection.Id, link.Account);
        }
    }

    /// <summary>A link's game is over (or gone): its connection may join again.</summary>
    internal void Released(PlayerLink link)
    {
        Server.LeftPlay(link.Connection);
        if (link.Account != 0)
            Observe(Account(link).Release(link.Reference, leftMatch: 0), "release", link.Connection);
    }

    private IAccountGrain Account(PlayerLink link) => grains.GetGrain<IAccountGrain>(link.Account);

    private PlayerLink NewLink(Connection connection)
    {
        var link = new PlayerLink(connection, this);
        link.Reference = grains.CreateObjectReference<IPlayerLink>(link);
        return link;
    }

    /// <summary>
    /// A join: the account is claimed in the whole cluster (a second join elsewhere is refused as one node refuses
    /// one on another connection, before any health is spent), then the health is spent and the gathering joined.
    /// </summary>
    private async Task JoinAsync(PlayerLink link, int account, int icon)
    {
        var connection = link.Connection;
        try
        {
            var claim = grains.GetGrain<IAccountGrain>(account);
            if (!await claim.Claim(link.Reference, silo.SiloAddress).ConfigureAwait(false))
            {
                Server.RefusedLater(connection, account, "the account is playing on another node");
                link.Release(LinkState.Waiting);
                return;
            }
            var player = await Task.Run(() => Server.Admit(connection, account, icon)).ConfigureAwait(false);
            if (player is null)
            {
                link.Release(LinkState.Waiting);
                return;
            }
            var entry = new SeatEntry(player.id, player.name, player.icon, link.Reference, silo.SiloAddress);
            if (!link.Entered(entry))
            {
                // Closed meanwhile: its close may have reached the account before the claim did.
                Observe(claim.Release(link.Reference, leftMatch: 0), "release", connection);
                return;
            }
            await JoinAsync(link, entry).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            logger.LogError(e, "Connection {Id}: the join of account {Account} did not reach the cluster", connection.Id, account);
            Server.RefusedLater(connection, account, "the cluster could not be reached");
            link.Release(LinkState.Waiting);
        }
    }

    private async Task JoinAsync(PlayerLink link, SeatEntry entry)
    {
        try
        {
            link.WaitingAt(await Gathering.Join(entry).ConfigureAwait(false));
        }
        catch (Exception e)
        {
            logger.LogError(e, "Connection {Id}: the gathering could not be reached", link.Connection.Id);
            Server.Stats.RefusedJoin();
            link.Release(LinkState.Waiting);
        }
    }

    /// <summary>
    /// "BackToGame": the account's record names the match that keeps a seat for it, wherever that match runs; the
    /// match gives the seat to this link and sends "ResumeGame" itself. Otherwise the answer is found = false.
    /// </summary>
    private async Task ReturnAsync(PlayerLink link, int account)
    {
        var connection = link.Connection;
        bool found = false;
        try
        {
            var record = grains.GetGrain<IAccountGrain>(account);
            int matchId = await record.Return(link.Reference, silo.SiloAddress).ConfigureAwait(false);
            if (matchId != 0)
            {
                var seat = new SeatEntry(account, "", 0, link.Reference, silo.SiloAddress);
                found = await grains.GetGrain<IMatchGrain>(matchId).Return(seat).ConfigureAwait(false);
                if (!found)
                    Observe(record.MatchOver(matchId), "return", connection);
                else
                {
                    connection.AccountId = account;
                    logger.LogInformation("Connection {Id}: account {Account} is back in match {Match}",
                        connection.Id, account, matchId);
                }
            }
        }
        catch (Exception e)
        {
            logger.LogError(e, "Connection {Id}: the return of account {Account} did not reach the cluster",
                connection.Id, account);
        }
        if (found)
            return;
        if (link.Release(LinkState.Returning))
        {
            Server.NoSeatBack(connection, account);
            connection.RefusedLater();
        }
    }

    private bool Seated(Connection connection, out PlayerLink link)
    {
        if (_links.TryGetValue(connection.Id, out link!) && link.State == LinkState.Playing)
            return true;
        Server.Stats.RefusedMove();
        return false;
    }

    private void Observe(Task call, string what, Connection connection)
    {
        if (call.IsCompletedSuccessfully)
            return;
        call.ContinueWith(t => logger.LogWarning(t.Exception!.GetBaseException(),
                "Connection {Id}: {What} did not reach its grain", connection.Id, what),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }
}
