/*
 * Builds the hidden achievement banner and returns the notifier that shows it. Build makes a
 * holder stretched over the canvas, hangs the card from its top edge, and gives the notifier the
 * card, the two end points and the timings.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Achievement;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Scenes;

/// <summary>The completion banner of the play screen: it drops in under the top of the screen and back out.</summary>
public static class AchievementBanner
{
    // ---- tuning (canvas units of the 1080 x 1920 reference, seconds) ----
    private static readonly Vector2 Size = new(820f, 190f);
    /// <summary>
    /// Both points share x = 40, so the banner moves straight down, 620 units in SlideSeconds.
    /// </summary>
    private static readonly Vector2 Hidden = new(40f, 240f);   // above the top edge
    private static readonly Vector2 Shown = new(40f, -380f);   // under the HUD's top bar, clear of the pause button
    private const float ShowSeconds = 2f;
    private const float SlideSeconds = 0.5f;

    public const string Heading = "Achievement complete!";

    private static readonly Color Ink = ThemeUtility.HexToColor("3A2A58");

    public static AchievementCompleteNotifier Build(Transform canvas)
    {
        // Its zero size is replaced by the stretch below, which makes the card's top anchor mean
        // the canvas's top edge.
        var holder = UiBuild.Rect("Achievement Banner Holder", canvas, Vector2.Zero, Vector2.Zero);
        holder.StretchToParent();
        var rt = UiBuild.Rect("Achievement Banner", holder.transform, Vector2.Zero, Size);
        rt.Anchor(new Vector2(0.5f, 1f), Hidden, Size);
        var card = rt.gameObject.AddComponent<Image>();
        card.type = ImageType.Sliced;
        card.sprite = Content.GameSprites.Get("bar_capsule");
        card.color = new Color(1f, 0.97f, 0.88f, 0.97f);
        card.raycastTarget = false;
        // The centre is at -410 + 110 = -300, so the 170-wide medal starts 25 units inside the
        // card's left edge.
        var medal = UiBuild.Rect("Picture", rt.transform, new Vector2(-Size.X / 2f + 110f, 0f), new Vector2(170f, 170f));
        var picture = UiBuild.Icon(medal.gameObject, Content.Art.RewardArt.MedalName("red", 1));
        UiBuild.Text("Heading", rt.transform, new Vector2(90f, 38f), new Vector2(560f, 60f), Heading, 40f, ThemeUtility.HexToColor("B86A00"));
        var name = UiBuild.Text("Name", rt.transform, new Vector2(90f, -28f), new Vector2(560f, 80f), "", 58f, Ink);

        var notification = rt.gameObject.AddComponent<AchievementCompleteNotification>();
        notification.achievementImage = picture;
        notification.achievementName = name;
        // Only the card is switched off. The notifier goes on the holder, which stays active, so
        // it can run while the banner is hidden.
        rt.gameObject.SetActive(false);

        var notifier = holder.gameObject.AddComponent<AchievementCompleteNotifier>();
        notifier.achievementCompleteNotification = notification;
        notifier.startPoint = Hidden;
        notifier.endPoint = Shown;
        notifier.notificationDuration = ShowSeconds;
        notifier.notificationMoveDuration = SlideSeconds;
        return notifier;
    }
}
