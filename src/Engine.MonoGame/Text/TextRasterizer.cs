/*
 * Turns a string and a style into a premultiplied RGBA bitmap in two stages. Layout splits the
 * text at newlines, wraps each line if a width is given, shapes its visual runs along one pen and
 * then places the lines. Rasterize takes that result, grows the box to cover the ink and draws all
 * glyphs as one text blob. Both stages must pick the same font, because glyph ids mean nothing in
 * another one. The two fonts are opened in the constructor and stay in use until Dispose.
 */
using System.Runtime.InteropServices;
using HarfBuzzSharp;
using SkiaSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Engine.MonoGame.Text;

/// <summary>
/// Lays out and draws right-to-left paragraphs (Persian with embedded Latin and digits):
/// bidi runs per line, HarfBuzz shaping per run with the whole line as context, Skia drawing.
/// Thread-safe: nothing mutable is shared between calls.
/// </summary>
public sealed class TextRasterizer : IDisposable
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.5f;

    private const string WarmupText = "سکه ۱۲۳ 250 Ok";

    private static readonly Language Persian = new("fa");

    private readonly FontFace _regular;
    private readonly FontFace _bold;

    public TextRasterizer(string regularFontPath, string boldFontPath)
    {
        ArgumentNullException.ThrowIfNull(regularFontPath);
        ArgumentNullException.ThrowIfNull(boldFontPath);
        _regular = FontFace.TryLoad(regularFontPath, embolden: false) ?? FontFace.CreateDefault(embolden: false);
        // Tries the bold file, then the regular file with synthetic bold, then the default
        // typeface with synthetic bold. The existence check avoids logging a missing regular file
        // a second time.
        _bold = FontFace.TryLoad(boldFontPath, embolden: false)
            ?? (File.Exists(regularFontPath) ? FontFace.TryLoad(regularFontPath, embolden: true) : null)
            ?? FontFace.CreateDefault(embolden: true);
        if (_regular.Name.StartsWith("default:", StringComparison.Ordinal) || _bold.Embolden)
            Console.Error.WriteLine($"[text] using fallback fonts: regular={_regular.Name}, bold={_bold.Name}{(_bold.Embolden ? " (synthetic bold)" : "")}");
    }

    /// <summary>
    /// Goes through the same Layout as drawing, so the size equals the bitmap's LayoutWidth and
    /// LayoutHeight, without the padding for ink and effects.
    /// </summary>
    public TextSize Measure(string text, float sizePx, bool bold = false, float maxWidth = 0)
    {
        var layout = Layout(text, new TextStyle(sizePx, bold, MaxWidth: maxWidth));
        return new TextSize(layout.Width, layout.Height);
    }

    public RasterizedText Rasterize(
        string text,
        float sizePx,
        bool bold = false,
        uint colorRgba = TextStyle.White,
        TextAlign align = TextAlign.Right,
        float maxWidth = 0,
        TextEffect effect = TextEffect.None)
        => Rasterize(text, new TextStyle(sizePx, bold, colorRgba, align, maxWidth, effect));

    /// <summary>Shapes and lays out without drawing. Lines are '\n'-separated, wrapped on spaces when MaxWidth > 0.</summary>
    public TextLayout Layout(string text, TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // sizes.
        if (!(style.SizePx > 0) || float.IsInfinity(style.SizePx))
            throw new ArgumentOutOfRangeException(nameof(style), style.SizePx, "Font size must be a positive number.");

        var face = style.Bold ? _bold : _regular;
        // Converts font units to pixels: at 16 px with 1000 units per em it is 0.016, so an
        // advance of 500 units becomes 8 px.
        float scale = style.SizePx / face.UnitsPerEm;

        var shaped = new List<(int Start, int Length, List<PositionedGlyph> Glyphs, float Width)>();
        foreach (var (start, length) in BidiLayout.SplitLines(text))
        {
            if (style.MaxWidth > 0)
            {
                foreach (var (ws, wl) in WrapLine(text, start, length, face, scale, style.MaxWidth))
                    shaped.Add(ShapeLine(text, ws, wl, face, scale));
            }
            else
            {
                shaped.Add(ShapeLine(text, start, length, face, scale));
            }
        }

        float lineHeight = style.SizePx * LineSpacing;
        using var skFont = face.CreateSkFont(style.SizePx);
        // Skia's ascent is negative, being above the baseline. For size 20 the line height is 30;
        // with ascent -18 and descent 6 the baseline is (30 - 24) / 2 + 18 = 21 px below the top
        // of the line.
        var metrics = skFont.Metrics;
        // Centre the font's ascent..descent box in the line box.
        float baselineInLine = MathF.Round((lineHeight - (metrics.Descent - metrics.Ascent)) / 2f - metrics.Ascent);

        // The layout is as wide as its widest line, not as MaxWidth, so a single line gets offset
        // 0 under every alignment.
        float width = 0;
        foreach (var line in shaped)
            width = MathF.Max(width, line.Width);

        var lines = new List<LayoutLine>(shaped.Count);
        for (int i = 0; i < shaped.Count; i++)
        {
            var (start, length, glyphs, lineWidth) = shaped[i];
            // In a layout 100 wide, a line of 60 starts at 0, 20 or 40 for left, centre or right.
            float x = style.Align switch
            {
                TextAlign.Left => 0,
                TextAlign.Center => MathF.Round((width - lineWidth) / 2f),
                _ => width - lineWidth,
            };
            float baseline = i * lineHeight + baselineInLine;
            var placed = new PositionedGlyph[glyphs.Count];
            // Shaping left each line starting at x 0 with its baseline at y 0; this moves the
            // glyphs to their final place.
            for (int g = 0; g < glyphs.Count; g++)
                placed[g] = glyphs[g] with { X = glyphs[g].X + x, Y = glyphs[g].Y + baseline };
            lines.Add(new LayoutLine(start, length, x, baseline, lineWidth, placed));
        }

        // SplitLines yields at least one line even for empty text, so the height is never less
        // than one line.
        return new TextLayout(text, style, width, shaped.Count * lineHeight, lineHeight, lines);
    }

    /// <summary>Shapes and draws. Never returns an empty bitmap: empty text yields a small transparent one.</summary>
    public RasterizedText Rasterize(string text, TextStyle style)
    {
        var layout = Layout(text, style);
        var face = style.Bold ? _bold : _regular;
        using var font = face.CreateSkFont(style.SizePx);

        // Flattens the lines into parallel arrays, as the blob builder wants them. Positions are
        // already absolute, so line boundaries no longer matter.
        int count = 0;
        foreach (var line in layout.Lines)
            count += line.Glyphs.Count;
        var ids = new ushort[count];
        var points = new SKPoint[count];
        int n = 0;
        foreach (var line in layout.Lines)
        {
            foreach (var g in line.Glyphs)
            {
                ids[n] = g.GlyphId;
                points[n] = new SKPoint(g.X, g.Y);
                n++;
            }
        }

        // Bitmap covers the layout box and all ink, plus room for the effect and antialiasing.
        var box = new SKRect(0, 0, layout.Width, layout.Height);
        if (count > 0)
        {
            var bounds = new SKRect[count];
            font.GetGlyphWidths(ids, Span<float>.Empty, bounds, null);
            for (int i = 0; i < count; i++)
            {
                // Blank glyphs such as spaces have no ink to cover. Other bounds are relative to
                // the glyph's own origin and must be moved to its pen position first.
                if (bounds[i].IsEmpty)
                    continue;
                var r = bounds[i];
                r.Offset(points[i]);
                box.Union(r);
            }
        }

        float effectSize = EffectSize(style);
        float pad = 1 + effectSize;
        // Edges round outwards so that no ink is cut. With pad 2, a box from 0 to 50.3 gives left
        // -2 and right 53, so the bitmap is 55 wide and its OriginX is 2.
        int left = (int)MathF.Floor(box.Left - pad);
        int top = (int)MathF.Floor(box.Top - pad);
        int width = Math.Max(1, (int)MathF.Ceiling(box.Right + pad) - left);
        int height = Math.Max(1, (int)MathF.Ceiling(box.Bottom + pad) - top);

        // A new array is all zeros, which is already transparent, so text without glyphs needs no
        // drawing.
        var pixels = new byte[width * height * 4];
        if (count > 0)
        {
            // Skia writes straight into the array through its address, so the array must not move.
            // The surface is disposed on leaving the try block, before the handle is freed.
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
                using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), width * 4)
                    ?? throw new InvalidOperationException($"Could not create a {width}x{height} drawing surface.");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                // Brings layout point (left, top) to pixel (0, 0); without it, ink and padding at
                // negative coordinates would be lost.
                canvas.Translate(-left, -top);

                using var builder = new SKTextBlobBuilder();
                builder.AddPositionedRun(ids, font, points);
                using var blob = builder.Build();
                if (blob != null)
                    Draw(canvas, blob, style, effectSize);
                canvas.Flush();
            }
            finally
            {
                handle.Free();
            }
        }

        // Moves the baseline from layout to bitmap coordinates: baseline 21 with top -2 gives 23.
        float baseline = layout.Lines.Count > 0 ? layout.Lines[0].Baseline - top : -top;
        return new RasterizedText(width, height, pixels, -left, -top, baseline, layout.Width, layout.Height);
    }

    /// <summary>Shapes and draws a short Persian/digit/Latin string with each font so the first real call is fast.</summary>
    public void Warmup()
    {
        // Each call uses another face and another effect, so both fonts and both effect branches
        // get exercised; the bitmaps are dropped.
        Rasterize(WarmupText, 16, bold: false, effect: TextEffect.Shadow);
        Rasterize(WarmupText, 16, bold: true, effect: TextEffect.Outline);
    }

    /// <summary>
    /// Call this only when no layout or drawing is still running, since those use the fonts
    /// released here.
    /// </summary>
    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    /// <summary>
    /// Shapes one run of a line. The whole line [lineStart, lineStart+lineLength) is handed to
    /// HarfBuzz as context so letters join across run edges. X starts at 0; clusters index text.
    /// </summary>
    internal List<PositionedGlyph> ShapeRun(string text, int lineStart, int lineLength, BidiRun run, float sizePx, bool bold)
    {
        var face = bold ? _bold : _regular;
        var glyphs = new List<PositionedGlyph>();
        using var buffer = new HbBuffer();
        ShapeRunInto(buffer, text, lineStart, lineLength, run, face, sizePx / face.UnitsPerEm, 0, glyphs);
        return glyphs;
    }

    /// <summary>
    /// Runs arrive in visual order, so one pen carried from run to run sets them side by side, and
    /// its final value is the line's width, spaces included. An empty line has no glyphs and width
    /// 0.
    /// </summary>
    private (int Start, int Length, List<PositionedGlyph> Glyphs, float Width) ShapeLine(
        string text, int start, int length, FontFace face, float scale)
    {
        var glyphs = new List<PositionedGlyph>(length);
        float pen = 0;
        if (length > 0)
        {
            using var buffer = new HbBuffer();
            foreach (var run in BidiLayout.GetRuns(text, start, length))
                pen = ShapeRunInto(buffer, text, start, length, run, face, scale, pen, glyphs);
        }
        return (start, length, glyphs, pen);
    }

    /// <summary>
    /// Appends the run's glyphs to output and returns the pen position after them, which is where
    /// the next run starts.
    /// </summary>
    private static float ShapeRunInto(
        HbBuffer buffer, string text, int lineStart, int lineLength, BidiRun run,
        FontFace face, float scale, float pen, List<PositionedGlyph> output)
    {
        // The buffer is reused between runs and holds glyphs after shaping, so it must be emptied
        // before text is added again.
        buffer.ClearContents();
        // The offset counts from the start of the line, and so do the clusters that come back. For
        // a line at 10 and a run at 14 the offset is 4, and adding lineStart to cluster 4 gives 14
        // again.
        buffer.AddUtf16(text.AsSpan(lineStart, lineLength), run.Start - lineStart, run.Length);
        buffer.Direction = run.IsRtl ? Direction.RightToLeft : Direction.LeftToRight;
        if (run.IsRtl)
            buffer.Language = Persian;
        // Fills in only what is still unset, such as the script, so the direction and language
        // must be set before it.
        buffer.GuessSegmentProperties();
        face.HbFont.Shape(buffer);

        // HarfBuzz returns RTL runs already in visual (left-to-right) order.
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        for (int i = 0; i < infos.Length; i++)
        {
            var pos = positions[i];
            // Offsets shift this glyph alone, while the advance moves the pen. Y is negated
            // because HarfBuzz counts upwards and the layout downwards.
            output.Add(new PositionedGlyph(
                (ushort)infos[i].Codepoint,
                pen + pos.XOffset * scale,
                -pos.YOffset * scale,
                pos.XAdvance * scale,
                lineStart + (int)infos[i].Cluster,
                run.IsRtl));
            pen += pos.XAdvance * scale;
        }
        return pen;
    }

    /// <summary>
    /// Greedy wrap on spaces in logical order. Spaces inside a line are kept as typed; the run
    /// of spaces at a break is dropped. A word wider than maxWidth gets a line of its own.
    /// </summary>
    private List<(int Start, int Length)> WrapLine(string text, int start, int length, FontFace face, float scale, float maxWidth)
    {
        // With 10 px per character and maxWidth 50, "aaa bbb cc" is 100 wide. "aaa bbb" needs 70,
        // so "aaa" is closed as a line; "bbb cc" needs 60, so "bbb" is closed too, and "cc" is
        // left as the last line.
        var result = new List<(int, int)>();
        int end = start + length;
        if (LineWidth(text, start, length, face, scale) <= maxWidth)
        {
            result.Add((start, length));
            return result;
        }

        int lineStart = start;
        int fitEnd = -1; // end of the last word that fits on the current line
        int i = start;
        while (i < end)
        {
            // Next word: skip the spaces before it, then take everything up to the next space.
            int wordStart = i;
            while (wordStart < end && text[wordStart] == ' ')
                wordStart++;
            int wordEnd = wordStart;
            while (wordEnd < end && text[wordEnd] != ' ')
                wordEnd++;
            if (wordEnd == wordStart)
                break; // only trailing spaces left

            // The first word of a line is taken unmeasured; otherwise a word wider than maxWidth
            // would be retried forever. Later words are judged by shaping the whole line so far,
            // since joining and reordering mean that word widths cannot just be added up.
            if (fitEnd < 0 || LineWidth(text, lineStart, wordEnd - lineStart, face, scale) <= maxWidth)
            {
                fitEnd = wordEnd;
                i = wordEnd;
            }
            else
            {
                // Closes the line at the last word that fitted and starts again at the word that
                // did not, which is then accepted as a first word.
                result.Add((lineStart, fitEnd - lineStart));
                lineStart = wordStart;
                fitEnd = -1;
                i = wordStart;
            }
        }
        // The last line runs to the end of the text range, so trailing spaces stay in it, as does
        // a line made only of spaces.
        result.Add((lineStart, end - lineStart));
        return result;
    }

    private float LineWidth(string text, int start, int length, FontFace face, float scale)
        => ShapeLine(text, start, length, face, scale).Width;

    /// <summary>
    /// Sizes from 24 px up get 2 px, smaller ones 1 px. The bitmap's padding and the drawing both
    /// use this value, so the effect fits inside the bitmap.
    /// </summary>
    private static float EffectSize(TextStyle style) => style.Effect == TextEffect.None
        ? 0
        : style.SizePx >= 24 ? 2 : 1;

    private static void Draw(SKCanvas canvas, SKTextBlob blob, TextStyle style, float effectSize)
    {
        // The colour is packed with red in the top byte and alpha in the lowest: 0xFF8000CC gives
        // 255, 128, 0 and alpha 204.
        byte r = (byte)(style.ColorRgba >> 24);
        byte g = (byte)(style.ColorRgba >> 16);
        byte b = (byte)(style.ColorRgba >> 8);
        byte a = (byte)style.ColorRgba;

        using var paint = new SKPaint { IsAntialias = true };
        switch (style.Effect)
        {
            case TextEffect.Shadow:
                // The shadow fades with the text: alpha 204 becomes 122.
                paint.Color = new SKColor(0, 0, 0, (byte)(a * 0.6f));
                canvas.DrawText(blob, effectSize, effectSize, paint);
                break;
            case TextEffect.Outline:
                paint.Color = new SKColor(0, 0, 0, a);
                paint.Style = SKPaintStyle.Stroke;
                // A stroke is centred on the glyph's edge, so only half of it shows outside;
                // doubling the width leaves effectSize pixels visible.
                paint.StrokeWidth = effectSize * 2;
                paint.StrokeJoin = SKStrokeJoin.Round;
                canvas.DrawText(blob, 0, 0, paint);
                // The paint is shared with the final pass, which would draw only outlines if the
                // stroke style stayed.
                paint.Style = SKPaintStyle.Fill;
                break;
        }
        // The text itself comes last so that it covers the shadow or the inner half of the
        // outline.
        paint.Color = new SKColor(r, g, b, a);
        canvas.DrawText(blob, 0, 0, paint);
    }
}
