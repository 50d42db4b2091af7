using System.Buffers;

namespace sharedModels;

/// <summary>
/// Cuts a TCP byte stream back into <see cref="SocketFrame.Size"/>-byte frames, however the stream split or
/// joined them. The carry-over buffer is rented from the shared pool only while a frame is incomplete.
/// Not thread-safe: one reassembler per connection, fed by its single reader.
/// </summary>
public sealed class FrameReassembler : IDisposable
{
    private byte[]? _partial;
    private int _filled;

    /// <summary>Bytes of an incomplete frame held back for the next read.</summary>
    public int PendingBytes => _filled;

    /// <summary>
    /// Takes the next whole frame out of <paramref name="data"/>, which is advanced past what was used.
    /// Returns false once <paramref name="data"/> is used up without completing a frame (the rest is kept).
    /// A returned frame stays valid until the next call.
    /// </summary>
    public bool TryTake(ref ReadOnlySpan<byte> data, out ReadOnlySpan<byte> frame)
    {
        if (_filled == 0 && _partial is not null)
            ReturnBuffer();

        if (_filled == 0 && data.Length >= SocketFrame.Size)
        {
            frame = data[..SocketFrame.Size];
            data = data[SocketFrame.Size..];
            return true;
        }

        if (data.IsEmpty)
        {
            frame = default;
            return false;
        }

        _partial ??= ArrayPool<byte>.Shared.Rent(SocketFrame.Size);
        int take = Math.Min(SocketFrame.Size - _filled, data.Length);
        data[..take].CopyTo(_partial.AsSpan(_filled));
        data = data[take..];
        _filled += take;
        if (_filled < SocketFrame.Size)
        {
            frame = default;
            return false;
        }

        _filled = 0;
        frame = _partial.AsSpan(0, SocketFrame.Size);
        return true;
    }

    /// <summary>Drops an incomplete frame and gives its buffer back.</summary>
    public void Reset()
    {
        _filled = 0;
        ReturnBuffer();
    }

    public void Dispose() => Reset();

    private void ReturnBuffer()
    {
        if (_partial is null)
            return;
        ArrayPool<byte>.Shared.Return(_partial);
        _partial = null;
    }
}
