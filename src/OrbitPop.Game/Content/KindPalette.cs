using OrbitPop.Engine;
using OrbitPop.Game.Content.Art;
using SkiaSharp;

namespace OrbitPop.Game.Content;

/// <summary>
/// The kinds' colours are keys of the game's logic (group codes, the guide line's colour test) and
/// stay pure red, green, blue, yellow and gray. On screen, lines drawn in those colours take the
/// bubble art's palette instead, so they match the bubbles they join.
/// </summary>
public static class KindPalette
{
    // Squared RGB distance under which a colour counts as a key (tweens pass through in-betweens).
    private const float MatchDistanceSq = 1e-4f;

    private static readonly (Color Key, Color Shown)[] Table =
    {
        (Color.red, From(Palette.Red)),
        (Color.green, From(Palette.Green)),
        (Color.blue, From(Palette.Blue)),
        (Color.yellow, From(Palette.Yellow)),
        (Color.gray, From(Palette.Gray)),
    };

    /// <summary>The palette colour for a key colour, with the key's alpha; any other colour unchanged.</summary>
    public static Color OnScreen(Color c)
    {
        foreach (var (key, shown) in Table)
        {
            float dr = c.r - key.r, dg = c.g - key.g, db = c.b - key.b;
            if (dr * dr + dg * dg + db * db < MatchDistanceSq) return shown.WithAlpha(c.a);
        }
        return c;
    }

    private static Color From(SKColor c) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);
}
