/*
 * Builds the sprite definitions for the level map and the shell around it, with coordinates in
 * each sprite's base pixels. Defs runs lazily and only pairs a name and size with a drawing
 * lambda, so nothing is painted until a definition's Draw is called with a context. Level buttons
 * go to UiArt.LevelButton and padlocks to BubbleArt.Padlock, while the remaining pictures come
 * from the private routines here. Those routines keep no state between calls: each paints its
 * layers back to front, and any rotation, shift or clip is undone by Restore.
 */
using SkiaSharp;
using static OrbitPop.Game.Content.Art.ArtKit;

namespace OrbitPop.Game.Content.Art;

/// <summary>
/// The shell's pieces: level buttons and padlocks in each theme's colours, the glow of the
/// highest level, the loading bar's capsule, the transition's gradient and the title.
/// </summary>
internal static class MapArt
{
    /// <summary>
    /// The capsule's corners end 25 pixels in from each edge (margin 1 plus radius 24). That is
    /// inside each inset, so stretching leaves the curves alone. Enlarge these if the radius in
    /// Capsule grows.
    /// </summary>
    public static readonly NineSliceInsets CapsuleInsets = new(30, 28, 30, 28);
    /// <summary>
    /// The top inset of 36 reaches below the whole highlight, which ends at y = 30, so a taller bar
    /// does not stretch the shine vertically.
    /// </summary>
    public static readonly NineSliceInsets GlossInsets = new(30, 36, 30, 24);

    public static IEnumerable<SpriteDef> Defs()
    {
        // Unlocked buttons by the colour word the map's button look uses.
        yield return new SpriteDef("level_button_green", 112, 112, ctx => UiArt.LevelButton(ctx.Canvas, Hex("58C43A"), Hex("F4FFE9"), Hex("24600F")));
        yield return new SpriteDef("level_button_blue", 112, 112, ctx => UiArt.LevelButton(ctx.Canvas, Hex("2FB5EE"), Hex("EEFAFF"), Hex("0D4E7A")));
        yield return new SpriteDef("level_button_yellow", 112, 112, ctx => UiArt.LevelButton(ctx.Canvas, Hex("FFB21E"), Hex("FFF8E6"), Hex("8A4A00")));
        yield return new SpriteDef("level_button_white", 112, 112, ctx => UiArt.LevelButton(ctx.Canvas, Hex("DDE8FA"), Hex("FFFFFF"), Hex("4A5C88")));
        foreach (var t in Palette.Themes)
        {
            var w = Palette.Word(t);
            // PadlockColor is evaluated when the sprite is drawn. The captured t is still the
            // right theme then, because foreach gives each pass its own variable.
            yield return new SpriteDef("padlock_" + w, 96, 96, ctx => BubbleArt.Padlock(ctx.Canvas, 48f, 50f, 1.05f, PadlockColor(t)));
        }
        yield return new SpriteDef("radial_shine", 256, 256, ctx => Shine(ctx.Canvas));
        yield return new SpriteDef("level_line", 64, 16, ctx => Line(ctx.Canvas));
        yield return new SpriteDef("bar_capsule", 128, 64, ctx => Capsule(ctx.Canvas), CapsuleInsets);
        yield return new SpriteDef("bar_gloss", 128, 64, ctx => Gloss(ctx.Canvas), GlossInsets);
        yield return new SpriteDef("transition_gradient", 16, 256, ctx => Gradient(ctx.Canvas));
        yield return new SpriteDef("band_fade", 16, 256, ctx => Fade(ctx.Canvas));
        yield return new SpriteDef("title_logo", 960, 440, ctx => Title(ctx.Canvas));
    }

    /// <summary>Padlock bodies in the theme's hue, so a locked block reads as that block.</summary>
    private static SKColor PadlockColor(ArtTheme t) => t switch
    {
        ArtTheme.Cloud => Hex("5BC8F5"),
        ArtTheme.Winter => Hex("9DB4F0"),
        ArtTheme.Desert => Hex("F4A94E"),
        _ => Hex("7ACB5A"),
    };

    private static void Shine(SKCanvas c)
    {
        const float cx = 128f, cy = 128f;
        // The glow reaches zero alpha at radius 124, short of the 128 to the picture's edge, so no
        // hard border shows.
        using (var glow = Fill(Radial(new SKPoint(cx, cy), 124f, new[] { White(0.95f), Alpha(Hex("FFF2A8"), 0.7f), Alpha(Hex("FFD34A"), 0f) }, new[] { 0f, 0.45f, 1f })))
            c.DrawCircle(cx, cy, 124f, glow);
        // Soft rays.
        for (int i = 0; i < 12; i++)
        {
            // Save and Restore keep the turns from adding up: each ray is rotated from the upright
            // position, so ray 3 stands at 90 degrees and the twelve fill the circle.
            c.Save();
            c.RotateDegrees(i * 30f, cx, cy);
            using var ray = Build(b =>
            {
                b.MoveTo(cx - 7f, cy);
                b.LineTo(cx, cy - 124f);
                b.LineTo(cx + 7f, cy);
                b.Close();
            });
            // The gradient turns with the canvas, so each ray is brightest at the centre and
            // vanishes at its tip.
            using (var f = Fill(Vertical(cy - 124f, cy, Alpha(Hex("FFE27A"), 0f), White(0.55f)))) c.DrawPath(ray, f);
            c.Restore();
        }
    }

    private static void Line(SKCanvas c)
    {
        using var f = Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(2f, 3f, 62f, 13f), 5f, 5f, f);
    }

    private static void Capsule(SKCanvas c)
    {
        using var f = Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(1f, 1f, 127f, 63f), 24f, 24f, f);
    }

    private static void Gloss(SKCanvas c)
    {
        // The gradient runs from 4 to 34 but the shape only from 6 to 30, so the visible alpha
        // goes from about 0.61 to 0.13.
        using var f = Fill(Vertical(4f, 34f, White(0.65f), White(0.05f)));
        c.DrawRoundRect(new SKRect(14f, 6f, 114f, 30f), 12f, 12f, f);
    }

    // Opaque at the foot, gone at the top: the colour of the band below fading up into the next.
    private static void Fade(SKCanvas c)
    {
        // Alpha climbs to 0.92 at the foot, far stronger than the 0.45 that Gradient ends on.
        using var f = Fill(Vertical(0f, 256f, White(0f), White(0.08f), White(0.3f), White(0.62f), White(0.92f)));
        c.DrawRect(new SKRect(0f, 0f, 16f, 256f), f);
    }

    private static void Gradient(SKCanvas c)
    {
        using var f = Fill(Vertical(0f, 256f, White(0f), White(0.1f), White(0.45f)));
        c.DrawRect(new SKRect(0f, 0f, 16f, 256f), f);
    }

    /// <summary>"Orbit Pop" in fat candy letters with bubbles circling it.</summary>
    private static void Title(SKCanvas c)
    {
        var ink = Palette.Ink;
        // A ring of bubbles behind the letters: the orbit.
        using (var ring = Stroke(White(0.55f), 6f)) c.DrawOval(new SKRect(60f, 70f, 900f, 400f), ring);
        (float X, float Y, float R, SKColor C)[] bubbles =
        {
            (92f, 150f, 34f, Palette.Red), (880f, 170f, 30f, Palette.Blue), (170f, 372f, 26f, Palette.Yellow),
            (790f, 380f, 36f, Palette.Green), (480f, 62f, 24f, Palette.Gray),
        };
        foreach (var (x, y, r, col) in bubbles)
        {
            // A dark disc 3 pixels wider than the bubble is painted first, so what the sphere
            // leaves uncovered becomes its outline.
            using (var o = Fill(Shade(col, 0.55f))) c.DrawCircle(x, y, r + 3f, o);
            Sphere(c, x, y, r, col, 0.9f);
        }
        using var font = new SKFont(Fonts.Typeface, 190f) { Edging = SKFontEdging.Antialias, Embolden = true };
        Word(c, font, "Orbit", 480f, 225f, Hex("FFD42E"), Hex("FF8A1E"), ink);
        using var small = new SKFont(Fonts.Typeface, 150f) { Edging = SKFontEdging.Antialias, Embolden = true };
        Word(c, small, "Pop", 480f, 370f, Hex("FF6FA8"), Hex("E0206A"), ink);
    }

    private static void Word(SKCanvas c, SKFont font, string text, float cx, float baseline, SKColor top, SKColor bottom, SKColor ink)
    {
        // Centres the word on cx by its advance width; a width of 400 at cx 480 starts the text at
        // x = 280.
        float width = font.MeasureText(text);
        float x = cx - width / 2f;
        using var path = font.GetTextPath(text, new SKPoint(x, baseline));
        // Gradient and gloss are fitted to the letters' real extent, not to the font size, so both
        // follow a change of text or typeface.
        var bounds = path.Bounds;
        using (var sh = Blurred(Fill(Alpha(ink, 0.35f)), 6f))
        {
            c.Save();
            c.Translate(0f, 10f);
            c.DrawPath(path, sh);
            c.Restore();
        }
        // Strokes straddle the letter edge, so 22 reaches 11 pixels out and the white 10 only 5,
        // leaving a 6 pixel dark rim. The fill then hides the inner halves, which is why this
        // order matters. Round joins keep sharp corners from growing spikes.
        using (var o = Stroke(ink, 22f)) { o.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(path, o); }
        using (var w = Stroke(SKColors.White, 10f)) { w.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(path, w); }
        using (var f = Fill(Vertical(bounds.Top, bounds.Bottom, Lighten(top, 0.3f), top, bottom))) c.DrawPath(path, f);
        c.Save();
        // Clips to the top 42 percent of the letters, so redrawing the same path in faint white
        // lights just their upper part.
        c.ClipRect(new SKRect(bounds.Left, bounds.Top, bounds.Right, bounds.Top + bounds.Height * 0.42f));
        using (var g = Fill(White(0.35f))) c.DrawPath(path, g);
        c.Restore();
    }
}
