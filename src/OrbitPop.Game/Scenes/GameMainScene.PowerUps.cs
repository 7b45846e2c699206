/*
 * Builds the power-up interface and wires it by handing references from one component to another.
 * Add puts the system, count and button handlers on one object and makes a bar button for each
 * kind. It then builds the buy panel, whose handler joins the same object and becomes the buttons'
 * pop-up opener. If the current level unlocks a kind, its card, a second bar above the pop-ups and
 * the unlock manager follow. Arrays are indexed by the number of the PowerUpType, so those numbers
 * must run from 0 to 3 in the order of ButtonX.
 */
using System.Globalization;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Map;
using OrbitPop.Game.PowerUps;
using OrbitPop.Game.PowerUps.Bot;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;
using static OrbitPop.Game.Scenes.GameMainLevelEndWiring;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The play scene's power-ups: their four buttons on the HUD's bottom bar (count badge, lock and
/// locked notice on each), the buy panel, the four unlock panels and the effects.
/// </summary>
public static class GameMainPowerUpWiring
{
    // ---- tuning, all in one place (canvas units of the 1080 x 1920 reference) ----

    // Two buttons each side of the shooter, which sits over the bar's middle.
    private static readonly float[] ButtonX = [-420f, -235f, 235f, 420f];   // Freeze, Rainbow, Bomb, Shrink
    /// <summary>
    /// Buttons on one side stand 185 apart (420 - 235), so 170 leaves a gap of 15, and anything
    /// above 185 makes them overlap. The outer edge lies at 420 + 85 = 505, just inside the bar's
    /// half width of 515.
    /// </summary>
    private const float ButtonSize = 170f;
    private const float IconSize = 118f;
    private const float BadgeWidth = 84f;
    private const float BadgeHeight = 62f;
    /// <summary>
    /// From the button's middle towards its lower right corner. The badge then reaches 58 + 42 =
    /// 100 to the right, 15 past the button's edge at 85.
    /// </summary>
    private static readonly Vector2 BadgeOffset = new(58f, -58f);
    private const float BadgeFontSize = 40f;
    private const float LockSize = 84f;
    private const float LockedIconAlpha = 0.45f;
    private const float NoticeWidth = 420f;
    private const float NoticeHeight = 90f;
    /// <summary>
    /// At 90 high the notice has its lower edge at 160 - 45 = 115, which is 30 clear of the
    /// button's top at 85.
    /// </summary>
    private const float NoticeY = 160f;                   // above the button's middle
    private const float NoticeFontSize = 40f;
    private const float NoticeAlpha = 0.92f;
    /// <summary>
    /// Used here only to keep the notices inside the bar. It resizes nothing, so it has to follow
    /// the bar's real width.
    /// </summary>
    private const float BarWidth = 1030f;                 // the HUD's bottom bar

    private const float BuyPanelHeight = 1180f;
    /// <summary>
    /// Distance from one row's middle to the next. The row itself is 20 shorter (180) and its
    /// highlight 10 shorter (190), so neighbouring highlights stay 10 apart.
    /// </summary>
    private const float BuyRowHeight = 200f;
    /// <summary>
    /// Base height for the panel's layout rather than the row's own middle: the first row lies 60
    /// below it, at 240, and the wallet 150 above it, at 450.
    /// </summary>
    private const float BuyFirstRowY = 300f;
    private const float BuyButtonWidth = 260f;
    private const float BuyButtonHeight = 130f;
    private const float UnlockPanelHeight = 780f;
    private const float UnlockPanelCentreY = 120f;        // lifted clear of the button it points at
    private static readonly Color GiftInk = new(0.85f, 0.42f, 0.05f, 1f);  // warm, to stand out from the description

    public const string BuyPanelName = "Power-Up Buy Panel";
    public const string ButtonNameSuffix = " Button";

    private static readonly Color BadgeInk = Color.white;
    private static readonly Color FrostColor = new(1f, 1f, 1f, 0f);   // the sprite carries the colour; faded in to FrostAlpha
    private const float FrostAlpha = 0.95f;

    /// <summary>What <see cref="Add"/> made.</summary>
    public sealed record Rig(
        PowerUpSystem System,
        PowerUpUIHandler Buttons,
        PowerUpBuyPanelHandler BuyPanel,
        PowerUpCountUIHandler Counts,
        PowerUpUnlockAnimationManager? Unlock,
        Popup?[] UnlockPanels);

    /// <summary>The button object of a power-up, as named on the bar.</summary>
    public static string ButtonName(PowerUpType type) => PowerUpCatalog.Title(type) + ButtonNameSuffix;

    /// <summary>
    /// Theme, locks, pack labels and the unlock card are all decided from LoadedData during this
    /// call, so the save must be loaded before it; with no data the level counts as 1. A null
    /// shooter is passed on as it is. In the returned rig, Unlock is null when the level unlocks
    /// nothing, and UnlockPanels then holds four nulls.
    /// </summary>
    public static Rig Add(Canvas hud, Transform powerUpBar, RevolvingShooter? shooter)
    {
        GameSprites.EnsureLoaded();
        // The word becomes the end of sprite names such as "button_circle_" + theme, so each theme
        // needs its own sprite of that name.
        string theme = ThemeUtility.Word(ThemeUtility.GetThemeFromLevelNumber(LoadedData.Data?.currentLevel ?? 1));

        var systemObject = new GameObject("Power Up System");
        var system = systemObject.AddComponent<PowerUpSystem>();
        system._revolvingShooter = shooter;
        systemObject.AddComponent<PowerUpCountHandler>();
        var ui = systemObject.AddComponent<PowerUpUIHandler>();
        var counts = systemObject.AddComponent<PowerUpCountUIHandler>();

        // The freeze's icy sheet: over the play field, under the HUD's bars and pop-ups.
        var frost = UiBuild.Rect("Freeze Overlay", hud.transform, Vector2.Zero, Vector2.Zero);
        frost.StretchToParent();
        // Later siblings are drawn over earlier ones, so first place keeps the sheet beneath the
        // panels added further down as well.
        frost.transform.SetAsFirstSibling();
        var frostImage = frost.gameObject.AddComponent<Image>();
        frostImage.sprite = GameSprites.Get("frost_vignette");
        frostImage.color = FrostColor;
        // The sheet covers the whole canvas and would otherwise catch presses meant for what lies
        // under it.
        frostImage.raycastTarget = false;
        frost.gameObject.SetActive(false);
        system.freezeOverlay = frostImage;
        system.freezeOverlayAlpha = FrostAlpha;

        var buttons = new Transform[4];
        foreach (var type in PowerUpCatalog.All)
        {
            var (button, count, notice) = BuildButton(powerUpBar, type, theme);
            // Indexes the arrays here and in both handlers. A fifth kind would run past the four
            // places, so it needs longer arrays and a new ButtonX entry as well as its own switch
            // arms.
            int i = (int)type;
            buttons[i] = button.transform;
            ui.buttons[i] = button;
            ui.notUnlockedPanels[i] = notice;
            // The last arm stands for Shrink, so a kind without an arm of its own would be wired
            // to the shrink handler without any error.
            button.onClick.AddListener(type switch
            {
                PowerUpType.Freeze => ui.OnFreezeButtonPressed,
                PowerUpType.Rainbow => ui.OnRainbowButtonPressed,
                PowerUpType.Bomb => ui.OnBombButtonPressed,
                _ => ui.OnShrinkButtonPressed,
            });
            switch (type)
            {
                case PowerUpType.Freeze: counts.freezeCountText = count; break;
                case PowerUpType.Rainbow: counts.rainbowCountText = count; break;
                case PowerUpType.Bomb: counts.bombCountText = count; break;
                default: counts.shrinkCountText = count; break;
            }
        }

        // Can come after the buttons are wired, because their listeners run only on a press and
        // the opener is set by then.
        var buy = BuildBuyPanel(hud.transform, theme, systemObject);
        ui.popupOpener = buy;

        // Only the level's own unlock panel is made: no other can show here.
        var unlockPanels = new Popup?[4];
        // Stays null on a level that unlocks nothing, and neither the second bar nor the manager
        // is made.
        PowerUpUnlockAnimationManager? unlock = null;
        if (PowerUpCatalog.UnlockedAt(LoadedData.Data?.currentLevel ?? 1) is { } unlocking)
        {
            unlockPanels[(int)unlocking] = BuildUnlockPanel(hud.transform, theme, unlocking);
            // Laid out as the bar, so a button keeps its place when it moves over.
            var lifted = UiBuild.Rect("Power-Up Bar Above Pop-Ups", hud.transform, Vector2.Zero, Vector2.Zero);
            // Without a RectTransform on the bar the copy keeps its zero size at the canvas
            // middle, and a button moved there would not keep its place.
            if (powerUpBar.GetComponent<RectTransform>() is { } bar)
            {
                lifted.anchorMin = bar.anchorMin;
                lifted.anchorMax = bar.anchorMax;
                lifted.pivot = bar.pivot;
                lifted.anchoredPosition = bar.anchoredPosition;
                lifted.sizeDelta = bar.sizeDelta;
            }
            unlock = new GameObject("Power-Up Unlock").AddComponent<PowerUpUnlockAnimationManager>();
            // Just one of these four panels is set, the one for the kind being unlocked; the other
            // three are null. The buttons below are all set.
            unlock.freezeUnlockPanel = unlockPanels[(int)PowerUpType.Freeze];
            unlock.rainbowUnlockPanel = unlockPanels[(int)PowerUpType.Rainbow];
            unlock.bombUnlockPanel = unlockPanels[(int)PowerUpType.Bomb];
            unlock.shrinkUnlockPanel = unlockPanels[(int)PowerUpType.Shrink];
            unlock.freezeButton = buttons[(int)PowerUpType.Freeze];
            unlock.rainbowButton = buttons[(int)PowerUpType.Rainbow];
            unlock.bombButton = buttons[(int)PowerUpType.Bomb];
            unlock.shrinkButton = buttons[(int)PowerUpType.Shrink];
            // Made after the unlock card under the same canvas, so a button moved into it is drawn
            // over the card and its dim and can still be pressed.
            unlock.bottomSiblingTransform = lifted.transform;
            unlock.powerUpPanelTransform = powerUpBar;
        }

        if (GameMainInputWiring.AutoplayEnabled) systemObject.AddComponent<AutoplayPowerUps>();
        return new Rig(system, ui, buy, counts, unlock, unlockPanels);
    }

    // ---- the buttons ----

    private static (Button, Label, PowerUpNotUnlockedPanel) BuildButton(Transform bar, PowerUpType type, string theme)
    {
        var rect = UiBuild.Rect(ButtonName(type), bar, new Vector2(ButtonX[(int)type], 0f), new Vector2(ButtonSize, ButtonSize));
        rect.gameObject.AddComponent<Image>().sprite = GameSprites.Get("button_circle_" + theme);
        var button = rect.gameObject.AddComponent<Button>();
        var icon = Icon(UiBuild.Rect("Icon", rect.transform, new Vector2(0, 4), new Vector2(IconSize, IconSize)).gameObject, PowerUpCatalog.SpriteName(type));

        var badge = UiBuild.Rect("Count Badge", rect.transform, BadgeOffset, new Vector2(BadgeWidth, BadgeHeight));
        // The badge overlaps the button, so it must let presses through to it.
        Sliced(badge.gameObject, "hud_pill").raycastTarget = false;
        var count = Text("Count Text", badge.transform, new Vector2(0, 2), new Vector2(BadgeWidth - 16, BadgeHeight - 8), "0", BadgeFontSize, BadgeInk);
        count.outlineColor = GameMainLevelEndWiring.TextOutline;
        count.outlineWidth = 3f;

        var lockRect = UiBuild.Rect("Lock", rect.transform, BadgeOffset * 0.85f, new Vector2(LockSize, LockSize));
        Icon(lockRect.gameObject, "padlock");
        var locks = rect.gameObject.AddComponent<PowerUpLockImageSetter>();
        locks.powerUpType = type;
        locks.amountPanel = badge.gameObject;
        locks.lockPanel = lockRect.gameObject;
        // Read once, during the build: the icon is dimmed here and nothing in this class brightens
        // it again. The badge and lock are left to PowerUpLockImageSetter.
        if (!PowerUpCatalog.IsUnlocked(type, LoadedData.Data)) icon.color = icon.color with { a = LockedIconAlpha };

        // The notice sits above the button; it starts hidden and shows itself when called.
        // Kept inside the bar over the outer buttons.
        float bx = ButtonX[(int)type];
        // The furthest a notice's middle may lie from the bar's middle with its end still inside:
        // 515 - 210 = 305.
        float reach = BarWidth / 2 - NoticeWidth / 2;
        // The notice is a child of the button, so the clamped bar position is turned back into an
        // offset by taking bx away. For Freeze, -420 is clamped to -305 and the offset is 115, a
        // shift towards the middle; for Rainbow, -235 is within reach and the offset is 0.
        var noticeRect = UiBuild.Rect("Not Unlocked Notice", rect.transform, new Vector2(Math.Clamp(bx, -reach, reach) - bx, NoticeY), new Vector2(NoticeWidth, NoticeHeight));
        var noticeImage = Sliced(noticeRect.gameObject, "hud_pill");
        noticeImage.raycastTarget = false;
        noticeImage.color = noticeImage.color with { a = NoticeAlpha };
        var noticeText = Text("Notice Text", noticeRect.transform, new Vector2(0, 2), new Vector2(NoticeWidth - 40, NoticeHeight - 16), "", NoticeFontSize, Color.white);
        var notice = noticeRect.gameObject.AddComponent<PowerUpNotUnlockedPanel>();
        notice.powerUpType = type;
        notice._image = noticeImage;
        notice._text = noticeText;
        noticeRect.gameObject.SetActive(false);
        return (button, count, notice);
    }

    // ---- the buy panel ----

    private static PowerUpBuyPanelHandler BuildBuyPanel(Transform canvas, string theme, GameObject owner)
    {
        var (panel, popup) = Panel(BuyPanelName, canvas, theme, BuyPanelHeight);
        if (PanelParts.Find<Label>(panel, PanelParts.TitleTextName) is { } title) title.text = "Power-Ups";
        // Sits on the shared system object rather than on the panel, so it does not depend on the
        // panel being active.
        var handler = owner.AddComponent<PowerUpBuyPanelHandler>();
        handler.popup = popup;

        var wallet = UiBuild.Rect("Wallet", panel, new Vector2(0, BuyFirstRowY + 150f), new Vector2(300, 90));
        Sliced(wallet.gameObject, "hud_pill").raycastTarget = false;
        Icon(UiBuild.Rect("Coin Icon", wallet.transform, new Vector2(-110, 0), new Vector2(80, 80)).gameObject, "coin");
        handler.coinText = Text("Coin Text", wallet.transform, new Vector2(30, 0), new Vector2(190, 76), "0", 52f, Color.white);

        foreach (var type in PowerUpCatalog.All)
        {
            int i = (int)type;
            // Row middles come out at 240, 40, -160 and -360. The last row ends at -450, inside
            // the panel's lower edge at -590.
            float y = BuyFirstRowY - i * BuyRowHeight - 60f;
            var row = UiBuild.Rect(PowerUpCatalog.Title(type) + " Row", panel, new Vector2(0, y), new Vector2(780, BuyRowHeight - 20));
            // Made before the row's icon and texts, so it is drawn behind them. It starts hidden,
            // and the handler reaches it through rowHighlights.
            var frame = Sliced(UiBuild.Rect("Highlight", row.transform, Vector2.Zero, new Vector2(800, BuyRowHeight - 10)).gameObject, "hud_pill");
            frame.raycastTarget = false;
            frame.color = new Color(1f, 0.85f, 0.3f, 0.35f);
            frame.gameObject.SetActive(false);
            handler.rowHighlights[i] = frame;

            Icon(UiBuild.Rect("Icon", row.transform, new Vector2(-310, 0), new Vector2(140, 140)).gameObject, PowerUpCatalog.SpriteName(type));
            Text("Name", row.transform, new Vector2(-70, 22), new Vector2(300, 70), PowerUpCatalog.Title(type), 52f, Ink).alignment = TextAnchor.MiddleLeft;
            // Chosen once during the build: the pack size for an unlocked kind, or the level that
            // unlocks it. The invariant culture keeps the digits the same whatever the player's
            // locale.
            Text("Pack", row.transform, new Vector2(-70, -38), new Vector2(300, 56),
                PowerUpCatalog.IsUnlocked(type, LoadedData.Data) ? "x" + PowerUpCatalog.PackSize.ToString(CultureInfo.InvariantCulture)
                : PowerUpNotUnlockedPanel.TextPrefix + PowerUpCatalog.UnlockLevel(type).ToString(CultureInfo.InvariantCulture),
                38f, Ink).alignment = TextAnchor.MiddleLeft;

            // The label is empty because the coin and the price take its place; the price text
            // also starts empty and is left to PowerUpPriceTextHandler.
            var buy = RectButton("Buy " + PowerUpCatalog.Title(type), row.transform, new Vector2(250, 0), theme, "", BuyButtonWidth, BuyButtonHeight);
            Icon(UiBuild.Rect("Coin Icon", buy.transform, new Vector2(-70, 6), new Vector2(72, 72)).gameObject, "coin");
            var price = Text("Price Text", buy.transform, new Vector2(35, 6), new Vector2(140, 80), "", 52f, Color.white);
            price.outlineColor = GameMainLevelEndWiring.TextOutline;
            price.outlineWidth = 4f;
            var priceHandler = price.gameObject.AddComponent<PowerUpPriceTextHandler>();
            priceHandler.powerUpType = type;
            priceHandler.text = price;
            buy.onClick.AddListener(type switch
            {
                PowerUpType.Freeze => handler.BuyFreeze,
                PowerUpType.Rainbow => handler.BuyRainbow,
                PowerUpType.Bomb => handler.BuyBomb,
                _ => handler.BuyShrink,
            });
            handler.buyButtons[i] = buy;
        }

        var close = CloseButton(panel, theme, BuyPanelHeight);
        close.onClick.AddListener(handler.OnCloseButtonClicked);
        return handler;
    }

    /// <summary>
    /// Pass the same height that was given to Panel, since the button is placed from the panel's
    /// top edge. For 1180 its middle is at 550 and its top at 615, so it stands 25 above the
    /// panel's edge at 590.
    /// </summary>
    private static Button CloseButton(Transform panel, string theme, float panelHeight)
    {
        const float size = 130f;
        var rect = UiBuild.Rect(Pause.PausePanelButtons.CloseButtonName, panel, new Vector2(900f / 2 - 60, panelHeight / 2 - 40), new Vector2(size, size));
        rect.gameObject.AddComponent<Image>().sprite = GameSprites.Get("button_circle_" + theme);
        Icon(UiBuild.Rect("Icon", rect.transform, Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f)).gameObject, "icon_cancel");
        return rect.gameObject.AddComponent<Button>();
    }

    // ---- the unlock panels ----

    private static string Description(PowerUpType type) => type switch
    {
        PowerUpType.Freeze => "Slows everything down for a moment",
        PowerUpType.Rainbow => "Your next bubble matches any colour",
        PowerUpType.Bomb => "Your next bubble blows up where it lands",
        _ => "Your next bubble turns small and slips through gaps",
    };

    /// <summary>
    /// Builds the card for one kind and returns its pop-up for the unlock manager. The text heights
    /// count from the card's own middle, so lifting the card moves them along with it.
    /// </summary>
    private static Popup BuildUnlockPanel(Transform canvas, string theme, PowerUpType type)
    {
        var (panel, popup) = Panel(PowerUpCatalog.Title(type) + " Unlock Panel", canvas, theme, UnlockPanelHeight, UnlockPanelCentreY);
        if (PanelParts.Find<Label>(panel, PanelParts.TitleTextName) is { } title) title.text = "New Power-Up!";
        Icon(UiBuild.Rect("Icon", panel, new Vector2(0, 130), new Vector2(260, 260)).gameObject, PowerUpCatalog.SpriteName(type));
        Text("Name", panel, new Vector2(0, -50), new Vector2(700, 90), PowerUpCatalog.Title(type), 72f, Ink);
        Text("Description", panel, new Vector2(0, -145), new Vector2(780, 70), Description(type), 42f, Ink);
        Text("Gift", panel, new Vector2(0, -230), new Vector2(780, 70),
            "+" + PowerUpCatalog.UnlockGift.ToString(CultureInfo.InvariantCulture) + " for you! Tap it below to use one", 40f, GiftInk);
        // Nothing to press on the card itself; the lifted button is its way out.
        return popup;
    }
}
