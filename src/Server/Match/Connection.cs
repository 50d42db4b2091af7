using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using sharedModels;

namespace Server.Match;

/// <summary>
/// One client socket: a receive loop that waits with zero-byte reads (no buffer is held while the peer is
/// quiet), cuts the stream into frames and hands each to the server; and a send loop that drains a bounded
/// queue of shared frames. No thread is owned; both loops are async continuations.
/// </summary>
internal sealed class Connection
{
    private const int ReceiveChunk = 4 * SocketFrame.Size;
    private const int SendBatch = 8;

    private readonly Socket _socket;
    private readonly MatchServer _server;
    private readonly Channel<OutFrame> _outbox;
    private readonly FrameReassembler _reassembler = new();
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private double _tokens;
    private long _tokensAt;
    private int _badFrames;
    private int _closed;
    private int _dropping;

    public Connection(long id, Socket socket, MatchServer server, IPAddress address)
    {
        Id = id;
        Address = address;
        _socket = socket;
        _server = server;
        _time = server.Time;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
        _outbox = Channel.CreateBounded<OutFrame>(new BoundedChannelOptions(server.Options.SendQueueFrames)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _tokens = server.Options.FrameBurst;
        LogBudget = server.Options.LogLinesPerConnection;
        _tokensAt = _time.GetTimestamp();
        IdleSince = _tokensAt;
    }

    public long Id { get; }

    /// <summary>The peer's address, counted against <see cref="MatchServerOptions.MaxConnectionsPerAddress"/>.</summary>
    public IPAddress Address { get; }
    public IPEndPoint? RemoteEndPoint { get; }
    /// <summary>Timestamp since which the connection has been in no gathering or match, or 0 while it is in one.</summary>
    public long IdleSince { get; set; }

    /// <summary>Timestamp when the incomplete frame now held back began, or 0.</summary>
    public long PartialSince { get; private set; }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Account bound by the first accepted "JoinToGame"; 0 until then. Never changes afterwards.</summary>
    public int AccountId { get; set; }

    /// <summary>The match this connection plays in, or null; set by the lobby, cleared when the match ends.</summary>
    public volatile MatchTable? Table;

    /// <summary>Player index in <see cref="Table"/>.</summary>
    public volatile int PlayerIndex = -1;

    /// <summary>Log lines this connection may still cause (see <see cref="MatchServer.MayLog"/>).</summary>
    public int LogBudget;

    /// <summary>Waiting in the gathering (guarded by the lobby's lock).</summary>
    public bool InGathering;

    public void Start()
    {
        _ = ReceiveLoopAsync();
        _ = SendLoopAsync();
    }

    /// <summary>
    /// Queues a frame for the send loop and returns; it never calls back into the server, so a table or the
    /// gathering may call it under its lock. A full queue means the peer stopped reading: the connection is
    /// marked for dropping, and the send loop (or, while that waits on the peer, the server's sweep) closes it.
    /// </summary>
    public void Send(OutFrame frame)
    {
        if (IsClosed || IsDropping)
            return;
        frame.AddReference();
        if (_outbox.Writer.TryWrite(frame))
            return;
        frame.Release();
        if (Interlocked.Exchange(ref _dropping, 1) == 0)
        {
            _server.Stats.SlowReaderDrop();
            // Wakes the send loop on the thread pool (the channel runs no continuation inline).
            _outbox.Writer.TryComplete();
        }
    }

    /// <summary>The peer let its queue fill; the connection is closed as soon as its own loop or the sweep gets to it.</summary>
    public bool IsDropping => Volatile.Read(ref _dropping) != 0;

    /// <summary>A frame refused after its handling went on elsewhere (a cluster's answer): counted like an unreadable one.</summary>
    public void RefusedLater()
    {
        int count = Interlocked.Increment(ref _badFrames);
        if (count <= _server.Options.MaxBadFrames)
            return;
        _server.Logger.LogWarning("Connection {Id}: {Count} unreadable frames; closed", Id, count);
        Close(CloseReason.TooManyBadFrames);
    }

    public void Close(CloseReason reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
            return;
        _outbox.Writer.TryComplete();
        try
        {
            if (reason is CloseReason.PeerClosed or CloseReason.ServerStopping)
                _socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        _socket.Dispose();
        while (_outbox.Reader.TryRead(out var frame))
            frame.Release();
        _server.OnClosed(this, reason);
    }

    private async Task ReceiveLoopAsync()
    {
        var reason = CloseReason.PeerClosed;
        try
        {
            while (!IsClosed)
            {
                await _socket.ReceiveAsync(Memory<byte>.Empty, SocketFlags.None).ConfigureAwait(false);
                var buffer = ArrayPool<byte>.Shared.Rent(ReceiveChunk);
                try
                {
                    int read = await _socket.ReceiveAsync(buffer.AsMemory(0, ReceiveChunk), SocketFlags.None)
                        .ConfigureAwait(false);
                    if (read == 0)
                        break;
                    if (!Consume(buffer.AsSpan(0, read), out reason))
                        break;
                    reason = CloseReason.PeerClosed;
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                }
            }
        }
        catch (SocketException)
        {
            reason = CloseReason.SocketError;
        }
        catch (ObjectDisposedException)
        {
        }
        catch (Exception e)
        {
            _server.Logger.LogError(e, "Connection {Id}: receive failed", Id);
            reason = CloseReason.SocketError;
        }

        if (_reassembler.PendingBytes > 0 && reason == CloseReason.PeerClosed)
            _server.Logger.LogInformation("Connection {Id}: closed inside a frame; {Bytes} bytes dropped",
                Id, _reassembler.PendingBytes);
        lock (_gate)
            _reassembler.Dispose();
        Close(reason);
    }

    /// <summary>Handles what one read brought; false when the connection must close.</summary>
    private bool Consume(ReadOnlySpan<byte> data, out CloseReason reason)
    {
        reason = CloseReason.PeerClosed;
        lock (_gate)
        {
            while (_reassembler.TryTake(ref data, out var frame))
            {
                if (!TakeToken())
                {
                    _server.Stats.FloodDrop();
                    _server.Logger.LogWarning("Connection {Id}: more than {Burst} frames at once; closed as a flood",
                        Id, _server.Options.FrameBurst);
                    reason = CloseReason.Flood;
                    return false;
                }
                _server.Stats.FrameIn();
                if (!_server.OnFrame(this, frame) && Interlocked.Increment(ref _badFrames) > _server.Options.MaxBadFrames)
                {
                    _server.Logger.LogWarning("Connection {Id}: {Count} unreadable frames; closed", Id, _badFrames);
                    reason = CloseReason.TooManyBadFrames;
                    return false;
                }
                if (IsClosed)
                    return false;
            }
            PartialSince = _reassembler.PendingBytes > 0 ? (PartialSince == 0 ? _time.GetTimestamp() : PartialSince) : 0;
        }
        return true;
    }

    private bool TakeToken()
    {
        var options = _server.Options;
        long now = _time.GetTimestamp();
        _tokens = Math.Min(options.FrameBurst,
            _tokens + _time.GetElapsedTime(_tokensAt, now).TotalSeconds * options.FramesPerSecond);
        _tokensAt = now;
        if (_tokens < 1)
            return false;
        _tokens -= 1;
        return true;
    }

    private async Task SendLoopAsync()
    {
        var reader = _outbox.Reader;
        var batch = new OutFrame[SendBatch];
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false) && !IsDropping)
            {
                int count = 0;
                while (count < SendBatch && reader.TryRead(out var frame))
                    batch[count++] = frame;
                if (count == 0)
                    continue;
                try
                {
                    if (count == 1)
                    {
                        await SendAllAsync(batch[0].Bytes).ConfigureAwait(false);
                    }
                    else
                    {
                        var joined = ArrayPool<byte>.Shared.Rent(count * SocketFrame.Size);
                        try
                        {
                            for (int i = 0; i < count; i++)
                                batch[i].Bytes.CopyTo(joined, i * SocketFrame.Size);
                            await SendAllAsync(joined.AsMemory(0, count * SocketFrame.Size)).ConfigureAwait(false);
                        }
                        finally
                        {
                            ArrayPool<byte>.Shared.Return(joined);
                        }
                    }
                }
                finally
                {
                    for (int i = 0; i < count; i++)
                    {
                        batch[i].Release();
                        batch[i] = null!;
                        _server.Stats.FrameOut();
                    }
                }
            }
        }
        catch (SocketException)
        {
            Close(CloseReason.SocketError);
            return;
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        if (IsDropping)
            Close(CloseReason.SlowReader);
    }

    private async ValueTask SendAllAsync(ReadOnlyMemory<byte> data)
    {
        while (!data.IsEmpty)
        {
            int sent = await _socket.SendAsync(data, SocketFlags.None).ConfigureAwait(false);
            data = data[sent..];
        }
    }
}
