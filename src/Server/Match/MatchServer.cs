using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Server.Accounts;
using Server.Hosting;
using sharedModels;
using Messages = sharedModels.Match;

namespace Server.Match;

/// <summary>
/// The TCP match server: accepts connections, reads 1024-byte frames, gathers "JoinToGame" players into
/// matches and runs them. The identity of a player is the connection: the account named by its first
/// accepted "JoinToGame" is bound to it, and the player index of every later move is the connection's seat,
/// whatever a message claims.
/// </summary>
public sealed class MatchServer : IMatchEndpoint, IAsyncDisposable
{
    /// <summary>Longest display name sent to other players; four of them always fit one frame.</summary>
    public const int MaxNameLength = 32;

    /// <summary>Highest avatar index a client may choose in "JoinToGame"; anything else is kept as 0.</summary>
    public const int MaxAvatarIndex = 15;

    private readonly IMatchAccounts _accounts;
    private readonly IMatchRooms? _rooms;
    private readonly ConcurrentDictionary<long, Connection> _connections = new();
    private readonly ConcurrentDictionary<int, Connection> _activeAccounts = new();
    private readonly ConcurrentDictionary<int, MatchTable> _seatsLeft = new();
    private readonly ConcurrentDictionary<IPAddress, int> _perAddress = new();
    private long _refusalsUnlogged;
    private readonly Random _seeds;
    private readonly CancellationTokenSource _stopping = new();
    private Socket? _listener;
    private ITimer? _sweeper;
    private Task _acceptLoop = Task.CompletedTask;
    private long _nextConnectionId;
    private int _nextMatchId;

    public MatchServer(MatchServerOptions options, IMatchAccounts accounts, ILogger<MatchServer>? logger = null,
        TimeProvider? time = null)
        : this(options, accounts, logger, time, rooms: null)
    {
    }

    /// <summary>A node of a cluster: joined players play in <paramref name="rooms"/> instead of this server's own lobby.</summary>
    internal MatchServer(MatchServerOptions options, IMatchAccounts accounts, ILogger<MatchServer>? logger,
        TimeProvider? time, IMatchRooms? rooms)
    {
        _rooms = rooms;
        Options = options ?? throw new ArgumentNullException(nameof(options));
        _accounts = accounts ?? throw new ArgumentNullException(nameof(accounts));
        Logger = logger ?? NullLogger<MatchServer>.Instance;
        Time = time ?? TimeProvider.System;
        _seeds = options.Seed is int seed ? new Random(seed) : new CryptoRandom();
        _nextMatchId = _seeds.Next(1, 1 << 20);
        Lobby = new Lobby(this);
        MaxConnections = DescriptorBudget.MatchConnections(options.MaxConnections, options.ReservedDescriptors);
    }

    public MatchServerOptions Options { get; }
    public MatchServerStats Stats { get; } = new();

    /// <summary>The listening address once started.</summary>
    public IPEndPoint? EndPoint { get; private set; }

    public int Port => EndPoint?.Port ?? 0;

    /// <summary>"host:port" as clients are told it (the "GetServerIP" reply).</summary>
    public string HostAndPort =>
        $"{(string.IsNullOrEmpty(Options.PublicHost) ? (EndPoint?.Address ?? Options.Address).ToString() : Options.PublicHost)}:{Port}";

    /// <summary>People waiting in the gathering now.</summary>
    public int Waiting => Lobby.Waiting;

    internal ILogger Logger { get; }
    internal TimeProvider Time { get; }
    internal Lobby Lobby { get; }

    public Task StartAsync(CancellationToken cancellationToken = default)
    {
        if (_listener is not null)
            throw new InvalidOperationException("The match server is already started.");
        var listener = new Socket(Options.Address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(Options.Address, Options.Port));
            listener.Listen(Options.Backlog);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        _listener = listener;
        EndPoint = (IPEndPoint)listener.LocalEndPoint!;
        var sweep = TimeSpan.FromTicks(Math.Clamp(
            Math.Min(Options.FrameTimeout.Ticks, Options.IdleTimeout.Ticks) / 4,
            TimeSpan.FromMilliseconds(5).Ticks, TimeSpan.FromSeconds(1).Ticks));
        _sweeper = Time.CreateTimer(static s => ((MatchServer)s!).Sweep(), this, sweep, sweep);
        _acceptLoop = AcceptLoopAsync(listener);
        Logger.LogInformation("Match server listening on {EndPoint}; at most {Max} connections, {PerAddress} from one address",
            EndPoint, MaxConnections, Options.MaxConnectionsPerAddress);
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (_listener is null || _stopping.IsCancellationRequested)
            return;
        _stopping.Cancel();
        _listener.Dispose();
        _sweeper?.Dispose();
        Lobby.Stop();
        try
        {
            await _acceptLoop.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        foreach (var connection in _connections.Values)
            connection.Close(CloseReason.ServerStopping);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        _stopping.Dispose();
    }

    internal int NextMatchId() => Interlocked.Increment(ref _nextMatchId);

    /// <summary>
    /// The generator of one table's deal and computer choices: cryptographically secure, unless a test seed is
    /// set (<see cref="MatchServerOptions.Seed"/>), which makes every table's course repeatable.
    /// </summary>
    internal Random NewRandom()
    {
        if (Options.Seed is null)
            return new CryptoRandom();
        lock (_seeds)
            return new Random(_seeds.Next());
    }

    /// <summary>
    /// The most connections at once: <see cref="MatchServerOptions.MaxConnections"/>, kept below the process's
    /// descriptor limit minus <see cref="MatchServerOptions.ReservedDescriptors"/> (HTTP, the database, the log).
    /// </summary>
    public int MaxConnections { get; }

    private async Task AcceptLoopAsync(Socket listener)
    {
        int failures = 0;
        long refusalsLogged = 0;
        while (!_stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptAsync(_stopping.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                // Out of descriptors or memory, most likely: wait a little longer each time instead of spinning.
                failures++;
                Refused(ref refusalsLogged, $"accept failed: {e.SocketErrorCode}");
                try
                {
                    await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(1000, 5 << Math.Min(failures, 8))), _stopping.Token)
                        .ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                continue;
            }
            failures = 0;

            var address = AddressOf(socket);
            if (_connections.Count >= MaxConnections)
            {
                Stats.ConnectionRefused();
                Refused(ref refusalsLogged, $"{MaxConnections} connections open");
                socket.Dispose();
                continue;
            }
            if (!TakeAddressSlot(address))
            {
                Stats.ConnectionRefused();
                Refused(ref refusalsLogged, $"{Options.MaxConnectionsPerAddress} connections open from {address}");
                socket.Dispose();
                continue;
            }
            socket.NoDelay = true;
            if (Options.SocketSendBuffer > 0)
                socket.SendBufferSize = Options.SocketSendBuffer;
            var connection = new Connection(Interlocked.Increment(ref _nextConnectionId), socket, this, address);
            _connections[connection.Id] = connection;
            Stats.ConnectionOpened();
            connection.Start();
        }
    }

    /// <summary>Logs a refused or failed accept at most once a second, with the count of those left out.</summary>
    private void Refused(ref long lastLogged, string why)
    {
        long now = Time.GetTimestamp();
        Interlocked.Increment(ref _refusalsUnlogged);
        if (lastLogged != 0 && Time.GetElapsedTime(lastLogged, now) < TimeSpan.FromSeconds(1))
            return;
        lastLogged = now;
        Logger.LogWarning("Connections refused: {Why} ({Count} since the last line)", why,
            Interlocked.Exchange(ref _refusalsUnlogged, 0));
    }

    private static IPAddress AddressOf(Socket socket)
    {
        var address = (socket.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        return address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
    }

    private bool TakeAddressSlot(IPAddress address)
    {
        while (true)
        {
            int held = _perAddress.GetValueOrDefault(address);
            if (held >= Options.MaxConnectionsPerAddress)
                return false;
            if (held == 0 ? _perAddress.TryAdd(address, 1) : _perAddress.TryUpdate(address, held + 1, held))
                return true;
        }
    }

    private void ReleaseAddressSlot(IPAddress address)
    {
        while (true)
        {
            int held = _perAddress.GetValueOrDefault(address);
            if (held <= 1
                    ? _perAddress.TryRemove(new KeyValuePair<IPAddress, int>(address, held))
                    : _perAddress.TryUpdate(address, held - 1, held))
                return;
            if (held == 0)
                return;
        }
    }

    /// <summary>Handles one whole frame; false when it could not be read (the caller counts those).</summary>
    internal bool OnFrame(Connection connection, ReadOnlySpan<byte> frame)
    {
        var status = SocketFrame.Decode(frame, out var view);
        if (status != FrameStatus.Ok)
            return Dropped(connection, status.ToString(), frame);

        switch (view.Key)
        {
            case MessageKeys.JoinToGame:
                if (!MessageJson.TryRead<PlayerData>(view.Payload, out var player, out string error))
                    return Dropped(connection, error, frame);
                return Join(connection, player);
            case MessageKeys.BackToGame:
                if (!MessageJson.TryRead<Messages.BackToGame>(view.Payload, out var back, out error))
                    return Dropped(connection, error, frame);
                return Resume(connection, back);
            case MessageKeys.SelectHokm:
                if (!MessageJson.TryRead<Messages.SelectHokm>(view.Payload, out var hokm, out error))
                    return Dropped(connection, error, frame);
                if (_rooms is not null)
                    _rooms.OnHokm(connection, hokm);
                else if (connection.Table is { } hokmTable)
                    hokmTable.OnHokm(connection, hokm);
                else
                    NotPlaying(connection, view.Key);
                return true;
            case MessageKeys.SendCard:
                if (!MessageJson.TryRead<Messages.SendCard>(view.Payload, out var card, out error))
                    return Dropped(connection, error, frame);
                if (_rooms is not null)
                    _rooms.OnCard(connection, card);
                else if (connection.Table is { } cardTable)
                    cardTable.OnCard(connection, card);
                else
                    NotPlaying(connection, view.Key);
                return true;
            default:
                return Dropped(connection, $"\"{view.Key}\" is sent by the server only", frame);
        }
    }

    internal void OnClosed(Connection connection, CloseReason reason)
    {
        _connections.TryRemove(connection.Id, out _);
        ReleaseAddressSlot(connection.Address);
        Stats.ConnectionClosed();
        if (reason is not (CloseReason.PeerClosed or CloseReason.ServerStopping) && MayLog(connection))
            Logger.LogInformation("Connection {Id} from {Remote} closed: {Reason}", connection.Id,
                connection.RemoteEndPoint, reason);
        if (connection.AccountId != 0)
            _activeAccounts.TryRemove(new KeyValuePair<int, Connection>(connection.AccountId, connection));
        if (_rooms is not null)
            _rooms.OnClosed(connection, reason == CloseReason.ServerStopping);
        else if (connection.Table is { } table)
            table.OnLeft(connection);
        else
            Lobby.Remove(connection);
    }

    internal void OnTableFinished(MatchTable table, int winnerTeam, List<(int Account, bool Won)> results,
        List<Connection> stayed)
    {
        long now = Time.GetTimestamp();
        foreach (var (account, _) in results)
            _seatsLeft.TryRemove(new KeyValuePair<int, MatchTable>(account, table));
        foreach (var connection in stayed)
        {
            connection.Table = null;
            connection.PlayerIndex = -1;
            connection.IdleSince = now;
            _activeAccounts.TryRemove(new KeyValuePair<int, Connection>(connection.AccountId, connection));
        }
        Stats.MatchFinished();
        if (winnerTeam < 0)
            Logger.LogInformation("Match {Match}: abandoned", table.MatchId);
        else
            Logger.LogDebug("Match {Match}: team {Team} won", table.MatchId, winnerTeam);
        var took = Time.GetElapsedTime(table.StartedAt);
        if (results.Count > 0 && took < Options.MinCountedMatch)
            Logger.LogInformation("Match {Match}: over in {Seconds:0.0} s, faster than people play; no cups counted",
                table.MatchId, took.TotalSeconds);
        else if (results.Count > 0)
            _ = Task.Run(() => Record(table.MatchId, results));
    }

    private void Record(int matchId, List<(int Account, bool Won)> results)
    {
        foreach (var (account, won) in results)
        {
            try
            {
                _accounts.RecordMatchResult(account, won);
            }
            catch (Exception e)
            {
                Logger.LogError(e, "Match {Match}: the result of account {Account} was not stored", matchId, account);
            }
        }
    }

    /// <summary>Seats a join in the gathering; false (counted like an unreadable frame) when it is refused.</summary>
    private bool Join(Connection connection, PlayerData claimed)
    {
        int account = claimed.id;
        string? refusal = null;
        bool active = false;
        try
        {
            if (connection.Table is not null || connection.InGathering || _rooms?.InGame(connection) == true)
                refusal = "already in a game";
            else if (connection.AccountId != 0 && connection.AccountId != account)
                refusal = $"the connection belongs to account {connection.AccountId}";
            else if (account <= 0 || !_accounts.Exists(account))
                refusal = "no such account";
            else if (!HoldsSession(account, claimed.token))
                refusal = "no valid session token";
            else if (!_activeAccounts.TryAdd(account, connection) && _activeAccounts.GetValueOrDefault(account) != connection)
                refusal = "the account is playing on another connection";
            else
            {
                active = true;
                // In a cluster the health is spent once the account is claimed in the whole cluster (Admit).
                if (_rooms is null && !_accounts.TrySpendHealth(account))
                    refusal = "no health left";
            }
        }
        catch (Exception e)
        {
            Logger.LogError(e, "Connection {Id}: join as account {Account} failed", connection.Id, account);
            refusal = "the account store failed";
        }
        if (refusal is not null)
        {
            if (active)
                _activeAccounts.TryRemove(new KeyValuePair<int, Connection>(account, connection));
            JoinRefused(connection, account, refusal);
            return false;
        }

        int icon = claimed.icon is >= 0 and <= MaxAvatarIndex ? claimed.icon : 0;
        if (!(_rooms?.TryJoin(connection, account, icon) ?? Lobby.TryAdd(connection, Admitted(connection, account, icon))))
            _activeAccounts.TryRemove(new KeyValuePair<int, Connection>(account, connection));
        return true;
    }

    /// <summary>
    /// A cluster's join once its account is held for it in the whole cluster: the health is spent and the player
    /// made; null when refused (counted and logged here, the connection's own lock on the account let go).
    /// </summary>
    internal PlayerData? Admit(Connection connection, int account, int icon)
    {
        string? refusal;
        try
        {
            refusal = _accounts.TrySpendHealth(account) ? null : "no health left";
        }
        catch (Exception e)
        {
            Logger.LogError(e, "Connection {Id}: join as account {Account} failed", connection.Id, account);
            refusal = "the account store failed";
        }
        if (refusal is null)
            return Admitted(connection, account, icon);
        RefusedLater(connection, account, refusal);
        return null;
    }

    /// <summary>A join refused after the frame was taken (the cluster's answer came later): as <see cref="Join"/> refuses.</summary>
    internal void RefusedLater(Connection connection, int account, string why)
    {
        _activeAccounts.TryRemove(new KeyValuePair<int, Connection>(account, connection));
        JoinRefused(connection, account, why);
        connection.RefusedLater();
    }

    private void JoinRefused(Connection connection, int account, string why)
    {
        Stats.RefusedJoin();
        if (MayLog(connection))
            Logger.LogInformation("Connection {Id}: join as account {Account} refused: {Why}", connection.Id, account, why);
    }

    /// <summary>An accepted join: the account is bound to the connection, its avatar kept, the player shown to others.</summary>
    private PlayerData Admitted(Connection connection, int account, int icon)
    {
        connection.AccountId = account;
        KeepAvatar(account, icon);
        return new PlayerData
        {
            name = FitName(SafeName(account)),
            icon = SafeAvatar(account),
            id = account,
        };
    }

    /// <summary>
    /// Whether another line about this connection may go to the log: each connection gets
    /// <see cref="MatchServerOptions.LogLinesPerConnection"/>, so a peer cannot fill the log.
    /// </summary>
    internal bool MayLog(Connection connection)
    {
        int left = Interlocked.Decrement(ref connection.LogBudget);
        if (left == -1)
            Logger.LogWarning("Connection {Id} from {Remote}: {Count} lines logged; further ones are left out",
                connection.Id, connection.RemoteEndPoint, Options.LogLinesPerConnection);
        return left >= 0;
    }

    /// <summary>A connection's game in the cluster ended: it may join again and is idle until it does.</summary>
    internal void LeftPlay(Connection connection)
    {
        connection.IdleSince = Time.GetTimestamp();
        _activeAccounts.TryRemove(new KeyValuePair<int, Connection>(connection.AccountId, connection));
    }

    /// <summary>A join or a return names an account: its session token must come with it (unless id-only clients are let in).</summary>
    private bool HoldsSession(int account, string? token) =>
        string.IsNullOrEmpty(token) ? Options.AllowIdOnly : _accounts.HoldsSession(account, token);

    private string SafeName(int account)
    {
        try
        {
            return _accounts.DisplayName(account);
        }
        catch (Exception e)
        {
            Logger.LogError(e, "The name of account {Account} was not read", account);
            return "";
        }
    }

    private int SafeAvatar(int account)
    {
        try
        {
            return _accounts.AvatarIndex(account);
        }
        catch (Exception e)
        {
            Logger.LogError(e, "The avatar of account {Account} was not read", account);
            return 0;
        }
    }

    /// <summary>A person's seat fell to a computer player (called under the table's lock; touches no lock).</summary>
    internal void SeatLeft(int account, MatchTable table)
    {
        if (account != 0)
            _seatsLeft[account] = table;
    }

    /// <summary>
    /// "BackToGame": the account's seat back, if a computer player holds it since a drop within the resume
    /// window; else "ResumeGame" with found = false. A seat still held by an older connection of the same account
    /// (one that died without closing) is freed first: the token shows the new connection is the player's.
    /// </summary>
    private bool Resume(Connection connection, Messages.BackToGame message)
    {
        int account = message.playerId;
        if (_rooms is not null)
        {
            try
            {
                if (account > 0 && (connection.AccountId == 0 || connection.AccountId == account)
                    && !_rooms.InGame(connection) && HoldsSession(account, message.token)
                    && _rooms.TryReturn(connection, account))
                    return true;
            }
            catch (Exception e)
            {
                Logger.LogError(e, "Connection {Id}: the return of account {Account} failed", connection.Id, account);
            }
            account = 0;
        }
        bool found = false;
        try
        {
            if (account > 0 && connection.Table is null && !connection.InGathering
                && (connection.AccountId == 0 || connection.AccountId == account)
                && HoldsSession(account, message.token))
            {
                if (_activeAccounts.TryGetValue(account, out var older) && older != connection && older.Table is not null)
                {
                    Logger.LogInformation("Connection {Id}: account {Account} is back; its older connection {Old} is closed",
                        connection.Id, account, older.Id);
                    older.Close(CloseReason.Replaced);
                }
                if (_seatsLeft.TryGetValue(account, out var table) && _activeAccounts.TryAdd(account, connection))
                {
                    found = table.TryResume(connection, account);
                    if (found)
                        _seatsLeft.TryRemove(new KeyValuePair<int, MatchTable>(account, table));
                    else
                        _activeAccounts.TryRemove(new KeyValuePair<int, Connection>(account, connection));
                }
            }
        }
        catch (Exception e)
        {
            Logger.LogError(e, "Connection {Id}: the return of account {Account} failed", connection.Id, account);
        }
        if (found)
            return true;
        NoSeatBack(connection, account);
        return false;
    }

    /// <summary>A return refused: counted, logged, and answered "ResumeGame" with found = false.</summary>
    internal void NoSeatBack(Connection connection, int account)
    {
        Stats.RefusedJoin();
        if (MayLog(connection))
            Logger.LogInformation("Connection {Id}: no seat to give back to account {Account}", connection.Id, account);
        var reply = OutFrame.Create(MessageKeys.ResumeGame, new Messages.ResumeGame());
        if (reply is not null)
        {
            connection.Send(reply);
            reply.Release();
        }
    }

    /// <summary>The avatar of an accepted join, kept for the league tables and shown to the others.</summary>
    private void KeepAvatar(int account, int avatar)
    {
        try
        {
            _accounts.SetAvatar(account, avatar);
        }
        catch (Exception e)
        {
            Logger.LogError(e, "The avatar of account {Account} was not stored", account);
        }
    }

    private void NotPlaying(Connection connection, string key)
    {
        Stats.RefusedMove();
        Logger.LogDebug("Connection {Id}: \"{Key}\" refused: not in a match", connection.Id, key);
    }

    private bool Dropped(Connection connection, string why, ReadOnlySpan<byte> frame)
    {
        Stats.BadFrame();
        if (!MayLog(connection))
            return false;
        int shown = frame.IndexOf((byte)0);
        string start = Encoding.UTF8.GetString(frame[..Math.Min(shown < 0 ? frame.Length : shown, 48)]);
        Logger.LogInformation("Connection {Id}: frame dropped ({Why}), starting {Start}", connection.Id, why,
            start.ReplaceLineEndings(" "));
        return false;
    }

    /// <summary>A name no longer than <see cref="MaxNameLength"/>, control characters made spaces.</summary>
    internal static string FitName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        var builder = new StringBuilder(Math.Min(name.Length, MaxNameLength));
        foreach (var rune in name.EnumerateRunes())
        {
            if (builder.Length + rune.Utf16SequenceLength > MaxNameLength)
                break;
            if (Rune.IsControl(rune))
                builder.Append(' ');
            else
                builder.Append(rune.ToString());
        }
        return builder.ToString();
    }

    private void Sweep()
    {
        long now = Time.GetTimestamp();
        foreach (var connection in _connections.Values)
        {
            // A peer that let its queue fill while the send loop still waits on its socket.
            if (connection.IsDropping)
            {
                connection.Close(CloseReason.SlowReader);
                continue;
            }
            long partial = connection.PartialSince;
            if (partial != 0 && Time.GetElapsedTime(partial, now) > Options.FrameTimeout)
            {
                Stats.FrameTimeout();
                Logger.LogInformation("Connection {Id}: a frame begun {Seconds:0.0} s ago never finished; closed",
                    connection.Id, Time.GetElapsedTime(partial, now).TotalSeconds);
                connection.Close(CloseReason.FrameTimeout);
                continue;
            }
            long idle = connection.IdleSince;
            if (idle != 0 && Time.GetElapsedTime(idle, now) > Options.IdleTimeout)
                connection.Close(CloseReason.IdleTimeout);
        }
    }
}
