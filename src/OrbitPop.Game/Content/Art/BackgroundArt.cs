/*
 * Draws the cloud, winter, desert and grass backgrounds as sprite definitions whose draw callbacks
 * run only when ArtLibrary renders them. Each theme first calls Base for a mottled ground, then
 * seeds its own ArtRandom with a constant and lays motifs over it, later ones on top. Scatter or
 * Spread picks the positions, and ctx.Wrapped or ctx.WrappedY draws the motif with its copies
 * across the tile edge. Random values are taken from the theme's generator before the drawing
 * lambda, never inside it, so that the copies match. The order of those draws decides the picture,
 * so an added or moved draw changes everything placed after it.
 */
using SkiaSharp;
using static OrbitPop.Game.Content.Art.ArtKit;

namespace OrbitPop.Game.Content.Art;

/// <summary>
/// One tileable background picture per theme. Everything drawn near an edge is drawn again on
/// the far side, and the noise layers wrap, so the tile repeats without a seam in x and y.
/// </summary>
internal static class BackgroundArt
{
    private const int T = 512; // tile size at quality 1 (4 world units)

    public static IEnumerable<SpriteDef> Defs()
    {
        // Names must be unique among the sprites of all art classes: ArtLibrary keys them in a
        // dictionary, and a duplicate throws when it is built.
        yield return Tile("bg_cloud", Cloud);
        yield return Tile("bg_winter", Winter);
        yield return Tile("bg_desert", Desert);
        yield return Tile("bg_grass", Grass);
    }

    private static SpriteDef Tile(string name, Action<SpriteContext> draw) => new(name, T, T, draw, Tileable: true);

    /// <summary>Jittered grid of points: even coverage without visible rows.</summary>
    private static IEnumerable<(float X, float Y)> Scatter(int cols, int rows, float jitter, ArtRandom rng)
    {
        // As an iterator this draws a point's jitter only when the caller asks for that point, so
        // the caller's own draws from the same rng fall between points. Collecting the points into
        // a list first would change the picture.
        float cw = T / (float)cols, ch = T / (float)rows;
        for (var j = 0; j < rows; j++)
        {
            // Odd rows shift by half a cell so the pattern reads less like a grid.
            var shift = (j % 2) * cw * 0.5f;
            // Points can fall outside the tile. With 5 columns a cell is 102.4 px wide, so the
            // last point of an odd row sits at 409.6 + 51.2 + 51.2 = 512 before jitter. Callers
            // therefore have to draw through ctx.Wrapped.
            for (var i = 0; i < cols; i++)
                yield return (i * cw + shift + cw * 0.5f + rng.Range(-jitter, jitter) * cw,
                              j * ch + ch * 0.5f + rng.Range(-jitter, jitter) * ch);
        }
    }

    /// <summary>
    /// Up to <paramref name="count"/> points at least <paramref name="minDist"/> apart on the torus
    /// (distance measured across the wrap too), by dart throwing: looser and less regular than a grid.
    /// </summary>
    private static List<(float X, float Y)> Spread(int count, float minDist, ArtRandom rng)
    {
        // Unlike Scatter, all positions are drawn from rng before the caller's loop body starts.
        var pts = new List<(float X, float Y)>();
        // The cap on tries ends the loop when no room is left: for 8 points it gives up after 480
        // darts and returns the points it has, so callers can't count on the full number.
        for (var tries = 0; tries < count * 60 && pts.Count < count; tries++)
        {
            var x = rng.Range(0f, T);
            var y = rng.Range(0f, T);
            var ok = true;
            foreach (var (px, py) in pts)
            {
                var dx = MathF.Abs(px - x);
                var dy = MathF.Abs(py - y);
                // The shorter way round the tile counts: x = 10 and x = 500 are 490 apart directly
                // but 22 across the edge.
                dx = MathF.Min(dx, T - dx);
                dy = MathF.Min(dy, T - dy);
                if (dx * dx + dy * dy < minDist * minDist) { ok = false; break; }
            }
            if (ok) pts.Add((x, y));
        }
        return pts;
    }

    private static void Base(SpriteContext ctx, SKColor color, SKColor light, SKColor dark, int cells, int seed)
    {
        // Paints the whole canvas opaque, so Base has to run before any motif is drawn.
        using (var p = Fill(color)) ctx.Canvas.DrawPaint(p);
        ctx.PixelLayer((u, v) =>
        {
            // Moves the noise midpoint 0.5 to 0, where both tints are fully transparent and meet
            // without a step. Noise 0.75 gives n = 0.5 and light at alpha 0.275; noise 0.25 gives
            // n = -0.5 and dark at 0.225.
            var n = Noise.Fbm(u, v, cells, 3, seed) * 2f - 1f;
            return n > 0 ? Alpha(light, n * 0.55f) : Alpha(dark, -n * 0.45f);
        });
    }

    // ---- cloud ---------------------------------------------------------------------------

    private static void Cloud(SpriteContext ctx)
    {
        var c = ctx.Canvas;
        Base(ctx, Hex("A9DEF7"), Hex("D8F3FF"), Hex("7CC6EC"), 3, 11);
        var rng = new ArtRandom(101);
        var index = 0;
        foreach (var (x, y) in Spread(8, 150f, rng))
        {
            var scale = rng.Range(0.42f, 0.8f);
            var alpha = rng.Range(0.55f, 0.85f);
            // Taken once per cloud outside the lambda; incrementing inside it would give each
            // wrapped copy a different shape.
            var seed = index++;
            ctx.Wrapped(x, y, 110f * scale, (xx, yy) => EffectArt.CloudShape(c, xx, yy, scale, seed, alpha, Hex("B8DDF5")));
        }
        foreach (var (x, y) in Scatter(5, 5, 0.4f, rng))
        {
            var s = rng.Range(3f, 6.5f);
            // The margin of 2s leaves room for the glow, whose 0.6s radius plus three blur sigmas
            // of 0.4s comes to 1.8s.
            ctx.Wrapped(x, y, s * 2f, (xx, yy) => Twinkle(c, xx, yy, s, White(0.75f)));
        }
    }

    private static void Twinkle(SKCanvas c, float x, float y, float s, SKColor color)
    {
        using var star = Star(x, y, s, s * 0.3f, 4, -90f);
        // Alpha replaces a colour's opacity instead of scaling it, so the colour's own alpha is
        // multiplied in: 0.75 gives a glow of about 0.45.
        using var glow = Blurred(Fill(Alpha(color, color.Alpha / 255f * 0.6f)), s * 0.4f);
        c.DrawCircle(x, y, s * 0.6f, glow);
        using var f = Fill(color);
        c.DrawPath(star, f);
    }

    // ---- winter --------------------------------------------------------------------------

    private static void Winter(SpriteContext ctx)
    {
        var c = ctx.Canvas;
        Base(ctx, Hex("C7DCF3"), Hex("EEF6FF"), Hex("A2BEE6"), 4, 23);
        var rng = new ArtRandom(202);
        foreach (var (x, y) in Scatter(9, 12, 0.45f, rng))
        {
            var r = rng.Range(1.5f, 3.6f);
            var a = rng.Range(0.45f, 0.85f);
            ctx.Wrapped(x, y, r + 2f, (xx, yy) => { using var p = Blurred(Fill(White(a)), 0.6f); c.DrawCircle(xx, yy, r, p); });
        }
        foreach (var (x, y) in Spread(22, 88f, rng))
        {
            var size = rng.Range(12f, 30f);
            // The flake looks the same after every 60 degrees, so this range covers all its
            // orientations.
            var rot = rng.Range(0f, 60f);
            var a = rng.Range(0.55f, 0.9f);
            ctx.Wrapped(x, y, size + 4f, (xx, yy) => Snowflake(c, xx, yy, size, rot, a));
        }
    }

    internal static void Snowflake(SKCanvas c, float x, float y, float r, float rotation, float alpha)
    {
        // All arms and side twigs go into one path, so a translucent stroke covers the crossing at
        // the centre once instead of growing brighter with each arm.
        using var flakeB = new SKPathBuilder();
        for (var i = 0; i < 6; i++)
        {
            var a = (i * 60f + rotation) * MathF.PI / 180f;
            float ux = MathF.Cos(a), uy = MathF.Sin(a);
            flakeB.MoveTo(x, y);
            flakeB.LineTo(x + ux * r, y + uy * r);
            foreach (var side in new[] { -1f, 1f })
            {
                var b = a + side * 0.9f;
                var d = r * 0.55f;
                flakeB.MoveTo(x + ux * d, y + uy * d);
                flakeB.LineTo(x + ux * d + MathF.Cos(b) * r * 0.3f, y + uy * d + MathF.Sin(b) * r * 0.3f);
            }
        }
        using var flake = flakeB.Detach();
        using (var sh = Blurred(Stroke(Alpha(Hex("7C9CCC"), alpha * 0.5f), MathF.Max(2.2f, r * 0.16f)), 1.2f))
        {
            c.Save();
            c.Translate(0.8f, 1.4f);
            c.DrawPath(flake, sh);
            c.Restore();
        }
        // The floor keeps small flakes visible: at r = 12 the factor gives 1.44 and 1.6 is used,
        // while r = 30 gives 3.6.
        using var p = Stroke(White(alpha), MathF.Max(1.6f, r * 0.12f));
        c.DrawPath(flake, p);
    }

    // ---- desert --------------------------------------------------------------------------

    private static void Desert(SpriteContext ctx)
    {
        var c = ctx.Canvas;
        Base(ctx, Hex("F2CF92"), Hex("FFE9BE"), Hex("DDAE68"), 4, 37);
        var rng = new ArtRandom(303);
        // Wind ripples: each a wave whose frequencies are whole numbers of periods per tile.
        const int ripples = 9;
        for (var k = 0; k < ripples; k++)
        {
            // Ripples sit about 56.9 px apart, the first around y = 28.4, each moved by up to 8
            // px.
            var y0 = (k + 0.5f) * T / ripples + rng.Range(-8f, 8f);
            var m1 = 1 + rng.Int(2);
            var m2 = 3 + rng.Int(2);
            // Together the amplitudes stay within 21 px, which fits the 40 px margin given to
            // WrappedY, with room for the 3.2 px lift and the blur. Raise that margin if these
            // grow.
            var a1 = rng.Range(8f, 16f);
            var a2 = rng.Range(2f, 5f);
            var p1 = rng.Range(0f, MathF.Tau);
            var p2 = rng.Range(0f, MathF.Tau);
            float Wave(float x) => a1 * MathF.Sin(MathF.Tau * m1 * x / T + p1) + a2 * MathF.Sin(MathF.Tau * m2 * x / T + p2);
            // The wave already repeats along x: draw it once across the window, with copies above and below.
            ctx.WrappedY(y0, 40f, yy =>
            {
                using var pathB = new SKPathBuilder();
                var left = ctx.ViewLeft - 8f;
                // Takes 133 points 4 px apart, 528 px in all, so the line's round ends lie beyond
                // the tile width instead of showing inside it.
                for (var i = 0; i <= (T + 16) / 4; i++)
                {
                    var x = left + i * 4f;
                    var py = yy + Wave(x);
                    if (i == 0) pathB.MoveTo(x, py); else pathB.LineTo(x, py);
                }
                using var path = pathB.Detach();
                using (var shadow = Blurred(Stroke(Alpha(Hex("C98E45"), 0.42f), 3.2f), 1.2f)) c.DrawPath(path, shadow);
                c.Save();
                // The light line sits just above the dark one, so each ripple reads as a raised
                // ridge.
                c.Translate(0, -3.2f);
                using (var lit = Blurred(Stroke(Alpha(Hex("FFF3D6"), 0.6f), 2.2f), 0.8f)) c.DrawPath(path, lit);
                c.Restore();
            });
        }
        foreach (var (x, y) in Scatter(6, 6, 0.42f, rng))
        {
            var w = rng.Range(4f, 9f);
            var h = w * rng.Range(0.55f, 0.8f);
            var tone = rng.Next();
            ctx.Wrapped(x, y, w + 4f, (xx, yy) => Pebble(c, xx, yy, w, h, tone));
        }
        foreach (var (x, y) in Spread(6, 170f, rng))
        {
            var s = rng.Range(0.7f, 1f);
            ctx.Wrapped(x, y, 40f * s, (xx, yy) => Cactus(c, xx, yy, s));
        }
    }

    private static void Pebble(SKCanvas c, float x, float y, float w, float h, float tone)
    {
        var body = Mix(Hex("C9965A"), Hex("E8C08A"), tone);
        using (var sh = Blurred(Fill(Alpha(Hex("B47C3C"), 0.4f)), 1.2f)) c.DrawOval(new SKRect(x - w + 1f, y - h + 2f, x + w + 1f, y + h + 2f), sh);
        using (var f = Fill(Vertical(y - h, y + h, Lighten(body, 0.3f), body))) c.DrawOval(new SKRect(x - w, y - h, x + w, y + h), f);
    }

    private static void Cactus(SKCanvas c, float x, float y, float s)
    {
        var green = Hex("6DBF5A");
        var ink = Alpha(Hex("3E7A35"), 0.85f);
        // Trunk and arms are merged so that the outline follows the silhouette and not the joints.
        // Union disposes its first argument, so the result must replace path at each step.
        var path = RoundRect(new SKRect(x - 7f * s, y - 30f * s, x + 7f * s, y + 20f * s), 7f * s);
        path = Union(path, RoundRect(new SKRect(x - 22f * s, y - 14f * s, x - 13f * s, y + 2f * s), 4.5f * s));
        path = Union(path, RoundRect(new SKRect(x - 22f * s, y - 2f * s, x - 4f * s, y + 6f * s), 4f * s));
        path = Union(path, RoundRect(new SKRect(x + 13f * s, y - 22f * s, x + 22f * s, y - 4f * s), 4.5f * s));
        path = Union(path, RoundRect(new SKRect(x + 4f * s, y - 10f * s, x + 22f * s, y - 2f * s), 4f * s));
        using (var sh = Blurred(Fill(Alpha(Hex("B47C3C"), 0.35f)), 2f)) c.DrawOval(new SKRect(x - 20f * s, y + 15f * s, x + 24f * s, y + 25f * s), sh);
        // The fill drawn next hides the inner half of this stroke, leaving 1.5 px of outline.
        using (var o = Stroke(ink, 3f)) c.DrawPath(path, o);
        using (var f = Fill(Linear(new SKPoint(x - 20f * s, 0), new SKPoint(x + 20f * s, 0), new[] { Lighten(green, 0.3f), green, Shade(green, 0.2f) }))) c.DrawPath(path, f);
        using (var l = Stroke(Alpha(Hex("3E7A35"), 0.45f), 1.3f)) c.DrawLine(x, y - 24f * s, x, y + 16f * s, l);
        path.Dispose();
    }

    // ---- grass ---------------------------------------------------------------------------

    private static void Grass(SpriteContext ctx)
    {
        var c = ctx.Canvas;
        Base(ctx, Hex("86C75E"), Hex("B2E07F"), Hex("5FA445"), 4, 41);
        var rng = new ArtRandom(404);
        foreach (var (x, y) in Scatter(7, 8, 0.42f, rng))
        {
            var s = rng.Range(0.7f, 1.15f);
            var blades = 3 + rng.Int(3);
            // Tuft builds its own generator from this seed, so every wrapped copy grows the same
            // blades. The mask keeps the value non-negative for the cast to ulong there.
            var seed = (int)(rng.NextULong() & 0xFFFF);
            ctx.Wrapped(x, y, 24f * s, (xx, yy) => Tuft(c, xx, yy, s, blades, seed));
        }
        var petals = new[] { Hex("FFFFFF"), Hex("FFE45C"), Hex("FF9BC8") };
        foreach (var (x, y) in Spread(16, 90f, rng))
        {
            var s = rng.Range(0.8f, 1.2f);
            var color = petals[rng.Int(petals.Length)];
            ctx.Wrapped(x, y, 14f * s, (xx, yy) => TinyFlower(c, xx, yy, s, color));
        }
    }

    private static void Tuft(SKCanvas c, float x, float y, float s, int blades, int seed)
    {
        var rng = new ArtRandom((ulong)seed);
        for (var i = 0; i < blades; i++)
        {
            // Centres the blades on x: four blades stand at -7.5, -2.5, 2.5 and 7.5 times s. The
            // lean grows with this offset, so the tuft fans outwards.
            var off = (i - (blades - 1) / 2f) * 5f * s;
            var lean = off * 0.9f + rng.Range(-3f, 3f);
            var h = rng.Range(13f, 22f) * s;
            using var bladeB = new SKPathBuilder();
            bladeB.MoveTo(x + off - 2.6f * s, y);
            bladeB.QuadTo(x + off + lean * 0.3f, y - h * 0.6f, x + off + lean, y - h);
            bladeB.QuadTo(x + off + lean * 0.3f + 1.2f * s, y - h * 0.5f, x + off + 2.6f * s, y);
            bladeB.Close();
            using var f = Fill(Vertical(y - h, y, Hex("B9E88A"), Hex("4E9A3A")));
            using var blade = bladeB.Detach();
            c.DrawPath(blade, f);
        }
    }

    private static void TinyFlower(SKCanvas c, float x, float y, float s, SKColor color)
    {
        using (var sh = Blurred(Fill(Alpha(Hex("3E7A35"), 0.35f)), 1.5f)) c.DrawCircle(x + 1f, y + 2f, 8f * s, sh);
        for (var i = 0; i < 5; i++)
        {
            var a = (i * 72f - 90f) * MathF.PI / 180f;
            using var p = Fill(color);
            c.DrawCircle(x + MathF.Cos(a) * 4.4f * s, y + MathF.Sin(a) * 4.4f * s, 3.6f * s, p);
        }
        // Petal centres lie 4.4s out with a radius of 3.6s, which leaves the middle open; the core
        // is drawn last to cover it.
        using var core = Fill(Hex("FFB21E"));
        c.DrawCircle(x, y, 2.6f * s, core);
    }
}
