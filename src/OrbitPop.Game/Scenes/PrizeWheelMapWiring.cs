/*
 * Puts the prize wheel on the map and defines the pop-ups it leads to. AddToMap loads the prize
 * sprites, adds a PrizeWheelOpener to the canvas root, builds the hidden offer and places the side
 * button. Control then runs from the side button to opener.OpenOffer, and from the offer's Spin
 * button through EarnPrizeAdsButton to opener.OpenWheel. WheelTemplate and PrizePopupTemplate are
 * prefabs holding the code that builds the wheel and the prize pop-up; the opener's
 * EarnedPrizePopupOpener receives the latter. PrizeNames drives the slots, icons and amounts.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Map;
using OrbitPop.Game.PrizeWheel;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The prize wheel on the map: a side button (shown while today's spin is unused) opens the
/// offer; a watched advert opens the wheel, which spins once and hands over to the prize pop-up.
/// Prizes: four coin amounts and one of each power-up.
/// </summary>
public static class PrizeWheelMapWiring
{
    // ---- tuning (canvas units of the 1080 x 1920 reference) ----
    private const float SideButtonSize = 150f;
    private const float SideButtonX = 110f;            // from the left edge, under the trophy
    private const float SideButtonY = -610f;           // from the top edge
    private const float OfferWidth = 860f, OfferHeight = 980f;
    private const float WheelSize = 940f;
    /// <summary>
    /// With 150 unit icons a prize reaches out to 300 + 75 = 375, inside the wheel's own radius of
    /// 470.
    /// </summary>
    private const float SlotRadius = 300f;             // from the wheel's centre to a prize
    private const float PrizeIconSize = 150f;
    private const float PrizePopupWidth = 820f, PrizePopupHeight = 1000f;
    private const float ButtonWidth = 400f, ButtonHeight = 150f;

    public const string SideButtonName = "Prize Wheel Button";
    public const string OfferTitle = "Prize Wheel";
    public const string OfferText = "Watch an advert for a free spin!";
    public const string SpinText = "Spin";
    public const string CongratsText = "Congratulations!";
    public const string ClaimText = "Claim";

    /// <summary>
    /// The length sets the number of sectors and slots. Each name is also data:
    /// WheelItem.CoinAmount reads a coin amount from it, and any other name is lower-cased into a
    /// sprite name, as Shrink into powerup_shrink. A new power-up therefore needs a sprite of that
    /// name.
    /// </summary>
    public static readonly string[] PrizeNames = ["100 Coins", "250 Coins", "500 Coins", "1000 Coins", "Shrink", "Rainbow", "Bomb", "Freeze"];

    private static readonly Color Ink = ThemeUtility.HexToColor("3A2A58");
    private static readonly Color TextOutline = new(0.16f, 0.1f, 0.28f, 0.9f);

    /// <summary>The side button, the offer pop-up and the wheel's opener on the map's canvas.</summary>
    public static PrizeWheelOpener AddToMap(Transform root, ScrollRect? scroll)
    {
        // Done first so that the sprite holder is filled before any prize can be shown.
        EnsurePrizeSprites();
        var opener = root.gameObject.AddComponent<PrizeWheelOpener>();
        opener.canvas = root;
        opener.prizePopupOpener = root.gameObject.AddComponent<EarnedPrizePopupOpener>();
        opener.prizePopupOpener.popupTemplate = PrizePopupTemplate;
        // The opener has to exist before the offer, whose Spin button is wired to
        // opener.OpenWheel; the finished pop-up is then stored back on it.
        opener.offer = BuildOffer(root, opener);

        var rt = UiBuild.Rect(SideButtonName, root, Vector2.Zero, new Vector2(SideButtonSize, SideButtonSize));
        // Pins the button to the canvas's top left corner, so its x counts from the left edge and
        // its negative y runs downwards.
        rt.Anchor(new Vector2(0f, 1f), new Vector2(SideButtonX, SideButtonY), new Vector2(SideButtonSize, SideButtonSize));
        rt.gameObject.AddComponent<Image>().sprite = GameSprites.Get("button_circle_cloud");
        rt.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.CircleButton;
        UiBuild.Icon(UiBuild.Rect("Icon", rt.transform, new Vector2(0f, 4f), new Vector2(SideButtonSize * 0.72f, SideButtonSize * 0.72f)).gameObject, "icon_wheel");
        // Without a scroll view the button simply stays in place.
        if (scroll is not null)
        {
            var hide = rt.gameObject.AddComponent<DisappearWhileScrollHandler>();
            hide.scroll = scroll;
            // A shift of 150 * 1.6 = 240 to the left takes the centre from 110 to -130, so the
            // right edge ends at -55, fully off the screen.
            hide.targetOffset = new Vector2(-SideButtonSize * 1.6f, 0f);
        }
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(opener.OpenOffer);
        opener.sideButton = rt.gameObject;
        return opener;
    }

    /// <summary>The prize colours' sprites in the run's sprite holder.</summary>
    public static void EnsurePrizeSprites()
    {
        // Does nothing when there is no living holder. yellowBackground serves as the mark for the
        // whole set, so repeat calls return early; code that filled it alone would keep the other
        // seven from loading.
        if (SpriteHolder.Instance is not { IsAlive: true } h || h.yellowBackground is not null) return;
        h.yellowBackground = GameSprites.Get("prize_bg_yellow"); h.yellowButton = GameSprites.Get("button_rect_yellow");
        h.blueBackground = GameSprites.Get("prize_bg_blue"); h.blueButton = GameSprites.Get("button_rect_blue");
        h.purpleBackground = GameSprites.Get("prize_bg_purple"); h.purpleButton = GameSprites.Get("button_rect_purple");
        h.blackBackground = GameSprites.Get("prize_bg_black"); h.blackButton = GameSprites.Get("button_rect_black");
    }

    /// <summary>
    /// Builds the offer card with its picture, text, Spin button and close button, and returns its
    /// Popup while the object is still inactive.
    /// </summary>
    private static Popup BuildOffer(Transform parent, PrizeWheelOpener opener)
    {
        var go = new GameObject("Prize Wheel Offer");
        go.transform.SetParent(parent, false);
        UiBuild.ThemedCard(go, OfferWidth, OfferHeight, OfferTitle);
        var shine = UiBuild.Rect("Shine", go.transform, new Vector2(0f, 140f), new Vector2(520f, 520f));
        UiBuild.Icon(shine.gameObject, "radial_shine").color = new Color(1f, 0.95f, 0.7f, 0.8f);
        UiBuild.Icon(UiBuild.Rect("Wheel", go.transform, new Vector2(0f, 140f), new Vector2(380f, 380f)).gameObject, "icon_wheel");
        var text = UiBuild.Text("Offer Text", go.transform, new Vector2(0f, -140f), new Vector2(700f, 90f), OfferText, 48f, Ink);
        text.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.ColoredText;

        var (spinObject, spinButton) = RectButton("Spin Button", go.transform, new Vector2(0f, -320f), SpinText, "button_rect_cloud", "icon_play");
        spinObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.RectangleButton;
        // One Popup serves both ways out: the Spin button's component holds it as playPopup, and
        // the close button calls its Close.
        var popup = go.AddComponent<Popup>();
        var earn = spinObject.AddComponent<EarnPrizeAdsButton>();
        earn._earnButtonAds = spinButton;
        earn.playPopup = popup;
        // Passed as a delegate, so the ads button can open the wheel without knowing the opener.
        earn.popupOpener = opener.OpenWheel;
        spinButton.onClick.AddListener(earn.OnEarnPrizeClicked);

        var close = UiBuild.Rect(Pause.PausePanelButtons.CloseButtonName, go.transform, new Vector2(OfferWidth / 2f - 60f, OfferHeight / 2f - 40f), new Vector2(130f, 130f));
        close.gameObject.AddComponent<Image>().sprite = GameSprites.Get("button_circle_cloud");
        close.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.CircleButton;
        UiBuild.Icon(UiBuild.Rect("Icon", close.transform, Vector2.Zero, new Vector2(72f, 72f)).gameObject, "icon_cancel");
        close.gameObject.AddComponent<Button>().onClick.AddListener(popup.Close);
        // Hidden once everything is attached; the side button brings it up through OpenOffer.
        go.SetActive(false);
        return popup;
    }

    /// <summary>A fresh wheel for each showing: its prizes are shuffled as it is made.</summary>
    public static readonly Prefab WheelTemplate = new("Prize Wheel", go =>
    {
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(WheelSize, WheelSize + 300f);
        // The headline's centre is at 470 + 110 = 580, so its lower edge is at 480. The wheel sits
        // 40 below the middle and its top edge is at 430, which leaves 50 units between them.
        var headline = UiBuild.Rect(PanelParts.HeadlineName, go.transform, new Vector2(0f, WheelSize / 2f + 110f), new Vector2(700f, 200f));
        var flag = headline.gameObject.AddComponent<Image>();
        flag.type = ImageType.Sliced;
        flag.sprite = GameSprites.Get("flag_cloud");
        flag.raycastTarget = false;
        Outlined(UiBuild.Text(PanelParts.TitleTextName, headline.transform, new Vector2(0f, 12f), new Vector2(540f, 110f), OfferTitle, 70f, Color.white), 5f);

        var wheel = UiBuild.Rect("Wheel", go.transform, new Vector2(0f, -40f), new Vector2(WheelSize, WheelSize));
        // Sectors and prizes go under separate parents of equal size and centre, so a slot and its
        // sector line up when both parents have the same rotation.
        var colors = UiBuild.Rect("Colors", wheel.transform, Vector2.Zero, new Vector2(WheelSize, WheelSize)).transform;
        var items = UiBuild.Rect("Items", wheel.transform, Vector2.Zero, new Vector2(WheelSize, WheelSize)).transform;
        var manager = go.AddComponent<PrizeWheelManager>();
        manager.items = items;
        manager.colors = colors;
        manager.itemParent = items;
        for (int i = 0; i < PrizeNames.Length; i++)
        {
            // One angle places both the sector and the slot, and both lists are filled in the same
            // pass, so index i means the same place in sectorImages and prizeItemTransforms.
            float angle = WheelMath.SlotAngle(i, PrizeNames.Length);
            var sector = UiBuild.Rect("Sector " + i, colors, Vector2.Zero, new Vector2(WheelSize * 0.96f, WheelSize * 0.96f));
            sector.transform.localEulerZ = angle;
            var image = sector.gameObject.AddComponent<Image>();
            image.sprite = GameSprites.Get("wheel_sector");
            image.raycastTarget = false;
            manager.sectorImages.Add(image);

            float rad = angle * MathF.PI / 180f;
            // Turns the angle into a place on the circle, with 0 at the top and growing
            // anticlockwise: 0 gives (0, 300) and 90 gives (-300, 0). The slot is then turned by
            // the same angle.
            var slot = UiBuild.Rect("Slot " + i, items, new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * SlotRadius, new Vector2(PrizeIconSize, PrizeIconSize));
            slot.transform.localEulerZ = angle;
            manager.prizeItemTransforms.Add(slot.transform);
        }
        // One template for each name, in PrizeNames order, so there are as many prizes as slots.
        // They are made anew whenever this builder runs.
        manager.prizeItems = PrizeNames.Select(PrizeTemplate).ToList();
        UiBuild.Icon(UiBuild.Rect("Rim", wheel.transform, Vector2.Zero, new Vector2(WheelSize, WheelSize)).gameObject, "wheel_rim");
        UiBuild.Icon(UiBuild.Rect("Hub", wheel.transform, Vector2.Zero, new Vector2(170f, 170f)).gameObject, "wheel_hub");
        // A child of the wheel, not of Colors or Items. Turning the wheel object itself would
        // carry the pointer round with the prizes.
        UiBuild.Icon(UiBuild.Rect("Pointer", wheel.transform, new Vector2(0f, WheelSize / 2f - 20f), new Vector2(120f, 150f)).gameObject, "wheel_pointer");
        var popup = go.AddComponent<Popup>();
        popup.backgroundColor = new Color(0.08f, 0.05f, 0.16f, 0.75f);
    });

    /// <summary>A prize as it sits on the wheel and in the pop-up: its icon, and for coins the amount.</summary>
    private static Prefab PrizeTemplate(string name) => new(name, go =>
    {
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(PrizeIconSize, PrizeIconSize);
        // Null means the name is not a coin prize. It then gets its own power-up icon in the
        // middle; a coin prize gets the shared coin icon raised by 18 to make room for the amount
        // below it.
        int? coins = WheelItem.CoinAmount(name);
        string icon = coins is null ? "powerup_" + name.ToLowerInvariant() : "coin";
        UiBuild.Icon(UiBuild.Rect("Icon", go.transform, new Vector2(0f, coins is null ? 0f : 18f), new Vector2(PrizeIconSize * 0.8f, PrizeIconSize * 0.8f)).gameObject, icon);
        if (coins is int n)
            Outlined(UiBuild.Text("Amount", go.transform, new Vector2(0f, -PrizeIconSize * 0.42f), new Vector2(PrizeIconSize * 1.1f, 56f), n.ToString(System.Globalization.CultureInfo.InvariantCulture), 48f, Color.white), 4f);
    });

    /// <summary>
    /// Builds the pop-up that shows the won prize. It starts with the yellow background and button,
    /// and hands EarnedPrizePopup each part it may need to change.
    /// </summary>
    public static readonly Prefab PrizePopupTemplate = new("Earned Prize Popup", go =>
    {
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(PrizePopupWidth, PrizePopupHeight);
        var background = go.AddComponent<Image>();
        background.sprite = GameSprites.Get("prize_bg_yellow");
        var congrats = Outlined(UiBuild.Text("Congrats", go.transform, new Vector2(0f, PrizePopupHeight / 2f - 110f), new Vector2(700f, 110f), CongratsText, 78f, Color.white), 6f);
        var shine = UiBuild.Rect("Radial Shine", go.transform, new Vector2(0f, 90f), new Vector2(620f, 620f));
        var shineImage = UiBuild.Icon(shine.gameObject, "radial_shine");
        var center = UiBuild.Rect("Center Image", go.transform, new Vector2(0f, 90f), new Vector2(PrizeIconSize, PrizeIconSize));
        // The holder keeps the 150 unit size of a prize template and is scaled instead, so its
        // content appears 330 units wide without a layout of its own.
        center.transform.localScale = new Vector3(2.2f, 2.2f, 1f);
        var prizeText = Outlined(UiBuild.Text("Prize Text", go.transform, new Vector2(0f, -220f), new Vector2(740f, 100f), "", 64f, Color.white), 6f);
        var (claimObject, claimButton) = RectButton("Claim Button", go.transform, new Vector2(0f, -PrizePopupHeight / 2f + 130f), ClaimText, "button_rect_yellow", null);
        go.AddComponent<Popup>();
        var prize = go.AddComponent<EarnedPrizePopup>();
        prize.backgroundImage = background;
        prize.congratsTextMesh = congrats;
        prize.radialShineImage = shineImage;
        prize.centerImageTransform = center.transform;
        prize.prizeTextMesh = prizeText;
        // Finds the Image that RectButton put on the button's root object; the label and any icon
        // are children and are not matched.
        prize.buttonImage = claimObject.GetComponent<Image>();
        claimButton.onClick.AddListener(prize.OnClaimButtonPressed);
    });

    /// <summary>
    /// Makes a button from a sprite, a label and an optional icon, and returns both the object and
    /// its Button so callers can add components and listeners. No ThemeAdjuster is added here;
    /// BuildOffer adds one itself, while the claim button goes without.
    /// </summary>
    private static (GameObject, Button) RectButton(string name, Transform parent, Vector2 position, string text, string sprite, string? icon)
    {
        var rt = UiBuild.Rect(name, parent, position, new Vector2(ButtonWidth, ButtonHeight));
        var image = rt.gameObject.AddComponent<Image>();
        image.type = ImageType.Sliced;
        image.sprite = GameSprites.Get(sprite);
        // The label stays centred without an icon and moves 34 to the right when one takes the
        // left side.
        float textX = 0f;
        if (icon is not null)
        {
            UiBuild.Icon(UiBuild.Rect("Icon", rt.transform, new Vector2(-ButtonWidth / 2f + 70f, 6f), new Vector2(64f, 64f)).gameObject, icon);
            textX = 34f;
        }
        Outlined(UiBuild.Text("Label", rt.transform, new Vector2(textX, 8f), new Vector2(ButtonWidth - 120f, ButtonHeight - 50f), text, 58f, Color.white), 4f);
        return (rt.gameObject, rt.gameObject.AddComponent<Button>());
    }

    /// <summary>
    /// Changes the label in place and returns it, so a call can wrap UiBuild.Text.
    /// </summary>
    private static Label Outlined(Label label, float width)
    {
        label.outlineColor = TextOutline;
        label.outlineWidth = width;
        return label;
    }
}
