/*
 * Checks that background tiles repeat without a seam, that nine-slice sprites can be stretched,
 * and that line textures join end to end. The comparisons rest on PixelDiff, which ColumnStep and
 * RowStep average over a whole column or row and its neighbour. Both wrap at the last index, so
 * asking for the last column or row measures the seam where the image meets its own copy. The
 * theories take their sprites from the library's own tileable and nine-slice answers, so new art
 * of either kind is picked up.
 */
using OrbitPop.Game.Content.Art;

namespace OrbitPop.Game.Tests.Art;

public class TileAndSliceTests
{
    public static IEnumerable<object[]> Tiles() =>
        ArtLibrary.Names.Where(ArtLibrary.IsTileable).Select(n => new object[] { n });

    public static IEnumerable<object[]> Sliced() =>
        ArtLibrary.Names.Where(n => ArtLibrary.NineSlice(n) != null).Select(n => new object[] { n });

    private static float PixelDiff(ArtImage img, int x0, int y0, int x1, int y1) => PixelDiff(img, x0, y0, img, x1, y1);

    /// <summary>Mean absolute RGBA difference of two pixels, in 8-bit levels.</summary>
    private static float PixelDiff(ArtImage p, int x0, int y0, ArtImage q, int x1, int y1)
    {
        var a = (y0 * p.Width + x0) * 4;
        var b = (y1 * q.Width + x1) * 4;
        float d = 0;
        // The sum covers alpha as well, and dividing by four spreads it over the channels: one
        // channel off by 48 gives 12.
        for (var k = 0; k < 4; k++) d += MathF.Abs(p.Rgba[a + k] - q.Rgba[b + k]);
        return d / 4f;
    }

    /// <summary>Mean difference between column x and the next one (wrapping): one step across the picture.</summary>
    private static float ColumnStep(ArtImage img, int x)
    {
        float s = 0;
        // For the last column, x + 1 wraps to 0, so the step is taken from the right edge to the
        // left edge.
        for (var y = 0; y < img.Height; y++) s += PixelDiff(img, x, y, (x + 1) % img.Width, y);
        return s / img.Height;
    }

    private static float RowStep(ArtImage img, int y)
    {
        float s = 0;
        for (var x = 0; x < img.Width; x++) s += PixelDiff(img, x, y, x, (y + 1) % img.Height);
        return s / img.Width;
    }

    [Fact]
    public void EachThemeHasATile()
    {
        // The theories below run on whatever the library calls tileable, so this pins the set to
        // one background per theme. Sorting both sides makes the library's order irrelevant.
        var tiles = Tiles().Select(t => (string)t[0]).ToList();
        Assert.Equal(new[] { "bg_cloud", "bg_winter", "bg_desert", "bg_grass" }.OrderBy(x => x), tiles.OrderBy(x => x));
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void BackgroundTilesArePeriodic(string name)
    {
        // A seamless tile is a window on a periodic picture: moving the picture by any amount must
        // give the same tile rolled by that amount. A shape cut at an edge, or a gradient, breaks this.
        var tile = ArtLibrary.Render(name);
        // A tile with any see-through pixel would let what lies behind it show.
        for (var i = 3; i < tile.Rgba.Length; i += 4) Assert.Equal(255, tile.Rgba[i]);
        // The shifts include uneven and negative amounts, so the match can't come from a pattern
        // that happens to repeat at one distance.
        foreach (var (dx, dy) in new[] { (256, 256), (200, 312), (-120, 40) })
        {
            var moved = ArtLibrary.RenderShifted(name, 1f, dx, dy);
            int w = tile.Width, h = tile.Height, off = 0;
            double total = 0;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    // In C# the remainder keeps the sign of the left side, so w is added before a
                    // second remainder. With w = 512, x = 10 and dx = 200, -190 becomes 322.
                    var sx = ((x - dx) % w + w) % w;
                    var sy = ((y - dy) % h + h) % h;
                    var d = PixelDiff(moved, x, y, tile, sx, sy);
                    total += d;
                    if (d > 12f) off++;
                }
            var mean = total / (w * h);
            // Two limits work together: the mean catches a slight change over the whole tile, and
            // the count catches a small shape cut at an edge, which the mean would hide. Under one
            // pixel in 10,000 may be off by more than 12 levels.
            Assert.True(mean < 0.05 && off < w * h / 10000, $"{name} moved by ({dx}, {dy}): mean difference {mean:0.000}, {off} pixels off");
        }
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void BackgroundTileEdgesMeet(string name)
    {
        foreach (var q in new[] { 1f, 0.75f })
        {
            var img = ArtLibrary.Render(name, q);
            // Left column next to right column, top row next to bottom row: like any step inside.
            var insideX = Enumerable.Range(0, img.Width - 1).Select(x => ColumnStep(img, x)).OrderBy(v => v).ToArray();
            var insideY = Enumerable.Range(0, img.Height - 1).Select(y => RowStep(img, y)).OrderBy(v => v).ToArray();
            var seamX = ColumnStep(img, img.Width - 1);
            var seamY = RowStep(img, img.Height - 1);
            // The seam is held against the 90th percentile of the inner steps, so a few sharp
            // edges inside don't loosen the limit much. The added half level keeps an almost flat
            // tile, whose inner steps are near zero, from failing over rounding.
            Assert.True(seamX <= 2f * insideX[insideX.Length * 9 / 10] + 0.5f, $"{name}@{q}: left/right step {seamX:0.00}, inside {insideX[insideX.Length / 2]:0.00}");
            Assert.True(seamY <= 2f * insideY[insideY.Length * 9 / 10] + 0.5f, $"{name}@{q}: top/bottom step {seamY:0.00}, inside {insideY[insideY.Length / 2]:0.00}");
        }
    }

    [Theory]
    [MemberData(nameof(Sliced))]
    public void NineSliceMiddleStretchesWithoutChange(string name)
    {
        var img = ArtLibrary.Render(name);
        var n = ArtLibrary.NineSlice(name)!.Value;
        // At least one column must remain between the side insets to stretch, while top and bottom
        // may use up the whole height, as in a sprite that only stretches sideways.
        Assert.True(n.Left + n.Right < img.Width && n.Top + n.Bottom <= img.Height, $"{name}: insets {n} do not fit {img.Width}x{img.Height}");

        // Every column between the side insets must equal the middle one, or stretching shows.
        var mid = (n.Left + img.Width - n.Right) / 2;
        // The right inset is left out of the range. With a width of 100 and insets of 30, columns
        // 30 to 69 are compared with column 50.
        for (var x = n.Left; x < img.Width - n.Right; x++)
        {
            float worst = 0;
            for (var y = 0; y < img.Height; y++) worst = MathF.Max(worst, PixelDiff(img, x, y, mid, y));
            Assert.True(worst <= 6f, $"{name}: column {x} differs from the middle by {worst}");
        }
    }

    [Fact]
    public void PanelsStretchVerticallyToo()
    {
        foreach (var name in ArtLibrary.Names.Where(n => n.StartsWith("panel_", StringComparison.Ordinal)))
        {
            var img = ArtLibrary.Render(name);
            var n = ArtLibrary.NineSlice(name)!.Value;
            var mid = (n.Top + img.Height - n.Bottom) / 2;
            for (var y = n.Top; y < img.Height - n.Bottom; y++)
            {
                // Taking the worst pixel and not the mean keeps one odd pixel from being averaged
                // away, since stretching would draw it out into a streak.
                float worst = 0;
                for (var x = 0; x < img.Width; x++) worst = MathF.Max(worst, PixelDiff(img, x, y, x, mid));
                Assert.True(worst <= 6f, $"{name}: row {y} differs from the middle by {worst}");
            }
        }
    }

    [Fact]
    public void GuideAndConnectorTexturesTileAlongTheLine()
    {
        foreach (var name in new[] { "guide_dot", "connector_line" })
        {
            var img = ArtLibrary.Render(name);
            var seam = ColumnStep(img, img.Width - 1);
            // These textures repeat along x only, so the left and right edges are compared and the
            // top and bottom are not.
            Assert.True(seam <= 2f, $"{name}: seam step {seam}");
        }
        // The connector line is the same in every column (it stretches and scrolls freely).
        var line = ArtLibrary.Render("connector_line");
        for (var x = 1; x < line.Width; x++)
            for (var y = 0; y < line.Height; y++)
                Assert.True(PixelDiff(line, x, y, 0, y) <= 1f);
    }
}
