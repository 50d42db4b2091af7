using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Threading.Channels;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using sharedModels;
using WebRequestManager.Scripts;

namespace OnlineGame.Socket;

/// <summary>
/// The connection to the match server. It asks the HTTP API for the socket address, connects, reads and writes
/// in the background, and once a frame on the main thread hands every whole frame that has arrived to the
/// <see cref="Receiver"/>, in arrival order. It lives on a root node of its own, so it outlives the lobby scene
/// and carries the match scene too; the registry closes it when a new one is made or the player leaves online play.
/// </summary>
public sealed class Connector : Component, IInitializable
{
    public const string NodeName = "Socket";
    public const float ConnectTimeoutSeconds = 5f;

    private readonly Receiver _receiver;
    private readonly Runtime _runtime;
    private readonly ConnectionRegistry _registry;
    private readonly ServerAddress _server;
    private readonly ConcurrentQueue<Inbound> _inbound = new();
    private readonly List<Action<bool>> _waiting = new();
    private TcpClient? _client;
    private Link? _link;
    private bool _closed;

    public Connector(Receiver receiver, Runtime runtime, ConnectionRegistry registry, ServerAddress server)
    {
        _server = server;
        _receiver = receiver;
        _runtime = runtime;
        _registry = registry;
    }

    /// <summary>The connection's byte stream; null until connected.</summary>
    public Stream? Stream { get; private set; }

    public ConnectionState State { get; private set; } = ConnectionState.Idle;

    /// <summary>Raised on the main thread when a standing connection is lost (not when it is closed here).</summary>
    public event Action? Disconnected;

    /// <summary>Raised on the main thread when a connection stands.</summary>
    public event Action? Connected;

    /// <summary>Frames received and not yet dispatched (tests).</summary>
    internal int Queued => _inbound.Count;

    /// <summary>Joins the registry (closing the trio of an earlier visit) and starts polling.</summary>
    public void Initialize()
    {
        _registry.Replace(this);
        _runtime.AddRoot(new Node(NodeName), onTop: false).AddComponent(this);
    }

    protected override void Start() => Connect();

    public void Connect() => Connect(null);

    /// <summary>Asks for the socket address and connects; <paramref name="done"/> hears whether it stood.</summary>
    public void Connect(Action<bool>? done)
    {
        if (done != null) _waiting.Add(done);
        if (_closed)
        {
            Finish(false);
            return;
        }
        if (State == ConnectionState.Connecting) return;
        DropLink();
        State = ConnectionState.Connecting;
        // The game's own server may still be starting: the request waits for its address.
        _server.WhenSet(_runtime, AskAddress, Fail, Node);
    }

    private void AskAddress()
    {
        if (_closed) return;
        try
        {
            Http.Get(_server.GetUrl("GetServerIP"), response => OnAddress(response.Text), (error, code) =>
            {
                Log.Warn($"The match server's address could not be fetched ({code}: {error})");
                Fail();
            });
        }
        catch (Exception e)
        {
            Log.Error("The match server's address could not be asked for", e);
            Fail();
        }
    }

    /// <summary>A fresh connection in place of the current one, whatever its state.</summary>
    public void Reconnect(Action<bool>? done)
    {
        if (State != ConnectionState.Connecting) DropLink();
        Connect(done);
    }

    public bool IsConnect() => State == ConnectionState.Connected;

    /// <summary>True until the first attempt has settled, else whether the connection stands.</summary>
    public bool CheckConnection() => State is ConnectionState.Idle or ConnectionState.Connecting || IsConnect();

    /// <summary>Queues one frame for writing; false when no connection stands.</summary>
    public bool Write(byte[] frame)
    {
        if (State != ConnectionState.Connected || _link == null) return false;
        return _link.Outgoing.Writer.TryWrite(frame);
    }

    protected override void Update(float dt) => GatData();

    /// <summary>The per-frame step: every frame that has arrived, in order, unless the receiver holds them.</summary>
    public void GatData()
    {
        while (!_receiver.IsHeld && _inbound.TryDequeue(out var item))
        {
            if (item.Link != _link) continue;
            switch (item.Kind)
            {
                case InboundKind.Frame:
                    _receiver.Dispatch(item.Key!, item.Payload!);
                    break;
                case InboundKind.BadFrame:
                    Log.Warn($"A frame from the match server was dropped: {item.Status}");
                    break;
                case InboundKind.Connected:
                    State = ConnectionState.Connected;
                    Stream = item.Link.Stream;
                    Log.Info($"Connected to the match server at {item.Key}");
                    Connected?.Invoke();
                    Finish(true);
                    break;
                case InboundKind.ConnectFailed:
                    Log.Warn($"No connection to the match server at {item.Key}: {item.Payload}");
                    Fail();
                    break;
                case InboundKind.Dropped:
                    if (State != ConnectionState.Connected) break;
                    Log.Warn($"The connection to the match server was lost: {item.Payload}");
                    DropLink();
                    State = ConnectionState.Lost;
                    Disconnected?.Invoke();
                    break;
            }
        }
    }

    /// <summary>Closes the connection for good; nothing more is read, written or raised.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        DropLink();
        State = ConnectionState.Closed;
        _inbound.Clear();
        _waiting.Clear();
        if (Node is { IsDestroyed: false } node)
        {
            if (node.Runtime != null) _runtime.RemoveRoot(node);
            else node.Destroy();
        }
    }

    protected override void OnDestroy() => Close();

    /// <summary>Cuts the socket as a failing network would (tests): the drop is noticed like any other.</summary>
    internal void Sever() => _link?.Client.Client.Close(0);

    /// <summary>Takes the "GetServerIP" reply ("host:port", more after a further ":" ignored) and connects there.</summary>
    internal void OnAddress(string text)
    {
        if (_closed) return;
        var parts = text.Trim().Split(':');
        if (parts.Length < 2 || parts[0].Length == 0
            || !int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            Log.Warn($"The match server's address \"{text}\" is not host:port");
            Fail();
            return;
        }
        var host = parts[0].Trim();
        State = ConnectionState.Connecting;
        var client = new TcpClient { NoDelay = true };
        var link = new Link(client);
        _client = client;
        _link = link;
        _ = Task.Run(() => RunAsync(link, host, port));
    }

    private void Fail()
    {
        DropLink();
        State = ConnectionState.Failed;
        Finish(false);
    }

    private void Finish(bool connected)
    {
        if (_waiting.Count == 0) return;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var done in waiting)
        {
            try { done(connected); }
            catch (Exception e) { Log.Error("A connection callback failed", e); }
        }
    }

    private void DropLink()
    {
        _link?.Close();
        _link = null;
        _client = null;
        Stream = null;
    }

    private async Task RunAsync(Link link, string host, int port)
    {
        var address = $"{host}:{port}";
        try
        {
            using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(link.Stop.Token))
            {
                timeout.CancelAfter(TimeSpan.FromSeconds(ConnectTimeoutSeconds));
                await link.Client.ConnectAsync(host, port, timeout.Token).ConfigureAwait(false);
            }
            link.Stream = link.Client.GetStream();
        }
        catch (Exception e)
        {
            _inbound.Enqueue(new Inbound(link, InboundKind.ConnectFailed, address, e is OperationCanceledException ? "timed out" : e.Message));
            return;
        }
        _inbound.Enqueue(new Inbound(link, InboundKind.Connected, address));
        _ = Task.Run(() => WriteLoopAsync(link));
        await ReadLoopAsync(link).ConfigureAwait(false);
    }

    private async Task ReadLoopAsync(Link link)
    {
        var buffer = new byte[4 * SocketFrame.Size];
        using var frames = new FrameReassembler();
        try
        {
            while (true)
            {
                var read = await link.Stream!.ReadAsync(buffer, link.Stop.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    _inbound.Enqueue(new Inbound(link, InboundKind.Dropped, Payload: "closed by the server"));
                    return;
                }
                Cut(link, frames, buffer.AsSpan(0, read));
            }
        }
        catch (Exception e) when (!link.Stop.IsCancellationRequested)
        {
            _inbound.Enqueue(new Inbound(link, InboundKind.Dropped, Payload: e.Message));
        }
        catch (Exception)
        {
            // Closed here: nobody is waiting for this link any more.
        }
    }

    private void Cut(Link link, FrameReassembler frames, ReadOnlySpan<byte> data)
    {
        while (frames.TryTake(ref data, out var frame))
        {
            var status = SocketFrame.Decode(frame, out var view);
            _inbound.Enqueue(status == FrameStatus.Ok
                ? new Inbound(link, InboundKind.Frame, view.Key, view.PayloadText)
                : new Inbound(link, InboundKind.BadFrame, Status: status));
        }
    }

    private async Task WriteLoopAsync(Link link)
    {
        try
        {
            await foreach (var frame in link.Outgoing.Reader.ReadAllAsync(link.Stop.Token).ConfigureAwait(false))
                await link.Stream!.WriteAsync(frame, link.Stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (!link.Stop.IsCancellationRequested)
        {
            _inbound.Enqueue(new Inbound(link, InboundKind.Dropped, Payload: e.Message));
        }
        catch (Exception)
        {
            // Closed here.
        }
    }

    private enum InboundKind { Frame, BadFrame, Connected, ConnectFailed, Dropped }

    private sealed record Inbound(Link Link, InboundKind Kind, string? Key = null, string? Payload = null, FrameStatus Status = FrameStatus.Ok);

    /// <summary>One TCP connection and its two background loops.</summary>
    private sealed class Link(TcpClient client)
    {
        public TcpClient Client { get; } = client;
        public NetworkStream? Stream { get; set; }
        public CancellationTokenSource Stop { get; } = new();
        public Channel<byte[]> Outgoing { get; } = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });

        public void Close()
        {
            Outgoing.Writer.TryComplete();
            try { Stop.Cancel(); } catch (ObjectDisposedException) { }
            Client.Dispose();
        }
    }
}
