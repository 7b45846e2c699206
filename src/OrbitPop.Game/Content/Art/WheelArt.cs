/*
 * Supplies the prize wheel's sprites as a list of named definitions, each pairing a pixel size
 * with a callback that paints onto the canvas it is given. Defs is the way in: it ties each sprite
 * name to a private painter here, or to UiArt for the buttons, and repeats the button and
 * background for each prize colour. The painters keep no state between calls and rely on fixed
 * coordinates, so a sprite's size and its painter's numbers must change together. Within a
 * painter, later shapes cover earlier ones, which makes the drawing order matter.
 */
using SkiaSharp;
using static OrbitPop.Game.Content.Art.ArtKit;

namespace OrbitPop.Game.Content.Art;

/// <summary>
/// The prize wheel: a white sector (tinted per slot, turned into place), the gold rim with its
/// bulbs, the hub, the pointer, and the prize colours' buttons and pop-up backgrounds.
/// </summary>
internal static class WheelArt
{
    public const int Size = 512;
    /// <summary>
    /// Sector derives its angle from this, but Icon has eight colours and a 45 degree step written
    /// out, so a new count must be carried over there too.
    /// </summary>
    public const int Slots = 8;

    /// <summary>
    /// Each word becomes the ending of two sprite names, such as button_rect_blue and
    /// prize_bg_blue, so renaming one renames both sprites.
    /// </summary>
    public static readonly (string Word, SKColor Color)[] PrizeColors =
    [
        ("yellow", Hex("F2B91E")),
        ("blue", Hex("3D9BEA")),
        ("purple", Hex("A54BDB")),
        ("black", Hex("4A4A5C")),
    ];

    public static IEnumerable<SpriteDef> Defs()
    {
        yield return new SpriteDef("wheel_sector", Size, Size, ctx => Sector(ctx.Canvas));
        yield return new SpriteDef("wheel_rim", Size, Size, ctx => Rim(ctx.Canvas));
        yield return new SpriteDef("wheel_hub", 128, 128, ctx => Hub(ctx.Canvas));
        yield return new SpriteDef("wheel_pointer", 128, 160, ctx => Pointer(ctx.Canvas));
        yield return new SpriteDef("icon_wheel", 128, 128, ctx => Icon(ctx.Canvas));
        foreach (var (word, color) in PrizeColors)
        {
            // The loop makes a fresh colour for each pass, so a callback run later still paints
            // its own one.
            yield return new SpriteDef("button_rect_" + word, 256, 112, ctx => UiArt.RectButton(ctx.Canvas, new SKRect(3, 3, 253, 109), 40f, color), UiArt.RectButtonInsets);
            yield return new SpriteDef("prize_bg_" + word, 256, 256, ctx => PrizeBackground(ctx.Canvas, color));
        }
    }

    /// <summary>One slot's slice, pointing up from the centre; light at the rim so the colours glow outwards.</summary>
    private static void Sector(SKCanvas c)
    {
        const float cx = Size / 2f, cy = Size / 2f, r = 236f;
        // Half a slot's angle: 180 / 8 = 22.5, so the arc below starts at -112.5, sweeps 45 and is
        // centred on -90, straight up.
        float half = 180f / Slots;
        using var slice = Build(b =>
        {
            b.MoveTo(cx, cy);
            b.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), -90f - half, 2f * half, false);
            b.Close();
        });
        using (var f = Fill(Radial(new SKPoint(cx, cy), r, [new SKColor(225, 225, 225), SKColors.White, new SKColor(240, 240, 240)], [0f, 0.8f, 1f])))
            c.DrawPath(slice, f);
        using (var edge = Stroke(White(0.85f), 4f)) c.DrawPath(slice, edge);
    }

    /// <summary>A small whole wheel for buttons: coloured slices, gold rim, hub and pointer.</summary>
    private static void Icon(SKCanvas c)
    {
        const float cx = 64f, cy = 68f, r = 52f;
        SKColor[] slices = [Hex("FFD42E"), Hex("3D9BEA"), Hex("FF5C8A"), Hex("4FE08A"), Hex("F2B91E"), Hex("A54BDB"), Hex("FF8A3D"), Hex("5CD6F0")];
        for (int i = 0; i < Slots; i++)
        {
            using var slice = Build(b =>
            {
                b.MoveTo(cx, cy);
                // Slice 0 starts at the top and runs clockwise to the right, so a boundary sits
                // under the pointer, not a slice's middle.
                b.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), -90f + i * 45f, 45f, false);
                b.Close();
            });
            using var f = Fill(slices[i]);
            c.DrawPath(slice, f);
        }
        // The 5 wide gold stroke goes over this 9 wide one, leaving 2 pixels of dark edge on both
        // sides.
        using (var rim = Stroke(Palette.GoldDark, 9f)) c.DrawCircle(cx, cy, r + 2f, rim);
        using (var rim = Stroke(Palette.Gold, 5f)) c.DrawCircle(cx, cy, r + 2f, rim);
        Sphere(c, cx, cy, 11f, Palette.Gold);
        using var pointer = Build(b =>
        {
            // The tip lies at y = 68 - 52 + 12 = 28, 12 pixels inside the slices.
            b.MoveTo(cx, cy - r + 12f);
            b.LineTo(cx - 11f, 4f);
            b.LineTo(cx + 11f, 4f);
            b.Close();
        });
        Sticker(c, pointer, Palette.HeartRed, Shade(Palette.HeartRed, 0.5f), 2.5f);
    }

    private static void Rim(SKCanvas c)
    {
        const float cx = Size / 2f, cy = Size / 2f;
        var gold = Palette.Gold;
        // Reaches 238 + 17 = 255 from the centre, just inside the 256 available; a wider stroke or
        // radius would be clipped.
        using (var o = Stroke(Shade(Palette.GoldDark, 0.2f), 34f)) c.DrawCircle(cx, cy, 238f, o);
        using (var g = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 26f, Shader = Vertical(0f, Size, Lighten(gold, 0.35f), gold, Palette.GoldDark) })
            c.DrawCircle(cx, cy, 238f, g);
        using (var inner = Stroke(Shade(Palette.GoldDark, 0.3f), 4f)) c.DrawCircle(cx, cy, 224f, inner);
        for (int i = 0; i < 16; i++)
        {
            // Bulbs sit 22.5 degrees apart from the right-hand side, and their even number lets
            // the two tints alternate without a clash where the ring closes.
            float a = i * MathF.PI * 2f / 16f;
            float x = cx + MathF.Cos(a) * 238f, y = cy + MathF.Sin(a) * 238f;
            Sphere(c, x, y, 8.5f, i % 2 == 0 ? Hex("FFF6C8") : Hex("FFE07A"));
        }
    }

    private static void Hub(SKCanvas c)
    {
        Sphere(c, 64f, 64f, 56f, Palette.Gold);
        using (var o = Stroke(Palette.GoldDark, 5f)) c.DrawCircle(64f, 64f, 56f, o);
        using var star = Star(64f, 66f, 30f, 14f, rounding: 0.2f);
        Sticker(c, star, Hex("FFF3B0"), Palette.GoldDark, 3f);
    }

    /// <summary>A red drop pointing down onto the wheel.</summary>
    private static void Pointer(SKCanvas c)
    {
        using var p = Build(b =>
        {
            b.MoveTo(64f, 152f);
            b.CubicTo(40f, 110f, 12f, 82f, 12f, 56f);
            // The top half of a circle of radius 52 around (64, 56); both side curves meet it
            // vertically, so the outline has no kink.
            b.ArcTo(new SKRect(12f, 4f, 116f, 108f), 180f, 180f, false);
            b.CubicTo(116f, 82f, 88f, 110f, 64f, 152f);
            b.Close();
        });
        DropShadow(c, p, 6f);
        Sticker(c, p, Palette.HeartRed, Shade(Palette.HeartRed, 0.5f), 5f);
        Sphere(c, 64f, 56f, 16f, Palette.Pearl);
    }

    private static void PrizeBackground(SKCanvas c, SKColor color)
    {
        // The three nested shapes step in by 6 pixels while their corner radii drop by 6 (48, 42,
        // 36), which keeps the border even around the corners.
        var r = new SKRect(4f, 4f, 252f, 252f);
        using (var o = Fill(Shade(color, 0.5f))) c.DrawRoundRect(r, 48f, 48f, o);
        var face = new SKRect(10f, 10f, 246f, 246f);
        using (var f = Fill(Radial(new SKPoint(128f, 110f), 170f, [Lighten(color, 0.55f), color, Shade(color, 0.2f)], [0f, 0.6f, 1f])))
            c.DrawRoundRect(face, 42f, 42f, f);
        using (var g = Stroke(White(0.5f), 3f)) c.DrawRoundRect(new SKRect(16f, 16f, 240f, 240f), 36f, 36f, g);
    }
}
