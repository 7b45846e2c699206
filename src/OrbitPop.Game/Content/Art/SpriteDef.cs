using SkiaSharp;

namespace OrbitPop.Game.Content.Art;

/// <summary>
/// What a draw routine gets: a canvas already scaled so that it can draw in the sprite's
/// base (quality 1) coordinates, and the real pixel size for per-pixel layers.
/// </summary>
internal sealed class SpriteContext
{
    public SpriteContext(SKCanvas canvas, int baseWidth, int baseHeight, int pixelWidth, int pixelHeight, SKPoint shift = default)
    {
        Canvas = canvas;
        BaseWidth = baseWidth;
        BaseHeight = baseHeight;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        Shift = shift;
    }

    public SKCanvas Canvas { get; }
    public int BaseWidth { get; }
    public int BaseHeight { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>
    /// How far a tileable picture is moved (base units; the canvas is translated by it). A tile drawn
    /// through <see cref="Wrapped"/>, <see cref="WrappedY"/> and <see cref="PixelLayer"/> comes out as
    /// the unshifted tile rolled by this amount: the test that the picture is truly periodic.
    /// </summary>
    public SKPoint Shift { get; }

    /// <summary>Left edge of the visible window in drawing coordinates (0 unless shifted).</summary>
    public float ViewLeft => -Shift.X;

    public float ViewTop => -Shift.Y;

    /// <summary>
    /// Draws a layer computed per pixel from (u, v), straight alpha, with the given blend: (0, 0) is
    /// the tile's top left and (1, 1) its bottom right. Used for periodic noise on the tileable
    /// backgrounds; the function must repeat with period 1 in u and v.
    /// </summary>
    /// <remarks>
    /// The layer is computed at 1/<paramref name="step"/> of the pixel size and drawn with bilinear
    /// filtering in repeat mode: smooth noise loses nothing, the cost drops by step squared, and
    /// the repeat keeps the wrap seamless.
    /// </remarks>
    public void PixelLayer(Func<float, float, SKColor> shade, int step = 4, SKBlendMode blend = SKBlendMode.SrcOver)
    {
        var w = Math.Max(1, (PixelWidth + step - 1) / step);
        var h = Math.Max(1, (PixelHeight + step - 1) / step);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        var span = bmp.GetPixelSpan();
        var i = 0;
        for (var y = 0; y < h; y++)
        {
            var v = (y + 0.5f) / h;
            for (var x = 0; x < w; x++)
            {
                // Not wrapped into [0, 1) on purpose: the shade function itself must repeat with period 1.
                var c = shade((x + 0.5f) / w - Shift.X / BaseWidth, v - Shift.Y / BaseHeight);
                span[i++] = c.Red;
                span[i++] = c.Green;
                span[i++] = c.Blue;
                span[i++] = c.Alpha;
            }
        }
        Canvas.Save();
        Canvas.ResetMatrix();
        using var image = SKImage.FromBitmap(bmp);
        var scale = SKMatrix.CreateScale(PixelWidth / (float)w, PixelHeight / (float)h);
        using var paint = new SKPaint
        {
            BlendMode = blend,
            Shader = image.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, new SKSamplingOptions(SKFilterMode.Linear), scale),
        };
        Canvas.DrawRect(0, 0, PixelWidth, PixelHeight, paint);
        Canvas.Restore();
    }

    /// <summary>
    /// Calls <paramref name="draw"/> at every copy of (x, y), repeated by the tile size, that a shape
    /// of the given reach would show inside the window, so the tile repeats without seams.
    /// </summary>
    public void Wrapped(float x, float y, float reach, Action<float, float> draw) =>
        WrappedY(y, reach, yy =>
        {
            for (var k = -2; k <= 2; k++)
            {
                var xx = x + k * BaseWidth;
                if (xx + reach < ViewLeft || xx - reach > ViewLeft + BaseWidth) continue;
                draw(xx, yy);
            }
        });

    /// <summary>The vertical half of <see cref="Wrapped"/>, for shapes that already span the tile's width.</summary>
    public void WrappedY(float y, float reach, Action<float> draw)
    {
        for (var k = -2; k <= 2; k++)
        {
            var yy = y + k * BaseHeight;
            if (yy + reach < ViewTop || yy - reach > ViewTop + BaseHeight) continue;
            draw(yy);
        }
    }
}

/// <summary>One named sprite: base size at quality 1, how many base pixels make a world unit, how to draw it.</summary>
internal sealed record SpriteDef(
    string Name,
    int Width,
    int Height,
    Action<SpriteContext> Draw,
    NineSliceInsets? NineSlice = null,
    bool Tileable = false,
    float BasePixelsPerUnit = ArtLibrary.BubblePixels);
