using OrbitPop.Engine;
using OrbitPop.Game.Content.Art;
using SkiaSharp;

namespace OrbitPop.Game.Level;

/// <summary>
/// The tileset a written map names, so the map shows its bubbles in the Tiled map editor: one
/// strip of pointy-top hex cells, the centre first, then every kind in map-value order. Drawn by
/// the game's own bubble art.
/// </summary>
public static class TiledTileset
{
    public const string Name = "OrbitPop bubbles";
    public const string ImageFileName = "orbitpop-bubbles.png";

    // A bubble 64 across fills a pointy-top hex whose rows lie 55.5 apart: (74 + 37) / 2.
    public const int TileWidth = 64;
    public const int TileHeight = 74;
    public const int HexSideLength = 37;

    /// <summary>The sprites of tile 0 (map value 1, the centre) and then map values 2 to 12.</summary>
    public static readonly string[] Sprites =
    [
        "center_anchor", "bubble_red", "bubble_green", "bubble_blue", "bubble_rainbow", "bubble_yellow", "bubble_gray",
        "bubble_bomb", "bubble_chained", "bubble_flower", "bubble_random", "bubble_multi",
    ];

    public static int TileCount => Sprites.Length;

    // Drawn over their bubble, as in play.
    private static readonly Dictionary<string, string> Overlays = new()
    {
        ["bubble_chained"] = "bubble_chain_overlay",
        ["bubble_flower"] = "flower",
    };

    /// <summary>The tileset image as PNG bytes.</summary>
    public static byte[] RenderPng()
    {
        using var strip = new SKBitmap(new SKImageInfo(TileWidth * TileCount, TileHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(strip))
        {
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < TileCount; i++)
            {
                var cell = SKRect.Create(i * TileWidth, (TileHeight - TileWidth) / 2f, TileWidth, TileWidth);
                Draw(canvas, Sprites[i], cell);
                if (Overlays.TryGetValue(Sprites[i], out var overlay))
                {
                    var inset = overlay == "flower" ? TileWidth * 0.2f : 0f;
                    Draw(canvas, overlay, SKRect.Inflate(cell, -inset, -inset));
                }
            }
        }
        using var image = SKImage.FromBitmap(strip);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>
    /// Writes the tileset image into the folder of <paramref name="mapPath"/> unless an identical
    /// one is there. False (logged) when it could not be written; the map itself is unaffected.
    /// </summary>
    public static bool WriteBeside(string mapPath)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(mapPath)) ?? ".";
            var path = Path.Combine(folder, ImageFileName);
            var bytes = RenderPng();
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return true;
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the map's tileset image beside '{mapPath}': {e.Message}");
            return false;
        }
    }

    private static void Draw(SKCanvas canvas, string sprite, SKRect into)
    {
        var art = ArtLibrary.Render(sprite, 0.5f);
        using var bitmap = ArtLibrary.ToBitmap(art);
        using var image = SKImage.FromBitmap(bitmap);
        canvas.DrawImage(image, into, new SKSamplingOptions(SKCubicResampler.Mitchell));
    }
}
