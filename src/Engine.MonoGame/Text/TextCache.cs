/*
 * Looks up a string and its style in a dictionary whose values are nodes of a linked list, so a
 * hit moves to the front without a search. A miss rasterises, uploads, adds the entry at the front
 * and drops entries from the back until the count is within capacity. Dictionary and list hold the
 * same entries and change only under one lock, and the upload and dispose callbacks run inside
 * that lock.
 */
namespace Engine.MonoGame.Text;

/// <summary>
/// Rasterises and uploads each distinct (text, style) once, keeping the most recently used
/// entries. Evicted textures are handed to the dispose callback, so an entry should not be
/// kept past the frame it was fetched in.
/// </summary>
public sealed class TextCache<TTexture> : IDisposable
{
    public const int DefaultCapacity = 512;

    private readonly TextRasterizer _rasterizer;
    private readonly Func<RasterizedText, TTexture> _upload;
    /// <summary>
    /// When null, dropped textures are simply let go.
    /// </summary>
    private readonly Action<TTexture>? _dispose;
    private readonly Dictionary<Key, LinkedListNode<Entry>> _map = new();
    private readonly LinkedList<Entry> _lru = new(); // most recent first
    private readonly object _lock = new();

    public TextCache(TextRasterizer rasterizer, Func<RasterizedText, TTexture> upload, Action<TTexture>? dispose = null, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(rasterizer);
        ArgumentNullException.ThrowIfNull(upload);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _rasterizer = rasterizer;
        _upload = upload;
        _dispose = dispose;
        Capacity = capacity;
    }

    public int Capacity { get; }

    public int Count
    {
        get
        {
            lock (_lock)
                return _map.Count;
        }
    }

    public CachedText<TTexture> Get(
        string text,
        float sizePx,
        bool bold = false,
        uint colorRgba = TextStyle.White,
        TextAlign align = TextAlign.Right,
        float maxWidth = 0,
        TextEffect effect = TextEffect.None)
        => Get(text, new TextStyle(sizePx, bold, colorRgba, align, maxWidth, effect));

    public CachedText<TTexture> Get(string text, TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        var key = new Key(text, style);
        lock (_lock)
        {
            if (_map.TryGetValue(key, out var node))
            {
                _lru.Remove(node);
                _lru.AddFirst(node);
                return node.Value.Text;
            }

            // Nothing is stored until both calls have returned, so an exception from either leaves
            // the cache as it was.
            var raster = _rasterizer.Rasterize(text, style);
            var cached = new CachedText<TTexture>(_upload(raster), raster);
            _map[key] = _lru.AddFirst(new Entry(key, cached));
            // With capacity 2, a third entry makes the count 3 and the one at the back goes. The
            // new entry is at the front and capacity is at least 1, so it cannot evict itself.
            while (_map.Count > Capacity)
            {
                var last = _lru.Last!;
                _lru.RemoveLast();
                _map.Remove(last.Value.Key);
                _dispose?.Invoke(last.Value.Text.Texture);
            }
            return cached;
        }
    }

    /// <summary>Prepares fonts, shaping and ICU without adding entries.</summary>
    public void Warmup() => _rasterizer.Warmup();

    /// <summary>Drops every entry, disposing its texture.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            foreach (var entry in _lru)
                _dispose?.Invoke(entry.Text.Texture);
            _lru.Clear();
            _map.Clear();
        }
    }

    /// <summary>
    /// Releases the textures only; the rasterizer passed in is not disposed here.
    /// </summary>
    public void Dispose() => Clear();

    private readonly record struct Key(string Text, TextStyle Style);

    /// <summary>
    /// Carries its key so that dropping the last list node also finds its dictionary slot.
    /// </summary>
    private sealed record Entry(Key Key, CachedText<TTexture> Text);
}
