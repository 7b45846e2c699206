/*
 * Creates each run-wide object only when its static Instance is missing or no longer alive, so a
 * later scene's call leaves living ones in place. Sprites are loaded first because the theme
 * objects take theirs from GameSprites as they are made. The transition's colour sheet and loading
 * bar are prefabs whose delegates build them in code; SceneLoadManager receives both as templates.
 * Capsule and Inset make the nested layers of the bar, which starts in the cloud colours.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The objects that live for the whole run, made by whichever scene opens first: the persistent
/// container, the theme look-ups and sprites, and the transition with its templates.
/// </summary>
public static class ShellSetup
{
    // ---- tuning (canvas units of the 1080 x 1920 reference) ----

    private static readonly Vector2 BarSize = new(300f, 44f);      // before the transition's grow to 2x
    private static readonly Vector2 BarPosition = new(0f, -260f);  // below the middle of the screen
    private const float BarInset = 6f;                             // border thickness
    private const float BarTextSize = 22f;

    // Cloud (default) bar: deep sky border, pale track, bright fill.
    private static readonly Color[] CloudBar = [ThemeUtility.HexToColor("1C6FA8"), ThemeUtility.HexToColor("E6F8FF"), ThemeUtility.HexToColor("33BDF2")];
    /// <summary>
    /// Each palette keeps the order border, track, fill. LoadingBarTemplate picks CloudBar entries
    /// by index 0, 1 and 2, so a reordered array would colour the wrong layers.
    /// </summary>
    private static readonly Color[] WinterBar = [ThemeUtility.HexToColor("3A4F8C"), ThemeUtility.HexToColor("F0F3FF"), ThemeUtility.HexToColor("6E8EE6")];
    private static readonly Color[] DesertBar = [ThemeUtility.HexToColor("8A4A12"), ThemeUtility.HexToColor("FFF5E2"), ThemeUtility.HexToColor("F0963A")];
    private static readonly Color[] GrassBar = [ThemeUtility.HexToColor("2E6A1E"), ThemeUtility.HexToColor("F1FBE8"), ThemeUtility.HexToColor("5CBF45")];

    /// <summary>Makes what is missing; safe to call from every scene builder.</summary>
    public static void EnsureRunObjects()
    {
        GameSprites.EnsureLoaded();
        DontDestroyParentManager.Ensure();
        OrbitPop.Game.Online.CloudCallbackPump.Ensure();
        OrbitPop.Game.Online.Analytics.AnalyticsManager.Ensure();
        // The assignment keeps a factory that was set earlier, and it comes before Ensure so that
        // one is in place when the ads manager is made. The lambda creates the service only when
        // it is invoked.
        OrbitPop.Game.Online.Ads.AdsManager.ServiceFactory ??= static () => new OrbitPop.Game.Online.Ads.TestModeAdvertisingService(TestAdCardBuilder.Build);
        OrbitPop.Game.Online.Ads.AdsManager.Ensure();
        // The pattern fails both for null and for an instance that is no longer alive, so a
        // destroyed object is replaced instead of being reused. The two checks below work the same
        // way.
        if (ThemeUtility.Instance is not { IsAlive: true })
        {
            var themes = new GameObject("Theme Utility").AddComponent<ThemeUtility>();
            themes.cloudButtonSprite = GameSprites.Get("button_circle_cloud");
            themes.winterButtonSprite = GameSprites.Get("button_circle_winter");
            themes.desertButtonSprite = GameSprites.Get("button_circle_desert");
            themes.grassButtonSprite = GameSprites.Get("button_circle_grass");
            themes.cloudLoadingBarColors = CloudBar;
            themes.winterLoadingBarColors = WinterBar;
            themes.desertLoadingBarColors = DesertBar;
            themes.grassLoadingBarColors = GrassBar;
        }
        if (SpriteHolder.Instance is not { IsAlive: true })
        {
            var h = new GameObject("Sprite Holder").AddComponent<SpriteHolder>();
            // Joins kind and theme with an underscore: S("panel", "grass") looks up "panel_grass".
            // A sprite for another theme has to follow that naming to be found this way.
            Sprite S(string kind, string theme) => GameSprites.Get(kind + "_" + theme);
            h.grassPopupBackground = S("panel", "grass"); h.desertPopupBackground = S("panel", "desert");
            h.cloudPopupBackground = S("panel", "cloud"); h.winterPopupBackground = S("panel", "winter");
            h.grassCircleButton = S("button_circle", "grass"); h.desertCircleButton = S("button_circle", "desert");
            h.cloudCircleButton = S("button_circle", "cloud"); h.winterCircleButton = S("button_circle", "winter");
            h.grassRectangleButton = S("button_rect", "grass"); h.desertRectangleButton = S("button_rect", "desert");
            h.cloudRectangleButton = S("button_rect", "cloud"); h.winterRectangleButton = S("button_rect", "winter");
            h.grassHeadlineFlag = S("flag", "grass"); h.desertHeadlineFlag = S("flag", "desert");
            h.cloudHeadlineFlag = S("flag", "cloud"); h.winterHeadlineFlag = S("flag", "winter");
            h.grassSquareButton = S("button_square", "grass"); h.desertSquareButton = S("button_square", "desert");
            h.cloudSquareButton = S("button_square", "cloud"); h.winterSquareButton = S("button_square", "winter");
            // The bar's shape has no theme suffix: one capsule sprite serves all themes, and
            // colour comes from tinting it.
            h.loadingBar = GameSprites.Get("bar_capsule");
        }
        if (SceneLoadManager.Instance is not { IsAlive: true })
        {
            var manager = new GameObject("Scene Load Manager").AddComponent<SceneLoadManager>();
            manager.backgroundTemplate = TransitionBackground;
            manager.loadingBarTemplate = LoadingBarTemplate;
        }
    }

    /// <summary>The colour sheet: a full-screen image and a soft light gradient over it.</summary>
    public static readonly Prefab TransitionBackground = new("Transition Background", go =>
    {
        go.AddComponent<RectTransform>().StretchToParent();
        go.AddComponent<Image>().color = Color.white;
        // The gradient is a child of the sheet, so it follows the sheet's size. It takes no
        // raycasts, which leaves pointer hits to the sheet itself.
        var gradient = new GameObject("Gradient");
        gradient.transform.SetParent(go.transform, false);
        gradient.AddComponent<RectTransform>().StretchToParent();
        var image = gradient.AddComponent<Image>();
        image.sprite = GameSprites.Get("transition_gradient");
        image.color = new Color(1f, 1f, 1f, 0.8f);
        image.raycastTarget = false;
    });

    public static readonly Prefab LoadingBarTemplate = new("Loading Bar", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = BarPosition;
        rt.sizeDelta = BarSize;
        // The border fills the whole bar and the track, made after it, covers all but a rim of
        // BarInset units; that rim is the visible border.
        var border = Capsule("Border", go.transform, CloudBar[0]);
        border.rectTransform.StretchToParent();
        var track = Capsule("Background", go.transform, CloudBar[1]);
        Inset(track.rectTransform, BarInset);
        var fillRect = new GameObject("Fill Area");
        fillRect.transform.SetParent(track.transform, false);
        var fillArea = fillRect.AddComponent<RectTransform>();
        // This inset is measured from the track, not from the bar. A 300 x 44 bar leaves a 288 x
        // 32 track and a 282 x 26 fill area, so even a full bar shows 3 units of track around it.
        Inset(fillArea, BarInset * 0.5f);
        var fill = Capsule("Fill", fillRect.transform, CloudBar[2]);
        // Stretching comes first because the right anchor is then pulled back to 0, which leaves
        // an empty bar. With that anchor at 0.5 the fill would be 141 of the area's 282 units
        // wide.
        fill.rectTransform.StretchToParent();
        // The fill's right edge is the progress.
        fill.rectTransform.anchorMax = new Vector2(0f, 1f);
        // As a child of the fill, the gloss widens with the progress and never covers the empty
        // track. Its own sprite replaces the capsule that the helper sets.
        var gloss = Capsule("Gloss", fill.transform, Color.white);
        gloss.sprite = GameSprites.Get("bar_gloss");
        gloss.rectTransform.StretchToParent();

        var label = new GameObject("Text");
        label.transform.SetParent(go.transform, false);
        var lrt = label.AddComponent<RectTransform>();
        // The label sits above the bar: its centre is 41.8 units up and it is 35.2 high, so its
        // lower edge is at 24.2, just clear of the bar's top edge at 22.
        lrt.anchoredPosition = new Vector2(0f, BarSize.Y * 0.95f);
        lrt.sizeDelta = new Vector2(BarSize.X, BarTextSize * 1.6f);
        var text = label.AddComponent<Label>();
        text.text = "Loading";
        text.fontSize = BarTextSize;
        text.color = CloudBar[0];
        text.raycastTarget = false;

        var bar = go.AddComponent<LoadingBar>();
        bar.border = border;
        bar.background = track;
        // The fill serves twice: its image is what gets tinted, and its rect is what shows the
        // progress.
        bar.gradient = fill;
        bar.fillAmountRect = fill.rectTransform;
        bar.text = text;
        // Called last, once the layers and the text are assigned and carry their cloud colours.
        bar.RememberDefaultColors();
    });

    /// <summary>
    /// Makes a tinted, sliced capsule that ignores raycasts. The new rect is not sized here, so the
    /// caller must follow with StretchToParent or Inset, as each call above does.
    /// </summary>
    private static Image Capsule(string name, Transform parent, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.sprite = GameSprites.Get("bar_capsule");
        image.type = ImageType.Sliced;
        image.pixelsPerUnitMultiplier = 2.5f;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Offsets are measured from the parent's corners, so the upper one has to be negative to move
    /// inwards. With by = 6 each edge moves in 6 units, and width and height both shrink by 12.
    /// </summary>
    private static void Inset(RectTransform rt, float by)
    {
        rt.StretchToParent();
        rt.offsetMin = new Vector2(by, by);
        rt.offsetMax = new Vector2(-by, -by);
    }
}
