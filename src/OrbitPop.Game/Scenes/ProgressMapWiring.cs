/*
 * Builds, in code, the map's two reward pop-ups and the two side buttons that open them. AddToMap
 * is the way in: it has both pop-ups made first, because the buttons' listeners need the
 * components that come back, and then puts the automatic opener on the root. Each pop-up builder
 * creates its objects, hands references from one component to another, and leaves its root object
 * inactive until something calls Open. Beyond constants and colours no state is kept here; what
 * happens after a press is decided by the attached components.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Achievement;
using OrbitPop.Game.Core;
using OrbitPop.Game.DailyReward;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The map's rewards: the daily reward pop-up (opened by itself after the entry transition, and by
/// the gift button) and the achievements screen (the trophy button, with its marker).
/// </summary>
public static class ProgressMapWiring
{
    // ---- tuning (canvas units of the 1080 x 1920 reference) ----
    private const float SideButtonSize = 150f;
    private const float SideButtonX = 110f;              // from the left edge
    private const float GiftButtonY = -270f;             // from the top edge, below the top bar
    /// <summary>
    /// 170 below the gift button, so two 150-unit buttons keep a gap of 20. A SideButtonSize above
    /// 170 would make them overlap.
    /// </summary>
    private const float TrophyButtonY = -440f;
    private const float DailyWidth = 960f, DailyHeight = 1120f;
    /// <summary>
    /// Five slots and four gaps take 5 * 164 + 4 * 12 = 868 units, which leaves 46 on each side of
    /// the 960-unit card.
    /// </summary>
    private const float DaySlotWidth = 164f, DaySlotHeight = 230f, DayGap = 12f;
    private const float ScreenWidth = 980f, ScreenHeight = 1560f;
    private const float ItemHeight = 250f, ItemGap = 18f;

    public const string DailyRewardTitle = "Daily Reward";
    public const string AchievementsTitle = "Achievements";
    public const string ClaimText = "Claim";
    public const string NextRewardText = "Next reward in";
    public const string GiftButtonName = "Daily Reward Button";
    public const string TrophyButtonName = "Achievements Button";

    private static readonly Color Ink = ThemeUtility.HexToColor("3A2A58");
    private static readonly Color TextOutline = new(0.16f, 0.1f, 0.28f, 0.9f);
    private static readonly Color FrameGold = ThemeUtility.HexToColor("FFC21A");

    /// <summary>The two pop-ups and their side buttons on the map's canvas.</summary>
    public static void AddToMap(Transform root, ScrollRect scroll)
    {
        var daily = BuildDailyReward(root);
        var screen = BuildAchievements(root);

        var gift = SideButton(GiftButtonName, root, GiftButtonY, "gift_box", scroll);
        gift.onClick.AddListener(daily.Open);
        var trophy = SideButton(TrophyButtonName, root, TrophyButtonY, Content.Art.RewardArt.MedalName("total", 3), scroll);
        trophy.onClick.AddListener(screen.Open);
        // The offset of 0.36 * 150 = 54 both right and up is about 76 from the centre, so the
        // marker sits on the rim of the round button (radius 75) at its upper right.
        var marker = UiBuild.Rect("Indicator", trophy.transform, new Vector2(SideButtonSize * 0.36f, SideButtonSize * 0.36f), new Vector2(48f, 48f));
        var dot = marker.gameObject.AddComponent<Image>();
        dot.sprite = Content.GameSprites.Get("particle_dot");
        dot.color = ThemeUtility.HexToColor("FF3B5C");
        // Keeps the dot out of pointer hits, so that a press on it is left to the trophy button
        // underneath.
        dot.raycastTarget = false;
        Outlined(UiBuild.Text("Mark", marker.transform, new Vector2(0f, 2f), new Vector2(40f, 40f), "!", 36f, Color.white), 3f);
        // The component goes on the trophy button and not on the marker, so it stays on an active
        // object while the marker is switched off.
        trophy.gameObject.AddComponent<ShowIndicatorIfThereAreAchievementToClaim>().indicator = marker.gameObject;

        // Placed on the root because the pop-up itself starts inactive, and a component on it
        // could not be the one that waits to open it.
        root.gameObject.AddComponent<PopUpDailyRewardPanelWhenReady>().popupOpener = daily;
    }

    /// <summary>
    /// Makes a round button at the parent's top left corner that moves aside while the given scroll
    /// view moves. It comes back without a listener; the caller adds one.
    /// </summary>
    private static Button SideButton(string name, Transform root, float y, string icon, ScrollRect scroll)
    {
        var rt = UiBuild.Rect(name, root, Vector2.Zero, new Vector2(SideButtonSize, SideButtonSize));
        // Replaces the centred placing from the line before: y now counts from the top edge, so it
        // has to be negative to lie inside the parent.
        rt.Anchor(new Vector2(0f, 1f), new Vector2(SideButtonX, y), new Vector2(SideButtonSize, SideButtonSize));
        rt.gameObject.AddComponent<Image>().sprite = Content.GameSprites.Get("button_circle_cloud");
        var glyph = UiBuild.Rect("Icon", rt.transform, new Vector2(0f, 4f), new Vector2(SideButtonSize * 0.7f, SideButtonSize * 0.7f));
        UiBuild.Icon(glyph.gameObject, icon);
        var hide = rt.gameObject.AddComponent<DisappearWhileScrollHandler>();
        hide.scroll = scroll;
        // 1.6 * 150 = 240 units to the left takes the centre from 110 to -130. The button's right
        // edge is then at -55, fully past the parent's left edge.
        hide.targetOffset = new Vector2(-SideButtonSize * 1.6f, 0f);
        return rt.gameObject.AddComponent<Button>();
    }

    // ---- the daily reward pop-up ----

    public static DailyRewardPanel BuildDailyReward(Transform parent)
    {
        // The panel's own components all go on this one object, and the parts they steer are its
        // children. Callers get the DailyRewardPanel and need no other reference to open or close
        // it.
        var go = new GameObject("Daily Reward Panel");
        go.transform.SetParent(parent, false);
        UiBuild.ThemedCard(go, DailyWidth, DailyHeight, DailyRewardTitle);

        var shine = UiBuild.Rect("Radial Shine", go.transform, new Vector2(0f, 250f), new Vector2(460f, 460f));
        UiBuild.Icon(shine.gameObject, "radial_shine").color = new Color(1f, 0.95f, 0.7f, 0.8f);
        shine.gameObject.AddComponent<UiTurner>();
        // Behind the headline: the shine doubles in size when the gift opens.
        shine.transform.SetAsFirstSibling();
        // Shares its centre with the shine and nearly with the gift box (250 against 240), so the
        // coin and amount appear where the box was.
        var reward = UiBuild.Rect("Reward", go.transform, new Vector2(0f, 250f), new Vector2(360f, 200f));
        UiBuild.Icon(UiBuild.Rect("Coin", reward.transform, new Vector2(-90f, 0f), new Vector2(150f, 150f)).gameObject, "coin");
        var amount = Outlined(UiBuild.Text("Amount", reward.transform, new Vector2(80f, 0f), new Vector2(200f, 120f), "+50", 90f, Color.white), 5f);
        // Starts hidden, since the gift box fills this spot until it is opened. The animation
        // below receives the object as its reward.
        reward.gameObject.SetActive(false);
        var box = UiBuild.Rect("Gift Box", go.transform, new Vector2(0f, 240f), new Vector2(300f, 300f));
        box.gameObject.AddComponent<Image>().sprite = Content.GameSprites.Get("gift_box");
        // The box is a button too; its press is joined to the claim handler further down, once
        // that handler exists.
        var boxButton = box.gameObject.AddComponent<Button>();
        var gift = box.gameObject.AddComponent<DailyRewardGiftBoxAnimation>();
        gift.radialShine = shine.transform;
        gift.reward = reward.gameObject;
        gift.button = boxButton;

        // The row of days; the frame sits behind the day it marks.
        var row = UiBuild.Rect("Days", go.transform, new Vector2(0f, -60f), new Vector2(5 * DaySlotWidth + 4 * DayGap, DaySlotHeight));
        // Both frames are made before the day slots, which makes them earlier siblings and so
        // drawn behind. Moving them after the loop would cover the days. The extra 24 units give a
        // 12-unit rim on each side, exactly the gap between two slots.
        var frame = Frame("Border", row.transform, new Vector2(DaySlotWidth + 24f, DaySlotHeight + 24f));
        var frameLast = Frame("Border Last Day", row.transform, new Vector2(DaySlotWidth + 24f, DaySlotHeight + 24f));
        // Sets the number of slots and the length of the three arrays. The row's width above is
        // written for five days, but the slots are placed from the row's centre, so that width
        // does not shift them.
        int days = Parameters.DailyRewardDayCount;
        var ui = go.AddComponent<DailyRewardUIManager>();
        // The three arrays run in parallel: index d belongs to day d + 1, and the loop below fills
        // every entry.
        ui.checkMarks = new GameObject[days];
        ui.dayTransforms = new RectTransform[days];
        ui.amountTexts = new Label[days];
        for (int d = 0; d < days; d++)
        {
            // Centres the slots on the row with a step of 164 + 12 = 176. For five days x runs
            // -352, -176, 0, 176, 352. Dividing by 2f keeps the half step that an even count
            // needs: four days start at -1.5 * 176 = -264.
            float x = (d - (days - 1) / 2f) * (DaySlotWidth + DayGap);
            var slot = UiBuild.Rect("Day " + (d + 1), row.transform, new Vector2(x, 0f), new Vector2(DaySlotWidth, DaySlotHeight));
            var card = slot.gameObject.AddComponent<Image>();
            card.type = ImageType.Sliced;
            card.sprite = Content.GameSprites.Get("button_square_cloud");
            card.raycastTarget = false;
            Outlined(UiBuild.Text("Day", slot.transform, new Vector2(0f, 78f), new Vector2(DaySlotWidth - 20f, 50f), "Day " + (d + 1), 38f, Color.white), 3f);
            // The coin grows by 8 units a day: 70 on day 1, 102 on day 5. It has to stay within
            // the slot's width of 164.
            float coinSize = 70f + d * 8f;
            UiBuild.Icon(UiBuild.Rect("Coin", slot.transform, new Vector2(0f, 5f), new Vector2(coinSize, coinSize)).gameObject, "coin");
            // Left empty here; the amount is written through this reference, so the builder needs
            // no knowledge of the reward sizes.
            ui.amountTexts[d] = Outlined(UiBuild.Text("Amount", slot.transform, new Vector2(0f, -78f), new Vector2(DaySlotWidth - 20f, 56f), "", 46f, Color.white), 3f);
            var check = UiBuild.Rect("Check", slot.transform, new Vector2(40f, -20f), new Vector2(90f, 90f));
            UiBuild.Icon(check.gameObject, "check_mark");
            ui.checkMarks[d] = check.gameObject;
            ui.dayTransforms[d] = slot;
        }
        ui.border = frame;
        ui.borderLastDay = frameLast;

        var next = UiBuild.Text("Next Reward", go.transform, new Vector2(-120f, -255f), new Vector2(380f, 70f), NextRewardText, 46f, Ink);
        next.gameObject.AddComponent<ThemeAdjuster>().part = ThemeAdjuster.Part.ColoredText;
        // Shows the ready text until the DailyRewardTimeUI, which gets this label on the next
        // line, writes something else.
        var time = UiBuild.Text("Time", go.transform, new Vector2(200f, -255f), new Vector2(260f, 80f), DailyRewardCycle.ReadyText, 60f, Ink);
        go.AddComponent<DailyRewardTimeUI>().timeTextMesh = time;

        var (claimObject, claimButton) = RectButton("Claim Button", go.transform, new Vector2(0f, -420f), ClaimText);
        var claim = claimObject.AddComponent<DailyRewardClaimButton>();
        claim.claimButton = claimButton;
        // The claim button and the gift box call the same handler, so pressing either one is the
        // same claim. A change to the handler affects both.
        claimButton.onClick.AddListener(claim.OnClaimButtonPressed);
        boxButton.onClick.AddListener(claim.OnClaimButtonPressed);
        var actions = go.AddComponent<DailyRewardActions>();
        // Receives the rect of the reward group, not that of a button; together with the amount
        // label it ties the actions to the spot where the coin appears.
        actions.buttonTransform = reward.transform;
        actions.amountText = amount;

        var closeButton = UiBuild.CloseButton(go.transform, DailyWidth, DailyHeight);
        var popup = go.AddComponent<Popup>();
        var panel = go.AddComponent<DailyRewardPanel>();
        panel.popup = popup;
        panel.claimButton = claim;
        panel.giftBox = gift;
        panel.closeButton = closeButton;
        closeButton.onClick.AddListener(panel.Close);
        // Hidden last, after every reference is set, so the panel is complete the first time Open
        // shows it.
        go.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A gold square used to mark a day. It starts at the parent's centre, and the
    /// DailyRewardUIManager holds the reference through which it can be moved onto a slot.
    /// </summary>
    private static RectTransform Frame(string name, Transform parent, Vector2 size)
    {
        var rt = UiBuild.Rect(name, parent, Vector2.Zero, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.type = ImageType.Sliced;
        image.sprite = Content.GameSprites.Get("button_square_desert");
        image.color = FrameGold;
        image.raycastTarget = false;
        return rt;
    }

    // ---- the achievements screen ----

    public static AchievementsScreen BuildAchievements(Transform parent)
    {
        var go = new GameObject("Achievements Screen");
        go.transform.SetParent(parent, false);
        UiBuild.ThemedCard(go, ScreenWidth, ScreenHeight, AchievementsTitle);

        var view = UiBuild.Rect("Scroll View", go.transform, new Vector2(0f, -40f), new Vector2(ScreenWidth - 60f, ScreenHeight - 240f));
        // Fully transparent: it is there as a surface for the pointer, so that a drag starting
        // between two items still lands on the scroll view.
        view.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        // Clips the items to the view; without it the long content would be drawn over the card's
        // title and beyond its edges.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = true;
        scroll.horizontal = false;
        scroll.scrollSensitivity = 200f;
        var all = AchievementCatalog.All().Count();
        // Each item takes 250 + 18 = 268 units, plus one more gap at the end: ten achievements
        // give 2698. The width is 0 because the anchors set below stretch the content across the
        // view.
        var content = UiBuild.Rect("Content", view.transform, Vector2.Zero, new Vector2(0f, all * (ItemHeight + ItemGap) + ItemGap));
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        // With the pivot on the top edge the list begins at the top of the view and extends
        // downwards, whatever its height.
        content.pivot = new Vector2(0.5f, 1f);
        scroll.content = content;
        scroll.viewport = view;

        var screen = go.AddComponent<AchievementsScreen>();
        // 880 units, which leaves 20 on each side of the 920-unit view.
        float width = ScreenWidth - 100f;
        for (int i = 0; i < all; i++)
        {
            var item = UiBuild.Rect("Achievement Item", content.transform, Vector2.Zero, new Vector2(width, ItemHeight));
            // Hangs the item by its top edge: item 0 at -18, item 1 at -286, item 2 at -554. The
            // step must match the one in the content height, or the last items would be cut off or
            // followed by empty space.
            item.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -ItemGap - i * (ItemHeight + ItemGap)), new Vector2(width, ItemHeight), new Vector2(0.5f, 1f));
            // One item per catalogue entry, added from top to bottom. They carry placeholder texts
            // and are not tied to a particular achievement here.
            screen.items.Add(BuildItem(item, width));
        }

        var closeButton = UiBuild.CloseButton(go.transform, ScreenWidth, ScreenHeight);
        screen.popup = go.AddComponent<Popup>();
        screen.closeButton = closeButton;
        closeButton.onClick.AddListener(screen.Close);
        go.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Lays out one row, with positions measured from its centre, and stores every part that
    /// changes in the AchievementItem it returns.
    /// </summary>
    private static AchievementItem BuildItem(RectTransform rt, float width)
    {
        var card = rt.gameObject.AddComponent<Image>();
        card.type = ImageType.Sliced;
        card.sprite = Content.GameSprites.Get("bar_capsule");
        card.color = new Color(1f, 1f, 1f, 0.55f);
        var item = rt.gameObject.AddComponent<AchievementItem>();
        float left = -width / 2f;
        var medal = UiBuild.Rect("Picture", rt.transform, new Vector2(left + 120f, 0f), new Vector2(190f, 190f));
        item.achievementImage = UiBuild.Icon(medal.gameObject, Content.Art.RewardArt.MedalName("red", 1));
        // For a width of 880, left is -440: the medal covers -415 to -225 and the texts begin at
        // -205.
        float textX = left + 235f;
        item.achievementName = LeftText("Name", rt.transform, new Vector2(textX, 70f), new Vector2(360f, 64f), 50f);
        item.achievementDescription = LeftText("Description", rt.transform, new Vector2(textX, 14f), new Vector2(370f, 48f), 34f);
        // Placed by its centre, so half its width of 360 is added to bring its left edge in line
        // with the texts.
        var barBack = UiBuild.Rect("Bar", rt.transform, new Vector2(textX + 180f, -50f), new Vector2(360f, 44f));
        var back = barBack.gameObject.AddComponent<Image>();
        back.type = ImageType.Sliced;
        back.sprite = Content.GameSprites.Get("bar_capsule");
        back.color = ThemeUtility.HexToColor("3A2A58");
        back.raycastTarget = false;
        var fill = UiBuild.Rect("Fill", barBack.transform, Vector2.Zero, Vector2.Zero);
        fill.StretchToParent();
        // The 5-unit inset leaves a dark rim of the back visible around the fill.
        fill.offsetMin = new Vector2(5f, 5f);
        fill.offsetMax = new Vector2(-5f, -5f);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.type = ImageType.Sliced;
        fillImage.sprite = Content.GameSprites.Get("bar_capsule");
        fillImage.color = ThemeUtility.HexToColor("5CBF45");
        fillImage.raycastTarget = false;
        // The item gets the fill's rect, not its image, so progress is shown by changing the
        // rect's extent.
        item.loadingBar = fill;
        // A child of the bar's back and not of the fill, so it keeps its size as the fill changes;
        // being made later, it is drawn on top.
        item.achievementProgressText = Outlined(UiBuild.Text("Progress", barBack.transform, new Vector2(0f, 2f), new Vector2(340f, 40f), "0 / 0", 30f, Color.white), 3f);

        var coin = UiBuild.Rect("Coin", rt.transform, new Vector2(width / 2f - 190f, 62f), new Vector2(56f, 56f));
        UiBuild.Icon(coin.gameObject, "coin");
        item.achievementRewardInCoin = UiBuild.Text("Reward", rt.transform, new Vector2(width / 2f - 95f, 62f), new Vector2(130f, 56f), "0", 44f, Ink);

        // Spans 180 to 420 in a row that ends at 440, and so clears the progress bar, which ends
        // at 155.
        var (claimObject, claimButton) = RectButton("Claim Button", rt.transform, new Vector2(width / 2f - 140f, -40f), ClaimText, 240f, 110f, 44f);
        item.claimButton = claimButton;
        var disabler = claimObject.AddComponent<ButtonDisabler>();
        disabler.button = claimButton;
        disabler.buttonImage = claimObject.GetComponent<Image>();
        // Depends on the child name that RectButton gives its text. After a rename there the
        // lookup finds nothing, and the label stays null without an error.
        disabler.label = claimObject.transform.Find("Label")?.gameObject.GetComponent<Label>();
        disabler.readyText = ClaimText;
        item.buttonDisabler = disabler;
        return item;
    }

    // ---- shared pieces ----

    private static (GameObject, Button) RectButton(string name, Transform parent, Vector2 position, string text, float width = 420f, float height = 150f, float fontSize = 64f)
    {
        // The default sizes are those of the daily pop-up's large button; the achievement rows
        // pass smaller ones. Both the object and its Button are returned, so callers can attach
        // further components as well as listeners.
        var rt = UiBuild.Rect(name, parent, position, new Vector2(width, height));
        var image = rt.gameObject.AddComponent<Image>();
        image.type = ImageType.Sliced;
        image.sprite = Content.GameSprites.Get("button_rect_cloud");
        Outlined(UiBuild.Text("Label", rt.transform, new Vector2(0f, 6f), new Vector2(width - 40f, height - 40f), text, fontSize, Color.white), 4f);
        return (rt.gameObject, rt.gameObject.AddComponent<Button>());
    }

    private static Label LeftText(string name, Transform parent, Vector2 leftMiddle, Vector2 size, float fontSize)
    {
        // UiBuild.Text places a label by its centre, so half the width is added to make leftMiddle
        // the left edge: -205 with a width of 360 gives a centre of -25.
        var label = UiBuild.Text(name, parent, leftMiddle + new Vector2(size.X / 2f, 0f), size, "", fontSize, Ink);
        label.alignment = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>
    /// Changes the label it is given and returns the same one, so a call can be wrapped around the
    /// creation of a label.
    /// </summary>
    private static Label Outlined(Label label, float width)
    {
        label.outlineColor = TextOutline;
        label.outlineWidth = width;
        return label;
    }
}
