/*
 * Maps level numbers to themes, and themes to colours and sprites. The static part is arithmetic
 * on the Theme enum's order and hex constants that pass through HexToColor, so it works with no
 * instance. Circle buttons and loading bar colours come from this object's own fields; the other
 * sprites come from SpriteHolder, with the cloud button sprite as the fallback.
 */
using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Map;

/// <summary>
/// Which theme a level has, and each theme's colours and sprites. The pure look-ups are static;
/// the sprite look-ups read the one instance, which lives under the persistent container.
/// </summary>
public sealed class ThemeUtility : Behaviour
{
    public static ThemeUtility? Instance;

    public Sprite? cloudButtonSprite, winterButtonSprite, desertButtonSprite, grassButtonSprite;

    /// <summary>Loading bar colours per theme: border, background, gradient.</summary>
    public Color[] cloudLoadingBarColors = [], winterLoadingBarColors = [], desertLoadingBarColors = [], grassLoadingBarColors = [];

    protected override void Awake() => RunSingleton.Claim(ref Instance, this);

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the field while another instance holds it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---- themes of levels ----

    public static Theme GetThemeFromLevelNumber(int levelNumber)
    {
        int interval = Parameters.ThemeChangeInterval;
        int cycle = interval * Parameters.ThemeSize;
        // The second modulo keeps the remainder non-negative for negative levels. With blocks of
        // ten and four themes the cycle is 40: level 11 gives 11, Winter; level 41 gives 1, Cloud;
        // level -1 gives 39, Grass.
        int r = ((levelNumber % cycle) + cycle) % cycle;
        // The last level of a cycle, such as 40, leaves remainder 0 and belongs to Grass; without
        // this line the next test would make it Cloud.
        if (r == 0) return Theme.Grass;
        if (r <= interval) return Theme.Cloud;
        if (r <= 2 * interval) return Theme.Winter;
        if (r <= 3 * interval) return Theme.Desert;
        return Theme.Grass;
    }

    /// <summary>
    /// Steps through the enum's numeric order and wraps from Cloud to Winter, so reordering the
    /// Theme values would change the sequence on the map.
    /// </summary>
    public static Theme GetNextTheme(Theme theme) => (int)theme + 1 >= Parameters.ThemeSize ? 0 : theme + 1;

    public static Theme GetPreviousTheme(Theme theme) => theme <= 0 ? (Theme)(Parameters.ThemeSize - 1) : theme - 1;

    /// <summary>The word the theme's art is named with ("panel_winter", "bg_cloud", ...).</summary>
    public static string Word(Theme theme) => theme switch
    {
        Theme.Winter => "winter",
        Theme.Desert => "desert",
        Theme.Grass => "grass",
        _ => "cloud",
    };

    // ---- colours ----

    public static Color GetColoredTextColorFromTheme(Theme theme) => theme switch
    {
        Theme.Winter => HexToColor("48719A"),
        Theme.Desert => HexToColor("CC6E30"),
        Theme.Grass => HexToColor("228B22"),
        _ => HexToColor("62CAED"),
    };

    public static Color GetRoundedRectSemiTransparentColor(Theme theme) => theme switch
    {
        Theme.Winter => HexToColor("7493C5", 152f / 255f),
        Theme.Desert => HexToColor("E7B55F", 163f / 255f),
        Theme.Grass => HexToColor("76B26B", 196f / 255f),
        _ => HexToColor("CCF3FF", 179f / 255f),
    };

    /// <summary>
    /// Same red, green and blue as the semi-transparent colour, with only the alpha replaced.
    /// </summary>
    public static Color GetRoundedRectNonTransparentColor(Theme theme) => GetRoundedRectSemiTransparentColor(theme) with { a = 1f };

    public static Color GetMainColorFromTheme(Theme theme) => theme switch
    {
        Theme.Winter => HexToColor("AAD3EC"),
        Theme.Desert => HexToColor("EBCE94"),
        Theme.Grass => HexToColor("67904B"),
        _ => HexToColor("79DAF2"),
    };

    /// <summary>"#RRGGBB" or "RRGGBB" to a colour; alpha rounded down to a step of 1/255. Bad text gives white with an error line.</summary>
    public static Color HexToColor(string hexColor, float alpha = 1f)
    {
        var hex = hexColor.StartsWith('#') ? hexColor[1..] : hexColor;
        // Only the first six digits are read, so an alpha pair after them is ignored; the length
        // test also keeps AsSpan from throwing on short text.
        if (hex.Length < 6 || !int.TryParse(hex.AsSpan(0, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
        {
            Log.Error($"ThemeUtility: '{hexColor}' is not a colour");
            return Color.white;
        }
        // The small addition stops float error from dropping a whole step: 152/255 times 255 may
        // land just under 152 and would floor to 151. An alpha of 0.5 gives 127.5, so 127/255.
        float a = MathF.Floor(Math.Clamp(alpha, 0f, 1f) * 255f + 1e-3f) / 255f;
        return new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
    }

    // ---- sprites ----

    public Sprite? GetCircleButtonSpriteFromTheme(Theme theme) => theme switch
    {
        Theme.Winter => winterButtonSprite,
        Theme.Desert => desertButtonSprite,
        Theme.Grass => grassButtonSprite,
        _ => cloudButtonSprite,
    };

    /// <summary>
    /// The cloud button sprite stands in, whatever the theme, both when there is no live holder and
    /// when the holder's sprite is unset.
    /// </summary>
    public Sprite? GetRectangleButtonFromTheme(Theme theme) => Holder?.RectangleButton(theme) ?? cloudButtonSprite;

    public Sprite? GetSquareButtonFromTheme(Theme theme) => Holder?.SquareButton(theme) ?? cloudButtonSprite;

    public Sprite? GetHeadlineFlagFromTheme(Theme theme) => Holder?.HeadlineFlag(theme) ?? cloudButtonSprite;

    public Sprite? GetPopupBackGroundFromTheme(Theme theme) => Holder?.PopupBackground(theme) ?? cloudButtonSprite;

    /// <summary>
    /// Returns the stored array itself, so a caller that writes to it changes the theme's colours.
    /// It is empty until filled, so check the length before indexing.
    /// </summary>
    public Color[] GetLoadingBarColorsFromTheme(Theme theme) => theme switch
    {
        Theme.Winter => winterLoadingBarColors,
        Theme.Desert => desertLoadingBarColors,
        Theme.Grass => grassLoadingBarColors,
        _ => cloudLoadingBarColors,
    };

    /// <summary>
    /// A destroyed holder may still be referenced, and ?. tests only for null, so a dead one is
    /// turned into null here.
    /// </summary>
    private static SpriteHolder? Holder => SpriteHolder.Instance is { IsAlive: true } h ? h : null;
}
