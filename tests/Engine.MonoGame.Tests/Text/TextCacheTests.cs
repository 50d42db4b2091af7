/*
 * Exercises TextCache with the real rasterizer but a fake texture type, so no graphics device is
 * needed. NewCache hands the cache an upload callback that records into _uploaded and a dispose
 * callback that records into _disposed. The tests read those two lists to tell a hit from a miss
 * and to see which entry was dropped. xUnit builds a new instance for each test, so both lists
 * start empty.
 */
using Engine.MonoGame.Text;

namespace Engine.MonoGame.Tests.Text;

public class TextCacheTests
{
    private sealed class FakeTexture(string label, int width)
    {
        public string Label { get; } = label;
        public int Width { get; } = width;
    }

    private readonly List<FakeTexture> _uploaded = [];
    private readonly List<FakeTexture> _disposed = [];

    private TextCache<FakeTexture> NewCache(int capacity = TextCache<FakeTexture>.DefaultCapacity) => new(
        TestFonts.Rasterizer,
        r =>
        {
            // The label is taken before the Add, so the first upload is #0, the second #1.
            var t = new FakeTexture($"#{_uploaded.Count}", r.Width);
            _uploaded.Add(t);
            return t;
        },
        _disposed.Add,
        capacity);

    [Fact]
    public void SameKeyIsRasterisedOnce()
    {
        var cache = NewCache();
        var first = cache.Get("سکه 250", 24, effect: TextEffect.Shadow);
        var second = cache.Get("سکه 250", new TextStyle(24, Effect: TextEffect.Shadow));

        Assert.Single(_uploaded);
        Assert.Same(first, second);
        Assert.Equal(first.Texture.Width, first.Width);
        Assert.True(first.LayoutWidth > 0 && first.Baseline > 0);
    }

    /// <summary>
    /// Each case departs from the plain 24 style in one property, so a property missing from the
    /// cache key would return the plain entry.
    /// </summary>
    public static TheoryData<TextStyle> Variants => new()
    {
        new TextStyle(25),
        new TextStyle(24, Bold: true),
        new TextStyle(24, ColorRgba: 0xFF0000FF),
        new TextStyle(24, Align: TextAlign.Center),
        new TextStyle(24, MaxWidth: 50),
        new TextStyle(24, Effect: TextEffect.Outline),
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void AnyStyleDifferenceIsANewEntry(TextStyle variant)
    {
        var cache = NewCache();
        var plain = cache.Get("سکه 250", new TextStyle(24));
        var other = cache.Get("سکه 250", variant);

        Assert.NotSame(plain, other);
        Assert.Equal(2, _uploaded.Count);
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void LeastRecentlyUsedEntryIsEvictedAndDisposed()
    {
        var cache = NewCache(capacity: 2);
        var a = cache.Get("الف", 20);
        var b = cache.Get("ب", 20);
        cache.Get("الف", 20); // a is now the most recent
        cache.Get("ج", 20);

        Assert.Equal([b.Texture], _disposed);
        Assert.Equal(2, cache.Count);
        Assert.Same(a, cache.Get("الف", 20));
        Assert.Equal(3, _uploaded.Count);

        cache.Get("ب", 20); // comes back as a fresh upload
        Assert.Equal(4, _uploaded.Count);

        cache.Dispose();
        Assert.Equal(0, cache.Count);
        // Sorted by label because only the set matters here, not the order in which Dispose
        // releases the remaining entries.
        Assert.Equal(_uploaded.OrderBy(t => t.Label), _disposed.OrderBy(t => t.Label));
    }

    [Fact]
    public void WarmupAddsNoEntries()
    {
        var cache = NewCache();
        cache.Warmup();
        Assert.Equal(0, cache.Count);
        Assert.Empty(_uploaded);
    }
}
