/*
 * Checks that coloured parts of random and multi-kind bubbles carry the matching symbol sprite,
 * and that the half symbols are drawn properly. The first two tests place a bubble in a
 * SpecialsScene, let frames run, then use SymbolOn to get the one symbol belonging to a sprite
 * part and compare its name, visibility and upright flag. The last test needs no scene: it renders
 * the half symbols through ArtLibrary and counts pixels. Sprites must be loaded before a scene is
 * built.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Content.Art;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Scenes;
using Kinds = OrbitPop.Game.Core.BubbleKind.Kinds;

namespace OrbitPop.Game.Tests.KindVariants;

using OrbitPop.Game.Bubble;

/// <summary>Colour is never the only cue: the kinds with colour parts carry their colours' symbols too.</summary>
public sealed class ColourPartSymbolTests
{
    /// <summary>
    /// Pairs each colour with the word that ends its sprite names, so one loop covers both the
    /// layer and its symbol.
    /// </summary>
    private static readonly (Kinds Kind, string Word)[] FourColours =
        [(Kinds.Red, "red"), (Kinds.Green, "green"), (Kinds.Blue, "blue"), (Kinds.Yellow, "yellow")];

    /// <summary>
    /// Fails unless the part has exactly one symbol beneath it. Inactive objects are searched too,
    /// so a hidden duplicate would also be found.
    /// </summary>
    private static SpriteRenderer SymbolOn(SpriteRenderer part)
    {
        var symbol = Assert.Single(part.gameObject.GetComponentsInChildren<ColorSymbol>(includeInactive: true));
        Assert.Same(part, symbol.Owner);
        return symbol.GetComponent<SpriteRenderer>()!;
    }

    [Fact]
    public void A_random_bubble_shows_the_symbol_of_the_colour_it_shows_and_only_that_one()
    {
        GameSprites.EnsureLoaded();
        using var scene = new SpecialsScene();
        var random = scene.PlaceOnCenter(Kinds.Random, SpecialsScene.Hex(1, 0));
        // Built for its effect and not kept: a random bubble takes its colour through its group,
        // so it is grouped before the first frame.
        _ = new BubbleGroup([random], 1, Color.white, HandleBubbleGroups.BubbleGroups, HandleBubbleGroups.ColorMap);
        scene.Host.RunFor(0.8f); // its first colour and the 0.5 s fade

        var kind = Assert.IsType<RandomBubbleKind>(random.BubbleKind);
        foreach (var (colour, word) in FourColours)
        {
            var layer = kind.LayerFor(colour)!;
            var mark = SymbolOn(layer);
            Assert.Equal("symbol_" + word, mark.sprite?.name);
            Assert.True(mark.keepUpright);
            // A symbol may be hidden by switching off its renderer or by fading, so a disabled one
            // counts as alpha 0. Either way it must match its layer.
            Assert.Equal(layer.color.a, mark.enabled ? mark.color.a : 0f, 3);
            // By now Kind holds the colour being shown, so that layer alone has to be opaque.
            Assert.Equal(colour == kind.Kind ? 1f : 0f, layer.color.a, 2);
        }
    }

    [Fact]
    public void A_multi_kinds_colour_half_carries_the_half_symbol_of_the_kind_it_matches()
    {
        GameSprites.EnsureLoaded();
        using var scene = new SpecialsScene();
        var multi = scene.PlaceOnCenter(Kinds.MultiKind, SpecialsScene.Hex(1, 0));
        scene.Host.Step(2);

        var half = multi.BubbleKind!.transform.Find(MultiKind.OtherHalfName)!.GetComponent<SpriteRenderer>()!;
        var mark = SymbolOn(half);
        Assert.True(mark.enabled);
        Assert.True(mark.keepUpright);
        Assert.Equal("symbol_half_right_" + MultiKind.ColorWord(BubblePrefabs.MultiKindOtherKind), mark.sprite?.name);
        // The neutral half promises no colour, so it has no symbol.
        var own = multi.BubbleKind.transform.Find(MultiKind.OwnHalfName)!;
        Assert.Empty(own.gameObject.GetComponentsInChildren<ColorSymbol>(includeInactive: true));
    }

    [Fact]
    public void Each_half_symbol_is_white_and_lies_on_the_right_half()
    {
        foreach (var (_, word) in FourColours)
        {
            var sym = ArtLibrary.Render("symbol_half_right_" + word);
            int opaque = 0, left = 0, light = 0;
            for (int y = 0; y < sym.Height; y++)
                for (int x = 0; x < sym.Width; x++)
                {
                    // Four bytes per pixel, row by row: at a width of 64, pixel (3, 2) starts at
                    // (2 * 64 + 3) * 4 = 524, with its alpha at 527.
                    int i = (y * sym.Width + x) * 4;
                    // Skips clear and faint pixels, so soft edges count neither towards the size
                    // nor as straying into the left half.
                    if (sym.Rgba[i + 3] < 200) continue;
                    opaque++;
                    if (x < sym.Width / 2) left++;
                    if (sym.Rgba[i] > 220 && sym.Rgba[i + 1] > 220 && sym.Rgba[i + 2] > 220) light++;
                }
            // An empty picture would pass the left-half check, so a least size of one sixtieth of
            // the area is asked for first.
            Assert.True(opaque > sym.Width * sym.Height / 60, $"symbol_half_right_{word} is too small");
            Assert.Equal(0, left);
            Assert.True(light > opaque / 2, $"symbol_half_right_{word} is not white-ish");
        }
    }
}
