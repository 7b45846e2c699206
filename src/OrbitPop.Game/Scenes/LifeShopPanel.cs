/*
 * Builds the life shop pop-up in code and returns it hidden. Build instantiates a prefab whose
 * content comes from Make, which lays out the card, the heart and countdown, the price row and the
 * two refill buttons, then wires them to their components. LifeShopCoinsButton and
 * LifeShopAdsButton share one Popup with LifeShop, which also holds both buttons and the close
 * button. Callers open the result through the returned LifeShop.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Lives;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The life shop pop-up, shared by the map and the play screen: the hearts left, the time to the
/// next one, the refill price, and the coin and advert refills.
/// </summary>
public static class LifeShopPanel
{
    // ---- tuning (canvas units of the 1080 x 1920 reference) ----
    private const float Width = 860f, Height = 900f;
    private const float HeartSize = 250f;
    private const float ButtonWidth = 340f, ButtonHeight = 150f;
    private const float ButtonGap = 30f;

    public const string Title = "Lives";
    public const string NextLifeText = "Next life in";
    public const string RefillText = "Refill";
    public const string WatchAdText = "Watch Ad";
    public const string PriceCaption = "Full refill";

    private static readonly Color Ink = ThemeUtility.HexToColor("3A2A58");
    private static readonly Color TextOutline = new(0.16f, 0.1f, 0.28f, 0.9f);

    /// <summary>Builds the shop, hidden, under <paramref name="parent"/>.</summary>
    public static LifeShop Build(Transform parent)
    {
        var go = new Prefab(LifeShop.ObjectName, Make).Instantiate();
        go.name = LifeShop.ObjectName;
        go.transform.SetParent(parent, false);
        // Relies on Make having added a LifeShop. The ! only silences the compiler, so removing
        // that component would hand callers a null.
        var shop = go.GetComponent<LifeShop>()!;
        // Switched off only after it is built and parented, so the shop stays hidden until it is
        // opened.
        go.SetActive(false);
        return shop;
    }

    private static void Make(GameObject go)
    {
        UiBuild.ThemedCard(go, Width, Height, Title);

        var heart = UiBuild.Rect("Heart", go.transform, new Vector2(0f, 170f), new Vector2(HeartSize, HeartSize));
        UiBuild.Icon(heart.gameObject, "heart");
        // The label is a child of the heart and sized from it, 150 by 112.5 for a 250 heart, so
        // the count moves and scales with HeartSize.
        var count = Outlined(UiBuild.Text("Life Count", heart.transform, new Vector2(0f, 8f), new Vector2(HeartSize * 0.6f, HeartSize * 0.45f), "0", 96f, Color.white), 5f);
        count.gameObject.AddComponent<LifeCountTextHandler>().label = count;

        var next = UiBuild.Text("Next Life", go.transform, new Vector2(-95f, -10f), new Vector2(330f, 70f), NextLifeText, 46f, Ink);
        next.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.ColoredText;
        var time = UiBuild.Text("Time Left", go.transform, new Vector2(160f, -10f), new Vector2(180f, 80f), "30:00", 58f, Ink);
        time.gameObject.AddComponent<LifeReplenishManager>().timeLeftText = time;

        // The price sits outside the coin button, so it still shows (in red) when the button is hidden.
        var caption = UiBuild.Text("Price Caption", go.transform, new Vector2(-110f, -105f), new Vector2(280f, 64f), PriceCaption, 40f, Ink);
        caption.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.ColoredText;
        // Caption, coin and price form one centred row: the caption ends at x = 30, the coin spans
        // 33 to 97, and the price runs from 100 to 250.
        var coin = UiBuild.Rect("Coin Icon", go.transform, new Vector2(65f, -105f), new Vector2(64f, 64f));
        UiBuild.Icon(coin.gameObject, "coin");
        var price = UiBuild.Text("Price", go.transform, new Vector2(175f, -105f), new Vector2(150f, 64f), "3000", 50f, Ink);

        // Half the distance between the two button centres: (340 + 30) / 2 = 185. The inner edges
        // then lie at 15 on either side of the middle, which leaves the 30 unit gap.
        float x = (ButtonWidth + ButtonGap) / 2f;
        var (coinsObject, coinsButton) = RectButton("Coins Button", go.transform, new Vector2(-x, -270f), RefillText, "coin");
        var (adsObject, adsButton) = RectButton("Ads Button", go.transform, new Vector2(x, -270f), WatchAdText, "icon_play");

        var closeButton = UiBuild.CloseButton(go.transform, Width, Height);

        // Created before the button components because both of them and LifeShop are given this
        // same instance.
        var popup = go.AddComponent<Popup>();
        var coins = coinsObject.AddComponent<LifeShopCoinsButton>();
        coins.priceText = price;
        coins.popup = popup;
        coins.buyButton = coinsButton;
        coinsButton.onClick.AddListener(coins.OnBuyButtonPressed);
        var ads = adsObject.AddComponent<LifeShopAdsButton>();
        ads.popup = popup;
        ads._adsButton = adsButton;
        adsButton.onClick.AddListener(ads.OnWatchAdButtonPressed);

        // Comes last because it takes references to the pop-up, both refill buttons and the close
        // button made above.
        var shop = go.AddComponent<LifeShop>();
        shop.popup = popup;
        shop.coinsButton = coins;
        shop.adsButton = ads;
        shop.closeButton = closeButton;
        closeButton.onClick.AddListener(shop.Close);
    }

    /// <summary>
    /// Makes a themed button with an icon at the left and a label beside it. The icon's right edge
    /// is at -170 + 60 + 32 = -78 and the label's box starts at 34 - 110 = -76, so a change to
    /// ButtonWidth or the icon size needs both checked.
    /// </summary>
    private static (GameObject, Button) RectButton(string name, Transform parent, Vector2 position, string text, string icon)
    {
        var rt = UiBuild.Rect(name, parent, position, new Vector2(ButtonWidth, ButtonHeight));
        var image = rt.gameObject.AddComponent<Image>();
        image.type = ImageType.Sliced;
        image.sprite = Content.GameSprites.Get("button_rect_cloud");
        rt.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.RectangleButton;
        var mark = UiBuild.Rect("Icon", rt.transform, new Vector2(-ButtonWidth / 2f + 60f, 6f), new Vector2(64f, 64f));
        UiBuild.Icon(mark.gameObject, icon);
        Outlined(UiBuild.Text("Label", rt.transform, new Vector2(34f, 8f), new Vector2(ButtonWidth - 120f, ButtonHeight - 50f), UiBuild.ButtonCase(text), 56f, Color.white), 4f);
        return (rt.gameObject, rt.gameObject.AddComponent<Button>());
    }

    /// <summary>
    /// Returns the label it was given, so a call can wrap UiBuild.Text and still be assigned.
    /// </summary>
    private static Label Outlined(Label label, float width)
    {
        label.outlineColor = TextOutline;
        label.outlineWidth = width;
        return label;
    }
}
