using Microsoft.Extensions.Logging;
using sharedModels;
using Messages = sharedModels.Match;

namespace Server.Match;

/// <summary>
/// One running match: the rules of <see cref="HokmGame"/>, four seats held by connections or computer players,
/// and one timer for whatever happens without a message (a computer's hokm or card, a person's time-out).
/// Every change happens under the table's lock, so the four players see the same order of frames.
/// </summary>
internal sealed class MatchTable
{
    private readonly MatchServer _server;
    private readonly HokmGame _game;
    private readonly Seat[] _seats;
    private readonly IBotPlayer _bot;
    private readonly ITimer _timer;
    private readonly object _gate = new();
    private long _dueAt;
    private int _moves;
    private int _armedMove = -1;
    private bool _finished;

    /// <summary>Everyone left: no move is made until a person takes a seat back (or the resume window ends).</summary>
    private bool _empty;

    public MatchTable(MatchServer server, int matchId, Seat[] seats, Random random)
    {
        _server = server;
        MatchId = matchId;
        _seats = seats;
        _bot = BotPlayers.Create(server.Options.BotLevel, random);
        _game = HokmGame.Deal(random);
        _timer = server.Time.CreateTimer(static t => ((MatchTable)t!).OnTimer(), this, Timeout.InfiniteTimeSpan,
            Timeout.InfiniteTimeSpan);
    }

    public int MatchId { get; }

    /// <summary>Timestamp of the deal.</summary>
    public long StartedAt { get; private set; }

    internal HokmGame Game => _game;

    /// <summary>Sends each person the final list and its hand, then waits for the hakem.</summary>
    public void Start()
    {
        lock (_gate)
        {
            StartedAt = _server.Time.GetTimestamp();
            for (int p = 0; p < Seats.Count; p++)
            {
                var connection = _seats[p].Connection;
                if (connection is null)
                    continue;
                Send(connection, MessageKeys.JoinToGame, _server.Lobby.ListFor(_seats, p, MatchId));
                Send(connection, MessageKeys.StartGame, MatchMoves.Deal(_game, MatchId, p));
            }
            _server.Logger.LogDebug("Match {Match}: started, hakem {Hakem}", MatchId, _game.Hakem);
            Schedule();
        }
    }

    public void OnHokm(Connection from, Messages.SelectHokm message)
    {
        lock (_gate)
        {
            if (!TryGetPlayer(from, message.matchId, out int player))
                return;
            var outcome = _game.SelectHokm(player, message.hokm);
            if (outcome != MoveOutcome.Accepted)
            {
                Refuse(from, "hokm", outcome);
                return;
            }
            AfterHokm();
        }
    }

    public void OnCard(Connection from, Messages.SendCard message)
    {
        lock (_gate)
        {
            if (!TryGetPlayer(from, message.matchId, out int player))
                return;
            if (message.playerId != player)
            {
                Refuse(from, "card", $"claims player {message.playerId}");
                return;
            }
            var outcome = _game.Check(player, message.card);
            if (outcome != MoveOutcome.Accepted)
            {
                Refuse(from, "card", outcome);
                return;
            }
            PlayCard(player, message.card);
        }
    }

    /// <summary>
    /// A person left: a computer player takes the seat and the match goes on. The person may take the seat back
    /// within <see cref="MatchServerOptions.ResumeWindow"/> (<see cref="TryResume"/>).
    /// </summary>
    public void OnLeft(Connection connection)
    {
        lock (_gate)
        {
            int player = Array.FindIndex(_seats, s => s.Connection == connection);
            if (player < 0 || _finished)
                return;
            _seats[player].Connection = null;
            _seats[player].Left = true;
            _seats[player].LeftAt = _server.Time.GetTimestamp();
            _server.SeatLeft(_seats[player].AccountId, this);
            _server.Stats.BotTakeover();
            _server.Logger.LogInformation("Match {Match}: player {Player} left; a computer player takes the seat",
                MatchId, player);

            if (Array.TrueForAll(_seats, s => s.Connection is null))
            {
                // Nobody to play for: the table waits, unplayed, for someone to take a seat back within the
                // resume window, and is abandoned when nobody does.
                _server.Logger.LogInformation("Match {Match}: everyone left; held for a return", MatchId);
                _empty = true;
                _armedMove = _moves;
                var wait = _server.Options.ResumeWindow;
                _dueAt = _server.Time.GetTimestamp() + (long)(wait.TotalSeconds * _server.Time.TimestampFrequency);
                _timer.Change(wait, Timeout.InfiniteTimeSpan);
                return;
            }
            if (Actor == player)
                Schedule();
        }
    }

    /// <summary>
    /// Gives the account's seat back to it on <paramref name="connection"/> if a computer player took it over
    /// within <see cref="MatchServerOptions.ResumeWindow"/>: the connection gets "ResumeGame" with the state of
    /// the match, and the ordinary messages from then on. False (nothing changed, nothing sent) otherwise.
    /// </summary>
    public bool TryResume(Connection connection, int account)
    {
        lock (_gate)
        {
            if (_finished)
                return false;
            int player = Array.FindIndex(_seats, s => s.AccountId == account && s.Left && s.Connection is null);
            if (player < 0 || _server.Time.GetElapsedTime(_seats[player].LeftAt) > _server.Options.ResumeWindow)
                return false;

            // Seated on the connection before the close check: a close racing with this either sees the table
            // (and leaves the seat again once this lock is free) or is seen here.
            connection.AccountId = account;
            connection.PlayerIndex = player;
            connection.Table = this;
            connection.IdleSince = 0;
            Interlocked.MemoryBarrier();
            if (connection.IsClosed)
            {
                connection.Table = null;
                connection.PlayerIndex = -1;
                return false;
            }
            _seats[player].Connection = connection;
            _seats[player].Left = false;
            Send(connection, MessageKeys.ResumeGame,
                MatchMoves.Resume(_game, MatchId, player, [.. _seats.Select(s => s.Player)]));
            _server.Logger.LogInformation("Match {Match}: player {Player} is back in the seat", MatchId, player);
            if (_empty || Actor == player)
                Schedule(); // the seat's time is a person's again, or the held table plays on
            _empty = false;
            return true;
        }
    }

    private int Actor => MatchMoves.Actor(_game);

    private bool TryGetPlayer(Connection from, int matchId, out int player)
    {
        player = from.PlayerIndex;
        if (_finished)
        {
            Refuse(from, "move", "the match is over");
            return false;
        }
        if (matchId != MatchId)
        {
            Refuse(from, "move", $"names match {matchId}");
            return false;
        }
        if (player is < 0 or >= Seats.Count || _seats[player].Connection != from)
        {
            Refuse(from, "move", "not seated here");
            return false;
        }
        return true;
    }

    private void AfterHokm()
    {
        MatchMoves.HokmChosen(_game, MatchId, new Frames(_seats));
        _moves++;
        Schedule();
    }

    private void PlayCard(int player, int card)
    {
        var outcome = MatchMoves.PlayCard(_game, MatchId, player, card, new Frames(_seats));
        _moves++;
        if (outcome == MoveOutcome.GameWon)
        {
            Finish(_game.WinnerTeam);
            return;
        }
        Schedule();
    }

    /// <summary>Arms the timer for the seat that must act next: a computer's pause or a person's time limit.</summary>
    private void Schedule()
    {
        if (_finished)
            return;
        var delay = MatchMoves.NextDelay(_game, _server.Options, computer: _seats[Actor].Connection is null);
        _armedMove = _moves;
        _dueAt = _server.Time.GetTimestamp() + (long)(delay.TotalSeconds * _server.Time.TimestampFrequency);
        _timer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    private void OnTimer()
    {
        lock (_gate)
        {
            if (_finished || _armedMove != _moves)
                return;
            if (_empty && _server.Time.GetTimestamp() >= _dueAt)
            {
                _server.Logger.LogInformation("Match {Match}: nobody came back; abandoned", MatchId);
                Finish(winnerTeam: -1);
                return;
            }
            // Early: a firing left over from an earlier arming, or a coarse clock. Wait for the rest.
            long early = _dueAt - _server.Time.GetTimestamp();
            if (early > _server.Time.TimestampFrequency / 1000)
            {
                _timer.Change(TimeSpan.FromSeconds((double)early / _server.Time.TimestampFrequency), Timeout.InfiniteTimeSpan);
                return;
            }

            int actor = Actor;
            if (_seats[actor].Connection is not null)
                _server.Logger.LogInformation("Match {Match}: player {Player} ran out of time; a computer choice is made",
                    MatchId, actor);
            try
            {
                if (_game.Phase == GamePhase.ChoosingHokm)
                {
                    _game.SelectHokm(actor, _bot.ChooseHokm(_game.HakemFirstFive));
                    AfterHokm();
                }
                else
                {
                    PlayCard(actor, MatchMoves.ComputerCard(_game, _bot, actor));
                }
            }
            catch (Exception e)
            {
                _server.Logger.LogError(e, "Match {Match}: computer move failed; abandoned", MatchId);
                Finish(winnerTeam: -1);
            }
        }
    }

    private void Finish(int winnerTeam)
    {
        _finished = true;
        _timer.Dispose();
        var results = new List<(int Account, bool Won)>(Seats.Count);
        var stayed = new List<Connection>(Seats.Count);
        for (int p = 0; p < Seats.Count; p++)
        {
            var seat = _seats[p];
            if (seat.AccountId == 0)
                continue;
            results.Add((seat.AccountId, !seat.Left && Seats.TeamOf(p) == winnerTeam));
            if (seat.Connection is not null)
                stayed.Add(seat.Connection);
        }
        _server.OnTableFinished(this, winnerTeam, results, stayed);
    }

    private void Refuse(Connection from, string what, object why)
    {
        _server.Stats.RefusedMove();
        _server.Logger.LogDebug("Match {Match}: {What} from connection {Id} refused: {Why}", MatchId, what, from.Id, why);
    }

    /// <summary>A move's frames to the seats' connections: one encoded frame shared by all of them.</summary>
    private readonly struct Frames(Seat[] seats) : IMatchFrames
    {
        public void Broadcast<T>(string key, T message) where T : class
        {
            var frame = OutFrame.Create(key, message) ?? throw new InvalidOperationException($"{key} does not fit a frame.");
            foreach (var seat in seats)
                seat.Connection?.Send(frame);
            frame.Release();
        }
    }

    private void Send<T>(Connection connection, string key, T message) where T : class
    {
        var frame = OutFrame.Create(key, message);
        if (frame is null)
        {
            _server.Logger.LogError("Match {Match}: {Key} does not fit a frame", MatchId, key);
            return;
        }
        connection.Send(frame);
        frame.Release();
    }
}
