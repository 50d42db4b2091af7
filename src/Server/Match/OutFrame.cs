using System.Collections.Concurrent;
using sharedModels;

namespace Server.Match;

/// <summary>
/// One encoded 1024-byte frame on its way out, shared by every connection it is queued on and returned to the
/// pool when the last of them has sent (or dropped) it.
/// </summary>
internal sealed class OutFrame
{
    private const int PoolLimit = 4096;
    private static readonly ConcurrentBag<OutFrame> Pool = [];
    private static int s_pooled;

    private int _references;

    public byte[] Bytes { get; } = GC.AllocateUninitializedArray<byte>(SocketFrame.Size, pinned: true);

    /// <summary>A frame for a message with one reference held by the caller; null if it does not fit.</summary>
    public static OutFrame? Create<T>(string key, T message) where T : class
    {
        var frame = Rent();
        if (SocketFrame.TryEncodeMessage(key, message, frame.Bytes))
            return frame;
        frame.Release();
        return null;
    }

    /// <summary>A frame holding <paramref name="text"/> (key, "&amp;", payload) and the zero fill, with one reference held by the caller.</summary>
    public static OutFrame FromText(ReadOnlySpan<byte> text)
    {
        var frame = Rent();
        int length = Math.Min(text.Length, SocketFrame.Size);
        text[..length].CopyTo(frame.Bytes);
        frame.Bytes.AsSpan(length).Clear();
        return frame;
    }

    public void AddReference() => Interlocked.Increment(ref _references);

    public void Release()
    {
        int left = Interlocked.Decrement(ref _references);
        if (left > 0)
            return;
        if (Interlocked.Increment(ref s_pooled) <= PoolLimit)
            Pool.Add(this);
        else
            Interlocked.Decrement(ref s_pooled);
    }

    private static OutFrame Rent()
    {
        if (Pool.TryTake(out var frame))
            Interlocked.Decrement(ref s_pooled);
        else
            frame = new OutFrame();
        frame._references = 1;
        return frame;
    }
}
