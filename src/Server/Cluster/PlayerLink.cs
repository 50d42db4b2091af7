using Orleans.Runtime;
using Server.Match;

namespace Server.Cluster;

/// <summary>
/// The node-side end of one connection: its state in the cluster (waiting, seated, or neither) and the observer
/// the grains send its frames to. Deliveries are written in their numbered order; one that arrives early waits
/// for the ones before it, a repeated one is dropped.
/// </summary>
internal sealed class PlayerLink(Connection connection, ClusterRooms rooms) : IPlayerLink
{
    private readonly SortedDictionary<int, MatchDelivery> _early = [];
    private int _next;

    public Connection Connection { get; } = connection;

    /// <summary>The reference grains call; set once right after construction.</summary>
    public IPlayerLink Reference { get; set; } = null!;

    public LinkState State { get; private set; }

    /// <summary>The seat while <see cref="LinkState.Playing"/>.</summary>
    public int MatchId { get; private set; }

    public int Player { get; private set; } = -1;

    /// <summary>Node of the match grain while playing, of the gathering while waiting (once known).</summary>
    public SiloAddress? Host { get; private set; }

    /// <summary>The entry it waits with, to join again if the gathering's node is lost.</summary>
    public SeatEntry? Entry { get; private set; }

    /// <summary>The account it claims or holds in the cluster, 0 before its first join or return.</summary>
    public int Account { get; private set; }

    public bool InGame
    {
        get
        {
            lock (this)
                return State != LinkState.Idle;
        }
    }

    /// <summary>
    /// Starts a join (<see cref="LinkState.Waiting"/>) or a return (<see cref="LinkState.Returning"/>) of
    /// <paramref name="account"/>; false if already in one, playing or closed.
    /// </summary>
    public bool TryStart(LinkState state, int account)
    {
        lock (this)
        {
            if (State != LinkState.Idle)
                return false;
            State = state;
            Account = account;
            Entry = null;
            Host = null;
            return true;
        }
    }

    /// <summary>The join's entry, once the account is held and the health spent; false if no longer waiting.</summary>
    public bool Entered(SeatEntry entry)
    {
        lock (this)
        {
            if (State != LinkState.Waiting)
                return false;
            Entry = entry;
            return true;
        }
    }

    public void WaitingAt(SiloAddress host)
    {
        lock (this)
        {
            if (State == LinkState.Waiting)
                Host = host;
        }
    }

    /// <summary>Back to idle from waiting or from a match that is gone; true if it was in one.</summary>
    public bool Release(LinkState from)
    {
        lock (this)
        {
            if (State != from)
                return false;
            State = LinkState.Idle;
            Entry = null;
            _early.Clear();
        }
        rooms.Released(this);
        return true;
    }

    /// <summary>
    /// The match <paramref name="matchId"/> is gone with its node: sends <paramref name="notice"/> and goes back to
    /// idle; false if the link is no longer seated in that match.
    /// </summary>
    public bool EndLost(int matchId, byte[]? notice)
    {
        lock (this)
        {
            if (State != LinkState.Playing || MatchId != matchId)
                return false;
            if (notice is not null)
                Send(notice);
            State = LinkState.Idle;
            Entry = null;
            _early.Clear();
        }
        rooms.Released(this);
        return true;
    }

    /// <summary>The connection closed; answers the state it was in.</summary>
    public LinkState Close()
    {
        lock (this)
        {
            var was = State;
            State = LinkState.Closed;
            _early.Clear();
            return was;
        }
    }

    public Task Gathering(byte[] text)
    {
        lock (this)
        {
            if (State == LinkState.Waiting)
                Send(text);
        }
        return Task.CompletedTask;
    }

    public Task Deliver(MatchDelivery delivery)
    {
        bool over = false;
        lock (this)
        {
            if (State is LinkState.Waiting or LinkState.Returning)
            {
                State = LinkState.Playing;
                MatchId = delivery.MatchId;
                Player = delivery.Player;
                Host = delivery.Host;
                Entry = null;
                _next = 0;
                _early.Clear();
            }
            if (State != LinkState.Playing || delivery.MatchId != MatchId)
                return Task.CompletedTask;
            if (delivery.Sequence > _next)
            {
                _early[delivery.Sequence] = delivery;
                return Task.CompletedTask;
            }
            if (delivery.Sequence < _next)
                return Task.CompletedTask;
            var current = delivery;
            while (true)
            {
                foreach (var text in current.Frames)
                    Send(text);
                _next++;
                if (current.Over)
                {
                    over = true;
                    break;
                }
                if (!_early.Remove(_next, out current!))
                    break;
            }
            if (over)
            {
                State = LinkState.Idle;
                _early.Clear();
            }
        }
        if (over)
            rooms.Released(this);
        return Task.CompletedTask;
    }

    /// <summary>A newer connection of the account took the seat in <paramref name="matchId"/>: this one is closed.</summary>
    public Task Replaced(int matchId)
    {
        lock (this)
        {
            if (State != LinkState.Playing || MatchId != matchId)
                return Task.CompletedTask;
        }
        Connection.Close(CloseReason.Replaced);
        return Task.CompletedTask;
    }

    private void Send(byte[] text)
    {
        var frame = OutFrame.FromText(text);
        Connection.Send(frame);
        frame.Release();
    }
}

internal enum LinkState
{
    Idle,
    Waiting,

    /// <summary>Asking for its seat back ("BackToGame").</summary>
    Returning,
    Playing,
    Closed,
}
