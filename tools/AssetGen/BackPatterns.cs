/*
 * Draws the patterned fields of four card backs and the emblem placed at the centre of each.
 * Tiles, Paisley and RoseGarden lay a grid outwards from the middle of the card, with index ranges
 * running to both sides of zero, so the pattern stays centred; NightSky scatters its stars from a
 * seeded generator instead. Later shapes cover earlier ones, so the order of the draw calls is
 * part of the design. Rose and LeafPath serve both the garden field and its emblem. Paints and
 * paths hold native memory and are released with using.
 */
using SkiaSharp;

namespace AssetGen;

/// Card backs 4..7: turquoise tiles, saffron paisley, rose garden, night sky.
static partial class Backs
{
    static readonly SKColor Cobalt = Gfx.C(0x1b3f8f);
    static readonly SKColor TileWhite = Gfx.C(0xf6f1e4);
    static readonly SKColor Madder = Gfx.C(0x8c1c12);
    static readonly SKColor Leaf = Gfx.C(0x3f7d4c);

    /// Glazed tile field: cobalt rosettes on turquoise, white stars where four tiles meet.
    static void Tiles(SKCanvas c, SKRect area, SKColor line, SKColor mid, SKColor light)
    {
        const float step = 29f;
        // Grid positions count from the card's centre, so tile (0, 0) sits exactly in the middle
        // and the card edges cut the pattern evenly on both sides.
        float ox = W / 2f, oy = H / 2f;
        using var grout = Gfx.Stroke(Gfx.C(0x032e33).A(0.55f), 1f);
        using var glaze = Gfx.Fill(SKColors.White.A(0.07f));
        using var rosette = Gfx.Fill(Cobalt);
        using var rosEdge = Gfx.Stroke(TileWhite.A(0.9f), 0.9f);
        using var yellow = Gfx.Fill(line);
        using var white = Gfx.Fill(TileWhite);
        using var turq = Gfx.Fill(light.Lighter(0.1f));
        for (int gy = -6; gy <= 6; gy++)
            for (int gx = -4; gx <= 4; gx++)
            {
                float x = ox + gx * step, y = oy + gy * step;
                // glaze highlight on the upper half of each tile
                c.DrawRect(x - step / 2, y - step / 2, step, step * 0.45f, glaze);
                using var ro = Ornament.Rosette(x, y, step * 0.44f, 8, 0.42f, 22.5f);
                c.DrawPath(ro, rosette);
                c.DrawPath(ro, rosEdge);
                using var st = Gfx.Star(x, y, step * 0.17f, step * 0.07f, 4, -45);
                c.DrawPath(st, yellow);
            }
        // This second pass is shifted by half a step, which puts its points on the corners where
        // four tiles meet. It runs after the tile loop, so the corner stars lie over the
        // neighbouring tiles, and starts one index lower to reach the outer corners.
        for (int gy = -7; gy <= 7; gy++)
            for (int gx = -5; gx <= 5; gx++)
            {
                float x = ox + (gx + 0.5f) * step, y = oy + (gy + 0.5f) * step;
                c.DrawLine(x, 0, x, H, grout);
                c.DrawLine(0, y, W, y, grout);
                using var st = Octagram(x, y, step * 0.26f);
                c.DrawPath(st, white);
                using var st2 = Octagram(x, y, step * 0.15f);
                c.DrawPath(st2, turq);
                c.DrawCircle(x, y, 1.6f, yellow);
            }
    }

    /// Rows of boteh in madder red on saffron, each row leaning the other way.
    static void Paisley(SKCanvas c, SKRect area, SKColor line, SKColor mid, SKColor dark)
    {
        const float dx = 36f, dy = 40f;
        float ox = W / 2f, oy = H / 2f;
        using var fill = Gfx.Fill(Madder);
        using var edge = Gfx.Stroke(line, 1.1f);
        using var inner = Gfx.Stroke(line.A(0.85f), 0.8f);
        using var dots = Gfx.Fill(line.A(0.9f));
        using var eye = Gfx.Fill(Gfx.C(0x1f5e4a));
        using var flower = Gfx.Fill(line.A(0.55f));
        for (int j = -5; j <= 5; j++)
            for (int i = -4; i <= 4; i++)
            {
                // Testing the low bit also works for negative rows: -5 & 1 is 1, whereas -5 % 2 is
                // -1. Odd rows move right by half a column, 18 units, and turn the other way, and
                // the small sideways offsets below change sign with them.
                bool odd = (j & 1) != 0;
                float x = ox + i * dx + (odd ? dx / 2 : 0), y = oy + j * dy;
                float rot = odd ? -18 : 18;
                using var b = Ornament.Boteh(x, y, 30, rot, odd);
                c.DrawPath(b, fill);
                c.DrawPath(b, edge);
                // The inner line, the body and the dotted outline are the same shape at sizes 16,
                // 30 and 38 with one rotation, so they nest. A change of angle has to reach all
                // three.
                using var b2 = Ornament.Boteh(x + (odd ? 0.8f : -0.8f), y + 3, 16, rot, odd);
                c.DrawPath(b2, inner);
                // eye of the boteh
                var ec = new SKPoint(x + (odd ? 0.7f : -0.7f), y + 5.5f);
                c.DrawCircle(ec.X, ec.Y, 2.6f, eye);
                c.DrawCircle(ec.X, ec.Y, 1.1f, dots);
                // dotted outline just outside the shape
                using var outline = Ornament.Boteh(x, y, 38, rot, odd);
                using var dp = Gfx.Fill(line.A(0.8f));
                dp.Style = SKPaintStyle.Stroke;
                using var dotShape = Gfx.Circle(0, 0, 0.9f);
                // Stamps a dot every 4.2 units along the outline. Translate moves the dots without
                // turning them, and the paint is set to stroke so that the effect follows the
                // contour.
                dp.PathEffect = SKPathEffect.Create1DPath(dotShape, 4.2f, 0, SKPath1DPathEffectStyle.Translate);
                c.DrawPath(outline, dp);
                // little four-dot flower between the boteh
                float fx = x + dx / 2, fy = y + dy / 2;
                // Four dots at 0, 90, 180 and 270 degrees around a point half a column and half a
                // row away from the boteh, which lands in the gap between rows.
                for (int q = 0; q < 4; q++)
                {
                    float a = q * MathF.PI / 2;
                    c.DrawCircle(fx + 2.4f * MathF.Cos(a), fy + 2.4f * MathF.Sin(a), 1.5f, flower);
                }
            }
    }

    /// A stylised rose seen from above: five outer petals, a cupped middle and a spiral heart.
    public static void Rose(SKCanvas c, float x, float y, float r, SKColor col)
    {
        // Darker petals go down first, and the shaded middle, spiral and highlight are laid over
        // them. Sizes are fractions of r, so one routine serves both the small field roses and the
        // large emblem.
        using (var p = Gfx.Fill(col.Darker(0.18f)))
            for (int k = 0; k < 5; k++)
            {
                // Petals stand 72 degrees apart starting at -90, which points up because y grows
                // downwards. Their centres lie at r / 2 and their radius is r / 2, so the flower
                // reaches exactly r.
                float a = (k * 72 - 90) * MathF.PI / 180;
                c.DrawCircle(x + r * 0.5f * MathF.Cos(a), y + r * 0.5f * MathF.Sin(a), r * 0.5f, p);
            }
        using (var p = Gfx.Fill(col))
        {
            // The gradient is centred up and to the left of the middle, so the light seems to fall
            // from there, matching the white arc at the end.
            p.Shader = Gfx.Radial(x - r * 0.2f, y - r * 0.3f, r * 1.1f, col.Lighter(0.25f), col, col.Darker(0.2f));
            c.DrawCircle(x, y, r * 0.68f, p);
        }
        // The lower bound keeps the spiral visible on small roses: at r = 9.5 the line is 0.95
        // wide, and below r = 7 it stays at 0.7.
        using (var p = Gfx.Stroke(col.Darker(0.45f), Math.Max(0.7f, r * 0.1f)))
        {
            p.StrokeCap = SKStrokeCap.Round;
            for (int k = 0; k < 3; k++)
            {
                // The three arcs have radii of 0.52, 0.37 and 0.22 of r and sweep 220 degrees
                // each. Starting 100 degrees further round and nudged left and right in turn, they
                // read as one spiral rather than as rings.
                float rr = r * (0.52f - k * 0.15f);
                float off = r * 0.06f * (k % 2 == 0 ? 1 : -1);
                c.DrawArc(new SKRect(x - rr + off, y - rr, x + rr + off, y + rr), 200 + k * 100, 220, false, p);
            }
        }
        // From 200 to 260 degrees, clockwise from the right, is the upper left edge of the flower.
        using (var p = Gfx.Stroke(SKColors.White.A(0.35f), Math.Max(0.6f, r * 0.07f)))
            c.DrawArc(new SKRect(x - r * 0.8f, y - r * 0.8f, x + r * 0.8f, y + r * 0.8f), 200, 60, false, p);
    }

    /// <summary>
    /// Builds a leaf whose stem end is at (x, y) and whose tip lies len away in the direction
    /// rotDeg. It is a little under half as wide as it is long. The caller owns the returned path
    /// and must dispose it.
    /// </summary>
    public static SKPath LeafPath(float x, float y, float len, float rotDeg)
    {
        var p = new SKPath();
        p.MoveTo(0, 0);
        p.CubicTo(len * 0.3f, -len * 0.34f, len * 0.75f, -len * 0.3f, len, 0);
        p.CubicTo(len * 0.75f, len * 0.3f, len * 0.3f, len * 0.34f, 0, 0);
        p.Close();
        // The outline is drawn from the origin along the x axis, so it has to be turned before it
        // is moved; the other order would swing the leaf around the canvas origin.
        p.Transform(SKMatrix.CreateRotationDegrees(rotDeg).PostConcat(SKMatrix.CreateTranslation(x, y)));
        return p;
    }

    /// Roses where a leafy trellis crosses, gold buds in between.
    static void RoseGarden(SKCanvas c, SKRect area, SKColor line, SKColor mid, SKColor light)
    {
        const float step = 46f;
        float ox = W / 2f, oy = H / 2f;
        using var vine = Gfx.Stroke(Leaf.Darker(0.1f), 1.8f);
        using var vineHi = Gfx.Stroke(line.A(0.35f), 0.6f);
        // The lines run at 45 degrees both ways through points 46 units apart on the centre row.
        // Each pair is drawn wide in green and then thin in gold for a highlight.
        for (int k = -16; k <= 16; k++)
        {
            float d = k * step;
            c.DrawLine(ox + d - 300, oy - 300, ox + d + 300, oy + 300, vine);
            c.DrawLine(ox + d + 300, oy - 300, ox + d - 300, oy + 300, vine);
            c.DrawLine(ox + d - 300, oy - 300, ox + d + 300, oy + 300, vineHi);
            c.DrawLine(ox + d + 300, oy - 300, ox + d - 300, oy + 300, vineHi);
        }
        using var leaf = Gfx.Fill(Leaf);
        using var leafVein = Gfx.Stroke(Leaf.Lighter(0.35f), 0.6f);
        using var bud = Gfx.Fill(line.A(0.75f));
        var roseCol = Gfx.C(0xe0506e);
        for (int j = -8; j <= 8; j++)
            for (int i = -6; i <= 6; i++)
            {
                // On a half-step grid the diagonals cross only where i + j is even, so roses sit
                // on crossings. The other points are the middles of the trellis cells.
                if (((i + j) & 1) != 0) continue;
                float x = ox + i * step / 2, y = oy + j * step / 2;
                // Positions well outside the area are skipped, but the margin of 12 keeps roses of
                // radius 9.5 that are only partly cut by the edge.
                if (x < area.Left - 12 || x > area.Right + 12 || y < area.Top - 12 || y > area.Bottom + 12) continue;
                // leaves along the trellis on either side of the rose
                foreach (float a in new[] { 45f, 135f, 225f, 315f })
                {
                    float rad = a * MathF.PI / 180;
                    // Leaves start 7 units from the centre, inside the rose's radius of 9.5, so
                    // the rose drawn afterwards hides their stems.
                    using var lf = LeafPath(x + 7 * MathF.Cos(rad), y + 7 * MathF.Sin(rad), 12, a + 20);
                    c.DrawPath(lf, leaf);
                    // Turned 20 degrees from its spoke, the leaf has its tip about 18.7 units out
                    // and 0.22 radians round, so this vein runs towards the tip and stops just
                    // short of it.
                    c.DrawLine(x + 7 * MathF.Cos(rad), y + 7 * MathF.Sin(rad), x + 17 * MathF.Cos(rad + 0.22f), y + 17 * MathF.Sin(rad + 0.22f), leafVein);
                }
                // The paler colour falls where i is a multiple of 4 and j is even, every second
                // rose in every second row. With i and j both odd the sum is odd, so those rows
                // stay in the deeper colour.
                Rose(c, x, y, 9.5f, ((i + 2 * j) & 3) == 0 ? Gfx.C(0xf08a9c) : roseCol);
                // bud in the middle of the neighbouring cell
                float bx = x + step / 2, by = y;
                // Half a step to the right of a crossing is the middle of a cell, so the bud does
                // not sit on a crossing.
                using var b = Ornament.Rosette(bx, by, 5f, 4, 0.5f, 45);
                c.DrawPath(b, bud);
            }
    }

    /// Deep blue sky: soft milky band, scattered stars and a few gold sparkles.
    static void NightSky(SKCanvas c, SKRect area, SKColor line, SKColor light)
    {
        // Two blurred strokes, a wide pale one and a narrower violet one, climb from lower left to
        // upper right. They come first so that the stars stay sharp on top.
        using (var band = Gfx.Stroke(light.Lighter(0.35f).A(0.22f), 70))
        {
            band.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 22);
            c.DrawLine(-20, H + 10, W + 20, -10, band);
        }
        using (var band = Gfx.Stroke(Gfx.C(0x9d7fe0).A(0.12f), 34))
        {
            band.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12);
            c.DrawLine(-20, H - 20, W + 20, 20, band);
        }
        // The seed is fixed and stars and sparkles draw from this one generator in turn, so one
        // more draw in the star loop moves everything placed after it.
        var rng = new Rng(7007);
        using var star = Gfx.Fill(SKColors.White);
        for (int k = 0; k < 230; k++)
        {
            float x = rng.Range(area.Left, area.Right), y = rng.Range(area.Top, area.Bottom);
            float r = rng.Range(0.35f, 1.15f), a = rng.Range(0.35f, 1f);
            // Every fifth star, 46 of the 230, is warm yellow. One paint is recoloured for each
            // star instead of creating a new one.
            star.Color = (k % 5 == 0 ? Gfx.C(0xffe9b0) : SKColors.White).A(a);
            c.DrawCircle(x, y, r, star);
        }
        // gold sparkles, kept clear of the medallion
        using var glow = Gfx.Fill(line.A(0.5f));
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
        using var gold = Gfx.Fill(line);
        var placed = new List<SKPoint>();
        // Places sparkles by trial: a random point is dropped if it lies within 52 units of the
        // centre or within 30 of an accepted one. The limit of 400 tries ends the loop when space
        // runs out, so there may be fewer than 16.
        for (int k = 0; placed.Count < 16 && k < 400; k++)
        {
            float x = rng.Range(area.Left + 8, area.Right - 8), y = rng.Range(area.Top + 8, area.Bottom - 8);
            var pt = new SKPoint(x, y);
            if (SKPoint.Distance(pt, new SKPoint(W / 2f, H / 2f)) < 52) continue;
            if (placed.Any(q => SKPoint.Distance(q, pt) < 30)) continue;
            placed.Add(pt);
            float r = rng.Range(3.2f, 5.6f);
            c.DrawCircle(x, y, r * 0.5f, glow);
            using var sp = Gfx.Star(x, y, r, r * 0.22f, 4);
            c.DrawPath(sp, gold);
        }
        // a faint constellation joining some of them
        using var link = Gfx.Stroke(line.A(0.22f), 0.7f);
        // Links sparkles that follow each other in order of placement, and only when they are less
        // than 75 apart, which leaves broken chains instead of one long line. With no sparkle or
        // just one, the loop does not run.
        for (int k = 0; k + 1 < placed.Count; k++)
            if (SKPoint.Distance(placed[k], placed[k + 1]) < 75) c.DrawLine(placed[k], placed[k + 1], link);
    }

    /// <summary>
    /// Draws the centre ornament for a back, with its sizes fixed in units around (cx, cy). Styles
    /// 4 to 6 have their own case and any other value gets the crescent moon.
    /// </summary>
    static void PatternEmblem(SKCanvas c, int style, float cx, float cy, SKColor line, SKColor mid, SKColor dark)
    {
        using var gold = Gfx.Fill(line);
        // The gradient spans 60 units around the centre, light at the top and dark at the bottom,
        // so a gold part takes its shade from its height within the emblem.
        gold.Shader = Gfx.Linear(cx, cy - 30, cx, cy + 30, line.Lighter(0.45f), line, line.Darker(0.3f));
        switch (style)
        {
            case 4:
                {
                    // Layers run from large to small: the gold star, a cobalt disc of radius 17, a
                    // white rosette and two small dots. Reordering them would bury the inner ones.
                    using var st = Gfx.Star(cx, cy, 26, 19, 12);
                    c.DrawPath(st, gold);
                    using var disc = Gfx.Fill(Cobalt);
                    c.DrawCircle(cx, cy, 17, disc);
                    using var ro = Ornament.Rosette(cx, cy, 15, 8, 0.4f, 22.5f);
                    using var w = Gfx.Fill(TileWhite);
                    c.DrawPath(ro, w);
                    using var d = Gfx.Fill(Cobalt);
                    c.DrawCircle(cx, cy, 4, d);
                    c.DrawCircle(cx, cy, 2, gold);
                    break;
                }
            case 5:
                {
                    // a single large boteh: gold body, madder heart, dotted halo
                    using var halo = Ornament.Boteh(cx - 1, cy + 1, 52, 15);
                    using var dp = Gfx.Fill(line.A(0.75f));
                    dp.Style = SKPaintStyle.Stroke;
                    using var dotShape = Gfx.Circle(0, 0, 1f);
                    // The halo has the body's position and rotation but size 52 against 42, so its
                    // dots run outside the rim.
                    dp.PathEffect = SKPathEffect.Create1DPath(dotShape, 4.6f, 0, SKPath1DPathEffectStyle.Translate);
                    c.DrawPath(halo, dp);
                    using var body = Ornament.Boteh(cx - 1, cy + 1, 42, 15);
                    using var red = Gfx.Fill(Madder);
                    red.Shader = Gfx.Linear(cx, cy - 23, cx, cy + 23, Madder.Lighter(0.15f), Madder.Darker(0.2f));
                    c.DrawPath(body, red);
                    using var rim = Gfx.Stroke(line, 1.8f);
                    c.DrawPath(body, rim);
                    using var heart = Ornament.Boteh(cx - 2, cy + 4.5f, 24, 15);
                    using var thin = Gfx.Stroke(line.A(0.9f), 1f);
                    c.DrawPath(heart, thin);
                    using var cream = Gfx.Fill(line);
                    c.DrawCircle(cx - 2.6f, cy + 9, 4.2f, cream);
                    using var eye = Gfx.Fill(Gfx.C(0x1f5e4a));
                    // The green dot over the larger cream one leaves a ring 1.8 units wide.
                    c.DrawCircle(cx - 2.6f, cy + 9, 2.4f, eye);
                    break;
                }
            case 6:
                {
                    using var leaf = Gfx.Fill(Leaf);
                    foreach (float a in new[] { 20f, 140f, 260f })
                    {
                        float rad = a * MathF.PI / 180;
                        // Three leaves, 120 degrees apart, start at 12 and end at 29 units from
                        // the centre. The rose drawn next has radius 19, so it covers the stems
                        // and about ten units of each leaf show.
                        using var lf = LeafPath(cx + 12 * MathF.Cos(rad), cy + 12 * MathF.Sin(rad), 17, a);
                        c.DrawPath(lf, leaf);
                    }
                    Rose(c, cx, cy, 19, Gfx.C(0xe0506e));
                    break;
                }
            default:
                {
                    // crescent moon with a star in its arms
                    using var moon = Gfx.Circle(cx - 3, cy, 24);
                    using var bite = Gfx.Circle(cx + 7, cy - 4, 20);
                    // Cutting a circle of radius 20, shifted right and slightly up, from one of
                    // radius 24 leaves a crescent nearly 15 units thick that opens to the right.
                    // Op gives null when it fails, and the empty path then draws nothing.
                    using var crescent = moon.Op(bite, SKPathOp.Difference) ?? new SKPath();
                    using var glow = Gfx.Fill(line.A(0.35f));
                    glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
                    // The blurred copy goes under the solid one, so only the soft edge shows as a
                    // glow.
                    c.DrawPath(crescent, glow);
                    c.DrawPath(crescent, gold);
                    // The star's outer points stay inside the circle that was cut away, so it does
                    // not touch the crescent.
                    using var st = Gfx.Star(cx + 10, cy - 3, 9, 3.8f, 5);
                    c.DrawPath(st, gold);
                    break;
                }
        }
    }
}
