/*
 * Checks two colour calculations made just before drawing: the outline alpha that
 * TextOutline.Faded derives from a fill, and the chain of tints in LineRenderer.ScreenColor.
 */
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Rendering;

public class DrawnColorTests
{
    [Theory]
    [InlineData(1f, 0.9f)]
    [InlineData(0.5f, 0.225f)]   // a quarter of the outline under a half-faded fill
    [InlineData(0f, 0f)]
    [InlineData(2f, 0.9f)]       // out of range fills clamp
    [InlineData(-1f, 0f)]
    public void An_outline_fades_ahead_of_its_fill(float fillAlpha, float outlineAlpha)
    {
        var outline = new Color(0.2f, 0.1f, 0.3f, 0.9f);
        var faded = TextOutline.Faded(outline, fillAlpha);
        // The outline's alpha is scaled by the square of the clamped fill alpha: 0.9 * 0.5 * 0.5 =
        // 0.225.
        Assert.Equal(outlineAlpha, faded.a, 4);
        Assert.Equal((0.2f, 0.1f, 0.3f), (faded.r, faded.g, faded.b));
    }

    [Fact]
    public void A_line_draws_its_colour_tinted_by_its_material_then_through_its_screen_colour()
    {
        using var host = new HeadlessHost();
        var lr = new GameObject("line").AddComponent<LineRenderer>();
        var c = new Color(1f, 0.5f, 0.25f, 1f);
        Assert.Equal(c, lr.ScreenColor(c));
        lr.material = new Material(name: "tint") { color = new Color(0.5f, 1f, 1f, 0.5f) };
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f, 0.5f), lr.ScreenColor(c));
        lr.screenColor = x => x.WithAlpha(x.a * 0.5f);
        // Alpha goes 1 to 0.5 through the material, then to 0.25 through the screenColor function,
        // which receives the tinted colour.
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f, 0.25f), lr.ScreenColor(c));
    }
}
