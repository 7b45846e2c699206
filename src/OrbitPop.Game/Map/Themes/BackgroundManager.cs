using System.Collections;
using System.Globalization;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Map;

/// <summary>
/// The map's background bands: one tiled, themed band behind each block of ten levels from level
/// 11 up (the first block shows the scene's own sky), and one behind the spare space at the top.
/// </summary>
public sealed class BackgroundManager : Behaviour
{
    public const string FirstSlotName = "1" + CreateButtons.WrapperSuffix;
    public const string SecondSlotName = "2" + CreateButtons.WrapperSuffix;

    public Prefab? backgroundFirst;
    /// <summary>The scroll content holding the level slots.</summary>
    public RectTransform? current;
    /// <summary>Where the bands live (on the content, behind the slots).</summary>
    public RectTransform? parent;
    public Sprite? winterTexture, desertTexture, grassTexture, cloudTexture;
    public Color winterColor = Color.white, desertColor = Color.white, grassColor = Color.white, cloudColor = Color.white;
    /// <summary>Pixels per canvas unit divisor of the tiled pictures.</summary>
    public float pixelsPerUnitMultiplier = 3f;

    public static readonly List<RectTransform> backgrounds = new();
    /// <summary>How far the content moves for one block of ten levels (negative: it moves down as the map goes up); 0 until the bands exist.</summary>
    public static float PositionYDifferenceBetweenThemes;
    public static float BackgroundParentPositionY;

    /// <summary>The view the map scrolls in; bands wholly outside it (and this margin, canvas units) are switched off.</summary>
    public RectTransform? view;
    public float cullMargin = 200f;

    private float _firstThemePositionY = -1f, _secondThemePositionY = -1f;
    private bool _built;

    protected override void Awake()
    {
        _firstThemePositionY = _secondThemePositionY = -1f;
        BackgroundParentPositionY = parent?.anchoredPosition.Y ?? 0f;
    }

    protected override void OnEnable() => Actions.AllButtonsCreated.Subscribe(OnButtonsCreated);

    protected override void OnDisable() => Actions.AllButtonsCreated.Unsubscribe(OnButtonsCreated);

    private void OnButtonsCreated()
    {
        if (!_built && isActiveAndEnabled) StartRoutine(BuildAfterAFrame());
    }

    private IEnumerator BuildAfterAFrame()
    {
        yield return null;
        Build();
    }

    /// <summary>The slots that start a band, bottom first: level 1, every level 1 + k x interval, then the spare space.</summary>
    // Only the one or two bands on screen are drawn.
    protected override void LateUpdate()
    {
        if (!_built || current is null) return;
        float bottom = -current.anchoredPosition.Y - cullMargin;
        float top = bottom + MapLayout.ViewHeight(view) + 2f * cullMargin;
        var bands = backgrounds;
        for (int i = 0; i < bands.Count; i++)
        {
            var band = bands[i];
            float y0 = band.anchoredPosition.Y, y1 = y0 + band.sizeDelta.Y;
            bool visible = y1 > bottom && y0 < top;
            if (band.gameObject.activeSelf != visible) band.gameObject.SetActive(visible);
        }
    }

    public static List<string> TargetNames(int totalLevels, int interval)
    {
        var names = new List<string> { FirstSlotName };
        for (int n = 1 + interval; n <= totalLevels; n += interval) names.Add(n.ToString(CultureInfo.InvariantCulture) + CreateButtons.WrapperSuffix);
        names.Add(CreateButtons.ExtraSpaceName);
        return names;
    }

    /// <summary>The theme of the band that starts at a slot.</summary>
    public static Theme ThemeOfTarget(string slotName)
    {
        if (slotName == CreateButtons.ExtraSpaceName) return Theme.Desert;
        var word = slotName.Split(' ')[0];
        if (!int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n == 1) return Theme.Cloud;
        int cycle = Parameters.ThemeChangeInterval * Parameters.ThemeSize;
        int interval = Parameters.ThemeChangeInterval;
        int r = n % cycle;
        if (r == interval + 1) return Theme.Winter;
        if (r == 2 * interval + 1) return Theme.Desert;
        if (r == 3 * interval + 1) return Theme.Grass;
        return Theme.Cloud;
    }

    public void Build()
    {
        if (_built || current is null || backgroundFirst is null) return;
        _built = true;
        backgrounds.Clear();
        var targets = TargetNames(Parameters.TotalLevels, Parameters.ThemeChangeInterval);
        var first = Slot(FirstSlotName);
        var second = Slot(SecondSlotName);
        var eleventh = targets.Count > 1 ? Slot(targets[1]) : null;
        if (first is null || second is null || eleventh is null) return;
        float height = MathF.Abs(eleventh.anchoredPosition.Y - first.anchoredPosition.Y);
        float offset = MathF.Abs(first.anchoredPosition.Y - second.anchoredPosition.Y) / 2f;
        var previous = Theme.Cloud;
        foreach (var name in targets)
        {
            if (name == FirstSlotName) continue;
            if (Slot(name) is not { } target) continue;
            var theme = ThemeOfTarget(name);
            CreateBand(target, theme, previous, height, offset);
            previous = theme;
        }
    }

    private RectTransform? Slot(string name) => current!.transform.Find(name)?.gameObject.GetComponent<RectTransform>();

    private void CreateBand(RectTransform target, Theme theme, Theme previous, float height, float offset)
    {
        var band = backgroundFirst!.Instantiate(parent?.transform ?? transform);
        band.transform.SetAsFirstSibling();
        var rt = band.GetComponent<RectTransform>() ?? band.AddComponent<RectTransform>();
        // Stretched across, bottom at half a step below its first slot, ten levels tall.
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(0f, height);
        rt.anchoredPosition = new Vector2(0f, target.anchoredPosition.Y - offset);
        band.transform.localScale = Vector3.One;
        if (TextureOf(theme) is { } picture && band.GetComponent<Image>() is { } image)
        {
            image.sprite = picture;
            image.type = ImageType.Tiled;
            image.pixelsPerUnitMultiplier = pixelsPerUnitMultiplier;
            // Child 0 washes the band in its own colour; child 1, drawn over it, brings the colour of the band below up into it.
            if (band.transform.childCount > 0 && band.transform.GetChild(0).gameObject.GetComponent<Image>() is { } wash)
                wash.color = FindColorFromTheme(theme) with { a = wash.color.a };
            if (band.transform.childCount > 1 && band.transform.GetChild(1).gameObject.GetComponent<Image>() is { } blend)
                blend.color = FindColorFromTheme(previous) with { a = blend.color.a };
        }
        Log.Info("background position: " + rt.anchoredPosition);
        Log.Info("theme: " + theme);
        if (backgrounds.Count == 0) _firstThemePositionY = rt.anchoredPosition.Y;
        else if (backgrounds.Count == 1)
        {
            _secondThemePositionY = rt.anchoredPosition.Y;
            PositionYDifferenceBetweenThemes = _firstThemePositionY - _secondThemePositionY;
        }
        backgrounds.Add(rt);
    }

    public Sprite? TextureOf(Theme theme) => theme switch
    {
        Theme.Winter => winterTexture,
        Theme.Desert => desertTexture,
        Theme.Grass => grassTexture,
        _ => cloudTexture,
    };

    public Theme FindThemeFromSprite(Sprite? sprite)
    {
        if (sprite is not null)
        {
            if (ReferenceEquals(sprite, winterTexture)) return Theme.Winter;
            if (ReferenceEquals(sprite, desertTexture)) return Theme.Desert;
            if (ReferenceEquals(sprite, grassTexture)) return Theme.Grass;
            if (ReferenceEquals(sprite, cloudTexture)) return Theme.Cloud;
        }
        Log.Info("Sprite not found in findThemeFromSprite method");
        return Theme.Cloud;
    }

    public Color FindColorFromTheme(Theme theme) => theme switch
    {
        Theme.Winter => winterColor,
        Theme.Desert => desertColor,
        Theme.Grass => grassColor,
        Theme.Cloud => cloudColor,
        _ => Color.white,
    };
}
