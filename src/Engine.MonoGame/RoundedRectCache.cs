/*
 * Keeps created textures for reuse, pairing a dictionary for lookup with a linked list for order
 * of use. Both hold the same nodes, so a hit can move its node to the front without a search. Get
 * creates what is missing and then evicts from the back; the byte total must change together with
 * both collections.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine.MonoGame;

/// <summary>
/// Rounded-rectangle textures by key, least recently used first out once either the entry count or the total
/// bytes pass their bounds. The newest entry always stays, however big.
/// </summary>
public sealed class RoundedRectCache<TTexture> : IDisposable where TTexture : class
{
    public const int DefaultMaxEntries = 256;
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    private readonly Func<RoundedRectKey, TTexture> _create;
    private readonly Action<TTexture>? _dispose;
    private readonly Dictionary<RoundedRectKey, LinkedListNode<(RoundedRectKey Key, TTexture Texture)>> _map = new();
    private readonly LinkedList<(RoundedRectKey Key, TTexture Texture)> _lru = new(); // most recent first

    public RoundedRectCache(Func<RoundedRectKey, TTexture> create, Action<TTexture>? dispose = null,
        int maxEntries = DefaultMaxEntries, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxEntries, 1);
        _create = create;
        _dispose = dispose;
        MaxEntries = maxEntries;
        MaxBytes = maxBytes;
    }

    public int MaxEntries { get; }
    public long MaxBytes { get; }
    public int Count => _map.Count;
    public long Bytes { get; private set; }

    /// <summary>
    /// The cache keeps ownership: a later Get may evict the returned texture and pass it to the
    /// dispose callback.
    /// </summary>
    public TTexture Get(in RoundedRectKey key)
    {
        if (_map.TryGetValue(key, out var node))
        {
            if (node != _lru.First)
            {
                _lru.Remove(node);
                _lru.AddFirst(node);
            }
            return node.Value.Texture;
        }
        // Created before anything is stored, so an exception here leaves the cache unchanged.
        var texture = _create(key);
        _map[key] = _lru.AddFirst((key, texture));
        Bytes += key.Bytes;
        // With limits of 2 entries and 100 bytes, adding 80 bytes to two entries of 30 makes 140;
        // evicting one leaves 110, so the second goes too.
        while (_map.Count > 1 && (_map.Count > MaxEntries || Bytes > MaxBytes))
        {
            var last = _lru.Last!;
            _lru.RemoveLast();
            _map.Remove(last.Value.Key);
            Bytes -= last.Value.Key.Bytes;
            _dispose?.Invoke(last.Value.Texture);
        }
        return texture;
    }

    public void Clear()
    {
        foreach (var (_, texture) in _lru) _dispose?.Invoke(texture);
        _lru.Clear();
        _map.Clear();
        Bytes = 0;
    }

    public void Dispose() => Clear();
}
