using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Map;

/// <summary>Where a themed control takes its theme from: the current level, or the theme at the map's centre.</summary>
public static class ThemeFindFunctions
{
    public enum FunctionName { ScrollCenter = 0, LevelNumber = 1 }

    public const string NotFoundMessage = "ThemeFindFunctions: Function not found";

    public static Theme? GetFunction(FunctionName functionName)
    {
        switch (functionName)
        {
            case FunctionName.LevelNumber:
                return ThemeUtility.GetThemeFromLevelNumber(LoadedData.Data?.currentLevel ?? 1);
            case FunctionName.ScrollCenter:
                return ScrollRelatedThemeChanger.Instance?.CenterThemeElement.currentTheme ?? Theme.Cloud;
            default:
                Log.Error(NotFoundMessage);
                return null;
        }
    }
}

/// <summary>
/// A control that takes the look of a theme when enabled: the pop-up's card, its flag, its
/// buttons, its coloured text. Which part it sets is its <see cref="part"/>.
/// </summary>
public sealed class ThemeAdjuster : Behaviour
{
    public enum Part { PopupBackground, HeadlineFlag, RectangleButton, CircleButton, SquareButton, ColoredText }

    public Part part;
    public ThemeFindFunctions.FunctionName functionName = ThemeFindFunctions.FunctionName.LevelNumber;

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (ThemeFindFunctions.GetFunction(functionName) is not { } theme) return;
        if (part == Part.ColoredText)
        {
            if (GetComponent<Label>() is { } label) label.color = ThemeUtility.GetColoredTextColorFromTheme(theme);
            return;
        }
        if (GetComponent<Image>() is not { } image || ThemeUtility.Instance is not { IsAlive: true } themes) return;
        var sprite = part switch
        {
            Part.PopupBackground => themes.GetPopupBackGroundFromTheme(theme),
            Part.HeadlineFlag => themes.GetHeadlineFlagFromTheme(theme),
            Part.RectangleButton => themes.GetRectangleButtonFromTheme(theme),
            Part.SquareButton => themes.GetSquareButtonFromTheme(theme),
            _ => themes.GetCircleButtonSpriteFromTheme(theme),
        };
        if (sprite is not null) image.sprite = sprite;
    }
}
