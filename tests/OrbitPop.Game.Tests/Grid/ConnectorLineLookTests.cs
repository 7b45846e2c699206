/*
 * Pins the two rules behind a connector line's drawn colour: StretchAlpha turns length against
 * rest length into alpha, and KindPalette.OnScreen swaps key colours for palette ones. Both are
 * plain static calls, so no host or grid is built.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Tests.Grid;

public class ConnectorLineLookTests
{
    [Theory]
    [InlineData(0.0f, 1.0f)]     // both ends on one point
    [InlineData(1.0f, 1.0f)]     // at rest
    [InlineData(1.1f, 1.0f)]     // a small swing still draws fully
    [InlineData(1.55f, 0.5f)]    // half way to gone
    [InlineData(2.0f, 0.0f)]
    [InlineData(5.0f, 0.0f)]
    public void A_line_fades_as_it_stretches_beyond_its_rest_length(float ratio, float alpha)
    {
        // Alpha is full up to 1.1 times the rest length and falls evenly to zero at 2.0, so 1.55
        // gives (2.0 - 1.55) / 0.9 = 0.5.
        Assert.Equal(alpha, ConnectorLineLook.StretchAlpha(ratio * 1.2f, 1.2f), 3);
    }

    [Fact]
    public void A_line_without_a_known_rest_length_is_drawn_fully()
    {
        Assert.Equal(1f, ConnectorLineLook.StretchAlpha(9f, 0f));
        // A distance that is not a number must give full alpha rather than pass NaN on to the
        // colour.
        Assert.Equal(1f, ConnectorLineLook.StretchAlpha(float.NaN, 1.2f));
    }

    private static readonly Color[] KeyColors = { Color.red, Color.green, Color.blue, Color.yellow, Color.gray };

    public static TheoryData<Color> Keys => new(KeyColors);

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_kind_key_colour_draws_as_a_distinct_palette_colour_keeping_its_alpha(Color key)
    {
        var shown = KindPalette.OnScreen(key.WithAlpha(0.5f));
        Assert.NotEqual(key.WithAlpha(0.5f), shown);
        Assert.Equal(0.5f, shown.a, 3);
        // The other colours get the same half alpha, so only a difference in hue can make them
        // unequal.
        foreach (var other in KeyColors.Where(o => o != key))
            Assert.NotEqual(KindPalette.OnScreen(other).WithAlpha(0.5f), shown);
    }

    [Fact]
    public void Colours_that_are_no_key_draw_unchanged()
    {
        foreach (var c in new[] { Color.black, Color.clear, Color.white, Color.magenta, new Color(0.5f, 0.2f, 0.9f, 0.3f) })
            Assert.Equal(c, KindPalette.OnScreen(c));
    }
}
