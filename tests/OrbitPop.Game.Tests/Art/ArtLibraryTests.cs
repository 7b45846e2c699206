/*
 * Renders the sprites of the art library and checks the names, pixels and sizes that the game
 * relies on. Most tests walk over the library's own name list, so a sprite added there is checked
 * for content, scaling and repeatability without a change here. The name test works the other way
 * round and holds the list against what the game asks for. Pixel loops read Rgba as four bytes per
 * pixel in the order red, green, blue, alpha, row after row, so a loop starting at 3 with step 4
 * sees alpha alone.
 */
using System.Diagnostics;
using OrbitPop.Game.Content.Art;

namespace OrbitPop.Game.Tests.Art;

public class ArtLibraryTests
{
    // What the game asks of the art (the kind table, items, UI per theme, effects).
    private static readonly string[] Required =
    {
        "bubble_red", "bubble_green", "bubble_blue", "bubble_yellow", "bubble_gray", "bubble_rainbow", "bubble_bomb",
        "bubble_chained", "bubble_chain_overlay", "bubble_flower", "flower", "bubble_random",
        "bubble_random_red", "bubble_random_green", "bubble_random_blue", "bubble_random_yellow", "bubble_multi",
        "symbol_red", "symbol_green", "symbol_blue", "symbol_yellow", "symbol_gray",
        "center_anchor", "black_hole", "black_hole_swirl", "coin", "heart", "heart_left", "heart_right",
        "star_gold", "star_gray", "padlock", "nail",
        "powerup_freeze", "powerup_rainbow", "powerup_bomb", "powerup_shrink", "level_button",
        "cloud_1", "hand_cursor", "particle_dot", "particle_sparkle", "particle_ring",
        "icon_swap", "icon_cancel", "guide_dot", "connector_line",
    };

    private static readonly string[] Themes = { "cloud", "winter", "desert", "grass" };
    private static readonly string[] Plain = { "red", "green", "blue", "yellow", "gray" };

    public static IEnumerable<object[]> AllNames() => ArtLibrary.Names.Select(n => new object[] { n });

    [Fact]
    public void NamesAreUniqueAndCoverWhatTheGameNeeds()
    {
        var names = ArtLibrary.Names;
        Assert.Equal(names.Count, names.Distinct().Count());
        // The fixed list grows by six sprites for each of four themes and two halves for each of
        // five colours, 34 names in all. Gathering the missing ones first lets a failure report
        // them together.
        var expected = Required
            .Concat(Themes.SelectMany(t => new[] { "bg_" + t, "panel_" + t, "flag_" + t, "button_circle_" + t, "button_rect_" + t, "button_square_" + t }))
            .Concat(Plain.SelectMany(c => new[] { "bubble_half_left_" + c, "bubble_half_right_" + c }));
        var missing = expected.Where(n => !names.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "missing sprites: " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EverySpriteRendersToASaneNonBlankImage(string name)
    {
        var img = ArtLibrary.Render(name);
        Assert.Equal(name, img.Name);
        Assert.InRange(img.Width, 16, 1024);
        Assert.InRange(img.Height, 16, 1024);
        Assert.Equal(img.Width * img.Height * 4, img.Rgba.Length);
        Assert.True(img.PixelsPerUnit > 0);

        var visible = 0;
        var distinct = new HashSet<int>();
        for (var i = 0; i < img.Rgba.Length; i += 4)
        {
            // An alpha of 8 or less counts as invisible, so a faint haze can't make an empty
            // sprite pass.
            if (img.Rgba[i + 3] > 8) visible++;
            // Packing the four bytes into one int makes each colour and alpha combination a single
            // set entry.
            distinct.Add(BitConverter.ToInt32(img.Rgba, i));
        }
        // At least 2% of the area must show: a 128 x 128 sprite needs more than 327 visible
        // pixels.
        Assert.True(visible > img.Width * img.Height / 50, $"{name}: only {visible} visible pixels");
        Assert.True(distinct.Count > 8, $"{name}: {distinct.Count} distinct colours: looks like a flat placeholder");
    }

    [Fact]
    public void ABubbleIsOneWorldUnitAcrossAtAnyQuality()
    {
        foreach (var q in new[] { 0.5f, 1f, 2f })
        {
            var b = ArtLibrary.Render("bubble_red", q);
            // A bubble has 128 pixels per world unit at quality 1, so the three qualities give 64,
            // 128 and 256 pixels while the world width stays 1.
            Assert.Equal((int)MathF.Round(128 * q), b.Width);
            Assert.Equal(b.Width, b.Height);
            Assert.Equal(1f, b.WorldWidth, 3);
        }
    }

    [Fact]
    public void QualityChangesPixelsButNotWorldSize()
    {
        foreach (var name in ArtLibrary.Names)
        {
            var lo = ArtLibrary.Render(name, 0.5f);
            var hi = ArtLibrary.Render(name, 1.5f);
            Assert.True(hi.Width > lo.Width, name);
            // One decimal place leaves room for image sizes being whole pixels, which can shift
            // the world size slightly between qualities.
            Assert.Equal(hi.WorldWidth, lo.WorldWidth, 1);
            Assert.Equal(hi.WorldHeight, lo.WorldHeight, 1);
        }
    }

    [Fact]
    public void RenderingIsDeterministic()
    {
        var first = ArtLibrary.RenderAll();
        var second = ArtLibrary.RenderAll();
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Name, second[i].Name);
            Assert.True(first[i].Rgba.AsSpan().SequenceEqual(second[i].Rgba), first[i].Name + " differs between runs");
            // The parallel batch and a single render agree too.
            Assert.True(ArtLibrary.Render(first[i].Name).Rgba.AsSpan().SequenceEqual(first[i].Rgba), first[i].Name + " differs from a single render");
        }
    }

    [Fact]
    public void PixelsAreStraightAlpha()
    {
        // The soft dot is pure white at every alpha; premultiplied pixels would darken towards its edge.
        var dot = ArtLibrary.Render("particle_dot");
        var checkedPixels = 0;
        for (var i = 0; i < dot.Rgba.Length; i += 4)
        {
            var a = dot.Rgba[i + 3];
            // Nearly clear pixels keep too little colour precision and nearly opaque ones look
            // alike in both formats, so only alpha 20 to 200 is judged. White at alpha 100 stays
            // near 255 here but would read about 100 if premultiplied.
            if (a is < 20 or > 200) continue;
            checkedPixels++;
            Assert.InRange(dot.Rgba[i], (byte)245, (byte)255);
            Assert.InRange(dot.Rgba[i + 1], (byte)245, (byte)255);
            Assert.InRange(dot.Rgba[i + 2], (byte)245, (byte)255);
        }
        // Without a minimum count the test would pass on an image where the loop skipped every
        // pixel.
        Assert.True(checkedPixels > 100);
    }

    [Fact]
    public void UnknownNamesAndBadQualityAreRefused()
    {
        Assert.Throws<ArgumentException>(() => ArtLibrary.Render("no_such_sprite"));
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtLibrary.Render("coin", 0f));
        // NaN fails every comparison, so a plain "less than or equal to zero" test would let it
        // through; it needs its own case.
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtLibrary.Render("coin", float.NaN));
    }

    [Fact]
    public void BubbleHalvesOfAnyPairFormAWholeBall()
    {
        // Left red + right blue must cover exactly the silhouette of a whole bubble.
        var whole = ArtLibrary.Render("bubble_red");
        foreach (var (l, r) in new[] { ("red", "blue"), ("yellow", "gray"), ("green", "red") })
        {
            var left = ArtLibrary.Render("bubble_half_left_" + l);
            var right = ArtLibrary.Render("bubble_half_right_" + r);
            var mismatched = 0;
            for (var i = 3; i < whole.Rgba.Length; i += 4)
            {
                // This is the alpha of one half drawn over the other. Where both are 0.5 at the
                // join the result is 0.75, which is 0.25 short of an opaque ball and counts as a
                // mismatch. The limit of one image width leaves room for such a thin seam but not
                // for a gap or a shifted half.
                var a = 1f - (1f - left.Rgba[i] / 255f) * (1f - right.Rgba[i] / 255f);
                if (MathF.Abs(a - whole.Rgba[i] / 255f) > 0.2f) mismatched++;
            }
            Assert.True(mismatched < whole.Width, $"{l}/{r}: {mismatched} pixels off the whole silhouette");
        }
    }
}
