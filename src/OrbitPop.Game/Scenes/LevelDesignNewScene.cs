/*
 * Builds the level map scene in code. Build makes a camera and the per-visit helpers on each
 * visit, but calls BuildCanvas just when no live canvas cache exists. BuildCanvas lays out sky,
 * scroll view, content, clouds, bars and buttons from back to front, then hands each component the
 * references it needs, so a piece has to exist before the piece that points at it. Level slots,
 * bands, the closing text and the start panel are Prefab recipes passed on to the components that
 * use them. The tuning constants are shared across these steps, which keeps sizes and offsets in
 * agreement.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The level-select map: 300 level buttons on a zigzag path over themed bands, the top bar, the
/// settings and current-level buttons, and the level-start panel. The map's canvas is built on
/// the first visit and kept for the run; later visits only show it again.
/// </summary>
public static class LevelDesignNewScene
{
    public const string Name = SceneNames.Map;

    // ---- tuning (canvas units of the 1080 x 1920 reference, seconds) ----

    private const float SlotStep = 210f;              // between two levels, bottom to top
    /// <summary>
    /// Counted twice in the content height, and also handed to CreateButtons and the theme changer,
    /// so one edit here moves the map's length, the buttons and the theme offset together.
    /// </summary>
    private const float BottomPadding = 420f;         // below level 1: room for the current-level button
    internal const float ZigzagControlX = 380f;        // the curve's control point: how far the path swings (clear of the side buttons)
    private const int ZigzagGroup = 5;                // buttons per swing
    /// <summary>
    /// The stars, lines and nail of a button are placed as shares of this size, so they keep their
    /// places on the face when it changes.
    /// </summary>
    private const float ButtonSize = 180f;
    private const float StarSize = 58f;
    private const float ShineSize = 360f;
    private const float PadlockSize = 92f;
    private const float NumberFontSize = 66f;
    /// <summary>
    /// The glow reaches 180 units from a button's centre (half of ShineSize). With 260 here, a
    /// button whose centre has reached a marker already has its glow outside the view, so switching
    /// it off cannot be seen. Raise this if the glow grows.
    /// </summary>
    private const float CullMargin = 260f;            // buttons this far outside the view are still active
    /// <summary>
    /// At 240 a notch moves slightly more than one level, as SlotStep is 210.
    /// </summary>
    private const float WheelStep = 240f;             // per mouse wheel notch
    /// <summary>
    /// The loss compounds: at 0.06 about 24% of the speed is left after half a second and 0.36%
    /// after two. A value nearer 1 glides longer.
    /// </summary>
    private const float Deceleration = 0.06f;         // share of speed left after a second of gliding
    private const float TopBarHeight = 150f;
    private const float TopBarMargin = 24f;
    private const float SettingsSize = 130f;
    private const float CurrentButtonWidth = 480f;
    private const float CurrentButtonHeight = 150f;
    private const float CurrentButtonY = 70f;
    private const float CurrentButtonPulse = 1.05f;    // scale at the top of its breath
    /// <summary>
    /// Has to clear the whole bar. Its lower edge sits at TopBarMargin + TopBarHeight = 174 below
    /// the view's top, so 260 leaves 86 to spare.
    /// </summary>
    private const float HideTopBarBy = 260f;          // slides up this far while scrolling fast
    /// <summary>
    /// The button's upper edge is at CurrentButtonY + CurrentButtonHeight = 220 above the view's
    /// foot, so 320 puts it 100 below, enough to cover the extra height of its pulse as well.
    /// </summary>
    private const float HideBottomBy = 320f;          // the current-level button slides down this far
    private const float PlayTransitionSeconds = 1f;   // the loading bar's two fills
    private const float BandTileMultiplier = 1.5f;    // tile pixels per canvas unit of the band pictures
    private const float PanelWidth = 860f, PanelHeight = 820f;
    private const float ReferenceHeight = 1920f;       // the canvas's reference height
    /// <summary>
    /// Used both for the clouds' starting height and as the mover's divisor. The two must match, or
    /// the clouds reach the view too early or too late.
    /// </summary>
    private const float TopCloudsDivisor = 2f;         // the top clouds move at half the scroll speed
    private const float TopCloudsShownAtTop = 260f;    // how far they hang into the view at the map's top

    private static readonly Color Ink = ThemeUtility.HexToColor("3A2A58");
    private static readonly Color TextOutline = new(0.16f, 0.1f, 0.28f, 0.9f);
    private static readonly Color SkyColor = ThemeUtility.GetMainColorFromTheme(Theme.Cloud);
    // Bands: their own colour wash and the blend up from the band below.
    private const float BandWashAlpha = 0.45f;
    private const float BandBlendAlpha = 0.85f;
    private const float BandBlendShare = 0.22f;       // of the band's height

    /// <summary>
    /// Runs on each visit to the map. The camera, the autoplay helper and the ad trigger are made
    /// anew each time, while the canvas is made when the cache manager is null or no longer alive.
    /// </summary>
    public static void Build(Scene scene)
    {
        ShellSetup.EnsureRunObjects();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 8f;
        camera.backgroundColor = SkyColor;
        cam.transform.position = new Vector3(0, 0, -10f);

        // The map's canvas is made once per run; the cache shows it again on later visits.
        if (CanvasCacheManager.Instance is not { IsAlive: true })
        {
            // Built as one batch, so every component wakes with its references set.
            var build = new Prefab("Map Build", _ =>
            {
                // Neither the canvas nor the cache manager is parented to the "Map Build" object,
                // which is why that holder can be destroyed below without taking them along.
                var canvas = BuildCanvas();
                new GameObject("Canvas Cache Manager").AddComponent<CanvasCacheManager>().canvas = canvas;
            }).Instantiate();
            GameObject.Destroy(build);
        }
        if (GameMainInputWiring.AutoplayEnabled) new GameObject("Map Autoplay").AddComponent<MapAutoplay>();
        // The map is where a player lands after every level: the interstitial's place.
        new GameObject("Interstitial On Map").AddComponent<Online.Ads.ShowAdIfNecessaryOnSceneLoaded>();
    }

    // ---- the canvas ----

    private static GameObject BuildCanvas()
    {
        // Comes first because the code below, and the recipes it hands out, fetch their pictures
        // with GameSprites.Get.
        GameSprites.EnsureLoaded();
        // Direct children of this root are drawn in the order they are made, later ones on top.
        // The sky therefore comes first, the scroll view next, and the bars, buttons and notices
        // after it.
        var root = new GameObject("Map Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = 0;
        var raycaster = root.AddComponent<GraphicRaycaster>();

        // The sky behind the first block of levels: the Cloud theme's colour and picture.
        var sky = Rect("Sky", root.transform);
        sky.StretchToParent();
        var skyImage = sky.gameObject.AddComponent<Image>();
        skyImage.color = SkyColor;
        skyImage.raycastTarget = false;
        var pattern = Rect("Sky Pattern", sky.transform);
        pattern.StretchToParent();
        var patternImage = pattern.gameObject.AddComponent<Image>();
        patternImage.sprite = GameSprites.Get("bg_cloud");
        patternImage.type = ImageType.Tiled;
        patternImage.pixelsPerUnitMultiplier = BandTileMultiplier;
        // Partly see-through, so the sky colour beneath tints the tiled picture.
        patternImage.color = new Color(1f, 1f, 1f, 0.55f);
        patternImage.raycastTarget = false;

        // Fills the whole canvas. It is at once the ScrollRect's viewport, the parent of the cull
        // markers and clouds, and the view handed to the components that need the visible area.
        var viewRect = Rect("Scroll View", root.transform);
        viewRect.StretchToParent();
        var viewImage = viewRect.gameObject.AddComponent<Image>();
        viewImage.color = new Color(1f, 1f, 1f, 0f); // catches drags on empty sky
        var scroll = viewRect.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = true;
        scroll.horizontal = false;
        scroll.movementType = MovementType.Elastic;
        scroll.inertia = true;
        scroll.decelerationRate = Deceleration;
        scroll.scrollSensitivity = WheelStep;

        var content = Rect("Content", viewRect.transform);
        // Anchored along the view's bottom edge with the pivot at its own foot: y = 0 is the foot
        // of the map, the width follows the view, and sizeDelta.Y is the full height.
        // BuildTopClouds relies on that last point.
        content.anchorMin = new Vector2(0f, 0f);
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        // One step per level and two more above the last, plus padding at both ends. With 300
        // levels that is 840 + 302 * 210 = 64260 units.
        content.sizeDelta = new Vector2(0f, BottomPadding * 2 + (Parameters.TotalLevels + 2) * SlotStep);
        scroll.content = content;
        scroll.viewport = viewRect;

        // Made before the level buttons as the content's first child, so the bands filled in under
        // it are drawn behind the buttons.
        var bands = Rect("Backgrounds", content.transform);
        bands.StretchToParent();
        var p1 = Rect("P1", content.transform);
        p1.anchoredPosition = new Vector2(ZigzagControlX, 0f);

        // Both markers are children of the view, not of the content, so they stay still while the
        // buttons scroll past them. They lie CullMargin beyond the top and bottom edges and carry
        // no picture.
        var top = Rect("Top Marker", viewRect.transform);
        top.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, CullMargin), new Vector2(10f, 10f));
        var bottom = Rect("Bottom Marker", viewRect.transform);
        bottom.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, -CullMargin), new Vector2(10f, 10f));
        var optimizer = viewRect.gameObject.AddComponent<ScrollOptimizer>();
        optimizer.topTransform = top;
        optimizer.bottomTransform = bottom;
        optimizer.content = content;
        optimizer.view = viewRect;

        // Made before the slots and the current-level button, since both are given this same
        // opener. Every way into a level on this canvas thus shares one panel template.
        var panels = root.AddComponent<LevelStartPanelOpener>();
        panels.popupTemplate = LevelStartPanel;

        var create = content.gameObject.AddComponent<CreateButtons>();
        // The slot recipe keeps hold of the opener, so each button's click handler ends up with
        // it.
        create.button = LevelSlot(panels);
        create.buttonSize = Parameters.TotalLevels;
        create.bezierEndButton = ZigzagGroup;
        create.p1 = p1;
        create.moreLevelsTextTemplate = MoreLevelsText;
        create.scrollOptimizer = optimizer;
        // Must be the step used for the content height above. A different value would let the path
        // end short of the content's top or run past it.
        create.slotStep = SlotStep;
        create.bottomPadding = BottomPadding;

        var bandsManager = content.gameObject.AddComponent<BackgroundManager>();
        // One band recipe serves all themes. The picture and main colour of each theme are passed
        // separately below, so a new theme needs both a texture and a colour here.
        bandsManager.backgroundFirst = Band;
        bandsManager.current = content;
        bandsManager.parent = bands;
        bandsManager.pixelsPerUnitMultiplier = BandTileMultiplier;
        bandsManager.view = viewRect;
        bandsManager.cloudTexture = GameSprites.Get("bg_cloud");
        bandsManager.winterTexture = GameSprites.Get("bg_winter");
        bandsManager.desertTexture = GameSprites.Get("bg_desert");
        bandsManager.grassTexture = GameSprites.Get("bg_grass");
        bandsManager.cloudColor = ThemeUtility.GetMainColorFromTheme(Theme.Cloud);
        bandsManager.winterColor = ThemeUtility.GetMainColorFromTheme(Theme.Winter);
        bandsManager.desertColor = ThemeUtility.GetMainColorFromTheme(Theme.Desert);
        bandsManager.grassColor = ThemeUtility.GetMainColorFromTheme(Theme.Grass);

        // Needs the CreateButtons component made above, and is itself handed to the start scroll
        // and the current-level button, so it has to be made between them.
        var movement = root.AddComponent<MapMovement>();
        movement.scrollTransform = content;
        movement.graphicRaycaster = raycaster;
        movement.buttons = create;
        movement.view = viewRect;

        var startScroll = content.gameObject.AddComponent<AdjustScrollToCenterMaxLevel>();
        startScroll.rectTransform = content;
        startScroll.view = viewRect;
        startScroll.scrollRect = scroll;
        startScroll.mapMovement = movement;

        var keys = viewRect.gameObject.AddComponent<MapScrollKeys>();
        keys.scrollRect = scroll;
        keys.graphicRaycaster = raycaster;
        viewRect.gameObject.AddComponent<PopupBackKey>();

        // The clouds are children of the view, made after the content: they are drawn over the
        // level buttons, but under the bars that hang on the root.
        BuildBottomClouds(viewRect.transform, content);
        BuildTopClouds(viewRect.transform, content);
        var (barLeft, barMiddle, barRight, barRect) = BuildTopBar(root.transform, scroll);
        // A child of the bar and not of the root, so the settings button slides away together with
        // the bar during a fast scroll.
        var (settingsImage, settingsRect) = BuildSettingsButton(barRect.transform);
        SettingsControls.AddMapSettings(root.transform, settingsRect);
        var (levelImage, levelRect) = BuildCurrentLevelButton(root.transform, scroll, movement, panels, raycaster);
        LivesMapWiring.AddShop(root.transform);
        ProgressMapWiring.AddToMap(root.transform, scroll);
        PrizeWheelMapWiring.AddToMap(root.transform, scroll);
        AccountMapWiring.AddToMap(root.transform, scroll);

        // Comes after the bar and buttons because it takes the images and rectangles their
        // builders return. A control that should change with the theme has to be returned by its
        // builder and assigned here.
        var themes = content.gameObject.AddComponent<ScrollRelatedThemeChanger>();
        themes._scrollTransform = content;
        themes._mandatoryOffset = BottomPadding;
        themes.barLeft = barLeft;
        themes.barMiddle = barMiddle;
        themes.barRight = barRight;
        themes.barTrans = barRect;
        themes.settingsButton = settingsImage;
        themes.settingsButtonTrans = settingsRect;
        themes.currentLevelButton = levelImage;
        themes.currentLevelButtonTrans = levelRect;
        themes.view = viewRect;
        SettingsControls.AddSaveNotice(root.transform);
        return root;
    }

    // ---- one level slot ----

    private static Prefab LevelSlot(LevelStartPanelOpener panels) => new("Level Slot", slot =>
    {
        var slotRect = slot.AddComponent<RectTransform>();
        slotRect.sizeDelta = new Vector2(ButtonSize * 1.4f, SlotStep);

        var button = Rect("Button Root", slot.transform);
        button.sizeDelta = new Vector2(ButtonSize, ButtonSize);
        var setter = button.gameObject.AddComponent<LevelButtonsNewDataSetter>();
        setter.green = GameSprites.Get("level_button_green");
        setter.blue = GameSprites.Get("level_button_blue");
        setter.yellow = GameSprites.Get("level_button_yellow");
        setter.white = GameSprites.Get("level_button_white");
        setter.greenColor = ThemeUtility.HexToColor("DFFFD0");
        setter.blueColor = ThemeUtility.HexToColor("D8F6FF");

        // Assigned after the sprites, because BuildButtonLook reads setter.blue for the first
        // face.
        setter.buildLook = look => BuildButtonLook(look, panels);
    });

    // The look of one level button, made when the button is first shown.
    private static void BuildButtonLook(LevelButtonsNewDataSetter setter, LevelStartPanelOpener panels)
    {
        var button = setter.transform;
        // The glow sits behind the button.
        var shine = Rect(LevelButtonsNewDataSetter.ShineName, button);
        shine.sizeDelta = new Vector2(ShineSize, ShineSize);
        Icon(shine.gameObject, "radial_shine");
        shine.gameObject.AddComponent<UiTurner>();

        var unlocked = Rect(LevelButtonsNewDataSetter.UnlockedName, button);
        unlocked.StretchToParent();
        var face = Rect(LevelButtonsNewDataSetter.ButtonName, unlocked.transform);
        face.StretchToParent();
        var faceImage = face.gameObject.AddComponent<Image>();
        faceImage.sprite = setter.blue;
        var number = Rect("Text", face.transform);
        number.StretchToParent();
        var label = number.gameObject.AddComponent<Label>();
        label.fontSize = NumberFontSize;
        label.color = Ink;
        // Numbers run from one to three digits, and the size of 66 gives way when a number is too
        // wide for the face.
        label.shrinkToFit = true;
        label.raycastTarget = false;
        var press = unlocked.gameObject.AddComponent<Button>();
        press.targetGraphic = faceImage; // the face darkens under the mouse and the press
        // The handler sits on the same object as the Button and gets the opener before its method
        // is added as the click listener.
        var click = unlocked.gameObject.AddComponent<LevelButtonsClickHandler>();
        click.levelStartPanelOpener = panels;
        press.onClick.AddListener(click.OnLevelButtonClick);

        var stars = Rect(LevelButtonsNewDataSetter.StarsName, unlocked.transform);
        // Half a button size down is the face's lower edge, so the row of stars straddles that
        // edge.
        stars.anchoredPosition = new Vector2(0f, -ButtonSize * 0.5f);
        stars.sizeDelta = new Vector2(ButtonSize, StarSize);
        for (int i = 0; i < 3; i++)
        {
            var starSlot = Rect("Star " + (i + 1), stars.transform);
            // Stars stand 55.1 apart (58 * 0.95), so neighbours overlap by about 3 units. For i =
            // 0, 1, 2 the x is -55.1, 0 and 55.1, with the middle star 10 lower, which makes a
            // shallow arc.
            starSlot.anchoredPosition = new Vector2((i - 1) * StarSize * 0.95f, i == 1 ? -10f : 0f);
            starSlot.sizeDelta = new Vector2(StarSize, StarSize);
            var gold = Rect(LevelButtonsNewDataSetter.GoldName, starSlot.transform);
            // Gold and gray fill the same slot, and both are built switched on. Gray is made
            // second and lies on top, so a star shows gold once its gray one is hidden.
            gold.StretchToParent();
            Icon(gold.gameObject, "star_gold");
            var gray = Rect(LevelButtonsNewDataSetter.GrayName, starSlot.transform);
            gray.StretchToParent();
            Icon(gray.gameObject, "star_gray");
        }
        var lines = Rect(LevelButtonsNewDataSetter.LinesName, unlocked.transform);
        lines.anchoredPosition = new Vector2(-ButtonSize * 0.42f, ButtonSize * 0.42f);
        for (int i = 0; i < 3; i++)
        {
            var line = Rect("Line " + (i + 1), lines.transform);
            line.sizeDelta = new Vector2(34f, 9f);
            // The three strokes fan out near the upper left corner: (-14, 12) at 35 degrees, (-6,
            // -2) at 50 and (2, -16) at 65. The rotation is given in radians, hence the factor of
            // pi / 180.
            line.anchoredPosition = new Vector2(-14f + i * 8f, 12f - i * 14f);
            line.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (35f + i * 15f) * MathF.PI / 180f);
            Icon(line.gameObject, "level_line");
        }

        var locked = Rect(LevelButtonsNewDataSetter.LockedName, button);
        locked.StretchToParent();
        var lockedFace = Rect(LevelButtonsNewDataSetter.ButtonName, locked.transform);
        lockedFace.StretchToParent();
        lockedFace.gameObject.AddComponent<Image>().sprite = GameSprites.Get("level_button_locked");
        var lockRoot = Rect(LevelButtonsNewDataSetter.LockName, lockedFace.transform);
        lockRoot.sizeDelta = new Vector2(PadlockSize, PadlockSize);
        lockRoot.anchoredPosition = new Vector2(0f, -4f);
        // All four padlocks are stacked in the same place and start hidden, so at most one should
        // be switched on at a time.
        setter.cloud = Padlock(lockRoot.transform, "cloud");
        setter.winter = Padlock(lockRoot.transform, "winter");
        setter.desert = Padlock(lockRoot.transform, "desert");
        setter.grass = Padlock(lockRoot.transform, "grass");
        var nail = Rect(LevelButtonsNewDataSetter.NailName, lockedFace.transform);
        nail.sizeDelta = new Vector2(PadlockSize * 0.5f, PadlockSize * 0.5f);
        nail.anchoredPosition = new Vector2(ButtonSize * 0.25f, ButtonSize * 0.3f);
        Icon(nail.gameObject, "nail");
    }

    /// <summary>
    /// Makes one theme's padlock, filling its parent and inactive. The theme text is joined to
    /// "padlock_" to find the picture, so it must match a sprite name exactly, in lower case.
    /// </summary>
    private static GameObject Padlock(Transform parent, string theme)
    {
        var rt = Rect("Padlock " + theme, parent);
        rt.StretchToParent();
        Icon(rt.gameObject, "padlock_" + theme);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    private static readonly Prefab MoreLevelsText = new("More Levels Text", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(800f, 120f);
        var label = go.AddComponent<Label>();
        label.text = "More levels coming soon!";
        label.fontSize = 60f;
        label.color = Color.white;
        label.outlineColor = TextOutline;
        label.outlineWidth = 5f;
        label.raycastTarget = false;
    });

    // A band: the theme's picture tiled, a wash of its own colour, and the colour of the band below fading up from its foot.
    private static readonly Prefab Band = new("Background Band", go =>
    {
        // The band gets no size here; whoever places it sets that. The wash stretches with it, and
        // the blend is anchored to a share of its height, so both fit a band of any height.
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        var wash = Rect("Wash", go.transform);
        wash.StretchToParent();
        var washImage = wash.gameObject.AddComponent<Image>();
        washImage.color = new Color(1f, 1f, 1f, BandWashAlpha);
        washImage.raycastTarget = false;
        var blend = Rect("Blend", go.transform);
        blend.anchorMin = new Vector2(0f, 0f);
        blend.anchorMax = new Vector2(1f, BandBlendShare);
        // With zero extra size the anchors alone decide the area: the full width and the lowest
        // 22%, so a band 2000 high blends over 440.
        blend.sizeDelta = Vector2.Zero;
        var blendImage = blend.gameObject.AddComponent<Image>();
        blendImage.sprite = GameSprites.Get("band_fade");
        blendImage.color = new Color(1f, 1f, 1f, BandBlendAlpha);
        blendImage.raycastTarget = false;
    });

    // ---- fixed controls ----

    private static void BuildBottomClouds(Transform view, RectTransform content)
    {
        var clouds = Rect("Bottom Clouds", view);
        // The pivot is the foot of the group, set 40 below the view's edge so that the clouds'
        // undersides stay out of sight.
        clouds.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(1200f, 300f), new Vector2(0.5f, 0f));
        (string Sprite, float X, float Y, float W)[] puffs = [("cloud_1", -380f, 20f, 520f), ("cloud_2", 60f, -10f, 600f), ("cloud_3", 420f, 30f, 500f)];
        // Each puff is half as high as it is wide. Together they reach from x = -640 to 670 and
        // overlap one another, covering the 1080 reference width without a gap.
        foreach (var (sprite, x, y, w) in puffs)
        {
            var puff = Rect(sprite, clouds.transform);
            puff.Anchor(new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(w, w * 0.5f), new Vector2(0.5f, 0f));
            Icon(puff.gameObject, sprite);
        }
        clouds.gameObject.AddComponent<BottomCloudsMover>().target = content;
    }

    // Hung far above the view: at half the scroll speed they come down into it only over the last levels.
    private static void BuildTopClouds(Transform view, RectTransform content)
    {
        // How far the content can scroll on the reference height: 64260 - 1920 = 62340 with 300
        // levels. It reads the content's sizeDelta, so the content must have its height before
        // this is called.
        float travel = content.sizeDelta.Y - ReferenceHeight;
        var clouds = Rect("Top Clouds", view);
        // Starts 62340 / 2 - 260 = 30910 above the view's top edge. A full scroll at half speed
        // brings it down by 31170, which leaves it 260 below that edge.
        clouds.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, travel / TopCloudsDivisor - TopCloudsShownAtTop), new Vector2(1400f, 420f), new Vector2(0.5f, 1f));
        (string Sprite, float X, float Y, float W)[] puffs = [("cloud_3", -420f, -40f, 560f), ("cloud_1", 30f, 10f, 680f), ("cloud_2", 440f, -60f, 560f)];
        foreach (var (sprite, x, y, w) in puffs)
        {
            var puff = Rect(sprite, clouds.transform);
            puff.Anchor(new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(w, w * 0.5f), new Vector2(0.5f, 1f));
            Icon(puff.gameObject, sprite);
            // The pivot is the puff's top edge, so the flip mirrors the picture upwards about it.
            // The y in the table therefore marks the lowest edge of the cloud as it is seen.
            puff.transform.localScale = new Vector3(1f, -1f, 1f); // hanging from the top edge
        }
        var mover = clouds.gameObject.AddComponent<CloudsMover>();
        mover.target = content;
        mover.moveDivisor = TopCloudsDivisor;
    }

    private static (Image Left, Image Middle, Image Right, RectTransform Bar) BuildTopBar(Transform root, ScrollRect scroll)
    {
        var bar = Rect("Top Bar", root);
        bar.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -TopBarMargin), new Vector2(1030f, TopBarHeight), new Vector2(0.5f, 1f));
        // The themed colours are see-through; a solid backing in the same colour hides the buttons scrolled under the bar.
        var backing = Capsule("Bar Backing", bar.transform, new Vector2(0f, 0f), new Vector2(1030f, TopBarHeight));
        var middle = Capsule("Bar Middle", bar.transform, new Vector2(0f, 0f), new Vector2(1030f, TopBarHeight));
        var follow = backing.gameObject.AddComponent<FollowImageColor>();
        follow.source = middle;
        follow.opaque = true;
        var left = Capsule("Bar Left", bar.transform, new Vector2(-330f, 0f), new Vector2(300f, TopBarHeight - 36f));
        // Short of the settings button, so a four-digit coin count stays clear of it.
        var right = Capsule("Bar Right", bar.transform, new Vector2(240f, 0f), new Vector2(260f, TopBarHeight - 36f));

        var starIcon = Rect("Star Icon", left.transform);
        starIcon.anchoredPosition = new Vector2(-95f, 0f);
        starIcon.sizeDelta = new Vector2(90f, 90f);
        Icon(starIcon.gameObject, "star_gold");
        var stars = Text("Star Count", left.transform, new Vector2(40f, 0f), new Vector2(170f, 90f), "0", 60f);
        // This MapTotals is given the star label and the one on the coin label gets the coins, so
        // each component here has one of its two labels set.
        stars.gameObject.AddComponent<MapTotals>().stars = stars;

        var coinIcon = Rect("Coin Icon", right.transform);
        coinIcon.anchoredPosition = new Vector2(-80f, 0f);
        coinIcon.sizeDelta = new Vector2(86f, 86f);
        Icon(coinIcon.gameObject, "coin");
        var coins = Text("Coin Count", right.transform, new Vector2(40f, 0f), new Vector2(150f, 90f), "0", 60f);
        coins.gameObject.AddComponent<MapTotals>().coins = coins;
        LivesMapWiring.AddToTopBar(bar.transform, left);

        var hide = bar.gameObject.AddComponent<DisappearWhileScrollHandler>();
        hide.scroll = scroll;
        hide.targetOffset = new Vector2(0f, HideTopBarBy);
        return (left, middle, right, bar);
    }

    private static (Image, RectTransform) BuildSettingsButton(Transform bar)
    {
        var rt = Rect("Settings Button", bar);
        // 515 is half the bar's width of 1030. Less half a button and a gap of 20 the centre is at
        // 430, so the right edge ends at 495. Change the 515 along with the bar's width.
        rt.anchoredPosition = new Vector2(515f - SettingsSize * 0.5f - 20f, 0f);
        rt.sizeDelta = new Vector2(SettingsSize, SettingsSize);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = GameSprites.Get("button_circle_cloud");
        var icon = Rect("Icon", rt.transform);
        icon.sizeDelta = new Vector2(SettingsSize * 0.6f, SettingsSize * 0.6f);
        icon.anchoredPosition = new Vector2(0f, 4f);
        Icon(icon.gameObject, "icon_settings");
        // Its click is wired by the settings panel.
        rt.gameObject.AddComponent<Button>();
        return (image, rt);
    }

    private static (Image, RectTransform) BuildCurrentLevelButton(Transform root, ScrollRect scroll, MapMovement movement,
        LevelStartPanelOpener panels, GraphicRaycaster raycaster)
    {
        var rt = Rect("Current Level Button", root);
        rt.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, CurrentButtonY), new Vector2(CurrentButtonWidth, CurrentButtonHeight), new Vector2(0.5f, 0f));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = GameSprites.Get("button_rect_cloud");
        image.type = ImageType.Sliced;
        var label = Text("Text", rt.transform, new Vector2(0f, 8f), new Vector2(CurrentButtonWidth - 60f, CurrentButtonHeight - 40f), "Level 1", 64f);
        label.color = Color.white;
        label.outlineColor = TextOutline;
        label.outlineWidth = 4f;
        // "Level 1" is a starting text; the label is handed to this component, which has the
        // reference it needs to change it.
        label.gameObject.AddComponent<CurrentLevelButtonText>().textMesh = label;
        var button = rt.gameObject.AddComponent<Button>();
        // A gentle breathing, so the way to play next is the first thing a player sees.
        rt.gameObject.AddComponent<ButtonScaler>().growAmount = CurrentButtonPulse;
        var handler = rt.gameObject.AddComponent<CurrentLevelButton>();
        handler.mapMovement = movement;
        handler.levelStartPanelOpener = panels;
        handler.graphicRaycaster = raycaster;
        // Its own click under the tap every button makes, as the map starts its long scroll.
        var sound = rt.gameObject.AddComponent<AudioSource>();
        // Routed through the mixer's sfx group, so this click goes out with the sound effects.
        sound.outputGroup = Runtime.Current.Audio.Mixer.sfx;
        sound.clip = OrbitPop.Game.Content.Audio.GameClips.Click;
        handler.audioSource = sound;
        button.onClick.AddListener(handler.OnButtonPressed);
        var hide = rt.gameObject.AddComponent<DisappearWhileScrollHandler>();
        hide.scroll = scroll;
        // Negative, because this button leaves through the bottom edge while the top bar leaves
        // through the top.
        hide.targetOffset = new Vector2(0f, -HideBottomBy);
        return (image, rt);
    }

    // ---- the level-start panel ----

    private static readonly Prefab LevelStartPanel = new("Level Start Panel", go =>
    {
        var root = go.AddComponent<RectTransform>();
        root.sizeDelta = new Vector2(PanelWidth, PanelHeight);
        var card = go.AddComponent<Image>();
        card.type = ImageType.Sliced;
        card.sprite = GameSprites.Get("panel_cloud");
        go.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.PopupBackground;

        var headline = Rect(PanelParts.HeadlineName, go.transform);
        // Centred on the card's top edge, so half of the flag's 200 units stands out above the
        // card.
        headline.anchoredPosition = new Vector2(0f, PanelHeight / 2f);
        headline.sizeDelta = new Vector2(700f, 200f);
        var flag = headline.gameObject.AddComponent<Image>();
        flag.type = ImageType.Sliced;
        flag.sprite = GameSprites.Get("flag_cloud");
        flag.raycastTarget = false;
        headline.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.HeadlineFlag;
        var title = Text(PanelParts.TitleTextName, headline.transform, new Vector2(0f, 12f), new Vector2(540f, 110f), "Level", 70f);
        title.color = Color.white;
        title.outlineColor = TextOutline;
        title.outlineWidth = 5f;

        var stars = Rect(PanelParts.StarsName, go.transform);
        stars.anchoredPosition = new Vector2(0f, 130f);
        stars.sizeDelta = new Vector2(660f, 240f);
        (float X, float Y, float S)[] places = [(-200f, -15f, 170f), (0f, 25f, 220f), (200f, -15f, 170f)];
        for (int i = 0; i < 3; i++)
        {
            var star = Rect("Star " + (i + 1), stars.transform);
            star.anchoredPosition = new Vector2(places[i].X, places[i].Y);
            star.sizeDelta = new Vector2(places[i].S, places[i].S);
            // All three start gray, with the sprite name taken from PanelParts, so a level without
            // stars needs no further change.
            Icon(star.gameObject, PanelParts.GrayStarSprite);
        }
        var goal = Text("Goal Text", go.transform, new Vector2(0f, -60f), new Vector2(720f, 80f), "Pop every bubble off the anchor!", 44f);
        goal.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.ColoredText;

        var play = Rect("Play Button", go.transform);
        play.anchoredPosition = new Vector2(0f, -240f);
        play.sizeDelta = new Vector2(420f, 160f);
        var playImage = play.gameObject.AddComponent<Image>();
        playImage.type = ImageType.Sliced;
        playImage.sprite = GameSprites.Get("button_rect_cloud");
        play.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.RectangleButton;
        var playLabel = Text("Label", play.transform, new Vector2(0f, 8f), new Vector2(360f, 110f), "Play", 72f);
        playLabel.color = Color.white;
        playLabel.outlineColor = TextOutline;
        playLabel.outlineWidth = 4f;
        // The chain for starting a level: the button press calls StartLevelButton, which holds
        // this loader, and the loader has the game scene's name and the transition time. Both are
        // filled in before the listener is added.
        var loader = play.gameObject.AddComponent<SceneLoader>();
        loader.sceneName = GameMainScene.Name;
        loader.duration = PlayTransitionSeconds;
        var start = play.gameObject.AddComponent<StartLevelButton>();
        start.sceneLoader = loader;
        play.gameObject.AddComponent<Button>().onClick.AddListener(start.OnStartLevelButtonPressed);

        var close = Rect("Close Button", go.transform);
        // Centred at (370, 370) on a card whose corner is at (430, 410), so the 130-wide button
        // pokes slightly over both edges.
        close.anchoredPosition = new Vector2(PanelWidth / 2f - 60f, PanelHeight / 2f - 40f);
        close.sizeDelta = new Vector2(130f, 130f);
        close.gameObject.AddComponent<Image>().sprite = GameSprites.Get("button_circle_cloud");
        close.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.CircleButton;
        var x = Rect("Icon", close.transform);
        x.sizeDelta = new Vector2(72f, 72f);
        Icon(x.gameObject, "icon_cancel");
        var popup = go.AddComponent<Popup>();
        close.gameObject.AddComponent<Button>().onClick.AddListener(popup.Close);
        // Done last, once the tree is complete: the panel comes out hidden and has to be switched
        // on by the code that opens it.
        go.SetActive(false);
    });

    // ---- small builders ----

    private static RectTransform Rect(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    private static Image Icon(GameObject go, string sprite) => UiBuild.Icon(go, sprite);

    /// <summary>
    /// A bar piece in the cloud theme's see-through colour. It ignores raycasts, so it does not
    /// take presses itself, and its sliced picture keeps the round ends in shape at different
    /// widths.
    /// </summary>
    private static Image Capsule(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = GameSprites.Get("bar_capsule");
        image.type = ImageType.Sliced;
        image.color = ThemeUtility.GetRoundedRectSemiTransparentColor(Theme.Cloud);
        image.raycastTarget = false;
        return image;
    }

    private static Label Text(string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize)
        => UiBuild.Text(name, parent, position, size, text, fontSize, Ink);
}
