using SkiaSharp;

namespace OrbitPop.Game.Content.Art;

/// <summary>The four visual themes of the map and pop-ups, in the order the art names use.</summary>
public enum ArtTheme { Cloud, Winter, Desert, Grass }

/// <summary>
/// The game's colours. The five plain bubble colours were chosen for lightness contrast as much as
/// for hue, so that they stay apart under protanopia, deuteranopia and tritanopia (red is a dark
/// crimson, green a light mint, blue a deep blue, yellow the lightest, gray a cool mid gray).
/// </summary>
internal static class Palette
{
    public static readonly SKColor Red = ArtKit.Hex("C81E36");
    public static readonly SKColor Green = ArtKit.Hex("4FE08A");
    public static readonly SKColor Blue = ArtKit.Hex("2A5CD8");
    public static readonly SKColor Yellow = ArtKit.Hex("FFD42E");
    public static readonly SKColor Gray = ArtKit.Hex("9A9AAA");

    public static readonly SKColor Gold = ArtKit.Hex("FFC21A");
    public static readonly SKColor GoldDark = ArtKit.Hex("B86A00");
    public static readonly SKColor Ink = ArtKit.Hex("3A2A58");
    public static readonly SKColor Steel = ArtKit.Hex("A9B2C6");
    public static readonly SKColor Pearl = ArtKit.Hex("EEF0FA");
    public static readonly SKColor HeartRed = ArtKit.Hex("FF3B5C");

    /// <summary>Plain colour kinds in art-name order.</summary>
    public static readonly (string Name, SKColor Color)[] PlainColors =
    {
        ("red", Red), ("green", Green), ("blue", Blue), ("yellow", Yellow), ("gray", Gray),
    };

    public static SKColor Plain(string name) => PlainColors.First(p => p.Name == name).Color;

    public static readonly ArtTheme[] Themes = { ArtTheme.Cloud, ArtTheme.Winter, ArtTheme.Desert, ArtTheme.Grass };

    public static string Word(ArtTheme t) => t.ToString().ToLowerInvariant();

    /// <summary>Main button colour of a theme (each theme has its mood: sky, ice, sand, meadow).</summary>
    public static SKColor ThemeMain(ArtTheme t) => t switch
    {
        ArtTheme.Cloud => ArtKit.Hex("33BDF2"),
        ArtTheme.Winter => ArtKit.Hex("6E8EE6"),
        ArtTheme.Desert => ArtKit.Hex("F0963A"),
        _ => ArtKit.Hex("5CBF45"),
    };

    /// <summary>The light inner fill of a theme's panels.</summary>
    public static SKColor ThemePaper(ArtTheme t) => t switch
    {
        ArtTheme.Cloud => ArtKit.Hex("ECFAFF"),
        ArtTheme.Winter => ArtKit.Hex("F0F3FF"),
        ArtTheme.Desert => ArtKit.Hex("FFF5E2"),
        _ => ArtKit.Hex("F1FBE8"),
    };
}
