using Microsoft.Extensions.Logging;
using sharedModels;

namespace Server.Match;

/// <summary>
/// Gathers players for the next match, first come first seated (player index = order of arrival). Everyone
/// waiting gets the list again whenever it changes, starting from themselves and going on in play order.
/// Four people start the match at once; otherwise, <see cref="MatchServerOptions.BotWait"/> after the first
/// arrival, computer players take the empty seats.
/// </summary>
internal sealed class Lobby
{
    internal static readonly string[] BotNames =
        ["آرش", "بهار", "کاوه", "نسیم", "سهراب", "ترانه", "بردیا", "مهتاب", "کیان", "شیرین", "داریوش", "پریسا"];

    private readonly MatchServer _server;
    private readonly object _gate = new();
    private readonly List<Seat> _waiting = new(Seats.Count);
    private readonly ITimer _timer;
    private int _matchId;
    private long _gatheringSince;

    public Lobby(MatchServer server)
    {
        _server = server;
        _timer = server.Time.CreateTimer(static l => ((Lobby)l!).OnWaitOver(), this, Timeout.InfiniteTimeSpan,
            Timeout.InfiniteTimeSpan);
        _matchId = server.NextMatchId();
    }

    /// <summary>Number of people waiting now.</summary>
    public int Waiting
    {
        get
        {
            lock (_gate)
                return _waiting.Count;
        }
    }

    /// <summary>Seats a person; false when the connection is already waiting or playing.</summary>
    public bool TryAdd(Connection connection, PlayerData player)
    {
        MatchTable? table = null;
        lock (_gate)
        {
            if (connection.InGathering || connection.Table is not null || connection.IsClosed)
                return false;
            connection.InGathering = true;
            connection.IdleSince = 0;
            _waiting.Add(new Seat { Connection = connection, Player = player, AccountId = player.id });
            if (_waiting.Count == Seats.Count)
            {
                table = StartLocked();
            }
            else
            {
                if (_waiting.Count == 1)
                {
                    _gatheringSince = _server.Time.GetTimestamp();
                    _timer.Change(_server.Options.BotWait, Timeout.InfiniteTimeSpan);
                }
                SendListsLocked();
            }
        }
        table?.Start();
        return true;
    }

    /// <summary>
    /// A waiting connection closed: it leaves the list and the others are told. If its match started between
    /// the close and this call, it leaves the match instead, so no seat is left held by a closed connection.
    /// </summary>
    public void Remove(Connection connection)
    {
        MatchTable? started;
        lock (_gate)
        {
            started = connection.Table;
            if (started is null && connection.InGathering)
            {
                connection.InGathering = false;
                _waiting.RemoveAll(s => s.Connection == connection);
                if (_waiting.Count == 0)
                    _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                else
                    SendListsLocked();
            }
        }
        started?.OnLeft(connection);
    }

    /// <summary>The list for player <paramref name="from"/>: entries from it onwards in play order.</summary>
    public PlayersMatch ListFor(IReadOnlyList<Seat> seats, int from, int matchId)
    {
        var list = new List<PlayerData>(seats.Count);
        for (int k = 0; k < seats.Count; k++)
            list.Add(seats[(from + k) % seats.Count].Player);
        return new PlayersMatch { playerDatas = list, matchId = matchId };
    }

    private void OnWaitOver()
    {
        MatchTable? table;
        lock (_gate)
        {
            if (_waiting.Count == 0)
                return;
            // A firing left over from an earlier gathering that started in the meantime is early: wait on.
            var waited = _server.Time.GetElapsedTime(_gatheringSince);
            if (waited + TimeSpan.FromMilliseconds(2) < _server.Options.BotWait)
            {
                _timer.Change(_server.Options.BotWait - waited, Timeout.InfiniteTimeSpan);
                return;
            }
            var random = _server.NewRandom();
            var names = BotNames.OrderBy(_ => random.Next()).ToArray();
            for (int i = 0; _waiting.Count < Seats.Count; i++)
            {
                _waiting.Add(new Seat
                {
                    Player = new PlayerData { name = names[i], icon = random.Next(_server.Options.BotAvatarCount), id = 0 },
                });
            }
            table = StartLocked();
        }
        table.Start();
    }

    private MatchTable StartLocked()
    {
        _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        var seats = _waiting.ToArray();
        var table = new MatchTable(_server, _matchId, seats, _server.NewRandom());
        for (int p = 0; p < seats.Length; p++)
        {
            var connection = seats[p].Connection;
            if (connection is null)
                continue;
            connection.InGathering = false;
            connection.PlayerIndex = p;
            connection.Table = table;
        }
        _waiting.Clear();
        _matchId = _server.NextMatchId();
        _server.Stats.MatchStarted();
        return table;
    }

    private void SendListsLocked()
    {
        var seats = _waiting.ToArray();
        for (int p = 0; p < seats.Length; p++)
        {
            var frame = OutFrame.Create(MessageKeys.JoinToGame, ListFor(seats, p, _matchId));
            if (frame is null)
            {
                _server.Logger.LogError("Gathering {Match}: the player list does not fit a frame", _matchId);
                continue;
            }
            seats[p].Connection!.Send(frame);
            frame.Release();
        }
    }

    public void Stop() => _timer.Dispose();
}
