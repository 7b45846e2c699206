using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Lives;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Scenes;

/// <summary>The map's lives: the heart with the count and the countdown on the top bar, and the life shop.</summary>
public static class LivesMapWiring
{
    // ---- tuning (canvas units of the top bar) ----
    private static readonly Vector2 CapsulePosition = new(-35f, 0f);   // between the stars and the coins
    private static readonly Vector2 CapsuleSize = new(262f, 114f);
    private const float HeartSize = 104f;
    private const float CountFontSize = 48f;
    private const float CountdownFontSize = 48f;

    public const string LivesName = "Lives";
    public const string CountdownName = "Life Countdown";

    private static readonly Color Ink = ThemeUtility.HexToColor("3A2A58");
    private static readonly Color TextOutline = new(0.16f, 0.1f, 0.28f, 0.9f);

    /// <summary>The lives capsule on the map's top bar, in the colour of <paramref name="themedPart"/> (the bar's other capsules).</summary>
    public static void AddToTopBar(Transform bar, Image themedPart)
    {
        var capsule = UiBuild.Rect(LivesName, bar, CapsulePosition, CapsuleSize);
        var image = capsule.gameObject.AddComponent<Image>();
        image.sprite = Content.GameSprites.Get("bar_capsule");
        image.type = ImageType.Sliced;
        image.color = ThemeUtility.GetRoundedRectSemiTransparentColor(Theme.Cloud);
        image.raycastTarget = false;
        var follow = capsule.gameObject.AddComponent<FollowImageColor>();
        follow.source = themedPart;
        follow.target = image;

        var heart = UiBuild.Rect("Heart", capsule.transform, new Vector2(-CapsuleSize.X / 2f + HeartSize / 2f + 8f, 0f), new Vector2(HeartSize, HeartSize));
        UiBuild.Icon(heart.gameObject, "heart");
        var count = UiBuild.Text("Life Count", heart.transform, new Vector2(0f, 4f), new Vector2(HeartSize * 0.6f, HeartSize * 0.5f), "5", CountFontSize, Color.white);
        count.outlineColor = TextOutline;
        count.outlineWidth = 4f;
        count.gameObject.AddComponent<LifeCountTextHandler>().label = count;

        var time = UiBuild.Text(CountdownName, capsule.transform, new Vector2(HeartSize / 2f + 4f, 0f), new Vector2(CapsuleSize.X - HeartSize - 30f, 80f), LifeRefill.FullText, CountdownFontSize, Ink);
        time.gameObject.AddComponent<LifeReplenishManager>().timeLeftText = time;
    }

    /// <summary>The life shop on the map canvas, opened by play with no life left.</summary>
    public static LifeShop AddShop(Transform canvas)
    {
        var shop = LifeShopPanel.Build(canvas);
        StartLevelButton.OpenLifeShop = shop.Open;
        return shop;
    }
}
