using SkiaSharp;
using static OrbitPop.Game.Content.Art.ArtKit;

namespace OrbitPop.Game.Content.Art;

/// <summary>
/// Interface pieces: map level buttons, and per theme the pop-up panel, headline flag and the
/// circle, rectangle and square buttons. The stretchable ones report 9-slice insets.
/// </summary>
internal static class UiArt
{
    public static readonly NineSliceInsets PanelInsets = new(56, 56, 56, 62);
    public static readonly NineSliceInsets RectButtonInsets = new(50, 46, 50, 54);
    public static readonly NineSliceInsets SquareButtonInsets = new(40, 38, 40, 46);
    public static readonly NineSliceInsets FlagInsets = new(96, 0, 96, 0);
    public static readonly NineSliceInsets PillInsets = new(36, 30, 36, 30);

    public const string FocusRingName = "focus_ring";
    public static readonly NineSliceInsets FocusRingInsets = new(52, 52, 52, 52);
    public const string RoundFocusRingName = "focus_ring_round";
    // The round ring's line radius in its 128-pixel picture; the margin outside it is the glow's.
    private const float RoundRingLine = 50f;
    /// <summary>The round ring's picture spans its button grown by this share, so its line lies on the button's edge.</summary>
    public const float RoundFocusRingGrowth = 64f / RoundRingLine - 1f;

    public static IEnumerable<SpriteDef> Defs()
    {
        yield return new SpriteDef("level_button", 112, 112, ctx => LevelButton(ctx.Canvas, Hex("FFB21E"), Hex("FFF8E6"), Hex("8A4A00")));
        yield return new SpriteDef("level_button_locked", 112, 112, ctx => LevelButton(ctx.Canvas, Hex("A7ADC0"), Hex("E3E6EF"), Hex("4C5268")));
        yield return new SpriteDef(FocusRingName, 128, 128, ctx => FocusRing(ctx.Canvas), FocusRingInsets);
        yield return new SpriteDef(RoundFocusRingName, 128, 128, ctx => RoundFocusRing(ctx.Canvas));
        yield return new SpriteDef("hud_pill", 128, 72, ctx => Pill(ctx.Canvas), PillInsets);
        foreach (var t in Palette.Themes)
        {
            var w = Palette.Word(t);
            yield return new SpriteDef("panel_" + w, 192, 192, ctx => Panel(ctx.Canvas, t), PanelInsets);
            yield return new SpriteDef("flag_" + w, 320, 104, ctx => Flag(ctx.Canvas, t), FlagInsets);
            yield return new SpriteDef("button_circle_" + w, 128, 128, ctx => CircleButton(ctx.Canvas, Palette.ThemeMain(t)));
            yield return new SpriteDef("button_rect_" + w, 256, 112, ctx => RectButton(ctx.Canvas, new SKRect(3, 3, 253, 109), 40f, Palette.ThemeMain(t)), RectButtonInsets);
            yield return new SpriteDef("button_square_" + w, 128, 128, ctx => RectButton(ctx.Canvas, new SKRect(3, 3, 125, 125), 30f, Palette.ThemeMain(t)), SquareButtonInsets);
        }
    }

    /// <summary>The focus ring that fits the control's face: round on round buttons, else the rounded outline.</summary>
    public static string FocusRingFor(string? faceSprite) =>
        faceSprite is { } name && (name.StartsWith("button_circle_", StringComparison.Ordinal) || name.StartsWith("level_button", StringComparison.Ordinal))
            ? RoundFocusRingName
            : FocusRingName;

    /// <summary>The keyboard focus: a warm glow round a golden rounded outline with a white inner line.</summary>
    private static void FocusRing(SKCanvas c)
    {
        var r = new SKRect(14, 14, 114, 114);
        const float radius = 26f;
        FocusRingLines((grow, paint) =>
            c.DrawRoundRect(new SKRect(r.Left - grow, r.Top - grow, r.Right + grow, r.Bottom + grow), radius + grow, radius + grow, paint));
    }

    /// <summary>The same ring for round buttons: a circle, stretched over the button (not sliced).</summary>
    private static void RoundFocusRing(SKCanvas c) =>
        FocusRingLines((grow, paint) => c.DrawCircle(64f, 64f, RoundRingLine + grow, paint));

    // The ring's lines, each drawn along the shape grown outwards by the given pixels.
    private static void FocusRingLines(Action<float, SKPaint> along)
    {
        using (var glow = Blurred(Stroke(Alpha(Hex("FFC21E"), 0.85f), 10f), 4f)) along(0f, glow);
        using (var gold = Stroke(Hex("FFD84A"), 6f)) along(0f, gold);
        using (var ink = Stroke(Hex("8A4A00"), 1.5f)) along(3.5f, ink);
        using (var white = Stroke(White(0.95f), 2f)) along(-3f, white);
    }

    private static SKColor Ink(SKColor c) => Shade(c, 0.72f);

    /// <summary>A raised candy button: dark outline, a darker lip below, a lit face and a glossy top.</summary>
    internal static void RectButton(SKCanvas c, SKRect r, float radius, SKColor color)
    {
        var lip = r.Height * 0.075f;
        const float ow = 3.5f;
        using (var o = Fill(Ink(color))) c.DrawRoundRect(r, radius, radius, o);
        var inner = new SKRect(r.Left + ow, r.Top + ow, r.Right - ow, r.Bottom - ow);
        var ir = radius - ow;
        using (var l = Fill(Shade(color, 0.32f))) c.DrawRoundRect(inner, ir, ir, l);
        var face = new SKRect(inner.Left, inner.Top, inner.Right, inner.Bottom - lip);
        using (var f = Fill(Vertical(face.Top, face.Bottom, Lighten(color, 0.32f), color, Shade(color, 0.08f))))
            c.DrawRoundRect(face, ir, ir, f);
        // Gloss band across the upper half of the face.
        var gi = MathF.Min(ir * 0.45f, 12f);
        var gloss = new SKRect(face.Left + gi, face.Top + face.Height * 0.07f, face.Right - gi, face.Top + face.Height * 0.46f);
        var gr = MathF.Min(gloss.Height / 2f, ir * 0.8f);
        using (var g = Fill(Vertical(gloss.Top, gloss.Bottom, White(0.6f), White(0.08f)))) c.DrawRoundRect(gloss, gr, gr, g);
        using (var d = Fill(White(0.9f))) c.DrawOval(new SKRect(face.Left + ir * 0.42f, face.Top + face.Height * 0.12f, face.Left + ir * 0.42f + 8f, face.Top + face.Height * 0.12f + 6f), d);
        // Soft light on the bottom of the face where it meets the lip.
        using (var e = Stroke(Alpha(Lighten(color, 0.45f), 0.5f), 1.6f))
            c.DrawRoundRect(new SKRect(face.Left + 1f, face.Top + 1f, face.Right - 1f, face.Bottom - 1f), ir - 1f, ir - 1f, e);
    }

    internal static void CircleButton(SKCanvas c, SKColor color)
    {
        const float cx = 64f, cy = 64f, r = 61f;
        const float lip = 7f, ow = 3.5f;
        using (var o = Fill(Ink(color))) c.DrawCircle(cx, cy, r, o);
        using (var l = Fill(Shade(color, 0.32f))) c.DrawCircle(cx, cy, r - ow, l);
        // The face is a circle resting on the lip: shorter by the lip depth, so it stays round-ish.
        var face = new SKRect(cx - r + ow, cy - r + ow, cx + r - ow, cy + r - ow - lip);
        using (var f = Fill(Vertical(face.Top, face.Bottom, Lighten(color, 0.32f), color, Shade(color, 0.08f))))
            c.DrawOval(face, f);
        using (var g = Fill(Vertical(face.Top + 6f, face.MidY, White(0.62f), White(0.06f))))
            c.DrawOval(new SKRect(face.Left + 16f, face.Top + 5f, face.Right - 16f, face.MidY + 2f), g);
        using (var d = Fill(White(0.9f))) c.DrawOval(new SKRect(face.Left + 20f, face.Top + 18f, face.Left + 29f, face.Top + 25f), d);
        using (var e = Stroke(Alpha(Lighten(color, 0.45f), 0.5f), 1.6f))
            c.DrawOval(new SKRect(face.Left + 1f, face.Top + 1f, face.Right - 1f, face.Bottom - 1f), e);
    }

    private static void Panel(SKCanvas c, ArtTheme t)
    {
        var color = Palette.ThemeMain(t);
        var paper = Palette.ThemePaper(t);
        var outer = new SKRect(2, 2, 190, 190);
        const float radius = 44f;
        using (var o = Fill(Ink(color))) c.DrawRoundRect(outer, radius, radius, o);
        var frame = new SKRect(5.5f, 5.5f, 186.5f, 186.5f);
        using (var l = Fill(Shade(color, 0.3f))) c.DrawRoundRect(frame, radius - 3.5f, radius - 3.5f, l);
        var face = new SKRect(frame.Left, frame.Top, frame.Right, frame.Bottom - 8f);
        using (var f = Fill(Vertical(face.Top, face.Top + 48f, Lighten(color, 0.35f), color)))
            c.DrawRoundRect(face, radius - 3.5f, radius - 3.5f, f);
        using (var g = Stroke(White(0.55f), 2f))
            c.DrawRoundRect(new SKRect(face.Left + 4f, face.Top + 3f, face.Right - 4f, face.Bottom - 4f), radius - 7f, radius - 7f, g);
        // The paper: inset well, with a soft shadow under its top edge so it reads as recessed.
        var sheet = new SKRect(20f, 20f, 172f, 164f);
        const float sr = 28f;
        using (var rim = Fill(Shade(color, 0.45f))) c.DrawRoundRect(new SKRect(sheet.Left - 2f, sheet.Top - 2f, sheet.Right + 2f, sheet.Bottom + 2f), sr + 2f, sr + 2f, rim);
        // The tint fades out above the top inset, so the stretched middle stays flat.
        using (var p = Fill(Vertical(sheet.Top, PanelInsets.Top - 4f, Mix(paper, color, 0.08f), paper))) c.DrawRoundRect(sheet, sr, sr, p);
        c.Save();
        using (var clip = RoundRect(sheet, sr)) c.ClipPath(clip, antialias: true);
        using (var sh = Blurred(Stroke(Alpha(Shade(color, 0.6f), 0.35f), 6f), 4f))
            c.DrawRoundRect(new SKRect(sheet.Left - 2f, sheet.Top - 1f, sheet.Right + 2f, sheet.Bottom + 12f), sr, sr, sh);
        c.Restore();
    }

    /// <summary>A dark recessed well for light numbers on the light HUD bar.</summary>
    private static void Pill(SKCanvas c)
    {
        var r = new SKRect(2f, 2f, 126f, 70f);
        const float radius = 33f;
        using (var o = Fill(Alpha(Hex("1C1034"), 0.85f))) c.DrawRoundRect(r, radius, radius, o);
        var inner = new SKRect(r.Left + 3f, r.Top + 3f, r.Right - 3f, r.Bottom - 3f);
        using (var f = Fill(Vertical(inner.Top, inner.Bottom, Hex("2A1C4A"), Hex("3E2E66"))))
            c.DrawRoundRect(inner, radius - 3f, radius - 3f, f);
        // Inner shadow under the top edge and a thin light lip at the bottom: it reads as sunk in.
        c.Save();
        using (var clip = RoundRect(inner, radius - 3f)) c.ClipPath(clip, antialias: true);
        using (var sh = Blurred(Stroke(Alpha(Hex("0C0620"), 0.6f), 6f), 3f))
            c.DrawRoundRect(new SKRect(inner.Left - 2f, inner.Top - 1f, inner.Right + 2f, inner.Bottom + 10f), radius, radius, sh);
        c.Restore();
        using (var lip = Stroke(White(0.35f), 1.6f))
            c.DrawRoundRect(new SKRect(r.Left + 0.8f, r.Top + 0.8f, r.Right - 0.8f, r.Bottom - 0.8f), radius - 0.8f, radius - 0.8f, lip);
    }

    private static void Flag(SKCanvas c, ArtTheme t)
    {
        var color = Palette.ThemeMain(t);
        var ink = Ink(color);
        var tail = Shade(color, 0.28f);
        // Tails behind the band, with a V notch at the outer end.
        foreach (var side in new[] { -1, 1 })
        {
            c.Save();
            if (side > 0) c.Scale(-1f, 1f, 160f, 52f);
            using var pB = new SKPathBuilder();
            pB.MoveTo(62f, 30f);
            pB.LineTo(6f, 30f);
            pB.LineTo(22f, 62f);
            pB.LineTo(6f, 94f);
            pB.LineTo(62f, 94f);
            pB.Close();
            using var p = pB.Detach();
            using (var o = Stroke(ink, 7f)) c.DrawPath(p, o);
            using (var f = Fill(Vertical(30f, 94f, Lighten(tail, 0.12f), tail))) c.DrawPath(p, f);
            // The fold where the band turns back.
            using var foldB = new SKPathBuilder();
            foldB.MoveTo(40f, 80f);
            foldB.LineTo(62f, 80f);
            foldB.LineTo(62f, 94f);
            foldB.Close();
            using var fold = foldB.Detach();
            using (var o = Stroke(ink, 5f)) c.DrawPath(fold, o);
            using (var f = Fill(Shade(color, 0.55f))) c.DrawPath(fold, f);
            c.Restore();
        }
        var band = new SKRect(40f, 8f, 280f, 80f);
        using (var o = Fill(ink)) c.DrawRoundRect(new SKRect(band.Left - 3.5f, band.Top - 3.5f, band.Right + 3.5f, band.Bottom + 3.5f), 10f, 10f, o);
        using (var f = Fill(Vertical(band.Top, band.Bottom, Lighten(color, 0.3f), color, Shade(color, 0.12f)))) c.DrawRoundRect(band, 7f, 7f, f);
        using (var g = Fill(Vertical(band.Top + 3f, band.Top + 30f, White(0.5f), White(0.04f))))
            c.DrawRoundRect(new SKRect(band.Left + 8f, band.Top + 4f, band.Right - 8f, band.Top + 30f), 8f, 8f, g);
        using (var line = Stroke(White(0.7f), 2f))
        {
            c.DrawLine(band.Left + 10f, band.Top + 8f, band.Right - 10f, band.Top + 8f, line);
            c.DrawLine(band.Left + 10f, band.Bottom - 8f, band.Right - 10f, band.Bottom - 8f, line);
        }
    }

    internal static void LevelButton(SKCanvas c, SKColor ring, SKColor face, SKColor ink)
    {
        const float cx = 56f, cy = 56f;
        using (var sh = Blurred(Fill(Alpha(Hex("1C1034"), 0.3f)), 3f)) c.DrawOval(new SKRect(10f, 84f, 102f, 110f), sh);
        using (var o = Fill(ink)) c.DrawCircle(cx, cy, 52f, o);
        Sphere(c, cx, cy, 49f, ring, 0.8f);
        using (var o = Fill(Shade(ring, 0.45f))) c.DrawCircle(cx, cy + 1f, 37f, o);
        using (var f = Fill(Radial(new SKPoint(cx - 8f, cy - 10f), 44f, new[] { SKColors.White, face, Mix(face, ring, 0.25f) }, new[] { 0f, 0.6f, 1f })))
            c.DrawCircle(cx, cy + 1.5f, 34.5f, f);
        using (var g = Fill(Vertical(cy - 32f, cy - 6f, White(0.8f), White(0f))))
            c.DrawOval(new SKRect(cx - 22f, cy - 31f, cx + 18f, cy - 8f), g);
    }
}
