using SkiaSharp;

namespace OrbitPop.Game.Content.Art;

/// <summary>
/// Every sprite of the game, drawn by code at start-up. <c>quality</c> scales the pixel size
/// (1 = a bubble is 128 px across); the world size of a sprite does not change with it.
/// Output is deterministic: the same name and quality give the same bytes.
/// </summary>
public static class ArtLibrary
{
    /// <summary>Pixels of one world unit at quality 1 (a bubble's diameter).</summary>
    public const float BubblePixels = 128f;

    private static readonly SpriteDef[] Defs = BuildDefs();

    private static readonly Dictionary<string, SpriteDef> ByName =
        Defs.ToDictionary(d => d.Name, StringComparer.Ordinal);

    private static readonly string[] NameList = Defs.Select(d => d.Name).ToArray();

    public static IReadOnlyList<string> Names => NameList;

    private static SpriteDef[] BuildDefs()
    {
        var all = new List<SpriteDef>();
        all.AddRange(BubbleArt.Defs());
        all.AddRange(ItemArt.Defs());
        all.AddRange(IconArt.Defs());
        all.AddRange(UiArt.Defs());
        all.AddRange(WheelArt.Defs());
        all.AddRange(MapArt.Defs());
        all.AddRange(BackgroundArt.Defs());
        all.AddRange(EffectArt.Defs());
        all.AddRange(SettingsArt.Defs());
        all.AddRange(RewardArt.Defs());
        return all.ToArray();
    }

    public static bool Contains(string name) => ByName.ContainsKey(name);

    /// <summary>True for the sprites meant to repeat as tiles (the theme backgrounds).</summary>
    public static bool IsTileable(string name) => Get(name).Tileable;

    /// <summary>
    /// 9-slice border insets in pixels at the given quality, or null for sprites that are not
    /// meant to stretch (pop-up panels, rectangle and square buttons, headline flags).
    /// </summary>
    public static NineSliceInsets? NineSlice(string name, float quality = 1f)
    {
        var n = Get(name).NineSlice;
        if (n is not { } i) return null;
        static int S(int v, float q) => (int)MathF.Round(v * q);
        return new NineSliceInsets(S(i.Left, quality), S(i.Top, quality), S(i.Right, quality), S(i.Bottom, quality));
    }

    public static IReadOnlyList<ArtImage> RenderAll(float quality = 1f)
    {
        var result = new ArtImage[Defs.Length];
        // Each sprite has its own canvas, so they can be drawn side by side; order stays fixed.
        Parallel.For(0, Defs.Length, i => result[i] = Render(Defs[i], quality, default));
        return result;
    }

    public static ArtImage Render(string name, float quality = 1f) => Render(Get(name), quality, default);

    /// <summary>
    /// Renders a sprite with its picture moved by (dx, dy) base pixels. For a tileable sprite the
    /// result equals the normal render rolled by that amount; tests use it to prove the tile is periodic.
    /// </summary>
    internal static ArtImage RenderShifted(string name, float quality, float dx, float dy) =>
        Render(Get(name), quality, new SKPoint(dx, dy));

    private static SpriteDef Get(string name) =>
        ByName.TryGetValue(name, out var d) ? d : throw new ArgumentException($"No sprite named \"{name}\".", nameof(name));

    private static ArtImage Render(SpriteDef def, float quality, SKPoint shift)
    {
        if (!(quality > 0f) || float.IsInfinity(quality))
            throw new ArgumentOutOfRangeException(nameof(quality), quality, "Quality must be a positive number.");
        var w = Math.Max(1, (int)MathF.Round(def.Width * quality));
        var h = Math.Max(1, (int)MathF.Round(def.Height * quality));
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bmp = new SKBitmap(info);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / (float)def.Width, h / (float)def.Height);
            canvas.Translate(shift.X, shift.Y);
            def.Draw(new SpriteContext(canvas, def.Width, def.Height, w, h, shift));
            canvas.Flush();
        }
        var rgba = Unpremultiply(bmp.GetPixelSpan(), bmp.RowBytes, w, h);
        var ppu = w * def.BasePixelsPerUnit / def.Width;
        return new ArtImage(def.Name, w, h, rgba, ppu);
    }

    internal static byte[] Unpremultiply(ReadOnlySpan<byte> src, int rowBytes, int w, int h)
    {
        var dst = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var row = src.Slice(y * rowBytes, w * 4);
            var o = y * w * 4;
            for (var x = 0; x < w * 4; x += 4)
            {
                var a = row[x + 3];
                if (a == 0) continue; // fully transparent stays (0, 0, 0, 0)
                if (a == 255)
                {
                    dst[o + x] = row[x];
                    dst[o + x + 1] = row[x + 1];
                    dst[o + x + 2] = row[x + 2];
                }
                else
                {
                    dst[o + x] = (byte)Math.Min(255, (row[x] * 255 + a / 2) / a);
                    dst[o + x + 1] = (byte)Math.Min(255, (row[x + 1] * 255 + a / 2) / a);
                    dst[o + x + 2] = (byte)Math.Min(255, (row[x + 2] * 255 + a / 2) / a);
                }
                dst[o + x + 3] = a;
            }
        }
        return dst;
    }

    /// <summary>Wraps straight RGBA pixels in a Skia bitmap (for the gallery and tools).</summary>
    internal static SKBitmap ToBitmap(ArtImage image)
    {
        var bmp = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var span = bmp.GetPixelSpan();
        var rowBytes = bmp.RowBytes;
        for (var y = 0; y < image.Height; y++)
            image.Rgba.AsSpan(y * image.Width * 4, image.Width * 4).CopyTo(span.Slice(y * rowBytes));
        return bmp;
    }

    /// <summary>Writes one sprite as a PNG file.</summary>
    public static void WritePng(ArtImage image, string path)
    {
        using var bmp = ToBitmap(image);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
