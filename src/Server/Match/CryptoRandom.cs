using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Server.Match;

/// <summary>
/// A <see cref="Random"/> whose every draw comes from the operating system's cryptographically secure source, so
/// that no number of seen cards tells anything about the hidden hands or the computer players' next choice. The
/// secure bytes are fetched 256 at a time: one call per draw made the computer players' searches ten times slower.
/// Like <see cref="Random"/>, an instance is for one thread at a time.
/// </summary>
internal sealed class CryptoRandom : Random
{
    private readonly byte[] _bytes = new byte[256];
    private int _used;

    public CryptoRandom() => _used = _bytes.Length;

    public override int Next() => (int)Below(int.MaxValue);

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)Below((ulong)maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return (int)(minValue + (long)Below((ulong)((long)maxValue - minValue)));
    }

    public override long NextInt64() => (long)Below(long.MaxValue);

    public override long NextInt64(long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (long)Below((ulong)maxValue);
    }

    public override long NextInt64(long minValue, long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return minValue + (long)Below((ulong)(maxValue - minValue));
    }

    public override double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public override float NextSingle() => (NextUInt32() >> 8) * (1f / (1 << 24));

    public override void NextBytes(byte[] buffer) => RandomNumberGenerator.Fill(buffer);

    public override void NextBytes(Span<byte> buffer) => RandomNumberGenerator.Fill(buffer);

    protected override double Sample() => NextDouble();

    /// <summary>Uniform in [0, <paramref name="range"/>): values past the last whole multiple of the range are drawn again.</summary>
    private ulong Below(ulong range)
    {
        if (range <= 1)
            return 0;
        ulong limit = ulong.MaxValue - ulong.MaxValue % range;
        ulong value;
        do
        {
            value = NextUInt64();
        } while (value >= limit);
        return value % range;
    }

    private ulong NextUInt64() => ((ulong)NextUInt32() << 32) | NextUInt32();

    private uint NextUInt32()
    {
        if (_used > _bytes.Length - sizeof(uint))
        {
            RandomNumberGenerator.Fill(_bytes);
            _used = 0;
        }
        uint value = BinaryPrimitives.ReadUInt32LittleEndian(_bytes.AsSpan(_used));
        _used += sizeof(uint);
        return value;
    }
}
