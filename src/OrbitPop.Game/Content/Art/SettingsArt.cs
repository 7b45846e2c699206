/*
 * Draws the icons and controls of the pause and settings screens, each on a 96 by 96 base canvas.
 * Solid shapes are built as one path and passed to Glyph, which adds shadow, outline and body;
 * open lines such as arcs and the check mark go through Inked, which strokes them twice. The knob
 * and the check box paint their own layers. Defs only wraps these routines in lambdas, so the
 * painting happens when a definition's Draw is called.
 */
using SkiaSharp;
using static OrbitPop.Game.Content.Art.ArtKit;

namespace OrbitPop.Game.Content.Art;

/// <summary>
/// The pause and settings screens' glyphs (white with a dark outline, drawn over themed buttons)
/// and the slider knob and check box.
/// </summary>
internal static class SettingsArt
{
    /// <summary>
    /// Separate from Palette.Ink and darker, so changing the palette's ink does not touch these
    /// glyphs.
    /// </summary>
    private static readonly SKColor Ink = Hex("2A1E4A");

    public static IEnumerable<SpriteDef> Defs()
    {
        yield return new SpriteDef("icon_pause", 96, 96, ctx => Pause(ctx.Canvas));
        yield return new SpriteDef("icon_settings", 96, 96, ctx => Gear(ctx.Canvas));
        yield return new SpriteDef("icon_music", 96, 96, ctx => MusicNote(ctx.Canvas));
        yield return new SpriteDef("icon_sound", 96, 96, ctx => Speaker(ctx.Canvas));
        yield return new SpriteDef("icon_play", 96, 96, ctx => PlayTriangle(ctx.Canvas));
        yield return new SpriteDef("icon_retry", 96, 96, ctx => Retry(ctx.Canvas));
        yield return new SpriteDef("icon_home", 96, 96, ctx => Home(ctx.Canvas));
        yield return new SpriteDef("slider_knob", 96, 96, ctx => Knob(ctx.Canvas));
        yield return new SpriteDef("check_box", 96, 96, ctx => CheckBox(ctx.Canvas));
        yield return new SpriteDef("check_mark", 96, 96, ctx => CheckMark(ctx.Canvas));
    }

    // A glyph: a soft shadow, a dark outline, then the white body.
    private static void Glyph(SKCanvas c, SKPath path, float outline = 9f)
    {
        // Both the body and its outline cast a shadow, so the shadow is as large as the finished
        // glyph and not just its white part.
        c.Save();
        c.Translate(1.5f, 2.5f);
        using (var sh = Blurred(Fill(Alpha(Ink, 0.35f)), 2f)) c.DrawPath(path, sh);
        using (var sho = Blurred(Stroke(Alpha(Ink, 0.35f), outline), 2f)) c.DrawPath(path, sho);
        c.Restore();
        // The stroke is centred on the path and the fill covers its inner half, so the default 9
        // shows as a 4.5 pixel rim. Shapes need that much room to the canvas edge and between
        // their parts.
        using (var o = Stroke(Ink, outline))
        {
            o.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(path, o);
        }
        // The gradient is tied to the canvas, y from 10 to 86, and not to the path, so glyphs of
        // different heights are shaded alike at the same level.
        using var f = Fill(Linear(new SKPoint(0, 10), new SKPoint(0, 86), [SKColors.White, Hex("E4ECFF")]));
        c.DrawPath(path, f);
    }

    // A closed outline through the points.
    private static SKPath Polygon(params SKPoint[] points) => Build(b => b.AddPoly(points, true));

    // A line drawn twice (round ends and corners): the dark outline, then the light body over it.
    private static void Inked(SKCanvas c, Action<SKPaint> draw, SKColor outline, float outlineWidth, SKColor body, float bodyWidth)
    {
        // The callback runs twice and must draw the same geometry with the paint it is given. The
        // visible rim is half the difference in widths: 13 and 6 leave 3.5 pixels a side.
        using (var o = Stroke(outline, outlineWidth)) draw(o);
        using var f = Stroke(body, bodyWidth);
        draw(f);
    }

    private static void Pause(SKCanvas c)
    {
        // The bars stand 14 pixels apart; the outline takes 4.5 from each side, leaving 5 clear.
        using var path = Union(RoundRect(new SKRect(26, 20, 41, 76), 6f), RoundRect(new SKRect(55, 20, 70, 76), 6f));
        Glyph(c, path);
    }

    private static void Gear(SKCanvas c)
    {
        const float cx = 48f, cy = 48f;
        using var teeth = Build(b =>
        {
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                // Each tooth is the one at twelve o'clock turned by a multiple of 45 degrees. Its
                // base corners lie about 27.9 from the centre, inside the 29 pixel disc, so no gap
                // opens between them.
                var m = SKMatrix.CreateRotation(a, cx, cy);
                var pts = m.MapPoints([new SKPoint(cx - 8, cy - 40), new SKPoint(cx + 8, cy - 40), new SKPoint(cx + 10, cy - 26), new SKPoint(cx - 10, cy - 26)]);
                b.AddPoly(pts, true);
            }
            b.AddCircle(cx, cy, 29f);
        });
        // Merges the teeth and disc into one outline, since stroking the overlapping pieces would
        // draw their inner edges too. If Simplify returns null, the unmerged path is used.
        using var simple = teeth.Simplify() ?? teeth;
        using var holed = Build(b =>
        {
            // Even-odd filling turns the inner circle into a hole. It relies on the merged outline
            // above, because areas where two contours overlap would otherwise cancel out as well.
            b.FillType = SKPathFillType.EvenOdd;
            b.AddPath(simple);
            b.AddCircle(cx, cy, 12f);
        });
        Glyph(c, holed, 8f);
    }

    private static void MusicNote(SKCanvas c)
    {
        using var path = Build(b =>
        {
            b.AddOval(new SKRect(14, 58, 40, 78));
            b.AddOval(new SKRect(52, 50, 78, 70));
            b.AddRect(new SKRect(32, 20, 40, 68));
            b.AddRect(new SKRect(70, 12, 78, 60));
            b.MoveTo(32, 20);
            b.LineTo(78, 10);
            b.LineTo(78, 24);
            b.LineTo(32, 34);
            b.Close();
        });
        // Heads, stems and beam overlap, so they are merged before Glyph outlines them, or the
        // joints would show as dark lines.
        using var simple = path.Simplify() ?? path;
        Glyph(c, simple, 8f);
    }

    private static void Speaker(SKCanvas c)
    {
        using var body = Polygon(new(14, 36), new(30, 36), new(50, 18), new(50, 78), new(30, 60), new(14, 60));
        Glyph(c, body, 8f);
        foreach (var r in new[] { 14f, 26f })
        {
            // Both arcs are centred on the middle of the speaker's right edge (50, 48) and span 45
            // degrees above and below the horizontal.
            var rect = new SKRect(50 - r, 48 - r, 50 + r, 48 + r);
            Inked(c, p => c.DrawArc(rect, -45f, 90f, false, p), Ink, 13f, SKColors.White, 6f);
        }
    }

    private static void PlayTriangle(SKCanvas c)
    {
        using var path = Polygon(new(32, 18), new(78, 48), new(32, 78));
        Glyph(c, path);
    }

    private static void Retry(SKCanvas c)
    {
        var rect = new SKRect(20, 20, 76, 76);
        // Sweeping 290 degrees from -60 ends at 230, which leaves a 70 degree gap at the upper
        // left. The head is drawn afterwards to cover the arc's start near (62, 24).
        Inked(c, p => c.DrawArc(rect, -60f, 290f, false, p), Ink, 20f, SKColors.White, 11f);
        // Arrow head at the arc's start, pointing on round.
        using var head = Polygon(new(50, 6), new(76, 24), new(48, 36));
        Glyph(c, head, 7f);
    }

    private static void Home(SKCanvas c)
    {
        // The doorway is a notch in the outline, from x = 40 to 56, so one polygon is enough and
        // no hole has to be cut. The points mirror about x = 48; move them in pairs.
        using var path = Polygon(
            new(48, 14), new(84, 46), new(74, 46), new(74, 80), new(56, 80), new(56, 60),
            new(40, 60), new(40, 80), new(22, 80), new(22, 46), new(12, 46));
        Glyph(c, path);
    }

    private static void Knob(SKCanvas c)
    {
        // The shadow sits 1 pixel right and 4 down, so it shows mostly below the knob.
        using (var sh = Blurred(Fill(Alpha(Ink, 0.35f)), 3f)) c.DrawCircle(49f, 52f, 38f, sh);
        Sphere(c, 48f, 48f, 38f, Hex("FFFFFF"), 0.8f);
        SphereRim(c, 48f, 48f, 38f, Ink, 0.08f);
        using var dot = Fill(Hex("FFC21A"));
        c.DrawCircle(48f, 48f, 12f, dot);
    }

    private static void CheckBox(SKCanvas c)
    {
        using var box = RoundRect(new SKRect(10, 10, 86, 86), 18f);
        using (var sh = Blurred(Fill(Alpha(Ink, 0.3f)), 2.5f)) { c.Save(); c.Translate(1.5f, 3f); c.DrawPath(box, sh); c.Restore(); }
        using (var f = Fill(Linear(new SKPoint(0, 10), new SKPoint(0, 86), [Hex("FFFFFF"), Hex("DDE6F7")]))) c.DrawPath(box, f);
        // Drawn after the fill, unlike in Glyph, so the full 6 pixels show, half of them inside
        // the box.
        using var o = Stroke(Ink, 6f);
        c.DrawPath(box, o);
    }

    private static void CheckMark(SKCanvas c)
    {
        using var path = Build(b =>
        {
            // The path stays open, with no Close, because it is only stroked. At width 20 the mark
            // spans about x = 12 to 86, which fits the check box's 10 to 86 when the two are laid
            // over each other.
            b.MoveTo(22, 50);
            b.LineTo(40, 68);
            b.LineTo(76, 26);
        });
        Inked(c, p => c.DrawPath(path, p), Hex("1E6A2A"), 20f, Hex("4FD66E"), 11f);
    }
}
