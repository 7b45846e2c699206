/*
 * Renders the generated sprites into one PNG for checking by eye and offers two measurements on
 * images. Write calls Render and saves the result; Render lays out a grid of labelled cells, then
 * four bands that show composited bubbles with normal vision and under each simulation. Sprites
 * are fetched by name for the bands, so the names made by the sprite definitions must stay in step
 * with the ones used here. IsBlank and MinDeltaE keep no state and can be called without rendering
 * a sheet.
 */
using SkiaSharp;
using static OrbitPop.Game.Content.Art.ArtKit;

namespace OrbitPop.Game.Content.Art;

/// <summary>
/// The contact sheet of all generated art: every sprite on a checker backdrop with its name in the
/// game font, then the plain bubbles as seen with normal vision and under the three simulations.
/// </summary>
public static class Gallery
{
    private const int Margin = 28;
    private const int Columns = 12;
    private const int CellW = 150;
    private const int CellH = 176;
    private const int Box = 128;
    private const int VisionRowH = 236;       // two lines: plain bubbles, then the kinds with colour parts
    private const int VisionLabelW = 250;
    /// <summary>
    /// Two lines of this size need 6 + 96 + 12 + 96 = 210 px, which fits the 228 px band drawn in
    /// each 236 px row. Raise VisionRowH along with it.
    /// </summary>
    private const int VisionBubble = 96;

    private static readonly SKColor PageColor = Hex("F3F3F6");
    private static readonly SKColor TextColor = Hex("35324A");

    public static void Write(string pngPath) => Write(pngPath, 1f);

    /// <summary>
    /// Creates the target folder if needed; GetFullPath lets a bare file name resolve against the
    /// current directory. Rendering and encoding finish before File.Create empties an existing
    /// file, so a failure while drawing leaves the old sheet in place.
    /// </summary>
    public static void Write(string pngPath, float quality)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var bmp = Render(quality);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(pngPath);
        data.SaveTo(f);
    }

    /// <summary>True when the PNG holds one single colour (nothing was drawn); the CI smoke test uses it.</summary>
    public static bool IsBlank(string pngPath)
    {
        // Decode gives null for data it cannot read; throwing keeps a broken file from being
        // reported as blank or as drawn.
        using var bmp = SKBitmap.Decode(pngPath) ?? throw new InvalidDataException($"Not a readable image: {pngPath}");
        // Read once into a local because the property builds a new array on each access. An image
        // without pixels counts as blank, and the loop stops at the first pixel that differs.
        var pixels = bmp.Pixels;
        if (pixels.Length == 0) return true;
        var first = pixels[0];
        foreach (var p in pixels)
            if (p != first) return false;
        return true;
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. The sheet has a fixed width of 1856
    /// px and grows in height with the number of sprites.
    /// </summary>
    internal static SKBitmap Render(float quality)
    {
        var images = ArtLibrary.RenderAll(quality);
        // Rounds up, so a partly filled last row gets its space: 25 sprites give (25 + 11) / 12 =
        // 3 rows, 24 give 2.
        var rows = (images.Count + Columns - 1) / Columns;
        var width = Margin * 2 + Columns * CellW;
        const int headerH = 70;
        var gridH = rows * CellH;
        // Null stands for normal vision and skips the simulation in both the drawing and the
        // distance figure.
        var visions = new ColorVisionDeficiency?[] { null, ColorVisionDeficiency.Protanopia, ColorVisionDeficiency.Deuteranopia, ColorVisionDeficiency.Tritanopia };
        var visionTop = Margin + headerH + gridH + 40;
        var height = visionTop + 50 + visions.Length * VisionRowH + Margin;

        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(PageColor);
        using var title = new SKFont(Fonts.Typeface, 30f) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var small = new SKFont(Fonts.Typeface, 16f) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var ink = Fill(TextColor);
        using var soft = Fill(Alpha(TextColor, 0.7f));
        c.DrawText("OrbitPop art", Margin, Margin + 30, SKTextAlign.Left, title, ink);
        c.DrawText($"{images.Count} sprites drawn by code at quality {quality:0.##} (a bubble is {MathF.Round(ArtLibrary.BubblePixels * quality)} px), light from the upper left; names in the game font (Quicksand Bold).",
            Margin, Margin + 58, SKTextAlign.Left, small, soft);

        // Throws if two sprites share a name, and the lookups below throw if one is missing.
        var byName = images.ToDictionary(i => i.Name);
        for (var i = 0; i < images.Count; i++)
        {
            // Fills left to right, then down: sprite 25 goes to column 1 of row 2, at x = 28 + 150
            // = 178.
            var x = Margin + (i % Columns) * CellW;
            var y = Margin + headerH + (i / Columns) * CellH;
            DrawCell(c, images[i], x, y, quality);
        }

        // Colour-vision rows.
        using var section = new SKFont(Fonts.Typeface, 22f) { Edging = SKFontEdging.Antialias, Subpixel = true };
        c.DrawText("Bubbles under colour-vision simulation (Machado 2009, linear RGB): plain without and with their symbols; random and multi-kind",
            Margin, visionTop + 24, SKTextAlign.Left, section, ink);
        var plain = Palette.PlainColors.Select(p => byName["bubble_" + p.Name]).ToArray();
        var withSymbols = Palette.PlainColors.Select(p => Composite(byName["bubble_" + p.Name], byName["symbol_" + p.Name])).ToArray();
        // The kinds with colour parts, as play shows them: random bubbles in each colour, and
        // multi-kinds with their neutral half and a colour half.
        var partColors = new[] { "red", "green", "blue", "yellow" };
        var randoms = partColors.Select(n => Composite(byName["bubble_random_" + n], byName["symbol_" + n])).ToArray();
        // Order matters: the neutral left half, the coloured right half, then the small symbol
        // over it. The halves are transparent on the opposite side, so neither hides the other.
        var multis = partColors.Select(n => Composite(Composite(byName["bubble_half_left_gray"], byName["bubble_half_right_" + n]), byName["symbol_half_right_" + n])).ToArray();
        for (var r = 0; r < visions.Length; r++)
        {
            var d = visions[r];
            var y = visionTop + 50 + r * VisionRowH;
            using (var band = Fill(r % 2 == 0 ? Hex("E9E9EF") : Hex("EFEFF4")))
                c.DrawRoundRect(new SKRect(Margin, y, width - Margin, y + VisionRowH - 8), 14, 14, band);
            var label = d?.ToString() ?? "Normal vision";
            using var labelFont = new SKFont(Fonts.Typeface, 22f) { Edging = SKFontEdging.Antialias, Subpixel = true };
            c.DrawText(label, Margin + 18, y + VisionRowH / 2f - 6, SKTextAlign.Left, labelFont, ink);
            // The figure covers the plain bubbles without symbols, so it tells how well colour
            // alone separates them.
            c.DrawText($"min dE {MinDeltaE(plain, d):0.0} (CIELAB)", Margin + 18, y + VisionRowH / 2f + 18, SKTextAlign.Left, small, soft);
            DrawVisionLine(c, plain, withSymbols, d, y + 6);
            DrawVisionLine(c, randoms, multis, d, y + 6 + VisionBubble + 12);
        }
        c.Flush();
        return bmp;
    }

    private static void DrawVisionLine(SKCanvas c, ArtImage[] first, ArtImage[] second, ColorVisionDeficiency? d, float top)
    {
        var line = first.Concat(second).ToArray();
        for (var k = 0; k < line.Length; k++)
        {
            // The simulation runs on the finished composite, so symbols and blended edges change
            // together with the bubble beneath.
            var img = d is { } dd ? ColorVision.Simulate(line[k], dd) : line[k];
            // Sprites sit 122 px apart, and the second group is pushed 40 px further to set it off
            // from the first.
            var bx = Margin + VisionLabelW + k * (VisionBubble + 26) + (k >= first.Length ? 40 : 0);
            using var sprite = ArtLibrary.ToBitmap(img);
            using var image = SKImage.FromBitmap(sprite);
            c.DrawImage(image, new SKRect(bx, top, bx + VisionBubble, top + VisionBubble), new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
    }

    /// <summary>
    /// Smallest CIELAB distance between the mean colours of the given sprites as seen under the
    /// simulation (pixels simulated first, then averaged), or with normal vision for null.
    /// </summary>
    public static float MinDeltaE(IReadOnlyList<ArtImage> sprites, ColorVisionDeficiency? deficiency)
    {
        // Each sprite is reduced to one Lab colour up front, so the pair loop compares ready
        // values.
        var labs = sprites.Select(s =>
            ColorVision.LinearToLab(ColorVision.MeanLinear(deficiency is { } d ? ColorVision.Simulate(s, d) : s))).ToArray();
        // Stays at float.MaxValue when there are fewer than two sprites, as no pair exists. Two
        // sprites with the same mean colour give 0.
        var min = float.MaxValue;
        for (var i = 0; i < labs.Length; i++)
            for (var j = i + 1; j < labs.Length; j++)
                min = MathF.Min(min, ColorVision.DeltaE(labs[i], labs[j]));
        return min;
    }

    private static void DrawCell(SKCanvas c, ArtImage img, float x, float y, float quality)
    {
        var box = new SKRect(x + (CellW - Box) / 2f, y + 6, x + (CellW + Box) / 2f, y + 6 + Box);
        c.Save();
        // The rounded clip trims the checker and the sprite. It is lifted before the frame is
        // stroked, as it would cut off the outer half of that line and hide the text under the
        // box.
        using (var clip = RoundRect(box, 10)) c.ClipPath(clip, antialias: true);
        Checker(c, box);
        // Fit the sprite into the box, never enlarging it: the sheet shows true sizes up to the box.
        var scale = MathF.Min(1f, MathF.Min(Box / (float)img.Width, Box / (float)img.Height));
        // One factor for both sides keeps the proportions: a 320 by 160 sprite gets 0.4 and
        // becomes 128 by 64, while a 64 by 64 one keeps its size and is centred.
        var w = img.Width * scale;
        var h = img.Height * scale;
        var dst = new SKRect(box.MidX - w / 2f, box.MidY - h / 2f, box.MidX + w / 2f, box.MidY + h / 2f);
        using (var sprite = ArtLibrary.ToBitmap(img))
        using (var image = SKImage.FromBitmap(sprite))
            c.DrawImage(image, dst, new SKSamplingOptions(SKCubicResampler.Mitchell));
        c.Restore();
        using (var frame = Stroke(Hex("D2D2DA"), 1f)) c.DrawRoundRect(box, 10, 10, frame);

        var size = 13.5f;
        using var font = new SKFont(Fonts.Typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        var textW = font.MeasureText(img.Name);
        // Text width grows in step with font size, so one division is enough: a name 200 px wide
        // drops to 13.5 * 142 / 200, about 9.6, and fits with 4 px free on each side.
        if (textW > CellW - 8) font.Size = size * (CellW - 8) / textW;
        using var ink = Fill(TextColor);
        c.DrawText(img.Name, x + CellW / 2f, box.Bottom + 19, SKTextAlign.Center, font, ink);
        using var dim = Fill(Alpha(TextColor, 0.55f));
        using var tiny = new SKFont(Fonts.Typeface, 11f) { Edging = SKFontEdging.Antialias, Subpixel = true };
        // The slice insets and the tiling note appear just for sprites that have them; a null from
        // NineSlice adds nothing.
        var info = $"{img.Width}\u00D7{img.Height}" + (ArtLibrary.NineSlice(img.Name, quality) is { } n ? $"  9-slice {n.Left},{n.Top},{n.Right},{n.Bottom}" : "")
                   + (ArtLibrary.IsTileable(img.Name) ? "  tiles" : "");
        c.DrawText(info, x + CellW / 2f, box.Bottom + 34, SKTextAlign.Center, tiny, dim);
    }

    private static void Checker(SKCanvas c, SKRect r)
    {
        // Mid gray, so white particles and dark sprites both show.
        using var a = Fill(Hex("AEAEBA"));
        using var b = Fill(Hex("C2C2CC"));
        // Fills the whole area with one gray, then adds the other on squares where column plus row
        // is even. A 128 px box takes 13 squares each way, reaching 130 px, so the caller's clip
        // has to cut the overhang.
        c.DrawRect(r, b);
        const float s = 10f;
        for (var yy = 0; yy * s < r.Height; yy++)
            for (var xx = 0; xx * s < r.Width; xx++)
                if ((xx + yy) % 2 == 0)
                    c.DrawRect(new SKRect(r.Left + xx * s, r.Top + yy * s, r.Left + (xx + 1) * s, r.Top + (yy + 1) * s), a);
    }

    /// <summary>Draws <paramref name="top"/> over <paramref name="bottom"/> (same size), as the game stacks a symbol on a bubble.</summary>
    internal static ArtImage Composite(ArtImage bottom, ArtImage top)
    {
        using var bmp = new SKBitmap(new SKImageInfo(bottom.Width, bottom.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            using var b = ArtLibrary.ToBitmap(bottom);
            using var t = ArtLibrary.ToBitmap(top);
            using var bi = SKImage.FromBitmap(b);
            using var ti = SKImage.FromBitmap(t);
            c.DrawImage(bi, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest));
            // Stretches the top image to the bottom's size, so a mismatch would be scaled rather
            // than cropped.
            c.DrawImage(ti, new SKRect(0, 0, bottom.Width, bottom.Height), new SKSamplingOptions(SKFilterMode.Linear));
        }
        // Read after the canvas is disposed, when drawing has ended. The bitmap holds
        // premultiplied colour while ArtImage carries straight alpha, so skipping this step would
        // darken soft edges.
        var rgba = ArtLibrary.Unpremultiply(bmp.GetPixelSpan(), bmp.RowBytes, bottom.Width, bottom.Height);
        return bottom with { Name = bottom.Name + "+" + top.Name, Rgba = rgba };
    }
}
