namespace OrbitPop.Game.Map;

/// <summary>One themed map control's place in the band sequence: its theme, the next, and the scroll positions where they change.</summary>
public sealed class ThemeElement
{
    public Theme currentTheme;
    public Theme nextTheme;
    public float nextThemePositionY;
    public float prevThemePositionY;
    /// <summary>The control's height above the bottom of the view.</summary>
    public float offset;

    public ThemeElement(Theme currentTheme, float nextThemePositionY, float prevThemePositionY, float offset, Theme nextTheme)
    {
        this.currentTheme = currentTheme;
        this.nextThemePositionY = nextThemePositionY;
        this.prevThemePositionY = prevThemePositionY;
        this.offset = offset;
        this.nextTheme = nextTheme;
    }

    public void Set(Theme current, Theme next, float nextBoundary, float prevBoundary)
    {
        currentTheme = current;
        nextTheme = next;
        nextThemePositionY = nextBoundary;
        prevThemePositionY = prevBoundary;
    }

    /// <summary>
    /// One step towards the theme at scroll position <paramref name="p"/> (the content's position
    /// less the control's height): forward past the next boundary, back past the previous one.
    /// </summary>
    public void Step(float p, float blockDistance)
    {
        if (nextThemePositionY > p)
        {
            currentTheme = nextTheme;
            nextTheme = ThemeUtility.GetNextTheme(currentTheme);
            prevThemePositionY = nextThemePositionY;
            nextThemePositionY += blockDistance;
        }
        else if (p > prevThemePositionY)
        {
            nextTheme = currentTheme;
            currentTheme = ThemeUtility.GetPreviousTheme(currentTheme);
            nextThemePositionY = prevThemePositionY;
            prevThemePositionY -= blockDistance;
        }
    }
}
