/*
 * Shows load progress by moving the right anchor of a fill rect, and recolours three images by
 * theme. Awake stores the images' current colours as defaults, and SetColor returns to them
 * whenever no theme palette can be used. RememberDefaultColors therefore has to run while the
 * images still carry the colours meant as defaults; called after a theme was applied, it would
 * store that theme's.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>The transition's loading bar: a fill rect whose right edge follows the progress, in theme colours.</summary>
public sealed class LoadingBar : Behaviour
{
    public RectTransform? fillAmountRect;
    public Label? text;
    public Image? border, background, gradient;

    private readonly Color[] _defaultColors = new Color[3];
    private float _progress;

    public float Progress
    {
        get => _progress;
        set
        {
            // Math.Clamp passes NaN through, so NaN is turned into 0 first; 1.3 becomes 1 and -0.2
            // becomes 0.
            _progress = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (fillAmountRect is not null) fillAmountRect.anchorMax = new Vector2(_progress, fillAmountRect.anchorMax.Y);
        }
    }

    protected override void Awake()
    {
        RememberDefaultColors();
        Progress = 0f;
    }

    /// <summary>Takes the current colours as the default (Cloud) ones.</summary>
    public void RememberDefaultColors()
    {
        _defaultColors[0] = border?.color ?? Color.white;
        _defaultColors[1] = background?.color ?? Color.white;
        _defaultColors[2] = gradient?.color ?? Color.white;
    }

    public void SetDefaultColors() => Apply(_defaultColors[0], _defaultColors[1], _defaultColors[2]);

    public void SetDefaultCloudColor() => SetDefaultColors();

    public void SetColor(Theme theme)
    {
        if (theme == Theme.Cloud || ThemeUtility.Instance is not { IsAlive: true } themes)
        {
            SetDefaultColors();
            return;
        }
        var colors = themes.GetLoadingBarColorsFromTheme(theme);
        // Indices 0 to 2 are read below, so a shorter palette gets the defaults instead of an
        // exception.
        if (colors.Length < 3)
        {
            SetDefaultColors();
            return;
        }
        Apply(colors[0], colors[1], colors[2]);
        if (text is not null) text.color = colors[0];
    }

    private void Apply(Color b, Color bg, Color g)
    {
        if (border is not null) border.color = b;
        if (background is not null) background.color = bg;
        if (gradient is not null) gradient.color = g;
    }
}
