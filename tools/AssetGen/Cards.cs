/*
 * Renders the 52 faces of four deck styles as 200 by 280 PNG files, then calls Preview once per
 * set. Generate queues set and card pairs and runs them in parallel; each job draws on its own
 * surface and only reads the shared statics. DrawFace lays the base, clips to its rounded body and
 * hands over to the set's own method. Index, Twice, Pip, SuitPaint and Headpiece are building
 * blocks those methods combine. Painting order is the layering, so moving a step changes what
 * covers what.
 */
using SkiaSharp;

namespace AssetGen;

/// Card faces. Index i: suit = i / 13, number = i % 13 (0 is the two, 12 the ace).
/// Sets: 0 classic, 1 four-colour, 2 large index, 3 ornamental.
static partial class Cards
{
    /// <summary>
    /// Pixel size of a face. Many coordinates below, such as the court panel's 57 to 143, are plain
    /// numbers chosen for this size, so changing W or H does not rescale the artwork.
    /// </summary>
    public const int W = 200, H = 280;
    public const float Margin = 2.5f, Radius = 16f;
    /// <summary>
    /// Spans 2.5 to 197.5 across and 2.5 to 277.5 down; the strip outside it leaves room for the
    /// soft shadow. SKRect is a struct, so the methods that inflate "Body" change a local copy.
    /// </summary>
    public static readonly SKRect Body = new(Margin, Margin, W - Margin, H - Margin);

    /// <summary>
    /// Indexed by number, 0 to 12. Entry 8, "10", is the only one with two characters, which is why
    /// text code tests the length.
    /// </summary>
    static readonly string[] RankText = ["2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A"];

    public static readonly SKColor Cream = Gfx.C(0xfbf8f0);
    public static readonly SKColor Gold = Gfx.C(0xe8b84a);
    /// <summary>
    /// Red and Black are the last arms of SuitColor, so set 0 gets them, as does a set number
    /// without arms of its own.
    /// </summary>
    static readonly SKColor Red = Gfx.C(0xc8102e);
    static readonly SKColor Black = Gfx.C(0x1d1d24);

    /// Colour of a suit in the given face set (set 1 is the four-colour deck).
    public static SKColor SuitColor(int set, int suit) => (set, suit) switch
    {
        (2, Suits.Hearts or Suits.Diamonds) => Gfx.C(0xd00a1e),
        (2, _) => Gfx.C(0x0c0c10),
        (3, Suits.Hearts or Suits.Diamonds) => OrnateRed,
        (3, _) => OrnateInk,
        (1, Suits.Spades) => Gfx.C(0x17171c),
        (1, Suits.Hearts) => Gfx.C(0xd0202e),
        (1, Suits.Clubs) => Gfx.C(0x16803c),
        (1, Suits.Diamonds) => Gfx.C(0x1c5fc4),
        (_, Suits.Hearts or Suits.Diamonds) => Red,
        _ => Black,
    };

    /// <summary>
    /// Drives both the face jobs and the previews. A fifth set would also need arms in DrawFace and
    /// SuitColor; without them it would get the ornamental drawing on the fallback suit colours.
    /// </summary>
    public const int SetCount = 4;

    public static void Generate(string outRoot)
    {
        // One flat list of 4 × 52 = 208 jobs lets the parallel loop spread work across sets as
        // well as cards.
        var jobs = new List<(int set, int i)>();
        for (int set = 0; set < SetCount; set++)
            for (int i = 0; i < 52; i++) jobs.Add((set, i));
        Parallel.ForEach(jobs, j =>
        {
            using var s = Gfx.Surface(W, H);
            // Splits the index as the file name expects: card 25 gives suit 25 / 13 = 1 and number
            // 25 % 13 = 12, the ace of that suit, saved as 25.png. Card 8 is padded to 08.png.
            DrawFace(s.Canvas, j.set, j.i / 13, j.i % 13);
            Gfx.Save(s, Path.Combine(outRoot, "cards", j.set.ToString(), $"{j.i:00}.png"));
        });
        // Parallel.ForEach blocks until its jobs have finished, so the Preview calls start only
        // after the face loop is over.
        Parallel.For(0, SetCount, set => Preview(outRoot, set));
    }

    /// Card-shaped base: baked soft edge shadow and the rounded body, returns the body path.
    public static SKPath DrawBase(SKCanvas c, SKShader fill, SKColor edge)
    {
        // The caller owns the returned path and must dispose it; DrawFace also uses it as the
        // clip.
        var body = Gfx.RoundRect(Body, Radius);
        Gfx.Shadow(c, body, 0, 0.7f, 1.1f, SKColors.Black.A(0.45f));
        // A shader replaces the paint's colour but is still scaled by its alpha, so opaque white
        // leaves the gradient at full strength.
        using (var p = Gfx.Fill(SKColors.White)) { p.Shader = fill; c.DrawPath(body, p); }
        using (var p = Gfx.Stroke(edge, 1.2f))
        {
            // The 1.2 wide stroke is centred on its line. Moving that line in by 0.6 puts the
            // outer side of the stroke exactly on the body edge, and the radius shrinks by the
            // same 0.6 to keep the corners parallel.
            var r = Body; r.Inflate(-0.6f, -0.6f);
            c.DrawRoundRect(r, Radius - 0.6f, Radius - 0.6f, p);
        }
        return body;
    }

    /// <summary>
    /// Expects suit 0 to 3 and number 0 to 12; a larger number would run past RankText.
    /// </summary>
    public static void DrawFace(SKCanvas c, int set, int suit, int number)
    {
        var face = set switch
        {
            0 => Gfx.Linear(0, 0, 0, H, Gfx.C(0xfffdf7), Cream, Gfx.C(0xf2ecdc)),
            1 => Gfx.Linear(0, 0, 0, H, Gfx.C(0xffffff), Gfx.C(0xfaf8f2), Gfx.C(0xf0ede4)),
            2 => Gfx.Linear(0, 0, 0, H, Gfx.C(0xffffff), Gfx.C(0xfdfdfb), Gfx.C(0xf5f4f0)),
            _ => Gfx.Linear(0, 0, 0, H, Gfx.C(0xfcf4e2), Parchment, Gfx.C(0xf0e1c0)),
        };
        using var body = DrawBase(c, face, set == 3 ? Gfx.C(0xb89a62) : Gfx.C(0xcfc6b0));
        c.Save();
        // Set only after DrawBase, because the shadow falls outside the body and would be cut
        // away. From here on, artwork that overshoots the rounded corners is trimmed.
        c.ClipPath(body, antialias: true);
        switch (set)
        {
            case 0: DrawClassic(c, suit, number); break;
            case 1: DrawFourColour(c, suit, number); break;
            case 2: DrawLarge(c, suit, number); break;
            default: DrawOrnate(c, suit, number); break;
        }
        c.Restore();
    }

    // ---------------------------------------------------------------- shared bits

    static SKPaint SuitPaint(int set, int suit, float top, float bottom)
    {
        // Shades from a lighter tint at "top" to a darker one at "bottom", so callers pass the
        // symbol's vertical extent to get the full range across it. The caller disposes the paint.
        var col = SuitColor(set, suit);
        var p = Gfx.Fill(col);
        p.Shader = Gfx.Linear(0, top, 0, bottom, col.Lighter(0.16f), col, col.Darker(0.22f));
        return p;
    }

    static void Pip(SKCanvas c, int set, int suit, float cx, float cy, float size, bool flip)
    {
        using var path = Suits.Get(suit, cx, cy, size, flip);
        using var p = SuitPaint(set, suit, cy - size / 2, cy + size / 2);
        if (flip)
        {
            // keep the light side at the top of the card when the pip is upside down
            p.Shader = Gfx.Linear(0, cy + size / 2, 0, cy - size / 2,
                SuitColor(set, suit).Darker(0.22f), SuitColor(set, suit), SuitColor(set, suit).Lighter(0.16f));
        }
        c.DrawPath(path, p);
    }

    /// Draw `draw` upright and again turned 180° about the card centre.
    static void Twice(SKCanvas c, Action draw)
    {
        // The action runs twice, so it has to create and dispose its own paths and leave the
        // canvas state balanced. The half turn maps (x, y) to (200 - x, 280 - y): a classic rank
        // centred at (27, 36) appears again at (173, 244). Gradients set inside the action turn
        // with it.
        draw();
        c.Save();
        c.RotateDegrees(180, W / 2f, H / 2f);
        draw();
        c.Restore();
    }

    /// Corner index: rank over a small suit pip, centred on column x.
    static void Index(SKCanvas c, int set, int suit, int number, float x, float rankTop, float rankH, float pipSize, float gap, SKColor? color = null)
    {
        var col = color ?? SuitColor(set, suit);
        string t = RankText[number];
        // Width limit for the rank. At a height of 46 a single character may take 48.3, while "10"
        // is held to 38.6 so that it stays in the corner column.
        float maxW = t.Length > 1 ? rankH * 0.84f : rankH * 1.05f;
        using var rank = Gfx.Text(t, Gfx.Bold, x, rankTop + rankH / 2, rankH, maxW, t.Length > 1 ? 0.9f : 1f);
        using (var p = Gfx.Fill(col)) c.DrawPath(rank, p);
        // Stacks the pip under the rank. With the classic constants this is 13 + 46 + 7 + 14.5 =
        // 80.5, so a pip of size 29 covers about 66 to 95.
        float py = rankTop + rankH + gap + pipSize / 2;
        using var pip = Suits.Get(suit, x, py, pipSize);
        using (var p = Gfx.Fill(col)) c.DrawPath(pip, p);
    }

    // ---------------------------------------------------------------- classic set

    const float IdxX = 27, IdxTop = 13, IdxH = 46, IdxPip = 29, IdxGap = 7;

    static void DrawClassic(SKCanvas c, int suit, int number)
    {
        // faint inner frame line
        using (var p = Gfx.Stroke(Gold.Darker(0.1f).A(0.35f), 1f))
        {
            // Insetting by 6 while cutting the radius from 16 to 11 keeps the frame's corners
            // close to parallel with the card's.
            var r = Body; r.Inflate(-6, -6);
            c.DrawRoundRect(r, Radius - 5, Radius - 5, p);
        }
        Twice(c, () => Index(c, 0, suit, number, IdxX, IdxTop, IdxH, IdxPip, IdxGap));

        // Numbers 0 to 8 are the two to the ten and show pips. The ace is 12, which leaves 9, 10
        // and 11 for the jack, queen and king.
        if (number <= 8)
        {
            float size = suit == Suits.Diamonds ? 35 : 32;
            foreach (var (x, y, flip) in PipSpots(number, 32, 49))
                Pip(c, 0, suit, x, y, size, flip);
        }
        else if (number == 12) Ace(c, suit);
        else Court(c, suit, number);
    }

    static void Ace(SKCanvas c, int suit)
    {
        float cx = W / 2f, cy = H / 2f;
        var col = SuitColor(0, suit);
        // ornamental rosette behind the symbol
        using (var p = Gfx.Stroke(Gold.Darker(0.15f).A(0.75f), 1.4f))
        {
            c.DrawCircle(cx, cy, 62, p);
            p.StrokeWidth = 0.8f;
            c.DrawCircle(cx, cy, 57, p);
        }
        using (var dot = Gfx.Fill(Gold.Darker(0.1f)))
        {
            // Places 24 petals 15 degrees apart, alternating long and short. A long one is centred
            // at 67.5 with half-length 5.5, so its inner tip meets the ring at 62 and its outer
            // tip reaches 73. Passing the angle on makes the petal point outward.
            for (int k = 0; k < 24; k++)
            {
                float a = k * MathF.PI * 2 / 24;
                float r = k % 2 == 0 ? 67.5f : 66f;
                using var petal = Petal(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a), a, k % 2 == 0 ? 5.5f : 3f, k % 2 == 0 ? 2.6f : 1.6f);
                c.DrawPath(petal, dot);
            }
        }
        using (var glow = Gfx.Fill(col.A(0.10f)))
        {
            // The gradient reaches zero alpha at 56, the radius of the circle it fills, so the
            // glow ends without a visible rim.
            glow.Shader = Gfx.Radial(cx, cy, 56, col.A(0.13f), col.A(0f));
            c.DrawCircle(cx, cy, 56, glow);
        }
        float size = suit == Suits.Diamonds ? 100 : 88;
        using var big = Suits.Get(suit, cx, cy, size);
        Gfx.Shadow(c, big, 0, 2, 2.5f, SKColors.Black.A(0.25f));
        using (var p = SuitPaint(0, suit, cy - size / 2, cy + size / 2)) c.DrawPath(big, p);
        // gold filigree inside the symbol
        using var inner = Suits.Get(suit, cx, cy + (suit == Suits.Spades ? -6 : suit == Suits.Clubs ? -4 : 0), size * 0.42f);
        // The inner outline is 42% of the symbol's size. For spades and clubs it is raised by 6
        // and 4, away from the stem and into the wide part of the shape.
        using (var p = Gfx.Stroke(Gold.Lighter(0.2f), 1.6f)) c.DrawPath(inner, p);
        using (var p = Gfx.Stroke(Gold.A(0.9f), 1.2f))
        {
            // The same outline made 7 smaller about the same centre runs roughly 3.5 inside the
            // edge, dashed 5 on and 3.5 off.
            using var edge = Suits.Get(suit, cx, cy, size - 7);
            p.PathEffect = SKPathEffect.CreateDash([5f, 3.5f], 0);
            c.DrawPath(edge, p);
        }
        using (var hi = Gfx.Fill(SKColors.White.A(0.18f)))
        {
            c.Save();
            // The highlight oval can reach past the curved outline of some suits; the clip keeps
            // it on the symbol.
            c.ClipPath(big, antialias: true);
            c.DrawOval(cx - size * 0.18f, cy - size * 0.25f, size * 0.18f, size * 0.10f, hi);
            c.Restore();
        }
    }

    static SKPath Petal(float x, float y, float angle, float len, float wid)
    {
        // "len" and "wid" are half-extents, so the oval measures 2 × len by 2 × wid around the
        // origin. The caller disposes the path.
        var p = new SKPath();
        p.AddOval(new SKRect(-len, -wid, len, wid));
        // Rotates first, by radians, while the oval is still centred on the origin, then moves it.
        // The other order would swing the petal around the card's top-left corner.
        p.Transform(SKMatrix.CreateRotation(angle).PostConcat(SKMatrix.CreateTranslation(x, y)));
        return p;
    }

    static void Court(SKCanvas c, int suit, int number)
    {
        var col = SuitColor(0, suit);
        bool red = Suits.IsRed(suit);
        // The panel is symmetric about the card centre (57 + 143 = 200, 14 + 266 = 280), so the
        // half-turned copy of the upper half lands in the same frame.
        var panel = new SKRect(57, 14, 143, 266);
        var tint = red ? Gfx.C(0xfbe3df) : Gfx.C(0xe2e6ee);
        var deep = red ? Gfx.C(0x8e1022) : Gfx.C(0x1f2a44);
        using var panelPath = Gfx.RoundRect(panel, 9);
        Gfx.Shadow(c, panelPath, 0, 1.5f, 2f, SKColors.Black.A(0.22f));
        using (var p = Gfx.Fill(deep))
        {
            // The panel's corners lie about 133 from the centre, short of the radius of 150, so
            // the darkest stop is approached but not reached there.
            p.Shader = Gfx.Radial(W / 2f, H / 2f, 150, [deep.Lighter(0.18f), deep, deep.Darker(0.35f)], [0, 0.55f, 1]);
            c.DrawPath(panelPath, p);
        }
        c.Save();
        c.ClipPath(panelPath, antialias: true);
        // gold lattice with small studs
        using (var p = Gfx.Stroke(Gold.A(0.22f), 0.9f))
        {
            // The diagonals fall 300 over a panel 252 high, so each crosses its full height.
            // Starting at -300 fills the lower corners as well, and the clip trims the surplus.
            for (float d = -300; d < 300; d += 14)
            {
                c.DrawLine(panel.Left + d, panel.Top, panel.Left + d + 300, panel.Top + 300, p);
                c.DrawLine(panel.Right - d, panel.Top, panel.Right - d - 300, panel.Top + 300, p);
            }
        }
        // The clip ends before the frames are drawn; otherwise the outer half of the 3.2 gold
        // stroke, which is centred on the panel edge, would be lost.
        c.Restore();
        // frames: gold outer band, suit-coloured inner line
        using (var p = Gfx.Stroke(Gold, 3.2f))
        {
            p.Shader = Gfx.Linear(panel.Left, panel.Top, panel.Right, panel.Bottom, Gold.Lighter(0.35f), Gold.Darker(0.2f), Gold.Lighter(0.2f), Gold.Darker(0.25f));
            c.DrawPath(panelPath, p);
        }
        using (var p = Gfx.Stroke(Gold.A(0.8f), 1f))
        {
            var r = panel; r.Inflate(-5, -5);
            c.DrawRoundRect(r, 6, 6, p);
        }

        string letter = RankText[number];
        Twice(c, () =>
        {
            float cx = W / 2f;
            // crown / tiara / plume over the letter
            Headpiece(c, number, cx, 38, deep);
            using var t = Gfx.Text(letter, Gfx.Bold, cx, 78, 36);
            Gfx.Shadow(c, t, 0, 1.5f, 1.5f, SKColors.Black.A(0.5f));
            using (var p = Gfx.Fill(Cream))
            {
                // The letter is centred at 78 with height 36, so 60 to 96 is its own extent and
                // the gradient spans it fully.
                p.Shader = Gfx.Linear(0, 60, 0, 96, SKColors.White, Gold.Lighter(0.55f));
                c.DrawPath(t, p);
            }
        });
        // central medallion with the suit
        float mx = W / 2f, my = H / 2f;
        using (var p = Gfx.Fill(Cream))
        {
            // With the gradient centre raised by 6, the top rim is 25 away and the bottom rim 37,
            // so the tint gathers at the bottom and the disc looks domed.
            p.Shader = Gfx.Radial(mx, my - 6, 34, SKColors.White, Cream, tint);
            c.DrawCircle(mx, my, 31, p);
        }
        using (var p = Gfx.Stroke(Gold.Darker(0.1f), 2.4f)) c.DrawCircle(mx, my, 31, p);
        using (var p = Gfx.Stroke(deep.A(0.7f), 0.9f)) c.DrawCircle(mx, my, 27, p);
        float s = suit == Suits.Diamonds ? 44 : 38;
        using var sym = Suits.Get(suit, mx, my, s);
        using (var p = SuitPaint(0, suit, my - s / 2, my + s / 2)) c.DrawPath(sym, p);
        // little suit marks between the medallion and the letters
        Twice(c, () =>
        {
            // Size 11 at y = 101 covers about 95 to 107, the slot between the letter's foot at 96
            // and the medallion's top at 109.
            using var m = Suits.Get(suit, W / 2f, 101, 11);
            using var p = Gfx.Fill(Gold);
            c.DrawPath(m, p);
        });
    }

    static void Headpiece(SKCanvas c, int number, float cx, float cy, SKColor deep)
    {
        // Number 11 draws the king's crown, 10 the queen's tiara and any other value the jack's
        // cap, around (cx, cy). "deep" colours the gems. The large set calls this on a scaled
        // canvas, so sizes here are relative.
        using var gold = Gfx.Fill(Gold);
        gold.Shader = Gfx.Linear(0, cy - 14, 0, cy + 10, Gold.Lighter(0.45f), Gold, Gold.Darker(0.25f));
        using var edge = Gfx.Stroke(Gold.Darker(0.45f), 0.9f);
        using var gem = Gfx.Fill(deep);
        // Shared by the three branches and disposed once at the end, so an early return added
        // between would skip that.
        var p = new SKPath();
        if (number == 11)
        {
            // king: five-point crown
            p.MoveTo(cx - 20, cy + 9);
            p.LineTo(cx - 22, cy - 9);
            p.LineTo(cx - 12, cy - 1);
            p.LineTo(cx - 6, cy - 13);
            p.LineTo(cx, cy - 3);
            p.LineTo(cx + 6, cy - 13);
            p.LineTo(cx + 12, cy - 1);
            p.LineTo(cx + 22, cy - 9);
            p.LineTo(cx + 20, cy + 9);
            p.Close();
            c.DrawPath(p, gold);
            c.DrawPath(p, edge);
            foreach (var (x, y) in new[] { (-22f, -10f), (-6f, -14f), (6f, -14f), (22f, -10f) })
            {
                // Each ball sits one unit above one of the four peaks, at ±22 and ±6, and hides
                // its sharp tip.
                c.DrawCircle(cx + x, cy + y, 2.4f, gold);
                c.DrawCircle(cx + x, cy + y, 2.4f, edge);
            }
            c.DrawRect(cx - 20, cy + 4, 40, 2, gem);
            c.DrawCircle(cx, cy + 1, 2.2f, gem);
        }
        else if (number == 10)
        {
            // queen: arched tiara with a jewel
            p.MoveTo(cx - 20, cy + 8);
            p.CubicTo(cx - 20, cy - 4, cx - 10, cy - 12, cx, cy - 14);
            p.CubicTo(cx + 10, cy - 12, cx + 20, cy - 4, cx + 20, cy + 8);
            p.CubicTo(cx + 10, cy + 4, cx - 10, cy + 4, cx - 20, cy + 8);
            p.Close();
            c.DrawPath(p, gold);
            c.DrawPath(p, edge);
            using var hole = Gfx.Fill(Cream.A(0.9f));
            // The row drops by 1.6 per step from the middle, following the arch: the outer dots at
            // ±14 sit 3.2 lower than the central jewel. The side dots are painted cream, not cut
            // out.
            for (int k = -2; k <= 2; k++)
                c.DrawCircle(cx + k * 7, cy - 1 + MathF.Abs(k) * 1.6f, k == 0 ? 3.4f : 1.8f, k == 0 ? gem : hole);
            c.DrawCircle(cx, cy - 16, 2.6f, gold);
            c.DrawCircle(cx, cy - 16, 2.6f, edge);
        }
        else
        {
            // jack: rounded cap with a curled feather
            using var feather = new SKPath();
            // The feather goes first so that the cap, whose top is at cy - 10, covers its base at
            // cy - 7.
            feather.MoveTo(cx + 2, cy - 7);
            feather.CubicTo(cx + 2, cy - 20, cx + 14, cy - 24, cx + 22, cy - 19);
            feather.CubicTo(cx + 16, cy - 19, cx + 12, cy - 16, cx + 13, cy - 12);
            feather.CubicTo(cx + 10, cy - 14, cx + 7, cy - 11, cx + 6, cy - 7);
            feather.Close();
            c.DrawPath(feather, gold);
            c.DrawPath(feather, edge);
            p.MoveTo(cx - 18, cy + 8);
            p.CubicTo(cx - 19, cy - 4, cx - 9, cy - 10, cx, cy - 10);
            p.CubicTo(cx + 9, cy - 10, cx + 19, cy - 4, cx + 18, cy + 8);
            p.Close();
            c.DrawPath(p, gold);
            c.DrawPath(p, edge);
            c.DrawRect(cx - 18, cy + 3, 36, 2.2f, gem);
            c.DrawCircle(cx, cy - 3, 2.6f, gem);
        }
        p.Dispose();
    }

    // ---------------------------------------------------------------- four-colour set

    static void DrawFourColour(SKCanvas c, int suit, int number)
    {
        // The centre is drawn once and upright; only the corner index is repeated by the half
        // turn.
        var col = SuitColor(1, suit);
        // coloured inner frame
        using (var p = Gfx.Stroke(col.A(0.55f), 2f))
        {
            var r = Body; r.Inflate(-6, -6);
            c.DrawRoundRect(r, Radius - 5, Radius - 5, p);
        }
        Twice(c, () => Index(c, 1, suit, number, IdxX, IdxTop, IdxH, IdxPip, IdxGap));

        float cx = W / 2f, cy = H / 2f;
        // big soft suit watermark
        float ws = suit == Suits.Diamonds ? 150 : 132;
        using (var wm = Suits.Get(suit, cx, cy + 4, ws))
        using (var p = Gfx.Fill(col.A(0.13f)))
            c.DrawPath(wm, p);

        string t = RankText[number];
        float th = 84;
        using var big = Gfx.Text(t, Gfx.Bold, cx, cy - 8, th, 104, t.Length > 1 ? 0.92f : 1f);
        // The 7 wide white stroke straddles the outline. The fill that follows covers its inner
        // half, leaving a 3.5 halo that separates the rank from the watermark.
        using (var p = Gfx.Stroke(SKColors.White, 7f)) c.DrawPath(big, p);
        using (var p = SuitPaint(1, suit, cy - 8 - th / 2, cy - 8 + th / 2)) c.DrawPath(big, p);

        float ps = suit == Suits.Diamonds ? 40 : 34;
        using var pip = Suits.Get(suit, cx, cy + 62, ps);
        using (var p = Gfx.Stroke(SKColors.White, 5f)) c.DrawPath(pip, p);
        using (var p = SuitPaint(1, suit, cy + 62 - ps / 2, cy + 62 + ps / 2)) c.DrawPath(pip, p);

        // Puts the crown's origin at 140 - 8 - 42 - 16 = 74. The king's base, 9 lower at 83, then
        // clears the top of the letter at 90.
        if (number is >= 9 and <= 11)
            Headpiece(c, number, cx, cy - 8 - th / 2 - 16, col.Darker(0.2f));
    }
}
