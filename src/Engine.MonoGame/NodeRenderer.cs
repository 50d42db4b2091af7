using System.Diagnostics;
using System.Numerics;
using Engine.MonoGame.Text;
using Engine.Nodes;
using Microsoft.Xna.Framework.Graphics;
using EngineAlign = Engine.Nodes.TextAlign;
using EngineText = Engine.Nodes.Text;
using TextAlign = Engine.MonoGame.Text.TextAlign;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.MonoGame;

/// <summary>
/// Draws node trees with one SpriteBatch: roots in order, children depth-first in list order, opacity multiplied down
/// the tree. Pictures upload on first draw (with mipmaps), packed onto shared atlas pages so consecutive pictures batch
/// into one draw call; rounded rectangles and strings are rasterised into cached textures at window resolution.
/// Nothing is allocated per frame once every texture exists. A frame is first listed (<see cref="Prepare"/>), then
/// drawn (<see cref="Render"/>); a list equal to the one on screen need not be drawn at all.
/// </summary>
public sealed class NodeRenderer : IDisposable
{
    private static readonly Color PlaceholderColor = new(128, 128, 128);

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly Task<TextRasterizer?> _textLoading;
    private TextCache<Texture2D>? _texts;
    private bool _textResolved;
    private readonly RoundedRectCache<Texture2D> _rects;
    private readonly List<Texture2D> _retired = new();
    private readonly PictureLoader _pictures;
    private IReadOnlyList<Node>? _roots;
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly SamplerState _sampler = new()
    {
        // Bilinear within the nearest mip level: a software renderer pays twice for blending two levels.
        Filter = TextureFilter.LinearMipPoint,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
        AddressW = TextureAddressMode.Clamp,
        // Atlas cells stay apart down to this level; below it a picture would mix with its page neighbours. Only
        // pictures drawn at under a sixteenth of their size notice the cap.
        MaxMipLevel = System.Numerics.BitOperations.Log2(AtlasPacker.DefaultAlignment),
    };
    private List<DrawCommand> _commands = new();
    private List<DrawCommand> _shown = new();
    private bool _shownValid;
    private CanvasViewport _viewport;
    private XnaRectangle _scissor;
    private bool _drawFailureLogged;
    private bool _disposed;

    /// <param name="device">The graphics device everything is drawn with.</param>
    /// <param name="text">Rasteriser for <see cref="EngineText"/>; without one, text is not drawn.</param>
    public NodeRenderer(GraphicsDevice device, TextRasterizer? text) : this(device, Task.FromResult(text)) { }

    /// <param name="device">The graphics device everything is drawn with.</param>
    /// <param name="text">The rasteriser still being prepared; the first text drawn waits for it.</param>
    public NodeRenderer(GraphicsDevice device, Task<TextRasterizer?> text) : this(device, text, packPictures: true) { }

    /// <param name="device">The graphics device everything is drawn with.</param>
    /// <param name="text">The rasteriser still being prepared; the first text drawn waits for it.</param>
    /// <param name="packPictures">Pack small pictures onto shared atlas pages; off, each picture has its own texture.</param>
    public NodeRenderer(GraphicsDevice device, Task<TextRasterizer?> text, bool packPictures)
    {
        _textLoading = text;
        _device = device;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData([XnaColor.White]);
        _rects = new RoundedRectCache<Texture2D>(UploadRect, _retired.Add);
        _pictures = new PictureLoader(device, packPictures);
    }

    /// <summary>Largest side of a picture packed onto an atlas page; bigger ones keep a texture of their own.</summary>
    public const int MaxPackedSide = 512;

    /// <summary>Atlas pages made so far.</summary>
    public int AtlasPageCount => _pictures.AtlasPageCount;

    public CanvasViewport Viewport => _viewport;

    /// <summary>Time the last frame spent walking the trees and queueing quads, before the GPU submission.</summary>
    public double WalkMilliseconds { get; private set; }

    /// <summary>Time the last frame spent handing the queued quads to the GPU driver.</summary>
    public double SubmitMilliseconds { get; private set; }

    /// <summary>Quads drawn in the last frame.</summary>
    public int QuadCount { get; private set; }

    public int CachedTextCount => _texts?.Count ?? 0;
    public int CachedRectCount => _rects.Count;

    /// <summary>Clears the window to black and draws the roots into the letterboxed canvas.</summary>
    public void Draw(IReadOnlyList<Node> roots, in CanvasViewport viewport)
    {
        Prepare(roots, viewport);
        Render();
    }

    /// <summary>
    /// Walks the roots and lists the quads a frame of them is made of, without drawing. Returns whether that list
    /// differs from the one last drawn by <see cref="Render"/> (or nothing was drawn yet): when it does not, the
    /// frame on screen is already this one.
    /// </summary>
    public bool Prepare(IReadOnlyList<Node> roots, in CanvasViewport viewport)
    {
        _viewport = viewport;
        _roots = roots;
        _commands.Clear();
        _scissor = new XnaRectangle(viewport.OffsetX, viewport.OffsetY, viewport.PixelWidth, viewport.PixelHeight);
        _commands.Add(DrawCommand.Scissor(_scissor));
        var walkStart = Stopwatch.GetTimestamp();
        try
        {
            for (var i = 0; i < roots.Count; i++) DrawNode(roots[i], 1f, Matrix3x2.Identity);
        }
        finally
        {
            WalkMilliseconds = Stopwatch.GetElapsedTime(walkStart).TotalMilliseconds;
        }
        QuadCount = 0;
        for (var i = 0; i < _commands.Count; i++) if (_commands[i].Texture != null) QuadCount++;
        var changed = !_shownValid || !SameAsShown();
        if (!changed) DisposeRetired();
        return changed;
    }

    /// <summary>Draws what the last <see cref="Prepare"/> listed: clears the window and hands the quads to the GPU.</summary>
    public void Render()
    {
        var full = _device.Viewport;
        if (full.X != 0 || full.Y != 0 || full.Width != _viewport.WindowWidth || full.Height != _viewport.WindowHeight)
            _device.Viewport = new Viewport(0, 0, _viewport.WindowWidth, _viewport.WindowHeight);
        _device.Clear(XnaColor.Black);
        var submitStart = Stopwatch.GetTimestamp();
        var open = false;
        try
        {
            for (var i = 0; i < _commands.Count; i++)
            {
                var c = _commands[i];
                if (c.Texture is not { } texture)
                {
                    if (open) _batch.End();
                    _device.ScissorRectangle = c.Source;
                    BeginBatch();
                    open = true;
                    continue;
                }
                _batch.Draw(texture, c.Position, c.Source, c.Tint, c.Rotation, XnaVector2.Zero, c.Scale, c.Effects, 0f);
            }
        }
        finally
        {
            if (open) _batch.End();
            SubmitMilliseconds = Stopwatch.GetElapsedTime(submitStart).TotalMilliseconds;
            (_shown, _commands) = (_commands, _shown);
            _commands.Clear();
            _shownValid = true;
            DisposeRetired();
        }
    }

    /// <summary>Forgets what is on screen, so the next <see cref="Prepare"/> reports a change (the window was exposed or resized).</summary>
    public void Invalidate() => _shownValid = false;

    private bool SameAsShown()
    {
        if (_commands.Count != _shown.Count) return false;
        for (var i = 0; i < _commands.Count; i++)
            if (!_commands[i].Equals(_shown[i])) return false;
        return true;
    }

    private void DisposeRetired()
    {
        for (var i = 0; i < _retired.Count; i++) _retired[i].Dispose();
        _retired.Clear();
    }

    private void BeginBatch() =>
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, _sampler, DepthStencilState.None, _rasterizer);

    private void DrawNode(Node node, float parentAlpha, in Matrix3x2 parentWorld)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var alpha = parentAlpha * node.Alpha;
        if (alpha <= 0f) return;
        var world = node.LocalMatrix * parentWorld;
        if (!node.ClipToRect)
        {
            DrawContent(node, alpha, world);
            return;
        }

        // The scissor applies when the batch is handed over: the list marks where it changes.
        var size = node.RectSize;
        var min = -node.Pivot * size;
        var clip = ClipRectangle.For(world, min, min + size, _viewport, _scissor);
        if (clip.IsEmpty) return;
        var outer = _scissor;
        _scissor = clip;
        _commands.Add(DrawCommand.Scissor(clip));
        try
        {
            DrawContent(node, alpha, world);
        }
        finally
        {
            _scissor = outer;
            _commands.Add(DrawCommand.Scissor(outer));
        }
    }

    private void DrawContent(Node node, float alpha, in Matrix3x2 world)
    {

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            try
            {
                switch (components[i])
                {
                    case Image { Visible: true } image:
                        DrawImage(node, image, alpha, world);
                        break;
                    case EngineText text:
                        DrawText(node, text, alpha, world);
                        break;
                }
            }
            catch (Exception e)
            {
                if (_drawFailureLogged) continue;
                _drawFailureLogged = true;
                Log.Error($"Drawing '{node.Name}' failed; it and later failures are skipped", e);
                Log.Error(e.ToString());
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++) DrawNode(children[i], alpha, world);
    }

    // ---- pictures and rectangles ----

    private void DrawImage(Node node, Image image, float alpha, in Matrix3x2 world)
    {
        var size = node.RectSize;
        if (size.X <= 0f || size.Y <= 0f) return;
        var left = -node.Pivot.X * size.X;
        var bottom = -node.Pivot.Y * size.Y;
        var right = left + size.X;
        var top = bottom + size.Y;

        if (image.Sprite is { } sprite)
        {
            var picture = _pictures.Get(sprite, _roots ?? []);
            if (picture?.Texture is not { } texture)
            {
                var radius = MathF.Min(size.X, size.Y) * 0.08f;
                DrawRect(size, left, bottom, right, top, world, alpha, radius, PlaceholderColor, null, null, 0f, 0f);
                return;
            }
            var tint = Premultiply(image.Color, alpha);
            if (tint.A == 0) return;
            var source = picture.Source;
            if (image.PreserveAspect) FitAspect(source.Width, source.Height, ref left, ref bottom, ref right, ref top);
            Submit(texture, source, world, left, bottom, right, top, tint, snap: false);
            return;
        }

        DrawRect(size, left, bottom, right, top, world, alpha, image.CornerRadius, image.Color, image.GradientBottom,
            image.Outline, image.OutlineWidth, image.Shadow);
    }

    private void DrawRect(Vector2 size, float left, float bottom, float right, float top, in Matrix3x2 world, float alpha,
        float radius, Color color, Color? gradientBottom, Color? outline, float outlineWidth, float shadow)
    {
        var solid = (gradientBottom == null || gradientBottom.Value == color) && outline == null;
        if (solid && radius <= 0f && shadow <= 0f)
        {
            var flat = Premultiply(color, alpha);
            if (flat.A > 0) Submit(_white, world, left, bottom, right, top, flat, snap: false);
            return;
        }

        // A square-cornered gradient is the same in every column: one column stretched across.
        var keySize = radius <= 0f && shadow <= 0f && outline == null ? new Vector2(1f / _viewport.Scale, size.Y) : size;
        var key = RoundedRectKey.For(keySize, _viewport.Scale, radius, color, gradientBottom, outline, outlineWidth, shadow);
        var tint = key.IsTinted ? Premultiply(color, alpha) : Premultiply(Color.White, alpha);
        if (tint.A == 0) return;
        var texture = _rects.Get(key);
        if (key.Padding > 0)
        {
            var padX = key.Padding * size.X / key.Width;
            var padY = key.Padding * size.Y / key.Height;
            left -= padX;
            right += padX;
            bottom -= padY;
            top += padY;
        }
        Submit(texture, world, left, bottom, right, top, tint, snap: false);
    }

    private static void FitAspect(int width, int height, ref float left, ref float bottom, ref float right, ref float top)
    {
        var w = right - left;
        var h = top - bottom;
        var aspect = (float)width / height;
        if (w / h > aspect)
        {
            var fitted = h * aspect;
            left += (w - fitted) / 2f;
            right = left + fitted;
        }
        else
        {
            var fitted = w / aspect;
            bottom += (h - fitted) / 2f;
            top = bottom + fitted;
        }
    }

    /// <summary>
    /// Starts decoding, on worker threads, the pictures the active nodes under <paramref name="roots"/> show, so the
    /// first frame that draws them finds them ready to upload.
    /// </summary>
    public void PrefetchPictures(IReadOnlyList<Node> roots) => _pictures.Prefetch(roots);

    // ---- text ----

    private void DrawText(Node node, EngineText text, float alpha, in Matrix3x2 world)
    {
        if (string.IsNullOrEmpty(text.Value)) return;
        if (!_textResolved) ResolveText();
        if (_texts == null) return;
        var tint = Premultiply(text.Color, alpha);
        if (tint.A == 0) return;
        var scale = _viewport.Scale;
        var sizePx = text.FontSize * scale;
        if (!(sizePx >= 1f)) return;
        var size = node.RectSize;
        var style = new TextStyle(
            sizePx,
            text.Bold,
            TextStyle.White,
            text.Align switch { EngineAlign.Left => TextAlign.Left, EngineAlign.Center => TextAlign.Center, _ => TextAlign.Right },
            text.Wrap ? MathF.Max(1f, size.X * scale) : 0f,
            text.Shadow ? TextEffect.Shadow : TextEffect.None);
        var cached = _texts.Get(text.Value, style);

        var inv = 1f / scale;
        var left = -node.Pivot.X * size.X;
        var bottom = -node.Pivot.Y * size.Y;
        var layoutWidth = cached.LayoutWidth * inv;
        var boxLeft = text.Align switch
        {
            EngineAlign.Left => left,
            EngineAlign.Right => left + size.X - layoutWidth,
            _ => left + (size.X - layoutWidth) / 2f,
        };
        var boxTop = bottom + (size.Y + cached.LayoutHeight * inv) / 2f;
        var x0 = boxLeft - cached.OriginX * inv;
        var y1 = boxTop + cached.OriginY * inv;
        Submit(cached.Texture, world, x0, y1 - cached.Height * inv, x0 + cached.Width * inv, y1, tint, snap: true);
    }

    private void ResolveText()
    {
        _textResolved = true;
        StartupTrace.Mark("text-wait");
        var rasterizer = _textLoading.GetAwaiter().GetResult();
        StartupTrace.Mark("text-ready");
        if (rasterizer != null) _texts = new TextCache<Texture2D>(rasterizer, UploadText, _retired.Add);
    }

    private Texture2D UploadText(RasterizedText raster)
    {
        var texture = new Texture2D(_device, raster.Width, raster.Height, false, SurfaceFormat.Color);
        texture.SetData(raster.Pixels);
        return texture;
    }

    private Texture2D UploadRect(RoundedRectKey key)
    {
        var texture = new Texture2D(_device, key.TextureWidth, key.TextureHeight, false, SurfaceFormat.Color);
        texture.SetData(RoundedRectPainter.Paint(key));
        return texture;
    }

    // ---- submission ----

    private void Submit(Texture2D texture, in Matrix3x2 world, float left, float bottom, float right, float top, XnaColor tint, bool snap) =>
        Submit(texture, new XnaRectangle(0, 0, texture.Width, texture.Height), world, left, bottom, right, top, tint, snap);

    /// <summary>Queues the <paramref name="source"/> texels of <paramref name="texture"/> stretched over the local rectangle.</summary>
    private void Submit(Texture2D texture, in XnaRectangle source, in Matrix3x2 world, float left, float bottom, float right, float top,
        XnaColor tint, bool snap)
    {
        var p = SpritePlacement.Place(world, left, bottom, right, top, source.Width, source.Height, _viewport);
        if (p.IsEmpty) return;
        if (snap && p.IsPixelAligned) p = p.Snapped();
        _commands.Add(new DrawCommand(texture, source, new XnaVector2(p.Position.X, p.Position.Y), p.Rotation,
            new XnaVector2(p.Scale.X, p.Scale.Y), tint, p.FlipVertically ? SpriteEffects.FlipVertically : SpriteEffects.None));
    }

    /// <summary>A straight-alpha colour times an opacity, premultiplied as the blend state expects.</summary>
    public static XnaColor Premultiply(Color color, float alpha)
    {
        var a = Math.Clamp(color.A / 255f * alpha, 0f, 1f);
        return new XnaColor((int)(color.R * a + 0.5f), (int)(color.G * a + 0.5f), (int)(color.B * a + 0.5f), (int)(255f * a + 0.5f));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _texts?.Dispose();
        _rects.Dispose();
        foreach (var t in _retired) t.Dispose();
        _retired.Clear();
        _pictures.Dispose();
        _white.Dispose();
        _batch.Dispose();
        _rasterizer.Dispose();
        _sampler.Dispose();
    }
}
