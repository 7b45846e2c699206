using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// The map's fixed controls (top bar, settings button, current-level button) take the theme of
/// the band behind them as the player scrolls; the bar's colour blends into the next theme's as a
/// boundary comes near.
/// </summary>
public sealed class ScrollRelatedThemeChanger : Behaviour
{
    public static ScrollRelatedThemeChanger? Instance;

    public RectTransform? _scrollTransform;
    /// <summary>Canvas units above a boundary where the bar starts blending.</summary>
    public float _lerpOffset = 150f;
    /// <summary>The content's height below the first band boundary's block (its bottom padding).</summary>
    public float _mandatoryOffset;
    public Image? barLeft, barRight, barMiddle;
    public Image? settingsButton, currentLevelButton;
    public RectTransform? settingsButtonTrans, barTrans, currentLevelButtonTrans;
    /// <summary>The view the controls sit in.</summary>
    public RectTransform? view;

    public Theme _currentTheme = Theme.Cloud;
    public Theme _nextTheme;

    public ThemeElement CenterThemeElement { get; private set; } = new(Theme.Cloud, 0f, 0f, 0f, Theme.Winter);
    private ThemeElement _settingsButtonThemeElement = new(Theme.Cloud, 0f, 0f, 0f, Theme.Winter);
    private ThemeElement _barThemeElement = new(Theme.Cloud, 0f, 0f, 0f, Theme.Winter);
    private ThemeElement _currentLevelButtonThemeElement = new(Theme.Cloud, 0f, 0f, 0f, Theme.Winter);

    private bool _isStarted;

    public static float CurrentTopY;

    public ThemeElement BarElement => _barThemeElement;
    public ThemeElement SettingsElement => _settingsButtonThemeElement;
    public ThemeElement CurrentLevelButtonElement => _currentLevelButtonThemeElement;

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        float viewHeight = MapLayout.ViewHeight(view);
        _settingsButtonThemeElement = new(_currentTheme, 0f, 0f, HeightInView(settingsButtonTrans, viewHeight), _nextTheme);
        _barThemeElement = new(_currentTheme, 0f, 0f, HeightInView(barTrans, viewHeight), _nextTheme);
        CenterThemeElement = new(_currentTheme, 0f, 0f, viewHeight / 2f, _nextTheme);
        _currentLevelButtonThemeElement = new(_currentTheme, 0f, 0f, HeightInView(currentLevelButtonTrans, viewHeight), _nextTheme);
    }

    /// <summary>A control's height above the bottom of the view, from its anchor and position.</summary>
    private static float HeightInView(RectTransform? rt, float viewHeight) =>
        rt is null ? 0f : rt.anchorMin.Y * viewHeight + rt.anchoredPosition.Y;

    protected override void Update()
    {
        float d = BackgroundManager.PositionYDifferenceBetweenThemes;
        if (!_isStarted)
        {
            // The bands tell how far one block scrolls; nothing to do until they exist.
            if (d == 0f) return;
            _isStarted = true;
            ResetToBottom(d);
        }
        if (_scrollTransform is null) return;
        float s = _scrollTransform.anchoredPosition.Y + _mandatoryOffset;
        CurrentTopY = s;
        if (s >= 0f) ResetToBottom(d);
        else
        {
            _barThemeElement.Step(s - _barThemeElement.offset, d);
            _settingsButtonThemeElement.Step(s - _settingsButtonThemeElement.offset, d);
            CenterThemeElement.Step(s - CenterThemeElement.offset, d);
            _currentLevelButtonThemeElement.Step(s - _currentLevelButtonThemeElement.offset, d);
        }
        _currentTheme = CenterThemeElement.currentTheme;
        if (settingsButton is not null && ThemeUtility.Instance?.GetCircleButtonSpriteFromTheme(_settingsButtonThemeElement.currentTheme) is { } circle)
            settingsButton.sprite = circle;
        var bar = _barThemeElement;
        var color = Color.Lerp(ThemeUtility.GetRoundedRectSemiTransparentColor(bar.currentTheme),
            ThemeUtility.GetRoundedRectSemiTransparentColor(bar.nextTheme), BarBlend(s - bar.offset, bar.nextThemePositionY, _lerpOffset));
        if (barLeft is not null) barLeft.color = color;
        if (barRight is not null) barRight.color = color;
        if (barMiddle is not null) barMiddle.color = color;
    }

    protected override void LateUpdate()
    {
        if (!_isStarted || currentLevelButton is null) return;
        if (ThemeUtility.Instance?.GetRectangleButtonFromTheme(_currentLevelButtonThemeElement.currentTheme) is { } rect)
            currentLevelButton.sprite = rect;
    }

    /// <summary>0 until the bar is within <paramref name="lerpOffset"/> of the next boundary, 1 at it.</summary>
    public static float BarBlend(float p, float nextBoundary, float lerpOffset)
    {
        float f = nextBoundary + lerpOffset;
        if (f == nextBoundary) return 0f;
        return Math.Clamp((p - f) / (nextBoundary - f), 0f, 1f);
    }

    private void ResetToBottom(float d)
    {
        var next = ThemeUtility.GetNextTheme(Theme.Cloud);
        _currentTheme = Theme.Cloud;
        _nextTheme = next;
        _barThemeElement.Set(Theme.Cloud, next, d, 0f);
        _settingsButtonThemeElement.Set(Theme.Cloud, next, d, 0f);
        CenterThemeElement.Set(Theme.Cloud, next, d, 0f);
        _currentLevelButtonThemeElement.Set(Theme.Cloud, next, d, 0f);
    }
}
