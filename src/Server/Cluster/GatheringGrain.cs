using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.GrainDirectory;
using Orleans.Runtime;
using Server.Match;
using sharedModels;

namespace Server.Cluster;

/// <summary>
/// The gathering of the cluster, first come first seated as on one node: everyone waiting gets the list again
/// whenever it changes; four people start a match at once, else <see cref="MatchServerOptions.BotWait"/> after
/// the first arrival computer players take the empty seats. The match is a new <see cref="IMatchGrain"/>
/// wherever the cluster places it.
/// </summary>
[GrainDirectory(GrainDirectoryName = ClusterHosting.DirectoryName)]
internal sealed class GatheringGrain(MatchServer server, ILocalSiloDetails silo, IClusterMembershipService membership,
    ILogger<GatheringGrain> logger) : Grain, IGatheringGrain
{
    private readonly List<SeatEntry> _waiting = new(Seats.Count);
    // People who left while a match of theirs was being started: not gathered again if that start fails.
    private readonly HashSet<GrainId> _leftWhileStarting = [];
    private int _starting;
    private IGrainTimer? _timer;
    private int _matchId = NewMatchId();
    private int _round;

    public Task<SiloAddress> Join(SeatEntry entry)
    {
        if (entry.Link is null || _waiting.Exists(w => Same(w.Link, entry.Link)))
            return Task.FromResult(silo.SiloAddress);
        _waiting.Add(entry);
        if (_waiting.Count == Seats.Count)
            Start();
        else
        {
            if (_waiting.Count == 1)
                ArmTimer();
            SendLists();
        }
        return Task.FromResult(silo.SiloAddress);
    }

    public Task Leave(IPlayerLink link)
    {
        if (_waiting.RemoveAll(w => Same(w.Link, link)) > 0)
            AfterRemoval();
        else if (_starting > 0)
            _leftWhileStarting.Add(link.GetGrainId());
        return Task.CompletedTask;
    }

    public Task NodeLost(SiloAddress node)
    {
        int removed = _waiting.RemoveAll(w => node.Equals(w.Node));
        if (removed > 0)
        {
            logger.LogInformation("Gathering: {Count} waiting on the lost node {Node} removed", removed, node);
            AfterRemoval();
        }
        return Task.CompletedTask;
    }

    private void AfterRemoval()
    {
        if (_waiting.Count == 0)
            _timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        else
            SendLists();
    }

    private void ArmTimer()
    {
        int round = ++_round;
        _timer?.Dispose();
        _timer = this.RegisterGrainTimer(static (state, _) => state.Grain.OnWaitOver(state.Round), (Grain: this, Round: round),
            new GrainTimerCreationOptions(server.Options.BotWait, Timeout.InfiniteTimeSpan) { KeepAlive = true });
    }

    private Task OnWaitOver(int round)
    {
        if (round != _round || _waiting.Count == 0)
            return Task.CompletedTask;
        var names = Lobby.BotNames.OrderBy(_ => Random.Shared.Next()).ToArray();
        for (int i = 0; _waiting.Count < Seats.Count; i++)
            _waiting.Add(new SeatEntry(0, names[i], Random.Shared.Next(server.Options.BotAvatarCount), null, null));
        Start();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Hands the four seats to a new match and goes on gathering at once: the start (the match's activation and
    /// its directory row) is not waited for, so the one gathering is not held up by it.
    /// </summary>
    private void Start()
    {
        _round++;
        _timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        var seats = _waiting.GetRange(0, Seats.Count).ToArray();
        _waiting.RemoveRange(0, Seats.Count);
        int matchId = _matchId;
        _matchId = NewMatchId();
        _ = StartMatchAsync(matchId, seats);
    }

    private async Task StartMatchAsync(int matchId, SeatEntry[] seats)
    {
        _starting++;
        try
        {
            await TryStartMatchAsync(matchId, seats);
        }
        finally
        {
            if (--_starting == 0)
                _leftWhileStarting.Clear();
        }
    }

    private async Task TryStartMatchAsync(int matchId, SeatEntry[] seats)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (await GrainFactory.GetGrain<IMatchGrain>(matchId).Start(seats))
                    return;
                logger.LogWarning("Gathering: match id {Match} was taken; another one is drawn", matchId);
            }
            catch (Exception e) when (attempt < 2)
            {
                logger.LogWarning(e, "Gathering: match {Match} did not start; trying another", matchId);
                // A node just lost may still be chosen until the membership declares it dead.
                await Task.Delay(TimeSpan.FromSeconds(attempt + 1));
            }
            catch (Exception e)
            {
                logger.LogError(e, "Gathering: a match of {Count} people could not be started; they wait for the next one",
                    seats.Count(s => s.Link is not null));
                Regather(seats);
                return;
            }
            matchId = NewMatchId();
        }
    }

    /// <summary>
    /// The people of a match that could not start wait again, ahead of those who came after them (unless they
    /// left meanwhile or their node is gone); the computer players drawn for it are dropped.
    /// </summary>
    private void Regather(SeatEntry[] seats)
    {
        var people = seats.Where(s => s.Link is not null && !_waiting.Exists(w => Same(w.Link, s.Link))
            && !_leftWhileStarting.Contains(s.Link.GetGrainId())
            && (s.Node is null || membership.CurrentSnapshot.GetSiloStatus(s.Node) == SiloStatus.Active)).ToList();
        if (people.Count == 0)
            return;
        _waiting.InsertRange(0, people);
        while (_waiting.Count >= Seats.Count)
            Start();
        if (_waiting.Count > 0)
        {
            ArmTimer();
            SendLists();
        }
    }

    private void SendLists()
    {
        for (int p = 0; p < _waiting.Count; p++)
        {
            var text = FrameText.Of(MessageKeys.JoinToGame, MatchGrain.ListFor(_waiting, p, _matchId));
            if (text is null)
            {
                logger.LogError("Gathering {Match}: the player list does not fit a frame", _matchId);
                continue;
            }
            _waiting[p].Link!.Gathering(text);
        }
    }

    internal static bool Same(IPlayerLink? a, IPlayerLink? b) =>
        a is not null && b is not null && a.GetGrainId().Equals(b.GetGrainId());

    /// <summary>Match ids are drawn at random over the cluster: no node has to count them.</summary>
    private static int NewMatchId() => RandomNumberGenerator.GetInt32(1, int.MaxValue);
}
