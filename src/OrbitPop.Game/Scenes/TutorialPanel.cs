/*
 * Builds the tutorial's objects on the play screen's canvas and wires them together. Add is the
 * entry point: it has BuildPopup make the lesson card, creates the guide text and the aiming mark,
 * hands them all to a new TutorialHandler, then adds the swipe prompt. The card starts hidden, and
 * dismissing it with either of its buttons is what starts the handler's tutorial. The lesson is a
 * small still picture made of bubbles, whose parts are passed to a TutorialAnimation by reference.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Shooter;
using OrbitPop.Game.Tutorial;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The play screen's teaching pieces: the tutorial pop-up with its looping lesson, the guide text
/// and the place the hand points at for the first shot, and the swipe prompt.
/// </summary>
public static class TutorialPanel
{
    // ---- tuning (canvas units of the 1080 x 1920 reference) ----
    private const float Width = 900f, Height = 1060f;
    private static readonly Vector2 StageSize = new(700f, 560f);
    private const float BubbleSize = 92f;
    private static readonly Vector2 CursorPoint = new(60f, -520f);     // below the middle: where a first press feels natural
    private static readonly Vector2 HelperTextAt = new(0f, 330f);
    private static readonly Vector2 PromptAt = new(0f, -430f);
    public const string OkText = "OK";

    private static readonly Color Ink = ThemeUtility.HexToColor("3A2A58");
    private static readonly Color TextOutline = new(0.16f, 0.1f, 0.28f, 0.9f);

    // A little cluster: (column, row) places on a hex grid, and which show the shot's colour.
    private static readonly (float X, float Y, string Colour)[] Cluster =
    [
        (-1.5f, 2f, "blue"), (-0.5f, 2f, "green"), (0.5f, 2f, "yellow"), (1.5f, 2f, "blue"),
        (-2f, 1f, "yellow"), (-1f, 1f, "green"), (0f, 1f, "blue"), (1f, 1f, "green"), (2f, 1f, "yellow"),
        (-1.5f, 0f, "green"), (-0.5f, 0f, "red"), (0.5f, 0f, "red"), (1.5f, 0f, "blue"),
    ];

    /// <summary>
    /// Each call builds a complete new set of objects. The returned handler already holds its
    /// references; a null cursor is passed on to it as it is.
    /// </summary>
    public static TutorialHandler Add(Canvas hud, CursorHandler? cursor)
    {
        var popup = BuildPopup(hud.transform);

        var helper = UiBuild.Text("Helper Text", hud.transform, HelperTextAt, new Vector2(900f, 120f), "", 76f, Color.white);
        helper.outlineColor = TextOutline;
        helper.outlineWidth = 6f;
        var helperText = helper.gameObject.AddComponent<HelperTextManager>();
        helperText.textMesh = helper;
        // This rect draws nothing. It only marks a position under the canvas for the handler to
        // read.
        var point = UiBuild.Rect("Tutorial Cursor Point", hud.transform, CursorPoint, new Vector2(10f, 10f));

        var handler = new GameObject("Tutorial Handler").AddComponent<TutorialHandler>();
        handler.cursor = cursor;
        handler.helperText = helperText;
        handler.cursorPos = point;
        handler.popupOpener = popup;
        // The setting is copied here once, so a change to AutoplayEnabled after this call does not
        // reach the handler.
        handler.skipGuidedShot = GameMainInputWiring.AutoplayEnabled;
        // Both ways out of the pop-up share this step, so closing it with the corner button starts
        // the tutorial just as OK does. The pop-up is told to close before the tutorial is
        // started.
        void Proceed()
        {
            popup.Close();
            handler.startTutorialIfNecessary();
        }
        popup.mainButton!.onClick.AddListener(Proceed);
        // BuildPopup drops the button that UiBuild.CloseButton returns, so it is looked up here by
        // the name constant it was created with. If the lookup finds nothing, no listener is added
        // and only OK leads on.
        PanelParts.Find<Button>(popup.transform, Pause.PausePanelButtons.CloseButtonName)?.onClick.AddListener(Proceed);

        AddSwipePrompt(hud.transform);
        return handler;
    }

    private static TutorialPopup BuildPopup(Transform parent)
    {
        var go = new GameObject(TutorialPopup.ObjectName);
        go.transform.SetParent(parent, false);
        UiBuild.ThemedCard(go, Width, Height, "How to play");

        var stage = UiBuild.Rect("Lesson", go.transform, new Vector2(0f, 90f), StageSize);
        var stageImage = stage.gameObject.AddComponent<Image>();
        stageImage.type = ImageType.Sliced;
        stageImage.sprite = Content.GameSprites.Get("bar_capsule");
        stageImage.color = ThemeUtility.HexToColor("2B2150");
        stageImage.raycastTarget = false;
        // Clips the lesson's pieces to the stage's rectangle, so nothing the animation moves shows
        // over the rest of the card.
        stage.gameObject.AddComponent<RectMask2D>();

        var animation = go.AddComponent<TutorialAnimation>();
        // Rows of touching circles in a hex grid lie about 0.87 of a diameter apart (half the
        // square root of 3), here 92 * 0.87 = about 80 units. The half-column offsets in Cluster
        // do the rest of the packing.
        float dx = BubbleSize, dy = BubbleSize * 0.87f;
        foreach (var (x, y, colour) in Cluster)
        {
            // Positions are measured from the stage's middle, with row 0 raised by 20. For
            // example, (-1.5, 2) lands at x = -138, y = about 180.
            var b = Bubble("Bubble", stage.transform, new Vector2(x * dx, 20f + y * dy), colour);
            // Red is the colour of the shot made below, so this collects the two cluster bubbles
            // the shot matches, at x = -46 and 46.
            if (colour == "red") animation.matching.Add(b);
        }
        var guide = UiBuild.Rect("Guide", stage.transform, animation.shotHome, new Vector2(16f, 190f));
        // With the pivot at the bottom middle, the 190-unit strip stands on the shot's home and
        // reaches up from there.
        guide.pivot = new Vector2(0.5f, 0f);
        var guideImage = guide.gameObject.AddComponent<Image>();
        guideImage.sprite = Content.GameSprites.Get("guide_dot");
        guideImage.type = ImageType.Tiled;
        // Alpha 0 keeps the guide invisible at first; the animation gets the image itself and so
        // can change its colour.
        guideImage.color = new Color(1f, 1f, 1f, 0f);
        guideImage.raycastTarget = false;
        animation.guide = guideImage;
        animation.shot = Bubble("Shot", stage.transform, animation.shotHome, "red");
        animation.next = Bubble("Next", stage.transform, animation.nextHome, "green");
        animation.matching.Add(animation.shot);
        animation.matching.RemoveAt(animation.matching.Count - 1);
        var swap = UiBuild.Rect("Swap Mark", stage.transform, animation.shotHome + new Vector2(-150f, 20f), new Vector2(90f, 90f));
        UiBuild.Icon(swap.gameObject, "icon_swap");
        animation.swapMark = swap;
        var cancel = UiBuild.Rect("Cancel Mark", stage.transform, animation.shotHome + new Vector2(0f, 140f), new Vector2(110f, 110f));
        UiBuild.Icon(cancel.gameObject, "icon_cancel");
        animation.cancelMark = cancel;
        var hand = UiBuild.Rect("Hand", stage.transform, animation.handHome, new Vector2(140f, 140f));
        // On the 140-unit image this is 42 from the left and 126 from the bottom, so placing the
        // hand puts its fingertip on the spot.
        hand.pivot = new Vector2(0.3f, 0.9f);   // the fingertip
        UiBuild.Icon(hand.gameObject, "hand_cursor");
        animation.hand = hand;

        // The stage's lower edge is at 90 - 280 = -190 and this text starts at -210, leaving 20
        // units between them. Change their sizes or offsets together.
        var caption = UiBuild.Text("Caption", go.transform, new Vector2(0f, -260f), new Vector2(Width - 100f, 100f), TutorialPopup.AimCaption, 56f, Ink);
        caption.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.ColoredText;

        var ok = UiBuild.Rect("OK Button", go.transform, new Vector2(0f, -410f), new Vector2(380f, 150f));
        var okImage = ok.gameObject.AddComponent<Image>();
        okImage.type = ImageType.Sliced;
        okImage.sprite = Content.GameSprites.Get("button_rect_cloud");
        ok.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.RectangleButton;
        var okLabel = UiBuild.Text("Label", ok.transform, new Vector2(0f, 6f), new Vector2(320f, 110f), OkText, 70f, Color.white);
        okLabel.outlineColor = TextOutline;
        okLabel.outlineWidth = 4f;
        var okButton = ok.gameObject.AddComponent<Button>();

        UiBuild.CloseButton(go.transform, Width, Height);

        var popup = go.AddComponent<TutorialPopup>();
        popup.popup = go.AddComponent<Popup>();
        popup.tutorialTextMesh = caption;
        popup.animation = animation;
        // AutoplayPanels presses this same button to get past the pop-up, so it has to be set for
        // the bot as well as for Add.
        popup.mainButton = okButton;
        go.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The colour word completes two sprite names: "red" needs both "bubble_red" and "symbol_red".
    /// The symbol is a child of the bubble, so moving the returned rect moves both.
    /// </summary>
    private static RectTransform Bubble(string name, Transform parent, Vector2 at, string colour)
    {
        var rt = UiBuild.Rect(name, parent, at, new Vector2(BubbleSize, BubbleSize));
        UiBuild.Icon(rt.gameObject, "bubble_" + colour);
        var symbol = UiBuild.Rect("Symbol", rt.transform, Vector2.Zero, new Vector2(BubbleSize, BubbleSize));
        UiBuild.Icon(symbol.gameObject, "symbol_" + colour);
        return rt;
    }

    private static void AddSwipePrompt(Transform hud)
    {
        var prompt = UiBuild.Rect("Swipe Prompt", hud, PromptAt, new Vector2(620f, 150f));
        var card = prompt.gameObject.AddComponent<Image>();
        card.type = ImageType.Sliced;
        card.sprite = Content.GameSprites.Get("bar_capsule");
        card.color = new Color(0.17f, 0.13f, 0.31f, 0.85f);
        card.raycastTarget = false;
        // Hand, swap mark and text sit side by side: -285 to -175, -175 to -105 and -100 to 280,
        // within the card's 310 either way. Widening one means shifting the others.
        UiBuild.Icon(UiBuild.Rect("Hand", prompt.transform, new Vector2(-230f, -5f), new Vector2(110f, 110f)).gameObject, "hand_cursor");
        UiBuild.Icon(UiBuild.Rect("Swap", prompt.transform, new Vector2(-140f, 0f), new Vector2(70f, 70f)).gameObject, "icon_swap");
        var text = UiBuild.Text("Text", prompt.transform, new Vector2(90f, 4f), new Vector2(380f, 90f), TutorialPopup.SwapCaption, 46f, Color.white);
        text.outlineColor = TextOutline;
        text.outlineWidth = 3f;
        var handler = prompt.gameObject.AddComponent<SwipePromptHandler>();
        prompt.gameObject.SetActive(false);

        var at = UiBuild.Rect("Prompt Spawn", hud, PromptAt, new Vector2(10f, 10f));
        // The manager lives on its own object because the prompt is switched off above, and a
        // component on an inactive object gets no updates.
        var manager = new GameObject("In Game Prompt Manager").AddComponent<InGamePromptManager>();
        manager.swipePrompt = handler;
        manager.promptSpawnPos = at;
    }
}
