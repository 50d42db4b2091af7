/*
 * Paints a key's shadow, fill and outline, in that order, straight into a managed byte array that
 * Skia uses as its surface. The array is pinned for as long as the surface exists. One paint
 * object serves the three steps, so each effect is taken off before the next shape is drawn.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine.MonoGame;

/// <summary>Draws rounded rectangles into premultiplied RGBA bitmaps.</summary>
public static class RoundedRectPainter
{
    public static byte[] Paint(in RoundedRectKey key)
    {
        var tw = key.TextureWidth;
        var th = key.TextureHeight;
        var pixels = new byte[tw * th * 4];
        // Skia writes through a raw address, so the garbage collector must not move the array
        // meanwhile.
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
                // The shadow falls slightly downwards. For a Shadow of 10 the offset is 3.5 and
                // the blur sigma 4.5, within a padding of 16.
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
                // The paint's alpha scales the shader's output, so an opaque colour keeps the
                // gradient as given.
                paint.Color = SKColors.White;
                canvas.DrawRoundRect(rect, key.Radius, key.Radius, paint);
                paint.Shader = null;
            }

            if (key.OutlineWidth > 0)
            {
                // Stroke centred half a width inside so the outline stays within the rectangle.
                var half = key.OutlineWidth / 2f;
                // With an outline of 4 and a radius of 10, the path is inset by 2 with radius 8,
                // and the stroke covers the outermost 4 pixels of the rectangle.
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
            // The surface was declared inside the try block, so it is already disposed when the
            // pin is released.
            handle.Free();
        }
        return pixels;
    }

    /// <summary>
    /// Red is the highest byte and alpha the lowest: 0xFF000080 is red at alpha 128.
    /// </summary>
    private static SKColor ToSk(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
}
