using SkiaSharp;

namespace OrbitPop.Game.Content.Art;

/// <summary>
/// Shared drawing vocabulary of the game's look: colour mixing, paints, shapes and the glossy
/// sphere that most sprites are built from. Light always comes from the upper left.
/// </summary>
internal static class ArtKit
{
    /// <summary>Shadows lean towards a deep violet instead of black: it keeps the colours friendly.</summary>
    private static readonly SKColor ShadeTarget = new(28, 16, 52);

    public static SKColor Hex(string hex)
    {
        var h = hex.TrimStart('#');
        var r = Convert.ToByte(h[..2], 16);
        var g = Convert.ToByte(h[2..4], 16);
        var b = Convert.ToByte(h[4..6], 16);
        var a = h.Length >= 8 ? Convert.ToByte(h[6..8], 16) : (byte)255;
        return new SKColor(r, g, b, a);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor Shade(SKColor c, float t) => Mix(c, ShadeTarget.WithAlpha(c.Alpha), t);

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f));

    public static SKColor White(float a) => Alpha(SKColors.White, a);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Fill(SKShader shader) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Blurred(SKPaint p, float sigma)
    {
        if (sigma > 0) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }

    public static SKShader Linear(SKPoint a, SKPoint b, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateLinearGradient(a, b, colors, pos, SKShaderTileMode.Clamp);

    public static SKShader Radial(SKPoint c, float r, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(c, r, colors, pos, SKShaderTileMode.Clamp);

    /// <summary>A vertical gradient over [top, bottom].</summary>
    public static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        Linear(new SKPoint(0, top), new SKPoint(0, bottom), colors);

    // ---- the glossy sphere -------------------------------------------------------------

    /// <summary>The body of a glossy ball: lit from the upper left, with a violet-leaning core shadow.</summary>
    public static SKShader SphereShader(float cx, float cy, float r, SKColor baseColor) =>
        Radial(new SKPoint(cx - 0.36f * r, cy - 0.42f * r), 1.55f * r,
            new[] { Lighten(baseColor, 0.42f), Lighten(baseColor, 0.08f), baseColor, Shade(baseColor, 0.38f) },
            new[] { 0f, 0.3f, 0.62f, 1f });

    /// <summary>A complete glossy ball in one colour.</summary>
    public static void Sphere(SKCanvas c, float cx, float cy, float r, SKColor baseColor, float gloss = 1f)
    {
        using (var body = Fill(SphereShader(cx, cy, r, baseColor)))
            c.DrawCircle(cx, cy, r, body);
        SphereBounce(c, cx, cy, r, Lighten(baseColor, 0.35f));
        SphereRim(c, cx, cy, r, Shade(baseColor, 0.55f));
        SphereGloss(c, cx, cy, r, gloss);
    }

    /// <summary>Light bounced back from below: a soft bright crescent along the lower right edge.</summary>
    public static void SphereBounce(SKCanvas c, float cx, float cy, float r, SKColor light, float strength = 0.55f)
    {
        c.Save();
        using (var clip = Circle(cx, cy, r))
            c.ClipPath(clip, antialias: true);
        using var p = Stroke(SKColors.White, r * 0.16f);
        p.Shader = Linear(new SKPoint(cx - 0.5f * r, cy - 0.6f * r), new SKPoint(cx + 0.55f * r, cy + 0.75f * r),
            new[] { Alpha(light, 0f), Alpha(light, 0f), Alpha(light, strength) }, new[] { 0f, 0.55f, 1f });
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.05f);
        c.DrawCircle(cx, cy, r * 0.9f, p);
        c.Restore();
    }

    /// <summary>The crisp darker outline that every sprite of the game carries.</summary>
    public static void SphereRim(SKCanvas c, float cx, float cy, float r, SKColor rim, float widthFactor = 0.05f)
    {
        var w = MathF.Max(1.5f, r * widthFactor);
        using var p = Stroke(rim, w);
        c.DrawCircle(cx, cy, r - w / 2f, p);
    }

    /// <summary>The glossy window highlight and the small specular spark, both on the upper left.</summary>
    public static void SphereGloss(SKCanvas c, float cx, float cy, float r, float strength = 1f)
    {
        c.Save();
        c.Translate(cx - 0.34f * r, cy - 0.44f * r);
        c.RotateDegrees(-38f);
        var rect = new SKRect(-0.42f * r, -0.22f * r, 0.42f * r, 0.22f * r);
        using (var p = Fill(Vertical(rect.Top, rect.Bottom, White(0.92f * strength), White(0.18f * strength))))
            c.DrawOval(rect, p);
        c.Restore();
        using (var p = Blurred(Fill(White(0.85f * strength)), r * 0.015f))
            c.DrawCircle(cx - 0.66f * r, cy - 0.02f * r, 0.075f * r, p);
        using (var p = Blurred(Fill(White(0.35f * strength)), r * 0.04f))
            c.DrawOval(new SKRect(cx + 0.18f * r, cy + 0.55f * r, cx + 0.58f * r, cy + 0.72f * r), p);
    }

    // ---- paths -------------------------------------------------------------------------

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90f, float rounding = 0f)
    {
        var n = points * 2;
        var pts = new SKPoint[n];
        for (var i = 0; i < n; i++)
        {
            var a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            var rr = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        var path = Build(b => b.AddPoly(pts, close: true));
        if (rounding <= 0) return path;
        // Rounded corners read friendlier; the corner path effect keeps the silhouette.
        using var effect = SKPathEffect.CreateCorner(rounding);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var rounded = FillPath(paint, path);
        path.Dispose();
        return rounded;
    }

    /// <summary>A heart whose bounding box is about size x size, centred on (cx, cy).</summary>
    public static SKPath Heart(float cx, float cy, float size)
    {
        var s = size / 2f;
        using var p = new SKPathBuilder();
        p.MoveTo(cx, cy + 0.92f * s);
        p.CubicTo(cx - 0.35f * s, cy + 0.6f * s, cx - 1.0f * s, cy + 0.18f * s, cx - 1.0f * s, cy - 0.32f * s);
        p.CubicTo(cx - 1.0f * s, cy - 0.78f * s, cx - 0.62f * s, cy - 1.0f * s, cx - 0.5f * s, cy - 1.0f * s);
        p.CubicTo(cx - 0.22f * s, cy - 1.0f * s, cx - 0.04f * s, cy - 0.86f * s, cx, cy - 0.6f * s);
        p.CubicTo(cx + 0.04f * s, cy - 0.86f * s, cx + 0.22f * s, cy - 1.0f * s, cx + 0.5f * s, cy - 1.0f * s);
        p.CubicTo(cx + 0.62f * s, cy - 1.0f * s, cx + 1.0f * s, cy - 0.78f * s, cx + 1.0f * s, cy - 0.32f * s);
        p.CubicTo(cx + 1.0f * s, cy + 0.18f * s, cx + 0.35f * s, cy + 0.6f * s, cx, cy + 0.92f * s);
        p.Close();
        return p.Detach();
    }

    /// <summary>A water drop, point up, about size tall.</summary>
    public static SKPath Drop(float cx, float cy, float size)
    {
        var s = size / 2f;
        using var p = new SKPathBuilder();
        p.MoveTo(cx, cy - s);
        p.CubicTo(cx + 0.18f * s, cy - 0.6f * s, cx + 0.72f * s, cy - 0.1f * s, cx + 0.72f * s, cy + 0.3f * s);
        p.CubicTo(cx + 0.72f * s, cy + 0.72f * s, cx + 0.4f * s, cy + s, cx, cy + s);
        p.CubicTo(cx - 0.4f * s, cy + s, cx - 0.72f * s, cy + 0.72f * s, cx - 0.72f * s, cy + 0.3f * s);
        p.CubicTo(cx - 0.72f * s, cy - 0.1f * s, cx - 0.18f * s, cy - 0.6f * s, cx, cy - s);
        p.Close();
        return p.Detach();
    }

    /// <summary>A three-leaf clover with a short stem, about size across.</summary>
    public static SKPath Clover(float cx, float cy, float size)
    {
        var s = size / 2f;
        var path = new SKPath();
        for (var i = 0; i < 3; i++)
        {
            var a = (-90f + i * 120f) * MathF.PI / 180f;
            var lx = cx + 0.5f * s * MathF.Cos(a);
            var ly = cy - 0.06f * s + 0.5f * s * MathF.Sin(a);
            // Each leaf is a heart with its point towards the middle.
            using var leaf = Heart(0, 0, 0.92f * s);
            var m = SKMatrix.CreateRotationDegrees(i * 120f);
            m = m.PostConcat(SKMatrix.CreateTranslation(lx, ly));
            leaf.Transform(m);
            path = Union(path, leaf);
        }
        using var stem = Build(b =>
        {
            b.MoveTo(cx, cy);
            b.QuadTo(cx + 0.12f * s, cy + 0.6f * s, cx + 0.42f * s, cy + 0.92f * s);
        });
        using var stroke = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 0.17f * s, StrokeCap = SKStrokeCap.Round };
        using var stemFill = FillPath(stroke, stem);
        return Union(path, stemFill);
    }

    /// <summary>Builds a path with Skia's path builder (paths themselves are immutable in SkiaSharp 4).</summary>
    public static SKPath Build(Action<SKPathBuilder> build)
    {
        using var b = new SKPathBuilder();
        build(b);
        return b.Detach();
    }

    /// <summary>The outline a paint would fill for a path (strokes and path effects applied).</summary>
    public static SKPath FillPath(SKPaint paint, SKPath path)
    {
        using var b = new SKPathBuilder();
        paint.GetFillPath(path, b);
        return b.Detach();
    }

    public static SKPath RoundRect(SKRect r, float radius) => Build(b => b.AddRoundRect(r, radius, radius));

    public static SKPath Circle(float cx, float cy, float r) => Build(b => b.AddCircle(cx, cy, r));

    public static SKPath Oval(SKRect r) => Build(b => b.AddOval(r));

    /// <summary>Union that disposes its first argument (handy for folding shapes together).</summary>
    public static SKPath Union(SKPath a, SKPath b)
    {
        var u = a.Op(b, SKPathOp.Union) ?? new SKPath(a);
        a.Dispose();
        return u;
    }

    /// <summary>Draws a path as a cartoon sticker: dark outline, gradient body, optional gloss along the top.</summary>
    public static void Sticker(SKCanvas c, SKPath path, SKColor body, SKColor outline, float outlineWidth, float gloss = 0.55f)
    {
        var b = path.Bounds;
        using (var o = Stroke(outline, outlineWidth * 2f))
            c.DrawPath(path, o);
        using (var f = Fill(Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Left + b.Width * 0.35f, b.Bottom),
                   new[] { Lighten(body, 0.38f), body, Shade(body, 0.25f) }, new[] { 0f, 0.55f, 1f })))
            c.DrawPath(path, f);
        if (gloss <= 0) return;
        c.Save();
        c.ClipPath(path, antialias: true);
        using (var g = Fill(Vertical(b.Top, b.Top + b.Height * 0.5f, White(gloss), White(0f))))
        {
            var inset = b.Width * 0.12f;
            c.DrawRoundRect(new SKRect(b.Left + inset, b.Top + b.Height * 0.06f, b.Right - inset, b.Top + b.Height * 0.45f),
                b.Height * 0.2f, b.Height * 0.2f, g);
        }
        c.Restore();
    }

    /// <summary>A soft drop shadow of a path, cast down and slightly right (light is upper left).</summary>
    public static void DropShadow(SKCanvas c, SKPath path, float size, float alpha = 0.28f)
    {
        using var p = Blurred(Fill(Alpha(ShadeTarget, alpha)), size * 0.5f);
        c.Save();
        c.Translate(size * 0.35f, size);
        c.DrawPath(path, p);
        c.Restore();
    }
}
