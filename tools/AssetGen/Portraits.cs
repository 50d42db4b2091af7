/*
 * Draws a set of round character portraits and saves each one as a numbered PNG. Generate turns
 * two tables of Person records into jobs and runs them in parallel, each on its own surface. Draw
 * then paints one record in strict back-to-front order, from backdrop, back hair and clothing to
 * head, face, front hair and hat, all clipped to a disc, and adds the rim last. No depth is stored
 * anywhere, so the order of calls alone decides what covers what. The helpers share one fixed
 * 160-unit coordinate grid with the head centred on x = 80, which is what makes their separately
 * drawn shapes line up.
 */
using SkiaSharp;

namespace AssetGen;

/// Flat illustrated portraits: player avatars and bot opponents.
static partial class Portraits
{
    /// <summary>
    /// The shapes below use literal coordinates on this 160-unit grid, so changing S alone would
    /// resize the canvas and shift the disc but leave the figure at its old size and place. M is
    /// the centre, 80, and left and right features mirror around it: x on one side pairs with 160 -
    /// x on the other.
    /// </summary>
    const int S = 160;
    const float M = S / 2f;

    /// <summary>
    /// None and Bald differ: None draws no hair, while Bald still gets a tuft at each temple from
    /// HairFront. Even with None, the person's hair colour matters, because the brows, beard and
    /// mustache are tinted from it.
    /// </summary>
    enum Hair { None, Short, Side, Long, Bun, Curly, Quiff, Bald, Bob, Ponytail, Afro, Pigtails }
    /// <summary>
    /// A new value needs its own case in HatFront. Without one the switch leaves the path empty and
    /// no hat appears, with no error, though HairFront would still trim the hair as if a hat were
    /// there.
    /// </summary>
    enum Hat { None, Cap, Fedora, Scarf, Kufi, Beret, Beanie, FlatCap, Turban, Crown }
    enum Beard { None, Stubble, Short, Full, Goatee }
    /// <summary>
    /// Robe has no case in the switch in Body; it is drawn after that switch, over the plain torso.
    /// </summary>
    enum Top { Tee, Collar, Suit, Vneck, Hoodie, Robe }
    enum Specs { None, Round, Square, Shades }

    /// <summary>
    /// Colours are 0xRRGGBB numbers passed through K. HatColor matters only when Hat is set, Accent
    /// colours the tie of a Suit, and Phones doubles as a switch: 0 means no headphones, so pure
    /// black ones cannot be asked for. The records are not changed after creation, which lets the
    /// parallel jobs read them without locks.
    /// </summary>
    sealed record Person(
        uint Bg, uint Skin, Hair Hair, uint HairColor, uint Shirt, Top Top = Top.Tee,
        Hat Hat = Hat.None, uint HatColor = 0, Beard Beard = Beard.None, bool Mustache = false,
        Specs Specs = Specs.None, bool Old = false, bool Earrings = false, bool Lashes = false,
        bool OpenSmile = false, uint Accent = 0xe8b84a,
        bool Cat = false, uint Phones = 0, bool Freckles = false);

    /// <summary>
    /// The position in this array becomes the file name, so inserting or reordering entries
    /// renumbers the images that follow. Append new people at the end to keep existing numbers
    /// stable.
    /// </summary>
    static readonly Person[] Avatars =
    [
        new(0x2f7dd1, 0xeec19d, Hair.Side, 0x3b2a20, 0x2a9d8f, Top.Tee, OpenSmile: true),
        new(0xd9576f, 0xf6d5b8, Hair.Long, 0x8a3b1e, 0xf4a261, Top.Vneck, Earrings: true, Lashes: true),
        new(0x3aa66a, 0xc18560, Hair.Curly, 0x1e1a1a, 0xe76f51, Top.Hoodie),
        new(0x8e5bd6, 0xeec19d, Hair.Bun, 0x1e1a1a, 0x264653, Top.Tee, Earrings: true, Lashes: true, OpenSmile: true),
        new(0xe0a030, 0x9a6444, Hair.Short, 0x1e1a1a, 0x3d5a80, Top.Collar, Beard: Beard.Short),
        new(0x2bb3b1, 0xf6d5b8, Hair.Bob, 0xd8b25a, 0xc0392b, Top.Tee, Specs: Specs.Round, Lashes: true),
        new(0xef7d4a, 0xd9a27a, Hair.Quiff, 0x3b2a20, 0x1d3557, Top.Suit, OpenSmile: true),
        new(0x5b6ee1, 0x6e4630, Hair.Ponytail, 0x1e1a1a, 0xf2cc8f, Top.Vneck, Earrings: true, Lashes: true),
        new(0x7fb2dd, 0xf1c9a5, Hair.Bald, 0xc9c9ce, 0x6f7f57, Top.Collar, Hat: Hat.FlatCap, HatColor: 0x6e5d4e, Mustache: true, Specs: Specs.Round, Old: true, OpenSmile: true),
        new(0xf2b134, 0xd9a27a, Hair.None, 0x1e1a1a, 0xf1e3c8, Top.Vneck, Hat: Hat.Scarf, HatColor: 0x0f8b7d, Lashes: true, OpenSmile: true),
        new(0x9b5de5, 0x6e4630, Hair.Afro, 0x1e1a1a, 0x2ec4b6, Top.Hoodie, OpenSmile: true, Phones: 0xff4d6d),
        new(0x2fc4a0, 0xf6d5b8, Hair.Long, 0xb5441b, 0x1d3557, Top.Tee, Specs: Specs.Shades, Earrings: true, Lashes: true, Freckles: true),
        new(0xe05a47, 0xc18560, Hair.None, 0x1e1a1a, 0xf1faee, Top.Collar, Hat: Hat.Turban, HatColor: 0x1d4e89, Beard: Beard.Full),
        new(0x4cc0ea, 0xeec19d, Hair.Pigtails, 0x6b4423, 0xffb703, Top.Tee, Lashes: true, OpenSmile: true, Freckles: true, Accent: 0xe63973),
        new(0x8cc36a, 0xf0a04b, Hair.None, 0, 0xf0a04b, Cat: true, Accent: 0xd62839),
        new(0x4b2a9e, 0xe0ac80, Hair.Short, 0x5a3a22, 0x8e1b3a, Top.Robe, Hat: Hat.Crown, HatColor: 0xe8b84a, Beard: Beard.Full, OpenSmile: true),
    ];

    /// <summary>
    /// Numbered by position like Avatars, but in a separate folder, so both sets start again at 0.
    /// </summary>
    static readonly Person[] Bots =
    [
        new(0x4f86c6, 0xeec19d, Hair.Short, 0x6b4423, 0x457b9d, Top.Tee, Hat: Hat.Cap, HatColor: 0xd62828),
        new(0xc2675a, 0xf6d5b8, Hair.Bald, 0xb9b9be, 0x6d597a, Top.Collar, Beard: Beard.Full, Specs: Specs.Round, Old: true),
        new(0x6a994e, 0xd9a27a, Hair.None, 0x1e1a1a, 0xbc4749, Top.Tee, Hat: Hat.Scarf, HatColor: 0x2a6f97, Lashes: true, OpenSmile: true),
        new(0x8d6cab, 0xc18560, Hair.Short, 0x1e1a1a, 0x1b263b, Top.Suit, Mustache: true),
        new(0xd4a373, 0xeec19d, Hair.Bun, 0xe8e8ea, 0x7f5539, Top.Vneck, Specs: Specs.Square, Old: true, Earrings: true, Lashes: true),
        new(0x2a9d8f, 0x9a6444, Hair.None, 0x1e1a1a, 0xf4a261, Top.Hoodie, Hat: Hat.Beanie, HatColor: 0x264653, Beard: Beard.Stubble),
        new(0xb5838d, 0xf6d5b8, Hair.Long, 0x1e1a1a, 0x3a5a40, Top.Tee, Hat: Hat.Beret, HatColor: 0x9d0208, Lashes: true),
        new(0x577590, 0xd9a27a, Hair.Short, 0xb9b9be, 0x8b1e3f, Top.Suit, Hat: Hat.Fedora, HatColor: 0x2b2d42, Beard: Beard.Goatee, Old: true),
        new(0xf28482, 0x6e4630, Hair.Curly, 0x3b2a20, 0xffd166, Top.Tee, Specs: Specs.Shades, OpenSmile: true),
        new(0x43aa8b, 0xeec19d, Hair.None, 0x1e1a1a, 0xf1faee, Top.Collar, Hat: Hat.Kufi, HatColor: 0xfaf3e0, Beard: Beard.Full),
        new(0x9c89b8, 0xc18560, Hair.None, 0x1e1a1a, 0x6a040f, Top.Vneck, Hat: Hat.Scarf, HatColor: 0x1d3557, Old: true, Specs: Specs.Round, Lashes: true),
        new(0xe9c46a, 0xf6d5b8, Hair.Quiff, 0xd8b25a, 0x2a9d8f, Top.Hoodie, Specs: Specs.Square, OpenSmile: true),
    ];

    public static void Generate(string outRoot)
    {
        // Select supplies the index within its own array, before Concat joins them: the first
        // avatar becomes avatars/0.png and the first bot bots/0.png. The path has no tuple name,
        // hence Item2 below.
        var jobs = Avatars.Select((p, i) => (p, Path.Combine("avatars", $"{i}.png")))
            .Concat(Bots.Select((p, i) => (p, Path.Combine("bots", $"{i}.png")))).ToArray();
        // Each job creates, draws and disposes its own surface, so no canvas is shared between
        // threads. Anything the drawing helpers reach must stay free of shared mutable state. The
        // call returns once the jobs have finished, and a failure in one surfaces as an
        // AggregateException.
        Parallel.ForEach(jobs, j =>
        {
            using var s = Gfx.Surface(S, S);
            Draw(s.Canvas, j.p);
            Gfx.Save(s, Path.Combine(outRoot, j.Item2));
        });
    }

    static SKColor K(uint rgb) => Gfx.C(rgb);

    static void Draw(SKCanvas c, Person who)
    {
        float r = 74;
        // The disc is centred at (80, 79) with radius 74, so it spans y 5 to 153 and leaves a
        // little room on the canvas for the shadow.
        using var disc = Gfx.Circle(M, M - 1, r);
        // This must come before the clip below, which would cut away the part of the shadow that
        // falls outside the disc.
        Gfx.Shadow(c, disc, 0, 1.5f, 2f, SKColors.Black.A(0.45f));
        var bg = K(who.Bg);
        using (var p = Gfx.Fill(bg))
        {
            p.Shader = Gfx.Radial(M, M - 20, r * 1.3f, bg.Lighter(0.35f), bg, bg.Darker(0.35f));
            c.DrawPath(disc, p);
        }
        c.Save();
        // From here to Restore, painting is confined to the disc. Shapes can therefore overrun it
        // freely: the torso runs down to y 170, below the canvas itself, and its lower edge is
        // never seen.
        c.ClipPath(disc, antialias: true);
        // soft halo and a few light rings behind the head
        using (var p = new SKPaint())
        {
            p.Shader = Gfx.Radial(M, 66, 64, SKColors.White.A(0.28f), SKColors.White.A(0f));
            c.DrawCircle(M, 66, 64, p);
        }
        using (var p = Gfx.Stroke(SKColors.White.A(0.08f), 6))
        {
            c.DrawCircle(M, 66, 50, p);
            c.DrawCircle(M, 66, 66, p);
        }
        var skin = K(who.Skin);
        var hair = K(who.HairColor);
        // A cat replaces the whole human figure, so hair, clothing and hats are skipped. This
        // early exit has to repeat the Restore and Rim of the normal path to keep the canvas state
        // balanced and the frame identical.
        if (who.Cat)
        {
            Cat(c, who);
            c.Restore();
            Rim(c, r);
            return;
        }

        // The order from here on is the layering. Back hair and the back of a scarf go behind the
        // shoulders, the drape goes over the shirt but under the chin, and front hair covers the
        // ends of the brows and glasses. Hats then hide the hairline, and headphones sit on top of
        // everything.
        HairBack(c, who, hair);
        if (who.Hat == Hat.Scarf) ScarfBack(c, K(who.HatColor));
        Body(c, who, skin);
        if (who.Hat == Hat.Scarf) ScarfDrape(c, K(who.HatColor));
        Head(c, who, skin);
        Face(c, who, skin, hair);
        HairFront(c, who, hair);
        HatFront(c, who);
        if (who.Phones != 0) Headphones(c, K(who.Phones));
        // The clip is dropped before the rim is drawn, so the ring's outer edge is not antialiased
        // a second time by the clip.
        c.Restore();
        Rim(c, r);
    }

    /// <summary>
    /// Strokes are centred on their radius, so with r = 74 the white ring covers 71 to 74 and the
    /// gold one 69.8 to 71. They meet without a gap, and the white ends exactly at the disc's edge.
    /// Changing one width or radius means adjusting the other.
    /// </summary>
    static void Rim(SKCanvas c, float r)
    {
        using (var p = Gfx.Stroke(SKColors.White.A(0.85f), 3f)) c.DrawCircle(M, M - 1, r - 1.5f, p);
        using (var p = Gfx.Stroke(Cards.Gold.A(0.9f), 1.2f)) c.DrawCircle(M, M - 1, r - 3.6f, p);
    }

    /// <summary>
    /// Outline of the face, x 53 to 107 and y 38 to 106. Head fills it and BeardShape intersects
    /// with it, so a trimmed beard follows the jaw exactly. Each call returns a new path that the
    /// caller must dispose.
    /// </summary>
    static SKPath HeadShape()
    {
        var p = new SKPath();
        p.MoveTo(53, 70);
        p.CubicTo(53, 45, 64, 38, 80, 38);
        p.CubicTo(96, 38, 107, 45, 107, 70);
        p.CubicTo(107, 92, 95, 106, 80, 106);
        p.CubicTo(65, 106, 53, 92, 53, 70);
        p.Close();
        return p;
    }

    static void Body(SKCanvas c, Person who, SKColor skin)
    {
        var shirt = K(who.Shirt);
        // neck
        using (var p = Gfx.Fill(skin.Darker(0.12f))) c.DrawRoundRect(new SKRect(69, 90, 91, 124), 8, 8, p);
        using var torso = new SKPath();
        torso.MoveTo(14, 170);
        torso.CubicTo(14, 134, 36, 120, 64, 116);
        torso.LineTo(96, 116);
        torso.CubicTo(124, 120, 146, 134, 146, 170);
        torso.Close();
        using (var p = Gfx.Fill(shirt))
        {
            p.Shader = Gfx.Linear(0, 112, 0, 165, shirt.Lighter(0.12f), shirt.Darker(0.15f));
            c.DrawPath(torso, p);
        }
        // Same shade as the neck, so the neckline patches merge with it and read as openings in
        // the shirt.
        using var skinP = Gfx.Fill(skin.Darker(0.12f));
        // The braces around each case are needed: C# does not allow a using declaration directly
        // in a switch section, and the extra scope lets cases reuse names such as v and rim.
        switch (who.Top)
        {
            case Top.Tee:
                {
                    using var neck = new SKPath();
                    // A cubic does not reach its control points. With ends at y 116 and controls
                    // at 128, the lowest point is 0.25 * 116 + 0.75 * 128 = 125.
                    neck.MoveTo(66, 116); neck.CubicTo(70, 128, 90, 128, 94, 116); neck.Close();
                    c.DrawPath(neck, skinP);
                    using var rim = Gfx.Stroke(shirt.Darker(0.25f), 3);
                    c.DrawPath(neck, rim);
                    break;
                }
            case Top.Vneck:
                {
                    using var v = new SKPath();
                    v.MoveTo(66, 116); v.LineTo(80, 136); v.LineTo(94, 116); v.Close();
                    c.DrawPath(v, skinP);
                    using var rim = Gfx.Stroke(shirt.Darker(0.3f), 2.5f);
                    c.DrawPath(v, rim);
                    break;
                }
            case Top.Hoodie:
                {
                    using var hood = Gfx.Stroke(shirt.Darker(0.22f), 9);
                    using var arc = new SKPath();
                    arc.MoveTo(60, 114); arc.CubicTo(62, 132, 98, 132, 100, 114);
                    c.DrawPath(arc, hood);
                    using var str = Gfx.Stroke(SKColors.White.A(0.85f), 2.2f);
                    c.DrawLine(73, 128, 72, 146, str);
                    c.DrawLine(87, 128, 88, 146, str);
                    break;
                }
            case Top.Collar:
                {
                    using var v = new SKPath();
                    v.MoveTo(68, 116); v.LineTo(80, 130); v.LineTo(92, 116); v.Close();
                    c.DrawPath(v, skinP);
                    using var col = Gfx.Fill(shirt.Lighter(0.35f));
                    using var l = new SKPath();
                    l.MoveTo(66, 113); l.LineTo(80, 130); l.LineTo(70, 136); l.LineTo(61, 118); l.Close();
                    using var rr = new SKPath();
                    rr.MoveTo(94, 113); rr.LineTo(80, 130); rr.LineTo(90, 136); rr.LineTo(99, 118); rr.Close();
                    // Both flaps are filled before either is outlined, so the edge lines stay
                    // whole where the flaps meet at (80, 130).
                    c.DrawPath(l, col); c.DrawPath(rr, col);
                    using var e = Gfx.Stroke(shirt.Darker(0.3f), 1.2f);
                    c.DrawPath(l, e); c.DrawPath(rr, e);
                    break;
                }
            case Top.Suit:
                {
                    using var white = Gfx.Fill(K(0xf4f1ea));
                    using var v = new SKPath();
                    // The shirt front, tie and lapels run to y 158, below the disc's bottom at
                    // 153, so the clip trims their tips and the suit appears to continue out of
                    // the frame.
                    v.MoveTo(64, 116); v.LineTo(80, 158); v.LineTo(96, 116); v.Close();
                    c.DrawPath(v, white);
                    using var neck = new SKPath();
                    neck.MoveTo(69, 116); neck.LineTo(80, 126); neck.LineTo(91, 116); neck.Close();
                    c.DrawPath(neck, skinP);
                    using var tie = new SKPath();
                    tie.MoveTo(77, 126); tie.LineTo(83, 126); tie.LineTo(85, 150); tie.LineTo(80, 158); tie.LineTo(75, 150); tie.Close();
                    using var tieP = Gfx.Fill(K(who.Accent));
                    c.DrawPath(tie, tieP);
                    using var lap = Gfx.Fill(shirt.Darker(0.2f));
                    using var l = new SKPath();
                    // The lapel's inner edge runs parallel to the white V but 2 units outside it,
                    // which leaves a thin line of jacket colour between the two.
                    l.MoveTo(62, 116); l.LineTo(78, 158); l.LineTo(66, 142); l.LineTo(58, 122); l.Close();
                    using var rr = new SKPath();
                    rr.MoveTo(98, 116); rr.LineTo(82, 158); rr.LineTo(94, 142); rr.LineTo(102, 122); rr.Close();
                    c.DrawPath(l, lap); c.DrawPath(rr, lap);
                    break;
                }
        }
        if (who.Top == Top.Robe) Robe(c, who, skin);
        // chin shadow on the neck
        using (var p = Gfx.Fill(skin.Darker(0.3f).A(0.5f)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            // The oval ends at y 108 and the chin at 106. Head is painted later and hides most of
            // it, leaving only the blurred lower edge visible on the neck.
            c.DrawOval(80, 102, 13, 6, p);
        }
    }

    static void Head(SKCanvas c, Person who, SKColor skin)
    {
        // ears
        using (var p = Gfx.Fill(skin.Darker(0.05f)))
        {
            // Ears and earrings go down before the head, which then covers the inner part of each
            // ear so that it looks attached.
            c.DrawOval(53, 74, 6, 8, p);
            c.DrawOval(107, 74, 6, 8, p);
        }
        using (var p = Gfx.Fill(skin.Darker(0.2f)))
        {
            c.DrawOval(53.5f, 74, 2.5f, 4.5f, p);
            c.DrawOval(106.5f, 74, 2.5f, 4.5f, p);
        }
        if (who.Earrings)
        {
            using var g = Gfx.Fill(Cards.Gold);
            c.DrawCircle(52, 85, 2.8f, g);
            c.DrawCircle(108, 85, 2.8f, g);
        }
        using var head = HeadShape();
        using var p2 = Gfx.Fill(skin);
        // The gradient centre sits up and to the left of the face's middle, so the light seems to
        // come from the upper left.
        p2.Shader = Gfx.Radial(76, 62, 50, skin.Lighter(0.12f), skin, skin.Darker(0.1f));
        c.DrawPath(head, p2);
    }

    static void Face(SKCanvas c, Person who, SKColor skin, SKColor hair)
    {
        var ink = K(0x2b1d16);
        var brow = who.Old ? K(0x9a9aa0) : hair.Darker(0.1f);
        // This runs after the Old choice and overrides it. It matches one exact hair value, so a
        // slightly different blond falls back to the ordinary darkened hair colour.
        if (who.HairColor == 0xd8b25a) brow = K(0x9c7a3c);
        // blush
        using (var p = Gfx.Fill(K(0xff6b6b).A(0.16f)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            c.DrawOval(64, 84, 6, 4, p);
            c.DrawOval(96, 84, 6, 4, p);
        }
        if (who.Freckles) Freckles(c, skin);
        // eyes
        if (who.Specs != Specs.Shades)
        {
            using var w = Gfx.Fill(SKColors.White);
            using var e = Gfx.Fill(ink);
            using var hi = Gfx.Fill(SKColors.White.A(0.95f));
            foreach (float x in new[] { 69f, 91f })
            {
                c.DrawOval(x, 73, 4.2f, 4.6f, e);
                // The highlight is offset to the right in both eyes rather than mirrored, as one
                // light source would give.
                c.DrawCircle(x + 1.3f, 71.6f, 1.4f, hi);
                if (who.Lashes)
                {
                    using var l = Gfx.Stroke(ink, 1.6f);
                    // Lashes point away from the nose: the left eye's run from x 65.6 to 63, the
                    // right eye's from 94.4 to 97.
                    float d = x < M ? -1 : 1;
                    c.DrawLine(x + d * 3.4f, 70, x + d * 6, 68, l);
                }
            }
        }
        using (var b = Gfx.Stroke(brow, 3f))
        {
            // Skia measures angles clockwise from three o'clock, so 200 to 320 degrees lies on the
            // upper half of the oval. Mirroring left to right turns an angle a into 180 - a, which
            // gives the other brow 220 to 340, hence its start of 220.
            c.DrawArc(new SKRect(62, 63, 76, 71), 200, 120, false, b);
            c.DrawArc(new SKRect(84, 63, 98, 71), 220, 120, false, b);
        }
        if (who.Old)
        {
            using var wr = Gfx.Stroke(skin.Darker(0.28f), 1.1f);
            c.DrawArc(new SKRect(70, 50, 90, 58), 200, 140, false, wr);
            c.DrawLine(59, 75, 61.5f, 77, wr);
            c.DrawLine(101, 75, 98.5f, 77, wr);
            c.DrawArc(new SKRect(60, 82, 72, 96), 180, 60, false, wr);
            c.DrawArc(new SKRect(88, 82, 100, 96), 300, 60, false, wr);
        }
        // nose
        using (var n = Gfx.Stroke(skin.Darker(0.3f), 2f))
        {
            using var nose = new SKPath();
            nose.MoveTo(80, 76); nose.CubicTo(78, 82, 76, 85, 80, 86.5f); nose.LineTo(83, 85.5f);
            c.DrawPath(nose, n);
        }
        // The beard goes before the mouth so that lips and teeth stay on top, while the mustache
        // comes after the mouth and overlaps its upper edge.
        if (who.Beard != Beard.None) BeardShape(c, who, hair);
        // mouth
        if (who.OpenSmile)
        {
            using var m = new SKPath();
            m.MoveTo(71, 91); m.CubicTo(74, 101, 86, 101, 89, 91); m.Close();
            using var mp = Gfx.Fill(K(0x7a2230));
            c.DrawPath(m, mp);
            // Teeth and tongue are simple shapes larger than the opening, so they are clipped to
            // it. The mouth's lowest point is 0.25 * 91 + 0.75 * 101 = 98.5, which cuts off the
            // lower part of the tongue oval. The nested Save and Restore brings back the disc clip
            // afterwards.
            c.Save(); c.ClipPath(m, antialias: true);
            using var teeth = Gfx.Fill(SKColors.White);
            c.DrawRect(70, 90, 20, 3.6f, teeth);
            using var tongue = Gfx.Fill(K(0xe76f6f));
            c.DrawOval(80, 99, 6, 3.5f, tongue);
            c.Restore();
        }
        else
        {
            using var m = Gfx.Stroke(K(0x8c3a3a), 2.6f);
            c.DrawArc(new SKRect(71, 84, 89, 96), 25, 130, false, m);
        }
        // Full and Goatee beards get a mustache even when the Mustache flag is false; Short and
        // Stubble need the flag.
        if (who.Mustache || who.Beard is Beard.Full or Beard.Goatee)
        {
            using var mu = new SKPath();
            mu.MoveTo(80, 88.5f);
            mu.CubicTo(74, 86, 68, 88, 67, 93);
            mu.CubicTo(72, 90.5f, 76, 91.5f, 80, 91);
            mu.CubicTo(84, 91.5f, 88, 90.5f, 93, 93);
            mu.CubicTo(92, 88, 86, 86, 80, 88.5f);
            mu.Close();
            using var mp = Gfx.Fill(who.Old ? K(0xc9c9ce) : hair);
            c.DrawPath(mu, mp);
        }
        Glasses(c, who);
    }

    /// <summary>
    /// Builds the beard by path arithmetic: a rough shape per style, limited to the face, minus the
    /// areas that must stay bare.
    /// </summary>
    static void BeardShape(SKCanvas c, Person who, SKColor hair)
    {
        var col = who.Old ? K(0xd6d6db) : hair;
        using var head = HeadShape();
        using var beard = new SKPath();
        switch (who.Beard)
        {
            case Beard.Goatee:
                beard.AddOval(new SKRect(72, 94, 88, 110));
                break;
            case Beard.Stubble:
            case Beard.Short:
                beard.AddRect(new SKRect(40, 80, 120, 120));
                break;
            default:
                beard.MoveTo(52, 70);
                beard.LineTo(108, 70);
                beard.CubicTo(110, 100, 98, 118, 80, 120);
                beard.CubicTo(62, 118, 50, 100, 52, 70);
                beard.Close();
                break;
        }
        // A full beard is allowed to hang past the jaw, down to y 120 against the chin's 106, so
        // it skips the intersection and is copied to give each using its own path. The other
        // styles stop at the jaw. Op returns null when it fails; the empty path then draws nothing
        // instead of making DrawPath throw.
        using var clipped = who.Beard == Beard.Full ? new SKPath(beard) : (beard.Op(head, SKPathOp.Intersect) ?? new SKPath());
        using var cheeks = new SKPath();
        // Everything above this line is bare cheek, so a full beard starts at y 81 and the others
        // no higher than 84. The rectangle and the two ovals overlap, but they wind the same way,
        // so the default fill rule treats them as one area to subtract.
        cheeks.AddRect(new SKRect(40, 0, 120, who.Beard == Beard.Full ? 81 : 84));
        cheeks.AddOval(new SKRect(69, 86, 91, 99)); // mouth opening
        cheeks.AddOval(new SKRect(72, 74, 88, 88)); // under the nose
        using var shaped = clipped.Op(cheeks, SKPathOp.Difference) ?? new SKPath();
        using var p = Gfx.Fill(who.Beard == Beard.Stubble ? col.A(0.28f) : col);
        // Stubble stays a flat translucent tint so the skin shows through; the other styles are
        // shaded from top to bottom.
        if (who.Beard != Beard.Stubble) p.Shader = Gfx.Linear(0, 80, 0, 120, col.Lighter(0.1f), col.Darker(0.15f));
        c.DrawPath(shaped, p);
    }

    static void Glasses(SKCanvas c, Person who)
    {
        if (who.Specs == Specs.None) return;
        var frame = who.Specs == Specs.Shades ? K(0x111111) : K(0x2d2d33);
        using var f = Gfx.Stroke(frame, 2.4f);
        SKRect l = new(60, 66, 78, 81), r = new(82, 66, 100, 81);
        if (who.Specs == Specs.Shades)
        {
            using var lens = Gfx.Fill(K(0x1b1b24));
            lens.Shader = Gfx.Linear(0, 66, 0, 81, K(0x3c4a66), K(0x101018));
            c.DrawRoundRect(l, 5, 5, lens); c.DrawRoundRect(r, 5, 5, lens);
            using var shine = Gfx.Stroke(SKColors.White.A(0.5f), 1.6f);
            c.DrawLine(63, 71, 67, 68, shine); c.DrawLine(85, 71, 89, 68, shine);
        }
        if (who.Specs == Specs.Round) { c.DrawOval(l, f); c.DrawOval(r, f); }
        else { c.DrawRoundRect(l, 4, 4, f); c.DrawRoundRect(r, 4, 4, f); }
        c.DrawArc(new SKRect(77, 70, 83, 76), 200, 140, false, f);
        // The arms stop just inside the head's edges at x 53 and 107, where front hair drawn later
        // can cover their ends.
        c.DrawLine(60, 72, 54, 70, f);
        c.DrawLine(100, 72, 106, 70, f);
    }

    /// <summary>
    /// Returns a new paint that the caller disposes. Front and back hair pass different ranges
    /// because the gradient uses canvas coordinates: 30 to 80 shades just the fringe, 30 to 130 the
    /// full length.
    /// </summary>
    static SKPaint HairPaint(SKColor hair, float top, float bottom)
    {
        var p = Gfx.Fill(hair);
        p.Shader = Gfx.Linear(0, top, 0, bottom, hair.Lighter(0.18f), hair, hair.Darker(0.2f));
        return p;
    }

    /// <summary>
    /// Draws only what shows behind the head and shoulders. Styles without a case here, such as
    /// Short or Quiff, exist only in HairFront.
    /// </summary>
    static void HairBack(SKCanvas c, Person who, SKColor hair)
    {
        using var p = HairPaint(hair, 30, 130);
        switch (who.Hair)
        {
            case Hair.Long:
                c.DrawRoundRect(new SKRect(45, 44, 115, 128), 26, 26, p);
                break;
            case Hair.Bob:
                c.DrawRoundRect(new SKRect(46, 40, 114, 104), 24, 24, p);
                break;
            case Hair.Ponytail:
                {
                    using var tail = new SKPath();
                    tail.MoveTo(100, 52); tail.CubicTo(124, 56, 126, 90, 116, 112); tail.CubicTo(112, 96, 108, 78, 98, 66); tail.Close();
                    c.DrawPath(tail, p);
                    break;
                }
            case Hair.Bun:
                c.DrawCircle(80, 34, 13, p);
                break;
            case Hair.Curly:
                for (int k = 0; k < 9; k++)
                {
                    // The y axis points down, so angles from pi to 2 pi pass over the top of the
                    // head. Nine steps go from 0.95 pi to about 2.05 pi, a little below ear to
                    // ear. Centres lie about 13 units apart with radius 12, so the curls overlap
                    // into one mass.
                    float a = MathF.PI * (0.95f + k * 0.138f);
                    c.DrawCircle(80 + 31 * MathF.Cos(a), 66 + 31 * MathF.Sin(a), 12, p);
                }
                break;
            case Hair.Afro:
            case Hair.Pigtails:
                FullHairBack(c, who, p);
                break;
        }
    }

    static void HairFront(SKCanvas c, Person who, SKColor hair)
    {
        // A scarf covers the hairline completely, so there is no front hair to draw.
        if (who.Hat is Hat.Scarf) return;
        using var p = HairPaint(hair, 30, 80);
        using var path = new SKPath();
        switch (who.Hair)
        {
            case Hair.Short:
                // These outlines go up over the crown and return along the hairline, forming a
                // band that leaves the forehead open. The second half of the points therefore sets
                // the fringe.
                path.MoveTo(52, 70);
                path.CubicTo(49, 42, 64, 33, 80, 33);
                path.CubicTo(98, 33, 111, 42, 108, 70);
                path.CubicTo(105, 60, 103, 55, 97, 52);
                path.CubicTo(86, 56, 70, 55, 62, 52);
                path.CubicTo(57, 56, 54, 62, 52, 70);
                break;
            case Hair.Side:
                path.MoveTo(52, 72);
                path.CubicTo(48, 40, 66, 31, 84, 32);
                path.CubicTo(102, 33, 112, 44, 108, 70);
                path.CubicTo(106, 60, 104, 54, 100, 51);
                path.CubicTo(88, 56, 74, 60, 60, 58);
                path.CubicTo(56, 62, 54, 66, 52, 72);
                break;
            case Hair.Quiff:
                path.MoveTo(52, 70);
                path.CubicTo(50, 46, 58, 36, 70, 32);
                path.CubicTo(76, 22, 100, 22, 104, 34);
                path.CubicTo(110, 42, 110, 56, 108, 70);
                path.CubicTo(106, 60, 102, 54, 96, 50);
                path.CubicTo(86, 50, 70, 52, 60, 54);
                path.CubicTo(56, 58, 54, 64, 52, 70);
                break;
            case Hair.Long:
            case Hair.Bob:
            case Hair.Ponytail:
            case Hair.Bun:
            case Hair.Pigtails:
                // Styles that differ only behind the head share this centre-parted fringe, with
                // the parting at (80, 56).
                path.MoveTo(51, 76);
                path.CubicTo(48, 42, 64, 33, 80, 33);
                path.CubicTo(96, 33, 112, 42, 109, 76);
                path.CubicTo(106, 62, 100, 52, 88, 48);
                path.CubicTo(84, 52, 82, 54, 80, 56);
                path.CubicTo(76, 52, 72, 50, 70, 48);
                path.CubicTo(60, 52, 54, 62, 51, 76);
                break;
            case Hair.Curly:
                for (int k = 0; k < 7; k++)
                {
                    float a = MathF.PI * (1.08f + k * 0.14f);
                    path.AddCircle(80 + 26 * MathF.Cos(a), 62 + 24 * MathF.Sin(a), 9.5f);
                }
                break;
            case Hair.Afro:
                for (int k = 0; k < 9; k++)
                {
                    float a = MathF.PI * (1.04f + k * 0.115f);
                    path.AddCircle(80 + 27 * MathF.Cos(a), 63 + 25 * MathF.Sin(a), 10.5f);
                }
                break;
            case Hair.Bald:
                path.AddOval(new SKRect(50, 58, 60, 80));
                path.AddOval(new SKRect(100, 58, 110, 80));
                break;
            default:
                return;
        }
        path.Close();
        if (who.Hat is not Hat.None)
        {
            // hats sit over the top of the hair: keep only the sides and fringe
            using var top = new SKPath();
            // Removes hair above y 46. The cut edge is hidden because the hats reach lower, for
            // example the beret's band to 52 and the cap to 58. A hat that ends higher would
            // expose a straight edge. Hair from HairBack is not trimmed here.
            top.AddRect(new SKRect(0, 0, S, 46));
            using var cut = path.Op(top, SKPathOp.Difference) ?? new SKPath();
            c.DrawPath(cut, p);
            return;
        }
        c.DrawPath(path, p);
        // shine strand
        if (who.Hair is not Hair.Bald and not Hair.Curly and not Hair.Afro)
        {
            using var s = Gfx.Stroke(SKColors.White.A(0.16f), 3);
            c.DrawArc(new SKRect(60, 37, 100, 60), 215, 50, false, s);
        }
    }

    static void ScarfBack(SKCanvas c, SKColor col)
    {
        using var p = Gfx.Fill(col);
        p.Shader = Gfx.Linear(0, 30, 0, 140, col.Lighter(0.15f), col.Darker(0.15f));
        using var path = new SKPath();
        path.MoveTo(44, 76);
        path.CubicTo(42, 40, 62, 28, 80, 28);
        path.CubicTo(98, 28, 118, 40, 116, 76);
        path.CubicTo(116, 100, 114, 118, 124, 134);
        path.LineTo(36, 134);
        path.CubicTo(46, 118, 44, 100, 44, 76);
        path.Close();
        c.DrawPath(path, p);
    }

    static void ScarfDrape(SKCanvas c, SKColor col)
    {
        // the scarf wraps under the chin and over the shoulders
        using var p = Gfx.Fill(col);
        p.Shader = Gfx.Linear(0, 96, 0, 160, col, col.Darker(0.2f));
        using var path = new SKPath();
        path.MoveTo(52, 86);
        // The neckline dips to 0.25 * 86 + 0.75 * 112 = 105.5, just above the chin's 106. Head is
        // painted afterwards and covers that edge, so no neck shows.
        path.CubicTo(56, 112, 104, 112, 108, 86);
        path.CubicTo(116, 104, 126, 116, 132, 140);
        path.CubicTo(110, 152, 50, 152, 28, 140);
        path.CubicTo(34, 116, 44, 104, 52, 86);
        path.Close();
        c.DrawPath(path, p);
        using var fold = Gfx.Stroke(col.Darker(0.25f), 1.6f);
        c.DrawArc(new SKRect(50, 96, 110, 130), 30, 120, false, fold);
    }

    /// <summary>
    /// Cases that break get the shared outline at the end, traced around path. Those that return
    /// have finished their own drawing, so a new case must either fill path or return.
    /// </summary>
    static void HatFront(SKCanvas c, Person who)
    {
        if (who.Hat == Hat.None) return;
        var col = K(who.HatColor);
        using var p = Gfx.Fill(col);
        p.Shader = Gfx.Linear(0, 20, 0, 70, col.Lighter(0.2f), col, col.Darker(0.2f));
        using var edge = Gfx.Stroke(col.Darker(0.35f), 1.2f);
        using var path = new SKPath();
        switch (who.Hat)
        {
            case Hat.Scarf:
                {
                    // frame around the face
                    using var outer = new SKPath();
                    outer.AddOval(new SKRect(47, 30, 113, 110));
                    using var inner = new SKPath();
                    inner.AddOval(new SKRect(55, 44, 105, 110));
                    // Subtracting the inner oval leaves a ring 14 units thick at the top and 8 at
                    // the sides, thinning to nothing at y 110. It is then cut at y 88, where the
                    // drape, starting at 86, takes over, so the ring does not cross the jaw.
                    using var rim = outer.Op(inner, SKPathOp.Difference) ?? new SKPath();
                    using var band = new SKPath();
                    band.AddRect(new SKRect(0, 0, S, 88));
                    using var top = rim.Op(band, SKPathOp.Intersect) ?? new SKPath();
                    c.DrawPath(top, p);
                    using var fold = Gfx.Stroke(col.Lighter(0.25f).A(0.7f), 1.4f);
                    c.DrawArc(new SKRect(52, 36, 108, 100), 200, 140, false, fold);
                    return;
                }
            case Hat.Cap:
                path.MoveTo(51, 58);
                path.CubicTo(50, 34, 66, 26, 80, 26);
                path.CubicTo(96, 26, 110, 34, 109, 58);
                path.Close();
                c.DrawPath(path, p);
                using (var brim = new SKPath())
                {
                    // The brim extends to x 126 on the right, well past the head, so the cap looks
                    // turned to that side.
                    brim.MoveTo(50, 56); brim.CubicTo(66, 50, 100, 50, 126, 60); brim.CubicTo(104, 64, 70, 62, 50, 62); brim.Close();
                    using var bp = Gfx.Fill(col.Darker(0.18f));
                    c.DrawPath(brim, bp);
                }
                using (var b = Gfx.Fill(col.Lighter(0.4f))) c.DrawCircle(80, 27, 3, b);
                break;
            case Hat.Fedora:
                // The brim goes first so the crown stands on it, and the band comes last. The band
                // has a fixed colour that ignores HatColor, and its 56.5 to 103.5 width keeps it
                // inside the crown.
                using (var brim = Gfx.Fill(col.Darker(0.1f))) c.DrawOval(80, 50, 42, 8, brim);
                path.MoveTo(56, 52);
                path.CubicTo(56, 30, 62, 20, 70, 22);
                path.CubicTo(76, 26, 84, 26, 90, 22);
                path.CubicTo(98, 20, 104, 30, 104, 52);
                path.Close();
                c.DrawPath(path, p);
                using (var band = Gfx.Fill(K(0x8b1e3f))) c.DrawRect(56.5f, 42, 47, 6, band);
                break;
            case Hat.Kufi:
                path.MoveTo(54, 52);
                path.CubicTo(54, 32, 66, 28, 80, 28);
                path.CubicTo(94, 28, 106, 32, 106, 52);
                path.CubicTo(90, 48, 70, 48, 54, 52);
                path.Close();
                c.DrawPath(path, p);
                c.DrawPath(path, edge);
                using (var d = Gfx.Stroke(col.Darker(0.25f), 1f))
                {
                    d.PathEffect = SKPathEffect.CreateDash([2f, 2f], 0);
                    c.DrawArc(new SKRect(58, 34, 102, 60), 200, 140, false, d);
                }
                return;
            case Hat.Beret:
                path.AddOval(new SKRect(48, 26, 108, 54));
                c.DrawPath(path, p);
                using (var b = Gfx.Fill(col.Darker(0.3f))) c.DrawCircle(84, 24, 3, b);
                // The band covers the lower edge of the oval and the cut edge of the hair beneath
                // it.
                using (var band = Gfx.Fill(col.Darker(0.15f))) c.DrawRoundRect(new SKRect(54, 45, 104, 52), 3, 3, band);
                break;
            case Hat.FlatCap:
            case Hat.Turban:
            case Hat.Crown:
                WardrobeHats(c, who, col);
                return;
            case Hat.Beanie:
                path.MoveTo(52, 58);
                path.CubicTo(50, 30, 66, 22, 80, 22);
                path.CubicTo(94, 22, 110, 30, 108, 58);
                path.Close();
                c.DrawPath(path, p);
                using (var band = Gfx.Fill(col.Lighter(0.15f))) c.DrawRoundRect(new SKRect(50, 48, 110, 60), 5, 5, band);
                using (var rib = Gfx.Stroke(col.Darker(0.2f), 1f))
                    for (float x = 54; x < 108; x += 5) c.DrawLine(x, 50, x, 58, rib);
                using (var pom = Gfx.Fill(col.Lighter(0.4f))) c.DrawCircle(80, 20, 7, pom);
                break;
        }
        c.DrawPath(path, edge);
    }
}
