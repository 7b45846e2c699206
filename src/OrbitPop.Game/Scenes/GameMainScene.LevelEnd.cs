/*
 * Builds the objects that take a level from play to its result and wires them together. Add first
 * makes the HUD, because its canvas is the parent of the panels, then the click handlers the panel
 * buttons need, then the three panels, and last the openers and the LevelEnder, which are handed
 * the finished pop-ups. The current level picks one theme word, which ends the names of the panel,
 * flag and button sprites. Add also installs static checks through which input and feedback code
 * asks about the level end. The class keeps no scene state of its own: what Add made goes back to
 * the caller in Parts.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Level;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The play scene's level end: the counters and end sequences, the HUD canvas (named "Canvas",
/// the parent of every pop-up) and the three level-end panels, hidden until they open.
/// </summary>
public static class GameMainLevelEndWiring
{
    // ---- tuning, all in one place (canvas units of the 1080 x 1920 reference) ----

    private const float FailConfirmDelay = 1f;          // s a fail must hold before it counts
    /// <summary>
    /// The three panels are children of the HUD canvas, so this one value also lifts them over the
    /// press indicator.
    /// </summary>
    private const int HudSortingOrder = 50;             // over the press indicator (40)

    /// <summary>
    /// Used above and below the top bar and again under the power-up bar. With the bar's 210 it
    /// gives the band 24 + 210 + 24 = 258 units, so changing it also moves the camera's framing.
    /// </summary>
    private const float BarMargin = 24f;
    private const float TopBarWidth = 1030f;
    private const float TopBarHeight = 210f;
    private const float BottomBarHeight = 200f;         // room for the power-up buttons

    /// <summary>Canvas units: the solid band across the top that holds the HUD; the camera frames the cluster below it.</summary>
    public const float HudBandHeight = TopBarHeight + 2f * BarMargin;
    private const float HudBandWidth = 1400f;           // wider than any view, so it always spans it
    private const float HudBandEdgeHeight = 6f;         // the darker line along its foot
    private const float HudBandShade = 0.82f;           // of the theme's main colour
    private const float HudBandEdgeShade = 0.62f;
    /// <summary>
    /// Keeps the three groups apart inside the bar's half-width of 515: the level texts span -490
    /// to -210, the moves texts -150 to 150, and the coin slot, pulled 20 inwards, 180 to 480.
    /// </summary>
    private const float HudGroupOffset = 350f;          // level left, moves centre, coins right
    private const float CaptionFontSize = 38f;
    private const float HudNumberFontSize = 76f;
    private const float CoinIconSize = 96f;
    private const float CoinFontSize = 64f;
    private const float CoinOutlineFraction = 0.04f;    // of the font size

    /// <summary>
    /// The corner buttons are placed from half of this width, so they follow when it changes; the
    /// widths of the texts inside the panels are written out separately.
    /// </summary>
    private const float PanelWidth = 900f;
    private const float HeadlineWidth = 720f;
    private const float HeadlineHeight = 200f;
    private const float TitleFontSize = 70f;
    private const float RectButtonWidth = 360f;
    private const float RectButtonHeight = 150f;
    private const float ButtonFontSize = 60f;
    private const float CloseButtonSize = 130f;
    private const float MapTransitionSeconds = 0.9f;    // s of the loading bar's fills on the way to the map

    // Button words of the level-end panels (the button builder shows every word with a capital).
    internal const string TryAgainLabel = "Try Again";
    private const string NextLabel = "Next";
    private const string CompleteHeadline = "Level complete!";
    private const float CompletePanelHeight = 1240f;
    /// <summary>
    /// With a height of 1240 the panel's top edge lies 620 - 150 = 470 above the middle, and the
    /// flag centred on that edge reaches 570. On a view 1920 units high the HUD band's foot is at
    /// 960 - 258 = 702.
    /// </summary>
    private const float CompletePanelCentreY = -150f;   // canvas units below the middle

    internal static readonly Color Ink = Hex(0x3A, 0x2A, 0x58);
    private static readonly Color Gold = Hex(0xFF, 0xC2, 0x1A);
    private static readonly Color FireColor = new(1f, 0.55f, 0.1f, 0.9f);
    internal static readonly Color TextOutline = new(0.16f, 0.1f, 0.28f, 0.9f);

    /// <summary>What <see cref="Add"/> made.</summary>
    public sealed record Parts(
        LevelEnder Ender,
        ReviveHandler Revive,
        LevelCompletePointScreen Points,
        Canvas Hud,
        Transform CoinCounterSlot,
        Transform PowerUpBar,
        Popup LevelCompletePanel,
        Popup LevelFailPanel,
        Popup EarnMovesPanel);

    /// <summary>
    /// Adds the level end to the play scene being built.
    /// </summary>
    /// <param name="anchor">The centre anchor (its sleeper counter is added if missing).</param>
    /// <param name="liveBubbleHolder">The object every live bubble hangs under: grid bubbles and shots.</param>
    /// <param name="shooter">The revolving shooter; looked up at the revive when null.</param>
    public static Parts Add(GameObject anchor, GameObject liveBubbleHolder, RevolvingShooter? shooter = null)
    {
        // Must come before the builders below, which fetch their sprites by name as they go.
        GameSprites.EnsureLoaded();
        // Falls back to level 1 when no data is loaded, so the scene can still be built with a
        // valid theme.
        int level = LoadedData.Data?.currentLevel ?? 1;
        string theme = ThemeWord(level);

        // The anchor may come with its counter already on it; the check keeps a second one from
        // being added. The live bubble holder gets its counter without such a check, so Add should
        // run once per holder.
        if (anchor.GetComponent<SleeperCounter>() is null) anchor.AddComponent<SleeperCounter>();
        liveBubbleHolder.AddComponent<ActiveBubbleCounter>();

        new GameObject("Level Play Counter").AddComponent<LevelPlayCounter>();

        // The band's colour is derived from the backdrop colour of the same level's theme, so the
        // HUD matches the scene behind it.
        var (canvas, coinSlot, powerUpBar) = BuildHud(theme, GameMainScene.BackdropColor(GameMainScene.ThemeOf(level)));

        var endObject = new GameObject("Level End");
        // The anchor's Attachable is read once, here. It has to be on the anchor before Add is
        // called, otherwise the counter is left with null for its centre bubble.
        endObject.AddComponent<BubbleCenterCounter>()._stickyStaticBubble = anchor.GetComponent<Grid.Attachable>();
        // Made before the panels because the complete and fail builders register its methods as
        // click listeners.
        var buttons = endObject.AddComponent<LevelEndButtons>();

        // The panels join the canvas after the HUD's own elements, so they are later siblings and
        // draw over the bars. Each comes back inactive.
        var complete = BuildCompletePanel(canvas.transform, theme, buttons);
        var fail = BuildFailPanel(canvas.transform, theme, buttons);
        var earn = BuildEarnMovesPanel(canvas.transform, theme);

        // The openers sit on the Level End object and not on the panels, since the panels start
        // inactive.
        var completeOpener = endObject.AddComponent<LevelCompletePanelOpener>();
        completeOpener.popup = complete;
        var failOpener = endObject.AddComponent<LevelFailPanelOpener>();
        failOpener.popup = fail;
        // The second LevelFailPanelOpener on this object. The two differ only in their popup, so
        // tell them apart by the LevelEnder fields they are assigned to; a lookup by type can't.
        var earnOpener = endObject.AddComponent<LevelFailPanelOpener>();
        earnOpener.popup = earn;

        var ender = endObject.AddComponent<LevelEnder>();
        ender.levelFinishCheckDelay = FailConfirmDelay;
        ender.levelFailPanelOpener = failOpener;
        ender.earnMovesPanelOpener = earnOpener;
        var revive = endObject.AddComponent<ReviveHandler>();
        // Null is allowed here: the revive then looks the shooter up itself.
        revive._revolvingShooter = shooter;
        // The result screen may come with the feedback parts; the scene needs exactly one.
        var points = LevelCompletePointScreen.instance is { IsAlive: true } existing
            ? existing
            : endObject.AddComponent<LevelCompletePointScreen>();
        var binder = endObject.AddComponent<LevelEndPanelBinder>();
        binder.levelCompletePanelOpener = completeOpener;

        // Input and feedback ask the level end whether play goes on.
        RevolvingShooterLink.IsLevelFinishedCheck = static () => LevelEnder.Instance?.isLevelFinished == true;
        // These checks are static and stay set after Add returns, so they capture nothing and look
        // the instance up on each call. With no LevelEnder the comparison is null == true, which
        // is false, so play counts as still going on.
        FeedbackHooks.IsLevelFinished = static () => LevelEnder.Instance?.isLevelFinished == true;
        // With no ReviveHandler the answer is true, meaning a revive is still possible.
        FeedbackHooks.IsReviveValid = static () => ReviveHandler.Instance?.isReviveValid ?? true;
        // True only when a LevelEnder exists and the centre counter reports no bubble left. A
        // missing counter counts as "there are bubbles" (?? true, then negated), so the level is
        // not reported as about to complete while the scene is only partly there.
        OrbitPop.Game.Shooter.BubbleInFrontOfShooter.IsLevelGoingToComplete =
            static () => LevelEnder.Instance != null && !(BubbleCenterCounter.Instance?.AreThereBubbleInCenter() ?? true);

        // Points may belong to another object than Level End, because a result screen that is
        // already alive is reused.
        return new Parts(ender, revive, points, canvas, coinSlot, powerUpBar, complete, fail, earn);
    }

    // ---- HUD ----

    private static (Canvas, Transform CoinSlot, Transform PowerUpBar) BuildHud(string theme, Color mainColor)
    {
        // The name comes from Popup's own constant, so the canvas and the code that refers to it
        // by name stay in step.
        var canvasObject = new GameObject(Popup.CanvasName);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = HudSortingOrder;
        // Lets the panels' buttons receive presses. It also makes graphics on this canvas able to
        // catch a finger, which is why decorative images below turn raycastTarget off.
        canvasObject.AddComponent<GraphicRaycaster>();

        // Solid, so no bubble shows through or above the HUD.
        var band = Rect("HUD Band", canvasObject.transform, Vector2.Zero, new Vector2(HudBandWidth, HudBandHeight), top: true);
        var bandImage = band.gameObject.AddComponent<Image>();
        bandImage.color = Shade(mainColor, HudBandShade);
        // A child of the band, offset by the band's full height, so the line starts exactly at its
        // foot and moves along with it.
        var edge = Rect("HUD Band Edge", band.transform, new Vector2(0, -HudBandHeight), new Vector2(HudBandWidth, HudBandEdgeHeight), top: true);
        edge.gameObject.AddComponent<Image>().color = Shade(mainColor, HudBandEdgeShade);

        // Built after the band, so it draws on top of it.
        var bar = Rect("Top Bar", canvasObject.transform, new Vector2(0, -BarMargin), new Vector2(TopBarWidth, TopBarHeight), top: true);
        Sliced(bar.gameObject, "panel_" + theme).raycastTarget = false;

        Text("Level Caption", bar.transform, new Vector2(-HudGroupOffset, 45), new Vector2(280, 60), "Level", CaptionFontSize, Ink);
        // Starts empty: no number is written here. The label is handed to the component on the
        // same object, and the moves text below works the same way.
        var levelNumber = Text("Level Number", bar.transform, new Vector2(-HudGroupOffset, -25), new Vector2(280, 90), "", HudNumberFontSize, Ink);
        levelNumber.gameObject.AddComponent<LevelIndicatorHandler>().text = levelNumber;

        Text("Moves Caption", bar.transform, new Vector2(0, 45), new Vector2(300, 60), "Moves", CaptionFontSize, Ink);
        var moves = Text("Moves Text", bar.transform, new Vector2(0, -25), new Vector2(300, 90), "", HudNumberFontSize, Ink);
        moves.gameObject.AddComponent<RemainingMovesUI>().text = moves;

        // The in-game coin counter takes this slot over; until then it shows the player's coins.
        var coinSlot = Rect("Coin Counter Slot", bar.transform, new Vector2(HudGroupOffset - 20, 0), new Vector2(300, 150));
        // A dark well under the number: the count-up turns it white, then pale yellow, which the
        // light bar alone would swallow.
        var well = Rect("Coin Well", coinSlot.transform, new Vector2(30, 0), new Vector2(250, 96));
        Sliced(well.gameObject, "hud_pill").raycastTarget = false;
        var coinIcon = Rect("Coin Icon", coinSlot.transform, new Vector2(-95, 0), new Vector2(CoinIconSize, CoinIconSize));
        var coinImage = coinIcon.gameObject.AddComponent<Image>();
        coinImage.sprite = GameSprites.Get("coin");
        coinImage.preserveAspect = true;
        coinImage.raycastTarget = false;
        var coins = Text("Coin Text", coinSlot.transform, new Vector2(50, 0), new Vector2(170, 90), "0", CoinFontSize, Color.white);
        coins.alignment = TextAnchor.MiddleCenter;
        // Thin enough that the holes of 0, 6, 8 and 9 stay open.
        coins.outlineColor = TextOutline;
        // Derived from the font size so the outline keeps its proportion if the size changes: 64 ×
        // 0.04 = 2.56 units.
        coins.outlineWidth = CoinFontSize * CoinOutlineFraction;
        coins.gameObject.AddComponent<CoinTextHandler>().text = coins;

        // Filled by the power-up buttons.
        var powerUps = Rect("Power-Up Bar", canvasObject.transform, new Vector2(0, BarMargin), new Vector2(TopBarWidth, BottomBarHeight), bottom: true);
        return (canvas, coinSlot.transform, powerUps.transform);
    }

    // ---- panels ----

    private static Popup BuildCompletePanel(Transform canvas, string theme, LevelEndButtons buttons)
    {
        // Set low enough that its flag clears the HUD bar, which slides down at the level end.
        var (panel, popup) = Panel("Level Complete Panel", canvas, theme, CompletePanelHeight, CompletePanelCentreY);
        // Positions inside a panel are measured from its centre. The flag reaches down to 620 -
        // 100 = 520, and this 80-unit line at 480 spans 440 to 520, directly beneath it.
        Text("Complete Headline", panel, new Vector2(0, 480), new Vector2(700, 80), CompleteHeadline, 56f, Ink);

        var stars = Rect(PanelParts.StarsName, panel, new Vector2(0, 300), new Vector2(700, 240));
        Star("Star 1", stars.transform, new Vector2(-210, -15), 170);
        Star("Star 2", stars.transform, new Vector2(0, 25), 220);
        Star("Star 3", stars.transform, new Vector2(210, -15), 170);
        // Called once the three stars exist, since it is given only their parent.
        SoundWiring.AddStarTwinkles(stars.transform);

        Text("Score Caption", panel, new Vector2(0, 135), new Vector2(600, 60), "Score", CaptionFontSize + 4, Ink);
        // The score, reward and streak objects are named by the opener's constants, and no
        // reference to them is passed on. Those names are the only link, so rename them through
        // the constants. The "0" and "-" are just starting texts.
        Text(LevelCompletePanelOpener.ScoreTextName, panel, new Vector2(0, 55), new Vector2(700, 110), "0", 100f, Ink);
        var reward = Text(LevelCompletePanelOpener.RewardTextName, panel, new Vector2(0, -70), new Vector2(760, 100), "-", 72f, Gold);
        reward.outlineColor = TextOutline;
        reward.outlineWidth = 4f;

        var streakRect = Rect(LevelCompletePanelOpener.StreakTextName, panel, new Vector2(0, -190), new Vector2(400, 100));
        var fire = Rect(LevelCompletePanelOpener.FireName, streakRect.transform, Vector2.Zero, new Vector2(180, 180));
        var fireImage = fire.gameObject.AddComponent<Image>();
        fireImage.sprite = GameSprites.Get("particle_sparkle");
        fireImage.color = FireColor;
        fireImage.raycastTarget = false;
        // The label on its own child after the sparkle, so it draws in front of it.
        var streak = Rect("Streak Label", streakRect.transform, Vector2.Zero, new Vector2(400, 100)).gameObject.AddComponent<Label>();
        streak.text = "-";
        streak.fontSize = 64f;
        streak.color = Color.white;
        streak.outlineColor = TextOutline;
        streak.outlineWidth = 4f;
        streak.raycastTarget = false;

        // At 360 wide and 200 either side of the centre, the two buttons span -380 to -20 and 20
        // to 380, leaving a gap of 40 between them.
        var tryAgain = RectButton("Try Again Button", panel, new Vector2(-200, -450), theme, TryAgainLabel);
        tryAgain.onClick.AddListener(buttons.OnTryAgainButtonPressed);
        var next = RectButton("Next Button", panel, new Vector2(200, -450), theme, NextLabel);
        next.onClick.AddListener(buttons.OnNextLevelButtonPressed);
        MapButton(panel, 1120f, theme, buttons);
        return popup;
    }

    private static Popup BuildFailPanel(Transform canvas, string theme, LevelEndButtons buttons)
    {
        var (panel, popup) = Panel("Level Fail Panel", canvas, theme, 900f);
        var heart = Rect("Broken Heart", panel, new Vector2(0, 150), new Vector2(300, 260));
        var left = Rect("Left Half", heart.transform, new Vector2(-55, 0), new Vector2(170, 230));
        // The angles are in radians, about 7 degrees. The left half turns anticlockwise and the
        // right one clockwise, so the halves lean apart at the top like a crack opening.
        Icon(left.gameObject, "heart_left").transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f);
        var right = Rect("Right Half", heart.transform, new Vector2(55, -12), new Vector2(170, 230));
        Icon(right.gameObject, "heart_right").transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.12f);
        Text("Fail Text", panel, new Vector2(0, -60), new Vector2(760, 100), "Level failed", 68f, Ink);
        var tryAgain = RectButton("Try Again Button", panel, new Vector2(0, -280), theme, TryAgainLabel);
        // A retry after a fail has its own handler, separate from the retry on the complete panel;
        // don't swap the two.
        tryAgain.onClick.AddListener(buttons.OnTryAgainFailedButtonPressed);
        MapButton(panel, 900f, theme, buttons);
        return popup;
    }

    private static Popup BuildEarnMovesPanel(Transform canvas, string theme)
    {
        // Built in the arrangement with the coin button. The layout component added at the end
        // holds both arrangements and the parts that differ between them.
        var (panel, popup) = Panel("Earn Moves Panel", canvas, theme, EarnWithButton.Height);
        var title = Text("Offer Title", panel, new Vector2(0, EarnWithButton.TitleY), new Vector2(760, 100), "Out of moves!", 72f, Ink);
        var offer = Text("Offer Text", panel, new Vector2(0, EarnWithButton.TextY), new Vector2(760, 90), EarnWithButton.Text, 46f, Ink);

        // The empty text makes RectButton leave out its label, because this button shows a coin
        // and a price in its place.
        var gold = RectButton("Earn Moves Gold Button", panel, new Vector2(0, -55), theme, "", width: 480f, height: 170f);
        var coin = Rect("Coin Icon", gold.transform, new Vector2(-120, 6), new Vector2(100, 100));
        Icon(coin.gameObject, "coin");
        // The price is read while the panel is being built, so a later change to the parameter
        // does not reach this text or the one in the price note.
        var price = Text("Price Text", gold.transform, new Vector2(50, 6), new Vector2(240, 110), PriceText, ButtonFontSize + 6, Color.white);
        price.outlineColor = TextOutline;
        price.outlineWidth = 4f;
        var goldButton = gold.gameObject.AddComponent<EarnMovesGoldButton>();
        goldButton._earnButtonCoins = gold;
        gold.onClick.AddListener(goldButton.OnEarnMovesClicked);

        // The advert revive sits on the panel's bottom edge, under the coins or the price note.
        var ads = RectButton(EarnMovesAdsButtonName, panel, Vector2.Zero, theme, "", width: 480f, height: 170f);
        // RectButton places by the centre, so the button is anchored again to the panel's bottom
        // edge. It then keeps its distance of 115 from that edge at both panel heights, 970 and
        // 770, and the layout needs no reference to it.
        ads.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(0, 115), new Vector2(480f, 170f));
        Icon(Rect("Play Icon", ads.transform, new Vector2(-150, 6), new Vector2(84, 84)).gameObject, "icon_play");
        // RectButton was given no text, so the capitals and the outline it would have applied are
        // repeated here by hand.
        var adsLabel = Text("Label", ads.transform, new Vector2(50, 6), new Vector2(300, 110), UiBuild.ButtonCase(WatchAdLabel), ButtonFontSize, Color.white);
        adsLabel.outlineColor = TextOutline;
        adsLabel.outlineWidth = 4f;
        var adsButton = ads.gameObject.AddComponent<EarnMovesAdsButton>();
        adsButton._earnButtonAds = ads;
        ads.onClick.AddListener(adsButton.OnEarnMovesClicked);

        // What the moves cost, shown in place of the button when the player cannot pay.
        var note = Rect("Price Note", panel, new Vector2(0, EarnWithoutButton.TextY - 120), new Vector2(360, 100));
        Icon(Rect("Coin Icon", note.transform, new Vector2(-80, 0), new Vector2(84, 84)).gameObject, "coin");
        Text("Price Text", note.transform, new Vector2(50, 0), new Vector2(200, 90), PriceText, 64f, Ink);
        // Hidden to match the starting arrangement, in which the coin button shows.
        note.gameObject.SetActive(false);

        // Top-right corner: x = 450 - 60 = 390 and y = 485 - 40 = 445. The y holds only for the
        // 970 height, which is why the button is also handed to the layout.
        var closeRect = Rect("Close Button", panel, new Vector2(PanelWidth / 2 - 60, EarnWithButton.Height / 2 - 40), new Vector2(CloseButtonSize, CloseButtonSize));
        closeRect.gameObject.AddComponent<Image>().sprite = GameSprites.Get("button_circle_" + theme);
        var closeIcon = Rect("Icon", closeRect.transform, Vector2.Zero, new Vector2(CloseButtonSize * 0.55f, CloseButtonSize * 0.55f));
        Icon(closeIcon.gameObject, "icon_cancel");
        var close = closeRect.gameObject.AddComponent<Button>();
        var closeHandler = closeRect.gameObject.AddComponent<CloseButtonEarnMovesPanel>();
        close.onClick.AddListener(closeHandler.OnCloseButtonClicked);

        var layout = panel.gameObject.AddComponent<EarnMovesPanelLayout>();
        layout.panel = panel.GetComponent<RectTransform>();
        // Panel made this child under the same constant. If the names ever differed, Find would
        // give null and the layout would get no headline, without an error here.
        layout.headline = panel.Find(PanelParts.HeadlineName)?.GetComponent<RectTransform>();
        layout.closeButton = closeRect;
        layout.title = title.GetComponent<RectTransform>();
        layout.offerText = offer;
        layout.coinButton = gold.gameObject;
        layout.priceNote = note.gameObject;
        layout.withButton = EarnWithButton;
        layout.withoutButton = EarnWithoutButton;
        return popup;
    }

    /// <summary>
    /// The invariant culture keeps the text the same whatever the device's language settings.
    /// </summary>
    private static string PriceText => Parameters.EarnMovesPriceGold.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The earn-moves panel with its coin button, and without it (the player cannot pay).
    // Both leave room at the bottom for the advert button.
    private static readonly EarnMovesPanelLayout.Arrangement EarnWithButton = new(970f, 305f, 195f, "Get more moves and play on");
    /// <summary>
    /// 200 units shorter than the arrangement with the button. The price note sits 120 below this
    /// text, at 100 - 120 = -20, so the sentence reads on into the coin and the number.
    /// </summary>
    private static readonly EarnMovesPanelLayout.Arrangement EarnWithoutButton = new(770f, 200f, 100f, "More moves cost");
    public const string EarnMovesAdsButtonName = "Earn Moves Ads Button";
    private const string WatchAdLabel = "Watch Ad";

    // The way home: a round button in the panel's top-left corner, opening the map with the transition.
    private static void MapButton(Transform panel, float panelHeight, string theme, LevelEndButtons buttons)
    {
        // On the fail panel, 900 high, this gives x = -450 + 60 = -390 and y = 450 - 40 = 410, so
        // the 130-unit circle reaches 5 units past the left edge and 25 past the top.
        var rect = Rect(AutoplayPanels.MapButtonName, panel, new Vector2(-PanelWidth / 2 + 60, panelHeight / 2 - 40), new Vector2(CloseButtonSize, CloseButtonSize));
        rect.gameObject.AddComponent<Image>().sprite = GameSprites.Get("button_circle_" + theme);
        Icon(Rect("Icon", rect.transform, new Vector2(0, 4), new Vector2(CloseButtonSize * 0.6f, CloseButtonSize * 0.6f)).gameObject, "icon_home");
        var loader = rect.gameObject.AddComponent<SceneLoader>();
        loader.sceneName = SceneNames.Map;
        loader.duration = MapTransitionSeconds;
        // The click goes through LevelEndButtons and not straight to the loader. The lambda
        // captures this panel's own loader, as each panel with a map button has a separate one.
        rect.gameObject.AddComponent<Button>().onClick.AddListener(() => buttons.OnMapButtonPressed(loader));
    }

    // A themed card with its headline flag; hidden until opened.
    internal static (Transform, Popup) Panel(string name, Transform canvas, string theme, float height, float centreY = 0f)
    {
        var root = Rect(name, canvas, new Vector2(0, centreY), new Vector2(PanelWidth, height));
        Sliced(root.gameObject, "panel_" + theme);
        // Centred on the card's top edge, so half of its 200 units stands above the panel; allow
        // for those 100 units when placing a panel near the HUD.
        var headline = Rect(PanelParts.HeadlineName, root.transform, new Vector2(0, height / 2), new Vector2(HeadlineWidth, HeadlineHeight));
        Sliced(headline.gameObject, "flag_" + theme).raycastTarget = false;
        var title = Text(PanelParts.TitleTextName, headline.transform, new Vector2(0, 12), new Vector2(HeadlineWidth - 160, 110), "Level", TitleFontSize, Color.white);
        title.outlineColor = TextOutline;
        title.outlineWidth = 5f;
        var popup = root.gameObject.AddComponent<Popup>();
        // Callers add the rest of the content after this, to a root that is already inactive, so a
        // half-built panel never shows. Opening it is left to the pop-up.
        root.gameObject.SetActive(false);
        return (root.transform, popup);
    }

    // ---- small builders ----

    private static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size, bool top = false, bool bottom = false)
        => UiBuild.Rect(name, parent, position, size, top, bottom);

    /// <summary>
    /// Scales the three colour channels and forces alpha to 1, so the band stays opaque even if the
    /// theme colour is not. A channel of 0.5 at 0.82 becomes 0.41.
    /// </summary>
    private static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, 1f);

    /// <summary>
    /// Sliced images keep their corners unstretched, so one sprite serves cards and buttons of
    /// different sizes. The image is returned so that callers can adjust it in the same statement.
    /// </summary>
    internal static Image Sliced(GameObject go, string sprite)
    {
        var image = go.AddComponent<Image>();
        image.sprite = GameSprites.Get(sprite);
        image.type = ImageType.Sliced;
        return image;
    }

    internal static Image Icon(GameObject go, string sprite) => UiBuild.Icon(go, sprite);

    /// <summary>
    /// Stars start with the gray sprite; none is lit while the panel is being built.
    /// </summary>
    private static void Star(string name, Transform parent, Vector2 position, float size) =>
        Icon(Rect(name, parent, position, new Vector2(size, size)).gameObject, PanelParts.GrayStarSprite);

    internal static Label Text(string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, Color color)
        => UiBuild.Text(name, parent, position, size, text, fontSize, color);

    internal static Button RectButton(string name, Transform parent, Vector2 position, string theme, string text,
        float width = RectButtonWidth, float height = RectButtonHeight)
    {
        var rt = Rect(name, parent, position, new Vector2(width, height));
        Sliced(rt.gameObject, "button_rect_" + theme);
        var button = rt.gameObject.AddComponent<Button>();
        // An empty text means no Label child, and the caller fills the button itself; null is not
        // accepted. The label is inset by 60 and 40, so a default 360 × 150 button leaves it 300 ×
        // 110.
        if (text.Length > 0)
        {
            var label = Text("Label", rt.transform, new Vector2(0, 6), new Vector2(width - 60, height - 40), UiBuild.ButtonCase(text), ButtonFontSize, Color.white);
            label.outlineColor = TextOutline;
            label.outlineWidth = 4f;
        }
        return button;
    }

    private static string ThemeWord(int level) => ThemeUtility.Word(ThemeUtility.GetThemeFromLevelNumber(level));

    /// <summary>
    /// Takes channels from 0 to 255 and divides by a float, so there is no integer rounding to 0:
    /// 0x3A is 58, which gives about 0.227.
    /// </summary>
    private static Color Hex(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
