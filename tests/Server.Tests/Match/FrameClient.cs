using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using sharedModels;

namespace Server.Tests.Match;

/// <summary>A received frame: its key and payload text.</summary>
internal readonly record struct Received(string Key, string Payload)
{
    public T Read<T>() where T : class => MessageJson.Read<T>(Payload);
}

/// <summary>A real TCP client of the match server that writes and reads 1024-byte frames.</summary>
internal sealed class FrameClient : IAsyncDisposable
{
    /// <summary>Generous bound on any wait, so a broken server fails a test instead of hanging it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Socket _socket;
    private readonly Channel<Received> _inbox = Channel.CreateUnbounded<Received>();
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _reader = Task.CompletedTask;

    private FrameClient(Socket socket) => _socket = socket;

    /// <summary>Connects; <paramref name="from"/> picks the source address (any of 127.0.0.0/8 on loopback).</summary>
    public static async Task<FrameClient> ConnectAsync(IPEndPoint server, bool read = true, int receiveBuffer = 0,
        IPAddress? from = null)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        if (receiveBuffer > 0)
            socket.ReceiveBufferSize = receiveBuffer;
        if (from is not null)
            socket.Bind(new IPEndPoint(from, 0));
        await socket.ConnectAsync(server);
        var client = new FrameClient(socket);
        if (read)
            client._reader = client.ReadLoopAsync();
        return client;
    }

    /// <summary>Completes when the server has closed the connection (after everything it sent was read).</summary>
    public Task Closed => _closed.Task;

    public Task SendAsync<T>(string key, T message) where T : class =>
        SendRawAsync(SocketFrame.EncodeMessage(key, message));

    public async Task SendRawAsync(ReadOnlyMemory<byte> bytes)
    {
        while (!bytes.IsEmpty)
            bytes = bytes[await _socket.SendAsync(bytes, SocketFlags.None)..];
    }

    /// <summary>The next frame from the server.</summary>
    public async Task<Received> NextAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        try
        {
            return await _inbox.Reader.ReadAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException("No frame from the server.");
        }
        catch (ChannelClosedException)
        {
            throw new InvalidOperationException("The server closed the connection.");
        }
    }

    /// <summary>The next frame, which must carry <paramref name="key"/>.</summary>
    public async Task<T> NextAsync<T>(string key) where T : class
    {
        var frame = await NextAsync();
        Assert.True(frame.Key == key, $"expected \"{key}\", got \"{frame.Key}\" {frame.Payload}");
        return frame.Read<T>();
    }

    /// <summary>Frames received so far and not yet taken.</summary>
    public bool TryTake(out Received frame) => _inbox.Reader.TryRead(out frame);

    public async Task WaitClosedAsync() => await Closed.WaitAsync(Patience);

    public void Abort()
    {
        _socket.LingerState = new LingerOption(true, 0);
        _socket.Dispose();
    }

    public void ShutdownSend() => _socket.Shutdown(SocketShutdown.Send);

    public async ValueTask DisposeAsync()
    {
        _socket.Dispose();
        await _reader;
    }

    private async Task ReadLoopAsync()
    {
        var buffer = new byte[8192];
        using var reassembler = new FrameReassembler();
        try
        {
            while (true)
            {
                int read = await _socket.ReceiveAsync(buffer, SocketFlags.None);
                if (read == 0)
                    break;
                Queue(reassembler, buffer.AsSpan(0, read));
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        _inbox.Writer.TryComplete();
        _closed.TrySetResult();
    }

    private void Queue(FrameReassembler reassembler, ReadOnlySpan<byte> data)
    {
        while (reassembler.TryTake(ref data, out var frame))
        {
            Assert.Equal(FrameStatus.Ok, SocketFrame.Decode(frame, out var view));
            _inbox.Writer.TryWrite(new Received(view.Key, view.PayloadText));
        }
    }
}
