using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Map;

/// <summary>A control that changes scene through the transition, in the current level's theme colour unless given another.</summary>
public sealed class SceneLoader : Behaviour
{
    public string sceneName = "<Insert scene name>";

    /// <summary>Seconds of the loading bar's two fills together.</summary>
    public float duration = 0.5f;

    public Color color = new(0f, 0f, 0f, 1f);

    public bool isUsingThemeColor;

    public void LoadScene()
    {
        var (fade, theme) = ChooseColor(color, isUsingThemeColor, LoadedData.Data?.currentLevel ?? 1);
        color = fade;
        Log.Info("Load scene color: " + fade);
        if (SceneLoadManager.Instance is not { IsAlive: true } manager)
        {
            // No transition in this run (a bare test scene): change scene straight away.
            Runtime.Current.Scenes.LoadScene(sceneName);
            return;
        }
        manager.LoadLevel(sceneName, duration, fade, theme);
    }

    /// <summary>
    /// A colour left at opaque black (or the theme flag) means "the theme's": the main colour of the
    /// level's theme and its bar colours. Any other colour is used as it is, with the default bar.
    /// </summary>
    public static (Color Color, Theme BarTheme) ChooseColor(Color color, bool useThemeColor, int level)
    {
        float dr = color.r, dg = color.g, db = color.b, da = color.a - 1f;
        bool black = dr * dr + dg * dg + db * db + da * da < 1e-10f;
        if (!black && !useThemeColor) return (color, Theme.Cloud);
        var theme = ThemeUtility.GetThemeFromLevelNumber(level);
        return (ThemeUtility.GetMainColorFromTheme(theme), theme);
    }
}
