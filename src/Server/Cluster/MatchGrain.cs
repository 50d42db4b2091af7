using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.GrainDirectory;
using Orleans.Runtime;
using Server.Accounts;
using Server.Match;
using sharedModels;
using Messages = sharedModels.Match;

namespace Server.Cluster;

/// <summary>
/// One match of the cluster: the rules of <see cref="HokmGame"/>, four seats held by links to sockets on any
/// node or by computer players, and one grain timer for whatever happens without a message (a computer's move,
/// a person's time-out). Pauses and time limits are the node's <see cref="MatchServerOptions"/>. A grain runs one
/// call at a time, so all four players see the same order of frames. The results are stored before "EndGame" is
/// sent, so a cup change a player was shown is never lost.
/// </summary>
[GrainDirectory(GrainDirectoryName = ClusterHosting.DirectoryName)]
internal sealed class MatchGrain(MatchServer server, IMatchAccounts accounts, LocalMatches local,
    ILocalSiloDetails silo, IClusterMembershipService membership, ILogger<MatchGrain> logger) : Grain, IMatchGrain
{
    private readonly bool[] _left = new bool[Seats.Count];
    private readonly bool[] _nodeLost = new bool[Seats.Count];
    private readonly long[] _leftAt = new long[Seats.Count];
    private readonly int[] _sequence = new int[Seats.Count];
    private readonly List<byte[]>[] _outbox = [[], [], [], []];
    private IBotPlayer? _bot;
    private SeatEntry[] _seats = [];
    private HokmGame? _game;
    private IGrainTimer? _timer;
    private int _moves;
    private bool _finished;

    /// <summary>Every person left: no move is made until one takes a seat back (or the return window ends).</summary>
    private bool _empty;

    private int MatchId => (int)this.GetPrimaryKeyLong();

    private MatchServerOptions Options => server.Options;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        local.Add(this.GetPrimaryKeyLong());
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        local.Remove(this.GetPrimaryKeyLong());
        if (_game is not null && !_finished)
            logger.LogWarning("Match {Match}: deactivated before its end ({Reason})", MatchId, reason);
        return Task.CompletedTask;
    }

    public Task<bool> Start(SeatEntry[] seats)
    {
        if (_game is not null || _finished || seats.Length != Seats.Count)
            return Task.FromResult(false);
        _seats = seats;
        Span<int> deck = stackalloc int[CardConvertor.CardCount];
        for (int i = 0; i < deck.Length; i++)
            deck[i] = i;
        RandomNumberGenerator.Shuffle(deck);
        _game = new HokmGame(RandomNumberGenerator.GetInt32(Seats.Count), deck);
        _bot = BotPlayers.Create(Options.BotLevel, new Random(RandomNumberGenerator.GetInt32(int.MaxValue)));
        for (int p = 0; p < Seats.Count; p++)
        {
            if (_seats[p].Link is null)
                continue;
            Queue(p, MessageKeys.JoinToGame, ListFor(_seats, p, MatchId));
            Queue(p, MessageKeys.StartGame, MatchMoves.Deal(_game, MatchId, p));
        }
        for (int p = 0; p < Seats.Count; p++)
        {
            if (_seats[p] is { Link: { } link, AccountId: > 0 and var account })
                GrainFactory.GetGrain<IAccountGrain>(account).Seated(link, MatchId).Ignore();
        }
        server.Stats.MatchStarted();
        logger.LogDebug("Match {Match}: started on {Node}, hakem {Hakem}", MatchId, silo.SiloAddress, _game.Hakem);
        _timer = this.RegisterGrainTimer(static (grain, _) => grain.OnTimer(), this,
            new GrainTimerCreationOptions(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan) { KeepAlive = true });
        Flush();
        Schedule();
        // A node lost while this match was being handed out was announced before the match was here to hear it:
        // its people's seats go to computer players now, as they would have then.
        foreach (var node in _seats.Where(s => s.Link is not null).Select(s => s.Node).OfType<SiloAddress>().Distinct())
        {
            if (membership.CurrentSnapshot.GetSiloStatus(node) == SiloStatus.Dead)
                NodeLost(node);
        }
        return Task.FromResult(true);
    }

    public Task Hokm(int player, IPlayerLink from, int hokm, int matchId)
    {
        if (!IsSeated(player, from, matchId))
            return Task.CompletedTask;
        var outcome = _game!.SelectHokm(player, hokm);
        if (outcome != MoveOutcome.Accepted)
            return Refuse(player, "hokm", outcome);
        AfterHokm();
        Flush();
        return Task.CompletedTask;
    }

    public async Task Card(int player, IPlayerLink from, int claimedPlayer, int card, int matchId)
    {
        if (!IsSeated(player, from, matchId))
            return;
        if (claimedPlayer != player)
        {
            await Refuse(player, "card", $"claims player {claimedPlayer}");
            return;
        }
        var outcome = _game!.Check(player, card);
        if (outcome != MoveOutcome.Accepted)
        {
            await Refuse(player, "card", outcome);
            return;
        }
        await PlayCardAsync(player, card);
    }

    public Task Left(int player, IPlayerLink from, bool counted)
    {
        if (_game is null || _finished || player is < 0 or >= Seats.Count || _left[player]
            || !GatheringGrain.Same(_seats[player].Link, from))
            return Task.CompletedTask;
        _nodeLost[player] = !counted;
        SeatLost(player, nodeLost: !counted);
        return Task.CompletedTask;
    }

    public Task NodeLost(SiloAddress node)
    {
        if (_game is null || _finished)
            return Task.CompletedTask;
        for (int p = 0; p < Seats.Count; p++)
        {
            if (!_left[p] && node.Equals(_seats[p].Node))
            {
                _nodeLost[p] = true;
                SeatLost(p, nodeLost: true);
            }
        }
        return Task.CompletedTask;
    }

    public Task<bool> Return(SeatEntry seat)
    {
        if (_game is null || _finished || seat.AccountId <= 0 || seat.Link is null)
            return Task.FromResult(false);
        int player = Array.FindIndex(_seats, s => s.AccountId == seat.AccountId);
        if (player < 0)
            return Task.FromResult(false);
        if (_left[player])
        {
            if (server.Time.GetElapsedTime(_leftAt[player]) > Options.ResumeWindow)
                return Task.FromResult(false);
        }
        else if (_seats[player].Link is { } older && !GatheringGrain.Same(older, seat.Link))
        {
            // An older connection of the account still holds the seat (it died without closing): it is let go.
            logger.LogInformation("Match {Match}: player {Player} is back on another connection; the older one is closed",
                MatchId, player);
            older.Replaced(MatchId).Ignore();
        }
        _seats[player] = _seats[player] with { Link = seat.Link, Node = seat.Node };
        _left[player] = false;
        _nodeLost[player] = false;
        _sequence[player] = 0;
        _outbox[player].Clear();
        Queue(player, MessageKeys.ResumeGame, MatchMoves.Resume(_game, MatchId, player,
            [.. _seats.Select(s => new PlayerData { name = s.Name, icon = s.Icon, id = s.AccountId })]));
        logger.LogInformation("Match {Match}: player {Player} is back in the seat", MatchId, player);
        Flush();
        if (_empty || Actor == player)
            Schedule(); // the seat's time is a person's again, or the held match plays on
        _empty = false;
        return Task.FromResult(true);
    }

    /// <summary>The list for player <paramref name="from"/>: entries from it onwards in play order.</summary>
    internal static PlayersMatch ListFor(IReadOnlyList<SeatEntry> seats, int from, int matchId)
    {
        var list = new List<PlayerData>(seats.Count);
        for (int k = 0; k < seats.Count; k++)
        {
            var seat = seats[(from + k) % seats.Count];
            list.Add(new PlayerData { name = seat.Name, icon = seat.Icon, id = seat.AccountId });
        }
        return new PlayersMatch { playerDatas = list, matchId = matchId };
    }

    private void SeatLost(int player, bool nodeLost)
    {
        _left[player] = true;
        _leftAt[player] = server.Time.GetTimestamp();
        if (_seats[player].AccountId > 0)
            GrainFactory.GetGrain<IAccountGrain>(_seats[player].AccountId).SeatLeft(MatchId).Ignore();
        server.Stats.BotTakeover();
        logger.LogInformation(nodeLost
            ? "Match {Match}: player {Player} was on a lost node; a computer player takes the seat"
            : "Match {Match}: player {Player} left; a computer player takes the seat", MatchId, player);
        if (Enumerable.Range(0, Seats.Count).All(p => _left[p] || _seats[p].Link is null))
        {
            // Nobody to play for: the match waits, unplayed, for someone to take a seat back within the return
            // window, and is abandoned when nobody does.
            logger.LogInformation("Match {Match}: everyone left; held for a return", MatchId);
            _empty = true;
            Arm(Options.ResumeWindow);
            return;
        }
        if (Actor == player)
            Schedule();
    }

    private int Actor => MatchMoves.Actor(_game!);

    private bool IsSeated(int player, IPlayerLink from, int matchId)
    {
        if (_game is null || _finished)
        {
            server.Stats.RefusedMove();
            return false;
        }
        if (matchId != MatchId || player is < 0 or >= Seats.Count || _left[player]
            || !GatheringGrain.Same(_seats[player].Link, from))
        {
            server.Stats.RefusedMove();
            logger.LogDebug("Match {Match}: move of player {Player} refused: not seated here (match {Claimed})",
                MatchId, player, matchId);
            return false;
        }
        return true;
    }

    private Task Refuse(int player, string what, object why)
    {
        server.Stats.RefusedMove();
        logger.LogDebug("Match {Match}: {What} from player {Player} refused: {Why}", MatchId, what, player, why);
        return Task.CompletedTask;
    }

    private void AfterHokm()
    {
        MatchMoves.HokmChosen(_game!, MatchId, new Outboxes(this));
        _moves++;
        Schedule();
    }

    private async Task PlayCardAsync(int player, int card)
    {
        var game = _game!;
        var outcome = MatchMoves.PlayCard(game, MatchId, player, card, new Outboxes(this));
        _moves++;
        if (outcome == MoveOutcome.GameWon)
        {
            await FinishAsync(game.WinnerTeam);
            return;
        }
        Flush();
        Schedule();
    }

    /// <summary>Arms the timer for the seat that must act next: a computer's pause or a person's time limit.</summary>
    private void Schedule()
    {
        if (_finished || _timer is null)
            return;
        var delay = MatchMoves.NextDelay(_game!, Options, computer: _left[Actor] || _seats[Actor].Link is null);
        Arm(delay);
    }

    private int _armedMove = -1;
    private long _dueAt;

    private void Arm(TimeSpan delay)
    {
        _armedMove = _moves;
        _dueAt = server.Time.GetTimestamp() + (long)(delay.TotalSeconds * server.Time.TimestampFrequency);
        _timer?.Change(delay, Timeout.InfiniteTimeSpan);
    }

    private async Task OnTimer()
    {
        if (_finished || _game is null || _armedMove != _moves)
            return;
        // Early: a tick of an earlier arming already on its way (a seat given back re-arms the same move). Wait on.
        long early = _dueAt - server.Time.GetTimestamp();
        if (early > server.Time.TimestampFrequency / 1000)
        {
            _timer!.Change(TimeSpan.FromSeconds((double)early / server.Time.TimestampFrequency), Timeout.InfiniteTimeSpan);
            return;
        }
        if (_empty)
        {
            logger.LogInformation("Match {Match}: nobody came back; abandoned", MatchId);
            await FinishAsync(winnerTeam: -1);
            return;
        }
        var game = _game;
        int actor = Actor;
        if (!_left[actor] && _seats[actor].Link is not null)
            logger.LogInformation("Match {Match}: player {Player} ran out of time; a computer choice is made", MatchId, actor);
        try
        {
            if (game.Phase == GamePhase.ChoosingHokm)
            {
                game.SelectHokm(actor, _bot!.ChooseHokm(game.HakemFirstFive));
                AfterHokm();
                Flush();
            }
            else
            {
                await PlayCardAsync(actor, MatchMoves.ComputerCard(game, _bot!, actor));
            }
        }
        catch (Exception e)
        {
            logger.LogError(e, "Match {Match}: computer move failed; abandoned", MatchId);
            await FinishAsync(winnerTeam: -1);
        }
    }

    /// <summary>
    /// Ends the match: the results are stored first (a person who left counts as beaten, as on one node; a person
    /// whose node was lost is not counted at all), then the last frames go out and every seat is free again.
    /// </summary>
    private async Task FinishAsync(int winnerTeam)
    {
        _finished = true;
        _timer?.Dispose();
        var results = new List<(int Account, bool Won)>(Seats.Count);
        for (int p = 0; p < Seats.Count; p++)
        {
            if (_seats[p].AccountId != 0 && !_nodeLost[p])
                results.Add((_seats[p].AccountId, !_left[p] && Seats.TeamOf(p) == winnerTeam));
        }
        if (results.Count > 0)
            await Task.Run(() => Record(results));
        Flush(over: true);
        // Seats kept for a return are free again (the others' links let their accounts go themselves).
        for (int p = 0; p < Seats.Count; p++)
        {
            if (_left[p] && _seats[p].AccountId > 0)
                GrainFactory.GetGrain<IAccountGrain>(_seats[p].AccountId).MatchOver(MatchId).Ignore();
        }
        server.Stats.MatchFinished();
        if (winnerTeam < 0)
            logger.LogInformation("Match {Match}: abandoned", MatchId);
        else
            logger.LogDebug("Match {Match}: team {Team} won", MatchId, winnerTeam);
        DeactivateOnIdle();
    }

    private void Record(List<(int Account, bool Won)> results)
    {
        foreach (var (account, won) in results)
        {
            try
            {
                accounts.RecordMatchResult(account, won);
            }
            catch (Exception e)
            {
                logger.LogError(e, "Match {Match}: the result of account {Account} was not stored", MatchId, account);
            }
        }
    }

    /// <summary>A move's frames to the outboxes of the seats still held by people, as one text shared by them.</summary>
    private readonly struct Outboxes(MatchGrain match) : IMatchFrames
    {
        public void Broadcast<T>(string key, T message) where T : class
        {
            var text = FrameText.Of(key, message) ?? throw new InvalidOperationException($"{key} does not fit a frame.");
            for (int p = 0; p < Seats.Count; p++)
            {
                if (!match._left[p] && match._seats[p].Link is not null)
                    match._outbox[p].Add(text);
            }
        }
    }

    private void Queue<T>(int player, string key, T message) where T : class
    {
        var text = FrameText.Of(key, message);
        if (text is null)
            logger.LogError("Match {Match}: {Key} does not fit a frame", MatchId, key);
        else
            _outbox[player].Add(text);
    }

    /// <summary>Sends each seat what was queued for it, as one numbered delivery.</summary>
    private void Flush(bool over = false)
    {
        for (int p = 0; p < Seats.Count; p++)
        {
            var link = _seats[p].Link;
            if (link is null || _left[p] || (_outbox[p].Count == 0 && !over))
                continue;
            var delivery = new MatchDelivery(MatchId, p, _sequence[p]++, [.. _outbox[p]], over, silo.SiloAddress);
            _outbox[p].Clear();
            link.Deliver(delivery).Ignore();
        }
    }
}
