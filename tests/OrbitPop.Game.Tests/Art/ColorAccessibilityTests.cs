/*
 * Checks that the five plain bubble colours can be told apart with normal vision and with three
 * simulated colour vision deficiencies, and that their symbols differ in shape. Sprites are
 * rendered, optionally passed through the simulation, averaged in linear light and compared as Lab
 * colours. Two further tests examine the simulation itself, since the distance test is only worth
 * as much as the simulation behind it.
 */
using OrbitPop.Game.Content.Art;

namespace OrbitPop.Game.Tests.Art;

public class ColorAccessibilityTests
{
    private static readonly string[] Plain = { "red", "green", "blue", "yellow", "gray" };

    // CIE76 distances: about 2 is just noticeable; 20 is an unmistakable difference at a glance.
    private const float MinDistance = 20f;

    /// <summary>
    /// The null row stands for normal vision, so the unsimulated colours must meet the same minimum
    /// distance.
    /// </summary>
    public static IEnumerable<object?[]> Visions() => new object?[][]
    {
        new object?[] { null },
        new object?[] { ColorVisionDeficiency.Protanopia },
        new object?[] { ColorVisionDeficiency.Deuteranopia },
        new object?[] { ColorVisionDeficiency.Tritanopia },
    };

    /// <summary>Mean colour of the sprite as seen under the simulation (simulate the pixels, then average).</summary>
    private static (float L, float A, float B) SimulatedMeanLab(string sprite, ColorVisionDeficiency? d)
    {
        var img = ArtLibrary.Render(sprite);
        // The pattern matches only when a deficiency is given; for null the rendered image is
        // averaged as it is.
        if (d is { } dd) img = ColorVision.Simulate(img, dd);
        return ColorVision.LinearToLab(ColorVision.MeanLinear(img));
    }

    [Theory]
    [MemberData(nameof(Visions))]
    public void PlainBubblesStayApart(ColorVisionDeficiency? d)
    {
        var labs = Plain.ToDictionary(c => c, c => SimulatedMeanLab("bubble_" + c, d));
        // The ordinal comparison takes each unordered pair once and skips a colour against itself,
        // so five colours give ten comparisons.
        foreach (var a in Plain)
            foreach (var b in Plain.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                var de = ColorVision.DeltaE(labs[a], labs[b]);
                Assert.True(de >= MinDistance, $"{d?.ToString() ?? "normal"}: {a} vs {b} only {de:0.0} apart");
            }
    }

    [Fact]
    public void SimulatedImagesKeepTheirShapeAndAlpha()
    {
        var img = ArtLibrary.Render("bubble_red");
        foreach (var d in Enum.GetValues<ColorVisionDeficiency>())
        {
            var sim = ColorVision.Simulate(img, d);
            Assert.Equal(img.Width, sim.Width);
            Assert.Equal(img.Height, sim.Height);
            for (var i = 3; i < img.Rgba.Length; i += 4) Assert.Equal(img.Rgba[i], sim.Rgba[i]);
            // Equal size and alpha would also hold for an untouched copy, so at least one colour
            // byte has to change.
            Assert.False(img.Rgba.AsSpan().SequenceEqual(sim.Rgba), $"{d} changed nothing");
        }
    }

    [Fact]
    public void SimulationRemovesTheAxisEachDeficiencyLoses()
    {
        // Without this the distance test could pass with a simulation that does nothing.
        var red = SimulatedMeanLab("bubble_red", null);
        // In Lab, A runs from green to red. Both red-green deficiencies must flatten the red
        // bubble's value to under a third of what normal vision sees.
        Assert.True(SimulatedMeanLab("bubble_red", ColorVisionDeficiency.Protanopia).A < red.A / 3f);
        Assert.True(SimulatedMeanLab("bubble_red", ColorVisionDeficiency.Deuteranopia).A < red.A / 3f);
        var yellow = SimulatedMeanLab("bubble_yellow", null);
        var blue = SimulatedMeanLab("bubble_blue", null);
        var tritanYellow = SimulatedMeanLab("bubble_yellow", ColorVisionDeficiency.Tritanopia);
        var tritanBlue = SimulatedMeanLab("bubble_blue", ColorVisionDeficiency.Tritanopia);
        // B runs from blue to yellow, the axis that tritanopia weakens. The gap between the two
        // bubbles is measured, not either value alone, because the gap is what tells them apart.
        Assert.True(MathF.Abs(tritanYellow.B - tritanBlue.B) < MathF.Abs(yellow.B - blue.B) / 2f);

        // Neutral grays are seen the same by everyone.
        foreach (var d in Enum.GetValues<ColorVisionDeficiency>())
        {
            var g = ColorVision.SimulateLinear((0.4f, 0.4f, 0.4f), d);
            Assert.Equal(0.4f, g.R, 2);
            Assert.Equal(0.4f, g.G, 2);
            Assert.Equal(0.4f, g.B, 2);
        }
    }

    [Fact]
    public void EachColourHasItsOwnWhiteSymbol()
    {
        var masks = new Dictionary<string, bool[]>();
        foreach (var c in Plain)
        {
            var sym = ArtLibrary.Render("symbol_" + c);
            var bubble = ArtLibrary.Render("bubble_" + c);
            Assert.Equal(bubble.Width, sym.Width); // laid over the bubble, centred
            // The symbol's body is white-ish: the lightest opaque pixels dominate.
            var opaque = Enumerable.Range(0, sym.Width * sym.Height).Where(i => sym.Rgba[i * 4 + 3] > 230).ToList();
            // Opaque pixels must fill more than a twentieth of the sprite, which also keeps the
            // share of light pixels below from resting on a handful.
            Assert.True(opaque.Count > sym.Width * sym.Height / 20, $"symbol_{c} is too small");
            var light = opaque.Count(i => sym.Rgba[i * 4] > 220 && sym.Rgba[i * 4 + 1] > 220 && sym.Rgba[i * 4 + 2] > 220);
            Assert.True(light > opaque.Count / 2, $"symbol_{c} is not white-ish ({light}/{opaque.Count})");
            // Only alpha goes into the mask, so the comparison below sees the outline and no
            // colour.
            masks[c] = Enumerable.Range(0, sym.Width * sym.Height).Select(i => sym.Rgba[i * 4 + 3] > 128).ToArray();
        }
        // Shapes must differ, not only their colour: overlap over union stays well below 1.
        foreach (var a in Plain)
            foreach (var b in Plain.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                var inter = masks[a].Zip(masks[b]).Count(p => p.First && p.Second);
                var union = masks[a].Zip(masks[b]).Count(p => p.First || p.Second);
                // Two masks of 100 pixels sharing 80 have a union of 120 and score 0.67, which
                // passes; sharing 90 gives 90 / 110, or 0.82, and fails.
                Assert.True(inter / (float)union < 0.8f, $"symbols of {a} and {b} are nearly the same shape");
            }
    }
}
