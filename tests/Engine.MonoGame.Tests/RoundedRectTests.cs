/*
 * Covers how rounded rectangles are turned into textures and shared. A key is built from size,
 * scale, radius, colours and effects, and equal keys mean one picture; the cache looks pictures up
 * by key and drops old ones, and the painter turns a key into pixels. The tests use strings in
 * place of textures in the cache, so no graphics device is needed.
 */
using System.Numerics;
using Engine;
using Engine.MonoGame;

namespace Engine.MonoGame.Tests;

public class RoundedRectTests
{
    private static readonly Color Red = new(200, 30, 30);
    private static readonly Color Blue = new(30, 30, 200);

    [Fact]
    public void APlainFillIsOneWhiteTextureForEveryColourAndOpacity()
    {
        var red = RoundedRectKey.For(new Vector2(200, 60), 1f, 12, Red, null, null, 2, 4);
        // The size rounds to 200 x 60, and a second colour equal to the first is no gradient, so
        // neither makes a new key. Colour and opacity are left to the tint.
        var fadedBlue = RoundedRectKey.For(new Vector2(200.2f, 59.8f), 1f, 12, Blue.WithAlpha(0.3f), Blue.WithAlpha(0.3f), null, 2, 4);

        Assert.Equal(red, fadedBlue);
        Assert.True(red.IsTinted);
    }

    /// <summary>
    /// Each entry differs from the plain key in the test below by one argument; keep the two in
    /// step when changing the base values.
    /// </summary>
    public static TheoryData<string, RoundedRectKey> Different => new()
    {
        { "gradient", RoundedRectKey.For(new Vector2(200, 60), 1f, 12, Red, Blue, null, 2, 4) },
        { "outline", RoundedRectKey.For(new Vector2(200, 60), 1f, 12, Red, null, Blue, 2, 4) },
        { "window scale", RoundedRectKey.For(new Vector2(200, 60), 1.5f, 12, Red, null, null, 2, 4) },
        { "radius", RoundedRectKey.For(new Vector2(200, 60), 1f, 20, Red, null, null, 2, 4) },
        { "shadow", RoundedRectKey.For(new Vector2(200, 60), 1f, 12, Red, null, null, 2, 0) },
        { "size", RoundedRectKey.For(new Vector2(201, 60), 1f, 12, Red, null, null, 2, 4) },
    };

    [Theory]
    [MemberData(nameof(Different))]
    public void WhatChangesThePicturesChangesTheKey(string what, RoundedRectKey key)
    {
        var plain = RoundedRectKey.For(new Vector2(200, 60), 1f, 12, Red, null, null, 2, 4);

        Assert.True(plain != key, what);
    }

    [Fact]
    public void TheRadiusNeverPassesHalfTheShortSide()
    {
        // At scale 2 the short side is 128 pixels, so the radius stops at 64 although 500 was
        // asked for.
        var pill = RoundedRectKey.For(new Vector2(220, 64), 2f, 500, Red, null, null, 2, 0);

        Assert.Equal(64, pill.Radius);
    }

    [Fact]
    public void TheCacheEvictsTheLeastRecentlyUsedPastEitherBound()
    {
        var made = new List<string>();
        var disposed = new List<string>();
        // Keys differ only in width, which also names the made string, so the lists show which
        // entry was meant.
        var key = (int w) => RoundedRectKey.For(new Vector2(w, 10), 1f, 2, Red, null, null, 0, 0);
        var entryBytes = key(10).Bytes;
        // The byte limit is far out of reach here, leaving the count of three as the only bound.
        var cache = new RoundedRectCache<string>(k => { made.Add($"w{k.Width}"); return $"w{k.Width}"; }, disposed.Add,
            maxEntries: 3, maxBytes: 1_000_000);

        cache.Get(key(10));
        cache.Get(key(11));
        cache.Get(key(12));
        // A hit has to refresh the entry's age: without that, w10 and not w11 would be the oldest
        // when 13 arrives.
        cache.Get(key(10)); // now the most recent
        cache.Get(key(13));

        Assert.Equal(["w11"], disposed);
        Assert.Equal(3, cache.Count);
        Assert.Equal("w10", cache.Get(key(10)));
        // Four widths were asked for and four pictures made, so the repeated requests for w10 were
        // served from the cache.
        Assert.Equal(4, made.Count);

        // A byte budget of two small entries: a huge one pushes everything else out but stays itself.
        var small = new RoundedRectCache<string>(k => $"w{k.Width}", disposed.Add, maxEntries: 100, maxBytes: 2 * entryBytes + 100);
        disposed.Clear();
        small.Get(key(10));
        small.Get(key(10));
        // A copy with the same width equals the first key by value, so the three calls share one
        // entry.
        small.Get(key(10) with { Width = 10 });
        small.Get(RoundedRectKey.For(new Vector2(500, 500), 1f, 2, Red, null, null, 0, 0));

        Assert.Equal(["w10"], disposed);
        Assert.Equal(1, small.Count);
    }

    [Fact]
    public void PaintedPixelsArePremultipliedWithTransparentCornersAndAGradientFromTopToBottom()
    {
        var key = RoundedRectKey.For(new Vector2(40, 40), 1f, 10, new Color(255, 0, 0, 128), new Color(0, 0, 255, 128), null, 0, 0);

        var pixels = RoundedRectPainter.Paint(key);

        // Pixels are four bytes each, red, green, blue, alpha, in rows of TextureWidth.
        byte[] Pixel(int x, int y) => pixels.AsSpan((y * key.TextureWidth + x) * 4, 4).ToArray();
        Assert.Equal([0, 0, 0, 0], Pixel(0, 0));
        var top = Pixel(20, 1);
        var bottom = Pixel(20, 38);
        Assert.InRange(top[3], 126, 130);
        // With premultiplied alpha no colour channel may exceed alpha: full red at alpha 128 is
        // stored as about 128, not 255.
        Assert.True(top[0] > 100 && top[0] <= top[3] && top[2] < 20, $"top {string.Join(",", top)}");
        Assert.True(bottom[2] > 100 && bottom[2] <= bottom[3] && bottom[0] < 20, $"bottom {string.Join(",", bottom)}");
    }
}
