using SkiaSharp;
using static OrbitPop.Game.Content.Art.ArtKit;

namespace OrbitPop.Game.Content.Art;

/// <summary>Clouds, particle shapes and the line textures. Particles and lines are white so the game can tint them.</summary>
internal static class EffectArt
{
    public static IEnumerable<SpriteDef> Defs()
    {
        yield return new SpriteDef("cloud_1", 256, 144, ctx => CloudShape(ctx.Canvas, 128f, 80f, 1.05f, 1, 1f, Hex("B7D3F2")));
        yield return new SpriteDef("cloud_2", 192, 112, ctx => CloudShape(ctx.Canvas, 96f, 58f, 0.78f, 2, 1f, Hex("B7D3F2")));
        yield return new SpriteDef("cloud_3", 320, 160, ctx => CloudShape(ctx.Canvas, 160f, 96f, 1.2f, 3, 1f, Hex("B7D3F2")));
        yield return new SpriteDef("particle_dot", 64, 64, ctx => SoftDot(ctx.Canvas));
        yield return new SpriteDef("particle_sparkle", 64, 64, ctx => Sparkle(ctx.Canvas));
        yield return new SpriteDef("particle_ring", 64, 64, ctx => Ring(ctx.Canvas));
        yield return new SpriteDef("guide_dot", 64, 32, ctx => GuideDot(ctx.Canvas));
        yield return new SpriteDef("connector_line", 64, 32, ctx => ConnectorLine(ctx.Canvas));
        yield return new SpriteDef("frost_vignette", 256, 256, ctx => FrostVignette(ctx.Canvas));
    }

    // The freeze's frame: clear in the middle, frosted towards the edges, with ice needles
    // growing in from them; stretched over the whole screen.
    private static void FrostVignette(SKCanvas c)
    {
        const float size = 256f, mid = size / 2f;
        using (var frost = Fill(Radial(new SKPoint(mid, mid), mid * 1.42f,
            new[] { Alpha(Hex("DFF4FF"), 0.06f), Alpha(Hex("DFF4FF"), 0.12f), Alpha(Hex("C8EBFF"), 0.55f), White(0.9f) },
            new[] { 0f, 0.5f, 0.78f, 1f })))
            c.DrawRect(0, 0, size, size, frost);
        // Needles: a fixed pattern, so the picture never changes between runs.
        var random = new Random(17);
        using var needle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, Color = Alpha(Hex("FFFFFF"), 0.6f) };
        for (int i = 0; i < 48; i++)
        {
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
            // From the edge of the square inwards.
            float reach = mid / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            float length = 14f + (float)random.NextDouble() * 26f;
            var from = new SKPoint(mid + dx * reach, mid + dy * reach);
            var to = new SKPoint(mid + dx * (reach - length), mid + dy * (reach - length));
            needle.StrokeWidth = 0.8f + (float)random.NextDouble() * 0.9f;
            c.DrawLine(from, to, needle);
            // Two short barbs at two thirds of the way in.
            var at = new SKPoint(from.X + (to.X - from.X) * 0.6f, from.Y + (to.Y - from.Y) * 0.6f);
            float barb = length * 0.3f;
            for (int side = -1; side <= 1; side += 2)
            {
                float a = angle + MathF.PI + side * 0.6f;
                c.DrawLine(at, new SKPoint(at.X - MathF.Cos(a) * barb, at.Y - MathF.Sin(a) * barb), needle);
            }
        }
    }

    // Puff layouts: (x offset, y offset, radius) at scale 1, bottom of the cloud at y = +30.
    private static readonly (float X, float Y, float R)[][] Puffs =
    {
        new (float, float, float)[] { (-62, 8, 26), (-30, -14, 36), (10, -26, 44), (50, -8, 34), (78, 10, 22) },
        new (float, float, float)[] { (-80, 10, 22), (-50, -10, 32), (-12, -30, 40), (30, -16, 38), (66, 2, 28), (92, 14, 18) },
        new (float, float, float)[] { (-58, 6, 28), (-20, -22, 42), (24, -20, 36), (60, 6, 26) },
        new (float, float, float)[] { (-96, 10, 24), (-62, -12, 34), (-22, -30, 44), (22, -36, 40), (60, -14, 36), (96, 8, 26) },
    };

    /// <summary>
    /// A fluffy cartoon cloud centred on (x, y): white top, a cool shade along its flat base,
    /// a soft outline. Used for the cloud sprites and the cloud theme's tile.
    /// </summary>
    internal static void CloudShape(SKCanvas c, float x, float y, float scale, int layout, float alpha, SKColor shade)
    {
        var puffs = Puffs[layout % Puffs.Length];
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var (px, py, pr) in puffs)
        {
            minX = MathF.Min(minX, px - pr);
            maxX = MathF.Max(maxX, px + pr);
        }
        // The flat base spans the puffs so no bump hangs over the edge.
        // Overlapping contours filled by winding: their union, without the slivers a boolean op can leave.
        // The outline is stroked first and the fill covers its inner parts, so only the rim shows.
        var path = Build(pb =>
        {
            pb.AddRoundRect(new SKRect(x + (minX + 8f) * scale, y - 8f * scale, x + (maxX - 8f) * scale, y + 32f * scale), 16f * scale, 16f * scale);
            foreach (var (px, py, pr) in puffs)
                pb.AddCircle(x + px * scale, y + py * scale, pr * scale);
        });
        var b = path.Bounds;
        using (var layer = new SKPaint { Color = White(alpha) }) c.SaveLayer(layer);
        using (var o = Stroke(Alpha(Shade(shade, 0.25f), 0.55f), 4f * scale)) c.DrawPath(path, o);
        using (var f = Fill(Vertical(b.Top, b.Bottom, SKColors.White, SKColors.White, shade))) c.DrawPath(path, f);
        c.Save();
        c.ClipPath(path, antialias: true);
        // Each puff bulges: a soft white light on its upper left, the light being upper left.
        foreach (var (px, py, pr) in puffs)
        {
            using var g = Blurred(Fill(White(0.85f)), pr * 0.22f * scale);
            c.DrawCircle(x + (px - pr * 0.18f) * scale, y + (py - pr * 0.22f) * scale, pr * 0.62f * scale, g);
        }
        c.Restore();
        c.Restore();
        path.Dispose();
    }

    private static void SoftDot(SKCanvas c)
    {
        using var p = Fill(Radial(new SKPoint(32, 32), 31f, new[] { White(1f), White(0.85f), White(0.3f), White(0f) }, new[] { 0f, 0.3f, 0.65f, 1f }));
        c.DrawCircle(32, 32, 31f, p);
    }

    private static void Sparkle(SKCanvas c)
    {
        using (var glow = Fill(Radial(new SKPoint(32, 32), 30f, new[] { White(0.7f), White(0.15f), White(0f) }, new[] { 0f, 0.5f, 1f })))
            c.DrawCircle(32, 32, 30f, glow);
        using (var star = Star(32, 32, 30f, 6f, 4, -90f))
        using (var f = Fill(SKColors.White))
            c.DrawPath(star, f);
        using (var small = Star(32, 32, 15f, 4.5f, 4, -45f))
        using (var f = Fill(White(0.8f)))
            c.DrawPath(small, f);
    }

    private static void Ring(SKCanvas c)
    {
        using (var glow = Blurred(Stroke(White(0.6f), 7f), 3f)) c.DrawCircle(32, 32, 24f, glow);
        using var p = Stroke(SKColors.White, 4f);
        c.DrawCircle(32, 32, 24f, p);
    }

    /// <summary>One round dot per 64 px: tiles along x into the dotted guide line.</summary>
    private static void GuideDot(SKCanvas c)
    {
        using var p = Fill(Radial(new SKPoint(32, 16), 12f, new[] { White(1f), White(1f), White(0.9f), White(0f) }, new[] { 0f, 0.6f, 0.8f, 1f }));
        c.DrawCircle(32, 16, 12f, p);
    }

    /// <summary>A soft-edged band, the same in every column, so it tiles along x; bright core for a glossy look.</summary>
    private static void ConnectorLine(SKCanvas c)
    {
        using var p = new SKPaint
        {
            Shader = Vertical(0, 32, White(0f), White(0.45f), White(1f), White(1f), White(0.75f), White(0.3f), White(0f)),
        };
        c.DrawRect(0, 0, 64, 32, p);
        using var core = new SKPaint { Shader = Vertical(11, 16, White(0f), White(1f)) };
        c.DrawRect(0, 11, 64, 5, core);
    }
}
