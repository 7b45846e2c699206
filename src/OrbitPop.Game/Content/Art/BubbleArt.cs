/*
 * Builds the sprite definitions for the bubbles and the layers that go on top of them. Defs hands
 * out names with drawing delegates, and no pixel is drawn until a delegate runs against a canvas.
 * The delegates lead to the painters below, which share the 128 px square, its centre C and the
 * radius R, so symbols, halves and overlays line up when stacked. Most painters work from back to
 * front: shadow, a wide dark stroke, then a fill that hides the inner half of that stroke.
 * Painters that move or clip the canvas put it back before returning, because one delegate may
 * call several of them in a row.
 */
using SkiaSharp;
using static OrbitPop.Game.Content.Art.ArtKit;

namespace OrbitPop.Game.Content.Art;

/// <summary>The bubbles of every kind, their colour symbols and the kind overlays (chains, flower, halves).</summary>
internal static class BubbleArt
{
    private const int S = 128;      // bubble sprite size at quality 1
    private const float C = 64f;    // centre
    private const float R = 62.5f;  // radius: a hair inside the sprite so the outline stays anti-aliased

    private static readonly SKColor ChainedBody = Hex("DCE2F2");
    private static readonly SKColor FlowerBody = Hex("C4F0DA");
    private static readonly SKColor RandomBody = Hex("F1EDFA");

    /// <summary>
    /// Lazy iterator: each step yields a definition holding a lambda, and foreach gives each lambda
    /// its own name and color to capture. The names are lookup keys as well: Gallery fetches
    /// bubble_, symbol_, bubble_random_ and the half sprites by name, so a rename here makes its
    /// lookup throw.
    /// </summary>
    public static IEnumerable<SpriteDef> Defs()
    {
        foreach (var (name, color) in Palette.PlainColors)
            yield return Bubble("bubble_" + name, ctx => Sphere(ctx.Canvas, C, C, R, color));
        foreach (var (name, color) in Palette.PlainColors)
            yield return Bubble("symbol_" + name, ctx => Symbol(ctx.Canvas, name, color));

        yield return Bubble("bubble_rainbow", ctx => Rainbow(ctx.Canvas));
        yield return Bubble("bubble_bomb", ctx => Bomb(ctx.Canvas));
        yield return Bubble("bubble_chained", ctx => Sphere(ctx.Canvas, C, C, R, ChainedBody));
        yield return Bubble("bubble_chain_overlay", ctx => ChainOverlay(ctx.Canvas));
        yield return Bubble("bubble_flower", ctx => Sphere(ctx.Canvas, C, C, R, FlowerBody));
        // The one sprite here that is not 128 px. Petal tips reach 0.95 * 46 = 43.7 px from the
        // centre at 48, which leaves about 4 px for the outline and part of the shadow.
        yield return new SpriteDef("flower", 96, 96, ctx => Flower(ctx.Canvas, 48f, 48f, 46f));

        // The undecided look has a question mark and dots in four colours. The coloured variants
        // below drop the mark and get white dots, leaving the middle free for a symbol layer.
        yield return Bubble("bubble_random", ctx => RandomBase(ctx.Canvas));
        foreach (var name in new[] { "red", "green", "blue", "yellow" })
        {
            var color = Palette.Plain(name);
            yield return Bubble("bubble_random_" + name, ctx =>
            {
                Sphere(ctx.Canvas, C, C, R, color);
                DottedRing(ctx.Canvas, White(0.75f));
            });
        }

        // Both halves go onto the same canvas, which works because Half undoes its clip before it
        // returns.
        yield return Bubble("bubble_multi", ctx =>
        {
            Half(ctx.Canvas, Palette.Red, left: true);
            Half(ctx.Canvas, Palette.Blue, left: false);
        });
        foreach (var (name, color) in Palette.PlainColors)
            yield return Bubble("bubble_half_left_" + name, ctx => Half(ctx.Canvas, color, left: true));
        foreach (var (name, color) in Palette.PlainColors)
            yield return Bubble("bubble_half_right_" + name, ctx => Half(ctx.Canvas, color, left: false));
        // The symbol of the colour half, at half size on the right half. Gray has none: its half
        // also stands in for kinds with no colour of their own.
        foreach (var name in new[] { "red", "green", "blue", "yellow" })
        {
            var color = Palette.Plain(name);
            yield return Bubble("symbol_half_right_" + name, ctx => HalfSymbol(ctx.Canvas, name, color));
        }
    }

    // The right half's centroid lies 4R/(3 pi) from the centre; the symbol sits there, small.
    private const float HalfSymbolOffset = 0.44f * R;
    /// <summary>
    /// Scales the outline along with the shape, so the 6 px stroke in Symbol comes out about 3.7 px
    /// wide here.
    /// </summary>
    private const float HalfSymbolScale = 0.62f;

    private static void HalfSymbol(SKCanvas c, string colorName, SKColor bubble)
    {
        c.Save();
        // Canvas transforms act on points in reverse order of the calls: the symbol's centre moves
        // to the origin, is scaled there, then lands at x = 64 + 27.5 = 91.5. A point 20 px right
        // of the centre ends 12.4 px right of 91.5. Without the last Translate the scaling would
        // also drag the symbol towards the top left.
        c.Translate(C + HalfSymbolOffset, C);
        c.Scale(HalfSymbolScale);
        c.Translate(-C, -C);
        Symbol(c, colorName, bubble);
        c.Restore();
    }

    /// <summary>
    /// Gives the layers one shared size, so they can be stacked without any offset.
    /// </summary>
    private static SpriteDef Bubble(string name, Action<SpriteContext> draw) => new(name, S, S, draw);

    // ---- symbols ---------------------------------------------------------------------------

    /// <summary>The white sign each plain colour carries, so colour is never the only cue.</summary>
    internal static SKPath SymbolPath(string colorName) => colorName switch
    {
        "red" => Heart(C, C + 2f, 54f),
        "green" => Clover(C, C + 1f, 58f),
        "blue" => Drop(C, C + 1f, 56f),
        "yellow" => Star(C, C + 3f, 32f, 14f, 5, -90f, 4.5f),
        _ => RoundRect(new SKRect(C - 21f, C - 21f, C + 21f, C + 21f), 7f),
    };

    /// <summary>
    /// Draws shadow, dark outline and light fill in that order. The 6 px stroke straddles the path,
    /// and the fill covers its inner half, so about 3 px of outline stays visible. A name without a
    /// case in SymbolPath gets the rounded square.
    /// </summary>
    internal static void Symbol(SKCanvas c, string colorName, SKColor bubble)
    {
        using var path = SymbolPath(colorName);
        var dark = Shade(bubble, colorName == "yellow" ? 0.5f : 0.62f);
        DropShadow(c, path, 2.4f, 0.35f);
        using (var o = Stroke(Alpha(dark, 0.9f), 6f))
            c.DrawPath(path, o);
        // The gradient follows the bounds of this symbol, not of the bubble, so a short shape
        // still runs through the full range from white to the tinted bottom.
        var b = path.Bounds;
        using (var f = Fill(Vertical(b.Top, b.Bottom, SKColors.White, Mix(SKColors.White, bubble, 0.16f))))
            c.DrawPath(path, f);
    }

    // ---- special kinds ---------------------------------------------------------------------

    internal static void Rainbow(SKCanvas c)
    {
        // The first and last hues are equal so the sweep closes without a hard line. With no stops
        // given, the eight entries are spread evenly, about 51 degrees apart.
        var hues = new[] { "FF4D5E", "FF9F2E", "FFE03A", "5EE07A", "3CC8F0", "5A6CF0", "B45AF0", "FF4D5E" }.Select(Hex).ToArray();
        using (var clip = Circle(C, C, R))
        {
            c.Save();
            c.ClipPath(clip, antialias: true);
            // A sweep starts at three o'clock and runs clockwise; turning it by -60 degrees puts
            // the red joint at one o'clock.
            var sweep = SKShader.CreateSweepGradient(new SKPoint(C, C), hues, null, SKMatrix.CreateRotationDegrees(-60f, C, C));
            using (var p = Fill(sweep))
                c.DrawCircle(C, C, R, p);
            // Soft pastel core and the usual core shadow, so it sits among the plain bubbles.
            using (var p = Fill(Radial(new SKPoint(C - 14f, C - 16f), R * 0.9f, new[] { White(0.75f), White(0.2f), White(0f) }, new[] { 0f, 0.45f, 1f })))
                c.DrawCircle(C, C, R, p);
            // The shade is centred up and to the left at (41.5, 37.75) and stays clear for 0.55 *
            // 1.55R, about 53 px. The farthest rim point, at the lower right, is about 1.55R away,
            // so the full 42% falls just there. The clear stops repeat the same hue with zero
            // alpha to keep the tint constant through the fade.
            using (var p = Fill(Radial(new SKPoint(C - 0.36f * R, C - 0.42f * R), 1.55f * R,
                       new[] { Alpha(Hex("1C1034"), 0f), Alpha(Hex("1C1034"), 0f), Alpha(Hex("1C1034"), 0.42f) }, new[] { 0f, 0.55f, 1f })))
                c.DrawCircle(C, C, R, p);
            c.Restore();
        }
        SphereBounce(c, C, C, R, SKColors.White, 0.45f);
        SphereRim(c, C, C, R, Hex("5A2E8C"));
        SphereGloss(c, C, C, R);
    }

    private static void Bomb(SKCanvas c)
    {
        var body = Hex("3A3550");
        // Smaller than a plain bubble and moved down and left, which frees the top right corner
        // for fuse, cap and spark. The ball spans x 5 to 117 and y 11 to 123.
        const float bx = 61f, by = 67f, br = 56f;
        // Fuse first, so the cap covers its root.
        using (var fuse = Build(b =>
               {
                   // The root at (97, 29) is about 52 px from the ball's centre, inside its 56 px
                   // radius, so the ball drawn later overlaps it and no gap shows.
                   b.MoveTo(bx + 36f, by - 38f);
                   b.CubicTo(bx + 46f, by - 52f, bx + 44f, by - 58f, bx + 56f, by - 60f);
               }))
        {
            using (var o = Stroke(Hex("5A3A1A"), 8f)) c.DrawPath(fuse, o);
            using (var f = Stroke(Hex("E9C48A"), 4.5f)) c.DrawPath(fuse, f);
        }
        Sphere(c, bx, by, br, body, 0.85f);
        // A hot orange glow from below marks the kind (its kind colour is orange).
        SphereBounce(c, bx, by, br, Hex("FF7A2E"), 1f);
        SphereBounce(c, bx, by, br * 0.97f, Hex("FFB060"), 0.5f);
        // Metal cap, tilted towards the fuse.
        c.Save();
        // The cap's centre is about 48 px from the ball's centre along the upper right diagonal,
        // so its 9 px half height carries it just across the rim. The 45 degree turn points its
        // top outwards.
        c.Translate(bx + 33f, by - 35f);
        c.RotateDegrees(45f);
        var cap = new SKRect(-13f, -9f, 13f, 9f);
        using (var o = Fill(Hex("2A2438"))) c.DrawRoundRect(new SKRect(cap.Left - 2.5f, cap.Top - 2.5f, cap.Right + 2.5f, cap.Bottom + 2.5f), 5f, 5f, o);
        using (var f = Fill(Linear(new SKPoint(0, cap.Top), new SKPoint(0, cap.Bottom), new[] { Hex("D8DEEA"), Hex("8D95AA"), Hex("5E657A") })))
            c.DrawRoundRect(cap, 4f, 4f, f);
        using (var g = Fill(White(0.6f))) c.DrawRoundRect(new SKRect(cap.Left + 3f, cap.Top + 2.5f, cap.Right - 3f, cap.Top + 6f), 2f, 2f, g);
        c.Restore();
        // Comes last so it covers the fuse tip at (117, 7).
        Spark(c, bx + 57f, by - 60f, 13f);
    }

    /// <summary>A bright fuse spark: glow, rays and a hot core.</summary>
    internal static void Spark(SKCanvas c, float x, float y, float size)
    {
        // The gradient radius equals the circle radius and ends at zero alpha, so the glow has no
        // visible edge.
        using (var glow = Fill(Radial(new SKPoint(x, y), size * 1.3f, new[] { Alpha(Hex("FFB23A"), 0.9f), Alpha(Hex("FF6A1E"), 0.35f), Alpha(Hex("FF6A1E"), 0f) })))
            c.DrawCircle(x, y, size * 1.3f, glow);
        using (var star = Star(x, y, size, size * 0.38f, 8, -90f))
        using (var f = Fill(Hex("FFE066")))
            c.DrawPath(star, f);
        using (var core = Fill(SKColors.White)) c.DrawCircle(x, y, size * 0.28f, core);
    }

    private static void ChainOverlay(SKCanvas c)
    {
        // The two chains mirror each other and share the midpoint (64, 64), where the lock hides
        // the crossing. No ball is drawn here, as this is a layer for stacking.
        Chain(c, new SKPoint(6f, 30f), new SKPoint(122f, 98f));
        Chain(c, new SKPoint(6f, 98f), new SKPoint(122f, 30f));
        // A little padlock where the chains cross says "locked" even without colour.
        Padlock(c, C, C + 3f, 0.5f);
    }

    private static void Chain(SKCanvas c, SKPoint a, SKPoint b)
    {
        var dx = b.X - a.X;
        var dy = b.Y - a.Y;
        var len = MathF.Sqrt(dx * dx + dy * dy);
        var angle = MathF.Atan2(dy, dx) * 180f / MathF.PI;
        const float step = 17f;
        // Whole links that fit at 17 px spacing; the remainder is split between both ends. From
        // (6, 30) to (122, 98) the length is about 134.5, giving 7 links with the first centre
        // 16.2 px in. Points closer than 17 px give no links, so the division by len below is not
        // reached for a zero length.
        var n = (int)(len / step);
        var start = (len - (n - 1) * step) / 2f;
        var steelDark = Hex("454B63");
        // Pass 0 draws the even links as open ovals, pass 1 lays the narrow odd bars across them.
        // A single pass would let each oval cover the end of the bar before it.
        for (var pass = 0; pass < 2; pass++) // edge-on links first, face-on links over them
        {
            for (var i = 0; i < n; i++)
            {
                if (i % 2 != pass) continue;
                var t = (start + i * step) / len;
                c.Save();
                // From here the link is drawn around the origin with its long side on the x axis,
                // so the same shapes serve any chain direction.
                c.Translate(a.X + dx * t, a.Y + dy * t);
                c.RotateDegrees(angle);
                if (i % 2 == 0)
                {
                    var r = new SKRect(-13f, -8.5f, 13f, 8.5f);
                    using (var o = Stroke(steelDark, 8.5f)) c.DrawOval(r, o);
                    using (var f = Stroke(Hex("B9C1D6"), 4.8f))
                    {
                        // Set after creation so the gradient replaces the flat stroke colour. It
                        // runs across the link in local space and therefore turns with the chain.
                        f.Shader = Vertical(r.Top - 2f, r.Bottom + 2f, Hex("F2F5FB"), Hex("A4ADC4"), Hex("6D7690"));
                        c.DrawOval(r, f);
                    }
                    // Angles start at three o'clock and run clockwise, so 200 to 270 degrees is
                    // the stretch from the left side up to the top.
                    using (var h = Stroke(White(0.85f), 1.4f)) c.DrawArc(new SKRect(r.Left + 1f, r.Top + 0.5f, r.Right - 1f, r.Bottom - 0.5f), 200f, 70f, false, h);
                }
                else
                {
                    var r = new SKRect(-12.5f, -3.6f, 12.5f, 3.6f);
                    using (var o = Fill(steelDark)) c.DrawRoundRect(new SKRect(r.Left - 1.8f, r.Top - 1.8f, r.Right + 1.8f, r.Bottom + 1.8f), 4.5f, 4.5f, o);
                    using (var f = Fill(Vertical(r.Top, r.Bottom, Hex("E6EAF3"), Hex("8C95AD"))))
                        c.DrawRoundRect(r, 3f, 3f, f);
                }
                c.Restore();
            }
        }
    }

    /// <summary>A gold padlock centred on (x, y); scale 1 is about 80 px tall.</summary>
    internal static void Padlock(SKCanvas c, float x, float y, float scale, SKColor? bodyColor = null)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        var ink = Hex("5A3A10");
        using (var shackle = Build(b =>
               {
                   // The legs end at y = 2 while the body starts at y = -6, so the body, drawn
                   // later, hides their round or cut ends. The arc's oval is centred at y = -16,
                   // which makes it start exactly where the left leg stops and finish above the
                   // right one.
                   b.MoveTo(-20f, 2f);
                   b.LineTo(-20f, -16f);
                   b.ArcTo(new SKRect(-20f, -38f, 20f, 6f), 180f, 180f, false);
                   b.LineTo(20f, 2f);
               }))
        {
            using (var o = Stroke(Hex("3F4458"), 15f)) c.DrawPath(shackle, o);
            using (var f = Stroke(Hex("C8CEDC"), 8f))
            {
                f.Shader = Linear(new SKPoint(-24f, 0), new SKPoint(24f, 0), new[] { Hex("EEF1F7"), Hex("A3ABBF"), Hex("7C849A") });
                c.DrawPath(shackle, f);
            }
        }
        var body = new SKRect(-31f, -6f, 31f, 40f);
        using (var path = RoundRect(body, 11f))
            Sticker(c, path, bodyColor ?? Palette.Gold, ink, 3.2f, 0.5f);
        using (var hole = Build(b =>
               {
                   b.AddCircle(0, 12f, 6.5f);
                   b.MoveTo(-3.6f, 14f);
                   b.LineTo(3.6f, 14f);
                   b.LineTo(5.2f, 28f);
                   b.LineTo(-5.2f, 28f);
                   b.Close();
               }))
        {
            // Merges the circle and the wedge below it into one outline. Simplify can return null
            // on failure; the copy then stands in, so simple and hole are separate objects and
            // each is disposed once.
            using var simple = hole.Simplify() ?? new SKPath(hole);
            using var f = Fill(Hex("5A3A10"));
            c.DrawPath(simple, f);
        }
        c.Restore();
    }

    /// <summary>A pink daisy with a glossy golden heart, centred on (cx, cy), radius about r.</summary>
    internal static void Flower(SKCanvas c, float cx, float cy, float r)
    {
        var petal = Hex("FF7EB8");
        var ink = Hex("A8286A");
        const int n = 8;
        using var petalsB = new SKPathBuilder();
        for (var i = 0; i < n; i++)
        {
            // Each petal is built pointing straight up from the origin, then turned, then moved to
            // the centre. Moving first would swing it around the canvas corner instead. The gap it
            // leaves inside 0.16r is covered later by the heart.
            using var one = Oval(new SKRect(-0.22f * r, -0.95f * r, 0.22f * r, -0.16f * r));
            one.Transform(SKMatrix.CreateRotationDegrees(i * 360f / n + 11f).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
            petalsB.AddPath(one);
        }
        using var petals = petalsB.Detach();
        // Neighbouring petals overlap slightly, so they are merged first; otherwise the stroke
        // would also trace the edges lying inside other petals.
        using var outline = petals.Simplify() ?? new SKPath(petals);
        DropShadow(c, outline, r * 0.05f, 0.3f);
        using (var o = Stroke(ink, r * 0.075f)) c.DrawPath(outline, o);
        using (var f = Fill(Radial(new SKPoint(cx - 0.2f * r, cy - 0.25f * r), r * 1.05f, new[] { Hex("FFF0F7"), Lighten(petal, 0.2f), petal, Shade(petal, 0.2f) }, new[] { 0f, 0.35f, 0.75f, 1f })))
            c.DrawPath(outline, f);
        // Petal seams: a thin line down each petal keeps them separate at small sizes.
        using (var seam = Stroke(Alpha(ink, 0.35f), r * 0.025f))
        {
            for (var i = 0; i < n; i++)
            {
                // Petals count their angle from straight up, but Cos and Sin count from the right,
                // hence the -90. Petal 0 at 11 degrees gives -79, just right of the top.
                var a = (i * 360f / n + 11f - 90f) * MathF.PI / 180f;
                c.DrawLine(cx + MathF.Cos(a) * 0.4f * r, cy + MathF.Sin(a) * 0.4f * r, cx + MathF.Cos(a) * 0.75f * r, cy + MathF.Sin(a) * 0.75f * r, seam);
            }
        }
        var hr = 0.34f * r;
        using (var o = Fill(Hex("B8650A"))) c.DrawCircle(cx, cy, hr + r * 0.05f, o);
        using (var f = Fill(SphereShader(cx, cy, hr, Hex("FFC21A")))) c.DrawCircle(cx, cy, hr, f);
        using (var dots = Fill(Alpha(Hex("C0700A"), 0.6f)))
        {
            for (var i = 0; i < 7; i++)
            {
                var a = (i * 360f / 7f + 30f) * MathF.PI / 180f;
                c.DrawCircle(cx + MathF.Cos(a) * hr * 0.55f, cy + MathF.Sin(a) * hr * 0.55f, hr * 0.11f, dots);
            }
        }
        using (var g = Fill(White(0.8f))) c.DrawOval(new SKRect(cx - hr * 0.62f, cy - hr * 0.72f, cx - hr * 0.05f, cy - hr * 0.32f), g);
    }

    private static void RandomBase(SKCanvas c)
    {
        Sphere(c, C, C, R, RandomBody);
        DottedRing(c, null);
        using var font = new SKFont(Fonts.Typeface, 76f) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var glyphs = font.GetTextPath("?", new SKPoint(0, 0));
        var b = glyphs.Bounds;
        // Centres the mark by its own outline rather than by font metrics, which include side gaps
        // and baseline space. The bounds are read again below because b still describes the
        // position before this move.
        glyphs.Transform(SKMatrix.CreateTranslation(C - b.MidX, C - b.MidY + 1f));
        DropShadow(c, glyphs, 2.4f, 0.3f);
        using (var o = Stroke(SKColors.White, 7f)) c.DrawPath(glyphs, o);
        var gb = glyphs.Bounds;
        using (var f = Fill(Linear(new SKPoint(gb.Left, gb.Top), new SKPoint(gb.Right, gb.Bottom), new[] { Hex("FF4D5E"), Hex("FFB02E"), Hex("3CC070"), Hex("3A6CF0") })))
            c.DrawPath(glyphs, f);
    }

    /// <summary>A ring of small dots inside the rim: the mark of a bubble that changes colour.</summary>
    private static void DottedRing(SKCanvas c, SKColor? color)
    {
        // Keep this a multiple of four: colours repeat every four dots, so dot 15 is yellow beside
        // the red dot 0. With 17 dots, two reds would meet. A given colour replaces the cycle.
        const int n = 16;
        var colors = new[] { Palette.Red, Palette.Green, Palette.Blue, Palette.Yellow };
        for (var i = 0; i < n; i++)
        {
            var a = (i * 360f / n) * MathF.PI / 180f;
            var x = C + MathF.Cos(a) * R * 0.8f;
            var y = C + MathF.Sin(a) * R * 0.8f;
            using var p = Fill(color ?? Lighten(colors[i % 4], 0.15f));
            c.DrawCircle(x, y, 3.4f, p);
        }
    }

    /// <summary>
    /// One half of a two-kind bubble. The two halves of any pair line up into one ball; each half
    /// carries its part of the shading and a thin bright seam along the cut.
    /// </summary>
    private static void Half(SKCanvas c, SKColor color, bool left)
    {
        c.Save();
        // Both sides cut at x = 64, and the full ball is then drawn through the clip, so the
        // shading of any two halves continues across the cut.
        c.ClipRect(left ? new SKRect(0, 0, C, S) : new SKRect(C, 0, S, S), SKClipOperation.Intersect, antialias: true);
        Sphere(c, C, C, R, color);
        // Must follow the ball, since it narrows the existing clip to radius 60 and would trim the
        // rim. It keeps the seam off the outline. Each half adds 2.2 px, so a pair shows a 4.4 px
        // line.
        using (var clip = Circle(C, C, R - 2.5f))
        {
            c.ClipPath(clip, antialias: true);
            using var seam = new SKPaint { IsAntialias = true, Color = White(0.9f) };
            c.DrawRect(left ? new SKRect(C - 2.2f, 0, C, S) : new SKRect(C, 0, C + 2.2f, S), seam);
        }
        c.Restore();
    }
}
