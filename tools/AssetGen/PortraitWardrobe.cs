/*
 * Paints extra hair, clothing, headwear and a complete cat straight onto the caller's canvas. The
 * shapes use fixed coordinates mirrored about x = 80, so they line up only with a head drawn to
 * the same grid. Within a method later shapes cover earlier ones, which makes the order of the
 * drawing calls part of the picture. The methods do not call each other; the caller picks them and
 * decides the layering between them. Clips and translations are undone before a method returns,
 * and paints created here are disposed here.
 */
using SkiaSharp;

namespace AssetGen;

/// Extra wardrobe for avatars 8..15: flat cap, turban, crown, royal robe, headphones,
/// afro and pigtails, freckles, and the cat.
static partial class Portraits
{
    /// <summary>
    /// Hair that belongs behind the head, so it has to be painted before the face. Any style other
    /// than Afro falls through to the pigtails. The hair paint belongs to the caller and is not
    /// disposed here.
    /// </summary>
    static void FullHairBack(SKCanvas c, Person who, SKPaint p)
    {
        if (who.Hair == Hair.Afro)
        {
            c.DrawCircle(80, 60, 36, p);
            for (int k = 0; k < 14; k++)
            {
                float a = k * MathF.PI * 2 / 14;
                // Fourteen lumps of radius 11 sit on an ellipse just inside the main disc's rim.
                // Neighbouring centres are about 15 apart, less than a lump's width of 22, so the
                // curly outline has no gaps.
                c.DrawCircle(80 + 35 * MathF.Cos(a), 60 + 33 * MathF.Sin(a), 11, p);
            }
            return;
        }
        // pigtails: short hair behind the head and a bunch tied on each side
        c.DrawRoundRect(new SKRect(48, 40, 112, 90), 24, 24, p);
        var tie = K(who.Accent);
        using var tieP = Gfx.Fill(tie);
        foreach (int sd in new[] { -1, 1 })
        {
            using var tail = new SKPath();
            // The side factor, -1 or 1, mirrors one set of offsets, giving bunches at x = 44 and x
            // = 116. The tie is drawn after its bunch so that it covers the gathered top.
            float x = 80 + sd * 36;
            tail.MoveTo(x - sd * 2, 70);
            tail.CubicTo(x + sd * 18, 70, x + sd * 20, 96, x + sd * 10, 112);
            tail.CubicTo(x + sd * 6, 100, x - sd * 2, 92, x - sd * 4, 80);
            tail.Close();
            c.DrawPath(tail, p);
            c.DrawCircle(x, 72, 4.2f, tieP);
        }
    }

    static void Freckles(SKCanvas c, SKColor skin)
    {
        // Darkening the given skin colour and leaving it part transparent keeps the freckles
        // related to whatever tone the avatar has. Both cheeks use the same five offsets, shifted
        // rather than mirrored.
        using var p = Gfx.Fill(skin.Darker(0.35f).A(0.55f));
        foreach (float sx in new[] { 65f, 95f })
            foreach (var (dx, dy) in new[] { (-3.5f, 0f), (0f, 2.2f), (3.5f, 0.2f), (-1.6f, -2.4f), (1.8f, -2f) })
                c.DrawCircle(sx + dx, 82 + dy, 0.85f, p);
    }

    /// Crimson robe with an ermine collar and a gold chain.
    static void Robe(SKCanvas c, Person who, SKColor skin)
    {
        // The skin at the neck goes down first, because the collar painted next has to cover its
        // upper outer corners and leave only the opening showing.
        using (var p = Gfx.Fill(skin.Darker(0.12f)))
        {
            using var v = new SKPath();
            v.MoveTo(66, 116); v.LineTo(80, 134); v.LineTo(94, 116); v.Close();
            c.DrawPath(v, p);
        }
        using var collar = new SKPath();
        collar.MoveTo(30, 140);
        collar.CubicTo(40, 122, 56, 112, 68, 114);
        collar.LineTo(80, 136);
        collar.LineTo(92, 114);
        collar.CubicTo(104, 112, 120, 122, 130, 140);
        collar.CubicTo(116, 150, 98, 148, 80, 158);
        collar.CubicTo(62, 148, 44, 150, 30, 140);
        collar.Close();
        using (var p = Gfx.Fill(K(0xfbf7ef)))
        {
            p.Shader = Gfx.Linear(0, 112, 0, 158, K(0xffffff), K(0xe6e0d4));
            c.DrawPath(collar, p);
        }
        using (var p = Gfx.Fill(K(0x1e1a1a)))
        {
            // Black ermine tails, each a triangle 5 high and 3.2 wide. Their positions are
            // hand-placed on the collar, so reshaping the collar means moving them too.
            foreach (var (x, y) in new[] { (44f, 136f), (58f, 128f), (62f, 144f), (102f, 128f), (98f, 144f), (116f, 136f), (80f, 150f) })
            {
                using var tail = new SKPath();
                tail.MoveTo(x, y - 3); tail.LineTo(x + 1.6f, y + 2); tail.LineTo(x - 1.6f, y + 2); tail.Close();
                c.DrawPath(tail, p);
            }
        }
        using (var p = Gfx.Fill(Cards.Gold))
        {
            // Thirteen beads follow half a sine wave from (64, 120) to (96, 120). The inclusive
            // bound puts bead 6 exactly in the middle at (80, 138), where the star drawn
            // afterwards hangs.
            for (int k = 0; k <= 12; k++)
            {
                float t = k / 12f;
                float x = 64 + 32 * t, y = 120 + 18 * MathF.Sin(t * MathF.PI);
                c.DrawCircle(x, y, 1.5f, p);
            }
            using var star = Backs.Octagram(80, 142, 6);
            c.DrawPath(star, p);
        }
        using (var p = Gfx.Fill(K(0xc0182c))) c.DrawCircle(80, 142, 2.2f, p);
    }

    /// <summary>
    /// Draws one hat according to the person's choice. There is no default case, so a value not
    /// listed here leaves the canvas untouched.
    /// </summary>
    static void WardrobeHats(SKCanvas c, Person who, SKColor col)
    {
        using var p = Gfx.Fill(col);
        // The gradient is fixed to the canvas between y = 14 and y = 66, not fitted to each hat. A
        // crown ending at 46 therefore never reaches the darkest shade, while the turban's lower
        // ends do.
        p.Shader = Gfx.Linear(0, 14, 0, 66, col.Lighter(0.22f), col, col.Darker(0.22f));
        using var edge = Gfx.Stroke(col.Darker(0.4f), 1.1f);
        switch (who.Hat)
        {
            case Hat.FlatCap:
                {
                    using var cap = new SKPath();
                    cap.MoveTo(50, 60);
                    cap.CubicTo(46, 38, 62, 27, 82, 27);
                    cap.CubicTo(104, 27, 117, 38, 113, 56);
                    cap.CubicTo(96, 51, 70, 52, 50, 60);
                    cap.Close();
                    c.DrawPath(cap, p);
                    // The weave is drawn larger than the cap and trimmed by the clip. Restoring
                    // before the outline matters, since a clipped stroke would lose its outer
                    // half.
                    c.Save();
                    c.ClipPath(cap, antialias: true);
                    using (var tweed = Gfx.Stroke(col.Lighter(0.3f).A(0.35f), 0.8f))
                        for (float x = 40; x < 124; x += 4)
                        {
                            // Each column zigzags 3 px sideways every 6 px down, from y = 24 to
                            // 60. Columns are 4 px apart and run past both sides of the cap, so
                            // the clip decides where the pattern ends.
                            c.DrawLine(x, 24, x + 3, 30, tweed);
                            c.DrawLine(x + 3, 30, x, 36, tweed);
                            c.DrawLine(x, 36, x + 3, 42, tweed);
                            c.DrawLine(x + 3, 42, x, 48, tweed);
                            c.DrawLine(x, 48, x + 3, 54, tweed);
                            c.DrawLine(x + 3, 54, x, 60, tweed);
                        }
                    c.Restore();
                    c.DrawPath(cap, edge);
                    // The brim follows the outline so that it hides the cap's lower edge and reads
                    // as a separate piece in front.
                    using var brim = new SKPath();
                    brim.MoveTo(52, 59);
                    brim.CubicTo(70, 50, 98, 49, 116, 55);
                    brim.CubicTo(102, 63, 72, 64, 52, 63);
                    brim.Close();
                    using (var bp = Gfx.Fill(col.Darker(0.25f))) c.DrawPath(brim, bp);
                    using (var b = Gfx.Fill(col.Darker(0.3f))) c.DrawCircle(84, 29, 2.6f, b);
                    break;
                }
            case Hat.Turban:
                {
                    using var t = new SKPath();
                    t.MoveTo(48, 66);
                    t.CubicTo(40, 34, 60, 15, 80, 15);
                    t.CubicTo(100, 15, 120, 34, 112, 66);
                    // The lower edge rises from y = 66 at the sides to 50 in the middle, which
                    // leaves the forehead open.
                    t.CubicTo(104, 56, 94, 50, 80, 50);
                    t.CubicTo(66, 50, 56, 56, 48, 66);
                    t.Close();
                    c.DrawPath(t, p);
                    c.Save();
                    c.ClipPath(t, antialias: true);
                    using (var fold = Gfx.Stroke(col.Darker(0.35f), 1.6f))
                    using (var hi = Gfx.Stroke(col.Lighter(0.3f).A(0.6f), 1f))
                        for (int k = -4; k <= 3; k++)
                        {
                            using var f = new SKPath();
                            // Folds climb 38 px from left to right and repeat every 9 px. Starting
                            // at k = -4 puts the first at y = 24 on the left, and k = 3 starts at
                            // 87, below the cloth, because its right end still crosses it.
                            f.MoveTo(40, 60 + k * 9);
                            f.CubicTo(62, 50 + k * 9, 90, 30 + k * 9, 122, 22 + k * 9);
                            c.DrawPath(f, fold);
                            // Offset moves this same path, so the dark fold has to be drawn before
                            // the shift and the highlight after it.
                            f.Offset(0, 2.2f);
                            c.DrawPath(f, hi);
                        }
                    c.Restore();
                    c.DrawPath(t, edge);
                    using (var g = Gfx.Fill(Cards.Gold)) c.DrawOval(80, 42, 5.5f, 6.5f, g);
                    using (var gem = Gfx.Fill(K(0xc0182c))) c.DrawCircle(80, 42, 3, gem);
                    break;
                }
            case Hat.Crown:
                {
                    using var crown = new SKPath();
                    crown.MoveTo(56, 46);
                    crown.LineTo(53, 18);
                    crown.LineTo(66, 30);
                    crown.LineTo(73, 12);
                    crown.LineTo(80, 27);
                    crown.LineTo(87, 12);
                    crown.LineTo(94, 30);
                    crown.LineTo(107, 18);
                    crown.LineTo(104, 46);
                    crown.Close();
                    // The blurred shadow is the crown's own shape moved down 2 px. It must come
                    // before the crown, which then hides all but the soft rim.
                    using (var sh = Gfx.Fill(SKColors.Black.A(0.3f)))
                    {
                        sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
                        c.Save(); c.Translate(0, 2); c.DrawPath(crown, sh); c.Restore();
                    }
                    c.DrawPath(crown, p);
                    c.DrawPath(crown, edge);
                    using var pearl = Gfx.Fill(K(0xfff8e8));
                    // Pearls sit on the four points, each centred 1 px above its tip. Moving a
                    // point of the crown means changing the matching pair here.
                    foreach (var (x, y) in new[] { (53f, 17f), (73f, 11f), (87f, 11f), (107f, 17f) })
                    {
                        c.DrawCircle(x, y, 3, pearl);
                        c.DrawCircle(x, y, 3, edge);
                    }
                    // The band fills y = 38 to 46, so the jewels are centred at 42. It is painted
                    // after the outline and before the stones, and the shine goes over everything.
                    using (var band = Gfx.Fill(col.Darker(0.18f))) c.DrawRect(56, 38, 48, 8, band);
                    using var red = Gfx.Fill(K(0xc0182c));
                    using var blue = Gfx.Fill(K(0x1f5fbf));
                    using var green = Gfx.Fill(K(0x1a9e6a));
                    c.DrawOval(80, 42, 4, 3.2f, red);
                    c.DrawCircle(67, 42, 2.3f, blue);
                    c.DrawCircle(93, 42, 2.3f, blue);
                    c.DrawCircle(59.5f, 42, 1.6f, green);
                    c.DrawCircle(100.5f, 42, 1.6f, green);
                    using (var shine = Gfx.Stroke(SKColors.White.A(0.55f), 1.2f)) c.DrawLine(58, 40, 70, 40, shine);
                    break;
                }
        }
    }

    static void Headphones(SKCanvas c, SKColor col)
    {
        using (var band = Gfx.Stroke(col.Darker(0.15f), 6))
        {
            band.Shader = Gfx.Linear(0, 20, 0, 60, col.Lighter(0.2f), col.Darker(0.3f));
            // Skia measures angles clockwise from the right, so 190 plus a sweep of 160 passes
            // over the top of the head and stops at 350, just above the middle on each side.
            c.DrawArc(new SKRect(46, 22, 114, 100), 190, 160, false, band);
        }
        using (var hi = Gfx.Stroke(SKColors.White.A(0.25f), 1.5f))
            c.DrawArc(new SKRect(47, 21, 113, 99), 220, 60, false, hi);
        foreach (float x in new[] { 50f, 110f })
        {
            var r = new SKRect(x - 8, 62, x + 8, 90);
            using var cup = Gfx.Fill(col);
            cup.Shader = Gfx.Linear(0, 62, 0, 90, col.Lighter(0.25f), col.Darker(0.2f));
            c.DrawRoundRect(r, 7, 7, cup);
            using var rim = Gfx.Stroke(col.Darker(0.4f), 1.2f);
            c.DrawRoundRect(r, 7, 7, rim);
            using var pad = Gfx.Fill(K(0x2b2d42));
            // A cup left of `M` gets its cushion on its right side and the other on its left, so
            // both face inwards: 50 gives 54 to 57, and 110 gives 103 to 106.
            c.DrawRoundRect(new SKRect(x < M ? x + 4 : x - 7, 65, x < M ? x + 7 : x - 4, 87), 2, 2, pad);
        }
    }

    /// Ginger tabby with green eyes, a red collar and a gold bell.
    static void Cat(SKCanvas c, Person who)
    {
        // The cat reuses the person's fields: the skin colour becomes the fur, and the accent
        // colours the collar.
        var fur = K(who.Skin);
        var dark = fur.Darker(0.32f);
        var cream = K(0xfff1de);
        using var furP = Gfx.Fill(fur);
        // One radial gradient in canvas coordinates serves body, ears and head, so the shading
        // runs on across their joins.
        furP.Shader = Gfx.Radial(76, 70, 70, fur.Lighter(0.15f), fur, fur.Darker(0.15f));
        // body
        using (var body = new SKPath())
        {
            body.MoveTo(22, 170);
            body.CubicTo(24, 134, 48, 116, 80, 116);
            body.CubicTo(112, 116, 136, 134, 138, 170);
            body.Close();
            c.DrawPath(body, furP);
        }
        using (var chest = Gfx.Fill(cream)) c.DrawOval(80, 146, 22, 28, chest);
        // ears
        foreach (int sd in new[] { -1, 1 })
        {
            // Ears come before the head because their base corners lie inside its oval and are
            // covered by it.
            using var ear = new SKPath();
            ear.MoveTo(80 + sd * 30, 70);
            ear.LineTo(80 + sd * 28, 28);
            ear.LineTo(80 + sd * 6, 52);
            ear.Close();
            c.DrawPath(ear, furP);
            using var inner = new SKPath();
            inner.MoveTo(80 + sd * 26, 62);
            inner.LineTo(80 + sd * 25.5f, 36);
            inner.LineTo(80 + sd * 12, 52);
            inner.Close();
            using var pink = Gfx.Fill(K(0xf4a6b4));
            c.DrawPath(inner, pink);
        }
        // head with cheek tufts
        using var head = new SKPath();
        head.AddOval(new SKRect(46, 46, 114, 106));
        using (var tufts = new SKPath())
        {
            foreach (int sd in new[] { -1, 1 })
            {
                tufts.MoveTo(80 + sd * 30, 80);
                tufts.LineTo(80 + sd * 40, 92);
                tufts.LineTo(80 + sd * 29, 92);
                tufts.LineTo(80 + sd * 36, 100);
                tufts.LineTo(80 + sd * 20, 100);
                tufts.Close();
            }
            // Joining head and tufts gives one outline filled once. Op returns null if the union
            // fails, and the fallback is a copy so that this `using` does not dispose `head` as
            // well.
            using var all = head.Op(tufts, SKPathOp.Union) ?? new SKPath(head);
            c.DrawPath(all, furP);
        }
        // tabby stripes
        using (var st = Gfx.Stroke(dark, 3))
        {
            c.DrawLine(80, 50, 80, 62, st);
            c.DrawLine(71, 52, 73, 62, st);
            c.DrawLine(89, 52, 87, 62, st);
            foreach (int sd in new[] { -1, 1 })
            {
                c.DrawLine(80 + sd * 33, 76, 80 + sd * 25, 78, st);
                c.DrawLine(80 + sd * 33, 84, 80 + sd * 26, 84, st);
            }
        }
        // muzzle
        using (var m = Gfx.Fill(cream))
        {
            // Two ovals make the cheeks and a lower one the chin. They lie under the nose, mouth
            // and whiskers that follow.
            c.DrawOval(73, 90, 9, 7, m);
            c.DrawOval(87, 90, 9, 7, m);
            c.DrawOval(80, 97, 7, 5, m);
        }
        // eyes
        foreach (float x in new[] { 68f, 92f })
        {
            using var eye = new SKPath();
            eye.MoveTo(x - 8, 76);
            eye.CubicTo(x - 5, 69, x + 5, 69, x + 8, 76);
            eye.CubicTo(x + 5, 82, x - 5, 82, x - 8, 76);
            eye.Close();
            using (var g = Gfx.Fill(K(0x8fd14f))) { g.Shader = Gfx.Radial(x, 74, 9, K(0xc6ef7e), K(0x5fae2e)); c.DrawPath(eye, g); }
            using (var e = Gfx.Stroke(K(0x2b1d16), 1.3f)) c.DrawPath(eye, e);
            // The slit pupil goes over the iris and outline, and the glint over the pupil. The
            // glint is offset to the right in both eyes, not mirrored, so the light seems to come
            // from one side.
            using (var pu = Gfx.Fill(K(0x141414))) c.DrawOval(x, 76, 1.8f, 5, pu);
            using (var hi = Gfx.Fill(SKColors.White)) c.DrawCircle(x + 2.2f, 73.5f, 1.4f, hi);
        }
        // nose and mouth
        using (var nose = new SKPath())
        {
            nose.MoveTo(76, 85); nose.LineTo(84, 85); nose.LineTo(80, 89.5f); nose.Close();
            using var np = Gfx.Fill(K(0xe8788e));
            c.DrawPath(nose, np);
        }
        using (var mouth = Gfx.Stroke(K(0x6b3a2a), 1.4f))
        {
            // The line starts at the nose tip, y = 89.5. The two arcs sweep from 20 to 160
            // degrees, the lower half of their ovals, and curl away from it on either side.
            c.DrawLine(80, 89.5f, 80, 92.5f, mouth);
            c.DrawArc(new SKRect(73, 88, 80, 96), 20, 140, false, mouth);
            c.DrawArc(new SKRect(80, 88, 87, 96), 20, 140, false, mouth);
        }
        using (var w = Gfx.Stroke(SKColors.White.A(0.9f), 0.9f))
        {
            // Whiskers start 2.5 px apart beside the muzzle and end 6 px apart, so the three on
            // each side fan out. They reach 42 px from the centre, beyond the head's 34.
            foreach (int sd in new[] { -1, 1 })
                for (int k = -1; k <= 1; k++)
                    c.DrawLine(80 + sd * 12, 91 + k * 2.5f, 80 + sd * 42, 88 + k * 6, w);
        }
        // collar and bell
        using (var collar = Gfx.Stroke(K(who.Accent), 6))
        {
            // Butt caps stop the band exactly at the ends of its arc. The arc covers 40 to 140
            // degrees, the underside of the oval, with its lowest point at (80, 118).
            collar.StrokeCap = SKStrokeCap.Butt;
            c.DrawArc(new SKRect(52, 78, 108, 118), 40, 100, false, collar);
        }
        using (var bell = Gfx.Fill(Cards.Gold))
        {
            bell.Shader = Gfx.Radial(78, 118, 7, Cards.Gold.Lighter(0.5f), Cards.Gold.Darker(0.25f));
            // The 6 px collar reaches y = 121 at its lowest, so centring the bell there makes it
            // hang from the edge. The gradient is centred up and to the left to suggest a rounded
            // surface.
            c.DrawCircle(80, 121, 5.5f, bell);
        }
        using (var slot = Gfx.Stroke(Cards.Gold.Darker(0.5f), 1.1f)) c.DrawLine(77, 123, 83, 123, slot);
    }
}
