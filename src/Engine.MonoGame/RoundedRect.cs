using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine.MonoGame;

/// <summary>
/// How one filled rounded rectangle looks in window pixels; also its texture cache key. A plain fill is drawn in
/// white and tinted when drawn, so fades and colour changes reuse the same texture.
/// </summary>
public readonly record struct RoundedRectKey(
    int Width,
    int Height,
    int Radius,
    uint Top,
    uint Bottom,
    uint Outline,
    int OutlineWidth,
    int Shadow)
{
    public const uint White = 0xFFFFFFFF;
    /// <summary>Largest side drawn at full resolution; bigger rectangles are stretched from this.</summary>
    public const int MaxSide = 2048;

    /// <summary>Builds the key for a rectangle of <paramref name="size"/> canvas pixels shown at <paramref name="scale"/> window pixels each.</summary>
    public static RoundedRectKey For(Vector2 size, float scale, float cornerRadius, Color top, Color? bottom, Color? outline,
        float outlineWidth, float shadow)
    {
        var w = Math.Clamp((int)MathF.Round(size.X * scale), 1, MaxSide);
        var h = Math.Clamp((int)MathF.Round(size.Y * scale), 1, MaxSide);
        var r = Math.Clamp((int)MathF.Round(cornerRadius * scale), 0, Math.Min(w, h) / 2);
        var s = Math.Clamp((int)MathF.Round(shadow * scale), 0, 256);
        var plain = (bottom == null || bottom.Value == top) && outline == null;
        if (plain) return new RoundedRectKey(w, h, r, White, White, 0, 0, s);
        var ow = outline == null ? 0 : Math.Clamp((int)MathF.Round(outlineWidth * scale), 1, Math.Min(w, h) / 2 + 1);
        return new RoundedRectKey(w, h, r, top.ToRgba(), (bottom ?? top).ToRgba(), outline?.ToRgba() ?? 0, ow, s);
    }

    /// <summary>True when the texture is white and takes its colour from the tint.</summary>
    public bool IsTinted => Top == White && Bottom == White && OutlineWidth == 0;

    /// <summary>Room around the rectangle for the blurred shadow, in pixels on each side.</summary>
    public int Padding => Shadow == 0 ? 0 : (int)MathF.Ceiling(Shadow * 1.6f);

    public int TextureWidth => Width + 2 * Padding;
    public int TextureHeight => Height + 2 * Padding;
    public long Bytes => (long)TextureWidth * TextureHeight * 4;
}

/// <summary>Draws rounded rectangles into premultiplied RGBA bitmaps.</summary>
public static class RoundedRectPainter
{
    public static byte[] Paint(in RoundedRectKey key)
    {
        var tw = key.TextureWidth;
        var th = key.TextureHeight;
        var pixels = new byte[tw * th * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var info = new SKImageInfo(tw, th, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), tw * 4)
                ?? throw new InvalidOperationException($"Could not create a {tw}x{th} drawing surface");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            var p = key.Padding;
            var rect = new SKRect(p, p, p + key.Width, p + key.Height);
            using var paint = new SKPaint { IsAntialias = true };

            if (key.Shadow > 0)
            {
                var shadowRect = rect;
                shadowRect.Offset(0, key.Shadow * 0.35f);
                paint.Color = new SKColor(0, 0, 0, 110);
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, key.Shadow * 0.45f);
                canvas.DrawRoundRect(shadowRect, key.Radius, key.Radius, paint);
                paint.MaskFilter = null;
            }

            if (key.Top == key.Bottom)
            {
                paint.Color = ToSk(key.Top);
                canvas.DrawRoundRect(rect, key.Radius, key.Radius, paint);
            }
            else
            {
                using var shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
                    [ToSk(key.Top), ToSk(key.Bottom)], SKShaderTileMode.Clamp);
                paint.Shader = shader;
                paint.Color = SKColors.White;
                canvas.DrawRoundRect(rect, key.Radius, key.Radius, paint);
                paint.Shader = null;
            }

            if (key.OutlineWidth > 0)
            {
                // Stroke centred half a width inside so the outline stays within the rectangle.
                var half = key.OutlineWidth / 2f;
                var inner = new SKRect(rect.Left + half, rect.Top + half, rect.Right - half, rect.Bottom - half);
                var r = MathF.Max(0, key.Radius - half);
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = key.OutlineWidth;
                paint.Color = ToSk(key.Outline);
                canvas.DrawRoundRect(inner, r, r, paint);
            }
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }

    private static SKColor ToSk(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
}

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
        var texture = _create(key);
        _map[key] = _lru.AddFirst((key, texture));
        Bytes += key.Bytes;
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
