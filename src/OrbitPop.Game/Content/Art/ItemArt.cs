/*
 * Supplies named sprites through Defs, whose lambdas paint onto the canvas they are handed. Some
 * methods serve several sprites: HeartSprite makes the whole heart and its two pieces from a side
 * number, and StarSprite makes two stars from colours and a gloss strength. Layers go down from
 * back to front, so outline, body, shading and highlight must keep their order. The black hole and
 * its swirl are separate sprites with the same size and centre, so they line up when laid over
 * each other. Coin takes a centre and radius, so other art classes can draw it too, while the
 * padlock is drawn by BubbleArt.
 */
using SkiaSharp;
using static OrbitPop.Game.Content.Art.ArtKit;

namespace OrbitPop.Game.Content.Art;

/// <summary>Play-field and reward items: the centre anchor, the black hole, coin, hearts, stars, padlock, nail.</summary>
internal static class ItemArt
{
    public static IEnumerable<SpriteDef> Defs()
    {
        yield return new SpriteDef("center_anchor", 128, 128, ctx => CenterAnchor(ctx.Canvas));
        yield return new SpriteDef("black_hole", 256, 256, ctx => BlackHole(ctx.Canvas));
        yield return new SpriteDef("black_hole_swirl", 256, 256, ctx => Swirl(ctx.Canvas));
        yield return new SpriteDef("coin", 80, 80, ctx => Coin(ctx.Canvas, 40f, 40f, 38f));
        yield return new SpriteDef("heart", 96, 96, ctx => HeartSprite(ctx.Canvas, 0));
        yield return new SpriteDef("heart_left", 96, 96, ctx => HeartSprite(ctx.Canvas, -1));
        yield return new SpriteDef("heart_right", 96, 96, ctx => HeartSprite(ctx.Canvas, 1));
        yield return new SpriteDef("star_gold", 96, 96, ctx => StarSprite(ctx.Canvas, Palette.Gold, Hex("B35A00"), 0.6f));
        yield return new SpriteDef("star_gray", 96, 96, ctx => StarSprite(ctx.Canvas, Hex("C3C8D6"), Hex("6F7590"), 0.3f));
        yield return new SpriteDef("padlock", 96, 96, ctx => BubbleArt.Padlock(ctx.Canvas, 48f, 48f, 1.05f));
        yield return new SpriteDef("nail", 96, 96, ctx => Nail(ctx.Canvas));
    }

    private static void CenterAnchor(SKCanvas c)
    {
        const float cx = 64f, cy = 64f;
        // Gold ring.
        using (var o = Fill(Hex("7A4A00"))) c.DrawCircle(cx, cy, 62.5f, o);
        // The first and last colours are the same, so the sweep closes without a visible seam.
        // With null positions the five colours are spread evenly, a quarter turn apart, and the
        // rotation of -135 degrees puts the brightest one at the upper left.
        using (var ring = Fill(SKShader.CreateSweepGradient(new SKPoint(cx, cy),
                   new[] { Hex("FFE48A"), Hex("E09A10"), Hex("FFD34D"), Hex("C77A00"), Hex("FFE48A") }, null,
                   SKMatrix.CreateRotationDegrees(-135f, cx, cy))))
            c.DrawCircle(cx, cy, 59.5f, ring);
        using (var dots = Fill(Hex("FFF3C4")))
        {
            for (var i = 0; i < 12; i++)
            {
                // A twelfth of a turn per dot. Radius 51 keeps the dots on the gold, between the
                // dark disc at 44 and the ring's edge at 59.5.
                var a = i * MathF.PI / 6f;
                c.DrawCircle(cx + MathF.Cos(a) * 51f, cy + MathF.Sin(a) * 51f, 2.6f, dots);
            }
        }
        // Violet core orb with its own gloss.
        using (var o = Fill(Hex("7A4A00"))) c.DrawCircle(cx, cy, 44f, o);
        Sphere(c, cx, cy, 42f, Hex("7A3CE0"));
        using (var star = Star(cx, cy + 1f, 22f, 8f, 4, -90f, 2f))
        {
            using (var glow = Blurred(Fill(Alpha(Hex("FFE9FF"), 0.8f)), 5f)) c.DrawPath(star, glow);
            using var f = Fill(SKColors.White);
            c.DrawPath(star, f);
        }
        // This gloss comes after the star so that the highlight also falls across it and the star
        // seems to lie inside the orb.
        SphereGloss(c, cx, cy, 42f, 0.7f);
    }

    private static void BlackHole(SKCanvas c)
    {
        const float cx = 128f, cy = 128f;
        // The stops are fractions of 127: solid dark up to about 48, violet from there outwards,
        // and alpha 0 at the rim, so the halo fades out without a visible edge.
        using (var halo = Fill(Radial(new SKPoint(cx, cy), 127f,
                   new[] { Hex("05020C"), Hex("05020C"), Hex("1C0B3A"), Alpha(Hex("5B2BC0"), 0.85f), Alpha(Hex("8A5CF5"), 0.45f), Alpha(Hex("8A5CF5"), 0f) },
                   new[] { 0f, 0.38f, 0.5f, 0.62f, 0.78f, 1f })))
            c.DrawCircle(cx, cy, 127f, halo);
        // The glowing edge of the hole.
        using (var edge = Blurred(Stroke(Alpha(Hex("D9C2FF"), 0.9f), 4f), 2.5f)) c.DrawCircle(cx, cy, 54f, edge);
        using (var edge = Stroke(Alpha(Hex("B794FF"), 0.9f), 1.6f)) c.DrawCircle(cx, cy, 53f, edge);
        // The core is opaque and painted after the glowing edge, so it covers the light that the
        // blur spreads inwards and leaves a sharp hole of radius 52.
        using (var core = Fill(Radial(new SKPoint(cx, cy), 52f, new[] { Hex("000000"), Hex("05020C"), Hex("150830") }, new[] { 0f, 0.7f, 1f })))
            c.DrawCircle(cx, cy, 52f, core);
        // A few faint stars being pulled in.
        var stars = new (float X, float Y, float R)[] { (48, 70, 2.2f), (200, 60, 1.8f), (214, 170, 2.4f), (60, 196, 1.6f), (170, 220, 1.6f), (30, 130, 1.4f) };
        // The stars lie about 96 to 101 from the centre, in the faint outer halo. The blur grows
        // with the radius, so a larger star stays as soft as a small one, and each needs its own
        // paint.
        foreach (var (x, y, r) in stars)
        {
            using var g = Blurred(Fill(White(0.8f)), r * 0.6f);
            c.DrawCircle(x, y, r, g);
        }
    }

    private static void Swirl(SKCanvas c)
    {
        const float cx = 128f, cy = 128f;
        const int arms = 4;
        for (var arm = 0; arm < arms; arm++)
        {
            // The arms start a quarter turn apart and are otherwise the same shape.
            var a0 = arm * MathF.Tau / arms;
            using var pathB = new SKPathBuilder();
            const int steps = 48;
            // One more point than there are steps, because the loop includes both t = 0 and t = 1.
            var inner = new SKPoint[steps + 1];
            var outer = new SKPoint[steps + 1];
            for (var i = 0; i <= steps; i++)
            {
                var t = i / (float)steps;
                var ang = a0 + t * 3.1f;             // arms wind inwards as t grows
                var rad = 122f - t * 78f;            // from the outer halo to the hole's edge
                // Half the arm's width: 0.5 at both ends and 9.5 at its widest. The power 0.8
                // moves that widest place from the middle to about t = 0.42, nearer the outer end.
                // The added 0.5 keeps the tips from shrinking to nothing.
                var half = 9f * MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f)) + 0.5f;
                var nx = MathF.Cos(ang);
                var ny = MathF.Sin(ang);
                outer[i] = new SKPoint(cx + nx * (rad + half), cy + ny * (rad + half));
                inner[i] = new SKPoint(cx + nx * (rad - half), cy + ny * (rad - half));
            }
            pathB.MoveTo(outer[0]);
            for (var i = 1; i <= steps; i++) pathB.LineTo(outer[i]);
            // The inner side is walked backwards so that the outline runs round the arm once.
            // Walking it forwards would make the shape cross itself.
            for (var i = steps; i >= 0; i--) pathB.LineTo(inner[i]);
            pathB.Close();
            using var glow = Blurred(Fill(Alpha(Hex("B58CFF"), 0.55f)), 6f);
            using var path = pathB.Detach();
            c.DrawPath(path, glow);
            // The gradient is centred on the sprite and not on the arm, so brightness depends on
            // distance from the hole: nearly solid white within about 43, gone at 124. The arms
            // thus fade in from the rim.
            using var f = Blurred(Fill(Radial(new SKPoint(cx, cy), 124f,
                new[] { Alpha(Hex("FFFFFF"), 0.95f), Alpha(Hex("E6D6FF"), 0.85f), Alpha(Hex("B58CFF"), 0f) }, new[] { 0.35f, 0.6f, 1f })), 1.2f);
            c.DrawPath(path, f);
        }
    }

    /// <summary>
    /// Sizes follow r except the 2.2 rim and the 1.6 line, which look heavier on a small coin; r
    /// has to be larger than 2.2 for the rim disc to exist. With r = 38 the rim disc is 35.8 and
    /// the face about 28.1.
    /// </summary>
    internal static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        using (var o = Fill(Hex("8A4B00"))) c.DrawCircle(cx, cy, r, o);
        using (var rim = Fill(Linear(new SKPoint(cx - r, cy - r), new SKPoint(cx + r, cy + r), new[] { Hex("FFE58A"), Hex("F0A81A"), Hex("C47200") })))
            c.DrawCircle(cx, cy, r - 2.2f, rim);
        var fr = r * 0.74f;
        // The bright spot is moved towards the lower right, opposite to the rim's light upper
        // left, which makes the face look sunk into the coin.
        using (var face = Fill(Radial(new SKPoint(cx + fr * 0.3f, cy + fr * 0.35f), fr * 1.6f, new[] { Hex("FFE070"), Hex("F5B01E"), Hex("D98A00") }, new[] { 0f, 0.6f, 1f })))
            c.DrawCircle(cx, cy, fr, face);
        using (var inner = Stroke(Alpha(Hex("A85E00"), 0.8f), 1.6f)) c.DrawCircle(cx, cy, fr, inner);
        using (var star = Star(cx, cy + r * 0.03f, r * 0.46f, r * 0.2f, 5, -90f, r * 0.05f))
        {
            c.Save();
            // Only the star's shadow is shifted, by about (1.1, 1.9) at r = 38; the star itself is
            // drawn after the Restore.
            c.Translate(r * 0.03f, r * 0.05f);
            using (var sh = Fill(Alpha(Hex("A85E00"), 0.9f))) c.DrawPath(star, sh);
            c.Restore();
            using var f = Fill(Vertical(star.Bounds.Top, star.Bounds.Bottom, Hex("FFF6C8"), Hex("FFD34D")));
            c.DrawPath(star, f);
        }
        // Shine sweeping across the upper left.
        c.Save();
        // The clip is set before the move and turn, while coordinates are still those of the coin.
        // The Restore below removes clip and transform together, so the caller's canvas is left as
        // it was.
        using (var clip = Circle(cx, cy, r - 2.2f)) c.ClipPath(clip, antialias: true);
        c.Translate(cx - r * 0.3f, cy - r * 0.4f);
        c.RotateDegrees(-40f);
        using (var g = Fill(Vertical(-r * 0.2f, r * 0.2f, White(0.7f), White(0.05f)))) c.DrawOval(new SKRect(-r * 0.55f, -r * 0.2f, r * 0.55f, r * 0.2f), g);
        c.Restore();
    }

    /// <summary>The life heart; side -1 or 1 draws only the left or right piece of the broken heart.</summary>
    private static void HeartSprite(SKCanvas c, int side)
    {
        var heart = Heart(48f, 49f, 84f);
        c.Save();
        if (side != 0)
        {
            // The crack: a zig-zag down the middle; both halves use the same line so they fit again.
            var zig = new SKPoint[] { new(48, 20), new(41, 34), new(54, 47), new(42, 62), new(51, 76), new(48, 92) };
            // The outer side of the cutting shape lies 10 beyond the 96 wide sprite, as do its top
            // and bottom, so only the zig-zag cuts the heart. For side -1 everything left of the
            // crack is kept.
            var edgeX = side < 0 ? -10f : 106f;
            using var half = Build(b =>
            {
                b.MoveTo(edgeX, -10);
                b.LineTo(zig[0].X, -10);
                foreach (var p in zig) b.LineTo(p);
                b.LineTo(zig[^1].X, 106);
                b.LineTo(edgeX, 106);
                b.Close();
            });
            // Op gives null when the path operation fails; a copy of the whole heart then stands
            // in. It must be a copy, because heart is disposed on the next line.
            var piece = heart.Op(half, SKPathOp.Intersect) ?? new SKPath(heart);
            heart.Dispose();
            heart = piece;
            // The halves stay in place (together they cover the whole heart); the game animates the break.
        }
        DropShadow(c, heart, 2.5f, 0.3f);
        Sticker(c, heart, Palette.HeartRed, Hex("8C1030"), 3.2f, 0f);
        // The clip comes after the outline, which would otherwise lose its outer half. Both
        // highlights lie left of the crack, so the right piece comes out without them.
        c.ClipPath(heart, antialias: true);
        // Round glossy highlight like the bubbles.
        using (var g = Fill(Vertical(22f, 42f, White(0.85f), White(0.1f))))
        {
            c.Save();
            c.Translate(31f, 31f);
            c.RotateDegrees(-35f);
            c.DrawOval(new SKRect(-13f, -7f, 13f, 7f), g);
            c.Restore();
        }
        using (var dot = Fill(White(0.8f))) c.DrawCircle(20f, 44f, 3f, dot);
        c.Restore();
        // Released by hand because the variable may have been replaced by a cut piece.
        heart.Dispose();
    }

    private static void StarSprite(SKCanvas c, SKColor body, SKColor ink, float gloss)
    {
        using var star = Star(48f, 52f, 45f, 20f, 5, -90f, 7f);
        DropShadow(c, star, 2.5f, 0.3f);
        using (var o = Stroke(ink, 6f)) c.DrawPath(star, o);
        using (var f = Fill(Radial(new SKPoint(40f, 36f), 58f, new[] { Lighten(body, 0.5f), body, Shade(body, 0.2f) }, new[] { 0f, 0.55f, 1f })))
            c.DrawPath(star, f);
        // Facets: light upper-left arms, darker lower-right ones, split along the centre lines.
        c.Save();
        // The facet triangles reach 60 from the centre while the star's arms end at about 45, so
        // the clip is what gives them their outer edge.
        c.ClipPath(star, antialias: true);
        using (var facet = Fill(Alpha(Shade(body, 0.35f), 0.25f)))
        {
            for (var i = 0; i < 5; i++)
            {
                var a = (-90f + i * 72f) * MathF.PI / 180f;
                using var triB = new SKPathBuilder();
                triB.MoveTo(48f, 52f);
                triB.LineTo(48f + MathF.Cos(a) * 60f, 52f + MathF.Sin(a) * 60f);
                // Each triangle spans 36 degrees, from an arm's centre line to the next notch, so
                // the clockwise half of every arm is darkened. For i = 0 that is -90 to -54
                // degrees, the right half of the top arm.
                var b = a + 36f * MathF.PI / 180f;
                triB.LineTo(48f + MathF.Cos(b) * 60f, 52f + MathF.Sin(b) * 60f);
                triB.Close();
                using var tri = triB.Detach();
                c.DrawPath(tri, facet);
            }
        }
        using (var g = Fill(Vertical(20f, 44f, White(gloss), White(0f)))) c.DrawOval(new SKRect(30f, 22f, 58f, 40f), g);
        c.Restore();
    }

    private static void Nail(SKCanvas c)
    {
        c.Save();
        // The nail is drawn upright and the canvas tilted, which leans the point to the lower
        // left, near (35, 88).
        c.RotateDegrees(18f, 48f, 48f);
        var ink = Hex("3F4458");
        using (var shank = Build(b =>
               {
                   b.MoveTo(42.5f, 30f);
                   b.LineTo(53.5f, 30f);
                   b.LineTo(53.5f, 72f);
                   b.LineTo(48f, 90f);
                   b.LineTo(42.5f, 72f);
                   b.Close();
               }))
        {
            DropShadow(c, shank, 2.5f, 0.25f);
            using (var o = Stroke(ink, 5f)) c.DrawPath(shank, o);
            // The gradient runs straight across the shank, light on the left and dark on the
            // right, so the flat shape looks round.
            using (var f = Fill(Linear(new SKPoint(42f, 0), new SKPoint(54f, 0), new[] { Hex("F2F4F8"), Hex("A9B0C2"), Hex("6E7589") })))
                c.DrawPath(shank, f);
        }
        // The head spans y 18 to 34 and is drawn after the shank, so it hides the shank's top edge
        // at y 30.
        var head = new SKRect(24f, 18f, 72f, 34f);
        using (var o = Fill(ink)) c.DrawRoundRect(new SKRect(head.Left - 2.5f, head.Top - 2.5f, head.Right + 2.5f, head.Bottom + 2.5f), 9f, 9f, o);
        using (var f = Fill(Vertical(head.Top, head.Bottom, Hex("F4F6FA"), Hex("B3BACB"), Hex("7C8398"))))
            c.DrawRoundRect(head, 7f, 7f, f);
        using (var g = Fill(White(0.8f))) c.DrawRoundRect(new SKRect(head.Left + 5f, head.Top + 2.5f, head.MidX, head.Top + 6f), 2f, 2f, g);
        c.Restore();
    }
}
