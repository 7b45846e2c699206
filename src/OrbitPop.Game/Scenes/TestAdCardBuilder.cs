/*
 * Assembles a test advert's canvas in code, from the backdrop up to the close button, and returns
 * the TestAdCard component that is given its live parts. ShellSetup hands Build to the test
 * advertising service as its card maker. The kind of advert changes only the note, the button's
 * label and the value passed to the card. No state is kept between calls, so each call makes a
 * separate canvas.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Map;
using OrbitPop.Game.Online.Ads;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The test advertisement: a full-screen card over everything but the scene transition, in the
/// game's own art, saying plainly that it is a test, with its countdown and its close button.
/// </summary>
public static class TestAdCardBuilder
{
    // ---- tuning (canvas units of the 1080 x 1920 reference) ----
    public const int CanvasSortingOrder = 950;                    // over pop-ups, under the transition (1000)
    private const float CardWidth = 920f, CardHeight = 1300f;
    private const float ButtonWidth = 420f, ButtonHeight = 150f;

    public const string CanvasName = "Test Advertisement Canvas";
    public const string HeadlineText = "Test Advertisement";
    public const string BodyText = "This is a test advertisement. No real advert is shown and nothing about you is sent anywhere.";
    public const string RewardedNote = "Watch to the end for your reward";
    public const string InterstitialNote = "Thanks for playing OrbitPop!";

    private static readonly Color Ink = ThemeUtility.HexToColor("3A2A58");
    private static readonly Color TextOutline = new(0.16f, 0.1f, 0.28f, 0.9f);
    /// <summary>
    /// At 0.88 opacity about an eighth of the tiled sky behind still shows through.
    /// </summary>
    private static readonly Color Dim = new(0.08f, 0.05f, 0.16f, 0.88f);

    /// <summary>
    /// The returned card is already active. Its canvas survives scene loads and nothing here
    /// destroys it, so removing it is left to the card or its user.
    /// </summary>
    public static TestAdCard Build(TestAdCard.Kind kind)
    {
        var canvasObject = new GameObject(CanvasName);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = CanvasSortingOrder;
        canvasObject.AddComponent<GraphicRaycaster>();
        // A scene change under the card must not cut the view short.
        GameObject.DontDestroyOnLoad(canvasObject);

        // Everything under the card is hidden and takes no presses.
        var backdrop = UiBuild.Rect("Backdrop", canvasObject.transform, Vector2.Zero, Vector2.Zero);
        // The stretch replaces the zero size passed above, so the backdrop covers the canvas at
        // any screen shape.
        backdrop.StretchToParent();
        var sky = backdrop.gameObject.AddComponent<Image>();
        sky.sprite = GameSprites.Get("bg_cloud");
        sky.type = ImageType.Tiled;
        sky.pixelsPerUnitMultiplier = 1.5f;
        // A child of the backdrop, so it darkens the sky but not the card, which is made later
        // beside the backdrop.
        var dim = UiBuild.Rect("Dim", backdrop.transform, Vector2.Zero, Vector2.Zero);
        dim.StretchToParent();
        dim.gameObject.AddComponent<Image>().color = Dim;

        var cardRect = UiBuild.Rect("Card", canvasObject.transform, new Vector2(0f, -20f), new Vector2(CardWidth, CardHeight));
        var card = cardRect.gameObject.AddComponent<Image>();
        card.type = ImageType.Sliced;
        card.sprite = GameSprites.Get("panel_cloud");
        // Makes the card panel itself pressable; it is handed over as bodyButton, apart from the
        // close button nested inside.
        var body = cardRect.gameObject.AddComponent<Button>();

        // Half the card's height puts the flag's centre on the card's top edge: at y = 650, half
        // of its 200 units stand above the card.
        var headline = UiBuild.Rect("Headline", cardRect.transform, new Vector2(0f, CardHeight / 2f), new Vector2(780f, 200f));
        var flag = headline.gameObject.AddComponent<Image>();
        flag.type = ImageType.Sliced;
        flag.sprite = GameSprites.Get("flag_cloud");
        flag.raycastTarget = false;
        Outlined(UiBuild.Text("Title", headline.transform, new Vector2(0f, 12f), new Vector2(640f, 110f), HeadlineText, 66f, Color.white), 5f);

        // Shares its centre with the logo and is created first, so the glow lies behind the logo.
        var shine = UiBuild.Rect("Shine", cardRect.transform, new Vector2(0f, 250f), new Vector2(700f, 700f));
        var shineImage = UiBuild.Icon(shine.gameObject, "radial_shine");
        shineImage.color = new Color(1f, 0.92f, 0.5f, 0.55f);
        var logo = UiBuild.Rect("Logo", cardRect.transform, new Vector2(0f, 250f), new Vector2(760f, 350f));
        UiBuild.Icon(logo.gameObject, "title_logo");

        UiBuild.Text("Note", cardRect.transform, new Vector2(0f, -30f), new Vector2(780f, 90f),
            kind == TestAdCard.Kind.Rewarded ? RewardedNote : InterstitialNote, 54f, Ink);
        UiBuild.Text("Body", cardRect.transform, new Vector2(0f, -170f), new Vector2(760f, 170f), BodyText, 40f, Ink);

        // The text starts empty because the card receives this label as countdownText.
        var countdown = Outlined(UiBuild.Text("Countdown", cardRect.transform, new Vector2(0f, -330f), new Vector2(760f, 90f), "", 56f, Color.white), 4f);

        // The offset counts up from the card's bottom edge: -650 + 130 = -520. The button then
        // spans -595 to -445, which leaves 55 units below it and 70 up to the countdown.
        var closeRect = UiBuild.Rect("Close Button", cardRect.transform, new Vector2(0f, -CardHeight / 2f + 130f), new Vector2(ButtonWidth, ButtonHeight));
        var closeImage = closeRect.gameObject.AddComponent<Image>();
        closeImage.type = ImageType.Sliced;
        closeImage.sprite = GameSprites.Get("button_rect_cloud");
        Outlined(UiBuild.Text("Label", closeRect.transform, new Vector2(0f, 8f), new Vector2(ButtonWidth - 60f, ButtonHeight - 50f),
            kind == TestAdCard.Kind.Rewarded ? "Skip" : "Close", 58f, Color.white), 4f);
        var close = closeRect.gameObject.AddComponent<Button>();

        // Its fields are set before it wakes, so the card starts with its countdown shown.
        canvasObject.SetActive(false);
        // Added while the canvas is inactive, so the component does not wake until
        // SetActive(true). Any further field it needs at waking must also be set between these two
        // calls.
        var ad = canvasObject.AddComponent<TestAdCard>();
        ad.kind = kind;
        ad.countdownText = countdown;
        ad.closeButton = close;
        ad.bodyButton = body;
        canvasObject.SetActive(true);
        return ad;
    }

    /// <summary>
    /// Returns the label it was given, so a call can wrap UiBuild.Text and its result can still be
    /// kept, as the countdown's is.
    /// </summary>
    private static Label Outlined(Label label, float width)
    {
        label.outlineColor = TextOutline;
        label.outlineWidth = width;
        return label;
    }
}
