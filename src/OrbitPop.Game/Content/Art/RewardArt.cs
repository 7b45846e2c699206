/*
 * Defines the gift box and the medal sprites, one medal for each pairing of a measure with a tier
 * from 1 to TierCount. Defs takes the names from MedalName and defers the painting to lambdas, so
 * a bad measure or tier only fails when its medal is drawn. Medal reads the tier through the rim
 * and ribbon tables, the notch count and the row of stars, and the measure through the bubble in
 * the middle.
 */
using SkiaSharp;
using static OrbitPop.Game.Content.Art.ArtKit;

namespace OrbitPop.Game.Content.Art;

/// <summary>The daily reward's gift box and the achievement medals: a ribboned medal whose rim shows the tier, with the measure's bubble in its middle.</summary>
internal static class RewardArt
{
    /// <summary>The measures in medal order: the four colours, then all bubbles.</summary>
    public static readonly string[] Measures = ["red", "green", "blue", "yellow", "total"];

    /// <summary>
    /// Keep this equal to the length of TierRims: Medal indexes that table with tier - 1, so a
    /// fifth tier without a fifth rim would throw when drawn. RibbonColors wraps round instead.
    /// </summary>
    public const int TierCount = 4;

    // Bronze, silver, gold, crystal.
    private static readonly (SKColor Light, SKColor Dark)[] TierRims =
    [
        (Hex("F2B27A"), Hex("8A4A1E")),
        (Hex("F4F7FF"), Hex("7C86A0")),
        (Hex("FFE58A"), Hex("B86A00")),
        (Hex("D8C4FF"), Hex("5B2BC0")),
    ];

    private static readonly SKColor[] RibbonColors = [Hex("E8455A"), Hex("3FA9F5"), Hex("7A3CE0"), Hex("FF8A1F")];

    /// <summary>
    /// Tier is written as given, counting from 1, as in "medal_red_1".
    /// </summary>
    public static string MedalName(string measure, int tier) => $"medal_{measure}_{tier}";

    public static IEnumerable<SpriteDef> Defs()
    {
        yield return new SpriteDef("gift_box", 160, 160, ctx => GiftBox(ctx.Canvas));
        foreach (var measure in Measures)
            for (int tier = 1; tier <= TierCount; tier++)
            {
                // The for variable is shared by all passes and the lambda runs later. Without this
                // copy, each medal would be drawn with the value left after the loop, 5, which is
                // past the end of TierRims.
                int t = tier;
                yield return new SpriteDef(MedalName(measure, t), 160, 160, ctx => Medal(ctx.Canvas, measure, t));
            }
    }

    private static void GiftBox(SKCanvas c)
    {
        var body = new SKRect(22f, 70f, 138f, 150f);
        var lid = new SKRect(14f, 48f, 146f, 78f);
        using (var shadowPath = RoundRect(body, 12f)) DropShadow(c, shadowPath, 6f);
        using (var p = RoundRect(body, 12f)) Sticker(c, p, Hex("E8455A"), Hex("7A1426"), 2.5f, 0.3f);
        // The lid overlaps the body by 8 pixels and sticks out 8 on each side, so it must be
        // painted after it.
        using (var p = RoundRect(lid, 10f)) Sticker(c, p, Hex("FF5C72"), Hex("7A1426"), 2.5f, 0.55f);
        // The ribbon down the middle and the bow on top.
        using (var p = RoundRect(new SKRect(68f, 48f, 92f, 150f), 3f)) Sticker(c, p, Palette.Gold, Palette.GoldDark, 2f, 0.5f);
        using (var left = Oval(new SKRect(34f, 14f, 80f, 52f))) Sticker(c, left, Palette.Gold, Palette.GoldDark, 2.5f, 0.5f);
        using (var right = Oval(new SKRect(80f, 14f, 126f, 52f))) Sticker(c, right, Palette.Gold, Palette.GoldDark, 2.5f, 0.5f);
        // The bow's loops meet at x = 80, and the knot goes on last to cover the join.
        using (var knot = Circle(80f, 42f, 11f)) Sticker(c, knot, Lighten(Palette.Gold, 0.2f), Palette.GoldDark, 2f, 0.6f);
    }

    private static void Medal(SKCanvas c, string measure, int tier)
    {
        const float cx = 80f, cy = 92f, r = 58f;
        var ribbon = RibbonColors[(tier - 1) % RibbonColors.Length];
        // Two ribbon tails behind the medal.
        using (var tail = Build(b => { b.MoveTo(40f, 4f); b.LineTo(72f, 4f); b.LineTo(86f, 60f); b.LineTo(54f, 60f); b.Close(); }))
            Sticker(c, tail, ribbon, Shade(ribbon, 0.5f), 2f, 0.3f);
        // Mirror image of the first tail about x = 80. The two cross near the foot, and the
        // lighter tint keeps them apart.
        using (var tail = Build(b => { b.MoveTo(120f, 4f); b.LineTo(88f, 4f); b.LineTo(74f, 60f); b.LineTo(106f, 60f); b.Close(); }))
            Sticker(c, tail, Lighten(ribbon, 0.15f), Shade(ribbon, 0.5f), 2f, 0.3f);

        var (light, dark) = TierRims[tier - 1];
        using (var rim = Circle(cx, cy, r)) DropShadow(c, rim, 5f);
        using (var o = Fill(Shade(dark, 0.3f))) c.DrawCircle(cx, cy, r + 1.5f, o);
        // With null positions the five colours are evenly spaced, light at 0, 180 and 360 degrees.
        // Starting and ending on the same colour hides the seam.
        using (var ring = Fill(SKShader.CreateSweepGradient(new SKPoint(cx, cy), new[] { light, dark, light, dark, light }, null)))
            c.DrawCircle(cx, cy, r, ring);
        // Notches round the rim, one more for each tier.
        using (var dots = Fill(Alpha(SKColors.White, 0.8f)))
        {
            // Gives 9, 12, 15 and 18 notches for tiers 1 to 4.
            int n = 6 + tier * 3;
            for (int i = 0; i < n; i++)
            {
                // The quarter turn back puts the first notch at the top. Radius 52 keeps them on
                // the rim, outside the 40 pixel bubble.
                var a = i * MathF.Tau / n - MathF.PI / 2f;
                c.DrawCircle(cx + MathF.Cos(a) * (r - 6f), cy + MathF.Sin(a) * (r - 6f), 2.2f, dots);
            }
        }

        const float br = 40f;
        if (measure == "total")
        {
            // Four small bubbles, one of each colour, around a sparkle.
            var offsets = new (float X, float Y, string Name)[] { (-17, -17, "red"), (17, -17, "green"), (-17, 17, "blue"), (17, 17, "yellow") };
            // Centres 34 apart with radius 19 make neighbours overlap by 4, yet leave a small gap
            // in the middle for the star. Plain throws on a name missing from the palette.
            foreach (var (x, y, name) in offsets) Sphere(c, cx + x, cy + y, 19f, Palette.Plain(name));
            using var star = Star(cx, cy, 13f, 5f, 4, -90f, 1f);
            using var f = Fill(SKColors.White);
            c.DrawPath(star, f);
        }
        else
        {
            var color = Palette.Plain(measure);
            Sphere(c, cx, cy, br, color);
            c.Save();
            // The bubble's own symbol, drawn at the medal's scale.
            c.Translate(cx - br, cy - br);
            // The scale is 0.625, so the point (64, 64) of the symbol's space lands on the medal's
            // centre: 40 + 64 * 0.625 = 80 across.
            c.Scale(br / 64f);
            BubbleArt.Symbol(c, measure, color);
            c.Restore();
        }
        // Stars under the tier: one to four.
        for (int i = 0; i < tier; i++)
        {
            // Keeps the row centred for any tier: one star sits at x = 80, four at 53, 71, 89 and
            // 107.
            float x = cx + (i - (tier - 1) / 2f) * 18f;
            using var s = Star(x, 146f, 9f, 4f, 5, -90f, 1f);
            Sticker(c, s, Palette.Gold, Palette.GoldDark, 1.5f, 0.5f);
        }
    }
}
